using System.Numerics;

namespace Quillory.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One touch for this frame. Positions are screen pixels with the origin at the bottom-left corner
/// and y growing upward, so a drag toward the top of the window has a positive dy.
/// </summary>
public readonly record struct Touch(TouchPhase Phase, Vector2 Position);

/// <summary>The keys the game reads. Hosts map their own key codes onto these.</summary>
public enum Key
{
    None, Escape, Space, Enter, Backspace, Tab,
    Up, Right, Down, Left,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    /// <summary>Either shift key, either alt key (modifiers: Shift+Tab, Alt+Enter).</summary>
    Shift, Alt,
}
