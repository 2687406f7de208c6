using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// The window's size, position and full-screen state, kept with the preferences so the next start
/// opens where the player left it. A stored size outside the sane range is ignored.
/// </summary>
public static class WindowPrefs
{
    public const int kMinSize = 200;
    public const int kMaxSize = 16384;
    private const string kX = "windowX", kY = "windowY", kW = "windowW", kH = "windowH", kFull = "windowFullscreen";

    /// <summary>The stored placement, or null when none (or a damaged one) is stored.</summary>
    public static WindowPlacement? Load()
    {
        if (!PrefStore.HasKey(kW) || !PrefStore.HasKey(kH)) return null;
        int w = PrefStore.GetInt(kW), h = PrefStore.GetInt(kH);
        if (w is < kMinSize or > kMaxSize || h is < kMinSize or > kMaxSize) return null;
        int x = PrefStore.GetInt(kX, int.MinValue), y = PrefStore.GetInt(kY, int.MinValue);
        // A position far off any plausible desktop is dropped; the host centres the window then.
        if (Math.Abs((long)x) > kMaxSize * 4L || Math.Abs((long)y) > kMaxSize * 4L) x = y = int.MinValue;
        return new WindowPlacement(x, y, w, h, PrefStore.GetInt(kFull) == 1);
    }

    public static void Store(WindowPlacement p)
    {
        if (p.Width is < kMinSize or > kMaxSize || p.Height is < kMinSize or > kMaxSize) return;
        PrefStore.SetInt(kX, p.X);
        PrefStore.SetInt(kY, p.Y);
        PrefStore.SetInt(kW, p.Width);
        PrefStore.SetInt(kH, p.Height);
        PrefStore.SetInt(kFull, p.Fullscreen ? 1 : 0);
        PrefStore.Save();
    }

    /// <summary>
    /// After the preferences are loaded: asks the window to take the stored placement (unless this run
    /// chose its own size) and stores every settled change from now on.
    /// </summary>
    public static void Attach(bool restore)
    {
        if (restore && Load() is { } p) WindowState.Requested = p;
        WindowState.Changed -= Store;
        WindowState.Changed += Store;
    }
}
