using System.Numerics;

namespace Quillory.Engine.Ui;

/// <summary>An axis-aligned rectangle in screen points (origin bottom-left, y up).</summary>
public readonly record struct UiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static UiRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    /// <summary>The same rectangle in window pixels (origin top-left, y down): top-left corner and size.</summary>
    public (Vector2 TopLeft, Vector2 Size) ToWindow(int windowHeight) =>
        (new Vector2(X, windowHeight - (Y + Height)), Size);
}
