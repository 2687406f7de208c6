using System.Numerics;
using Quillory.Engine.Audio;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;

namespace Quillory.Engine.Hosts.Headless;

/// <summary>
/// Runs the game without a window: a fixed frame time, input scripted by the caller, frames
/// stepped one at a time. Tests, tools and benchmarks drive the real game through it.
/// Pointer positions are screen pixels with the origin bottom-left (as <see cref="InputState"/>).
/// </summary>
public sealed class HeadlessHost
{
    private readonly MouseTouchTracker _mouse = new();
    // Keys as masks of their bits (see InputState.Bit): held down, pressed in the next frame, let go
    // in the next frame, and pressed and let go within the next frame.
    private ulong _held, _pressNext, _releaseNext, _quickNext;
    private bool _down;
    private Vector2 _pointer;
    private int _extraTouches;
    private bool _secondaryNext;

    public HeadlessHost(float frameTime = 1f / 60f, int width = 540, int height = 960)
    {
        FrameTime = frameTime;
        Device.DeviceInfo.ScreenWidth = width;
        Device.DeviceInfo.ScreenHeight = height;
        AudioOut.Backend = Audio;
    }

    public float FrameTime { get; set; }
    public RecordingAudio Audio { get; } = new();
    public long FramesRun { get; private set; }

    /// <summary>Moves the pointer; with the button down this becomes a drag.</summary>
    public void MovePointer(Vector2 screenPos) => _pointer = screenPos;

    public void PointerDown(Vector2 screenPos) { _pointer = screenPos; _down = true; }

    public void PointerUp() => _down = false;

    /// <summary>Adds fingers beyond the first (multi-touch), 0 to lift them.</summary>
    public void SetExtraTouches(int count) => _extraTouches = Math.Max(0, count);

    /// <summary>Presses a key for the next frame and releases it the frame after.</summary>
    public void TapKey(Key k) => _pressNext |= InputState.Bit(k);

    /// <summary>Presses and releases a key within the next frame, as a window reports a very quick tap.</summary>
    public void QuickTapKey(Key k) => _quickNext |= InputState.Bit(k);

    /// <summary>Clicks the secondary (right) mouse button in the next frame.</summary>
    public void SecondaryClick() => _secondaryNext = true;

    public void HoldKey(Key k, bool down)
    {
        ulong bit = InputState.Bit(k);
        bool held = (_held & bit) != 0;
        if (down && !held) { _held |= bit; _pressNext |= bit; }
        else if (!down && held) { _held &= ~bit; _releaseNext |= bit; }
    }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepOne();
    }

    /// <summary>Runs frames until <paramref name="until"/> holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> until, int maxFrames = 100_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (until()) return true;
            StepOne();
        }
        return until();
    }

    /// <summary>Draws the current scene into a recording and returns it.</summary>
    public RecordingGraphics Render()
    {
        var g = new RecordingGraphics(Device.DeviceInfo.ScreenWidth, Device.DeviceInfo.ScreenHeight);
        Renderer.DrawFrame(g);
        return g;
    }

    // Reused every frame, so stepping the host allocates nothing of its own.
    private readonly List<Touch> _touches = new();

    private void StepOne()
    {
        EngineRuntime.BeginFrame(FrameTime);
        var touches = _touches;
        touches.Clear();
        if (_mouse.Sample(_down, _pointer) is { } t) touches.Add(t);
        for (int i = 0; i < _extraTouches; i++) touches.Add(new Touch(TouchPhase.Stationary, _pointer + new Vector2(40 * (i + 1), 0)));
        ulong press = _pressNext, quick = _quickNext;
        InputState.SetFrame(touches, _pointer, _held | press, press | quick, _releaseNext | quick);
        InputState.SetSecondaryClick(_secondaryNext);
        _secondaryNext = false;
        // A tapped (not held) key is released on the following frame.
        _releaseNext = press & ~_held;
        _pressNext = _quickNext = 0;
        EngineRuntime.RunFrame(FrameTime);
        FramesRun++;
    }
}
