using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Quillory.Engine.Storage.Nrbf;

/// <summary>
/// A growing byte buffer written little-endian, as a binary writer lays out its values (a string is
/// its UTF-8 length as a 7-bit varint, then the bytes). Kept and cleared between streams, so writing
/// a save allocates nothing once the buffer has grown to a save's size.
/// </summary>
internal sealed class ByteSink
{
    private byte[] _buffer;
    private int _length;

    public ByteSink(int capacity) => _buffer = new byte[capacity];

    public int Length => _length;

    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, _length);

    public ReadOnlyMemory<byte> WrittenMemory => _buffer.AsMemory(0, _length);

    public void Clear() => _length = 0;

    /// <summary>Writes into <paramref name="buffer"/> from now on, from its start; the buffer used until now.</summary>
    public byte[] Swap(byte[] buffer)
    {
        var old = _buffer;
        _buffer = buffer;
        _length = 0;
        return old;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private Span<byte> Take(int n)
    {
        if (_length + n > _buffer.Length) Grow(n);
        var span = _buffer.AsSpan(_length, n);
        _length += n;
        return span;
    }

    /// <summary>
    /// The place of the next <paramref name="n"/> bytes, which the caller fills at once: the buffer
    /// is grown to hold them first, so the writes need no further checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ref byte Next(int n)
    {
        int at = _length;
        if (_buffer.Length - at < n) Grow(n);
        _length = at + n;
        return ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(_buffer), at);
    }

    // Values as a little-endian machine holds them, swapped elsewhere.
    private static int LE(int v) => BitConverter.IsLittleEndian ? v : BinaryPrimitives.ReverseEndianness(v);

    private void Grow(int n) => Array.Resize(ref _buffer, Math.Max(Math.Max(_buffer.Length * 2, _length + n), 256));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Byte(byte v) => Next(1) = v;
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Bool(bool v) => Next(1) = v ? (byte)1 : (byte)0;
    public void SByte(sbyte v) => Next(1) = (byte)v;
    public void Int16(short v) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), v);
    public void UInt16(ushort v) => BinaryPrimitives.WriteUInt16LittleEndian(Take(2), v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int32(int v) => Unsafe.WriteUnaligned(ref Next(4), LE(v));
    public void UInt32(uint v) => BinaryPrimitives.WriteUInt32LittleEndian(Take(4), v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Int64(long v) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), v);
    public void UInt64(ulong v) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), v);
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Single(float v) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), v);
    public void Double(double v) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Bytes(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

    /// <summary>32-bit values one after another, in one copy where the machine is little-endian.</summary>
    public void Int32s(ReadOnlySpan<int> values)
    {
        var s = Take(values.Length * 4);
        if (BitConverter.IsLittleEndian) System.Runtime.InteropServices.MemoryMarshal.AsBytes(values).CopyTo(s);
        else for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteInt32LittleEndian(s[(i * 4)..], values[i]);
    }

    /// <summary>
    /// The free room after the bytes written, at least <paramref name="n"/> long: a caller fills
    /// part of it from its own count, without a check a value, then moves past what it wrote with
    /// <see cref="Advance"/> before anything else writes.
    /// </summary>
    public Span<byte> Room(int n)
    {
        if (_buffer.Length - _length < n) Grow(n);
        return _buffer.AsSpan(_length);
    }

    public void Advance(int n) => _length += n;

    /// <summary>Consecutive 32-bit members, written in one go.</summary>
    public void Int32s(int a, int b)
    {
        ref byte s = ref Next(8);
        Unsafe.WriteUnaligned(ref s, LE(a));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 4), LE(b));
    }

    public void Int32s(int a, int b, int c)
    {
        ref byte s = ref Next(12);
        Unsafe.WriteUnaligned(ref s, LE(a));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 4), LE(b));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 8), LE(c));
    }

    public void Int32s(int a, int b, int c, int d)
    {
        ref byte s = ref Next(16);
        Unsafe.WriteUnaligned(ref s, LE(a));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 4), LE(b));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 8), LE(c));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 12), LE(d));
    }

    /// <summary>Bytes kept whole, with a record's id put in after its code.</summary>
    public void WithId(ReadOnlySpan<byte> bytes, int id)
    {
        var s = Take(bytes.Length);
        bytes.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], id);
    }

    /// <summary>The start of an array record kept whole (see <see cref="ArrayStart"/>), with its id and length put in.</summary>
    public void WithIdAndLength(ReadOnlySpan<byte> bytes, int id, int length)
    {
        var s = Take(bytes.Length);
        bytes.CopyTo(s);
        BinaryPrimitives.WriteInt32LittleEndian(s[1..], id);
        BinaryPrimitives.WriteInt32LittleEndian(s[10..], length);
    }

    /// <summary>The fixed start of a one-dimensional array record: its code, id, shape, rank, length and element kind.</summary>
    public void ArrayStart(byte code, int id, byte shape, int length, byte elementKind)
    {
        ref byte s = ref Next(15);
        s = code;
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 1), LE(id));
        Unsafe.Add(ref s, 5) = shape;
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 6), LE(1));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 10), LE(length));
        Unsafe.Add(ref s, 14) = elementKind;
    }

    // The short records a stream is mostly made of, each written in one go.

    /// <summary>A record code and one 32-bit value (a member reference, a null run's count).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CodeAndInt32(byte code, int a)
    {
        ref byte s = ref Next(5);
        s = code;
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 1), LE(a));
    }

    /// <summary>A record code and two 32-bit values (a class record that refers to metadata written before).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CodeAndInt32s(byte code, int a, int b)
    {
        ref byte s = ref Next(9);
        s = code;
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 1), LE(a));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 5), LE(b));
    }

    /// <summary>A record code and three 32-bit values (an enumeration value of 32 bits after its class reference).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void CodeAndInt32s(byte code, int a, int b, int c)
    {
        ref byte s = ref Next(13);
        s = code;
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 1), LE(a));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 5), LE(b));
        Unsafe.WriteUnaligned(ref Unsafe.Add(ref s, 9), LE(c));
    }

    public void String(string s)
    {
        int n = Encoding.UTF8.GetByteCount(s);
        SevenBit(n);
        Encoding.UTF8.GetBytes(s, Take(n));
    }

    /// <summary>A string as <see cref="String"/> writes it, encoded once for names written in every stream.</summary>
    public static byte[] Encode(string s)
    {
        var sink = new ByteSink(s.Length + 5);
        sink.String(s);
        return sink.Written.ToArray();
    }

    private void SevenBit(int n)
    {
        uint v = (uint)n;
        while (v >= 0x80)
        {
            Byte((byte)(v | 0x80));
            v >>= 7;
        }
        Byte((byte)v);
    }

    /// <summary>The method that writes a primitive value of type <paramref name="t"/> (a type that <see cref="NrbfCodes.PrimitiveCode"/> accepts).</summary>
    public static System.Reflection.MethodInfo WriterOf(Type t)
    {
        string method = Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => nameof(Bool),
            TypeCode.Byte => nameof(Byte),
            TypeCode.SByte => nameof(SByte),
            TypeCode.Int16 => nameof(Int16),
            TypeCode.UInt16 => nameof(UInt16),
            TypeCode.Int32 => nameof(Int32),
            TypeCode.UInt32 => nameof(UInt32),
            TypeCode.Int64 => nameof(Int64),
            TypeCode.UInt64 => nameof(UInt64),
            TypeCode.Single => nameof(Single),
            TypeCode.Double => nameof(Double),
            _ => throw new ArgumentException($"{t} is not a stream primitive"),
        };
        return typeof(ByteSink).GetMethod(method, [t])!;
    }

    /// <summary>Writes one primitive value of a type that <see cref="NrbfCodes.PrimitiveCode"/> accepts.</summary>
    public void Primitive(object value)
    {
        switch (value)
        {
            case bool v: Bool(v); break;
            case byte v: Byte(v); break;
            case double v: Double(v); break;
            case short v: Int16(v); break;
            case int v: Int32(v); break;
            case long v: Int64(v); break;
            case sbyte v: SByte(v); break;
            case float v: Single(v); break;
            case ushort v: UInt16(v); break;
            case uint v: UInt32(v); break;
            case ulong v: UInt64(v); break;
            default: throw new ArgumentException($"{value.GetType()} is not a stream primitive");
        }
    }

    /// <summary>An integral value (an enumeration's, widened to 64 bits) in the width of its primitive code.</summary>
    public void Integral(long v, byte code)
    {
        switch (code)
        {
            case 1: Bool(v != 0); break;
            case 2: Byte((byte)v); break;
            case 7: Int16((short)v); break;
            case 8: Int32((int)v); break;
            case 9: Int64(v); break;
            case 10: SByte((sbyte)v); break;
            case 14: UInt16((ushort)v); break;
            case 15: UInt32((uint)v); break;
            case 16: UInt64((ulong)v); break;
            default: throw new ArgumentException($"primitive {code} is not integral");
        }
    }
}
