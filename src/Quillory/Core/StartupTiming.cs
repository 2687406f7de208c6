using System.Diagnostics;
using Quillory.Engine.Device;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The --timing option: logs "timing: first frame of SCENE shown N ms after start" for the first
/// frame of every scene the window shows, counted from the start of the process, and when the
/// window closes how long each screen's frames took (<see cref="FrameTimes"/>).
/// </summary>
public static class StartupTiming
{
    private static string? _shown;

    private static bool _enabled;

    private static double SinceStart => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Logs a step of the start-up ("window opened") with its time, when timing is on.</summary>
    public static void Mark(string what)
    {
        if (_enabled) DevLog.Log($"timing: {what} {SinceStart:F0} ms after start");
    }

    /// <summary>Logs each screen's frame times, once the window has closed, when timing is on.</summary>
    public static void ReportFrames()
    {
        if (!_enabled) return;
        foreach (var line in FrameTimes.Summary()) DevLog.Log("timing: " + line);
    }

    /// <summary>The window's per-frame callback with the timing check in front of <paramref name="then"/>.</summary>
    public static Action<long>? Hook(bool enabled, Action<long>? then)
    {
        _enabled = enabled;
        FrameTimes.Enabled = enabled;
        if (!enabled) return then;
        return frame =>
        {
            // Called before frame N runs, so the scene now active is the one frame N − 1 drew.
            if (frame > 0 && Scenes.ActiveScene is { } scene && scene != _shown)
            {
                _shown = scene;
                DevLog.Log($"timing: first frame of {scene} shown {SinceStart:F0} ms after start");
            }
            then?.Invoke(frame);
        };
    }
}
