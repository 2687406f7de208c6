using System.Buffers.Binary;

namespace Quillory.Engine.Localization;

/// <summary>
/// The parts of a TrueType file that text layout needs without a window: which characters have a
/// glyph (the character map), their advance widths and the vertical metrics. The window's
/// rasteriser scales a font so that ascent minus descent (from the horizontal header) fills the
/// requested pixel height, and rounds each advance down to whole pixels at the loaded size;
/// <see cref="AdvancePixels"/> does the same, so widths measured here match the window's.
/// </summary>
public sealed class TrueTypeFile
{
    private readonly Dictionary<int, int> _glyphOf;
    private readonly ushort[] _advances;

    public int UnitsPerEm { get; }
    public int Ascent { get; }
    public int Descent { get; }

    /// <summary>Every character with a glyph other than the missing-glyph box.</summary>
    public IReadOnlyCollection<int> Codepoints => _glyphOf.Keys;

    private TrueTypeFile(Dictionary<int, int> glyphOf, ushort[] advances, int upem, int ascent, int descent)
    {
        _glyphOf = glyphOf;
        _advances = advances;
        UnitsPerEm = upem;
        Ascent = ascent;
        Descent = descent;
    }

    public bool HasGlyph(int codepoint) => _glyphOf.ContainsKey(codepoint);

    /// <summary>Advance width in font units; characters without a glyph take the missing glyph's.</summary>
    public int Advance(int codepoint)
    {
        int g = _glyphOf.TryGetValue(codepoint, out var i) ? i : 0;
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    /// <summary>The rasteriser's scale for a font loaded at <paramref name="pixelHeight"/> pixels.</summary>
    public float ScaleForPixelHeight(float pixelHeight) => pixelHeight / (Ascent - Descent);

    /// <summary>The advance in whole pixels of a character in a font loaded at that pixel height.</summary>
    public int AdvancePixels(int codepoint, int pixelHeight) => (int)(Advance(codepoint) * ScaleForPixelHeight(pixelHeight));

    /// <summary>Reads a file; null (with the reason) when it is not a TrueType or OpenType font.</summary>
    public static TrueTypeFile? Load(string path, out string? error)
    {
        try { return Parse(File.ReadAllBytes(path), out error); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    public static TrueTypeFile? Parse(byte[] data, out string? error)
    {
        try
        {
            var f = ParseOrThrow(data);
            error = null;
            return f;
        }
        catch (Exception e) when (e is FormatException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            error = e.Message;
            return null;
        }
    }

    private static TrueTypeFile ParseOrThrow(byte[] d)
    {
        uint U32(int at) => BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at, 4));
        ushort U16(int at) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at, 2));
        short S16(int at) => BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(at, 2));

        uint version = U32(0);
        if (version != 0x00010000 && version != 0x4F54544F) throw new FormatException("not a TrueType or OpenType font");
        int numTables = U16(4);
        var tables = new Dictionary<string, int>();
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            var tag = System.Text.Encoding.ASCII.GetString(d, rec, 4);
            long offset = U32(rec + 8), length = U32(rec + 12);
            if (offset + length > d.Length) throw new FormatException($"the {tag} table runs past the end of the file");
            tables[tag] = (int)offset;
        }
        int Table(string tag) => tables.TryGetValue(tag, out var at) ? at : throw new FormatException("no " + tag + " table");

        int head = Table("head"), hhea = Table("hhea"), hmtx = Table("hmtx"), maxp = Table("maxp"), cmap = Table("cmap");
        int upem = U16(head + 18);
        int ascent = S16(hhea + 4), descent = S16(hhea + 6);
        if (ascent - descent <= 0) throw new FormatException("no line height");
        int numMetrics = U16(hhea + 34);
        int numGlyphs = U16(maxp + 4);
        var adv = new ushort[Math.Max(1, numGlyphs)];
        for (int g = 0; g < adv.Length; g++)
            adv[g] = U16(hmtx + 4 * Math.Min(g, numMetrics - 1));

        // Prefer the full Unicode map (format 12), else the basic-plane one (format 4).
        int best = -1, bestFormat = 0;
        int numSub = U16(cmap + 2);
        for (int i = 0; i < numSub; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(rec), encoding = U16(rec + 2);
            int sub = cmap + (int)U32(rec + 4);
            int format = U16(sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode || (format != 4 && format != 12)) continue;
            if (format > bestFormat) { best = sub; bestFormat = format; }
        }
        if (best < 0) throw new FormatException("no Unicode character map");

        var map = new Dictionary<int, int>();
        if (bestFormat == 12)
        {
            uint groups = U32(best + 12);
            for (uint k = 0; k < groups; k++)
            {
                int g = best + 16 + (int)k * 12;
                uint start = U32(g), end = U32(g + 4), glyph = U32(g + 8);
                for (uint c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    int gi = (int)(glyph + (c - start));
                    if (gi > 0 && gi < numGlyphs) map[(int)c] = gi;
                }
            }
        }
        else
        {
            int segX2 = U16(best + 6);
            int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, offsets = deltas + segX2;
            for (int s = 0; s < segX2 / 2; s++)
            {
                int end = U16(ends + 2 * s), start = U16(starts + 2 * s);
                short delta = S16(deltas + 2 * s);
                int roAt = offsets + 2 * s;
                int ro = U16(roAt);
                for (int c = start; c <= end && c != 0xFFFF; c++)
                {
                    int gi;
                    if (ro == 0) gi = (c + delta) & 0xFFFF;
                    else
                    {
                        int at = roAt + ro + 2 * (c - start);
                        gi = U16(at);
                        if (gi != 0) gi = (gi + delta) & 0xFFFF;
                    }
                    if (gi > 0 && gi < numGlyphs) map[c] = gi;
                }
            }
        }
        return new TrueTypeFile(map, adv, upem, ascent, descent);
    }
}
