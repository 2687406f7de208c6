using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The sprites of a raised piece, painted white so the styles tint them: the block's body (its front
/// side), the top plate, the bull's horned plate, the shielded variants, the attack arrows and the
/// particle shapes. Every sprite fills a box of the view's proportions (1.575 × 1.8); the body covers
/// the box but its top <see cref="kLipFrac"/>, the plate all but its bottom <see cref="kLipFrac"/>, so a plate
/// lifted by −0.22 lies exactly on the body and every lift above shows that much more of the side.
/// </summary>
public static class PieceArt
{
    public const int kW = 126, kH = 144;

    /// <summary>0.22 of the 1.8 box height: the part of the body hidden under a flat plate.</summary>
    public const float kLipFrac = 0.22f / 1.8f;

    private const float kCorner = 22f;
    private static readonly Dictionary<string, Sprite> Cache = new();

    private static Sprite Make(string key, Func<Pixmap> paint)
    {
        lock (Cache) if (Cache.TryGetValue(key, out var s)) return s;
        var drawn = new Sprite(key, paint());
        // Drawn outside the lock (art is drawn ahead on other threads); the first one kept wins.
        lock (Cache) return Cache.TryAdd(key, drawn) ? drawn : Cache[key];
    }

    private static float Lip => kLipFrac * kH;

    // Pixel rows run from the top; the body spans rows Lip … kH, the plate 0 … kH − Lip.
    private static float BodyDist(Vector2 p) => Sdf.Box(p, new Vector2(kW / 2f, (Lip + kH) / 2f), kW / 2f - 1, (kH - Lip) / 2f - 1, kCorner);
    private static float PlateDist(Vector2 p) => Sdf.Box(p, new Vector2(kW / 2f, (kH - Lip) / 2f), kW / 2f - 1, (kH - Lip) / 2f - 1, kCorner);

    /// <summary>The block's body: slightly darker toward the bottom, so the side reads as facing down.</summary>
    public static Sprite Backing => Make("piece-backing", () => PaintBody(null));

    /// <summary>The top plate: a soft bevel, brighter along its upper edge.</summary>
    public static Sprite Foreground => Make("piece-plate", () => PaintPlate(null, horns: false));

    /// <summary>The bull's plate: two curved horns break its upper corners.</summary>
    public static Sprite BullForeground => Make("piece-plate-bull", () => PaintPlate(null, horns: true));

    /// <summary>Shielded body by <see cref="Direction"/>; the Right entry repeats the Left art, drawn mirrored.</summary>
    public static Sprite[] ShieldBacking => [ShieldBody(Direction.kUp), ShieldBody(Direction.kLeft), ShieldBody(Direction.kDown), ShieldBody(Direction.kLeft)];

    public static Sprite[] ShieldForeground => [ShieldPlate(Direction.kUp), ShieldPlate(Direction.kLeft), ShieldPlate(Direction.kDown), ShieldPlate(Direction.kLeft)];

    private static Sprite ShieldBody(Direction side) => Make("piece-backing-shield-" + side, () => PaintBody(side));
    private static Sprite ShieldPlate(Direction side) => Make("piece-plate-shield-" + side, () => PaintPlate(side, horns: false));

    /// <summary>A rounded rectangle of the whole box: the colour washes in front of and behind a piece.</summary>
    public static Sprite Overlay => Make("piece-overlay", () =>
    {
        var pm = new Pixmap(kW, kH);
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(kW / 2f, kH / 2f), kW / 2f - 1, kH / 2f - 1, kCorner), (_, _) => Colorf.White);
        return pm;
    });

    private static Pixmap PaintBody(Direction? shield)
    {
        var pm = new Pixmap(kW, kH);
        pm.FillShape((x, y) => BodyDist(new Vector2(x, y)), (x, y) =>
        {
            float t = (y - Lip) / (kH - Lip);
            float v = 0.95f - 0.2f * t;
            if (shield is { } s && InShieldBand(s, x, y, body: true)) v = 1f;
            return new Colorf(v, v, v);
        });
        if (shield is { } side) PaintRivets(pm, side, body: true);
        return pm;
    }

    private static Pixmap PaintPlate(Direction? shield, bool horns)
    {
        var pm = new Pixmap(kW, kH);
        float top = horns ? 14f : 0f;
        Func<Vector2, float> plate = p => Sdf.Box(p, new Vector2(kW / 2f, (kH - Lip + top) / 2f), kW / 2f - 1, (kH - Lip - top) / 2f - 1, kCorner);
        var shape = new SdfShape().Add(plate);
        if (horns)
        {
            // Horns: thick arcs rising from the upper corners, curling inward.
            shape.Add(p => Sdf.Arc(p, new Vector2(30, 34), 24, MathF.PI * 0.55f, MathF.PI * 1.0f, 7));
            shape.Add(p => Sdf.Arc(p, new Vector2(kW - 30, 34), 24, 0f, MathF.PI * 0.45f, 7));
        }
        pm.FillShape((x, y) => shape.Distance(new Vector2(x, y)), (x, y) =>
        {
            var p = new Vector2(x, y);
            float edge = -plate(p); // distance inside the plate's outline
            float v = 0.9f;
            if (edge >= 0 && edge < 7) v = 0.9f + 0.1f * (1 - edge / 7f) * (y < (kH - Lip) / 2f ? 1f : -0.6f);
            if (y < top + 6 && edge > 0) v = 1f;
            if (horns && edge < 0) v = 0.78f; // the horns themselves, a shade off the plate
            if (shield is { } s && InShieldBand(s, x, y, body: false)) v = 1f;
            return new Colorf(v, v, v);
        });
        if (shield is { } side) PaintRivets(pm, side, body: false);
        return pm;
    }

    private const float kBand = 17f;

    private static bool InShieldBand(Direction side, float x, float y, bool body) => side switch
    {
        Direction.kUp => !body && y < kBand,
        Direction.kDown => body ? y > kH - kBand : y > kH - Lip - kBand,
        Direction.kLeft => x < kBand,
        _ => x > kW - kBand,
    };

    /// <summary>Dark studs along the shield band and a seam at its inner edge: a shield reads by shape, not only by shade.</summary>
    private static void PaintRivets(Pixmap pm, Direction side, bool body)
    {
        var dark = new Colorf(0.35f, 0.35f, 0.35f);
        var studs = new List<Vector2>();
        Func<Vector2, float>? seam = null;
        switch (side)
        {
            case Direction.kUp when !body:
                for (int i = 0; i < 4; i++) studs.Add(new Vector2(24 + i * (kW - 48) / 3f, kBand / 2f));
                seam = p => Sdf.Capsule(p, new Vector2(8, kBand), new Vector2(kW - 8, kBand), 1.2f);
                break;
            case Direction.kDown:
            {
                float cy = body ? kH - kBand / 2f : kH - Lip - kBand / 2f;
                for (int i = 0; i < 4; i++) studs.Add(new Vector2(24 + i * (kW - 48) / 3f, cy));
                float sy = body ? kH - kBand : kH - Lip - kBand;
                seam = p => Sdf.Capsule(p, new Vector2(8, sy), new Vector2(kW - 8, sy), 1.2f);
                break;
            }
            case Direction.kLeft:
            case Direction.kRight:
            {
                float cx = side == Direction.kLeft ? kBand / 2f : kW - kBand / 2f;
                float y0 = body ? Lip + 16 : 16, y1 = body ? kH - 16 : kH - Lip - 16;
                for (int i = 0; i < 4; i++) studs.Add(new Vector2(cx, y0 + i * (y1 - y0) / 3f));
                float sx = side == Direction.kLeft ? kBand : kW - kBand;
                seam = p => Sdf.Capsule(p, new Vector2(sx, y0 - 8), new Vector2(sx, y1 + 8), 1.2f);
                break;
            }
        }
        var shape = new SdfShape();
        foreach (var c in studs) shape.Add(p => Sdf.Circle(p, c, 3.2f));
        if (seam != null) shape.Add(seam);
        Func<Vector2, float> outline = body ? BodyDist : PlateDist;
        pm.FillShape((x, y) => MathF.Max(shape.Distance(new Vector2(x, y)), outline(new Vector2(x, y))), (_, _) => dark);
    }

    /// <summary>
    /// Attack arrows by <see cref="EnemyType"/>, pointing right (+x). Each kind has its own head so
    /// the threat reads without colour: plain, stubby, hollow, feathered, double, crowned, grabbing.
    /// </summary>
    public static Sprite[] AttackIndicators =>
    [
        Arrow("basic"), Arrow("stationary"), Arrow("ghost"), Arrow("floaty"), Arrow("bull"), Arrow("boss"), Arrow("gremlin"),
    ];

    private static Sprite Arrow(string kind) => Make("arrow-" + kind, () =>
    {
        const int w = 64, h = 64;
        var pm = new Pixmap(w, h);
        var shape = new SdfShape();
        var tip = new Vector2(58, 32);
        var head = new Func<Vector2, float>(p => Sdf.Triangle(p, tip, new Vector2(28, 8), new Vector2(28, 56)));
        switch (kind)
        {
            case "stationary": // a short fat wedge: it strikes from where it stands
                shape.Add(p => Sdf.Triangle(p, tip, new Vector2(20, 4), new Vector2(20, 60)));
                break;
            case "ghost": // a hollow head with a dotted shaft: it passes through walls
                shape.Add(head).Cut(p => Sdf.Triangle(p, new Vector2(47, 32), new Vector2(33, 20), new Vector2(33, 44)));
                shape.Add(p => Sdf.Circle(p, new Vector2(20, 32), 5)).Add(p => Sdf.Circle(p, new Vector2(7, 32), 4));
                break;
            case "floaty": // feathered tail
                shape.Add(head).Add(p => Sdf.Capsule(p, new Vector2(8, 32), new Vector2(30, 32), 6));
                shape.Add(p => Sdf.Capsule(p, new Vector2(6, 20), new Vector2(16, 32), 3)).Add(p => Sdf.Capsule(p, new Vector2(6, 44), new Vector2(16, 32), 3));
                break;
            case "bull": // two stacked heads: a charge
                shape.Add(head).Add(p => Sdf.Triangle(p, new Vector2(34, 32), new Vector2(6, 10), new Vector2(6, 54)));
                break;
            case "boss": // head with a crown of three points behind it
                shape.Add(head).Add(p => Sdf.Capsule(p, new Vector2(10, 32), new Vector2(30, 32), 7));
                shape.Add(p => Sdf.Triangle(p, new Vector2(4, 14), new Vector2(16, 26), new Vector2(4, 38)));
                shape.Add(p => Sdf.Triangle(p, new Vector2(4, 26), new Vector2(16, 38), new Vector2(4, 50)));
                break;
            case "gremlin": // a grabbing claw: a head split in two prongs
                shape.Add(head).Cut(p => Sdf.Triangle(p, new Vector2(50, 32), new Vector2(28, 26), new Vector2(28, 38)));
                shape.Add(p => Sdf.Capsule(p, new Vector2(8, 32), new Vector2(30, 32), 6));
                break;
            default:
                shape.Add(head).Add(p => Sdf.Capsule(p, new Vector2(8, 32), new Vector2(30, 32), 7));
                break;
        }
        // A dark outline under the white arrow keeps it readable over any plate or floor.
        pm.FillShape((x, y) => shape.Distance(new Vector2(x, y)) - 2.5f, (_, _) => new Colorf(0.08f, 0.08f, 0.1f, 0.85f));
        pm.FillShape((x, y) => shape.Distance(new Vector2(x, y)), (_, _) => Colorf.White);
        return pm;
    });

    /// <summary>A soft round dot: sparks, splashes and stains.</summary>
    public static Sprite SoftDot => Make("dot-soft", () =>
    {
        var pm = new Pixmap(32, 32);
        pm.FillShape((x, y) => Sdf.Circle(new Vector2(x, y), new Vector2(16, 16), 15), (x, y) =>
        {
            float d = Vector2.Distance(new Vector2(x, y), new Vector2(16, 16)) / 15f;
            return Colorf.White.WithAlpha(Math.Clamp(1.15f - d * d, 0f, 1f));
        });
        return pm;
    });

    /// <summary>A solid round dot: stains that should read as flat paint.</summary>
    public static Sprite Dot => Make("dot", () =>
    {
        var pm = new Pixmap(32, 32);
        pm.FillShape((x, y) => Sdf.Circle(new Vector2(x, y), new Vector2(16, 16), 15), (_, _) => Colorf.White);
        return pm;
    });

    /// <summary>A four-pointed sparkle: merges, pickups and portals.</summary>
    public static Sprite Sparkle => Make("sparkle", () =>
    {
        var pm = new Pixmap(32, 32);
        var c = new Vector2(16, 16);
        var shape = new SdfShape()
            .Add(p => Sdf.Triangle(p, new Vector2(16, 1), new Vector2(12, 16), new Vector2(20, 16)))
            .Add(p => Sdf.Triangle(p, new Vector2(16, 31), new Vector2(12, 16), new Vector2(20, 16)))
            .Add(p => Sdf.Triangle(p, new Vector2(1, 16), new Vector2(16, 12), new Vector2(16, 20)))
            .Add(p => Sdf.Triangle(p, new Vector2(31, 16), new Vector2(16, 12), new Vector2(16, 20)))
            .Add(p => Sdf.Circle(p, c, 4));
        pm.FillShape((x, y) => shape.Distance(new Vector2(x, y)), (_, _) => Colorf.White);
        return pm;
    });

    /// <summary>A small square chip: debris of hits and walls.</summary>
    public static Sprite Chip => Make("chip", () =>
    {
        var pm = new Pixmap(16, 16);
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(8, 8), 7, 7, 2), (_, _) => Colorf.White);
        return pm;
    });

    /// <summary>A round badge behind small numbers (attack value, attack order).</summary>
    public static Sprite Badge => Make("badge", () =>
    {
        var pm = new Pixmap(48, 48);
        pm.FillShape((x, y) => Sdf.Circle(new Vector2(x, y), new Vector2(24, 24), 22), (_, _) => Colorf.White);
        return pm;
    });
}
