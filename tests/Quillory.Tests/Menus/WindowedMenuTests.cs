/*
 * Runs the game as a separate process with a scripted list of waits, clicks and screenshots, then
 * checks the files it wrote and the pixels it drew. Each test first builds the same screen
 * in-process with a headless driver, only to read control positions, and turns them into window
 * fractions for the script. The two runs use separate data directories, so the headless game
 * cannot affect the saves and preferences under test. Without a display the tests are skipped.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Menus;

/// <summary>
/// The menus in the real window under the virtual screen, clicked with the mouse by scripted input.
/// Where to click is read from the same screens laid out headless at the window's size.
/// </summary>
public class WindowedMenuTests : EngineTest
{
    /// <summary>
    /// The data directory of the windowed process, apart from the one the headless driver uses.
    /// </summary>
    private readonly TempDir _win = new();

    /// <summary>
    /// Done before any process starts, so the tutorial does not get in the way of the scripted
    /// clicks.
    /// </summary>
    public WindowedMenuTests() => MarkTutorialSeen(_win.Path);

    public override void Dispose()
    {
        _win.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Blocks until the process ends or the limit of 120 seconds applies, so a script should finish
    /// with quit.
    /// </summary>
    private GameProcess.Result Play(string script) =>
        GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _win.Path, "--simulate", script);

    /// <summary>"FX FY": a control's centre as fractions of the 540 × 960 window from its top-left.</summary>
    private static string At(Behaviour control, float fx = 0.5f)
    {
        var r = control.Obj.GetBehaviour<RectXfm>()!.ScreenRect;
        float x = r.X + r.Width * fx, y = r.Y + r.Height / 2f;
        // Screen rectangles count y upwards from the bottom and the script counts down from the
        // top, hence the flip: a centre at (270, 720) becomes "0.5000 0.2500". The invariant
        // culture keeps the decimal point on every machine.
        return string.Create(CultureInfo.InvariantCulture, $"{x / 540f:0.0000} {1f - y / 960f:0.0000}");
    }

    /// <summary>
    /// Compares each colour channel on the 0 to 255 scale and ignores alpha; the tolerance absorbs
    /// small drawing differences.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) px, Colorf c, int tol = 10) =>
        Math.Abs(px.R - (int)MathF.Round(c.R * 255)) <= tol &&
        Math.Abs(px.G - (int)MathF.Round(c.G * 255)) <= tol &&
        Math.Abs(px.B - (int)MathF.Round(c.B * 255)) <= tol;

    [SkippableFact]
    public void From_the_title_the_mouse_pauses_and_changes_settings_that_land_in_the_preference_file()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        // The layout, headless at the window's size.
        var d = new GameDriver(Host, Data.Path);
        d.BootWithBoard(MenuFixture.QuietBoard());
        var pauseBtn = World.FindAll<PauseButton>().Single().Btn;
        string pauseAt = At(pauseBtn);
        d.Game.SetPhase(GamePhase.kPaused);
        // The panel has to finish coming in, or the positions read below would be those of a
        // moving card.
        Host.Step(30);
        var pause = PauseUI.Inst!;
        // The sound position is a quarter along the track, so the click should store a volume of
        // about 0.25.
        string soundAt = At(pause.SldVolSound.Track!, 0.25f), shakeAt = At(pause.TglScreenShake), resumeAt = At(pause.BtnResume);
        var track = pause.SldVolSound.Track!.Rect.ScreenRect;

        var title = _win.File("title.png");
        var paused = _win.File("paused.png");
        // The first click enters the game from the title, and the wait of 120 gives it time to
        // load. The second screenshot follows the clicks on the settings, so it shows their
        // effect.
        var run = Play($"wait 30; shot {title}; click 0.5 0.5; wait 120; click {pauseAt}; wait 40; click {soundAt}; click {shakeAt}; wait 10; shot {paused}; click {resumeAt}; wait 30; quit");
        Assert.True(run.ExitCode == 0, run.StdErr);

        using var prefs = JsonDocument.Parse(File.ReadAllText(_win.File("prefs.json")));
        string Pref(string key) => prefs.RootElement.GetProperty(key).ToString();
        Assert.Equal(0.25f, float.Parse(Pref(PlayerPrefsMgr.kPrefVolSound), CultureInfo.InvariantCulture), 2);
        Assert.Equal("0", Pref(PlayerPrefsMgr.kPrefUseScreenShake));
        Assert.True(File.Exists(_win.File("save.mossel")), "the game entered from the title was set up and saved");

        // What the player saw: gold title letters on the title; the pause card with the sound bar
        // filled to a quarter (gold before the knob, the empty track after it).
        var t = PngImage.Load(title);
        int gold = 0;
        // Samples every second pixel along one row through the title letters. Image rows count
        // from the top, so 0.71 of the height from the bottom is row 960 - 681 = 279.
        for (int x = 20; x < 520; x += 2) if (Near(t[x, 960 - (int)(0.71f * 960)], UILook.kPickupColor, 30)) gold++;
        Assert.True(gold > 20, $"only {gold} gold pixels across the title");
        var p = PngImage.Load(paused);
        int ty = 960 - (int)(track.Y + track.Height / 2f);
        // The knob sits at 0.25, so 0.12 falls in the filled part and 0.6 well beyond it.
        Assert.True(Near(p[(int)(track.X + track.Width * 0.12f), ty], UILook.kPickupColor), $"filled part: {p[(int)(track.X + track.Width * 0.12f), ty]}");
        Assert.True(Near(p[(int)(track.X + track.Width * 0.6f), ty], UILook.kPanelEdgeColor), $"empty part: {p[(int)(track.X + track.Width * 0.6f), ty]}");
    }

    [SkippableFact]
    public void A_lost_game_shows_the_results_and_their_undo_brings_the_turn_back()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        var d = new GameDriver(Host, Data.Path);
        d.BootWithBoard(MenuFixture.LosingBoard());
        // Here the loss is forced just to lay out the results card; the windowed run loses by a
        // real swipe.
        d.Game.LoseGame();
        Host.Step(60);
        string undoAt = At(GameUIResults.Inst!.BtnUndo);
        var card = GameUIResults.Inst!.Panel.ScreenRect;

        var board = MenuFixture.LosingBoard();
        // With a save in place the process starts in the game instead of the title, so the script
        // can swipe at once.
        Assert.True(SaveFiles.TryWrite(board, _win.File("save.mossel")));
        var before = File.ReadAllBytes(_win.File("save.mossel"));
        var over = _win.File("over.png");
        var run = Play($"swipe left; wait 90; shot {over}; click {undoAt}; wait 60; quit");
        Assert.True(run.ExitCode == 0, run.StdErr);

        Assert.True(SaveFiles.TryRead(_win.File("save.mossel"), out var after, out var why), why);
        Assert.Equal(1, after!.NumUndoes);
        // The undo counts itself but takes the turn back, so the number of turns equals that of
        // the board written above.
        Assert.Equal(board.NumTurns, after.NumTurns);
        Assert.Single(after.Players);
        Assert.Equal((0, 0, 1), (after.Players[0].X, after.Players[0].Y, after.Players[0].Health));
        Assert.NotEqual(before, File.ReadAllBytes(_win.File("save.mossel")));

        // The results card was on screen, with the red title at its top.
        var img = PngImage.Load(over);
        int cx = (int)(card.X + card.Width / 2f), cy = 960 - (int)(card.Y + card.Height * 0.5f);
        // Near the top edge the card must not be visible, which rules out a window filled with the
        // panel colour.
        Assert.False(Near(img[cx, 5], UILook.kPanelColor));
        int red = 0;
        // Scans the band from 86 to 95 percent of the card's height, measured from its bottom,
        // where the title stands.
        for (int x = (int)card.X; x < card.Max.X; x++)
            for (int y = 960 - (int)(card.Y + card.Height * 0.95f); y < 960 - (int)(card.Y + card.Height * 0.86f); y += 2)
                if (Near(img[x, y], MenuLook.kDangerColor, 30)) red++;
        Assert.True(red > 50, $"only {red} red pixels where the title should be");
        Assert.True(Near(img[(int)card.X + 30, cy], UILook.kPanelColor, 16), $"card: {img[(int)card.X + 30, cy]}");
    }
}
