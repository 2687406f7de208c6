using System.Numerics;
using Quillory.Engine.Input;

namespace Quillory;

/// <summary>The first touch, as the game reads it (the mouse on the desktop).</summary>
public static class GameInput
{
    /// <summary>A touch exists and the first one is began, moved or stationary.</summary>
    public static bool GetMouseOrTouch() =>
        InputState.TouchCount > 0 && InputState.GetTouch(0).Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary;

    public static bool GetMouseOrTouchDown() =>
        InputState.TouchCount > 0 && InputState.GetTouch(0).Phase == TouchPhase.Began;

    /// <summary>The first touch has just ended; a cancelled touch does not count.</summary>
    public static bool GetMouseOrTouchUp() =>
        InputState.TouchCount > 0 && InputState.GetTouch(0).Phase == TouchPhase.Ended;

    /// <summary>The first touch's position when exactly one touch is down; the zero point otherwise.</summary>
    public static Vector2 GetMouseOrTouchPosition()
    {
        if (InputState.TouchCount != 1) return Vector2.Zero;
        var t = InputState.GetTouch(0);
        return t.Phase is TouchPhase.Began or TouchPhase.Moved or TouchPhase.Stationary ? t.Position : Vector2.Zero;
    }

    /// <summary>Number of touches this frame.</summary>
    public static int TouchCount => InputState.TouchCount;
}
