using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The hazard stripes over the danger gauge's fill: their density steps up every five tiers and
/// turns to cross-hatching at the top, so how dangerous the board has become shows in the gauge's
/// pattern as well as in its numeral. Drawn over the filled part only, inset from its rounded ends.
/// </summary>
public sealed class DangerTierMarks : UiGraphic
{
    /// <summary>The public tier whose stripes are drawn.</summary>
    public int Tier;

    /// <summary>The fill this sits on (its fill amount bounds the stripes).</summary>
    public UiImage? Fill;

    public DangerTierMarks() => PointerTarget = false;

    public override void Draw(IGraphics g, UiRect r, float alpha)
    {
        var (period, width, cross) = CuePatterns.DangerStripes(Tier);
        if (period <= 0 || Fill == null) return;
        var (tl, size) = r.ToWindow(g.Height);
        float f = Math.Clamp(Fill.FillAmount, 0f, 1f);
        float inset = MathF.Max(2f, size.Y * 0.1f);
        var box = new Vector2(size.X * f - 2 * inset, size.Y - 2 * inset);
        if (box.X < 1 || box.Y < 1) return;
        float scale = MathF.Max(0.5f, size.Y / 34f);
        var c = Color.WithAlpha(Color.A * alpha);
        var at = tl + new Vector2(inset, inset);
        if (cross) CuePatterns.CrossHatch(g, at, box, period * scale, width * scale, c);
        else CuePatterns.Hatch(g, at, box, period * scale, width * scale, 0, c);
    }
}
