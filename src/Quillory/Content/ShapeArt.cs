using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>Basic shapes painted in code, shared by the views: rounded blocks and plain rectangles.</summary>
public static class ShapeArt
{
    private static readonly Dictionary<string, Sprite> Cache = new();

    /// <summary>
    /// A white rounded rectangle of <paramref name="w"/> × <paramref name="h"/> pixels with corner
    /// radius <paramref name="radius"/>, anti-aliased; tint it when drawing.
    /// </summary>
    public static Sprite RoundedRect(int w, int h, float radius)
    {
        string key = $"rrect:{w}x{h}:{radius}";
        lock (Cache) if (Cache.TryGetValue(key, out var s)) return s;
        var pm = new Pixmap(w, h);
        pm.FillShape((px, py) => RoundedRectDistance(px, py, w, h, radius), (_, _) => Colorf.White);
        var drawn = new Sprite(key, pm);
        // Drawn outside the lock (art is drawn ahead on other threads); the first one kept wins.
        lock (Cache) return Cache.TryAdd(key, drawn) ? drawn : Cache[key];
    }

    /// <summary>Signed distance (pixels, negative inside) from a point to a rounded rectangle filling 0 … w, 0 … h.</summary>
    public static float RoundedRectDistance(float px, float py, float w, float h, float r)
    {
        float cx = w / 2f, cy = h / 2f;
        float qx = MathF.Abs(px - cx) - (cx - r);
        float qy = MathF.Abs(py - cy) - (cy - r);
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }
}
