using System.Numerics;

namespace Quillory;

/// <summary>
/// Signed-distance shapes for painting sprites in code (negative inside, in pixels). Shapes combine
/// by union and subtraction into one outline that <see cref="Engine.Drawing.Pixmap.FillShape"/> fills
/// with one pixel of anti-aliasing.
/// </summary>
public static class Sdf
{
    public static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    public static float Ellipse(Vector2 p, Vector2 c, float rx, float ry)
    {
        // A close approximation that is exact on the axes, good enough for small features.
        var q = (p - c) / new Vector2(rx, ry);
        float k = q.Length();
        return (k - 1f) * MathF.Min(rx, ry);
    }

    /// <summary>A segment from a to b with round ends of radius r.</summary>
    public static float Capsule(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        var pa = p - a;
        var ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(Vector2.Dot(ba, ba), 1e-6f), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>An axis-aligned box of half-size (hx, hy) with corner radius r.</summary>
    public static float Box(Vector2 p, Vector2 c, float hx, float hy, float r = 0)
    {
        var q = Vector2.Abs(p - c) - new Vector2(hx - r, hy - r);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0) - r;
    }

    /// <summary>A circular arc stroke: centre c, radius R, from angle a0 to a1 (radians, counter-clockwise, y up), thickness r.</summary>
    public static float Arc(Vector2 p, Vector2 c, float radius, float a0, float a1, float r)
    {
        // Sample the arc as a polyline of capsules: exact enough for sprite art.
        float best = float.MaxValue;
        const int n = 16;
        var prev = c + new Vector2(MathF.Cos(a0), -MathF.Sin(a0)) * radius;
        for (int i = 1; i <= n; i++)
        {
            float a = a0 + (a1 - a0) * i / n;
            var cur = c + new Vector2(MathF.Cos(a), -MathF.Sin(a)) * radius;
            best = MathF.Min(best, Capsule(p, prev, cur, r));
            prev = cur;
        }
        return best;
    }

    /// <summary>A filled triangle.</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d = MathF.Min(MathF.Min(SegDist(p, a, b), SegDist(p, b, c)), SegDist(p, c, a));
        bool inside = Side(p, a, b) >= 0 == Side(p, b, c) >= 0 && Side(p, b, c) >= 0 == Side(p, c, a) >= 0;
        return inside ? -d : d;
    }

    private static float SegDist(Vector2 p, Vector2 a, Vector2 b) => Capsule(p, a, b, 0);

    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}

/// <summary>An outline built from shapes added and cut away, evaluated at a pixel.</summary>
public sealed class SdfShape
{
    private readonly List<Func<Vector2, float>> _add = new();
    private readonly List<Func<Vector2, float>> _cut = new();

    public SdfShape Add(Func<Vector2, float> d) { _add.Add(d); return this; }
    public SdfShape Cut(Func<Vector2, float> d) { _cut.Add(d); return this; }

    public float Distance(Vector2 p)
    {
        float d = float.MaxValue;
        foreach (var f in _add) d = MathF.Min(d, f(p));
        foreach (var f in _cut) d = MathF.Max(d, -f(p));
        return d;
    }
}
