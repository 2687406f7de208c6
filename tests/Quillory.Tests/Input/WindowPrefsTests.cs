/*
 * Checks the remembered window by writing settings through PrefStore or WindowPrefs, then reading
 * them back from WindowPrefs.Load or, after Attach, from WindowState.Requested.
 */
using Quillory.Engine.Device;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>The remembered window: what is stored, what comes back, and what a damaged entry gives.</summary>
public class WindowPrefsTests : EngineTest
{
    [Fact]
    public void A_settled_placement_is_stored_and_comes_back_after_a_restart()
    {
        PrefStore.Load();
        WindowPrefs.Attach(restore: true);
        // With no placement stored yet, even restore: true requests nothing.
        Assert.Null(WindowState.Requested);
        WindowState.Report(new WindowPlacement(120, 80, 1280, 720, true));

        // Loading the store and attaching again plays the restart, within one process.
        PrefStore.Load();
        WindowPrefs.Attach(restore: true);
        Assert.Equal(new WindowPlacement(120, 80, 1280, 720, true), WindowState.Requested);
    }

    /// <summary>
    /// Each refused case has one bad side: 1280 and 720 pass together in the last case.
    /// </summary>
    [Theory]
    [InlineData(100, 720, false)]       // narrower than any usable window
    [InlineData(1280, 99999, false)]
    [InlineData(1280, 720, true)]
    public void Only_a_sane_size_is_restored(int w, int h, bool restored)
    {
        PrefStore.SetInt("windowW", w);
        PrefStore.SetInt("windowH", h);
        Assert.Equal(restored, WindowPrefs.Load() != null);
    }

    [Fact]
    public void A_position_far_off_any_desktop_is_dropped_so_the_window_is_centred()
    {
        PrefStore.SetInt("windowW", 800);
        PrefStore.SetInt("windowH", 600);
        // Only X is out of range, yet Y = 10 is dropped with it: both come back as int.MinValue,
        // and the size survives.
        PrefStore.SetInt("windowX", int.MaxValue);
        PrefStore.SetInt("windowY", 10);
        var p = WindowPrefs.Load()!.Value;
        Assert.Equal((int.MinValue, int.MinValue, 800, 600), (p.X, p.Y, p.Width, p.Height));
    }

    [Fact]
    public void A_run_at_its_own_size_does_not_restore()
    {
        // Stored first, so the null below comes from restore: false and not from an empty store.
        WindowPrefs.Store(new WindowPlacement(0, 0, 900, 900, false));
        WindowPrefs.Attach(restore: false);
        Assert.Null(WindowState.Requested);
    }
}
