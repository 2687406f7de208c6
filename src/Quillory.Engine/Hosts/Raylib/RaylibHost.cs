using System.Numerics;
using Quillory.Engine.Audio;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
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
}

/// <summary>
/// The real window: opens it, reads mouse and keys into <see cref="InputState"/> every frame, runs
/// the engine frame and draws the scene. Without a display it reports that and returns an error code
/// rather than crashing.
/// </summary>
public static class RaylibHost
{
    private static readonly (KeyboardKey Rl, Key Key)[] KeyMap = BuildKeyMap();

    /// <summary>Runs until the window closes or the game quits. Returns the process exit code.</summary>
    public static int Run(RaylibHostOptions o)
    {
        if (!HasDisplay())
        {
            Console.Error.WriteLine("Quillory needs a display to open its window (none found; set DISPLAY or run under a virtual screen).");
            return 2;
        }
        RaylibLog.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(o.Width, o.Height, o.Title);
        if (!RL.IsWindowReady())
        {
            Console.Error.WriteLine("Quillory could not open its window on this display.");
            return 2;
        }
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        var audio = new RaylibAudio();
        audio.Open();
        if (!audio.IsReady) DevLog.Log("No sound device: playing silently");
        AudioOut.Backend = audio;
        var font = RaylibFont.Load(o.ExtraCodepoints);
        var g = new RaylibGraphics(font);
        var mouse = new MouseTouchTracker();
        Ui.UiInput.PointerCanHover = true;
        UpdateScreenFacts();
        int appliedFps = -1;
        int exitCode = 0;
        try
        {
            o.OnOpened?.Invoke();
            long frame = 0;
            while (!RL.WindowShouldClose() && !DeviceInfo.QuitRequested)
            {
                if (DeviceInfo.TargetFrameRate != appliedFps)
                {
                    appliedFps = DeviceInfo.TargetFrameRate;
                    RL.SetTargetFPS(appliedFps);
                }
                if (DeviceInfo.RequestedResolution is { } res)
                {
                    DeviceInfo.RequestedResolution = null;
                    RL.SetWindowSize(res.W, res.H);
                }
                UpdateScreenFacts();
                // The first frame's time is what the frame rate asks for, not the start-up pause.
                float dt = frame == 0 ? 1f / Math.Max(1, appliedFps) : Math.Min(RL.GetFrameTime(), 0.1f);
                EngineRuntime.BeginFrame(dt);
                ReadInput(mouse);
                o.OnFrame?.Invoke(frame);
                EngineRuntime.RunFrame(dt);
                frame++;
                bool capture = o.ScreenshotPath != null && frame >= o.Frames;
                RL.BeginDrawing();
                RL.ClearBackground(RaylibGraphics.ToColor(Camera.Main?.Background ?? Mathx.Colorf.Black));
                Renderer.DrawFrame(g);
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
            AudioOut.Backend = null;
            audio.Close();
            RL.CloseWindow();
        }
        return exitCode;
    }

    /// <summary>Draws the current scene once more into an off-screen target and writes it as a PNG.</summary>
    private static bool Capture(RaylibGraphics g, string path)
    {
        int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
        var target = RL.LoadRenderTexture(w, h);
        RL.BeginTextureMode(target);
        RL.ClearBackground(RaylibGraphics.ToColor(Camera.Main?.Background ?? Mathx.Colorf.Black));
        Renderer.DrawFrame(g);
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

    private static bool HasDisplay()
    {
        if (OperatingSystem.IsLinux())
            return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
                   !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        return true;
    }

    private static void UpdateScreenFacts()
    {
        DeviceInfo.ScreenWidth = RL.GetScreenWidth();
        DeviceInfo.ScreenHeight = RL.GetScreenHeight();
        int mon = RL.GetCurrentMonitor();
        int mm = RL.GetMonitorPhysicalWidth(mon);
        int px = RL.GetMonitorWidth(mon);
        DeviceInfo.Dpi = mm > 0 && px > 0 ? px / (mm / 25.4f) : 96f;
    }

    private static void ReadInput(MouseTouchTracker mouse)
    {
        var m = RL.GetMousePosition();
        // Screen points have their origin bottom-left, y up.
        var pos = new Vector2(m.X, RL.GetScreenHeight() - m.Y);
        var touches = new List<Touch>(1);
        if (mouse.Sample(RL.IsMouseButtonDown(MouseButton.Left), pos) is { } t) touches.Add(t);
        var held = new List<Key>();
        var pressed = new List<Key>();
        var released = new List<Key>();
        foreach (var (rl, key) in KeyMap)
        {
            if (RL.IsKeyDown(rl)) held.Add(key);
            if (RL.IsKeyPressed(rl)) pressed.Add(key);
            if (RL.IsKeyReleased(rl)) released.Add(key);
        }
        InputState.SetFrame(touches, pos, held, pressed, released, RL.GetMouseWheelMove());
        InputState.SetSecondaryClick(RL.IsMouseButtonPressed(MouseButton.Right));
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
