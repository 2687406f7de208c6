using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>The gallery, drawn by the real window: pieces, walls and pits land where the board puts them.</summary>
public class GalleryWindowTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static bool Near((byte R, byte G, byte B, byte A) px, Colorf c, int tol) =>
        Math.Abs(px.R - (int)MathF.Round(c.R * 255)) <= tol &&
        Math.Abs(px.G - (int)MathF.Round(c.G * 255)) <= tol &&
        Math.Abs(px.B - (int)MathF.Round(c.B * 255)) <= tol;

    private static (int X, int Y) Px(int x, int y, float dx, float dy)
    {
        float halfH = MathF.Max(GameScenes.kViewSize.Y / 2f, GameScenes.kViewSize.X / 2f / (540f / 960f));
        float ppu = 960f / (2f * halfH);
        var c = GridMgr.GetWorldPos(x, y, 0);
        return ((int)MathF.Round(270 + (c.X + dx) * ppu), (int)MathF.Round(480 - (c.Y + dy) * ppu));
    }

    [SkippableFact]
    public void The_gallery_writes_every_page_and_shows_a_piece_a_wall_and_a_pit_where_they_stand()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        var outDir = _dir.File("gallery");
        var run = GameProcess.Run(TimeSpan.FromSeconds(120), "--gallery", outDir, "--data-dir", _dir.File("data"));
        Assert.True(run.ExitCode == 0, run.StdErr);
        foreach (var page in BoardGallery.Pages)
            Assert.True(File.Exists(Path.Combine(outDir, page.Name + ".png")), page.Name + " missing");

        var img = PngImage.Load(Path.Combine(outDir, "04-spaces-walls.png"));
        Assert.Equal((540, 960), (img.Width, img.Height));
        var palette = GamePalette.Build(0);

        // The player at (2, 0): its plate, left of the face, in the player's colour (the plate art is 90 % white).
        var plate = Px(2, 0, -0.62f, 0.35f);
        var plateColor = new Colorf(GamePalette.kPlayer.R * 0.9f, GamePalette.kPlayer.G * 0.9f, GamePalette.kPlayer.B * 0.9f);
        Assert.True(Near(img[plate.X, plate.Y], plateColor, 10), $"player plate at {plate}: {img[plate.X, plate.Y]}");

        // The raised wall on the north edge of (1, 3): its top is a quarter unit above the edge.
        var wall = Px(1, 3, 0, 1.25f);
        Assert.True(Near(img[wall.X, wall.Y], palette[(int)GameColorType.kWall], 8), $"wall top at {wall}: {img[wall.X, wall.Y]}");

        // The pit at (0, 4): its floor, sunk below the cell's middle, is nearly black.
        var pit = Px(0, 4, 0, -0.288f);
        var px = img[pit.X, pit.Y];
        Assert.True(px.R < 20 && px.G < 20 && px.B < 24, $"pit floor at {pit}: {px}");

        // An empty cell beside them keeps the board colour.
        var cell = Px(1, 2, 0, 0);
        Assert.True(Near(img[cell.X, cell.Y], palette[(int)GameColorType.kGameBoardBackground], 6), $"cell at {cell}: {img[cell.X, cell.Y]}");
    }
}
