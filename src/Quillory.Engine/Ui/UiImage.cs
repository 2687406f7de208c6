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

    /// <summary>
    /// With no sprite set, a corner radius in pixels gives a rounded rectangle painted at the image's
    /// own size (so corners stay round however the rectangle is stretched).
    /// </summary>
    public float CornerRadius { get; set; }

    private static readonly Dictionary<(int, int, int), Sprite> Rounded = new();

    private Sprite SpriteFor(Vector2 layoutSize, float scale)
    {
        if (Sprite != null) return Sprite;
        if (CornerRadius <= 0) return Sprite.White;
        // Drawn at the interface scale's pixels, so rounded corners stay sharp in a large window.
        if (scale > 1f)
        {
            layoutSize *= scale;
            return RoundedSprite(layoutSize, CornerRadius * scale);
        }
        return RoundedSprite(layoutSize, CornerRadius);
    }

    private static Sprite RoundedSprite(Vector2 layoutSize, float cornerRadius)
    {
        // Quantised sizes keep the cache small while rectangles animate.
        int w = Math.Clamp((int)MathF.Ceiling(layoutSize.X / 4f) * 4, 4, 2048);
        int h = Math.Clamp((int)MathF.Ceiling(layoutSize.Y / 4f) * 4, 4, 2048);
        int r = (int)MathF.Min(MathF.Round(cornerRadius), MathF.Min(w, h) / 2f);
        if (Rounded.TryGetValue((w, h, r), out var s)) return s;
        var pm = new Pixmap(w, h);
        pm.FillShape((px, py) => RoundedDistance(px, py, w, h, r), (_, _) => Colorf.White);
        s = new Sprite($"ui-round:{w}x{h}:{r}", pm);
        Rounded[(w, h, r)] = s;
        return s;
    }

    private static float RoundedDistance(float px, float py, float w, float h, float r)
    {
        float cx = w / 2f, cy = h / 2f;
        float qx = MathF.Abs(px - cx) - (cx - r);
        float qy = MathF.Abs(py - cy) - (cy - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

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
        g.DrawSprite(SpriteFor(Rect.Size, UiScale.Factor), center, size, -Rect.LocalRotation, tint, false);
        if (clip) g.PopClip();
    }
}
