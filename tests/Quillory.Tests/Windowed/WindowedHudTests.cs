using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>The heads-up display as the window draws it at 540 × 960.</summary>
public class WindowedHudTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>Counts the pixels of a window rectangle (origin top-left) that satisfy <paramref name="test"/>.</summary>
    private static int Count(PngImage img, int x0, int y0, int x1, int y1, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (test(img[x, y])) n++;
        return n;
    }

    [SkippableFact]
    public void The_danger_gauge_shows_beside_the_pause_button_from_the_first_turn()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        string shot = _dir.File("hud.png");
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _dir.Path, "--skip-title", "--simulate", "swipe up; wait 10; shot " + shot + "; quit");
        Assert.True(r.ExitCode == 0, r.StdErr);
        var img = PngImage.Load(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));
        // The gauge sits right of the pause button: a red-tinted bar with a white numeral on it.
        int reddish = Count(img, 312, 40, 420, 76, p => p.R > p.G + 30 && p.R > p.B + 30);
        int white = Count(img, 340, 40, 392, 76, p => p.R > 220 && p.G > 220 && p.B > 220);
        Assert.True(reddish > 1500, $"red gauge pixels: {reddish}");
        Assert.True(white > 20, $"numeral pixels: {white}");
    }
}
