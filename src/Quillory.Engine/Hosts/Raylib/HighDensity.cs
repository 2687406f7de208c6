using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// The window on a high-density display. The window asks for the display's density, so the layout,
/// the pointer and the drawing work in window units while the framebuffer has the display's own
/// pixels (two per unit each way at density 2): lines, shapes and text are drawn at pixel size.
/// raylib's own screen size is only right until the first resize on systems where the window
/// system counts in pixels (it then reports pixels while still drawing scaled), so the window's size
/// in units is taken from its framebuffer here instead.
/// </summary>
public static class HighDensity
{
    /// <summary>Display pixels per window unit: above 1 only in a high-density window.</summary>
    public static float Scale =>
        RL.IsWindowState(ConfigFlags.HighDpiWindow) ? MathF.Max(1f, RL.GetWindowScaleDPI().X) : 1f;

    /// <summary>Where the window system counts windows in pixels (not macOS, which counts them in points).</summary>
    private static bool SystemCountsPixels => !OperatingSystem.IsMacOS();

    /// <summary>The window's size in units: what the layout, the pointer and the drawing use.</summary>
    public static (int W, int H) WindowSize
    {
        get
        {
            float s = Scale;
            if (s <= 1f || !SystemCountsPixels) return (RL.GetScreenWidth(), RL.GetScreenHeight());
            return ((int)MathF.Round(RL.GetRenderWidth() / s), (int)MathF.Round(RL.GetRenderHeight() / s));
        }
    }

    /// <summary>The window system's units per window unit: what sizes given to it are multiplied by.</summary>
    public static float SystemPerUnit => SystemCountsPixels ? Scale : 1f;

    /// <summary>The window's size as the window system counts it (what placement and resizing use).</summary>
    public static (int W, int H) SystemSize
    {
        get
        {
            var (w, h) = WindowSize;
            float k = SystemPerUnit;
            return ((int)MathF.Round(w * k), (int)MathF.Round(h * k));
        }
    }
}
