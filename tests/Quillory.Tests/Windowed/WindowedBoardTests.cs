using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>The real window, under the virtual screen: what the player sees.</summary>
public class WindowedBoardTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static bool Near((byte R, byte G, byte B, byte A) px, Engine.Mathx.Colorf c, int tol = 6) =>
        Math.Abs(px.R - (int)MathF.Round(c.R * 255)) <= tol &&
        Math.Abs(px.G - (int)MathF.Round(c.G * 255)) <= tol &&
        Math.Abs(px.B - (int)MathF.Round(c.B * 255)) <= tol;

    [SkippableFact]
    public void The_window_shows_the_board_with_cells_and_grid_lines()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        var shot = _dir.File("shot.png");
        var run = GameProcess.Run(TimeSpan.FromSeconds(90), "--data-dir", _dir.Path, "--screenshot", shot, "--frames", "200");
        Assert.True(run.ExitCode == 0, run.StdErr);
        var img = PngImage.Load(shot);
        Assert.Equal((540, 960), (img.Width, img.Height));

        // Where the board's cells and lines fall: the camera keeps the whole view area in the window.
        float halfH = MathF.Max(GameScenes.kViewSize.Y / 2f, GameScenes.kViewSize.X / 2f / (540f / 960f));
        float ppu = 960f / (2f * halfH);
        (int X, int Y) Px(float wx, float wy) => ((int)MathF.Round(270 + wx * ppu), (int)MathF.Round(480 - wy * ppu));

        // A new game has begun on the board: look at cells the saved record leaves empty.
        Assert.True(SaveFiles.TryRead(_dir.File("save.mossel"), out var rec, out var why), why);
        var taken = rec!.Players.Select(p => (p.X, p.Y)).Concat(rec.Pickups.Select(p => (p.X, p.Y)))
            .Concat(rec.Enemies.Select(p => (p.X, p.Y))).Concat(rec.SpecialSpaces.Select(p => (p.X, p.Y)))
            .Concat(rec.EnemySpawns.Select(p => (p.X, p.Y))).ToHashSet();
        var empty = new[] { (4, 4), (2, 2), (0, 4), (4, 0), (1, 3), (3, 1), (2, 4), (0, 2) }.Where(c => !taken.Contains(c)).Take(3).ToList();
        Assert.Equal(3, empty.Count);
        foreach (var (x, y) in empty)
        {
            var c = GridMgr.GetWorldPos(x, y, 0);
            var p = Px(c.X, c.Y);
            Assert.True(Near(img[p.X, p.Y], GridSpaceObj.kCellColor), $"cell ({x}, {y}) at {p}: {img[p.X, p.Y]}");
        }
        // Grid lines on edges between two empty cells that carry no wall.
        bool Free(int x, int y) => GridMgr.IsInBounds(x, y) && !taken.Contains((x, y));
        bool Walled(int x, int y, Direction d) => rec.Walls.Any(w => w.CoordX == x && w.CoordY == y && w.FacingDir == d);
        var cells = Enumerable.Range(0, 25).Select(i => (X: i / 5, Y: i % 5)).ToList();
        var ve = cells.First(c => Free(c.X, c.Y) && Free(c.X + 1, c.Y) && !Walled(c.X, c.Y, Direction.kRight));
        var he = cells.First(c => Free(c.X, c.Y) && Free(c.X, c.Y + 1) && !Walled(c.X, c.Y, Direction.kUp));
        var vc = GridMgr.GetWorldPos(ve.X, ve.Y, 0);
        var v = Px(vc.X + GridMgr.kSpaceWidth / 2f, vc.Y);
        Assert.True(Near(img[v.X, v.Y], GridSpaceObj.kGridLineColor), $"vertical line east of {ve} at {v}: {img[v.X, v.Y]}");
        var hc = GridMgr.GetWorldPos(he.X, he.Y, 0);
        var h = Px(hc.X, hc.Y + GridMgr.kSpaceHeight / 2f);
        Assert.True(Near(img[h.X, h.Y], GridSpaceObj.kGridLineColor), $"horizontal line north of {he} at {h}: {img[h.X, h.Y]}");
        // Outside the board: the background.
        Assert.True(Near(img[5, 5], GameScenes.kBackground), $"corner: {img[5, 5]}");
    }

    [Fact]
    public void Without_a_display_the_game_says_so_and_exits_with_an_error()
    {
        var run = GameProcess.RunWithEnv(TimeSpan.FromSeconds(60),
            new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null },
            "--data-dir", _dir.Path, "--screenshot", _dir.File("x.png"));
        Assert.NotEqual(0, run.ExitCode);
        Assert.Contains("display", run.StdErr);
        Assert.DoesNotContain("Unhandled exception", run.StdErr);
        Assert.False(File.Exists(_dir.File("x.png")));
    }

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
        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--help");
        Assert.Equal(0, run.ExitCode);
        foreach (var opt in new[] { "--data-dir", "--screenshot", "--frames", "--help" })
            Assert.Contains(opt, run.StdOut);
    }
}
