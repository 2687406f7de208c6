using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// Patterns drawn over a coloured band so that what it means never rests on its colour alone:
/// diagonal hatching (health about to go or going), plus signs (health coming back),
/// and the hazard stripes of the danger gauge. Drawn from axis-aligned rectangles, row by row,
/// so they stay exactly inside the band at any size and need no clipping.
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
        width = Math.Clamp(width, 0.5f, period - 0.5f);
        // Rows of at most two pixels: the stripes read as diagonals without thousands of rects.
        int rows = Math.Max(1, (int)MathF.Ceiling(size.Y / 2f));
        float rowH = size.Y / rows;
        for (int r = 0; r < rows; r++)
        {
            float y = r * rowH;
            float shift = (leanLeft ? -(y + rowH / 2) : y + rowH / 2) + phase;
            float start = ((shift % period) + period) % period - period;
            for (float x = start; x < size.X; x += period)
            {
                float x0 = MathF.Max(0, x), x1 = MathF.Min(size.X, x + width);
                if (x1 - x0 > 0.05f) g.DrawRect(topLeft + new Vector2(x0, y), new Vector2(x1 - x0, rowH), color);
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
        float arm = MathF.Min(size.Y, share) * 0.7f;
        float t = MathF.Max(1f, MathF.Round(arm * 0.3f));
        float cy = topLeft.Y + size.Y / 2f;
        for (int i = 0; i < n; i++)
        {
            float cx = topLeft.X + (i + 0.5f) * share;
            g.DrawRect(new Vector2(cx - arm / 2f, cy - t / 2f), new Vector2(arm, t), color);
            g.DrawRect(new Vector2(cx - t / 2f, cy - arm / 2f), new Vector2(t, arm), color);
        }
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
