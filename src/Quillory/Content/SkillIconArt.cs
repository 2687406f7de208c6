/*
 * Paints one 96-pixel white glyph per skill or passive and keeps it as a sprite for reuse. A
 * request goes from For to a layer table, which returns shapes holding distance functions, and
 * then to Make, which samples those functions pixel by pixel and caches the result under a string
 * key. The tables build on the composite glyphs and primitives below them, which return signed
 * distances in pixels with y growing downward. Distances combine by three rules: the minimum joins
 * shapes, the maximum intersects them, and the maximum with a negated distance carves one out of
 * another. The cache is the shared state, and it is touched only under its own lock.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The button icons of every skill and passive: white glyphs on transparent, 96 × 96 pixels, bold
/// enough to read at 40 pixels. The buttons tint them with their text colour. Each glyph is one or
/// more layers of signed-distance shapes; a faint layer draws at reduced alpha (ghosts, halos).
/// </summary>
public static class SkillIconArt
{
    /// <summary>
    /// Most coordinates in the tables are literals on a 96-pixel grid, so changing this size moves
    /// only the parts placed through C and leaves the rest where they are.
    /// </summary>
    public const int kSize = 96;
    private const float C = kSize / 2f;
    /// <summary>
    /// Shared by both For overloads, so the key prefixes "icon-skill-" and "icon-passive-" keep a
    /// skill and a passive of the same name from returning each other's sprite.
    /// </summary>
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// The layers are an argument, so they are built on each call, even when the sprite is already
    /// cached. That costs a few delegates, since no distance is computed until Make fills a pixmap.
    /// </summary>
    public static Sprite For(SkillType t) => Make("icon-skill-" + t, SkillLayers(t));
    public static Sprite For(PassiveType t) => Make("icon-passive-" + t, PassiveLayers(t));

    /// <summary>
    /// Two threads that miss together both paint the glyph, and the loser returns the winner's
    /// sprite, so callers share one instance per key.
    /// </summary>
    private static Sprite Make(string key, (SdfShape Shape, float Alpha)[] layers)
    {
        lock (Cache) if (Cache.TryGetValue(key, out var s)) return s;
        var pm = new Pixmap(kSize, kSize);
        // Layers go into the same pixmap in array order, so a faint backing layer has to come
        // before the solid one that belongs on top of it.
        foreach (var (shape, alpha) in layers)
            pm.FillShape((x, y) => shape.Distance(new Vector2(x, y)), (_, _) => Colorf.White.WithAlpha(alpha));
        var drawn = new Sprite(key, pm);
        // Drawn outside the lock (art is drawn ahead on other threads); the first one kept wins.
        lock (Cache) return Cache.TryAdd(key, drawn) ? drawn : Cache[key];
    }

    /// <summary>
    /// Wraps a shape as a single fully opaque layer, the usual case in both tables.
    /// </summary>
    private static (SdfShape, float)[] One(SdfShape s) => [(s, 1f)];
    private static SdfShape S() => new();
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// SdfShape applies its cuts after all of its adds, whatever the order of the chain, so an Add
    /// written after a Cut is still cut. In kDestroyWall the bar added last escapes the notch only
    /// because it spans y 23 to 37 while the notch starts at y 56. A value without an arm of its
    /// own gets a plain disc of radius 30.
    /// </summary>
    private static (SdfShape, float)[] SkillLayers(SkillType t) => t switch
    {
        SkillType.kPushSingle => One(S().Add(p => Arrow(p, V(14, 48), V(84, 48), 9, 26))),
        SkillType.kGhostlyPushSingle =>
        [
            (S().Add(p => Arrow(p, V(14, 48), V(84, 48), 9, 26)), 0.35f),
            (S().Add(p => Outline(Arrow(p, V(14, 48), V(84, 48), 9, 26), 3.5f)), 1f),
        ],
        SkillType.kDamageSingle => One(Sword()),
        SkillType.kHeal1 => One(S().Add(p => Heart(p, V(C, 50), 30)).Cut(p => Plus(p, V(C, 46), 14, 5))),
        SkillType.kFullHeal => One(S().Add(p => Outline(Heart(p, V(C, 50), 38), 4))
            .Add(p => Heart(p, V(C, 50), 26)).Cut(p => Plus(p, V(C, 46), 12, 4.5f))),
        SkillType.kWait => One(Hourglass()),
        SkillType.kCreateWall => One(S().Add(p => Sdf.Box(p, V(C, 68), 38, 10, 4)).Add(p => Plus(p, V(C, 30), 18, 7))),
        SkillType.kDestroyWall => One(S().Add(p => Sdf.Box(p, V(26, 68), 18, 10, 4)).Add(p => Sdf.Box(p, V(70, 68), 18, 10, 4))
            .Cut(p => Sdf.Triangle(p, V(44, 56), V(52, 56), V(48, 80))).Add(p => Sdf.Box(p, V(C, 30), 18, 7, 3))),
        SkillType.kDestroySingle => One(Skull()),
        SkillType.kRandomizeEnvironment => One(S().Add(p => Sdf.Box(p, V(C, C), 36, 36, 12))
            .Cut(p => MinOf(p, 7.5f, V(28, 28), V(68, 28), V(C, C), V(28, 68), V(68, 68)))),
        SkillType.kDamageAll => One(S().Add(p => Star(p, V(C, C), 44, 20, 10, 0.3f)).Cut(p => Sdf.Circle(p, V(C, C), 9))),
        SkillType.kTurnSingle => One(S()
            .Add(p => Sdf.Arc(p, V(C, C), 30, 0.35f, 2.6f, 5))
            .Add(p => Sdf.Arc(p, V(C, C), 30, 3.5f, 5.75f, 5))
            .Add(p => ArcHead(p, V(C, C), 30, 2.6f, 1))
            .Add(p => ArcHead(p, V(C, C), 30, 5.75f, 1))),
        SkillType.kCreatePit => One(S().Add(p => Outline(Sdf.Ellipse(p, V(C, 70), 38, 15), 4.5f))
            .Add(p => Sdf.Ellipse(p, V(C, 70), 24, 8))
            .Add(p => Arrow(p, V(C, 10), V(C, 54), 7, 22))),
        // A block tumbling into a pit that is already level with the ground.
        SkillType.kFillPit => One(S().Add(p => Sdf.Ellipse(p, V(C, 74), 40, 14))
            .Add(p => Sdf.Box(Rotate(p - V(C, 36), 0.785f), Vector2.Zero, 15, 15, 4))
            .Add(p => Sdf.Capsule(p, V(24, 8), V(24, 26), 3)).Add(p => Sdf.Capsule(p, V(72, 8), V(72, 26), 3))),
        SkillType.kTeleport => One(S().Add(p => Star(p, V(42, 52), 34, 8, 4, 0))
            .Add(p => Star(p, V(76, 22), 16, 4, 4, 0)).Add(p => Star(p, V(78, 78), 11, 3, 4, 0))),
        SkillType.kTransmuteSingle => One(Whirl(30)),
        SkillType.kTransmuteAll => One(Whirl(22).Add(p => Outline(Sdf.Circle(p, V(C, C), 42), 3.5f))),
        SkillType.kDelaySpawns => One(S().Add(p => Outline(Sdf.Circle(p, V(C, C), 36), 5.5f))
            .Add(p => Sdf.Capsule(p, V(C, C), V(C, 24), 5)).Add(p => Sdf.Capsule(p, V(C, C), V(66, 56), 5))),
        SkillType.kShufflePieces => One(S()
            .Add(p => Polyline(p, 5, V(10, 30), V(30, 30), V(58, 66), V(70, 66)))
            .Add(p => Polyline(p, 5, V(10, 66), V(30, 66), V(58, 30), V(70, 30)))
            .Add(p => Head(p, V(88, 30), V(1, 0), 20)).Add(p => Head(p, V(88, 66), V(1, 0), 20))),
        SkillType.kCancelSingleSpawn => One(S().Add(p => Cancel(p, V(C, C), 36, 7))),
        SkillType.kCancelSpawns => One(S().Add(p => Cancel(p, V(28, 30), 20, 5))
            .Add(p => Cancel(p, V(68, 30), 20, 5)).Add(p => Cancel(p, V(C, 70), 20, 5))),
        SkillType.kUndo => One(S().Add(p => Sdf.Arc(p, V(52, 54), 28, -2.2f, 1.75f, 6))
            .Add(p => Head(p, V(14, 38), V(-1, 0), 24))),
        SkillType.kStunSingle => One(S().Add(p => Star(p, V(C, 50), 30, 13, 5, -MathF.PI / 2))
            .Add(p => Outline(Sdf.Ellipse(p, V(C, 20), 30, 8), 3))),
        SkillType.kStunAll => One(S().Add(p =>
        {
            // Starting from the largest float makes the first star always win the minimum, after
            // which the loop accumulates the union of all five.
            float d = float.MaxValue;
            for (int i = 0; i < 5; i++)
            {
                // With y down, -90 degrees points up, so star 0 is centred at (48, 18) and each
                // later one sits 72 degrees further clockwise on a circle of radius 30.
                float a = -MathF.PI / 2 + i * MathF.Tau / 5;
                d = MathF.Min(d, Star(p, V(C + MathF.Cos(a) * 30, C + MathF.Sin(a) * 30), 16, 7, 5, -MathF.PI / 2));
            }
            return d;
        })),
        // A round enemy cut in two, the halves drifting apart.
        SkillType.kSplitEnemy => One(S().Add(p => MathF.Max(Sdf.Circle(p, V(42, 52), 32), p.X - 42))
            .Add(p => MathF.Max(Sdf.Circle(p, V(54, 44), 32), 54 - p.X))),
        SkillType.kSplitPlayer => One(S().Add(p => Sdf.Box(p, V(28, 52), 16, 30, 8)).Add(p => Sdf.Box(p, V(68, 44), 16, 30, 8))
            .Cut(p => Sdf.Capsule(p, V(48, 10), V(48, 86), 3))),
        _ => One(S().Add(p => Sdf.Circle(p, V(C, C), 30))),
    };

    /// <summary>
    /// A Cut would carve the whole glyph, so where only one part may be carved the maximum is taken
    /// inside its Add. kBlocksCancelSpawns removes a box of half-size 27 from the cancel sign
    /// alone, then adds a box of half-size 21, leaving a 6-pixel gap between them. kSpawnForesight
    /// uses the maximum of two circles as an intersection: radius 58 around y 84 and y 12 leaves an
    /// eye from y 26 to y 70.
    /// </summary>
    private static (SdfShape, float)[] PassiveLayers(PassiveType t) => t switch
    {
        PassiveType.kAddSquashDamage => One(S().Add(p => Sdf.Box(p, V(80, C), 9, 40, 3))
            .Add(p => Sdf.Box(p, V(60, C), 8, 22, 4)).Add(p => Arrow(p, V(6, C), V(46, C), 6, 18))),
        PassiveType.kAddInvalidMoveDamage => One(S().Add(p => Sdf.Box(p, V(82, C), 8, 40, 3))
            .Add(p => Arrow(p, V(8, C), V(60, C), 6, 18))
            .Add(p => Sdf.Capsule(p, V(64, 26), V(56, 14), 3.5f)).Add(p => Sdf.Capsule(p, V(64, 70), V(56, 82), 3.5f))),
        PassiveType.kFloat => One(Feather()),
        PassiveType.kAddPickupHeal => One(S().Add(p => Sdf.Circle(p, V(C, C), 38)).Cut(p => Outline(Sdf.Circle(p, V(C, C), 30), 2.5f))
            .Cut(p => Heart(p, V(C, 52), 18))),
        PassiveType.kImmuneToSquash => One(Shield(V(C, 46), 28).Add(p => Head(p, V(17, 46), V(1, 0), 14))
            .Add(p => Head(p, V(79, 46), V(-1, 0), 14))),
        PassiveType.kAddHealth => One(S().Add(p => Heart(p, V(40, 56), 26)).Add(p => Plus(p, V(74, 22), 16, 6))),
        PassiveType.kPickupsBlockSpawn => One(S().Add(p => Sdf.Circle(p, V(38, 58), 30)).Cut(p => Outline(Sdf.Circle(p, V(38, 58), 23), 2.5f))
            .Add(p => Cancel(p, V(72, 24), 18, 4.5f))),
        PassiveType.kExtraChoice => One(S().Add(p => Sdf.Box(p, V(18, 60), 12, 16, 4)).Add(p => Sdf.Box(p, V(48, 60), 12, 16, 4))
            .Add(p => Outline(Sdf.Box(p, V(78, 60), 12, 16, 4), 2.5f)).Add(p => Plus(p, V(78, 60), 8, 3))
            .Add(p => Plus(p, V(C, 18), 12, 5))),
        PassiveType.kDecreaseCost => One(S().Add(p => Drop(p, V(38, 56), 26)).Add(p => Arrow(p, V(78, 12), V(78, 84), 6, 20))),
        PassiveType.kSpawnForesight => One(S().Add(p => MathF.Max(Sdf.Circle(p, V(C, 84), 58), Sdf.Circle(p, V(C, 12), 58)))
            .Cut(p => Outline(Sdf.Circle(p, V(C, C), 15), 3.5f))),
        // A coin hovering over a pit's rim.
        PassiveType.kFloatingGold => One(S().Add(p => Sdf.Circle(p, V(C, 34), 26)).Cut(p => Outline(Sdf.Circle(p, V(C, 34), 19), 2.5f))
            .Add(p => Outline(Sdf.Ellipse(p, V(C, 80), 40, 11), 4))),
        PassiveType.kVenomGold => One(S().Add(p => Drop(p, V(C, 52), 32)).Cut(p => Sdf.Circle(p, V(38, 62), 7))
            .Cut(p => Sdf.Circle(p, V(56, 44), 4.5f))),
        PassiveType.kThorns => One(S().Add(p => Star(p, V(C, C), 44, 26, 8, 0)).Cut(p => Sdf.Circle(p, V(C, C), 14))),
        PassiveType.kShield => One(Shield(V(C, 50), 38).Cut(p => Outline(ShieldDist(p, V(C, 50), 28), 3))),
        PassiveType.kConfusion => One(S().Add(p => Spiral(p, V(C, C), 40, 3.2f, 4.5f))),
        // A piece standing on a cancelled spawn.
        PassiveType.kBlocksCancelSpawns => One(S().Add(p => MathF.Max(Cancel(p, V(38, 38), 32, 6.5f), -Sdf.Box(p, V(66, 66), 27, 27, 10)))
            .Add(p => Sdf.Box(p, V(66, 66), 21, 21, 7))),
        PassiveType.kTeleHeal => One(S().Add(p => Heart(p, V(42, 56), 26))
            .Add(p => Star(p, V(78, 22), 16, 4, 4, 0)).Add(p => Star(p, V(18, 16), 10, 3, 4, 0))),
        _ => One(S().Add(p => Sdf.Circle(p, V(C, C), 30))),
    };

    // ---- composite glyphs ----

    private static SdfShape Sword() => S()
        .Add(p => Sdf.Triangle(p, V(80, 10), V(64, 18), V(72, 26)))
        .Add(p => Sdf.Capsule(p, V(70, 20), V(34, 56), 7))
        .Add(p => Sdf.Capsule(p, V(22, 46), V(46, 70), 5))
        .Add(p => Sdf.Capsule(p, V(32, 60), V(18, 74), 5))
        .Add(p => Sdf.Circle(p, V(14, 80), 7));

    /// <summary>
    /// The two glass triangles share the apex (48, 48) and are joined before the outline is taken,
    /// giving a single stroke 5 pixels wide. The smaller solid triangles inside them are the sand.
    /// </summary>
    private static SdfShape Hourglass() => S()
        .Add(p => Sdf.Box(p, V(C, 12), 30, 5, 2)).Add(p => Sdf.Box(p, V(C, 84), 30, 5, 2))
        .Add(p => Outline(MathF.Min(Sdf.Triangle(p, V(24, 18), V(72, 18), V(C, C)), Sdf.Triangle(p, V(24, 78), V(72, 78), V(C, C))), 2.5f))
        .Add(p => Sdf.Triangle(p, V(30, 78), V(66, 78), V(C, 58)))
        .Add(p => Sdf.Triangle(p, V(36, 30), V(60, 30), V(C, 44)));

    /// <summary>
    /// The two tooth gaps reach down to y 87 while the jaw ends at y 86, so they open through its
    /// lower edge instead of leaving a thin bridge there.
    /// </summary>
    private static SdfShape Skull() => S()
        .Add(p => Sdf.Circle(p, V(C, 42), 32))
        .Add(p => Sdf.Box(p, V(C, 72), 20, 14, 5))
        .Cut(p => Sdf.Circle(p, V(36, 44), 9)).Cut(p => Sdf.Circle(p, V(60, 44), 9))
        .Cut(p => Sdf.Triangle(p, V(C, 54), V(42, 64), V(54, 64)))
        .Cut(p => MathF.Min(Sdf.Box(p, V(40, 80), 2, 7), Sdf.Box(p, V(56, 80), 2, 7)));

    /// <summary>
    /// Draws three arms 120 degrees apart. All lengths scale with r, and the widest reach, at the
    /// blobs, is about 1.2 r from the centre: 36 pixels for r = 30, and about 26 for r = 22, which
    /// clears the inner edge of the surrounding ring at 38.5.
    /// </summary>
    private static SdfShape Whirl(float r) => S().Add(p =>
    {
        float d = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.Tau / 3;
            // The sine is subtracted because Sdf.Arc takes angles with y up; the centre and the
            // blob must use the same convention or the arms come apart.
            var c = V(C + MathF.Cos(a) * r * 0.45f, C - MathF.Sin(a) * r * 0.45f);
            d = MathF.Min(d, Sdf.Arc(p, c, r * 0.55f, a + 0.4f, a + 2.6f, r * 0.14f));
            // Thickens the beginning of the arc, at angle a + 0.4, into a round blob wider than
            // the stroke (0.22 r against 0.14 r).
            d = MathF.Min(d, Sdf.Circle(p, c + V(MathF.Cos(a + 0.4f), -MathF.Sin(a + 0.4f)) * r * 0.55f, r * 0.22f));
        }
        return d;
    });

    private static SdfShape Feather() => S().Add(p =>
    {
        // A long vane leaning right, its shaft cut through it, the quill running out below.
        var q = Rotate(p - V(52, 42), -0.7f);
        // The parts are laid out upright in the frame of q. Rotating the sample by -0.7 turns the
        // drawn feather by +0.7, clockwise on screen, and a rotation leaves distances unchanged,
        // so the widths stay in pixels.
        float vane = Sdf.Ellipse(q, Vector2.Zero, 16, 38);
        float shaft = Sdf.Capsule(q, V(0, -30), V(0, 34), 1.8f);
        float notch = Sdf.Capsule(q, V(16, 4), V(4, 14), 2.2f);
        // The order matters: shaft and notch are carved from the vane first and the quill is
        // joined afterwards, so the shaft's cut, which runs on to y 34, does not split the quill
        // starting at y 30.
        return MathF.Min(MathF.Max(MathF.Max(vane, -shaft), -notch), Sdf.Capsule(q, V(0, 30), V(0, 54), 3.5f));
    });

    /// <summary>
    /// Returns the shape so that callers can chain more onto it, while ShieldDist gives the bare
    /// distance that kShield needs for its inset outline.
    /// </summary>
    private static SdfShape Shield(Vector2 c, float s) => S().Add(p => ShieldDist(p, c, s));

    private static float ShieldDist(Vector2 p, Vector2 c, float s)
    {
        // A flat top with rounded corners over a pointed arch.
        float top = Sdf.Box(p, c - V(0, s * 0.5f), s, s * 0.45f, s * 0.2f);
        // The overlap of two large circles forms the point. Each reaches 1.9 s - 0.9 s = s past
        // the middle, so the arch is as wide as the box above, and they meet about 1.27 s below c:
        // for s = 28 and c.Y = 46, near y 82.
        float arch = MathF.Max(Sdf.Circle(p, c + V(-s * 0.9f, -s * 0.4f), s * 1.9f), Sdf.Circle(p, c + V(s * 0.9f, -s * 0.4f), s * 1.9f));
        // The circles also overlap far above the shield, so the second term keeps only what lies
        // below c.Y - 0.6 s. That line falls inside the top box, which hides the seam.
        return MathF.Min(top, MathF.Max(arch, c.Y - s * 0.6f - p.Y));
    }

    // ---- primitives ----

    private static float Outline(float d, float halfWidth) => MathF.Abs(d) - halfWidth;

    /// <summary>
    /// The union of equal discs; with no centres it stays at the largest float, which counts as
    /// outside everywhere.
    /// </summary>
    private static float MinOf(Vector2 p, float r, params Vector2[] cs)
    {
        float d = float.MaxValue;
        foreach (var c in cs) d = MathF.Min(d, Sdf.Circle(p, c, r));
        return d;
    }

    /// <summary>
    /// A positive angle turns clockwise on screen because y points down. Applied to a sample point,
    /// it turns the drawn shape the opposite way.
    /// </summary>
    private static Vector2 Rotate(Vector2 v, float a) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));

    /// <summary>An arrow from a to its tip b: a shaft of half-width w and a triangular head of length head.</summary>
    private static float Arrow(Vector2 p, Vector2 a, Vector2 b, float w, float head)
    {
        // The two ends must differ, since normalising a zero vector yields NaN and that would
        // spread to the distance.
        var dir = Vector2.Normalize(b - a);
        // The shaft stops 0.8 of the head length before the tip so that its round end stays hidden
        // in the head. With the tip at x 84, head 26 and w 9, its axis ends at 63.2 and its cap at
        // 72.2, while the head begins at 58.
        return MathF.Min(Sdf.Capsule(p, a, b - dir * head * 0.8f, w), Head(p, b, dir, head));
    }

    /// <summary>An arrowhead with its tip at <paramref name="tip"/>, pointing along <paramref name="dir"/>.</summary>
    private static float Head(Vector2 p, Vector2 tip, Vector2 dir, float len)
    {
        // Callers may pass any non-zero direction; the length must be 1 before len can be used as
        // a distance in pixels.
        dir = Vector2.Normalize(dir);
        var n = V(-dir.Y, dir.X);
        var back = tip - dir * len;
        // The base is 1.6 times the length across. The order of the corners does not matter, as
        // the triangle's inside test accepts either winding.
        return Sdf.Triangle(p, tip, back + n * len * 0.8f, back - n * len * 0.8f);
    }

    /// <summary>An arrowhead at angle <paramref name="a"/> of an arc (y up angles), pointing along its turning sense.</summary>
    private static float ArcHead(Vector2 p, Vector2 c, float radius, float a, float sense)
    {
        var at = c + V(MathF.Cos(a), -MathF.Sin(a)) * radius;
        // This is the derivative of the point on the arc with respect to a, so a sense of 1
        // follows growing angles, counter-clockwise on screen, and -1 points the head back.
        var tangent = V(-MathF.Sin(a), -MathF.Cos(a)) * sense;
        // The tip lies 12 pixels beyond the arc's end and the head is 20 long, so its base sits 8
        // pixels behind that end and covers the rounded stroke.
        return Head(p, at + tangent * 12, tangent, 20);
    }

    /// <summary>
    /// Here half is the arm's length from the centre and w is half its thickness, so a plus of 14
    /// and 5 is 28 pixels across with bars 10 thick.
    /// </summary>
    private static float Plus(Vector2 p, Vector2 c, float half, float w) =>
        MathF.Min(Sdf.Box(p, c, half, w, w * 0.4f), Sdf.Box(p, c, w, half, w * 0.4f));

    private static float Heart(Vector2 p, Vector2 c, float s)
    {
        // Each lobe's radius of 0.55 s exceeds its 0.48 s offset, so the two overlap at the middle
        // and leave a notch only at the top. The heart spans from 0.85 s above c to 0.95 s below
        // it, for s = 30 at y 50 from 24.5 to 78.5.
        float lobes = MathF.Min(Sdf.Circle(p, c + V(-s * 0.48f, -s * 0.3f), s * 0.55f), Sdf.Circle(p, c + V(s * 0.48f, -s * 0.3f), s * 0.55f));
        float point = Sdf.Triangle(p, c + V(-s * 0.98f, -s * 0.12f), c + V(s * 0.98f, -s * 0.12f), c + V(0, s * 0.95f));
        return MathF.Min(lobes, point);
    }

    private static float Drop(Vector2 p, Vector2 c, float r)
    {
        float body = Sdf.Circle(p, c + V(0, r * 0.35f), r * 0.75f);
        // At the height of the triangle's base the circle is about 0.723 r wide to each side, and
        // the base corners at 0.72 r fall just within that, so the sides run into the body without
        // a visible step.
        float tip = Sdf.Triangle(p, c + V(0, -r * 1.15f), c + V(-r * 0.72f, r * 0.15f), c + V(r * 0.72f, r * 0.15f));
        return MathF.Min(body, tip);
    }

    private static float Cancel(Vector2 p, Vector2 c, float r, float w)
    {
        // The ring's centre line is drawn at r - w so that its outer edge lands on r: a radius of
        // 36 with w = 7 covers 22 to 36. The slash ends at 0.99 of the centre line, which buries
        // its caps in the ring.
        float ring = Outline(Sdf.Circle(p, c, r - w), w);
        float slash = Sdf.Capsule(p, c + V(-0.7f, -0.7f) * (r - w), c + V(0.7f, 0.7f) * (r - w), w);
        return MathF.Min(ring, slash);
    }

    /// <summary>A star of n points between radius rIn and rOut, the first point at angle a0 (y down).</summary>
    private static float Star(Vector2 p, Vector2 c, float rOut, float rIn, int n, float a0)
    {
        var pts = new Vector2[n * 2];
        for (int i = 0; i < n * 2; i++)
        {
            // Outer and inner corners alternate, so the step is half a point: n = 5 gives ten
            // corners 36 degrees apart, the even ones on rOut.
            float a = a0 + i * MathF.PI / n;
            pts[i] = c + V(MathF.Cos(a), MathF.Sin(a)) * (i % 2 == 0 ? rOut : rIn);
        }
        return Polygon(p, pts);
    }

    /// <summary>
    /// The size of the result is the distance to the nearest edge and the sign comes from an
    /// even-odd crossing count, so concave outlines such as stars work and the winding does not
    /// matter.
    /// </summary>
    private static float Polygon(Vector2 p, Vector2[] pts)
    {
        float d = float.MaxValue;
        bool inside = false;
        // Beginning with j on the last corner includes the closing edge, so callers must not
        // repeat the first point.
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            d = MathF.Min(d, Sdf.Capsule(p, pts[j], pts[i], 0));
            // Comparing strictly on one side counts a corner level with p once rather than twice.
            // It also skips horizontal edges before the division, whose divisor would be zero for
            // them.
            if ((pts[i].Y > p.Y) != (pts[j].Y > p.Y) &&
                p.X < (pts[j].X - pts[i].X) * (p.Y - pts[i].Y) / (pts[j].Y - pts[i].Y) + pts[i].X)
                inside = !inside;
        }
        return inside ? -d : d;
    }

    /// <summary>
    /// Unlike Polygon this stays open and has no inside; w is half the stroke's width, and fewer
    /// than two points draw nothing.
    /// </summary>
    private static float Polyline(Vector2 p, float w, params Vector2[] pts)
    {
        float d = float.MaxValue;
        for (int i = 1; i < pts.Length; i++) d = MathF.Min(d, Sdf.Capsule(p, pts[i - 1], pts[i], w));
        return d;
    }

    private static float Spiral(Vector2 p, Vector2 c, float rMax, float turns, float w)
    {
        float d = float.MaxValue;
        // Uses 24 straight pieces per turn, rounded down, so 3.2 turns give 76.
        int n = (int)(turns * 24);
        var prev = c;
        for (int i = 1; i <= n; i++)
        {
            float t = i / (float)n;
            float a = t * turns * MathF.Tau;
            // The radius grows evenly with the angle, which spaces the windings rMax / turns
            // apart. For 40 and 3.2 that is 12.5 pixels, so a stroke of half-width 4.5 leaves a
            // gap of 3.5; a larger w or more turns would close it.
            var cur = c + V(MathF.Cos(a), MathF.Sin(a)) * (rMax * t);
            d = MathF.Min(d, Sdf.Capsule(p, prev, cur, w));
            prev = cur;
        }
        return d;
    }
}
