using System.Numerics;
using Quillory.Engine.Mathx;

namespace Quillory.Engine.Drawing;

public enum TextAlign { Left, Center, Right }

/// <summary>
/// Drawing in window pixels (origin top-left, y down, as windows count). The window host draws for
/// real; a recording implementation keeps the calls so headless tests can look at a frame.
/// </summary>
public interface IGraphics
{
    int Width { get; }
    int Height { get; }

    /// <summary>Draws a sprite centred at <paramref name="center"/>, rotated clockwise on screen by degrees.</summary>
    void DrawSprite(Sprite sprite, Vector2 center, Vector2 size, float rotationDeg, Colorf tint, bool flipX);

    void DrawRect(Vector2 topLeft, Vector2 size, Colorf color);

    void DrawLine(Vector2 a, Vector2 b, float thickness, Colorf color);

    /// <summary>Draws one line of text; <paramref name="anchor"/> is the middle of the line's left, centre or right.</summary>
    void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, TextAlign align);

    Vector2 MeasureText(string text, float pixelHeight);

    /// <summary>One line in the regular or the bold face; a host without a bold face draws it twice, a pixel apart.</summary>
    void DrawText(string text, Vector2 anchor, float pixelHeight, Colorf color, TextAlign align, bool bold)
    {
        if (bold) DrawText(text, anchor + new Vector2(MathF.Max(1f, pixelHeight / 24f), 0), pixelHeight, color, align);
        DrawText(text, anchor, pixelHeight, color, align);
    }

    Vector2 MeasureText(string text, float pixelHeight, bool bold) => MeasureText(text, pixelHeight);

    /// <summary>Limits drawing to a rectangle until <see cref="PopClip"/>.</summary>
    void PushClip(Vector2 topLeft, Vector2 size);

    void PopClip();
}
