using System.Diagnostics;
using System.Numerics;
using Quillory.Engine.Audio;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
using Quillory.Engine.Scene;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>What the window host is asked to do.</summary>
public sealed record RaylibHostOptions
{
    public string Title { get; init; } = "Quillory";
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;

    /// <summary>When set, run <see cref="Frames"/> frames, write the last one here as a PNG and stop.</summary>
    public string? ScreenshotPath { get; init; }

    public int Frames { get; init; } = 30;

    /// <summary>Characters beyond Latin that the texts use, so the font has them.</summary>
    public IEnumerable<int> ExtraCodepoints { get; init; } = Array.Empty<int>();

    /// <summary>Called after the window is open and before the first frame (build scenes here).</summary>
    public Action? OnOpened { get; init; }

    /// <summary>Called every frame after input is read and before the rules run (scripted drivers).</summary>
    public Action<long>? OnFrame { get; init; }

    /// <summary>Report the window's placement (for the game to remember) as the player changes it.</summary>
    public bool ReportPlacement { get; init; } = true;

    /// <summary>
    /// On a high-density display, shrink the first window to fit the monitor when the density makes
    /// it too big; off when a size was asked for on purpose.
    /// </summary>
    public bool FitToMonitor { get; init; }
}

/// <summary>
/// The real window: opens it, reads mouse and keys into <see cref="InputState"/> every frame, runs
/// the engine frame and draws the scene. Without a display it reports that and returns an error code
/// rather than crashing.
/// </summary>
public static class RaylibHost
{
    private static readonly (KeyboardKey Rl, Key Key)[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<int, Key> KeyByCode = KeyMap.GroupBy(k => (int)k.Rl).ToDictionary(g => g.Key, g => g.First().Key);

    /// <summary>The smallest window the layout is asked to fit.</summary>
    public const int MinWindowSize = 240;

    /// <summary>Seconds a moved or resized window must stay put before its placement is reported.</summary>
    public const float kPlacementSettle = 0.5f;

    /// <summary>Runs until the window closes or the game quits. Returns the process exit code.</summary>
    public static int Run(RaylibHostOptions o)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Quillory needs a display to open its window (none found; set DISPLAY or run under a virtual screen).");
            return 2;
        }
        RaylibLog.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow);
        RL.InitWindow(o.Width, o.Height, o.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("Quillory could not open its window on this display.");
            return 2;
        }
        int minSize = (int)MathF.Round(MinWindowSize * HighDensity.SystemPerUnit);
        RL.SetWindowMinSize(minSize, minSize);
        if (HighDensity.Scale > 1f)
            DevLog.Log($"High-density display: the {HighDensity.WindowSize.W} x {HighDensity.WindowSize.H} window is drawn at {RL.GetRenderWidth()} x {RL.GetRenderHeight()} pixels");
        // The density multiplies the window's pixels; a first window made too big for its monitor by it is shrunk.
        if (o.FitToMonitor && HighDensity.Scale > 1f) FitToMonitor();
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        var audio = new RaylibAudio();
        audio.Open();
        if (!audio.IsReady) DevLog.Log("No sound device: playing silently");
        AudioOut.Backend = audio;
        Clipboard.Backend = RL.SetClipboardText;
        var font = RaylibFont.Load(o.ExtraCodepoints);
        var g = new RaylibGraphics(font);
        var mouse = new MouseTouchTracker();
        LeftButton.Clear();
        RightButton.Clear();
        GlfwMouseQueue.Install();
        Ui.UiInput.PointerCanHover = true;
        UpdateScreenFacts();
        int appliedFps = -1;
        int exitCode = 0;
        PlacementTracker? placement = null;
        try
        {
            o.OnOpened?.Invoke();
            long frame = 0;
            placement = new PlacementTracker(o.ReportPlacement);
            while (!RL.WindowShouldClose() && !DeviceInfo.QuitRequested)
            {
                placement.ApplyRequests();
                if (DeviceInfo.TargetFrameRate != appliedFps)
                {
                    appliedFps = DeviceInfo.TargetFrameRate;
                    RL.SetTargetFPS(appliedFps);
                }
                if (DeviceInfo.RequestedResolution is { } res)
                {
                    DeviceInfo.RequestedResolution = null;
                    RL.SetWindowSize((int)MathF.Round(res.W * HighDensity.SystemPerUnit), (int)MathF.Round(res.H * HighDensity.SystemPerUnit));
                }
                UpdateScreenFacts();
                // The first frame's time is what the frame rate asks for, not the start-up pause.
                float dt = frame == 0 ? 1f / Math.Max(1, appliedFps) : Math.Min(RL.GetFrameTime(), 0.1f);
                EngineRuntime.BeginFrame(dt);
                ReadInput(mouse);
                o.OnFrame?.Invoke(frame);
                if (TakeFullscreenKey()) WindowState.ToggleRequested = true;
                placement.Track(dt);
                string? screen = Scenes.ActiveScene;
                long t0 = Stopwatch.GetTimestamp();
                EngineRuntime.RunFrame(dt);
                long t1 = Stopwatch.GetTimestamp();
                frame++;
                bool capture = o.ScreenshotPath != null && frame >= o.Frames;
                RL.BeginDrawing();
                RL.ClearBackground(RaylibGraphics.ToColor(Camera.Main?.Background ?? Mathx.Colorf.Black));
                Renderer.DrawFrame(g);
                FrameTimes.Record(screen, t1 - t0, Stopwatch.GetTimestamp() - t1);
                RL.EndDrawing();
                // Frames asked for by the game (a gallery of boards), one file per frame.
                if (FrameCapture.TryTake(out var requested))
                {
                    if (Capture(g, requested)) FrameCapture.Written.Add(requested);
                    else exitCode = 1;
                }
                if (capture)
                {
                    exitCode = Capture(g, o.ScreenshotPath!) ? 0 : 1;
                    break;
                }
            }
        }
        finally
        {
            placement?.Flush();
            AudioOut.Backend = null;
            Clipboard.Backend = null;
            audio.Close();
            GlfwMouseQueue.Uninstall();
            RL.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>
    /// Draws the current scene once more into an off-screen target and writes it as a PNG, at the
    /// window's pixel size (twice the window's size in each direction on a display of density 2).
    /// </summary>
    private static bool Capture(RaylibGraphics g, string path)
    {
        float density = HighDensity.Scale;
        var (units, unitsH) = HighDensity.WindowSize;
        int w = (int)MathF.Round(units * density), h = (int)MathF.Round(unitsH * density);
        var target = RL.LoadRenderTexture(w, h);
        RL.BeginTextureMode(target);
        RL.ClearBackground(RaylibGraphics.ToColor(Camera.Main?.Background ?? Mathx.Colorf.Black));
        // An off-screen target has no window scale of its own: the scene is scaled to its pixels here.
        Rlgl.PushMatrix();
        Rlgl.Scalef(density, density, 1f);
        g.TargetScale = density;
        try { Renderer.DrawFrame(g); }
        finally
        {
            g.TargetScale = 1f;
            Rlgl.PopMatrix();
        }
        RL.EndTextureMode();
        var img = RL.LoadImageFromTexture(target.Texture);
        RL.ImageFlipVertical(ref img); // render targets read back bottom row first
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        bool ok = RL.ExportImage(img, full);
        RL.UnloadImage(img);
        RL.UnloadRenderTexture(target);
        if (!ok) Console.Error.WriteLine($"Could not write the screenshot to {full}");
        return ok;
    }

    /// <summary>Share of the monitor a first window may take, leaving room for the desktop's bars and the title bar.</summary>
    public const float kMonitorShare = 0.9f;

    /// <summary>Shrinks the window, keeping its shape, to fit its monitor, and centres it there.</summary>
    private static void FitToMonitor()
    {
        int mon = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(mon), mh = RL.GetMonitorHeight(mon);
        var (w, h) = HighDensity.SystemSize;
        if (mw <= 0 || mh <= 0 || w <= 0 || h <= 0) return;
        float fit = MathF.Min(mw * kMonitorShare / w, mh * kMonitorShare / h);
        if (fit >= 1f) return;
        int nw = (int)(w * fit), nh = (int)(h * fit);
        RL.SetWindowSize(nw, nh);
        var mp = RL.GetMonitorPosition(mon);
        RL.SetWindowPosition((int)mp.X + (mw - nw) / 2, (int)mp.Y + (mh - nh) / 2);
        DevLog.Log($"The window was made {nw} x {nh} to fit the {mw} x {mh} screen");
    }

    private static bool HasDisplay()
    {
        if (OperatingSystem.IsLinux())
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                   !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return true;
    }

    private static void UpdateScreenFacts()
    {
        (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight) = HighDensity.WindowSize;
        int mon = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalWidth(mon);
        int px = RL.GetMonitorWidth(mon);
        // Per window unit: on a high-density display the window's units are several pixels each.
        DeviceInfo.Dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) / HighDensity.Scale : 96f;
    }

    private static void ReadInput(MouseTouchTracker mouse)
    {
        var m = RL.GetMousePosition();
        // Screen points have their origin bottom-left, y up.
        var pos = new Vector2(m.X, HighDensity.WindowSize.H - m.Y);
        var touches = new List<Touch>(1);
        ReadButtons();
        // A press or release shown this frame is placed where the pointer was when it was made.
        if (LeftButton.ChangeAt is { } at)
        {
            float k = HighDensity.SystemPerUnit;
            pos = new Vector2(at.X / k, HighDensity.WindowSize.H - at.Y / k);
        }
        if (mouse.Sample(LeftButton.IsDown, pos) is { } t) touches.Add(t);
        var held = new List<Key>();
        var pressed = new List<Key>();
        var released = new List<Key>();
        foreach (var (rl, key) in KeyMap)
        {
            if (RL.IsKeyDown(rl)) held.Add(key);
            if (RL.IsKeyPressed(rl)) pressed.Add(key);
            if (RL.IsKeyReleased(rl)) released.Add(key);
        }
        // The queue keeps presses the frame's state lost: a key pressed and let go between two
        // frames is not down now, so it counts as pressed and released in this one.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            if (!KeyByCode.TryGetValue(code, out var key) || pressed.Contains(key)) continue;
            pressed.Add(key);
            if (!held.Contains(key)) released.Add(key);
        }
        ReadGamepads(held, pressed, released);
        InputState.SetFrame(touches, pos, held, pressed, released, RL.GetMouseWheelMove());
        InputState.SetSecondaryClick(RightButton.WasPressed);
    }

    private static readonly QueuedButton LeftButton = new(), RightButton = new();
    private static readonly List<GlfwMouseQueue.ButtonEvent> ButtonEvents = new();

    /// <summary>The mouse buttons for this frame: from the queued events when the window reports them, else polled.</summary>
    private static void ReadButtons()
    {
        if (!GlfwMouseQueue.IsActive)
        {
            LeftButton.Next(RL.IsMouseButtonDown(MouseButton.Left));
            RightButton.Next(RL.IsMouseButtonDown(MouseButton.Right));
            return;
        }
        ButtonEvents.Clear();
        GlfwMouseQueue.Drain(ButtonEvents);
        foreach (var e in ButtonEvents)
        {
            if (e.Button == 0) LeftButton.Push(e.Down, e.At);
            else if (e.Button == 1) RightButton.Push(e.Down, e.At);
        }
        LeftButton.Next();
        RightButton.Next();
    }

    /// <summary>Pad controls as the keys they stand for: the d-pad and left stick are the arrows (a held direction swipes with its preview), the lower face button confirms, the right one goes back, Start pauses, the shoulders step the focus.</summary>
    private static readonly (GamepadButton Button, Key Key)[] PadMap =
    {
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.LeftFaceDown, Key.Down), (GamepadButton.LeftFaceLeft, Key.Left),
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Backspace),
        (GamepadButton.MiddleRight, Key.P), (GamepadButton.RightTrigger1, Key.Tab),
    };

    private static readonly PadKeys Pads = new();
    private static readonly List<Key> PadButtons = new();

    /// <summary>
    /// Every connected pad (plugged in at any time: the window library keeps the list), read as the
    /// keys it stands for. The left shoulder is Shift+Tab.
    /// </summary>
    private static void ReadGamepads(List<Key> held, List<Key> pressed, List<Key> released)
    {
        for (int pad = 0; pad < PadKeys.kMaxPads; pad++)
        {
            if (!RL.IsGamepadAvailable(pad))
            {
                Pads.NoPad(pad);
                continue;
            }
            PadButtons.Clear();
            foreach (var (b, k) in PadMap)
                if (RL.IsGamepadButtonDown(pad, b)) PadButtons.Add(k);
            if (RL.IsGamepadButtonDown(pad, GamepadButton.LeftTrigger1)) { PadButtons.Add(Key.Tab); PadButtons.Add(Key.Shift); }
            Pads.Pad(pad, PadButtons, RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        }
        Pads.Merge(held, pressed, released);
    }

    /// <summary>F11 or Alt+Enter: taken out of the frame's input so no screen also acts on it.</summary>
    private static bool TakeFullscreenKey()
    {
        bool f11 = InputState.GetKeyDown(Key.F11);
        bool altEnter = InputState.GetKeyDown(Key.Enter) && InputState.GetKey(Key.Alt);
        if (!f11 && !altEnter) return false;
        InputState.ConsumeKeyDown(Key.F11);
        if (altEnter) InputState.ConsumeKeyDown(Key.Enter);
        return true;
    }

    /// <summary>
    /// Applies the game's placement requests (a restored placement, the full-screen switch) and
    /// reports the window's placement once a move or resize has settled. The full screen is a
    /// borderless window the size of the monitor, so switching is quick and keeps the desktop's mode;
    /// the windowed size and position are kept while it fills the screen.
    /// </summary>
    private sealed class PlacementTracker
    {
        private readonly bool _report;
        private WindowPlacement _windowed;
        private WindowPlacement _pending;
        private float _stableFor;
        private bool _dirty;

        public PlacementTracker(bool report)
        {
            _report = report;
            _windowed = Read(false);
            _pending = _windowed;
        }

        private static bool IsFull => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

        private static WindowPlacement Read(bool full)
        {
            var p = RL.GetWindowPosition();
            var (w, h) = HighDensity.SystemSize;
            return new WindowPlacement((int)p.X, (int)p.Y, w, h, full);
        }

        public void ApplyRequests()
        {
            if (WindowState.Requested is { } want)
            {
                WindowState.Requested = null;
                if (IsFull) RL.ToggleBorderlessWindowed();
                RL.SetWindowSize(want.Width, want.Height);
                int mon = RL.GetCurrentMonitor();
                var mp = RL.GetMonitorPosition(mon);
                int mw = RL.GetMonitorWidth(mon), mh = RL.GetMonitorHeight(mon);
                // A position that would leave the window off every part of this monitor is not used.
                bool onScreen = want.X != int.MinValue && mw > 0 && mh > 0
                    && want.X + want.Width / 2 >= mp.X && want.X + want.Width / 2 <= mp.X + mw
                    && want.Y >= mp.Y && want.Y + 40 <= mp.Y + mh;
                if (onScreen) RL.SetWindowPosition(want.X, want.Y);
                else if (mw > 0 && mh > 0) RL.SetWindowPosition((int)mp.X + Math.Max(0, (mw - want.Width) / 2), (int)mp.Y + Math.Max(0, (mh - want.Height) / 2));
                _windowed = Read(false);
                if (want.Fullscreen) RL.ToggleBorderlessWindowed();
                _pending = CurrentPlacement();
                _dirty = false;
                if (_report) WindowState.Report(_pending);
            }
            if (WindowState.ToggleRequested)
            {
                WindowState.ToggleRequested = false;
                if (!IsFull) _windowed = Read(false);
                RL.ToggleBorderlessWindowed();
                if (!IsFull && _windowed.Width > 0) RL.SetWindowSize(_windowed.Width, _windowed.Height);
                _pending = CurrentPlacement();
                _dirty = true;
                _stableFor = kPlacementSettle; // a switch is reported at once
            }
        }

        private WindowPlacement CurrentPlacement() => IsFull ? _windowed with { Fullscreen = true } : Read(false);

        public void Track(float dt)
        {
            var now = CurrentPlacement();
            if (now != _pending)
            {
                _pending = now;
                _dirty = true;
                _stableFor = 0;
                return;
            }
            if (!_dirty) return;
            _stableFor += dt;
            if (_stableFor < kPlacementSettle) return;
            _dirty = false;
            if (_report) WindowState.Report(_pending);
        }

        public void Flush()
        {
            if (_report && _dirty) WindowState.Report(_pending);
        }
    }

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var list = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab),
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Right, Key.Right), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left),
        };
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.D0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.LeftShift, Key.Shift));
        list.Add((KeyboardKey.RightShift, Key.Shift));
        list.Add((KeyboardKey.LeftAlt, Key.Alt));
        list.Add((KeyboardKey.RightAlt, Key.Alt));
        list.Add((KeyboardKey.KpEnter, Key.Enter));
        return list.ToArray();
    }
}
