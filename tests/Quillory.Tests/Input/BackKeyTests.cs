/*
 * Checks that a back press undoes one level at a time, and that the next press then acts on the
 * level beneath. Each test first boots a board through the driver, brings the game to a panel,
 * phase or armed skill, sends the key, and reads back the phase, panel visibility or quit flag.
 */
using Quillory.Engine.Device;
using Quillory.Engine.Input;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>Escape goes back one level: the panel on top, then an armed skill, then the pause rules.</summary>
public class BackKeyTests : EngineTest
{
    private readonly GameDriver _d;

    public BackKeyTests() => _d = new GameDriver(Host, Data.Path);

    /// <summary>
    /// Runs 30 frames after the tap, so the assertions see the settled state and not the frame of
    /// the key press.
    /// </summary>
    private void Escape()
    {
        _d.TapKey(Key.Escape);
        Host.Step(30);
    }

    [Fact]
    public void Escape_closes_the_languages_panel_before_it_would_quit_from_the_pause_screen()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        _d.TapKey(Key.P);
        MenuFixture.Click(Host, PauseUI.Inst!.BtnLanguage);
        Assert.True(LanguagesUI.Inst!.IsShown);

        // The same key means two things here: with the panel up it only hides it, and on the bare
        // pause screen it requests the quit.
        Escape();
        Assert.False(LanguagesUI.Inst.IsShown);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        Assert.False(DeviceInfo.QuitRequested);

        Escape();
        Assert.True(DeviceInfo.QuitRequested);
    }

    [Fact]
    public void Escape_closes_the_statistics_page_and_keeps_the_results()
    {
        _d.BootWithBoard(MenuFixture.LosingBoard());
        // One left swipe ends the game on this board; the 60 frames let the results come up before
        // their button is clicked.
        _d.SwipeTurn(Direction.kLeft);
        Host.Step(60);
        MenuFixture.Click(Host, GameUIResults.Inst!.BtnStats);
        Assert.True(StatsUI.Inst!.IsShown);
        Escape();
        Assert.False(StatsUI.Inst.IsShown);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
    }

    /// <summary>
    /// Credits are entered from two different phases, so a fixed return phase would fail one half.
    /// </summary>
    [Fact]
    public void Escape_from_credits_returns_to_where_they_were_opened()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        _d.Game.SetPhase(GamePhase.kPaused);
        _d.Game.SetPhase(GamePhase.kCredits);
        Escape();
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        _d.Game.SetPhase(GamePhase.kPlaying);
        _d.Game.SetPhase(GamePhase.kCredits);
        Escape();
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
    }

    [Fact]
    public void The_pad_back_button_resumes_from_the_pause_screen_instead_of_quitting()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        // Backspace toggles pause, unlike Escape, which quits from there.
        _d.TapKey(Key.Backspace);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        _d.TapKey(Key.Backspace);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        Assert.False(DeviceInfo.QuitRequested);
    }

    [Theory]
    [InlineData(SkillType.kDamageSingle)]   // aimed by a tap
    [InlineData(SkillType.kPushSingle)]     // aimed by a drag
    public void Escape_puts_an_armed_skill_away_before_it_pauses(SkillType skill)
    {
        var rec = GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . P . .", ". . E1 . .", "$1 . . . $1");
        rec.PlayerSkills.Add(SkillType.kUndo);
        rec.PlayerSkills.Add(skill);
        rec.NumSouls = 10;
        _d.BootWithBoard(rec);
        _d.Game.EnterSkill(skill);
        Assert.True(_d.Game.IsSkillActive());

        Escape();
        Assert.False(_d.Game.IsSkillActive());
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        // Still the 10 souls given above: putting the skill away costs nothing.
        Assert.Equal(10, _d.Record.NumSouls);
        Escape();
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
    }
}
