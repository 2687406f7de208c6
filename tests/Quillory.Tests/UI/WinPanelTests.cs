/*
 * Reaches the win panel twice, by a spawn at the highest possible score and by setting the phase
 * directly, to show that each way has its own text.
 */
using Quillory.Engine.Localization;

namespace Quillory.Tests.UI;

public class WinPanelTests : UiGameFixture
{
    /// <summary>
    /// Counts all plays so far, so callers compare two readings.
    /// </summary>
    private int PauseEntrySounds() => Host.Audio.Played.Count(s => s.Clip == "PauseEntry");

    [Fact]
    public void The_secret_ending_shows_its_own_text_and_a_later_win_the_winning_text()
    {
        AddPlayer(0, 0);
        // With the score at long.MaxValue, running the spawn sequence is what leads to the win
        // phase here.
        Record.Score = long.MaxValue;
        Grid.PickupValue = 1;
        Grid.StartSequence(Grid._SpawnPickups());
        Assert.True(Host.StepUntil(() => GameMgr.Inst!.CurrentPhase == GamePhase.kWin, 600));
        var win = WinPanel.Inst!;
        SettlePanels();
        Assert.True(win.IsShown);
        Assert.StartsWith("<b>Secret Ending</b>\nOh cool, you found it.", win.TxtWin.Text);

        // Closing plays the pause-entry sound once.
        int before = PauseEntrySounds();
        Quillory.Tests.Menus.MenuFixture.Click(Host, win.BtnCool);
        SettlePanels();
        Assert.Equal(GamePhase.kPlaying, GameMgr.Inst!.CurrentPhase);
        Assert.Equal(before + 1, PauseEntrySounds());

        GameMgr.Inst!.SetPhase(GamePhase.kWin);
        SettlePanels();
        Assert.Equal(Loc.Get("win_text"), win.TxtWin.Text);
    }
}
