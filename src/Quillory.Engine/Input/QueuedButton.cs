using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>
/// A mouse button read from the presses and releases the window reported, in order, rather than
/// from its state at frame time, so a tap shorter than a frame still counts. Each frame shows one
/// change: a press and release that came between two frames show as down in this frame and up in
/// the next (one click), and a quick second click follows in the frames after. Without a queue
/// (<see cref="Next"/> given the polled state) it is the polled state, as before.
/// </summary>
public sealed class QueuedButton
{
    /// <summary>Changes kept waiting at most; past it the oldest complete clicks are merged away (a stuck or flooding device, not a hand).</summary>
    public const int kMaxPending = 8;

    private readonly List<(bool Down, Vector2? At)> _pending = new();

    /// <summary>The state the game was shown this frame.</summary>
    public bool IsDown { get; private set; }

    /// <summary>Whether this frame's state is a press (up last frame, down now).</summary>
    public bool WasPressed { get; private set; }

    /// <summary>Where the pointer was when the change shown this frame was made; null when none was shown, or where is not known.</summary>
    public Vector2? ChangeAt { get; private set; }

    /// <summary>A press (true) or release (false) as the window reported it, and where the pointer was then if known.</summary>
    public void Push(bool down, Vector2? at = null)
    {
        bool last = _pending.Count > 0 ? _pending[^1].Down : IsDown;
        if (down == last) return; // a repeat says nothing new
        if (_pending.Count >= kMaxPending)
        {
            // Dropping the last waiting change leaves the one before it last, which equals this one.
            _pending.RemoveAt(_pending.Count - 1);
            return;
        }
        _pending.Add((down, at));
    }

    /// <summary>
    /// This frame's state: the next waiting change, else the state the button was left in. With
    /// <paramref name="polled"/> given and nothing waiting, the polled state is taken as it is.
    /// </summary>
    public bool Next(bool? polled = null)
    {
        bool was = IsDown;
        ChangeAt = null;
        if (_pending.Count > 0)
        {
            (IsDown, ChangeAt) = _pending[0];
            _pending.RemoveAt(0);
        }
        else if (polled is { } p) IsDown = p;
        WasPressed = IsDown && !was;
        return IsDown;
    }

    public void Clear()
    {
        _pending.Clear();
        IsDown = WasPressed = false;
        ChangeAt = null;
    }
}
