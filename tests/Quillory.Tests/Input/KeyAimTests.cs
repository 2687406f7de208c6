using Quillory.Engine.Input;
using Quillory.Engine.Ui;
using Quillory.Tests.SkillUse;

namespace Quillory.Tests.Input;

/// <summary>Aiming a skill from the keyboard: the arrows walk a cursor over the board, Enter picks.</summary>
public class KeyAimTests : SkillUseFixture
{
    // The player in the middle, an enemy with 3 health just below it.
    private static readonly string[] kBoard = { ". . . . .", ". . . . .", ". . P . .", ". . E3 . .", "$1 . . . $1" };

    private void Tap(Key k) => D.TapKey(k);

    [Fact]
    public void Arrows_walk_the_cursor_from_the_player_and_enter_strikes_the_space_under_it()
    {
        Boot(kBoard, new[] { SkillType.kDamageSingle });
        Game.EnterSkill(SkillType.kDamageSingle);
        Tap(Key.Down);
        Assert.Equal(At(2, 2), Game.KeyAimSpace);
        Assert.NotNull(FocusNav.CursorRect?.Invoke());
        Tap(Key.Down);
        Assert.Equal(At(2, 1), Game.KeyAimSpace);
        // The cursor stops at the edge of the board.
        Tap(Key.Left); Tap(Key.Left); Tap(Key.Left);
        Assert.Equal(At(0, 1), Game.KeyAimSpace);
        Tap(Key.Right); Tap(Key.Right);
        int souls = Record.NumSouls;
        Tap(Key.Enter);
        Settle();
        Assert.False(Game.IsSkillActive());
        Assert.True(Record.NumSouls < souls);
        Assert.Equal(". . E2 . .", Row(1));
        Assert.Null(Game.KeyAimSpace);
        Assert.Equal(0, Record.NumTurns);
    }

    [Fact]
    public void Enter_on_a_space_the_skill_cannot_take_does_nothing_and_keeps_aiming()
    {
        Boot(kBoard, new[] { SkillType.kDamageSingle });
        Game.EnterSkill(SkillType.kDamageSingle);
        Tap(Key.Up);     // the cursor appears on the player
        Tap(Key.Up);     // an empty space
        Tap(Key.Enter);
        Settle();
        Assert.True(Game.IsSkillActive());
        Assert.Equal(". . E3 . .", Row(1));
    }

    [Fact]
    public void A_drag_skill_picks_its_piece_with_enter_and_slides_it_with_the_next_arrow()
    {
        Boot(kBoard, new[] { SkillType.kPushSingle });
        Game.EnterSkill(SkillType.kPushSingle);
        Tap(Key.Down);
        Tap(Key.Down);
        Tap(Key.Enter);
        Assert.Equal(At(2, 1), Game.SkillTargetSpace);
        Tap(Key.Left);
        Settle();
        Assert.False(Game.IsSkillActive());
        Assert.Equal(". E3 . . .", Row(1));
        Assert.Equal(0, Record.NumTurns);
    }
}
