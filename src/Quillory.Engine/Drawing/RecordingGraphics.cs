using System.Numerics;
using Quillory.Engine.Mathx;

namespace Quillory.Engine.Drawing;

/// <summary>One drawing call as the recording graphics kept it.</summary>
public readonly record struct DrawCall(string Kind, string What, Vector2 Center, Vector2 Size, Colorf Color);

/// <summary>
/// Graphics without a GPU: keeps every call, so headless tests can see what a frame would draw
/// and where. Text is measured with a fixed advance of 0.55 × height a character.
/// </summary>
public sealed class RecordingGraphics(int width, int height) : IGraphics
{
    public List<DrawCall> Calls { get; } = new();
    public int Width { get; } = width;
    public int Height { get; } = height;

    public void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Colorf tint, bool flipX) =>
        Calls.Add(new DrawCall("sprite", sprite.Name, center, size, tint));

    public void DrawRect(Vector2 topLeft, Vector2 size, Colorf color) =>
        Calls.Add(new DrawCall("rect", "", topLeft + size / 2, size, color));

    public void DrawLine(Vector2 a, Vector2 b, float thickness, Colorf color) =>
        Calls.Add(new DrawCall("line", "", (a + b) / 2, new Vector2(Vector2.Distance(a, b), thickness), color));

    public void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, TextAlign align) =>
        Calls.Add(new DrawCall("text", text, anchor, MeasureText(text, pixelHeight), color));

    public Vector2 MeasureText(string text, float pixelHeight) => new(text.Length * pixelHeight * 0.55f, pixelHeight);

    public void PushClip(Vector2 topLeft, Vector2 size) { }
    public void PopClip() { }
}
