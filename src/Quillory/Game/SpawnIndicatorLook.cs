using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The spawn indicator's look: the plate (a rounded frame the size of a space), the countdown
/// colours by turns remaining and the two pop curves.
/// </summary>
public static class SpawnIndicatorLook
{
    /// <summary>Countdown colours by turns remaining − 1: one turn left is the hottest.</summary>
    public static Colorf[] CountdownColors =
    [
        Colorf.FromHex("FF4B4B"),
        Colorf.FromHex("FF9A3C"),
        Colorf.FromHex("FFD84A"),
    ];

    /// <summary>The boss's piece colour (its indicator fades by turns like the others beyond the table).</summary>
    public static Colorf BossColor = Colorf.FromHex("B45CFF");

    /// <summary>Entry pop: overshoots a little, then settles at 1.</summary>
    public static AnimCurve Entry = new(
        new CurveKey(0f, 0f, 0f, 3f), new CurveKey(0.6f, 1.12f), new CurveKey(1f, 1f));

    /// <summary>Count-change pop: dips, springs past 1 and settles.</summary>
    public static AnimCurve CountChange = new(
        new CurveKey(0f, 0.6f), new CurveKey(0.5f, 1.2f), new CurveKey(1f, 1f));

    private static Sprite? _plate;

    public static Sprite PlateSprite => _plate ??= MakePlate();

    /// <summary>
    /// The colour for an enemy kind and a count: the table entry for the count, and beyond the table
    /// the last entry fading with each further turn (alpha 0.68, then 0.16 less per turn, down to 0.2).
    /// The boss always takes its own colour, faded the same way.
    /// </summary>
    public static Colorf GetColor(EnemyType type, int turns)
    {
        int len = CountdownColors.Length;
        Colorf c;
        int k;
        if (type == EnemyType.kBoss)
        {
            c = BossColor;
            k = turns - len + 1;
        }
        else
        {
            if (turns - 1 < len) return CountdownColors[Math.Max(0, turns - 1)];
            c = CountdownColors[^1];
            k = turns - len + 1;
        }
        float alpha = k < 0 ? 1f : 1f - 0.8f * MathF.Min(0.2f * k, 1f);
        return c.WithAlpha(alpha);
    }

    private static Sprite MakePlate()
    {
        const int w = 70, h = 80;
        const float radius = 12f, thickness = 6f;
        var pm = new Pixmap(w, h);
        // A ring: inside the rounded rectangle and within the band along its edge.
        pm.FillShape(
            (px, py) => MathF.Abs(ShapeArt.RoundedRectDistance(px, py, w, h, radius) + thickness / 2f) - thickness / 2f,
            (_, _) => Colorf.White);
        return new Sprite("spawnPlate", pm);
    }
}
