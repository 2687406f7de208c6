/*
 * Plays skills on small text boards and compares the outcome with an expected board, the live grid
 * and the save. Simple skills are rows in Boards, run by one theory; those with timing, order,
 * walls, spawns or randomness have tests of their own. Use plays a skill through to the end,
 * whereas tests that must watch it happen call ActivateSkill and step the frames themselves.
 * Skills that roll dice are played twice from a copied record, with GameApp.ResetAll in between,
 * and must give the same result.
 */
namespace Quillory.Tests.SkillUse;

/// <summary>What each skill does to a small board, seen as board text and in the record.</summary>
public class SkillEffectTests : SkillUseFixture
{
    /// <summary>
    /// A row holds the skill, the board before, the target x and y, a direction, and the board
    /// after. Skills that take no target have -1, -1, and kNum stands for no direction. Boards are
    /// written top row first, so the third string is y = 2.
    /// </summary>
    public static TheoryData<SkillType, string[], int, int, Direction, string[]> Boards => new()
    {
        // Damage single: the player's attack (1) off an enemy; the survivor stays.
        { SkillType.kDamageSingle, [". . . . .", ". . . . .", ". . E2 . .", ". . . . $1", "P4 . . . $1"], 2, 2, Direction.kNum,
          [". . . . .", ". . . . .", ". . E1 . .", ". . . . $1", "P4 . . . $1"] },
        // Destroy single: whatever its health, the enemy dies.
        { SkillType.kDestroySingle, [". . . . .", ". . . . .", ". . S7 . .", ". . . . $1", "P4 . . . $1"], 2, 2, Direction.kNum,
          [". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"] },
        // Full heal brings every player to its maximum (2 of 5 → 5).
        { SkillType.kFullHeal, [". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P2 . . . $1"], -1, -1, Direction.kNum,
          [". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"] },
        // Heal 1 heals each of two players by one.
        { SkillType.kHeal1, [". . . . .", ". . . . .", ". . P1 . .", ". . . . $1", "P2 . . . $1"], -1, -1, Direction.kNum,
          [". . . . .", ". . . . .", ". . P2 . .", ". . . . $1", "P3 . . . $1"] },
        // Damage all: every enemy, the weakest dies.
        { SkillType.kDamageAll, [". . . . .", ". E1 . . .", ". . E3 . .", ". . . . $1", "P4 . . . $1"], -1, -1, Direction.kNum,
          [". . . . .", ". . . . .", ". . E2 . .", ". . . . $1", "P4 . . . $1"] },
        // A pit on an empty space; filling one gives back an ordinary space.
        { SkillType.kCreatePit, [". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"], 2, 2, Direction.kNum,
          [". . . . .", ". . . . .", ". . ! . .", ". . . . $1", "P4 . . . $1"] },
        { SkillType.kFillPit, [". . . . .", ". . . . .", ". . ! . .", ". . . . $1", "P4 . . . $1"], 2, 2, Direction.kNum,
          [". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_skill_changes_the_board_as_it_should(SkillType type, string[] before, int x, int y, Direction dir, string[] after)
    {
        Boot(before, [type], edit: rec =>
        {
            // Sets every player's maximum to 4, so full heal turns P2 into P4 and the one-point
            // heals, P1 to P2 and P2 to P3, are not capped.
            foreach (var p in rec.Players) p.HealthMax = 4;
        });
        Use(type, x, y, dir);
        Assert.Equal(after, StripIntents(D.Board()));
        Assert.True(Grid.IsInputAllowed());
    }

    /// <summary>
    /// Drops the arrows that mark announced moves, so E3v reads E3 and boards compare by pieces and
    /// spaces alone.
    /// </summary>
    private static string[] StripIntents(string[] rows) =>
        rows.Select(r => new string(r.Where(c => c is not ('^' or '>' or 'v' or '<')).ToArray())).ToArray();

    [Fact]
    public void The_damage_lands_only_when_the_trail_from_the_player_reaches_the_target()
    {
        Boot([". . . . .", ". . . . .", ". . . . E3", ". . . . $1", "P4 . . . $1"], [SkillType.kDamageSingle]);
        var enemy = Grid.Enemies[0];
        Skills.ActivateSkill(SkillType.kDamageSingle, At(4, 2), Direction.kNum);
        // Taken before any frame runs: the trail must exist, and input must be blocked, as soon as
        // the skill is activated.
        var trail = Assert.Single(Grid.ActiveSkillTrails);
        Assert.False(Grid.IsInputAllowed());
        int frames = 0;
        // Checks the health before each step, so damage landing ahead of the trail fails at once.
        // The 600 limit keeps a trail that never arrives from hanging the test.
        while (!trail.TargetReached && frames++ < 600)
        {
            Assert.Equal(3, enemy.GetHealth());
            Host.Step();
        }
        Assert.True(frames > 1, "the trail takes its time to fly");
        // The damage may land one frame after the trail reports its arrival.
        Host.Step();
        Assert.Equal(2, enemy.GetHealth());
        Settle();
        // Once faded out, the trail goes back to its pool.
        Assert.True(Host.StepUntil(() => Grid.ActiveSkillTrails.Count == 0, 120));
    }

    [Fact]
    public void A_kill_by_a_skill_earns_a_soul_and_counts_as_a_kill()
    {
        Boot([". . . . .", ". . . . .", ". . E1 . .", ". . . . $1", "P4 . . . $1"], [SkillType.kDamageSingle], souls: 3);
        Use(SkillType.kDamageSingle, 2, 2);
        Assert.Empty(Grid.Enemies);
        // The cost takes the 3 souls to 0 and the kill pays 1 back.
        Assert.Equal(3 - Skills.GetConfig(SkillType.kDamageSingle).SoulCost + 1, Record.NumSouls);
        Assert.Equal(1, Record.NumEnemiesKilled);
    }

    [Fact]
    public void A_wall_made_on_a_left_edge_is_the_neighbour_s_east_wall_and_goes_again_from_that_side()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"], [SkillType.kCreateWall, SkillType.kDestroyWall]);
        // Counts wall changes; two walls made and one destroyed must give 3.
        int walls = 0;
        Grid.OnNumWallsChanged += () => walls++;

        // Each inner edge is stored once, as the east wall of the space on its left or the north
        // wall of the space below. The left edge of (3, 2) therefore lands in EastWalls[2][2],
        // facing right.
        Use(SkillType.kCreateWall, 3, 2, Direction.kLeft);
        Assert.NotNull(Grid.EastWalls[2][2]);
        Assert.Equal(Direction.kRight, Grid.EastWalls[2][2]!.FacingDir);
        Assert.Single(Record.Walls);
        Assert.Single(ReadSave().Walls);

        Use(SkillType.kCreateWall, 1, 1, Direction.kDown);
        Assert.NotNull(Grid.NorthWalls[1][0]);

        // Names the same edge from its other side: the right of (2, 2) is the left of (3, 2). Both
        // lookups must then come back empty, while the wall between (1, 0) and (1, 1) stays.
        Use(SkillType.kDestroyWall, 2, 2, Direction.kRight);
        Assert.Null(Grid.EastWalls[2][2]);
        Assert.Null(Grid.GetWallInDir(Direction.kLeft, 3, 2));
        Assert.NotNull(Grid.GetWallInDir(Direction.kUp, 1, 0));
        Assert.Single(Record.Walls);
        Assert.Equal(3, walls);
        Assert.Single(ReadSave().Walls);
    }

    [Fact]
    public void Wait_lets_an_enemy_act_and_counts_a_pending_spawn_down_without_counting_a_turn()
    {
        Boot([". . . . .", ". . . . .", ". . E3v . .", ". . . . $1", "P4 . . . $1"], [SkillType.kWait],
            edit: rec => AddSpawn(rec, 4, 4, 2));
        int turnsEnded = 0;
        Grid.OnTurnEnded += () => turnsEnded++;

        Use(SkillType.kWait);

        // Waiting ends a turn, so the event fires once, the enemy steps from y = 2 to 1 and the
        // spawn drops from 2 to 1, yet NumTurns stays 0.
        Assert.Equal(0, Record.NumTurns);
        Assert.Equal(1, turnsEnded);
        Assert.Equal(1, Grid.Enemies[0].GetY());
        Assert.Equal(1, Grid.SpawnIndicatorPool.ActiveObjs[0].GetNumTurnsRemaining());
    }

    [Fact]
    public void Wait_with_no_enemy_but_a_spawn_about_to_happen_brings_the_enemy()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"], [SkillType.kWait],
            edit: rec => AddSpawn(rec, 4, 4, 1));
        // With no enemy to act, the pending spawn alone is enough to make the skill usable.
        Assert.True(Skills.CanActivateSkill(SkillType.kWait));
        Use(SkillType.kWait);
        Assert.Single(Grid.Enemies);
        Assert.Equal((4, 4), (Grid.Enemies[0].GetX(), Grid.Enemies[0].GetY()));
    }

    [Fact]
    public void Stun_all_clears_every_announced_move_so_the_next_wait_moves_no_enemy()
    {
        Boot([". . . . .", ". E3> . . .", ". . E3v . .", "S4 . . . $1", "P4 . . . $1"], [SkillType.kStunAll, SkillType.kWait]);
        int intents = 0;
        Grid.OnEnemyIntentsChanged += () => intents++;
        Use(SkillType.kStunAll);
        // An enemy with no announced move has kNum as its pending direction.
        Assert.All(Grid.Enemies, e => Assert.Equal(Direction.kNum, e.GetPendingMoveDir()));
        Assert.Equal(2, intents); // the stationary enemy announced nothing and was skipped

        // Taken after the stun, so only the wait can change it. The arrows are stripped because a
        // move announced after the wait is not movement.
        var before = StripIntents(D.Board());
        Grid.WaitTurn();
        Settle();
        Assert.Equal(before, StripIntents(D.Board()));
    }

    [Fact]
    public void Delaying_spawns_gives_each_one_more_turn_and_marks_it_blocked()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"], [SkillType.kDelaySpawns],
            edit: rec => { AddSpawn(rec, 4, 4, 1); AddSpawn(rec, 2, 2, 2); });
        Use(SkillType.kDelaySpawns);
        var inds = Grid.SpawnIndicatorPool.ActiveObjs;
        // The counts of 1 and 2 become 2 and 3, in the order the spawns were added.
        Assert.Equal(new[] { 2, 3 }, inds.Select(i => i.GetNumTurnsRemaining()).ToArray());
        Assert.All(inds, i => Assert.True(i.SaveState.WasBlocked));
        Assert.All(ReadSave().EnemySpawns, s => Assert.True(s.WasBlocked));
    }

    [Fact]
    public void Cancelling_all_spawns_removes_them_last_to_first_and_leaves_no_pending_spawn()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"], [SkillType.kCancelSpawns],
            edit: rec => { AddSpawn(rec, 4, 4, 2); AddSpawn(rec, 2, 2, 2); AddSpawn(rec, 1, 3, 3); });
        var order = new List<(int, int)>();
        // Copies the list, because the pool's own list shrinks as the indicators are removed.
        var inds = Grid.SpawnIndicatorPool.ActiveObjs.ToList();
        int frames = 0;
        // Activated directly rather than through Use, so the removals can be watched frame by
        // frame.
        Skills.ActivateSkill(SkillType.kCancelSpawns, null, Direction.kNum);
        var left = inds.ToList();
        while (!Grid.IsInputAllowed() && frames++ < 2000)
        {
            Host.Step();
            // ToList takes the vanished indicators out first, since the body removes them from
            // left while looping.
            foreach (var i in left.Where(i => !Grid.SpawnIndicatorPool.ActiveObjs.Contains(i)).ToList())
            {
                order.Add((i.SaveState.X, i.SaveState.Y));
                left.Remove(i);
            }
        }
        Settle();
        // Exactly the reverse of the adding order. As left keeps the adding order, two indicators
        // vanishing in the same frame would be recorded first to last and fail, so they must go
        // one at a time.
        Assert.Equal(new[] { (1, 3), (2, 2), (4, 4) }, order.ToArray());
        Assert.Empty(Grid.PendingEnemySpawnSpaces);
        Assert.Empty(Grid.SpawnIndicatorPool.ActiveObjs);
        Assert.Empty(ReadSave().EnemySpawns);
    }

    [Fact]
    public void Cancelling_one_spawn_keeps_the_pending_spaces_in_step_with_the_indicators()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"], [SkillType.kCancelSingleSpawn],
            edit: rec => { AddSpawn(rec, 4, 4, 2); AddSpawn(rec, 2, 2, 2); AddSpawn(rec, 1, 3, 3); });
        Use(SkillType.kCancelSingleSpawn, 2, 2);
        var inds = Grid.SpawnIndicatorPool.ActiveObjs;
        // The two lists are matched by index, so removing the middle spawn of three must take the
        // same entry out of both.
        Assert.Equal(inds.Select(i => i.TargetSpace).ToArray(), Grid.PendingEnemySpawnSpaces.ToArray());
        Assert.DoesNotContain(At(2, 2), Grid.PendingEnemySpawnSpaces);
        Assert.Equal(2, inds.Count);
    }

    [Fact]
    public void Shuffle_lands_every_piece_on_an_ordinary_space_and_replays_the_same_from_the_same_state()
    {
        string[] board = ["! ~ @ . .", ". E3 . ! .", ". . E2 . .", "~ . . . $1", "P4 . . . $1"];
        Boot(board, [SkillType.kShufflePieces]);
        var rec = SaveMgr.Inst!.GameSave;
        // Copied before the skill runs, since the live record is changed by it; the second run
        // starts from this copy.
        var start = SaveMgr.CopyRecord(rec);
        Use(SkillType.kShufflePieces);
        var first = D.Board();
        foreach (var p in Grid.Players.Cast<GridPiece>().Concat(Grid.Enemies).Concat(Grid.Pickups))
            Assert.Equal(GridSpaceType.kEmpty, p.Space.GetSpaceType());
        // One player, two enemies and two gold: no piece may be lost to the pits or other special
        // spaces.
        Assert.Equal(5, Grid.Players.Count + Grid.Enemies.Count + Grid.Pickups.Count);
        Assert.NotEqual(StripIntents(D.Board()), StripIntents(board.ToArray()));

        GameApp.ResetAll();
        DevLogReset();
        D.BootWithBoard(start);
        Use(SkillType.kShufflePieces);
        // Arrows are kept here, so the announced moves must repeat along with the places.
        Assert.Equal(first, D.Board());
    }

    private static void DevLogReset() => Engine.Device.DevLog.ClearKept();

    [Fact]
    public void Shuffle_with_more_pieces_than_ordinary_spaces_keeps_one_piece_a_space()
    {
        // Seven pieces, five ordinary spaces, and the pieces that must stay hold ordinary spaces.
        Boot(["~$1 ~$1 ~ ~ ~", "~ ~ ~ ~ ~", "~ ~ ~ ~ ~", "~ ~ ~ ~ ~", "P4 E1 . E1 E1"], [SkillType.kShufflePieces]);
        Use(SkillType.kShufflePieces);
        var pieces = Grid.Players.Cast<GridPiece>().Concat(Grid.Enemies).Concat(Grid.Pickups).ToList();
        // One player, three enemies and two gold make six, against the five ordinary spaces of the
        // bottom row, so at least one piece has to stay on another kind of space.
        Assert.Equal(6, pieces.Count);
        Assert.Equal(pieces.Count, pieces.Select(p => (p.GetX(), p.GetY())).Distinct().Count());
        // Piece and space point at each other, so both directions are checked; a half-finished
        // swap would break one of them.
        Assert.All(pieces, p => Assert.Same(p, Grid.GetPieceAt(p.GetX(), p.GetY())));
        Assert.All(pieces, p => Assert.Same(p, p.Space.Piece));
    }

    [Fact]
    public void Transmuting_all_enemies_twice_from_the_same_state_gives_the_same_new_kinds()
    {
        string[] board = [". . . . .", ". E3 . . .", ". . E3 . .", ". . . G2 $1", "P4 . . . $1"];
        Boot(board, [SkillType.kTransmuteAll]);
        var start = SaveMgr.CopyRecord(Record);
        var before = Grid.Enemies.Select(e => e.GetEnemyType()).ToArray();
        Use(SkillType.kTransmuteAll);
        var first = Grid.Enemies.Select(e => (e.GetX(), e.GetY(), e.GetEnemyType(), e.IsFloaty, e.GetAttack())).ToArray();
        // Compares by index, which relies on Grid.Enemies keeping its order through the change.
        // Item3 is the enemy's kind.
        for (int i = 0; i < before.Length; i++) Assert.NotEqual(before[i], first[i].Item3);
        Assert.All(first, f => Assert.Equal(f.Item3 == EnemyType.kFloaty, f.IsFloaty));
        // Attack follows the new kind: 0 for a gremlin and 1 for the others, whatever the enemy
        // had before.
        Assert.All(first, f => Assert.Equal(f.Item3 == EnemyType.kGremlin ? 0 : 1, f.Item5));

        GameApp.ResetAll();
        D.BootWithBoard(start);
        Use(SkillType.kTransmuteAll);
        Assert.Equal(first, Grid.Enemies.Select(e => (e.GetX(), e.GetY(), e.GetEnemyType(), e.IsFloaty, e.GetAttack())).ToArray());
    }

    [Fact]
    public void A_transmuted_enemy_over_a_pit_that_stops_floating_falls_in()
    {
        // Transmuting the floaty enemy gives any other kind, and none of those float.
        Boot([". . . . .", ". . . . .", ". . !F3 . .", ". . . . $1", "P4 . . . $1"], [SkillType.kTransmuteSingle]);
        // Shows that the floaty enemy survives above the pit at first, so the fall comes from the
        // change of kind.
        Assert.Single(Grid.Enemies);
        Use(SkillType.kTransmuteSingle, 2, 2);
        Assert.Empty(Grid.Enemies);
        // Skips the first two spaces, four characters with their blanks, and leaves the pit, now
        // empty, at x = 2.
        Assert.Equal("! . .", Row(2)[4..]);
    }

    [Fact]
    public void A_stun_single_clears_one_announced_move()
    {
        Boot([". . . . .", ". E3> . . .", ". . E3v . .", ". . . . $1", "P4 . . . $1"], [SkillType.kStunSingle]);
        Use(SkillType.kStunSingle, 2, 2);
        Assert.Equal(Direction.kNum, Grid.GetPieceAt(2, 2)!.AsLiving()!.GetPendingMoveDir());
        // The enemy at (1, 3) was not the target, so its move to the right still stands.
        Assert.Equal(Direction.kRight, Grid.GetPieceAt(1, 3)!.AsLiving()!.GetPendingMoveDir());
    }

    [Fact]
    public void Re_rolling_the_environment_by_skill_starts_a_new_map()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $1"], [SkillType.kRandomizeEnvironment],
            edit: rec => rec.TurnsOnCurrentMap = 9);
        Use(SkillType.kRandomizeEnvironment);
        Assert.Equal(0, Record.TurnsOnCurrentMap);
        // The board was booted without walls, so any found here came with the new map.
        Assert.NotEmpty(Record.Walls);
        Assert.Equal(Record.Walls.Count, ReadSave().Walls.Count);
    }

    [Fact]
    public void Teleporting_gold_moves_it_and_the_game_goes_on_from_there()
    {
        Boot([". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P4 . . . $2"], [SkillType.kTeleport]);
        // Takes two spaces: the piece to move, then where it lands.
        Use2(SkillType.kTeleport, (4, 0), (2, 3));
        Assert.Equal(". . $2 . .", Row(3));
        Assert.Equal("P4 . . . .", Row(0));
        // Moving gold must neither collect nor duplicate it, so the save still holds two pickups.
        Assert.Equal(2, ReadSave().Pickups.Count);
    }
}
