/*
 * Checks in the real window that the downloaded icon ends up on the screen. A headless game first
 * loads the same list and supplies the positions of the pause button, the more-games button and
 * the icon. A separate process then opens the window, clicks those positions from a script and
 * saves a screenshot, whose pixel at the icon's centre is compared with the served colour. Both
 * runs must share the 540 x 960 layout, or the clicks and the sampled pixel would miss.
 */
using System.Globalization;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.Menus;
using Quillory.Tests.Net;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.CrossPromo;

/// <summary>The more-games list in the real window: downloaded from a server on this machine, its icon drawn.</summary>
public class WindowedCrossPromoTests : EngineTest
{
    private static readonly Colorf kIconColor = new(0.9f, 0.1f, 0.8f, 1f);
    /// <summary>
    /// The windowed process gets its own data directory, apart from the one the headless game
    /// writes to.
    /// </summary>
    private readonly TempDir _win = new();
    private readonly LoopbackServer _server = new();

    public WindowedCrossPromoTests() => MarkTutorialSeen(_win.Path);

    public override void Dispose()
    {
        _server.Dispose();
        _win.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Gives the centre of a rectangle as fractions of the screen, with y turned round to count
    /// from the top: a centre at (270, 240) becomes "0.5000 0.7500". The invariant culture keeps
    /// the decimal point a dot for the script.
    /// </summary>
    private static string At(RectXfm r)
    {
        var s = r.ScreenRect;
        return string.Create(CultureInfo.InvariantCulture, $"{(s.X + s.Width / 2f) / 540f:0.0000} {1f - (s.Y + s.Height / 2f) / 960f:0.0000}");
    }

    [SkippableFact]
    public void The_more_games_button_opens_the_list_with_the_downloaded_icon()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        var icon = new Pixmap(24, 24);
        for (int y = 0; y < 24; y++) for (int x = 0; x < 24; x++) icon.SetPixel(x, y, kIconColor);
        _server.Serve("/crosspromo.json", """{"GameName": "Tile Tinker", "Desc": "Slide and fit.", "Genre": 2, "IsFree": true, "IOSUrl": "", "IOSReleaseDate": {"Year": 2022, "Month": 1, "Day": 1}, "AndroidUrl": "https://store.test/tiletinker", "AndroidReleaseDate": {"Year": 2022, "Month": 1, "Day": 1}}""")
            .Serve("/gameicons/tiletinker.png", PngCodec.Encode(icon));

        // Where to click and look, from the same screens laid out headless.
        CrossPromoMgr.sCommandLineUrl = _server.BaseUrl;
        var d = new GameDriver(Host, Data.Path);
        d.BootWithBoard(MenuFixture.QuietBoard());
        Assert.True(Host.StepUntil(() =>
        {
            Engine.Net.WebRequest.WaitForAll(TimeSpan.FromSeconds(30));
            return CrossPromoMgr.I is { IsFinished: true };
        }, 1000));
        // This position is read before pausing, since the script clicks the button while the game
        // is still being played.
        string pauseAt = At(World.FindAll<PauseButton>().Single().Btn.Obj.GetBehaviour<RectXfm>()!);
        d.Game.SetPhase(GamePhase.kPaused);
        Host.Step(60);
        var btn = World.FindAll<CrossPromoBtn>().Single();
        Assert.True(btn.IsShown);
        string moreAt = At(btn.Btn.Obj.GetBehaviour<RectXfm>()!);
        MenuFixture.Click(Host, btn.Btn);
        Host.Step(30);
        var iconRect = CrossPromoUI.I!._itemPool.Single().ImgIcon.Rect.ScreenRect;

        var shot = _win.File("promo.png");
        var run = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _win.Path, "--skip-title", "--promo-url", _server.BaseUrl,
            "--simulate", $"waitpromo; wait 30; click {pauseAt}; wait 90; click {moreAt}; wait 60; shot {shot}; quit");
        Assert.True(run.ExitCode == 0, run.StdErr);
        var png = PngImage.Load(shot);
        // The layout counts y from the bottom and the image from the top, so y is subtracted from
        // 960.
        var px = png[(int)(iconRect.X + iconRect.Width / 2f), 960 - (int)(iconRect.Y + iconRect.Height / 2f)];
        // The icon colour 0.9, 0.1, 0.8 times 255 is about 230, 26 and 204; the margins allow for
        // small differences in drawing.
        Assert.True(Math.Abs(px.R - 230) < 12 && px.G < 40 && Math.Abs(px.B - 204) < 12, $"the icon's centre is {px}");
        Assert.Contains("/gameicons/tiletinker.png", _server.Paths);
    }
}
