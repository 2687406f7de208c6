/*
 * Builds each face as a signed-distance shape from a handful of circles, capsules, arcs and boxes,
 * then rasterises it to a white sprite once and keeps it. A request goes through Get, which on a
 * miss has Build pick the kind's own eyes and mouth, let the expression override them, and add
 * brows and extras to one SdfShape. The shapes are lambdas that run later, when FillShape samples
 * the distance per pixel, so whatever they capture must still hold its value then. The pickup
 * re-roll frames take a separate path with their own layout and cache. Both caches are static and
 * may be filled from several threads, with one instance kept per slot.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>Whose face: each kind of piece has its own features, so kinds differ by shape, not only by colour.</summary>
public enum FaceKind { kPlayer, kBasic, kStationary, kGhost, kFloaty, kBull, kBoss, kGremlin, kPickup, kPickupOpen }

/// <summary>
/// Faces painted in code, white on transparent (the face layer tints them), one sprite per
/// <see cref="FaceType"/> for every <see cref="FaceKind"/>. Each kind keeps its eyes, mouth and
/// extras (brows, horns' nose ring, crown, ears, wings) through every expression; the expression
/// changes only the eyes and the mouth, so a hurt bull still reads as the bull.
/// </summary>
public static class FaceArt
{
    /// <summary>
    /// Serves as both canvas size and layout grid. The builders place features with literal
    /// coordinates around the centre (48, 48), so changing this alone would move the canvas centre
    /// and leave the features behind.
    /// </summary>
    public const int kSize = 96;
    private const float kFeatureScale = 1.15f;
    private const float kBolden = 1.2f;
    private static readonly Dictionary<(FaceKind, FaceType), Sprite> Cache = new();

    /// <summary>The eight face sprites of a kind, indexed by <see cref="FaceType"/>.</summary>
    public static Sprite[] FacesFor(FaceKind kind)
    {
        // The array is new on each call, but the sprites in it are the shared cached ones.
        var arr = new Sprite[(int)FaceType.kNum];
        for (int i = 0; i < arr.Length; i++) arr[i] = Get(kind, (FaceType)i);
        return arr;
    }

    public static Sprite Get(FaceKind kind, FaceType type)
    {
        // A hit returns from inside the lock; a miss leaves it before painting, so two threads can
        // paint the same face at once. The second lock settles on one instance, and the loser
        // returns that one rather than its own.
        lock (Cache) if (Cache.TryGetValue((kind, type), out var s)) return s;
        var shape = Build(kind, type);
        var pm = new Pixmap(kSize, kSize);
        // Features are laid out on a 96 grid, then drawn 15 % larger and a pixel bolder, so they
        // still read when a piece is small on a phone.
        var c = new Vector2(kSize / 2f, kSize / 2f);
        // Each pixel is mapped back to the layout grid by shrinking its offset from the centre,
        // which enlarges the drawing: an eye laid out at x = 64 lands at 48 + 16 × 1.15 = 66.4.
        // Multiplying the distance by the same factor turns it back into canvas pixels, so
        // subtracting kBolden pushes the outline out by 1.2 real pixels. Grid coordinates below
        // about 6.3 or above about 89.7 map outside the canvas.
        pm.FillShape((x, y) => shape.Distance(c + (new Vector2(x, y) - c) / kFeatureScale) * kFeatureScale - kBolden, (_, _) => Colorf.White);
        var drawn = new Sprite($"face-{kind}-{type}", pm);
        // Drawn outside the lock (art is drawn ahead on other threads); the first one kept wins.
        lock (Cache) return Cache.TryAdd((kind, type), drawn) ? drawn : Cache[(kind, type)];
    }

    /// <summary>The re-roll flicker of pickups: their eyes roll round in four frames.</summary>
    private static readonly Sprite[]?[] RollCache = new Sprite[2][];

    /// <summary>
    /// Returns the cached array itself, so a caller that wrote to it would change the frames for
    /// everyone.
    /// </summary>
    public static Sprite[] RandomizeFrames(bool open)
    {
        int i = open ? 1 : 0;
        if (Volatile.Read(ref RollCache[i]) is { } kept) return kept;
        // The frames are drawn before the exchange, so racing threads may both draw, but the slot
        // is set just once, while it is still null. Reading the slot again afterwards gives each
        // caller the winning array.
        Interlocked.CompareExchange(ref RollCache[i], DrawRandomizeFrames(open), null);
        return RollCache[i]!;
    }

    private static Sprite[] DrawRandomizeFrames(bool open)
    {
        var kind = open ? FaceKind.kPickupOpen : FaceKind.kPickup;
        var frames = new Sprite[4];
        for (int i = 0; i < 4; i++)
        {
            string key = $"face-{kind}-roll{i}";
            float a = i * MathF.PI / 2f;
            // The angle steps by a quarter turn and y grows downward, so the pupils look right,
            // down, left, then up. An offset of 4 plus the pupil's radius of 5.5 is 9.5, just
            // inside the eye's radius of 10, so a thin rim stays closed on the side it looks
            // toward.
            var look = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 4f;
            var shape = new SdfShape();
            foreach (var ex in new[] { 34f, 62f })
            {
                var c = new Vector2(ex, 40);
                shape.Add(p => Sdf.Circle(p, c, 10)).Cut(p => Sdf.Circle(p, c + look, 5.5f));
            }
            shape.Add(p => Sdf.Circle(p, new Vector2(48, 66), 5));
            var pm = new Pixmap(kSize, kSize);
            // Sampled straight on the grid, without the enlarging and bolding that Get applies.
            pm.FillShape((x, y) => shape.Distance(new Vector2(x, y)), (_, _) => Colorf.White);
            frames[i] = new Sprite(key, pm);
        }
        return frames;
    }

    private enum Eyes { Round, Oval, Square, Ring, Lidded, Slant, Triple, Huge, Dot, Star }
    private enum Mouth { Smile, Frown, Flat, Oh, Wavy, Grin, Teeth, Small }

    /// <summary>
    /// The calm look of a kind, before any expression. The last arm serves kPickup, and would also
    /// catch a kind added without an arm of its own.
    /// </summary>
    private static (Eyes, Mouth) BaseOf(FaceKind k) => k switch
    {
        FaceKind.kPlayer => (Eyes.Round, Mouth.Smile),
        FaceKind.kBasic => (Eyes.Oval, Mouth.Frown),
        FaceKind.kStationary => (Eyes.Square, Mouth.Flat),
        FaceKind.kGhost => (Eyes.Ring, Mouth.Wavy),
        FaceKind.kFloaty => (Eyes.Lidded, Mouth.Small),
        FaceKind.kBull => (Eyes.Slant, Mouth.Flat),
        FaceKind.kBoss => (Eyes.Triple, Mouth.Teeth),
        FaceKind.kGremlin => (Eyes.Huge, Mouth.Grin),
        FaceKind.kPickupOpen => (Eyes.Star, Mouth.Smile),
        _ => (Eyes.Dot, Mouth.Small),
    };

    private static SdfShape Build(FaceKind kind, FaceType type)
    {
        var s = new SdfShape();
        var (eyes, mouth) = BaseOf(kind);
        const float ey = 40f;
        // Three eyes sit closer together than two, and the middle one is raised by 6 below. Other
        // code relies on these positions: the ghost's drips, for instance, are placed at the same
        // 32 and 64.
        float[] eyeX = eyes == Eyes.Triple ? [28f, 48f, 68f] : [32f, 64f];
        // Defined by exclusion, so a new kind counts as an enemy unless it is listed here.
        bool enemy = kind is not (FaceKind.kPlayer or FaceKind.kPickup or FaceKind.kPickupOpen);

        // Eyes by expression; the kind's own eyes for the calm ones.
        foreach (var x in eyeX)
        {
            var c = new Vector2(x, eyes == Eyes.Triple && x == 48f ? ey - 6 : ey);
            // An expression with its own case replaces the eye's shape but keeps the number and
            // place of the eyes. The rest, such as kNormal and kAttacking, fall to the kind's own
            // eyes.
            switch (type)
            {
                case FaceType.kBlinking:
                    s.Add(p => Sdf.Capsule(p, c + new Vector2(-8, 0), c + new Vector2(8, 0), 3));
                    break;
                case FaceType.kSpawning: // drowsy dots: just waking up
                    s.Add(p => Sdf.Circle(p, c + new Vector2(0, 2), 3.2f));
                    break;
                case FaceType.kSquashing: // screwed shut: > <
                {
                    // Mirrors the strokes so the points face the nose: the left eye at 32 runs
                    // from x = 25 to a point at 37. The middle of three eyes, at exactly 48, takes
                    // the right-hand form.
                    float side = x < 48 ? 1 : -1;
                    s.Add(p => Sdf.Capsule(p, c + new Vector2(-7 * side, -6), c + new Vector2(5 * side, 0), 3));
                    s.Add(p => Sdf.Capsule(p, c + new Vector2(-7 * side, 6), c + new Vector2(5 * side, 0), 3));
                    break;
                }
                case FaceType.kHurt: // crossed out
                    s.Add(p => Sdf.Capsule(p, c + new Vector2(-7, -7), c + new Vector2(7, 7), 3));
                    s.Add(p => Sdf.Capsule(p, c + new Vector2(-7, 7), c + new Vector2(7, -7), 3));
                    break;
                case FaceType.kMerged: // happy arcs: ^ ^
                    s.Add(p => Sdf.Arc(p, c + new Vector2(0, 4), 9, MathF.PI * 0.15f, MathF.PI * 0.85f, 3));
                    break;
                case FaceType.kMerging: // wide, eager
                    s.Add(p => Sdf.Circle(p, c, 11)).Cut(p => Sdf.Circle(p, c + new Vector2(3, -3), 3.5f));
                    break;
                default:
                    AddEye(s, eyes, c, x < 48);
                    break;
            }
        }
        // Brows: enemies frown while attacking; basic enemies and the boss always do a little.
        bool angry = type == FaceType.kAttacking || (enemy && kind is FaceKind.kBasic or FaceKind.kBoss && type == FaceType.kNormal);
        if (angry && eyes == Eyes.Triple && type == FaceType.kAttacking)
        {
            // One V-shaped brow over the three eyes.
            s.Add(p => Sdf.Capsule(p, new Vector2(16, 24), new Vector2(48, 31), 3));
            s.Add(p => Sdf.Capsule(p, new Vector2(80, 24), new Vector2(48, 31), 3));
        }
        else if (angry && eyes != Eyes.Triple)
        {
            // The inner ends are lower (29 against 22), which is what makes the pair a frown. The
            // two mirror each other about x = 48.
            s.Add(p => Sdf.Capsule(p, new Vector2(22, 22), new Vector2(40, 29), 3));
            s.Add(p => Sdf.Capsule(p, new Vector2(74, 22), new Vector2(56, 29), 3));
        }

        // Mouth by expression.
        var m = new Vector2(48, 68);
        // Expressions without an arm, such as kNormal and kBlinking, keep the kind's own mouth.
        var mt = type switch
        {
            FaceType.kSquashing => Mouth.Wavy,
            FaceType.kHurt => Mouth.Oh,
            FaceType.kMerging => Mouth.Oh,
            FaceType.kMerged => Mouth.Grin,
            FaceType.kAttacking => enemy ? Mouth.Teeth : Mouth.Grin,
            FaceType.kSpawning => Mouth.Small,
            _ => mouth,
        };
        // Hurt and merging both use Oh; the last argument tells them apart by making the hurt
        // mouth flatter and 2 lower.
        AddMouth(s, mt, m, type == FaceType.kHurt);

        // Takes the kind but not the expression, so the extras are identical on all of a kind's
        // faces.
        AddExtras(s, kind);
        return s;
    }

    private static void AddEye(SdfShape s, Eyes eyes, Vector2 c, bool left)
    {
        switch (eyes)
        {
            case Eyes.Round:
                s.Add(p => Sdf.Circle(p, c, 9)).Cut(p => Sdf.Circle(p, c + new Vector2(3, -3), 3f));
                break;
            case Eyes.Oval:
                s.Add(p => Sdf.Ellipse(p, c + new Vector2(0, 2), 6, 9));
                break;
            case Eyes.Square:
                s.Add(p => Sdf.Box(p, c, 8, 7, 2));
                break;
            case Eyes.Ring:
                s.Add(p => Sdf.Ellipse(p, c, 9, 11)).Cut(p => Sdf.Ellipse(p, c, 4.5f, 6.5f));
                break;
            case Eyes.Lidded: // half-closed, sleepy drifting
                // The maximum of two distances is their overlap: here the circle and everything
                // below y = c.Y − 1. The capsule that follows lies along that cut as the eyelid.
                s.Add(p => MathF.Max(Sdf.Circle(p, c, 9), c.Y - 1 - p.Y));
                s.Add(p => Sdf.Capsule(p, c + new Vector2(-10, -1), c + new Vector2(10, -1), 2.5f));
                break;
            case Eyes.Slant:
            {
                // Flips the slant so both eyes drop toward the nose: the left one runs from (24,
                // 36) to (39, 43).
                float d = left ? 1 : -1;
                s.Add(p => Sdf.Capsule(p, c + new Vector2(-8 * d, -4), c + new Vector2(7 * d, 3), 4.5f));
                break;
            }
            case Eyes.Triple:
                s.Add(p => Sdf.Circle(p, c, 7.5f)).Cut(p => Sdf.Circle(p, c + new Vector2(0, 1), 2.5f));
                break;
            case Eyes.Huge:
                // Both pupils are shifted 4 toward the nose, giving a cross-eyed stare.
                s.Add(p => Sdf.Circle(p, c, 13)).Cut(p => Sdf.Circle(p, c + new Vector2(left ? 4 : -4, 2), 6f));
                break;
            case Eyes.Star:
                s.Add(p => Sdf.Triangle(p, c + new Vector2(0, -10), c + new Vector2(-9, 6), c + new Vector2(9, 6)));
                s.Add(p => Sdf.Triangle(p, c + new Vector2(0, 10), c + new Vector2(-9, -5), c + new Vector2(9, -5)));
                break;
            default:
                s.Add(p => Sdf.Circle(p, c, 6.5f));
                break;
        }
    }

    private static void AddMouth(SdfShape s, Mouth mouth, Vector2 m, bool sad)
    {
        switch (mouth)
        {
            case Mouth.Smile:
                // Arc angles between π and 2π trace the lower half of the circle, so this curve
                // dips to y = 73 in the middle. The frown uses the upper half of a circle centred
                // below the mouth.
                s.Add(p => Sdf.Arc(p, m + new Vector2(0, -8), 13, MathF.PI * 1.15f, MathF.PI * 1.85f, 3.2f));
                break;
            case Mouth.Frown:
                s.Add(p => Sdf.Arc(p, m + new Vector2(0, 10), 12, MathF.PI * 0.2f, MathF.PI * 0.8f, 3.2f));
                break;
            case Mouth.Flat:
                s.Add(p => Sdf.Capsule(p, m + new Vector2(-11, 0), m + new Vector2(11, 0), 3.2f));
                break;
            case Mouth.Oh:
                s.Add(p => Sdf.Ellipse(p, m + new Vector2(0, sad ? 2 : 0), 7, sad ? 6 : 9)).Cut(p => Sdf.Ellipse(p, m + new Vector2(0, sad ? 2 : 0), 3.5f, sad ? 2.5f : 5));
                break;
            case Mouth.Wavy:
                s.Add(p => Sdf.Capsule(p, m + new Vector2(-14, 0), m + new Vector2(-7, -4), 2.8f));
                s.Add(p => Sdf.Capsule(p, m + new Vector2(-7, -4), m + new Vector2(0, 0), 2.8f));
                s.Add(p => Sdf.Capsule(p, m + new Vector2(0, 0), m + new Vector2(7, -4), 2.8f));
                s.Add(p => Sdf.Capsule(p, m + new Vector2(7, -4), m + new Vector2(14, 0), 2.8f));
                break;
            case Mouth.Grin: // a wide open half-moon
                // The same overlap as the lidded eye: the ellipse is cut flat at y = 65 and its
                // lower half reaches 77.
                s.Add(p => MathF.Max(Sdf.Ellipse(p, m + new Vector2(0, -3), 15, 12), m.Y - 3 - p.Y));
                break;
            case Mouth.Teeth: // a bar with tooth gaps
                s.Add(p => Sdf.Box(p, m, 15, 6, 2));
                for (int i = -1; i <= 1; i++)
                {
                    // A fresh variable per pass for the lambda to capture. Capturing i directly
                    // would make all three cuts read its final value of 2 when the shape is
                    // sampled. The gaps fall at −7.5, 0 and 7.5, leaving four teeth.
                    float x = i * 7.5f;
                    // Half-height 7 exceeds the bar's 6, so each gap goes right through.
                    s.Cut(p => Sdf.Box(p, m + new Vector2(x, 0), 1.2f, 7, 0));
                }
                break;
            default:
                s.Add(p => Sdf.Capsule(p, m + new Vector2(-5, 0), m + new Vector2(5, 0), 3f));
                break;
        }
    }

    private static void AddExtras(SdfShape s, FaceKind kind)
    {
        // Kinds without a case, the player and the basic enemy, get no extras.
        switch (kind)
        {
            case FaceKind.kStationary: // bolts at the temples: a heavy block that stays put
                s.Add(p => Sdf.Circle(p, new Vector2(10, 54), 4.5f)).Add(p => Sdf.Circle(p, new Vector2(86, 54), 4.5f));
                break;
            case FaceKind.kGhost: // a drip under each eye
                s.Add(p => Sdf.Capsule(p, new Vector2(32, 54), new Vector2(32, 58), 2.2f));
                s.Add(p => Sdf.Capsule(p, new Vector2(64, 54), new Vector2(64, 58), 2.2f));
                break;
            case FaceKind.kFloaty: // little wings at the sides
                s.Add(p => Sdf.Ellipse(p, new Vector2(9, 50), 7, 13)).Add(p => Sdf.Ellipse(p, new Vector2(87, 50), 7, 13));
                break;
            case FaceKind.kBull: // nostrils and a nose ring
                s.Add(p => Sdf.Circle(p, new Vector2(41, 56), 3)).Add(p => Sdf.Circle(p, new Vector2(55, 56), 3));
                s.Add(p => Sdf.Arc(p, new Vector2(48, 78), 8, MathF.PI * 1.0f, MathF.PI * 2.0f, 2.4f));
                break;
            case FaceKind.kBoss: // a three-pointed crown
                // The band spans y = 14 to 22 and the points start at y = 16, so they overlap it
                // and join into one crown.
                s.Add(p => Sdf.Box(p, new Vector2(48, 18), 22, 4, 1));
                s.Add(p => Sdf.Triangle(p, new Vector2(26, 16), new Vector2(34, 16), new Vector2(28, 2)));
                s.Add(p => Sdf.Triangle(p, new Vector2(43, 16), new Vector2(53, 16), new Vector2(48, 0)));
                s.Add(p => Sdf.Triangle(p, new Vector2(62, 16), new Vector2(70, 16), new Vector2(68, 2)));
                break;
            case FaceKind.kGremlin: // pointed ears
                s.Add(p => Sdf.Triangle(p, new Vector2(2, 14), new Vector2(12, 40), new Vector2(22, 26)));
                s.Add(p => Sdf.Triangle(p, new Vector2(94, 14), new Vector2(84, 40), new Vector2(74, 26)));
                break;
            case FaceKind.kPickup:
            case FaceKind.kPickupOpen: // rosy cheeks
                s.Add(p => Sdf.Ellipse(p, new Vector2(20, 58), 6, 3.5f)).Add(p => Sdf.Ellipse(p, new Vector2(76, 58), 6, 3.5f));
                break;
        }
    }
}
