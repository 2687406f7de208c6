using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The hazard stripes over the danger gauge's fill: their density steps up every five tiers and
/// turns to cross-hatching at the top, so how dangerous the board has become shows in the gauge's
/// pattern as well as in its numeral. Drawn across the gauge, inset from its rounded ends: dark on
/// the fill, faint beyond it.
/// </summary>
public sealed class DangerTierMarks : UiGraphic
{
    /// <summary>The public tier whose stripes are drawn.</summary>
    public int Tier;

    /// <summary>The fill this sits on (its fill amount splits the dark stripes from the faint ones).</summary>
    public UiImage? Fill;

    /// <summary>The stripes' colour over the unfilled part of the gauge (faint, so the fill still reads).</summary>
    public Colorf UnfilledColor = Colorf.Clear;

    public DangerTierMarks() => PointerTarget = false;

    public override void Draw(IGraphics g, UiRect r, float alpha)
    {
        var (period, width, cross) = CuePatterns.DangerStripes(Tier);
        if (period <= 0 || Fill == null) return;
        var (tl, size) = r.ToWindow(g.Height);
        float f = Math.Clamp(Fill.FillAmount, 0f, 1f);
        float inset = MathF.Max(2f, size.Y * 0.1f);
        var inner = new Vector2(size.X - 2 * inset, size.Y - 2 * inset);
        if (inner.X < 1 || inner.Y < 1) return;
        float scale = MathF.Max(0.5f, size.Y / 34f);
        var at = tl + new Vector2(inset, inset);
        // The whole gauge carries the tier's stripes, so they show at the start of a tier too; one
        // run of stripes, dark over the fill and faint beyond it.
        float split = Math.Clamp(size.X * f - inset, 0f, inner.X);
        Stripes(g, at, new Vector2(split, inner.Y), 0, period * scale, width * scale, cross, Color.WithAlpha(Color.A * alpha));
        Stripes(g, at + new Vector2(split, 0), new Vector2(inner.X - split, inner.Y), -split, period * scale, width * scale, cross,
            UnfilledColor.WithAlpha(UnfilledColor.A * alpha));
    }

    private static void Stripes(IGraphics g, Vector2 at, Vector2 size, float phase, float period, float width, bool cross, Colorf c)
    {
        if (size.X < 1) return;
        if (cross) CuePatterns.CrossHatch(g, at, size, period, width, c, phase);
        else CuePatterns.Hatch(g, at, size, period, width, phase, c);
    }
}
