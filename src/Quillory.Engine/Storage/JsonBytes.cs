using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;

namespace Quillory.Engine.Storage;

/// <summary>
/// The text of a small JSON file, built in a buffer kept for the run, byte for byte as the runtime's
/// JSON writer writes the same values: names and strings escaped by the same encoder (through
/// <see cref="JsonEncodedText"/>), numbers and dates in the writer's own forms. The caller lays out
/// the punctuation and the line breaks of its file's fixed shape. A finished game rewrites three such
/// files at once, and a general writer's bookkeeping costs more there than the text itself. Its
/// pieces are kept out of line on purpose: the three files share one small body of code, which a
/// game over, run once in many turns, finds in the cache sooner than many inlined copies.
/// </summary>
public sealed class JsonBytes(int capacity = 1024)
{
    private byte[] _buf = new byte[Math.Max(capacity, 64)];
    private int _len;

    /// <summary>The line break the writer puts between indented lines (the platform's own).</summary>
    private static readonly byte[] NewLine = Encoding.UTF8.GetBytes(Environment.NewLine);

    public ReadOnlySpan<byte> Written => _buf.AsSpan(0, _len);

    public int Length => _len;

    public void Clear() => _len = 0;

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Raw(ReadOnlySpan<byte> bytes)
    {
        bytes.CopyTo(Room(bytes.Length));
        _len += bytes.Length;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Raw(byte b)
    {
        Room(1)[0] = b;
        _len++;
    }

    /// <summary>A line break and the indentation of <paramref name="depth"/> levels (two spaces each).</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Line(int depth)
    {
        var span = Room(NewLine.Length + 2 * depth);
        NewLine.CopyTo(span);
        span.Slice(NewLine.Length, 2 * depth).Fill((byte)' ');
        _len += NewLine.Length + 2 * depth;
    }

    /// <summary>A string or a name in quotes.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Quoted(JsonEncodedText text)
    {
        var bytes = text.EncodedUtf8Bytes;
        var span = Room(bytes.Length + 2);
        span[0] = (byte)'"';
        bytes.CopyTo(span[1..]);
        span[bytes.Length + 1] = (byte)'"';
        _len += bytes.Length + 2;
    }

    /// <summary>A member's name and its colon, followed by a space in indented text.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Name(JsonEncodedText name, bool indented)
    {
        Quoted(name);
        if (indented) Raw(": "u8);
        else Raw((byte)':');
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Number(long value)
    {
        value.TryFormat(Room(20), out int n, default, CultureInfo.InvariantCulture);
        _len += n;
    }

    /// <summary>The shortest text that reads back as the same float, as the writer writes a float.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Number(float value)
    {
        value.TryFormat(Room(32), out int n, default, CultureInfo.InvariantCulture);
        _len += n;
    }

    /// <summary>A float as the preferences keep it: always with a decimal point or an exponent; NaN and infinities as 0.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void FloatWithPoint(float value)
    {
        if (float.IsNaN(value) || float.IsInfinity(value)) value = 0;
        var span = Room(34);
        value.TryFormat(span, out int n, "R", CultureInfo.InvariantCulture);
        if (span[..n].IndexOfAny((byte)'.', (byte)'E') < 0)
        {
            ".0"u8.CopyTo(span[n..]);
            n += 2;
        }
        _len += n;
    }

    /// <summary>
    /// A date in quotes, as the writer writes one: the round-trip form with the trailing zeros of the
    /// fraction left out (and its point with them when all are zero), then the zone as it stands.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Date(DateTime value)
    {
        // yyyy-MM-ddTHH:mm:ss.fffffff, then nothing, "Z" or "+hh:mm".
        const int kPoint = 19, kFractionEnd = 27;
        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out int n, "O", CultureInfo.InvariantCulture);
        int end = kFractionEnd;
        while (end > kPoint + 1 && text[end - 1] == '0') end--;
        if (end == kPoint + 1) end = kPoint;
        var zone = text[kFractionEnd..n];
        var span = Room(end + zone.Length + 2);
        span[0] = (byte)'"';
        text[..end].CopyTo(span[1..]);
        zone.CopyTo(span[(1 + end)..]);
        span[1 + end + zone.Length] = (byte)'"';
        _len += end + zone.Length + 2;
    }

    /// <summary>At least <paramref name="n"/> free bytes after the text.</summary>
    private Span<byte> Room(int n)
    {
        if (_len + n > _buf.Length) Grow(n);
        return _buf.AsSpan(_len);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Grow(int n) => Array.Resize(ref _buf, Math.Max(2 * _buf.Length, _len + n));
}
