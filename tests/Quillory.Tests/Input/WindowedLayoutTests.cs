using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>
/// The real window at the smallest, a landscape and the largest size: it opens at the asked size and
/// draws the title, the game and the pause card; the frames are kept in .test-out/layout for a person to look at.
/// </summary>
public class WindowedLayoutTests
{
    /// <summary>The folder beside test.sh where the artefacts of a run go.</summary>
    private static string ArtefactDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "test.sh"))) dir = dir.Parent;
        var root = dir?.FullName ?? Path.GetTempPath();
        var outDir = Path.Combine(root, ".test-out", "layout");
        Directory.CreateDirectory(outDir);
        return outDir;
    }

    private static bool Near((byte R, byte G, byte B, byte A) p, Engine.Mathx.Colorf c, int tol = 30) =>
        Math.Abs(p.R - c.R * 255) + Math.Abs(p.G - c.G * 255) + Math.Abs(p.B - c.B * 255) < tol;

    [SkippableTheory]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_window_opens_at_the_asked_size_with_the_board_and_the_pause_card_in_its_middle(int w, int h)
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        using var data = new TempDir();
        EngineTest.MarkTutorialSeen(data.Path);
        var dir = ArtefactDir();
        string title = Path.Combine(dir, $"title-{w}x{h}.png"), shot = Path.Combine(dir, $"game-{w}x{h}.png"), paused = Path.Combine(dir, $"pause-{w}x{h}.png");
        var run = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", data.Path, "--window", $"{w}x{h}",
            "--simulate", $"wait 30; shot {title}; key enter; until ready; wait 10; shot {shot}; key escape; wait 45; shot {paused}; quit");
        Assert.True(run.ExitCode == 0, run.StdErr);

        // The title's letters (gold and white) stand together in the column in the middle, none out beside it.
        var t = PngImage.Load(title);
        float col = MathF.Min(w, UIBuild.kColumnWidth * MathF.Min(w / 540f, h / 960f));
        int inCol = 0, outside = 0;
        for (int y = (int)(h * 0.23f); y < (int)(h * 0.35f); y += 2)
            for (int x = 0; x < w; x += 2)
                if (Near(t[x, y], UILook.kPickupColor) || Near(t[x, y], UILook.kTextColor))
                {
                    if (MathF.Abs(x - w / 2f) <= col / 2f) inCol++;
                    else outside++;
                }
        Assert.True(inCol > 50 && outside == 0, $"title letters at {w}x{h}: {inCol} pixels in the column, {outside} beside it");

        var img = PngImage.Load(shot);
        Assert.Equal((w, h), (img.Width, img.Height));
        // The board's cells fill the middle; the bands at the very left and right edges of a wide window are backdrop.
        int cells = 0;
        for (int i = 1; i < 10; i++) if (Near(img[w / 2 + (i - 5) * w / 40, h / 2 + (i % 3 - 1) * h / 30], GridSpaceObj.kCellColor)) cells++;
        Assert.True(cells >= 3, $"only {cells} of 9 points in the middle show the board's cells");

        AssertPauseCardInItsColumn(paused, w, h);
    }

    /// <summary>
    /// The pause card fills the portrait column in the middle of a frame, and no more: just inside
    /// its left edge the card shows, just beside the column the dimmed game does.
    /// </summary>
    private static void AssertPauseCardInItsColumn(string file, int w, int h)
    {
        var p = PngImage.Load(file);
        Assert.Equal((w, h), (p.Width, p.Height));
        float column = MathF.Min(w, UIBuild.kColumnWidth * MathF.Min(w / 540f, h / 960f));
        int inside = (int)(w / 2f - column * 0.43f);
        Assert.True(Near(p[inside, h / 2], UILook.kPanelColor), $"{w}x{h}: no card at ({inside}, {h / 2}): {p[inside, h / 2]}");
        if (w - column > 40)
        {
            int beside = (int)(w / 2f - column / 2f - 12);
            Assert.False(Near(p[beside, h / 2], UILook.kPanelColor), $"{w}x{h}: the card reaches past its column to ({beside}, {h / 2})");
        }
    }

    /// <summary>A window resized while the pause card is up, portrait to landscape and back to small: the card follows each size.</summary>
    [SkippableFact]
    public void A_resized_window_lays_the_open_card_out_again()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        using var data = new TempDir();
        EngineTest.MarkTutorialSeen(data.Path);
        var dir = ArtefactDir();
        string wide = Path.Combine(dir, "resized-1920x1080.png"), small = Path.Combine(dir, "resized-1000x700.png");
        var run = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", data.Path, "--skip-title", "--window", "540x960",
            "--simulate", $"until ready; key escape; wait 45; window 1920x1080; wait 3; shot {wide}; window 1000x700; wait 3; shot {small}; quit");
        Assert.True(run.ExitCode == 0, run.StdErr);
        AssertPauseCardInItsColumn(wide, 1920, 1080);
        AssertPauseCardInItsColumn(small, 1000, 700);
    }

    [Fact]
    public void A_window_size_that_cannot_be_used_is_refused()
    {
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--window", "20x10");
        Assert.Equal(64, run.ExitCode);
        Assert.Contains("--window", run.StdErr);
    }
}
