using System.Globalization;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

/// <summary>
/// The real window under the virtual screen: the game opens on a level-up (the hidden --open-level-up
/// option) and scripted mouse clicks, each waiting for the state it needs, pick the first choice and
/// confirm it.
/// </summary>
public class WindowedLevelUpTests : UiGameFixture
{
    /// <summary>A click position as fractions of the 540 × 960 window from its top-left, for --simulate.</summary>
    private static string ClickAt(RectXfm r)
    {
        var c = r.ScreenRect.Center;
        return string.Create(CultureInfo.InvariantCulture, $"{c.X / 540f:0.####} {1f - c.Y / 960f:0.####}");
    }

    [SkippableFact]
    public void A_player_picks_and_confirms_a_level_up_with_the_mouse_in_the_window()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");

        // Where the screen puts the first choice and the confirm button, from the same layout code.
        LevelUp.Activate();
        SettlePanels();
        var choice = ClickAt(LevelUp.Buttons[0].Obj.GetBehaviour<RectXfm>()!);
        var confirm = ClickAt(LevelUp.BtnContinue.Obj.GetBehaviour<RectXfm>()!);
        var card = LevelUp.Panel.ScreenRect;
        (int X, int Y) below = ((int)card.Center.X, (int)(960 - card.Y - 12)); // inside the card, under the board
        Assert.True(below.Y > 770, below.ToString());

        using var dir = new TempDir();
        MarkTutorialSeen(dir.Path);
        var shot = dir.File("after.png");
        var script = $"until levelup; click {choice}; click {confirm}; until log Level 2: took; until levelup closed; shot {shot}; quit";
        var run = GameProcess.Run(TimeSpan.FromMinutes(5), "--data-dir", dir.Path, "--open-level-up", "--simulate", script);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Why}");

        // The screen has left: below the board, where the bottom of its card was, the background shows again.
        var img = PngImage.Load(shot);
        var px = img[below.X, below.Y];
        var bg = GameScenes.kBackground;
        bool isBackground = Math.Abs(px.R - bg.R * 255) < 6 && Math.Abs(px.G - bg.G * 255) < 6 && Math.Abs(px.B - bg.B * 255) < 6;
        Assert.True(isBackground, $"the level-up card is still showing at {below}: {px}");
    }
}
