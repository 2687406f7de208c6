using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// Sprites of the board itself, painted white for tinting: special floors (pit hole, sticky goo,
/// portal swirl), their rims, walls and the board slab. Each special floor has its own texture
/// (a deep gradient, a spotted goo, a spiral), so the kinds are told apart without colour.
/// </summary>
public static class BoardArt
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    // The cells' and walls' sprites once found, asked for by every space and wall a new map shows:
    // the cache answers the same (it keeps the first drawn), after a lock and a lookup by name.
    private static Sprite? _pitFloor, _stickyFloor, _portalFloor, _innerWalls, _portalRim, _wallH, _wallV;

    private static Sprite Make(string key, int w, int h, Func<Pixmap, Pixmap> paint)
    {
        lock (Cache) if (Cache.TryGetValue(key, out var s)) return s;
        var drawn = new Sprite(key, paint(new Pixmap(w, h)));
        // Drawn outside the lock (art is drawn ahead on other threads); the first one kept wins.
        lock (Cache) return Cache.TryAdd(key, drawn) ? drawn : Cache[key];
    }

    /// <summary>A pit: dark at its far (upper) edge, lighter toward the viewer, like looking down a hole.</summary>
    public static Sprite PitFloor => _pitFloor ??= Make("floor-pit", 112, 128, pm =>
    {
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(56, 64), 55, 63, 18), (x, y) =>
        {
            float v = 0.55f + 0.45f * (y / 128f);
            return new Colorf(v, v, v);
        });
        return pm;
    });

    /// <summary>Sticky goo: a soft-edged patch with darker bubbles.</summary>
    public static Sprite StickyFloor => _stickyFloor ??= Make("floor-sticky", 112, 128, pm =>
    {
        var outline = new SdfShape()
            .Add(p => Sdf.Box(p, new Vector2(56, 66), 52, 58, 26))
            .Add(p => Sdf.Circle(p, new Vector2(24, 12), 12))
            .Add(p => Sdf.Circle(p, new Vector2(84, 14), 10));
        Vector2[] bubbles = [new(30, 44), new(76, 38), new(54, 76), new(26, 96), new(86, 96), new(60, 28)];
        float[] radii = [8, 6, 10, 6, 7, 4];
        pm.FillShape((x, y) => outline.Distance(new Vector2(x, y)), (x, y) =>
        {
            var p = new Vector2(x, y);
            for (int i = 0; i < bubbles.Length; i++)
            {
                float d = Vector2.Distance(p, bubbles[i]);
                if (d < radii[i]) return d < radii[i] * 0.45f && d > radii[i] * 0.15f ? new Colorf(1, 1, 1) : new Colorf(0.7f, 0.7f, 0.7f);
            }
            return new Colorf(0.92f, 0.92f, 0.92f);
        });
        return pm;
    });

    /// <summary>A portal: a rounded well with a two-armed spiral of lighter bands.</summary>
    public static Sprite PortalFloor => _portalFloor ??= Make("floor-portal", 112, 128, pm =>
    {
        var c = new Vector2(56, 64);
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), c, 55, 63, 18), (x, y) =>
        {
            var d = new Vector2(x, y) - c;
            float r = d.Length() / 60f;
            float a = MathF.Atan2(d.Y, d.X);
            float band = 0.5f + 0.5f * MathF.Sin(2f * a + r * 9f);
            // Strong light and dark arms: the swirl reads in grey as well as in colour.
            float v = 0.42f + 0.58f * band * MathF.Min(1f, r * 1.8f);
            return new Colorf(v, v, v);
        });
        return pm;
    });

    /// <summary>The rim of a special space: the far wall of the hole, seen above its floor.</summary>
    public static Sprite InnerWalls => _innerWalls ??= Make("floor-rim", 112, 128, pm =>
    {
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(56, 64), 55, 63, 18), (x, y) =>
        {
            float v = 0.8f + 0.2f * (1 - y / 128f);
            return new Colorf(v, v, v);
        });
        return pm;
    });

    /// <summary>
    /// A portal's rim: the plain rim ringed with bright studs, so a portal under a floating piece is
    /// still known by the dotted edge that shows around the piece.
    /// </summary>
    public static Sprite PortalRim => _portalRim ??= Make("floor-rim-portal", 112, 128, pm =>
    {
        var c = new Vector2(56, 64);
        // Studs on a rounded ring 5 px inside the edge, evenly spaced along it.
        var studs = new List<Vector2>();
        const int n = 22;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n * MathF.Tau;
            var d = new Vector2(MathF.Cos(t), MathF.Sin(t));
            // Push the circle out to the rounded box: a squircle-like ring that hugs the rim.
            float k = 1f / MathF.Pow(MathF.Pow(MathF.Abs(d.X) / 50f, 4) + MathF.Pow(MathF.Abs(d.Y) / 58f, 4), 0.25f);
            studs.Add(c + d * k);
        }
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), c, 55, 63, 18), (x, y) =>
        {
            var p = new Vector2(x, y);
            foreach (var st in studs)
                if (Vector2.DistanceSquared(p, st) < 16f) return Colorf.White;
            float v = 0.72f + 0.2f * (1 - y / 128f);
            return new Colorf(v, v, v);
        });
        return pm;
    });

    /// <summary>A wall's side or top: a bar with rounded ends (drawn stretched to the wall's size).</summary>
    public static Sprite WallBar(bool horizontal) => horizontal
        ? (_wallH ??= Make("wall-h", 150, 12, pm => { pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(75, 6), 75, 6, 5.5f), (_, _) => Colorf.White); return pm; }))
        : (_wallV ??= Make("wall-v", 12, 170, pm => { pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(6, 85), 6, 85, 5.5f), (_, _) => Colorf.White); return pm; }));

    /// <summary>The board slab under the cells: a rounded rectangle.</summary>
    public static Sprite Slab => Make("board-slab", 200, 220, pm =>
    {
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(100, 110), 99, 109, 10), (_, _) => Colorf.White);
        return pm;
    });

    /// <summary>A soft glow: a radial fade used for piece glows and pulses.</summary>
    public static Sprite Glow => Make("glow", 64, 64, pm =>
    {
        pm.FillShape((x, y) => Sdf.Box(new Vector2(x, y), new Vector2(32, 32), 32, 32, 16), (x, y) =>
        {
            float d = MathF.Max(MathF.Abs(x - 32), MathF.Abs(y - 32)) / 32f;
            return Colorf.White.WithAlpha(Math.Clamp(1f - d * d, 0f, 1f));
        });
        return pm;
    });
}
