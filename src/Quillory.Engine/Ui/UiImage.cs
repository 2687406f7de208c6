using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory.Engine.Ui;

public enum FillMethod { None, Horizontal, Vertical }

/// <summary>
/// A sprite (or a plain rectangle when none is set) stretched over its rectangle and tinted by
/// <see cref="UiGraphic.Color"/>. With a fill method, only <see cref="FillAmount"/> of it is drawn,
/// growing from the left (or bottom; from the right or top with <see cref="FillFromEnd"/>).
/// </summary>
public sealed class UiImage : UiGraphic
{
    public Sprite? Sprite { get; set; }
    public FillMethod Fill { get; set; } = FillMethod.None;
    public float FillAmount { get; set; } = 1f;
    public bool FillFromEnd { get; set; }

    public override void Draw(IGraphics g, UiRect r, float alpha)
    {
        var tint = Color.WithAlpha(Color.A * alpha);
        if (tint.A <= 0 || r.Width <= 0 || r.Height <= 0) return;
        var (topLeft, size) = r.ToWindow(g.Height);
        bool clip = false;
        if (Fill != FillMethod.None)
        {
            float f = Math.Clamp(FillAmount, 0f, 1f);
            if (f <= 0) return;
            if (f < 1)
            {
                var ct = topLeft;
                var cs = size;
                if (Fill == FillMethod.Horizontal)
                {
                    cs.X = size.X * f;
                    if (FillFromEnd) ct.X += size.X - cs.X;
                }
                else
                {
                    cs.Y = size.Y * f;
                    if (!FillFromEnd) ct.Y += size.Y - cs.Y; // window y grows downward: fill from the bottom
                }
                g.PushClip(ct, cs);
                clip = true;
            }
        }
        var center = topLeft + size / 2f;
        g.DrawSprite(Sprite ?? Sprite.White, center, size, -Rect.LocalRotation, tint, false);
        if (clip) g.PopClip();
    }
}
