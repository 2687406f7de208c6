using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory.Engine.Ui;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// Interface text with the markup of <see cref="RichText"/>, wrapped to its rectangle's width and
/// placed by <see cref="Alignment"/>. With <see cref="AutoSize"/> the size shrinks from
/// <see cref="FontSizeMax"/> toward <see cref="FontSizeMin"/> until the whole text fits; the size
/// chosen at the last draw is <see cref="FittedFontSize"/>. Sizes are pixels before the rectangle's scale.
/// </summary>
public sealed class UiText : UiGraphic
{
    private const float kLineSpacing = 1.15f;

    /// <summary>The sprites that &lt;sprite=N&gt; shows, by index (the game registers its icons).</summary>
    public static readonly Dictionary<int, Sprite> InlineSprites = new();

    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public bool Bold { get; set; }
    public bool RichMarkup { get; set; } = true;
    public bool WordWrap { get; set; } = true;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool AutoSize { get; set; }
    public float FontSizeMin { get; set; } = 10f;
    public float FontSizeMax { get; set; } = 48f;

    /// <summary>A drop shadow under the text (transparent: none), offset in pixels down and right.</summary>
    public Colorf ShadowColor { get; set; } = Colorf.Clear;

    public float ShadowOffset { get; set; } = 2f;

    /// <summary>The font size the text was last drawn at (before scale); <see cref="FontSize"/> until drawn.</summary>
    public float FittedFontSize { get; private set; }

    public UiText() => PointerTarget = false;

    protected override void Awake() => FittedFontSize = FontSize;

    private readonly record struct Placed(RichToken Tok, float Width, float Height);

    public override void Draw(IGraphics g, UiRect r, float alpha)
    {
        if (Text.Length == 0 || Color.A * alpha <= 0) return;
        var scale = Rect.WorldScale;
        float k = MathF.Abs(scale.Y);
        if (k <= 0) return;
        // Fitted at the pixel size it is drawn at: glyph widths do not scale exactly, so a fit made
        // at the unscaled size could wrap differently once drawn larger.
        float size = AutoSize ? FitSize(g, r.Width, r.Height, k) : FontSize;
        FittedFontSize = size;
        float px = size * k;
        if (px < 1f) return;
        var lines = Layout(g, Tokens(size), px, WordWrap ? r.Width : float.PositiveInfinity);
        DrawLines(g, lines, r, px, alpha);
    }

    /// <summary>Lines of the text at a pixel size, wrapped to <paramref name="maxWidth"/>; also its total height.</summary>
    public (int Lines, float Width, float Height) Measure(IGraphics g, float fontSize, float maxWidth)
    {
        var lines = Layout(g, Tokens(fontSize), fontSize, maxWidth);
        float w = 0, h = 0;
        foreach (var l in lines) { w = MathF.Max(w, l.Width); h += l.Height; }
        return (lines.Count, w, h);
    }

    private List<RichToken> Tokens(float size) => RichText.Parse(Text, RichMarkup, size);

    /// <summary>The largest size (before scale) whose text, drawn at <paramref name="k"/> times it, fits <paramref name="w"/> × <paramref name="h"/> screen pixels.</summary>
    private float FitSize(IGraphics g, float w, float h, float k)
    {
        float lo = MathF.Min(FontSizeMin, FontSizeMax), hi = FontSizeMax;
        if (Fits(g, hi, w, h, k)) return hi;
        for (int i = 0; i < 8; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Fits(g, mid, w, h, k)) lo = mid; else hi = mid;
        }
        return MathF.Floor(lo * 4f) / 4f;
    }

    private bool Fits(IGraphics g, float size, float w, float h, float k)
    {
        var lines = Layout(g, Tokens(size), size * k, WordWrap ? w : float.PositiveInfinity);
        float total = 0;
        foreach (var l in lines)
        {
            if (l.Width > w + 0.5f) return false;
            total += l.Height;
        }
        return total <= h + 0.5f;
    }

    private sealed class Line
    {
        public readonly List<Placed> Items = new();
        public float Width;
        public float Height;
    }

    private List<Line> Layout(IGraphics g, List<RichToken> tokens, float px, float maxWidth)
    {
        var lines = new List<Line> { new() };
        foreach (var t in tokens)
        {
            var line = lines[^1];
            if (t.IsBreak)
            {
                if (line.Height == 0) line.Height = px * t.SizeScale * kLineSpacing;
                lines.Add(new Line());
                continue;
            }
            float tpx = px * t.SizeScale;
            float w = t.SpriteIndex >= 0 ? tpx : g.MeasureText(t.Text, tpx, Bold || t.Bold).X;
            if (t.IsSpace && line.Items.Count == 0 && lines.Count > 1) continue; // no leading space after a wrap
            if (!t.IsSpace && line.Items.Count > 0 && line.Width + w > maxWidth)
            {
                // A word split only by a change of style ("(<color>1</color>),") moves to the next line whole.
                int from = line.Items.Count;
                while (from > 0 && !MayBreakBetween(line.Items[from - 1].Tok, from < line.Items.Count ? line.Items[from].Tok : t)) from--;
                var carried = from > 0 ? line.Items.GetRange(from, line.Items.Count - from) : new List<Placed>();
                if (from > 0)
                {
                    line.Items.RemoveRange(from, line.Items.Count - from);
                    RemeasureLine(line);
                }
                TrimTrailingSpace(line);
                line = new Line();
                lines.Add(line);
                foreach (var c in carried) AddPlaced(line, c);
            }
            AddPlaced(line, new Placed(t, w, tpx));
        }
        foreach (var l in lines)
        {
            TrimTrailingSpace(l);
            if (l.Height == 0) l.Height = px * kLineSpacing;
        }
        return lines;
    }

    private static void AddPlaced(Line line, Placed p)
    {
        line.Items.Add(p);
        line.Width += p.Width;
        line.Height = MathF.Max(line.Height, p.Height * kLineSpacing);
    }

    private static void RemeasureLine(Line line)
    {
        line.Width = 0;
        line.Height = 0;
        foreach (var it in line.Items)
        {
            line.Width += it.Width;
            line.Height = MathF.Max(line.Height, it.Height * kLineSpacing);
        }
    }

    /// <summary>
    /// Whether a line may end between two neighbouring pieces: at a space, beside an inline sprite, or
    /// where the script breaks without spaces (pieces of one style only ever part for that reason).
    /// Pieces that part only because the style changes belong to one word.
    /// </summary>
    private static bool MayBreakBetween(RichToken a, RichToken b) =>
        a.IsSpace || b.IsSpace || a.SpriteIndex >= 0 || b.SpriteIndex >= 0 || SameStyle(a, b)
        || (a.Text.Length > 0 && b.Text.Length > 0 && RichText.IsCjkBreak(a.Text[^1], b.Text[0]));

    private static void TrimTrailingSpace(Line line)
    {
        while (line.Items.Count > 0 && line.Items[^1].Tok.IsSpace)
        {
            line.Width -= line.Items[^1].Width;
            line.Items.RemoveAt(line.Items.Count - 1);
        }
    }

    private void DrawLines(IGraphics g, List<Line> lines, UiRect r, float px, float alpha)
    {
        float total = 0;
        foreach (var l in lines) total += l.Height;
        int col = (int)Alignment % 3, row = (int)Alignment / 3;
        // Window pixels from here on (y down).
        float top = g.Height - (r.Y + r.Height);
        float y = row switch { 0 => top, 1 => top + (r.Height - total) / 2f, _ => top + r.Height - total };
        var baseColor = Color.WithAlpha(Color.A * alpha);
        foreach (var l in lines)
        {
            float x = col switch { 0 => r.X, 1 => r.X + (r.Width - l.Width) / 2f, _ => r.X + r.Width - l.Width };
            float mid = y + l.Height / 2f;
            int i = 0;
            while (i < l.Items.Count)
            {
                var it = l.Items[i];
                if (it.Tok.SpriteIndex >= 0)
                {
                    if (InlineSprites.TryGetValue(it.Tok.SpriteIndex, out var sp))
                        g.DrawSprite(sp, new Vector2(x + it.Width / 2f, mid), new Vector2(it.Width, it.Width), 0, Colorf.White.WithAlpha(alpha), false);
                    x += it.Width;
                    i++;
                    continue;
                }
                // Merge neighbouring pieces of the same style into one call.
                var sb = new System.Text.StringBuilder(it.Tok.Text);
                float w = it.Width;
                int j = i + 1;
                while (j < l.Items.Count && l.Items[j].Tok.SpriteIndex < 0 && SameStyle(l.Items[j].Tok, it.Tok))
                {
                    sb.Append(l.Items[j].Tok.Text);
                    w += l.Items[j].Width;
                    j++;
                }
                var c = it.Tok.Color is { } tc ? tc.WithAlpha(tc.A * baseColor.A) : baseColor;
                float tpx = px * it.Tok.SizeScale;
                var s = sb.ToString();
                if (ShadowColor.A > 0)
                {
                    var sc = ShadowColor.WithAlpha(ShadowColor.A * baseColor.A);
                    var so = new Vector2(ShadowOffset, ShadowOffset) * (tpx / MathF.Max(1f, FontSize));
                    g.DrawText(s, new Vector2(x, mid) + so, tpx, sc, TextAlign.Left, Bold || it.Tok.Bold);
                }
                g.DrawText(s, new Vector2(x, mid), tpx, c, TextAlign.Left, Bold || it.Tok.Bold);
                x += w;
                i = j;
            }
            y += l.Height;
        }
    }

    private static bool SameStyle(RichToken a, RichToken b) => a.Color == b.Color && a.Bold == b.Bold && a.SizeScale == b.SizeScale;
}
