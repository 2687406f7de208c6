/*
 * Arms or directly uses the direction-aimed skills on small text boards, then checks the live
 * grid, the record and, in some tests, the save file. Most tests call EnterSkill and then Drag,
 * which sends touches through the game's own input. Others call Use, which skips the gesture and
 * activates the skill with a direction. Settle must come before checks on a finished effect, while
 * drags that should be refused are only stepped for some frames, because the skill stays armed.
 */
namespace Quillory.Tests.SkillUse;

/// <summary>The skills aimed by dragging one piece: push, ghostly push, turn and the splits.</summary>
public class SlideSkillTests : SkillUseFixture
{
    /// <summary>Drags the piece on (x, y) in <paramref name="dir"/> by real touches and lets go while still moving.</summary>
    private void Drag(int x, int y, Direction dir, float travel = 1.1f)
    {
        // The default travel of 1.1 ends a tenth beyond GetSwipeMax, and the release follows with
        // no hold. The undo tests instead move a short way and hold before letting go.
        D.Press(D.ScreenOf(x, y));
        D.MoveBy(Quillory.Tests.TestSupport.GameDriver.DirVec(dir, GameMgr.GetSwipeMax() * travel), 6);
        D.Release();
    }

    [Fact]
    public void Pushing_gold_into_gold_of_equal_value_merges_them_and_re_rolls_the_map_at_once()
    {
        // Two golds of 2 lie side by side at (2, 0) and (3, 0). The board has no walls and the
        // map's turn count starts at 5, so a re-roll shows up as new walls and a count of 0.
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . .", "P4 . $2 $2 ."], [SkillType.kPushSingle],
            edit: rec => rec.TurnsOnCurrentMap = 5);
        Game.EnterSkill(SkillType.kPushSingle);
        Drag(2, 0, Direction.kRight);
        // Checked before Settle: the release itself must disarm the skill, without waiting for the
        // merge to finish.
        Assert.Null(Game.ActiveSkillConfig);
        Settle();

        // The merged pickup stays where the other one stood, and a partner of its value joins it
        // after the re-roll, as after a swipe's merge.
        Assert.Equal(2, Grid.Pickups.Count);
        var merged = Grid.Pickups[0];
        // 2 and 2 merge into 3, one step up and not their sum of 4.
        Assert.Equal((3, 3, 0), (merged.GetValue(), merged.GetX(), merged.GetY()));
        Assert.Equal(3, Grid.Pickups[1].GetValue());
        Assert.Equal(0, Record.TurnsOnCurrentMap);
        Assert.NotEmpty(Record.Walls);
        // A skill takes no turn, even when its merge re-rolls the map.
        Assert.Equal(0, Record.NumTurns);
        Assert.Equal(10 - Skills.GetConfig(SkillType.kPushSingle).SoulCost, Record.NumSouls);
    }

    [Fact]
    public void A_drag_without_a_valid_direction_puts_the_piece_back_and_keeps_aiming()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 E3 . . ."], [SkillType.kPushSingle]);
        Game.EnterSkill(SkillType.kPushSingle);
        Drag(0, 0, Direction.kRight); // the player does not merge with an enemy
        // Settle is not used here because no skill is carried out; these frames only let the piece
        // slide back.
        Host.Step(20);
        Assert.NotNull(Game.ActiveSkillConfig);
        Assert.Equal("P4 E3 . . .", Row(0));
        Assert.Equal(10, Record.NumSouls);
        // Row shows only the cell the piece belongs to, so the drawn position is compared as well;
        // a piece left hanging off its cell would pass the text check.
        Assert.Equal(GridMgr.GetWorldPos(Grid.Players[0]), Grid.Players[0].Obj!.Transform.LocalPosition);

        // A drag that does not go far enough is let go and the slide undone.
        D.Press(D.ScreenOf(0, 0));
        D.MoveBy(Quillory.Tests.TestSupport.GameDriver.DirVec(Direction.kUp, 20), 2);
        D.Hold(20);
        D.Release();
        Host.Step(5);
        Assert.NotNull(Game.ActiveSkillConfig);
        Assert.Equal("P4 E3 . . .", Row(0));
        Assert.Equal(GridMgr.GetWorldPos(Grid.Players[0]), Grid.Players[0].Obj!.Transform.LocalPosition);

        // EnterSkill is not called again: the skill armed at the start must survive both failed
        // drags and still move the player from (0, 0) to (0, 1).
        Drag(0, 0, Direction.kUp);
        Settle();
        Assert.Equal("P4 . . . $1", Row(1));
        Assert.Null(Game.ActiveSkillConfig);
    }

    [Fact]
    public void A_ghostly_push_moves_a_piece_through_a_wall_and_off_the_board()
    {
        Boot([". . . . .", ". . . . .", ". . E3 . .", ". . . . $1", "P4 . . . $1"], [SkillType.kGhostlyPushSingle, SkillType.kPushSingle],
            edit: rec => rec.Walls.Add(new GridWall(2, 2, Direction.kRight)));
        // The plain push is refused at the same wall, which shows that the next move succeeds
        // through the ghostly skill and not through a missing wall.
        Assert.False(Skills.IsValidSkillSlide(SkillType.kPushSingle, At(2, 2), Direction.kRight));
        Use(SkillType.kGhostlyPushSingle, 2, 2, Direction.kRight);
        // The enemy's cell may carry an arrow for its announced move, as in "E5>", so arrows are
        // stripped before the positions are compared.
        Assert.Equal(". . . E3 .", Row(2).Replace(">", "").Replace("<", "").Replace("^", "").Replace("v", ""));

        // Pushes the lower gold over the right border; the gold above it at (4, 1) has to stay.
        Use(SkillType.kGhostlyPushSingle, 4, 0, Direction.kRight);
        Assert.Single(Grid.Pickups, p => p.GetX() == 4 && p.GetY() == 1);
        Assert.DoesNotContain(Grid.Pickups, p => p.GetX() == 4 && p.GetY() == 0);
    }

    [Fact]
    public void Splitting_an_enemy_of_five_leaves_three_and_pulls_out_two()
    {
        Boot([". . . . .", ". . . . .", ". . E5 . .", ". . . . $1", "P4 . . . $1"], [SkillType.kSplitEnemy],
            edit: rec => rec.Enemies[0].Value = 3);
        // Subscribed after Boot, so the counter sees just the split and must end at 1.
        int changed = 0;
        Grid.OnNumEnemiesChanged += () => changed++;
        Game.EnterSkill(SkillType.kSplitEnemy);
        Drag(2, 2, Direction.kUp);
        Settle();

        Assert.Equal(2, Grid.Enemies.Count);
        var orig = Grid.GetPieceAt(2, 2)!.AsLiving()!;
        var clone = Grid.GetPieceAt(2, 3)!.AsLiving()!;
        // Health 5 splits into 3 for the original and 2 for the clone, and each maximum drops to
        // the new health. Value 3 becomes 2 on both, so the halves add up to 4.
        Assert.Equal((3, 3, 2), (orig.GetHealth(), orig.GetHealthMax(), orig.GetValue()));
        Assert.Equal((2, 2, 2), (clone.GetHealth(), clone.GetHealthMax(), clone.GetValue()));
        Assert.Same(clone, Grid.Enemies[1]);
        Assert.Same(At(2, 3), clone.Space);
        Assert.Equal(1, changed);
        Assert.Null(Grid.PendingClone);
        Assert.Equal(2, ReadSave().Enemies.Count);
    }

    [Fact]
    public void Splitting_the_player_into_a_pit_loses_the_new_half()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", "! . . . $1", "P4 . . . $1"], [SkillType.kSplitPlayer]);
        Use(SkillType.kSplitPlayer, 0, 0, Direction.kUp);
        Assert.Single(Grid.Players);
        // The player's 4 health splits into 2 and 2. The half sent up lands in the pit at (0, 1),
        // and losing it must not end the game while the other stands.
        Assert.Equal(2, Grid.Players[0].GetHealth());
        Assert.Equal(GamePhase.kPlaying, Game.CurrentPhase);
    }

    [Fact]
    public void A_split_that_is_let_go_is_undone_and_a_piece_of_one_health_cannot_be_split()
    {
        Boot([". . . . .", ". . . . .", ". . E4 . .", ". E1 . . $1", "P4 . . . $1"], [SkillType.kSplitEnemy]);
        Game.EnterSkill(SkillType.kSplitEnemy);
        D.Press(D.ScreenOf(2, 2));
        D.MoveBy(Quillory.Tests.TestSupport.GameDriver.DirVec(Direction.kUp, 40), 3);
        // The clone exists during the drag, before the split is decided, so letting go has to
        // remove it again.
        Assert.NotNull(Grid.PendingClone);
        D.Hold(20);
        D.Release();
        Host.Step(3);
        Assert.Null(Grid.PendingClone);
        Assert.Equal(2, Grid.Enemies.Count);
        Assert.Equal(4, Grid.GetPieceAt(2, 2)!.AsLiving()!.GetHealth());

        // One health cannot give two living halves, so this drag must leave both the enemy count
        // and the souls as they were.
        Drag(1, 1, Direction.kUp);
        Host.Step(20);
        Assert.Equal(2, Grid.Enemies.Count);
        Assert.Equal(10, Record.NumSouls);
    }

    [Fact]
    public void Turning_an_enemy_gives_it_the_dragged_direction_for_its_next_move()
    {
        Boot([". . . . .", ". . . . .", ". . E3v . .", ". . . . $1", "P4 . . . $1"], [SkillType.kTurnSingle, SkillType.kWait]);
        Game.EnterSkill(SkillType.kTurnSingle);
        Drag(2, 2, Direction.kLeft);
        Settle();
        Assert.Equal(Direction.kLeft, Grid.Enemies[0].GetPendingMoveDir());
        Assert.Equal(Direction.kLeft, ReadSave().Enemies[0].PendingMoveDir);

        // Waiting lets the enemies act: the enemy that first announced down now steps left from
        // (2, 2) to (1, 2).
        Use(SkillType.kWait);
        Assert.Equal((1, 2), (Grid.Enemies[0].GetX(), Grid.Enemies[0].GetY()));
    }
}
