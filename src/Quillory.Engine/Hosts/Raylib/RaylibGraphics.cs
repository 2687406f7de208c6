/*
 * Draws sprites, shapes and text through raylib in window units. Text is the exception on the way:
 * it is measured and placed in screen pixels, then divided by the density before drawing. Clips
 * form a stack of rectangles already cut to their parents, so each PushClip needs its PopClip. A
 * caller drawing into an off-screen target sets TargetScale first and puts it back to 1
 * afterwards, since only the scissor reads it.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>Draws through raylib: sprites become textures on first use; text uses the shipped font at the size drawn.</summary>
internal sealed class RaylibGraphics(RaylibFont font) : IGraphics
{
    private readonly Stack<(int X, int Y, int W, int H)> _clips = new();

    public int Width => HighDensity.WindowSize.W;
    public int Height => HighDensity.WindowSize.H;

    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Colorf tint, bool flipX)
    {
        var tex = TextureOf(sprite);
        // A negative source width makes raylib mirror the texture.
        var src = new Rectangle(0, 0, flipX ? -tex.Width : tex.Width, tex.Height);
        var dst = new Rectangle(center.X, center.Y, size.X, size.Y);
        // The half-size origin puts the sprite's middle on the given centre and makes it the pivot
        // of the rotation.
        RL.DrawTexturePro(tex, src, dst, size / 2f, rotationDeg, ToColor(tint));
    }

    public void DrawRect(Vector2 topLeft, Vector2 size, Colorf color) =>
        RL.DrawRectangleV(topLeft, size, ToColor(color));

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Colorf color) =>
        RL.DrawLineEx(a, b, thickness, ToColor(color));

    public void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, TextAlign align) =>
        DrawText(text, anchor, pixelHeight, color, align, false);

    public void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, TextAlign align, bool bold)
    {
        float density = Density;
        // The font works in screen pixels: at density 2, text 20 units high is asked for at 40.
        var (f, drawHeight, spacing) = font.For(pixelHeight * density, bold);
        var size = RL.MeasureTextEx(f, text, drawHeight, spacing) / density;
        // Alignment moves the text only sideways; vertically the anchor is the middle of the text
        // for each alignment.
        float x = align switch
        {
            TextAlign.Center => anchor.X - size.X / 2f,
            TextAlign.Right => anchor.X - size.X,
            _ => anchor.X,
        };
        // Whole screen pixels, so glyphs rasterised at the drawn size land one texel to a pixel.
        var at = new Vector2(MathF.Round(x * density), MathF.Round((anchor.Y - size.Y / 2f) * density)) / density;
        // At density 2 an x of 10.3 is 20.6 pixels, rounds to 21 and is drawn at 10.5 units; the
        // window's scaling then brings position, height and spacing back to pixels.
        RL.DrawTextEx(f, text, at, drawHeight / density, spacing / density, ToColor(color));
    }

    public Vector2 MeasureText(string text, float pixelHeight) => MeasureText(text, pixelHeight, false);

    public Vector2 MeasureText(string text, float pixelHeight, bool bold)
    {
        float density = Density;
        var (f, drawHeight, spacing) = font.For(pixelHeight * density, bold);
        // The height returned is the one asked for, so it does not vary with the size the font was
        // loaded at.
        return new Vector2(RL.MeasureTextEx(f, text, drawHeight, spacing).X / density, pixelHeight);
    }

    /// <summary>Screen pixels per window coordinate: above 1 only in a high-density window.</summary>
    private static float Density => HighDensity.Scale;

    /// <summary>
    /// Pixels per window unit of an off-screen target drawn at the window's pixel size (a
    /// screenshot); the window itself scales clips by its density, a target does not.
    /// </summary>
    public float TargetScale { get; set; } = 1f;

    public void PushClip(Vector2 topLeft, Vector2 size)
    {
        var r = ((int)topLeft.X, (int)topLeft.Y, (int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y));
        if (_clips.Count > 0)
        {
            var p = _clips.Peek();
            // Inside a parent of (0, 0, 100, 100), a clip of (80, 90, 50, 50) becomes (80, 90, 20,
            // 10). Rectangles that do not meet would give a negative size, so it stops at zero.
            int x0 = Math.Max(p.X, r.Item1), y0 = Math.Max(p.Y, r.Item2);
            int x1 = Math.Min(p.X + p.W, r.Item1 + r.Item3), y1 = Math.Min(p.Y + p.H, r.Item2 + r.Item4);
            r = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        }
        _clips.Push(r);
        Scissor(r);
    }

    private void Scissor((int X, int Y, int W, int H) r)
    {
        float s = TargetScale;
        if (s == 1f) RL.BeginScissorMode(r.X, r.Y, r.W, r.H);
        else
        {
            // Both edges are rounded outward and the size is taken between them, so no partly
            // covered pixel is lost: at scale 1.5, X 3 and W 5 span 4.5 to 12, giving start 4 and
            // width 8.
            int x0 = (int)MathF.Floor(r.X * s), y0 = (int)MathF.Floor(r.Y * s);
            RL.BeginScissorMode(x0, y0, (int)MathF.Ceiling((r.X + r.W) * s) - x0, (int)MathF.Ceiling((r.Y + r.H) * s) - y0);
        }
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        // raylib keeps one scissor rather than a stack, so ending it lifts clipping altogether and
        // the parent's rectangle must be set again.
        RL.EndScissorMode();
        if (_clips.Count > 0)
        {
            Scissor(_clips.Peek());
        }
    }

    /// <summary>
    /// Channels outside 0 to 1 are clamped, so 1.2 gives 306 and then 255 rather than wrapping in
    /// the byte cast.
    /// </summary>
    internal static Color ToColor(Colorf c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));

    private static unsafe Texture2D TextureOf(Sprite sprite)
    {
        // The texture is uploaded once and kept on the sprite, so later changes to the pixmap do
        // not show.
        if (sprite.HostData is Texture2D t) return t;
        var pm = sprite.Pixmap;
        Texture2D tex;
        fixed (byte* data = pm.Pixels)
        {
            // The image only borrows the pinned pixels, so the upload must happen inside the fixed
            // block and the image is not unloaded.
            var img = new Image
            {
                Data = data,
                Width = pm.Width,
                Height = pm.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, TextureFilter.Bilinear);
        sprite.HostData = tex;
        return tex;
    }
}
