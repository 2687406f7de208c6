using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>Whole turns through real input on small boards: the swipe, the effects, the enemies' answer.</summary>
public class TurnResolutionTests : EngineTest
{
    private readonly GameDriver _d;

    public TurnResolutionTests() => _d = new GameDriver(Host, Data.Path);

    /// <summary>The cells of one row (0 = bottom) without the announced moves, which are planned anew each turn.</summary>
    private string Row(int y) => new(_d.Board()[GridMgr.NumRows - 1 - y].Where(c => c is not ('^' or '>' or 'v' or '<')).ToArray());

    [Fact]
    public void An_edge_merge_raises_the_mover_by_one_and_the_pickup_behind_follows()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . P",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            "$2 $5 $3 . ."));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.StartsWith("$6 $3 ", Row(0));
        Assert.Equal(1, _d.Record.NumTurns);
        Assert.Equal(0, _d.Record.TurnsWithoutPlayerMoving);
    }

    [Fact]
    public void A_kill_squash_takes_the_enemy_s_place_and_the_piece_behind_follows()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . $1",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            "E1 P4 $1 . ."));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.StartsWith("P4 $1 . ", Row(0));
        Assert.Empty(_d.Grid.Enemies);
    }

    [Fact]
    public void A_swipe_where_nothing_moves_still_squashes_and_counts_as_a_turn()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . .",
            ". . . . .",
            ". . . . .",
            "$1 . . . .",
            "P4 . . . $1"));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.Equal("P3 . . $1 .", Row(0));
        Assert.Equal(1, _d.Record.NumTurns);
        Assert.Equal(1, _d.Record.TurnsWithoutPlayerMoving);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
    }

    [Fact]
    public void A_player_dying_against_a_wall_ends_the_game_and_writes_nothing()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". . . . $1",
            "P1 . . . $1"));
        var before = File.ReadAllBytes(_d.SavePath);
        var turnsBefore = _d.Record.NumTurns;
        _d.SwipeTurn(Direction.kLeft);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
        Assert.Empty(_d.Grid.Players);
        Assert.Equal(before, File.ReadAllBytes(_d.SavePath));
        Assert.Equal(turnsBefore + 1, _d.Record.NumTurns); // counted in memory, never saved
    }

    [Fact]
    public void Enemies_act_in_list_order_and_one_dying_does_not_make_the_next_skip()
    {
        // Swiped left the enemies on the left edge are pressed against it (1 damage each); then the
        // top one bumps the edge and dies, and both others still step up.
        _d.BootWithBoard(GameDriverBoardText.Parse(
            "E2< . . . $1",
            ". . . . .",
            "E3^ . . . .",
            ". . . . $1",
            "E3^ . . . P4"));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.Equal(2, _d.Grid.Enemies.Count);
        Assert.StartsWith(". ", Row(4));
        Assert.StartsWith("E2 ", Row(3));
        Assert.StartsWith(". ", Row(2));
        Assert.StartsWith("E2 ", Row(1));
        Assert.Equal(1, _d.Record.TurnsOnCurrentMap);
    }

    [Fact]
    public void A_boss_moves_the_whole_board_as_a_swipe_would()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . P4",
            ". . X4< . .",
            ". . . . .",
            ". . . . .",
            ". . $1 . $1"));
        Assert.True(_d.SwipeTurn(Direction.kUp));
        // The swipe lifts the boss to the top row, pressing the player against the edge (4 → 3);
        // then the boss pushes everything one space left.
        Assert.Equal(". X4 . P3 .", Row(4));
        Assert.Equal(". $1 . $1 .", Row(1));
    }

    [Fact]
    public void A_pickup_pushed_into_a_pit_falls_and_the_board_is_refilled()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . P4",
            ". . . . .",
            ". . . . .",
            ". . . . .",
            ". ! $2 . ."));
        int pits = 0;
        _d.Grid.OnPickupPit += () => pits++;
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.Equal(1, pits);
        Assert.StartsWith(". ! ", Row(0));
        Assert.Equal(GridMgr.kTargetNumPickups, _d.Grid.Pickups.Count);
    }

    [Fact]
    public void A_ghost_walking_off_the_board_is_gone()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            "$1 . . . .",
            ". . . . .",
            ". . . . G2>",
            ". . . . .",
            "P4 . . . $1"));
        int died = 0;
        _d.Grid.OnEnemyDied += _ => died++;
        Assert.True(_d.SwipeTurn(Direction.kDown));
        Assert.Empty(_d.Grid.Enemies);
        Assert.Equal(1, died);
    }

    [Fact]
    public void Two_pieces_on_two_portals_after_one_swipe_land_on_different_spaces()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . .",
            ". . . . .",
            "@ $1 . . .",
            "@ $1 . . .",
            ". . . . P4"));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        var occupied = _d.Grid.Pickups.Select(p => (p.GetX(), p.GetY())).ToList();
        Assert.Equal(2, occupied.Count);
        Assert.Equal(2, occupied.Distinct().Count());
        Assert.DoesNotContain((0, 1), occupied);
        Assert.DoesNotContain((0, 2), occupied);
    }

    [Fact]
    public void A_stuck_enemy_cannot_move_and_the_player_slams_it()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . $1",
            ". . . . .",
            ". ~E3 P4 . .",
            ". . . . .",
            ". . . . $1"));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.Empty(_d.Grid.Enemies);
        Assert.StartsWith(". ~P4 ", Row(2));
    }

    [Fact]
    public void A_level_up_pauses_the_turn_before_the_enemies_until_a_pick_is_made()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . $1",
            ". . . . E3v",
            ". . . . .",
            ". . . . .",
            "P4 $4 . . ."));
        _d.Press(_d.ScreenOf(1, 0));
        _d.MoveBy(GameDriver.DirVec(Direction.kLeft, GameMgr.GetSwipeMax() * 1.1f), 6);
        _d.Release();
        // 16 gold ends level 1: the experience bar fills, then the level-up screen opens.
        Assert.True(Host.StepUntil(() => _d.Game.CurrentPhase == GamePhase.kLevelUp, 2000));
        Host.Step(30);
        Assert.False(_d.Grid.IsInputAllowed());
        Assert.Equal(". . . E3v .", _d.Board()[1]);               // slid with the swipe, not acted yet

        var ui = LevelUpUI.Inst!;
        Assert.True(Host.StepUntil(() => ui.Buttons.Count > 0, 600));
        var pick = ui.Buttons[0];
        if (pick.SkillConfig != null) ui.SelectSkill(pick.SkillConfig);
        else ui.SelectPassive(pick.PassiveConfig!);
        ui.ClickContinue();
        _d.RunUntilInputAllowed();
        Assert.Equal(2, _d.Record.PlayerLevel);
        Assert.Equal(". . . E3 .", Row(2));                      // the enemy stepped down afterwards
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
    }

    [Fact]
    public void Enemies_step_one_after_another_in_list_order_with_the_delay_between_them()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". E3v . E3v $1",
            ". . . . .",
            ". . E3v . .",
            ". . . . .",
            "P4 . . . $1"));
        var enemies = _d.Grid.Enemies.ToList();         // list order: (1, 4), (3, 4), (2, 2)
        var start = enemies.Select(e => e.GetY()).ToArray();
        var movedAt = new long?[3];
        _d.Press(_d.ScreenOf(0, 0));
        _d.MoveBy(GameDriver.DirVec(Direction.kLeft, GameMgr.GetSwipeMax() * 1.1f), 6);
        _d.Release();
        Host.StepUntil(() =>
        {
            for (int i = 0; i < 3; i++)
                if (movedAt[i] == null && enemies[i].GetY() < start[i]) movedAt[i] = Host.FramesRun;
            return _d.Grid.IsInputAllowed();
        }, GameDriver.kMaxTurnFrames);
        Assert.All(movedAt, m => Assert.NotNull(m));
        // Between two steps: the 0.15 s delay, the wind-up (0.2 s), the pause (0.06 s) and the step
        // (0.0625 s), about 30 frames at 60 a second; without the delay it would be about 21.
        Assert.True(movedAt[1] - movedAt[0] >= 27, $"{movedAt[0]} → {movedAt[1]}");
        Assert.True(movedAt[2] - movedAt[1] >= 27, $"{movedAt[1]} → {movedAt[2]}");
    }

    [Fact]
    public void An_enemy_merging_into_one_earlier_in_the_list_does_not_make_the_next_skip()
    {
        // Swiped left the column-0 enemies are pressed against the edge (3 → 2 each). Then the
        // second in the list steps up into the first and merges with it, and the third still steps.
        _d.BootWithBoard(GameDriverBoardText.Parse(
            "E3 . . . $1",
            "E3^ . . . .",
            ". . . . .",
            "E3^ . . . .",
            ". . . . P4"));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.Equal(2, _d.Grid.Enemies.Count);
        Assert.StartsWith("E4 ", Row(4));   // merged: health 2 + 2, maximum 3 + 3
        Assert.StartsWith(". ", Row(3));
        Assert.StartsWith("E2 ", Row(2));
        Assert.StartsWith(". ", Row(1));
        Assert.Equal(6, _d.Grid.Enemies[0].GetHealthMax());
    }
}
