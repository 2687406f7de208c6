using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>
/// Turns a mouse button's down state and position, sampled once per frame, into a touch with the
/// phases a touch screen reports: began, moved or stationary while held, ended on release.
/// Shared by the window host and the scripted headless input so both behave alike.
/// </summary>
public sealed class MouseTouchTracker
{
    private bool _wasDown;
    private Vector2 _lastPos;

    /// <summary>The touch for this frame, or null when the button is up and was up.</summary>
    public Touch? Sample(bool isDown, Vector2 pos)
    {
        Touch? t = null;
        if (isDown && !_wasDown) t = new Touch(TouchPhase.Began, pos);
        else if (isDown) t = new Touch(pos == _lastPos ? TouchPhase.Stationary : TouchPhase.Moved, pos);
        else if (_wasDown) t = new Touch(TouchPhase.Ended, pos);
        _wasDown = isDown;
        _lastPos = pos;
        return t;
    }
}
