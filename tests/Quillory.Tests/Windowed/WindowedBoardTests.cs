/*
 * Starts the game as a separate process and judges it from outside, by exit code, output streams
 * and screenshot. The board test works out where world positions fall in the window and samples
 * the picture there. The other tests cover a start without a display, bad options and the help
 * text. xUnit creates a new instance for each test, so each has its own temporary directory.
 */
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>The real window, under the virtual screen: what the player sees.</summary>
public class WindowedBoardTests : IDisposable
{
    private readonly TempDir _dir = new();

    /// <summary>
    /// Runs before the game is started, so the process finds the tutorial already marked as seen in
    /// its data directory.
    /// </summary>
    public WindowedBoardTests() => EngineTest.MarkTutorialSeen(_dir.Path);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Colour channels are scaled to 0 … 255 and compared one by one, ignoring alpha. A channel of
    /// 0.5 becomes 128, so 122 to 134 pass at the default tolerance.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) px, Engine.Mathx.Colorf c, int tol = 6) =>
        Math.Abs(px.R - (int)MathF.Round(c.R * 255)) <= tol &&
        Math.Abs(px.G - (int)MathF.Round(c.G * 255)) <= tol &&
        Math.Abs(px.B - (int)MathF.Round(c.B * 255)) <= tol;

    [SkippableFact]
    public void The_window_shows_the_board_with_cells_and_grid_lines()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        var shot = _dir.File("shot.png");
        var run = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", _dir.Path, "--skip-title", "--screenshot", shot, "--frames", "10");
        Assert.True(run.ExitCode == 0, run.StdErr);
        var img = PngImage.Load(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));

        // Where the board's cells and lines fall: the camera keeps the whole view area in the window.
        float halfH = MathF.Max(GameScenes.kViewSize.Y / 2f, GameScenes.kViewSize.X / 2f / (540f / 960f));
        // Pixels per world unit: the 960 pixel height spans 2 × halfH units. If halfH were 8, this
        // would be 60, and the world point (1, 1) would land on pixel (330, 420), since Y runs
        // downward in the picture.
        float ppu = 960f / (2f * halfH);
        (int X, int Y) Px(float wx, float wy) => ((int)MathF.Round(270 + wx * ppu), (int)MathF.Round(480 - wy * ppu));

        // A new game stands a few pieces, walls and special spaces on the board: most cells and
        // most grid lines between them still show the board's own colours.
        int cells = 0, lines = 0;
        // Samples 25 cell centres and 40 line spots: 4 × 5 between columns and 5 × 4 between rows.
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
            {
                var c = GridMgr.GetWorldPos(x, y, 0);
                var p = Px(c.X, c.Y);
                if (Near(img[p.X, p.Y], GridSpaceObj.kCellColor)) cells++;
                // The last column has no neighbour to its right, hence no inner line. The spot
                // lies 0.6 below the cell's middle.
                if (x < 4)
                {
                    var v = Px(c.X + GridMgr.kSpaceWidth / 2f, c.Y - 0.6f);
                    if (Near(img[v.X, v.Y], GridSpaceObj.kGridLineColor)) lines++;
                }
                if (y < 4)
                {
                    var h = Px(c.X - 0.6f, c.Y + GridMgr.kSpaceHeight / 2f);
                    if (Near(img[h.X, h.Y], GridSpaceObj.kGridLineColor)) lines++;
                }
            }
        Assert.True(cells >= 15, $"only {cells} of 25 cells show the cell colour");
        Assert.True(lines >= 24, $"only {lines} of 40 grid-line spots show the line colour");
        // Outside the board: the background.
        Assert.True(Near(img[5, 5], GameScenes.kBackground), $"corner: {img[5, 5]}");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error()
    {
        // Needs no screen, so it is never skipped. Both variables are nulled because either one
        // can lead to a display.
        var run = GameProcess.RunWithEnv(TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", _dir.Path, "--screenshot", _dir.File("x.png"));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("display", run.StdErr);
        Assert.DoesNotContain("Unhandled exception", run.StdErr);
        Assert.False(File.Exists(_dir.File("x.png")));
    }

    /// <summary>
    /// The cases are a value that is not a number, an unknown option and an option without its
    /// value.
    /// </summary>
    [Theory]
    [InlineData("--frames", "zero")]
    [InlineData("--bogus")]
    [InlineData("--data-dir")]
    public void Bad_options_are_reported_with_the_usage(params string[] args)
    {
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), args);
        Assert.Equal(64, run.ExitCode);
        Assert.Contains("Usage: quillory", run.StdErr);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        // Requested help goes to standard output with exit code 0, whereas the usage after a bad
        // option goes to standard error.
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var opt in new[] { "--data-dir", "--screenshot", "--frames", "--help" })
            Assert.Contains(opt, run.StdOut);
    }
}
