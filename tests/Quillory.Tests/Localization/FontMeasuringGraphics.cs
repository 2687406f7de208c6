/*
 * Splits the work of IGraphics in two: text widths come from GameFont with the shipped faces,
 * while the size and the draw calls go to a RecordingGraphics. Clipping is left out, so drawing
 * outside a clip still reaches the recorder.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Localization;

/// <summary>
/// Headless graphics that measures text with the shipped font the way the window does, so layout
/// decisions (size fitting, wrapping) come out as a player sees them. Drawing is recorded.
/// </summary>
public sealed class FontMeasuringGraphics(int width, int height) : IGraphics
{
    private readonly RecordingGraphics _rec = new(width, height);
    /// <summary>
    /// A missing face throws while the object is built, so a layout test stops there instead of
    /// judging widths from no font.
    /// </summary>
    private readonly TrueTypeFile _regular = GameFont.File(false) ?? throw new InvalidOperationException("no regular face");
    private readonly TrueTypeFile _bold = GameFont.File(true) ?? throw new InvalidOperationException("no bold face");

    public int Width => _rec.Width;
    public int Height => _rec.Height;

    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Colorf tint, bool flipX) =>
        _rec.DrawSprite(sprite, center, size, rotationDeg, tint, flipX);

    public void DrawRect(Vector2 topLeft, Vector2 size, Colorf color) => _rec.DrawRect(topLeft, size, color);

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Colorf color) => _rec.DrawLine(a, b, thickness, color);

    public void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, TextAlign align) =>
        _rec.DrawText(text, anchor, pixelHeight, color, align);

    /// <summary>
    /// The weight is dropped here, so bold and regular text are recorded alike; it counts only when
    /// measuring.
    /// </summary>
    public void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, TextAlign align, bool bold) =>
        _rec.DrawText(text, anchor, pixelHeight, color, align);

    public Vector2 MeasureText(string text, float pixelHeight) => MeasureText(text, pixelHeight, false);

    /// <summary>
    /// Only the width depends on the text and the face. The height is the pixel height passed in,
    /// so text measured at 16 is 16 high.
    /// </summary>
    public Vector2 MeasureText(string text, float pixelHeight, bool bold) =>
        new(GameFont.MeasureWidth(bold ? _bold : _regular, text, pixelHeight), pixelHeight);

    public void PushClip(Vector2 topLeft, Vector2 size) { }

    public void PopClip() { }
}
