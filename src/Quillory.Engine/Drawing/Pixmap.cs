using Quillory.Engine.Mathx;

namespace Quillory.Engine.Drawing;

/// <summary>
/// An image in memory, RGBA with 8 bits a channel, rows from the top. Sprites are painted into
/// pixmaps by code at start-up; the window host uploads them as textures.
/// </summary>
public sealed class Pixmap
{
    public Pixmap(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A pixmap needs a positive size");
        Width = width;
        Height = height;
        Pixels = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, row by row from the top-left corner.</summary>
    public byte[] Pixels { get; }

    public Colorf GetPixel(int x, int y)
    {
        int i = (y * Width + x) * 4;
        return Colorf.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    public void SetPixel(int x, int y, Colorf c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R);
        Pixels[i + 1] = ToByte(c.G);
        Pixels[i + 2] = ToByte(c.B);
        Pixels[i + 3] = ToByte(c.A);
    }

    /// <summary>Paints <paramref name="c"/> over the pixel with "source over" blending.</summary>
    public void BlendPixel(int x, int y, Colorf c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height || c.A <= 0) return;
        var d = GetPixel(x, y);
        float a = c.A + d.A * (1 - c.A);
        if (a <= 0) { SetPixel(x, y, Colorf.Clear); return; }
        SetPixel(x, y, new Colorf(
            (c.R * c.A + d.R * d.A * (1 - c.A)) / a,
            (c.G * c.A + d.G * d.A * (1 - c.A)) / a,
            (c.B * c.A + d.B * d.A * (1 - c.A)) / a,
            a));
    }

    /// <summary>
    /// Paints every pixel whose centre the shape covers; <paramref name="coverage"/> gives a signed
    /// distance in pixels (negative inside), which yields one pixel of anti-aliasing at the edge.
    /// </summary>
    /// <remarks>
    /// Rows of a large picture are filled in parallel: the art is drawn at start-up, and drawing
    /// it on every core keeps the wait for the first frame short. Both functions must therefore be
    /// pure (they are called from several threads, each pixel once).
    /// </remarks>
    public void FillShape(Func<float, float, float> signedDistance, Func<float, float, Colorf> color)
    {
        if (FillInParallel && Width * Height >= kParallelPixels && Environment.ProcessorCount > 1)
            Parallel.For(0, Height, y => FillRow(y, signedDistance, color));
        else
            for (int y = 0; y < Height; y++) FillRow(y, signedDistance, color);
    }

    private const int kParallelPixels = 64 * 64;

    /// <summary>Whether large pictures are filled on every core (off where many processes already share the cores).</summary>
    public static bool FillInParallel { get; set; } = true;

    private void FillRow(int y, Func<float, float, float> signedDistance, Func<float, float, Colorf> color)
    {
        for (int x = 0; x < Width; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            float d = signedDistance(px, py);
            float cover = Math.Clamp(0.5f - d, 0f, 1f);
            if (cover <= 0) continue;
            var c = color(px, py);
            BlendPixel(x, y, c.WithAlpha(c.A * cover));
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
