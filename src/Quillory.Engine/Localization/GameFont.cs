namespace Quillory.Engine.Localization;

/// <summary>
/// The interface font shipped with the game (regular and bold, under Content/Fonts beside the
/// program) and the rules both the window and headless layout follow with it:
/// <list type="bullet">
/// <item>A text size is the height of the line box with the usual room above and below the em, so a
/// size means the same whatever line metrics a font file declares (<see cref="RasterHeight"/>).</item>
/// <item>Text is rasterised at the pixel height it is drawn at, rounded to whole pixels, so it stays
/// sharp at any window size and density. Above <see cref="kExactSizeLimit"/> pixels the loaded sizes
/// step by <see cref="kLargeSizeStep"/> and are drawn slightly scaled down (never up), so animated
/// large titles do not rasterise a new font every frame (<see cref="LoadedHeight"/>).</item>
/// <item>Only the characters the current language can show are rasterised (<see cref="CodepointsFor"/>).</item>
/// </list>
/// </summary>
public static class GameFont
{
    public const string kRegularFile = "Mplus1-Regular.ttf";
    public const string kBoldFile = "Mplus1-Bold.ttf";

    /// <summary>Line box ÷ em that a text size stands for.</summary>
    public const float kLineBoxPerEm = 1.16f;

    public const int kExactSizeLimit = 40;
    public const float kLargeSizeStep = 1.06f;

    /// <summary>Characters code draws besides the tables: ASCII, Latin-1 and common punctuation.</summary>
    public static IEnumerable<int> BaseCodepoints()
    {
        for (int c = 0x20; c <= 0x7E; c++) yield return c;
        for (int c = 0xA0; c <= 0xFF; c++) yield return c;
        foreach (var c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2212, 0x20AC })
            yield return c;
    }

    /// <summary>The folder the font files are read from.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Fonts");

    public static string PathOf(bool bold) => Path.Combine(Folder, bold ? kBoldFile : kRegularFile);

    private static readonly Dictionary<bool, TrueTypeFile?> Files = new();

    /// <summary>The parsed shipped face (cached); null when the file is missing or unreadable.</summary>
    public static TrueTypeFile? File(bool bold)
    {
        if (Files.TryGetValue(bold, out var f)) return f;
        f = TrueTypeFile.Load(PathOf(bold), out var error);
        if (f == null) Device.DevLog.Log($"Could not read the font {PathOf(bold)}: {error}");
        Files[bold] = f;
        return f;
    }

    /// <summary>The rasteriser's pixel height for a text size in window pixels.</summary>
    public static float RasterHeight(TrueTypeFile f, float textSize) =>
        textSize * (f.Ascent - f.Descent) / (f.UnitsPerEm * kLineBoxPerEm);

    /// <summary>The whole-pixel height a font is loaded at to draw at raster height <paramref name="raster"/>.</summary>
    public static int LoadedHeight(float raster)
    {
        if (raster <= kExactSizeLimit) return Math.Max(4, (int)MathF.Round(raster));
        double steps = Math.Ceiling(Math.Log(raster / kExactSizeLimit) / Math.Log(kLargeSizeStep) - 1e-6);
        return (int)Math.Ceiling(kExactSizeLimit * Math.Pow(kLargeSizeStep, steps));
    }

    /// <summary>The height the loaded font is drawn at: the loaded one itself up to the exact-size limit.</summary>
    public static float DrawHeight(float raster) => raster <= kExactSizeLimit ? LoadedHeight(raster) : raster;

    /// <summary>
    /// Width in window pixels of one line drawn at text size <paramref name="textSize"/> on a screen
    /// of <paramref name="density"/> pixels per window pixel, as the window draws it.
    /// </summary>
    public static float MeasureWidth(TrueTypeFile f, string text, float textSize, float density = 1f)
    {
        float raster = RasterHeight(f, textSize * density);
        int loaded = LoadedHeight(raster);
        float draw = DrawHeight(raster);
        int sum = 0, lineSum = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n') { sum = Math.Max(sum, lineSum); lineSum = 0; continue; }
            lineSum += f.AdvancePixels(f.HasGlyph(cp) ? cp : '?', loaded);
        }
        sum = Math.Max(sum, lineSum);
        return sum * (draw / loaded) / density;
    }

    /// <summary>
    /// The characters to rasterise: the base set and every character of the given texts (the current
    /// language, its fallback and the language names), sorted.
    /// </summary>
    public static int[] CodepointsFor(IEnumerable<string> texts)
    {
        var set = new SortedSet<int>(BaseCodepoints());
        foreach (var t in texts)
            for (int i = 0; i < t.Length; i++)
            {
                int cp = NextCodepoint(t, ref i);
                if (cp >= 0x20) set.Add(cp);
            }
        return set.ToArray();
    }

    /// <summary>Characters of <paramref name="text"/> the shipped face has no glyph for (line breaks aside).</summary>
    public static IEnumerable<int> MissingGlyphs(TrueTypeFile f, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp >= 0x20 && !f.HasGlyph(cp)) yield return cp;
        }
    }

    /// <summary>Forgets the parsed files (tests that swap the folder).</summary>
    public static void Reset() => Files.Clear();

    /// <summary>The code point at <paramref name="i"/>, stepping over a surrogate pair's second half.</summary>
    private static int NextCodepoint(string s, ref int i)
    {
        if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(s[i], s[i + 1]);
            i++;
            return cp;
        }
        return s[i];
    }
}
