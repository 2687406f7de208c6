/*
 * Checks that a drag belongs to the control it started on. The long drag begins on a passive
 * skill's button and must not cost a turn, even though it crosses the board; swipes on the board
 * itself must still work.
 */
using System.Numerics;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

public class ButtonPressBlocksSwipeTests : EngineTest
{
    [Fact]
    public void A_drag_that_starts_on_a_passive_button_is_not_a_swipe_while_one_on_the_board_is()
    {
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        SkillMgr.Inst!.AddPassive(PassiveType.kThorns);
        Host.Step(2);
        var btn = Assert.Single(GameUIPlayerStatus.Inst!.PassiveButtons);
        int turns = d.Record.NumTurns;

        // From the passive button, a long drag down over the board, released while moving.
        var from = btn.Rect.ScreenRect.Center;
        Host.PointerDown(from);
        Host.Step();
        Assert.True(GameMgr.Inst!.IsAnyButtonPressed());
        // Eight moves of 40 take the pointer 320 down, one step at a time.
        for (int i = 1; i <= 8; i++) { Host.MovePointer(from + new Vector2(0, -40 * i)); Host.Step(); }
        Host.PointerUp();
        // Leaves time for a wrongly accepted swipe to finish its turn and be counted.
        Host.Step(30);
        Assert.Equal(turns, d.Record.NumTurns);
        Assert.False(GameMgr.Inst.IsAnyButtonPressed());

        // The same gesture from the board takes a turn.
        bool moved = false;
        // A direction may make no turn on the dealt board, so the first that does is enough.
        foreach (var dir in new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft })
            if (d.SwipeTurn(dir)) { moved = true; break; }
        Assert.True(moved);
    }
}
