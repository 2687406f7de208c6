/*
 * Drives the keyboard focus through real key taps on the pause screen, its panels, the restart
 * confirmation and the playing board. The constructor boots a quiet board for each test, and most
 * tests then call Pause to reach a screen full of controls. Results are read from the static focus
 * state and compared with the scene objects of the expected controls, alongside the game phase.
 */
using Quillory.Engine.Input;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>The keyboard focus over the real screens: where it starts, how it moves, what the keys press.</summary>
public class FocusNavTests : EngineTest
{
    private readonly GameDriver _d;

    public FocusNavTests()
    {
        _d = new GameDriver(Host, Data.Path);
        _d.BootWithBoard(MenuFixture.QuietBoard());
    }

    /// <summary>
    /// Settle is the number of extra frames to run after the tap, needed where the key opens or
    /// closes a screen.
    /// </summary>
    private void Key_(Key k, int settle = 0)
    {
        _d.TapKey(k);
        if (settle > 0) Host.Step(settle);
    }

    private static SceneObject? Focused => FocusNav.Focused;

    /// <summary>
    /// Expects the game to be in play with nothing open, because Escape would otherwise close that
    /// first.
    /// </summary>
    private void Pause()
    {
        Key_(Key.Escape, 30);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
    }

    [Fact]
    public void The_first_key_shows_the_ring_on_the_screen_default_and_the_next_keys_move_it()
    {
        Pause();
        Assert.False(FocusNav.IsRingVisible);
        // The first Tab only reveals the ring on Resume; it does not step past it.
        Key_(Key.Tab);
        Assert.True(FocusNav.IsRingVisible);
        Assert.Equal(PauseUI.Inst!.BtnResume.Obj, Focused);
        Key_(Key.Left);
        Assert.Equal(PauseUI.Inst.BtnRestart.Obj, Focused);
        Key_(Key.Up);
        Assert.Equal(PauseUI.Inst.BtnLanguage.Obj, Focused);
        // Tab goes on in reading order and Shift+Tab comes back.
        Key_(Key.Tab);
        Assert.Equal("Records", Focused!.Name);
        // Shift is held across the tap and let go afterwards, so later keys are not read as
        // shifted.
        Host.HoldKey(Key.Shift, true);
        Key_(Key.Tab);
        Host.HoldKey(Key.Shift, false);
        Assert.Equal(PauseUI.Inst.BtnLanguage.Obj, Focused);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
    }

    [Fact]
    public void Left_and_right_change_a_focused_slider_and_switch_a_toggle()
    {
        Pause();
        var speed = PauseUI.Inst!.SldGameSpeed;
        FocusNav.SetFocus(speed.Obj);
        float before = speed.Value;
        // Each arrow press moves the slider by 0.1, so two give +0.2 and one back leaves +0.1. The
        // starting speed must therefore lie at least 0.2 below the maximum.
        Key_(Key.Right);
        Key_(Key.Right);
        Assert.Equal(before + 0.2f, speed.Value, 3);
        Assert.Equal(speed.Value, PlayerPrefsMgr.sGameSpeed, 3);
        Key_(Key.Left);
        Assert.Equal(before + 0.1f, speed.Value, 3);
        // Enter does not press a slider (that would jump it to the middle).
        Key_(Key.Enter);
        Assert.Equal(before + 0.1f, speed.Value, 3);

        var shake = PauseUI.Inst.TglScreenShake;
        FocusNav.SetFocus(shake.Obj);
        Assert.True(shake.IsOn());
        Key_(Key.Left);
        Assert.False(shake.IsOn());
        Assert.False(PlayerPrefsMgr.sUseScreenShake);
        // Already off: left moves the focus on instead of switching again.
        Key_(Key.Left);
        Assert.False(shake.IsOn());
        Assert.NotEqual(shake.Obj, Focused);
        FocusNav.SetFocus(shake.Obj);
        Key_(Key.Enter);
        Assert.True(shake.IsOn());
    }

    [Fact]
    public void Enter_opens_a_panel_whose_controls_take_the_focus_and_escape_brings_it_back()
    {
        Pause();
        FocusNav.SetFocus(PauseUI.Inst!.BtnLanguage.Obj);
        Key_(Key.Enter, 30);
        Assert.True(LanguagesUI.Inst!.IsShown);
        // The pause screen's controls lie under the panel: the focus is inside it.
        var inside = FocusNav.Candidates();
        // Guards the next check, which an empty list would pass without proving anything.
        Assert.NotEmpty(inside);
        Assert.DoesNotContain(PauseUI.Inst.BtnResume.Obj, inside);
        Assert.Contains(Focused!, inside);
        Assert.True(IsBelow(Focused!, LanguagesUI.Inst.Obj));

        Key_(Key.Escape, 40);
        Assert.False(LanguagesUI.Inst.IsShown);
        Assert.Equal(PauseUI.Inst.BtnLanguage.Obj, Focused);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
    }

    [Fact]
    public void A_screen_change_moves_the_ring_to_the_new_screen_default()
    {
        Pause();
        Key_(Key.Tab);
        // Left goes from Resume to Restart, and Enter then asks for confirmation. The ring lands
        // on No, so a second Enter backs out to the pause screen, where the focus is Resume again
        // and not the Restart button it left from.
        Key_(Key.Left);
        Key_(Key.Enter, 40);
        Assert.Equal(GamePhase.kConfirmRestart, _d.Game.CurrentPhase);
        Assert.Equal(ConfirmPanel.Inst!.BtnNo.Obj, Focused);
        Key_(Key.Enter, 40);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        Assert.Equal(PauseUI.Inst!.BtnResume.Obj, Focused);
    }

    [Fact]
    public void During_play_arrows_swipe_and_a_mouse_press_hides_the_ring()
    {
        Key_(Key.Tab);
        Assert.True(FocusNav.IsRingVisible);
        var hud = Focused;
        Assert.NotNull(hud);
        Assert.True(_d.Grid.IsInputAllowed());
        // With the ring on a control during play, the arrow still goes to the board: one turn is
        // counted and the focus stays where it was.
        Key_(Key.Left);
        _d.RunUntilInputAllowed();
        Assert.Equal(1, _d.Record.NumTurns);
        Assert.Equal(hud, Focused);

        _d.Press(_d.ScreenOf(0, 0));
        _d.Release();
        Assert.False(FocusNav.IsRingVisible);
    }

    /// <summary>
    /// Walks up the parents until it meets root or runs out; an object counts as below itself.
    /// </summary>
    private static bool IsBelow(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }
}
