namespace Quillory.Engine.Device;

/// <summary>Where the window sits and how big it is when not filling the screen, and whether it fills it.</summary>
public readonly record struct WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen);

/// <summary>The window's placement as the host reports it, and what the game asks it to restore.</summary>
public static class WindowState
{
    /// <summary>The last placement the host reported (null before the window opened).</summary>
    public static WindowPlacement? Current { get; private set; }

    /// <summary>A placement to restore; the host applies it at the next frame and clears it.</summary>
    public static WindowPlacement? Requested { get; set; }

    /// <summary>Asks the host to switch between the window and the full screen at the next frame.</summary>
    public static bool ToggleRequested { get; set; }

    /// <summary>Raised when the player has moved, resized or switched the window (once it has settled).</summary>
    public static event Action<WindowPlacement>? Changed;

    /// <summary>The host's report of a settled placement.</summary>
    public static void Report(WindowPlacement p)
    {
        if (Current == p) return;
        Current = p;
        Changed?.Invoke(p);
    }

    internal static void Reset()
    {
        Current = null;
        Requested = null;
        ToggleRequested = false;
        Changed = null;
    }
}
