using System.Runtime.InteropServices;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// Real mouse clicks for scripted runs on an X display: the pointer is moved and the button pressed
/// and released through the display's test extension, back to back, so the window receives them as
/// a player's hardware would send them (both inside one frame). Used by the scripted input only.
/// </summary>
public static partial class X11FakeInput
{
    private static nint _display;
    private static bool _tried;

    /// <summary>Whether clicks can be faked here (an X display with the test extension).</summary>
    public static bool IsAvailable => Open();

    /// <summary>
    /// Moves the pointer to a point of the window (fractions of its width and height from the top-left
    /// corner) and clicks <paramref name="clicks"/> times with the left (1) or right (3) button, every
    /// press and release sent before the window reads its events again; then, if given, moves the
    /// pointer on to <paramref name="thenTo"/> within the same frame.
    /// </summary>
    public static bool Click(float fx, float fy, int clicks = 1, uint button = 1, (float X, float Y)? thenTo = null)
    {
        if (!Open()) return false;
        var at = RL.GetWindowPosition();
        var (w, h) = HighDensity.SystemSize; // the display's pixels, as the position
        void MoveTo(float x, float y) =>
            XTestFakeMotionEvent(_display, -1, (int)at.X + (int)MathF.Round(x * w), (int)at.Y + (int)MathF.Round(y * h), 0);
        MoveTo(fx, fy);
        for (int i = 0; i < clicks; i++)
        {
            XTestFakeButtonEvent(_display, button, 1, 0);
            XTestFakeButtonEvent(_display, button, 0, 0);
        }
        if (thenTo is { } to) MoveTo(to.X, to.Y);
        XSync(_display, 0); // the server has them all before this frame ends
        return true;
    }

    private static bool Open()
    {
        if (_tried) return _display != 0;
        _tried = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        try
        {
            _display = XOpenDisplay(0);
            if (_display == 0) return false;
            if (XTestQueryExtension(_display, out _, out _, out _, out _) == 0)
            {
                XCloseDisplay(_display);
                _display = 0;
            }
        }
        catch (DllNotFoundException) { _display = 0; }
        catch (EntryPointNotFoundException) { _display = 0; }
        return _display != 0;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestQueryExtension(nint display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(nint display, int screen, int x, int y, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(nint display, uint button, int isPress, nuint delay);
}
