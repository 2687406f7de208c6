namespace Quillory.Engine.Device;

/// <summary>
/// What the game may ask of the machine: screen size and density, frame rate and vertical sync
/// wishes, memory size, the local date, and quitting. The host fills in the screen facts and
/// honours the wishes; headless runs keep the values tests give them.
/// </summary>
public static class DeviceInfo
{
    /// <summary>Window width in pixels.</summary>
    public static int ScreenWidth { get; set; } = 540;

    /// <summary>Window height in pixels.</summary>
    public static int ScreenHeight { get; set; } = 960;

    /// <summary>Dots per inch of the screen, or 0 when unknown.</summary>
    public static float Dpi { get; set; } = 96f;

    /// <summary>Frames per second the host aims for.</summary>
    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the host waits for the display's refresh.</summary>
    public static bool VSync { get; set; }

    /// <summary>Installed memory in megabytes.</summary>
    public static long SystemMemoryMB { get; set; } = ReadSystemMemoryMB();

    /// <summary>Overrides the date for tests; null means the machine's local date.</summary>
    public static DateTime? DateOverride { get; set; }

    public static DateTime LocalNow => DateOverride ?? DateTime.Now;

    /// <summary>Set once the game asked to quit; the host ends its loop.</summary>
    public static bool QuitRequested { get; private set; }

    /// <summary>Asks the host for a window size; the host applies it at the next frame.</summary>
    public static (int W, int H)? RequestedResolution { get; set; }

    public static void Quit() => QuitRequested = true;

    internal static void Reset()
    {
        QuitRequested = false;
        RequestedResolution = null;
        ScreenWidth = 540;
        ScreenHeight = 960;
        Dpi = 96f;
        TargetFrameRate = 60;
        VSync = false;
        DateOverride = null;
        SystemMemoryMB = ReadSystemMemoryMB();
        WindowState.Reset();
    }

    private static long ReadSystemMemoryMB()
    {
        try
        {
            var info = GC.GetGCMemoryInfo();
            if (info.TotalAvailableMemoryBytes > 0) return info.TotalAvailableMemoryBytes / (1024 * 1024);
        }
        catch (Exception) { /* fall through */ }
        return 4096;
    }
}
