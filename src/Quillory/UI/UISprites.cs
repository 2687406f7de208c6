using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>The interface's own pictures, painted in code once: a soft dot, the soul and the glow.</summary>
public static class UISprites
{
    private static Sprite? _circle, _soul, _glow;

    /// <summary>A white disc (trail heads, sparks, badges).</summary>
    public static Sprite Circle => _circle ??= Make("ui-circle", 64, (x, y) => Dist(x, y, 32, 32) - 30f);

    /// <summary>The soul: a white teardrop flame, tinted by the soul colour when drawn.</summary>
    public static Sprite Soul => _soul ??= Make("ui-soul", 64, SoulDistance);

    /// <summary>A soft white glow that fades toward its edges.</summary>
    public static Sprite Glow => _glow ??= MakeGlow();

    private static Sprite Make(string name, int size, Func<float, float, float> sd)
    {
        var pm = new Pixmap(size, size);
        pm.FillShape(sd, (_, _) => Colorf.White);
        return new Sprite(name, pm);
    }

    private static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    // Pixmap rows run top to bottom: a round base low in the picture, a point at the top.
    private static float SoulDistance(float x, float y)
    {
        float disc = Dist(x, y, 32, 40) - 20f;
        // A cone from the point (32, 4) widening down to the disc.
        float dx = MathF.Abs(x - 32), dy = y - 4;
        float cone = dy < 0 ? Dist(x, y, 32, 4) : dx - dy * 0.55f;
        return MathF.Min(disc, MathF.Max(cone, y - 40));
    }

    private static Sprite MakeGlow()
    {
        const int n = 64;
        var pm = new Pixmap(n, n);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float ex = MathF.Min(x + 0.5f, n - x - 0.5f) / (n / 2f);
                float ey = MathF.Min(y + 0.5f, n - y - 0.5f) / (n / 2f);
                float a = MathF.Min(1f, MathF.Min(ex, ey) * 2.2f);
                pm.SetPixel(x, y, Colorf.White.WithAlpha(a * a));
            }
        return new Sprite("ui-glow", pm);
    }
}
