using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The spawn indicator's look: the plate (a rounded frame the size of a space), its countdown
/// colours and the two pop curves, taken from the presentation managers when they are present.
/// </summary>
public static class SpawnIndicatorLook
{
    /// <summary>Countdown colours used when no sprite manager is present (headless tools and tests).</summary>
    public static readonly Colorf[] FallbackCountdownColors =
    [
        Colorf.FromHex("FF4A3D"),
        Colorf.FromHex("FF9A3D"),
        Colorf.FromHex("FFD84D"),
    ];

    public static readonly Colorf FallbackBossColor = Colorf.FromHex("B45CFF");

    /// <summary>Entry pop (the animation manager's curve when there is one).</summary>
    public static AnimCurve Entry => AnimMgr.Inst?.SpawnIndicatorCurve ?? FallbackEntry;

    /// <summary>Count-change pop (the animation manager's curve when there is one).</summary>
    public static AnimCurve CountChange => AnimMgr.Inst?.SpawnIndicatorDecrementCurve ?? FallbackCountChange;

    private static readonly AnimCurve FallbackEntry = new(
        new CurveKey(0f, 0f, 4f, 4f), new CurveKey(0.6f, 1.15f), new CurveKey(1f, 1f));

    private static readonly AnimCurve FallbackCountChange = new(
        new CurveKey(0f, 0f, 3.5f, 3.5f), new CurveKey(0.65f, 1.12f), new CurveKey(1f, 1f));

    /// <summary>The plate colour for an enemy kind and a count, from the palette's countdown colours.</summary>
    public static Colorf GetColor(EnemyType type, int turns) =>
        SpriteMgr.Inst?.GetSpawnIndicatorColor(type, turns)
        ?? SpriteMgr.GetSpawnIndicatorColor(FallbackCountdownColors, FallbackBossColor, type, turns);

    private static Sprite? _plate;
    private static Sprite? _crown;

    /// <summary>A three-pointed crown, as the boss wears, painted white for tinting.</summary>
    public static Sprite CrownSprite => _crown ??= MakeCrown();

    private static Sprite MakeCrown()
    {
        var shape = new SdfShape()
            .Add(p => Sdf.Box(p, new Vector2(32, 25), 24, 5, 1.5f))
            .Add(p => Sdf.Triangle(p, new Vector2(8, 22), new Vector2(20, 22), new Vector2(10, 4)))
            .Add(p => Sdf.Triangle(p, new Vector2(25, 22), new Vector2(39, 22), new Vector2(32, 1)))
            .Add(p => Sdf.Triangle(p, new Vector2(44, 22), new Vector2(56, 22), new Vector2(54, 4)));
        var pm = new Pixmap(64, 32);
        pm.FillShape((x, y) => shape.Distance(new Vector2(x, y)), (_, _) => Colorf.White);
        return new Sprite("spawnCrown", pm);
    }

    public static Sprite PlateSprite => _plate ??= MakePlate();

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
