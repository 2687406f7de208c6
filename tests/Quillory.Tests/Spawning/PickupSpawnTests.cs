/*
 * Runs the board's pickup refill, the sequence from Grid._SpawnPickups, on the fixture's 5 × 5
 * board and checks what it leaves there. A test first sets the record and grid fields the refill
 * reads (level, seed, step range, last value), then places pieces, and only then starts the
 * sequence through Run, which waits for its end. Tests with a seed loop take the new pickup off
 * again after each pass, so each seed meets the same board. The two table tests call the static
 * bound and range calculations directly, and the refill tests with a single pickup build on those
 * numbers.
 */
using Quillory.Engine.Device;

namespace Quillory.Tests.Spawning;

/// <summary>Refilling the board to two pickups: values, places, step ranges and the new map.</summary>
public class PickupSpawnTests : SpawnBoardFixture
{
    /// <summary>
    /// Single throws unless exactly one pickup other than the excepted one exists, so this lookup
    /// also checks that the refill added one and no more.
    /// </summary>
    private StaticGridPiece NewPickup(StaticGridPiece? except = null) => Grid.Pickups.Single(p => p != except);

    /// <summary>
    /// A pickup is held in three places: the piece grid, its space and the Pickups list. All three
    /// must be emptied, or a later refill would find the space still taken. The list is cleared
    /// after the loop because changing it during the foreach would throw.
    /// </summary>
    private void ClearPickups()
    {
        foreach (var p in Grid.Pickups)
        {
            Grid.GridPieces[p.GetX()][p.GetY()] = null;
            p.Space.SetPiece(null);
        }
        Grid.Pickups.Clear();
    }

    /// <summary>
    /// The new value is the last one minus one, stopped at zero: 5 gives 4, 1 gives 0, and 0 stays
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(5, 4)]
    [InlineData(1, 0)]
    [InlineData(0, 0)]
    public void Both_missing_take_one_less_than_the_last_destroyed_value(int pickupValue, int expected)
    {
        Player(0, 0);
        Grid.PickupValue = pickupValue;
        Run(Grid._SpawnPickups());
        Assert.Equal(2, Grid.Pickups.Count);
        Assert.All(Grid.Pickups, p => Assert.Equal(expected, p.GetValue()));
        // The stored value goes down with the pickups, so running a second refill from the same
        // start means setting it again.
        Assert.Equal(expected, Grid.PickupValue);
    }

    [Fact]
    public void One_missing_takes_the_value_of_the_one_left()
    {
        Player(0, 0);
        var left = Pickup(4, 4, 7);
        // The stored value 2 differs from 7, so a result of 7 can only come from the pickup still
        // on the board.
        Grid.PickupValue = 2;
        Run(Grid._SpawnPickups());
        Assert.Equal(7, NewPickup(left).GetValue());
        Assert.All(Grid.Pickups, p => Assert.Same(p, Grid.GridPieces[p.GetX()][p.GetY()]));
    }

    [Fact]
    public void Without_a_player_nothing_spawns()
    {
        Run(Grid._SpawnPickups());
        Assert.Empty(Grid.Pickups);
    }

    [Fact]
    public void Within_the_level_bound_the_new_pickup_appears_next_to_the_single_one()
    {
        Record.PlayerLevel = 4; // bound 4 ≥ value 3
        Player(0, 0);
        var single = Pickup(2, 2, 3);
        Wall(2, 2, Direction.kUp); // (2, 3) is not accessible
        // The space is picked by seed, so many seeds are tried to give a choice that ignored the
        // wall a chance to show up.
        for (int seed = 0; seed < 30; seed++)
        {
            Record.EnvironmentSeed = seed;
            Run(Grid._SpawnPickups());
            var added = NewPickup(single);
            Assert.Contains(added.Space, new[] { S(3, 2), S(2, 1), S(1, 2) });
            Grid.Pickups.Remove(added);
            Grid.GridPieces[added.GetX()][added.GetY()] = null;
            added.Space.SetPiece(null);
        }
    }

    /// <summary>
    /// Level 1 gives −1, which is below even a pickup of value 0, so at that level every value
    /// counts as beyond the bound.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(2, 1)]
    [InlineData(4, 4)]
    [InlineData(8, 11)]
    public void Level_bound(int level, int bound) => Assert.Equal(bound, GridMgr.GetLevelBound(level));

    /// <summary>
    /// The range starts as 3 to 4 and the value is bound + d. At or below the bound it stays as it
    /// is. Just above, it moves nearer and grows back with d: for bound 4, d = 1 gives 1 to 2 and d
    /// = 3 is back at 3 to 4. For bound 10 the shift is one step larger, so d = 1 would give 0 to
    /// 1, and the lower end is held at 1.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 3, 4)]
    [InlineData(4, -1, 3, 4)]
    [InlineData(4, 1, 1, 2)]
    [InlineData(4, 2, 2, 3)]
    [InlineData(4, 3, 3, 4)]
    [InlineData(10, 1, 1, 1)]
    [InlineData(10, 2, 1, 2)]
    [InlineData(10, 3, 2, 3)]
    [InlineData(10, 4, 3, 4)]
    public void Step_range_adjustment_table(int bound, int d, int min, int max) =>
        Assert.Equal(new Vector2Int(min, max), GridMgr.GetAdjustedPickupStepRange(new Vector2Int(3, 4), bound + d, bound));

    [Fact]
    public void A_value_beyond_the_bound_spawns_at_the_adjusted_path_length()
    {
        Record.PlayerLevel = 4;      // bound 4
        Grid.PickupStepRange = new Vector2Int(3, 4);
        Player(0, 4);
        var single = Pickup(2, 2, 6); // d = 2: paths of 2 or 3 steps, and not next to it
        for (int seed = 0; seed < 40; seed++)
        {
            Record.EnvironmentSeed = seed;
            Run(Grid._SpawnPickups());
            var added = NewPickup(single);
            int steps = Grid.GetPickupPath(added.Space, single.Space, 99).Count;
            Assert.InRange(steps, 2, 3);
            Grid.Pickups.Remove(added);
            Grid.GridPieces[added.GetX()][added.GetY()] = null;
            added.Space.SetPiece(null);
        }
    }

    [Fact]
    public void In_the_tutorial_wall_shift_step_the_new_pickup_is_five_to_eight_steps_away()
    {
        Grid.IsTutMode = true;
        TutMgr.CurrentStep = TutStep.kWallShift1;
        // The player takes the corner 8 steps from the pickup, so on this board without walls the
        // farthest free spaces are 7 steps away.
        Player(4, 4);
        var single = Pickup(0, 0, 1);
        for (int seed = 0; seed < 20; seed++)
        {
            Record.EnvironmentSeed = seed;
            Run(Grid._SpawnPickups());
            var added = NewPickup(single);
            Assert.InRange(Grid.GetPickupPath(added.Space, single.Space, 99).Count, 5, 8);
            Grid.Pickups.Remove(added);
            Grid.GridPieces[added.GetX()][added.GetY()] = null;
            added.Space.SetPiece(null);
        }
    }

    [Fact]
    public void A_clear_box_toward_the_target_is_preferred_over_paths_past_pieces()
    {
        Record.PlayerLevel = 1;                      // bound −1, value 1: d = 2, one step nearer
        Grid.PickupStepRange = new Vector2Int(3, 3);
        Player(0, 0);
        var single = Pickup(2, 2, 1);
        // Half of the two-step spaces have an enemy in their box toward the target.
        Enemy(3, 2);
        Enemy(2, 3);
        for (int seed = 0; seed < 40; seed++)
        {
            Record.EnvironmentSeed = seed;
            Run(Grid._SpawnPickups());
            var added = NewPickup(single);
            // The box is the rectangle with the new pickup and the target (2, 2) as corners. For a
            // pickup on (1, 1) it spans 1 to 2 both ways, so (1, 2) and (2, 1) must be empty.
            int x0 = Math.Min(added.GetX(), 2), x1 = Math.Max(added.GetX(), 2);
            int y0 = Math.Min(added.GetY(), 2), y1 = Math.Max(added.GetY(), 2);
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    if (S(x, y) != single.Space && S(x, y) != added.Space) Assert.Null(S(x, y).Piece);
            // The preference for a clear box must still respect the adjusted range, 3 less one
            // step.
            Assert.Equal(2, Grid.GetPickupPath(added.Space, single.Space, 99).Count);
            Grid.Pickups.Remove(added);
            Grid.GridPieces[added.GetX()][added.GetY()] = null;
            added.Space.SetPiece(null);
        }
    }

    [Fact]
    public void Without_a_path_of_the_right_length_any_valid_space_is_taken()
    {
        Grid.PickupStepRange = new Vector2Int(9, 9); // no space is 9 steps from the player
        // From the centre no space is more than 4 steps away, so a length of 9 can't be met and
        // the fallback has to choose.
        Player(2, 2);
        Record.EnvironmentSeed = 3;
        Grid.PickupValue = 1;
        var pickupSpaces = new List<GridSpace>();
        Run(Grid._SpawnPickups());
        Assert.Equal(2, Grid.Pickups.Count);
        Assert.DoesNotContain(DevLog.Lines, l => l == "No valid pickup spaces!");
    }

    [Fact]
    public void No_free_ordinary_space_logs_and_leaves_the_board_short()
    {
        Player(0, 0);
        // Only the player's space is skipped, as it is occupied. Every empty space becomes sticky,
        // which leaves no ordinary one to spawn on.
        foreach (var col in Grid.GridSpaces)
            foreach (var s in col)
                if (s.Piece == null) Special(s.GetX(), s.GetY(), GridSpaceType.kSticky);
        Run(Grid._SpawnPickups());
        Assert.Empty(Grid.Pickups);
        Assert.Contains("No valid pickup spaces!", DevLog.Lines);
    }

    [Fact]
    public void Both_missing_start_a_new_map_and_a_wave_once_turns_have_been_played()
    {
        Player(0, 0);
        Record.EnvironmentSeed = 99;
        // A turn count above zero is what brings the wave; the new-game test below leaves it unset
        // and gets only the map.
        Record.NumTurns = 5;
        // Starts above zero so that the reset to 0 can be seen.
        Record.TurnsOnCurrentMap = 12;
        Grid.TurnsBetweenEnemySpawns = 17;
        Run(Grid._SpawnPickups());
        Assert.Equal(2, Grid.Pickups.Count);
        Assert.NotEmpty(Record.Walls);
        Assert.Equal(0, Record.TurnsOnCurrentMap);
        Assert.Single(Grid.SpawnIndicatorPool.ActiveObjs);
        Assert.Equal(17, Record.TurnsUntilEnemySpawn);
        Assert.All(Grid.Pickups, p => Assert.NotSame(p.Space, Grid.PendingEnemySpawnSpaces[0]));
    }

    [Fact]
    public void A_new_game_gets_its_map_but_no_wave()
    {
        Player(0, 0);
        Run(Grid._SpawnPickups());
        Assert.NotEmpty(Record.Walls);
        Assert.Empty(Grid.SpawnIndicatorPool.ActiveObjs);
    }

    [Fact]
    public void The_same_record_spawns_the_same_pickups_and_layout()
    {
        // Pickups, walls and special spaces are joined in list order, so a different spawn order
        // fails the comparison too.
        string Snapshot() =>
            string.Join(";", Grid.Pickups.Select(p => $"{p.GetX()},{p.GetY()}:{p.GetValue()}")) + "|" +
            string.Join(";", Record.Walls.Select(w => w.ToString())) + "|" +
            string.Join(";", Grid.SpecialSpaces.Select(s => s.GetCoordStr()));
        Player(1, 1);
        Record.EnvironmentSeed = 31337;
        Grid.PickupValue = 4;
        Run(Grid._SpawnPickups());
        string first = Snapshot();

        // Puts back what the first run changed: pickups, recorded walls, both wall grids, special
        // spaces and the lowered PickupValue. The seed is not set again, so the second run uses
        // the one still in the record.
        ClearPickups();
        Record.Walls.Clear();
        Grid._ClearWalls(Grid.NorthWalls);
        Grid._ClearWalls(Grid.EastWalls);
        // The types are reset before the list is cleared, since the list is how these spaces are
        // found.
        foreach (var s in Grid.SpecialSpaces) s.SetSpaceType(GridSpaceType.kEmpty);
        Grid.SpecialSpaces.Clear();
        Grid.PickupValue = 4;
        Run(Grid._SpawnPickups());
        Assert.Equal(first, Snapshot());
    }

    [Fact]
    public void Running_out_of_gold_at_the_largest_score_shows_the_hidden_ending()
    {
        SignInToGameService();
        Player(0, 0);
        Record.Score = long.MaxValue;
        // This refill lowers the value from 1 to 0, which is the running out of gold that the
        // ending needs along with the largest score.
        Grid.PickupValue = 1;
        Run(Grid._SpawnPickups());
        Assert.True(PlayerPrefsMgr.sDidSeeSecretEnding);
        Assert.True(AchMgr.IsEarned(AchType.kSecretEnding));
        Assert.Equal(GamePhase.kWin, GameMgr.Inst!.CurrentPhase);
        Assert.Equal(2, Grid.Pickups.Count); // spawning goes on
    }
}
