using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// Patterns drawn over a coloured band so that what it means never rests on its colour alone:
/// diagonal hatching (health about to go or going), plus signs (health coming back),
/// and the hazard stripes of the danger gauge. Drawn from axis-aligned rectangles on whole pixels,
/// row by row, so they stay exactly inside the band at any size and need no clipping.
/// </summary>
public static class CuePatterns
{
    /// <summary>
    /// Diagonal stripes leaning right (top-left to bottom-right) across the box: one every
    /// <paramref name="period"/> pixels, <paramref name="width"/> wide, shifted along by
    /// <paramref name="phase"/> pixels (a moving phase makes them march).
    /// </summary>
    public static void Hatch(IGraphics g, Vector2 topLeft, Vector2 size, float period, float width, float phase, Colorf color, bool leanLeft = false)
    {
        if (size.X < 1 || size.Y < 1 || period < 2 || color.A <= 0) return;
        width = Math.Clamp(width, 1f, period - 1f);
        // Whole pixels, one row at a time, inside the box: rectangles on fractional pixels are not
        // smoothed, and a stripe a fraction of a pixel wide would flicker in and out along its length.
        int left = (int)MathF.Ceiling(topLeft.X - 1e-3f), right = (int)MathF.Floor(topLeft.X + size.X + 1e-3f);
        int top = (int)MathF.Ceiling(topLeft.Y - 1e-3f), bottom = (int)MathF.Floor(topLeft.Y + size.Y + 1e-3f);
        for (int y = top; y < bottom; y++)
        {
            float rowMid = y + 0.5f - topLeft.Y;
            float shift = (leanLeft ? -rowMid : rowMid) + phase;
            float start = ((shift % period) + period) % period - period;
            for (float x = start; x < size.X; x += period)
            {
                int x0 = Math.Max(left, (int)MathF.Round(topLeft.X + x));
                int x1 = Math.Min(right, Math.Max((int)MathF.Round(topLeft.X + x + width), (int)MathF.Round(topLeft.X + x) + 1));
                if (x1 > x0) g.DrawRect(new Vector2(x0, y), new Vector2(x1 - x0, 1), color);
            }
        }
    }

    /// <summary>Two crossing sets of diagonal stripes.</summary>
    public static void CrossHatch(IGraphics g, Vector2 topLeft, Vector2 size, float period, float width, Colorf color, float phase = 0)
    {
        Hatch(g, topLeft, size, period, width, phase, color);
        Hatch(g, topLeft, size, period, width, phase, color, leanLeft: true);
    }

    /// <summary>
    /// Plus signs along the box, one per <paramref name="cell"/> pixels of its width (at least one),
    /// each centred in its share: the mark of health coming back.
    /// </summary>
    public static void Pluses(IGraphics g, Vector2 topLeft, Vector2 size, float cell, Colorf color)
    {
        if (size.X < 2 || size.Y < 2 || color.A <= 0) return;
        int n = Math.Max(1, (int)MathF.Round(size.X / MathF.Max(2f, cell)));
        float share = size.X / n;
        // Whole pixels, as the stripes: an odd arm length keeps the cross symmetric about its centre pixel.
        float arm = MathF.Max(1f, MathF.Floor(MathF.Min(size.Y, share) * 0.7f));
        float t = MathF.Max(1f, MathF.Round(arm * 0.3f));
        if ((arm - t) % 2 != 0) arm = arm + 1 <= MathF.Min(size.Y, share) ? arm + 1 : MathF.Max(t, arm - 1);
        float cy = MathF.Round(topLeft.Y + size.Y / 2f - t / 2f) + t / 2f;
        for (int i = 0; i < n; i++)
        {
            float cx = MathF.Round(topLeft.X + (i + 0.5f) * share - t / 2f) + t / 2f;
            RectInside(g, topLeft, size, cx - arm / 2f, cy - t / 2f, arm, t, color);
            RectInside(g, topLeft, size, cx - t / 2f, cy - arm / 2f, t, arm, color);
        }
    }

    /// <summary>A rectangle on whole pixels, cut to the whole pixels inside the box.</summary>
    private static void RectInside(IGraphics g, Vector2 boxTl, Vector2 boxSize, float x, float y, float w, float h, Colorf color)
    {
        float x0 = MathF.Max(x, MathF.Ceiling(boxTl.X - 1e-3f)), y0 = MathF.Max(y, MathF.Ceiling(boxTl.Y - 1e-3f));
        float x1 = MathF.Min(x + w, MathF.Floor(boxTl.X + boxSize.X + 1e-3f)), y1 = MathF.Min(y + h, MathF.Floor(boxTl.Y + boxSize.Y + 1e-3f));
        if (x1 > x0 && y1 > y0) g.DrawRect(new Vector2(x0, y0), new Vector2(x1 - x0, y1 - y0), color);
    }

    /// <summary>
    /// The danger gauge's stripes for a public tier: none on the calmest tier, then every five tiers
    /// a denser set (sparse, medium, dense), and cross-hatching from tier fifteen. With the numeral
    /// this gives every tier a mark of its own and the gauge's look hardens as the danger rises.
    /// </summary>
    public static (float Period, float Width, bool Cross) DangerStripes(int tier) => tier switch
    {
        <= 0 => (0, 0, false),
        < 5 => (14, 3, false),
        < 10 => (9, 3, false),
        < 15 => (6, 2.5f, false),
        _ => (7, 2, true),
    };

    /// <summary>The band of danger stripes a tier shows (0 = none), for tests and captions.</summary>
    public static int DangerStripeBand(int tier) => tier <= 0 ? 0 : Math.Min(4, tier / 5 + 1);
}
