using System.Buffers.Binary;
using System.Text;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>A function's entry in a shared library's symbol table: where it sits from the load base, and its size.</summary>
internal readonly record struct ElfFunction(ulong Value, ulong Size, bool IsGlobal);

/// <summary>
/// The functions named in a 64-bit little-endian ELF file's full symbol table (<c>.symtab</c>, which
/// keeps the library's internal functions as well as its exports), for calling a function the
/// window library holds but does not export. A name defined twice at different places is left out
/// (it cannot be told apart); a file that is not such an ELF, is stripped or is damaged gives null,
/// never an exception.
/// </summary>
internal sealed class ElfSymbols
{
    private const uint kSymtab = 2;
    private const int kFunc = 2;
    private const int kHeaderSize = 64, kSectionSize = 64, kSymbolSize = 24;

    private readonly Dictionary<string, ElfFunction> _functions;

    private ElfSymbols(Dictionary<string, ElfFunction> functions) => _functions = functions;

    /// <summary>The function of that name, or null when the table has none (or two different ones).</summary>
    public ElfFunction? Function(string name) => _functions.TryGetValue(name, out var f) ? f : null;

    public static ElfSymbols? Read(string path)
    {
        try
        {
            using var file = File.OpenRead(path);
            return Read(file);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    public static ElfSymbols? Read(Stream file)
    {
        long length = file.Length;
        var header = ReadAt(file, 0, kHeaderSize, length);
        if (header == null || header[0] != 0x7F || header[1] != (byte)'E' || header[2] != (byte)'L' || header[3] != (byte)'F'
            || header[4] != 2 /* 64-bit */ || header[5] != 1 /* little-endian */) return null;
        ulong shoff = U64(header, 0x28);
        int shentsize = U16(header, 0x3A), shnum = U16(header, 0x3C);
        if (shentsize != kSectionSize || shnum == 0 || shoff > (ulong)length) return null;
        var sections = ReadAt(file, (long)shoff, (long)shnum * kSectionSize, length);
        if (sections == null) return null;
        for (int i = 0; i < shnum; i++)
        {
            int s = i * kSectionSize;
            if (U32(sections, s + 4) != kSymtab) continue;
            ulong symOff = U64(sections, s + 0x18), symSize = U64(sections, s + 0x20), entSize = U64(sections, s + 0x38);
            uint link = U32(sections, s + 0x28);
            if (entSize != kSymbolSize || link >= shnum || symOff > (ulong)length || symSize > (ulong)length) return null;
            int l = (int)link * kSectionSize;
            ulong strOff = U64(sections, l + 0x18), strSize = U64(sections, l + 0x20);
            if (strOff > (ulong)length || strSize > (ulong)length) return null;
            var symbols = ReadAt(file, (long)symOff, (long)symSize, length);
            var strings = ReadAt(file, (long)strOff, (long)strSize, length);
            if (symbols == null || strings == null) return null;
            return new ElfSymbols(Functions(symbols, strings));
        }
        return null; // stripped: only the exports are left, and those need no table
    }

    private static Dictionary<string, ElfFunction> Functions(byte[] symbols, byte[] strings)
    {
        var found = new Dictionary<string, ElfFunction>(StringComparer.Ordinal);
        var twice = new HashSet<string>(StringComparer.Ordinal);
        for (int at = 0; at + kSymbolSize <= symbols.Length; at += kSymbolSize)
        {
            byte info = symbols[at + 4];
            ushort section = U16(symbols, at + 6);
            if ((info & 0xF) != kFunc || section == 0) continue; // not a function, or defined elsewhere
            uint nameAt = U32(symbols, at);
            if (nameAt == 0 || nameAt >= strings.Length) continue;
            int end = Array.IndexOf(strings, (byte)0, (int)nameAt);
            if (end < 0) continue;
            string name = Encoding.ASCII.GetString(strings, (int)nameAt, end - (int)nameAt);
            var f = new ElfFunction(U64(symbols, at + 8), U64(symbols, at + 16), info >> 4 == 1);
            if (found.TryGetValue(name, out var seen))
            {
                if (seen.Value != f.Value) twice.Add(name);
                continue;
            }
            found[name] = f;
        }
        foreach (var name in twice) found.Remove(name);
        return found;
    }

    private static byte[]? ReadAt(Stream file, long offset, long count, long length)
    {
        if (offset < 0 || count < 0 || count > int.MaxValue || offset + count > length) return null;
        var buf = new byte[count];
        file.Position = offset;
        file.ReadExactly(buf);
        return buf;
    }

    private static ushort U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
    private static ulong U64(byte[] b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b.AsSpan(at));
}
