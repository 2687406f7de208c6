using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>The drawn wall of a <see cref="GridWall"/>; the board presentation gives it its look.</summary>
public class GridWallObj : Behaviour
{
    public const float kColorLerpPctThresh = 0.4f;

    public GridWall? Wall { get; protected set; }
    public const float kWallThickness = 0.125f;
    public const float kMaxWallHeight = 0.25f;
}
