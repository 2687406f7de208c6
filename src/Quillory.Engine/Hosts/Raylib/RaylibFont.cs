using Quillory.Engine.Device;
using Quillory.Engine.Localization;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// The shipped interface font in the window: one raylib font per face and whole-pixel size drawn
/// (see <see cref="GameFont"/> for the size rule), each holding just the characters the current
/// language can show. Sizes come and go with the layout, so the least recently used are unloaded
/// past <see cref="kMaxLoaded"/>; a language change (or a newly loaded table) drops them all. Without the font files raylib's
/// built-in font stands in, so text still shows.
/// </summary>
internal sealed class RaylibFont
{
    private const int kMaxLoaded = 96;

    private readonly TrueTypeFile? _regular, _bold;
    private readonly Dictionary<(int Size, bool Bold), (Font Font, long LastUse)> _loaded = new();
    private readonly IEnumerable<int> _extraCodepoints;
    private int[]? _codepoints;
    private int _tablesVersion = -1;
    private long _lastLoadFrame = -1;
    private long _uses;

    public bool IsBuiltIn => _regular == null;

    private RaylibFont(TrueTypeFile? regular, TrueTypeFile? bold, IEnumerable<int> extra)
    {
        _regular = regular;
        _bold = bold ?? regular;
        _extraCodepoints = extra;
    }

    public static RaylibFont Load(IEnumerable<int> extraCodepoints)
    {
        var regular = GameFont.File(false);
        var bold = GameFont.File(true);
        if (regular == null) DevLog.Log("The interface font is missing; using the built-in font");
        return new RaylibFont(regular, bold, extraCodepoints);
    }

    /// <summary>The parsed face for measuring; null with the built-in font.</summary>
    public TrueTypeFile? FileOf(bool bold) => bold ? _bold : _regular;

    /// <summary>The font and the height to draw it at for a text size in screen pixels.</summary>
    public (Font Font, float DrawHeight, float Spacing) For(float pixelHeight, bool bold)
    {
        var file = FileOf(bold);
        if (file == null) return (RL.GetFontDefault(), pixelHeight, pixelHeight / 10f);
        if (_tablesVersion != Loc.Version)
        {
            UnloadAll();
            _tablesVersion = Loc.Version;
        }
        float raster = GameFont.RasterHeight(file, pixelHeight);
        int size = GameFont.LoadedHeight(raster);
        var key = (size, bold && _bold != _regular);
        if (_loaded.TryGetValue(key, out var entry))
        {
            _loaded[key] = (entry.Font, ++_uses);
            return (entry.Font, GameFont.DrawHeight(raster), 0f);
        }
        // Rasterising takes milliseconds: one new size a frame, and until a size's turn comes the
        // nearest loaded one of the face stands in, scaled (an animated text passes many sizes).
        if (_lastLoadFrame == Sequences.Clock.FrameCount && Nearest(key.Item2, size) is { } stand)
            return (stand, raster, 0f);
        _lastLoadFrame = Sequences.Clock.FrameCount;
        var font = LoadSize(bold ? GameFont.PathOf(true) : GameFont.PathOf(false), size, raster > GameFont.kExactSizeLimit);
        if (font.Texture.Id != 0) RestoreBlankAdvances(font, file, size);
        if (font.Texture.Id == 0)
        {
            DevLog.Log($"Could not load the interface font at {size} px; using the built-in font");
            return (RL.GetFontDefault(), pixelHeight, pixelHeight / 10f);
        }
        if (_loaded.Count >= kMaxLoaded) UnloadLeastUsed();
        _loaded[key] = (font, ++_uses);
        return (font, GameFont.DrawHeight(raster), 0f);
    }

    private Font LoadSize(string path, int size, bool scaledDown)
    {
        _codepoints ??= GameFont.CodepointsFor(CurrentTexts().Concat(_extraCodepoints.Select(c => char.ConvertFromUtf32(c))));
        var font = RL.LoadFontEx(path, size, _codepoints, _codepoints.Length);
        if (font.Texture.Id == 0) return font;
        if (scaledDown)
        {
            // Drawn a little smaller than rasterised: mipmaps keep the shrink smooth.
            RL.GenTextureMipmaps(ref font.Texture);
            RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        }
        else RL.SetTextureFilter(font.Texture, TextureFilter.Point);
        return font;
    }

    /// <summary>
    /// The rasteriser leaves glyphs without outlines other than the space (the no-break space that
    /// holds French punctuation to its word, the ideographic space) zero wide; they take the width
    /// the font gives them.
    /// </summary>
    private static unsafe void RestoreBlankAdvances(Font font, TrueTypeFile file, int size)
    {
        for (int i = 0; i < font.GlyphCount; i++)
        {
            ref var glyph = ref font.Glyphs[i];
            if (glyph.AdvanceX == 0 && file.HasGlyph(glyph.Value)) glyph.AdvanceX = file.AdvancePixels(glyph.Value, size);
        }
    }

    /// <summary>Texts the current language can show: its table, the fallback table and every language's name.</summary>
    private static IEnumerable<string> CurrentTexts()
    {
        foreach (var t in Loc.TermsOf(Loc.CurrentLanguage).Values) yield return t;
        if (Loc.Languages.Count > 0)
            foreach (var t in Loc.TermsOf(Loc.Languages[0]).Values) yield return t;
        foreach (var lang in Loc.Languages) yield return Loc.NativeName(lang);
    }

    /// <summary>The loaded font of a face closest to a size, preferring larger ones (shrinking blurs less).</summary>
    private Font? Nearest(bool bold, int size)
    {
        Font? best = null;
        int bestCost = int.MaxValue;
        foreach (var ((s, b), e) in _loaded)
        {
            if (b != bold) continue;
            int cost = s >= size ? s - size : 2 * (size - s);
            if (cost < bestCost) { bestCost = cost; best = e.Font; }
        }
        return best;
    }

    private void UnloadLeastUsed()
    {
        var oldest = _loaded.MinBy(kv => kv.Value.LastUse);
        RL.UnloadFont(oldest.Value.Font);
        _loaded.Remove(oldest.Key);
    }

    /// <summary>Drops every loaded size (the next draw loads what the new language needs).</summary>
    public void UnloadAll()
    {
        foreach (var e in _loaded.Values) RL.UnloadFont(e.Font);
        _loaded.Clear();
        _codepoints = null;
    }

    public void Close() => UnloadAll();
}
