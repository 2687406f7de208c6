/*
 * Checks how enemy spawns go from a draw to pieces on the board. The constructor sets up one
 * player and two pickups, then a test either has DetermineEnemySpawns place indicators or places
 * them by hand with PlaceIndicator. Running _SpawnEnemies counts the indicators down one turn, and
 * one that reaches zero gives way to an enemy or meets the piece standing on its space. The
 * indicator pool and PendingEnemySpawnSpaces are two lists kept in step by index, so code that
 * changes one must change the other alike.
 */
using Quillory.Engine.Device;

namespace Quillory.Tests.Spawning;

/// <summary>Placing enemy waves, counting indicators down, and spawns blocked by pieces.</summary>
public class WaveTests : SpawnBoardFixture
{
    private int _indicatorEvents;

    public WaveTests()
    {
        Grid.OnNumSpawnIndicatorsChanged += () => _indicatorEvents++;
        // These three pieces are the only occupied spaces at the start of a test, and their order
        // matters: the pickup at (4, 0) is Pickups[1], which a later test relies on.
        Player(0, 0);
        Pickup(4, 4);
        Pickup(4, 0);
    }

    private List<SpawnIndicator> Indicators => Grid.SpawnIndicatorPool.ActiveObjs;

    /// <summary>
    /// Compares by position, not just by content: entry i of the pending list must be the very
    /// space object that indicator i targets. Removing from one list at a different index would
    /// fail here even with equal counts.
    /// </summary>
    private void AssertPendingMatchesIndicators()
    {
        Assert.Equal(Indicators.Count, Grid.PendingEnemySpawnSpaces.Count);
        for (int i = 0; i < Indicators.Count; i++)
        {
            var save = Indicators[i].SaveState;
            Assert.Same(Grid.PendingEnemySpawnSpaces[i], S(save.X, save.Y));
        }
    }

    [Fact]
    public void A_wave_places_its_drawn_count_on_distinct_weighted_spaces()
    {
        // Equal ends pin the drawn count, so the wave must hold exactly 3.
        Grid.NumEnemiesToSpawnRange = new Vector2Int(3, 3);
        Record.EnvironmentSeed = 77;
        // A count of -1 leaves the number to NumEnemiesToSpawnRange and kNum leaves the type to
        // the draw; other tests pass a real count or type to force them.
        Run(Grid.DetermineEnemySpawns(-1, EnemyType.kNum));

        Assert.Equal(3, Indicators.Count);
        // The counter goes up by enemies placed, not by waves: one wave of three gives 3, while
        // the listeners are told once.
        Assert.Equal(3, Record.NumEnemySpawnsDetermined);
        Assert.Equal(1, _indicatorEvents);
        AssertPendingMatchesIndicators();
        Assert.Equal(3, Grid.PendingEnemySpawnSpaces.Distinct().Count());
        foreach (var s in Grid.PendingEnemySpawnSpaces)
        {
            Assert.True(s.EnemySpawnWeight > 0);
            Assert.Null(s.Piece);
        }
        Assert.All(Indicators, i => Assert.Equal((EnemyType.kBasic, 2, false),
            (i.GetPendingEnemyType(), i.GetNumTurnsRemaining(), i.SaveState.WasBlocked)));
    }

    [Fact]
    public void The_same_record_places_the_same_wave()
    {
        // The range is open here, so the repeated seed has to reproduce the count as well as the
        // spaces and their order.
        Grid.NumEnemiesToSpawnRange = new Vector2Int(2, 4);
        Record.EnvironmentSeed = 4242;
        Run(Grid.DetermineEnemySpawns(-1, EnemyType.kNum));
        var first = Grid.PendingEnemySpawnSpaces.ToList();
        // Index 0 is valid for as long as an indicator is active, so one call per placed space
        // empties the pool. The loop walks the copy in first, which the Clear below leaves intact
        // for the comparison.
        foreach (var _ in first) Grid.SpawnIndicatorPool.DisableAt(0);
        Grid.PendingEnemySpawnSpaces.Clear();
        Run(Grid.DetermineEnemySpawns(-1, EnemyType.kNum));
        Assert.Equal(first, Grid.PendingEnemySpawnSpaces);
    }

    [Fact]
    public void A_wave_never_holds_two_stationary_enemies_nor_ends_on_one()
    {
        Record.PlayerLevel = 3;
        Grid.ReevaluateSpawnableEnemies(); // basic and stationary
        int wavesWithStationary = 0;
        // In a wave of 1 the only enemy is also the last, so it may never be stationary; a wave of
        // 3 leaves two earlier places where at most one may be.
        foreach (int size in new[] { 1, 3 })
        {
            Grid.NumEnemiesToSpawnRange = new Vector2Int(size, size);
            for (int seed = 0; seed < 60; seed++)
            {
                Grid.SpawnIndicatorPool.DisableAll();
                Grid.PendingEnemySpawnSpaces.Clear();
                Record.EnvironmentSeed = seed;
                Run(Grid.DetermineEnemySpawns(-1, EnemyType.kNum));
                var types = Indicators.Select(i => i.GetPendingEnemyType()).ToList();
                Assert.Equal(size, types.Count);
                Assert.True(types.Count(t => t == EnemyType.kStationary) <= 1);
                Assert.NotEqual(EnemyType.kStationary, types[^1]);
                if (types.Contains(EnemyType.kStationary)) wavesWithStationary++;
            }
        }
        // Without this the loop would also pass if the stationary type were missing from the draw.
        Assert.True(wavesWithStationary > 0, "stationary enemies were never drawn at all");
    }

    [Fact]
    public void A_forced_type_is_kept_and_bosses_appear_at_size_one()
    {
        Record.NextBossLevel = 11;
        // A size range of 3 to 3 would give an ordinary enemy the value 3, so the value 1 checked
        // below shows that bosses ignore it.
        Grid.EnemySizeRange = new Vector2Int(3, 3);
        // Integer division gives 11 / 5 = 2, hence two bosses.
        Run(Grid.DetermineEnemySpawns(Record.NextBossLevel / 5, EnemyType.kBoss));
        Assert.Equal([EnemyType.kBoss, EnemyType.kBoss], Indicators.Select(i => i.GetPendingEnemyType()));

        Run(Grid._SpawnEnemies());
        Assert.Equal(2, Indicators.Count); // one turn left
        Run(Grid._SpawnEnemies());
        Assert.Empty(Indicators);
        Assert.Empty(Grid.PendingEnemySpawnSpaces);
        Assert.Equal(2, Grid.Enemies.Count);
        Assert.All(Grid.Enemies, e => Assert.Equal((EnemyType.kBoss, 1), (e.GetEnemyType(), e.GetValue())));
        Assert.All(Grid.Enemies, e => Assert.Same(e, Grid.GridPieces[e.GetX()][e.GetY()]));
    }

    [Fact]
    public void A_wave_without_candidates_places_nothing_and_still_tells_the_listeners()
    {
        foreach (var col in Grid.GridSpaces)
            foreach (var s in col)
                if (s.Piece == null) Special(s.GetX(), s.GetY(), GridSpaceType.kSticky);
        // Only the occupied spaces are ordinary, and their weights are 0.
        Run(Grid.DetermineEnemySpawns(3, EnemyType.kNum));
        Assert.Empty(Indicators);
        Assert.Equal(1, _indicatorEvents);
    }

    [Fact]
    public void An_indicator_counts_down_then_its_enemy_appears_and_marks_the_wave()
    {
        // The range includes both ends, as the value check after the spawn accepts 1 and 2.
        Grid.EnemySizeRange = new Vector2Int(1, 2);
        Run(Grid.DetermineEnemySpawns(1, EnemyType.kNum));
        var ind = Indicators[0];
        var space = Grid.PendingEnemySpawnSpaces[0];
        Assert.Same(ind, Grid.GetSpawnIndicatorOnSpace(space));
        Assert.Equal("2", ind.TxtSpawn.Text);

        Run(Grid._SpawnEnemies());
        Assert.Equal("1", ind.TxtSpawn.Text);
        Assert.False(Grid.DidSpawnEnemyWaveThisTurn);
        Assert.Empty(Grid.Enemies);

        // Subscribed only after the first countdown, so the count covers just the pass in which
        // the enemy appears.
        int numEnemiesEvents = 0;
        Grid.OnNumEnemiesChanged += () => numEnemiesEvents++;
        Run(Grid._SpawnEnemies());
        var enemy = Assert.Single(Grid.Enemies);
        Assert.Same(space, enemy.Space);
        Assert.Same(enemy, space.Piece);
        Assert.InRange(enemy.GetValue(), 1, 2);
        Assert.Null(Grid.GetSpawnIndicatorOnSpace(space));
        Assert.Empty(Grid.PendingEnemySpawnSpaces);
        Assert.True(Grid.DidSpawnEnemyWaveThisTurn);
        Assert.Equal(1, numEnemiesEvents);
        Assert.False(Grid.ShouldDetermineEnemySpawns()); // a regular wave ran out this turn
    }

    [Fact]
    public void A_gremlin_running_out_does_not_count_as_a_wave()
    {
        Run(Grid.DetermineEnemySpawns(1, EnemyType.kGremlin));
        Assert.True(Grid.ShouldDetermineEnemySpawns()); // gremlins are not regular spawns
        Run(Grid._SpawnEnemies());
        Run(Grid._SpawnEnemies());
        Assert.Equal(EnemyType.kGremlin, Assert.Single(Grid.Enemies).GetEnemyType());
        Assert.False(Grid.DidSpawnEnemyWaveThisTurn);
    }

    /// <summary>
    /// Places an indicator without any draw, giving a test the exact space, turns and type. The
    /// space is added to the pending list right after the indicator is taken from the pool, which
    /// keeps the two lists aligned.
    /// </summary>
    private SpawnIndicator PlaceIndicator(int x, int y, int turns, EnemyType type = EnemyType.kBasic)
    {
        var ind = Grid.SpawnIndicatorPool.Get();
        ind.Init(S(x, y), type, turns);
        Grid.PendingEnemySpawnSpaces.Add(S(x, y));
        return ind;
    }

    [Fact]
    public void A_player_on_the_spawn_space_loses_one_health_every_turn_until_it_leaves()
    {
        var player = Grid.Players[0];
        var ind = PlaceIndicator(0, 0, 1);
        Assert.False(Grid.ShouldDetermineEnemySpawns()); // one regular spawn pending

        Run(Grid._SpawnEnemies());
        Assert.Equal(3, player.GetHealth());
        // The count went from 1 to 0, the player blocked the spawn, and the indicator was put back
        // to 1 turn, so it tries again on the next pass.
        Assert.Equal((1, true), (ind.GetNumTurnsRemaining(), ind.SaveState.WasBlocked));
        Assert.Equal("1", ind.TxtSpawn.Text);
        Assert.True(Grid.DidSpawnEnemyWaveThisTurn); // the first run-out was a regular spawn
        Assert.Empty(Grid.Enemies);

        Grid.ClearSpawnFlagsForNewTurn();
        Assert.True(Grid.ShouldDetermineEnemySpawns()); // a blocked spawn no longer counts
        Run(Grid._SpawnEnemies());
        Assert.Equal(2, player.GetHealth());
        // The same indicator ran out again, but it was already marked blocked, so this time it
        // does not set the wave flag.
        Assert.False(Grid.DidSpawnEnemyWaveThisTurn);

        // Once the player has moved away the enemy appears.
        Grid.RegisterPiece(player, 1, 1);
        // Occupancy is held both in GridPieces and in the space's own Piece, so both are emptied
        // before the spawn is tried again.
        Grid.GridPieces[0][0] = null;
        S(0, 0).SetPiece(null);
        player.SetSpace(S(1, 1));
        Run(Grid._SpawnEnemies());
        Assert.Same(S(0, 0), Assert.Single(Grid.Enemies).Space);
        Assert.Equal(2, player.GetHealth());
    }

    [Fact]
    public void A_blocking_pickup_is_not_hurt_and_the_indicator_waits_marked_blocked()
    {
        var pickup = (StaticGridPiece)S(4, 4).Piece!;
        var ind = PlaceIndicator(4, 4, 1);
        Run(Grid._SpawnEnemies());
        Assert.Contains(pickup, Grid.Pickups);
        Assert.Same(pickup, S(4, 4).Piece);
        Assert.Equal((1, true), (ind.GetNumTurnsRemaining(), ind.SaveState.WasBlocked));
        Assert.Single(Indicators);
    }

    [Fact]
    public void A_spawn_that_kills_the_last_player_ends_the_countdown()
    {
        var player = Grid.Players[0];
        // With 1 health left, the single point lost to a blocked spawn is fatal.
        player.SetHealth(1, 4);
        var other = PlaceIndicator(3, 3, 1);  // counted after the fatal one (lower index)
        PlaceIndicator(0, 0, 1);
        Run(Grid._SpawnEnemies());
        Assert.Empty(Grid.Players);
        Assert.Equal(1, other.GetNumTurnsRemaining()); // never reached
        // A count of 1 alone could also mean a blocked spawn that was put back; (3, 3) is free, so
        // the lack of an enemy there shows the indicator was not processed.
        Assert.Empty(Grid.Enemies);
    }

    [Fact]
    public void With_blocks_cancel_spawns_a_blocked_spawn_is_cancelled()
    {
        GivePassive(PassiveType.kBlocksCancelSpawns);
        int cancels = 0;
        Grid.OnSpawnCancelledByBlock += () => cancels++;
        PlaceIndicator(4, 0, 1);
        PlaceIndicator(2, 2, 3);
        // Zeroed after the setup so that only events raised by the countdown pass are counted.
        _indicatorEvents = 0;
        Run(Grid._SpawnEnemies());
        Assert.Equal(1, cancels);
        Assert.Equal(1, _indicatorEvents);
        var left = Assert.Single(Indicators);
        Assert.Same(S(2, 2), left.TargetSpace);
        // The cancelled indicator was at index 0, so the survivor has moved up and both lists must
        // have dropped the same entry.
        AssertPendingMatchesIndicators();
        Assert.Same(Grid.Pickups[1], S(4, 0).Piece);
    }

    [Fact]
    public void A_delayed_indicator_waits_a_turn_longer_and_no_longer_counts_as_pending()
    {
        var ind = PlaceIndicator(3, 3, 1);
        Assert.False(Grid.ShouldDetermineEnemySpawns());
        Run(Grid._DelayEnemySpawn(ind));
        // The delay adds one turn, 1 to 2, and sets WasBlocked although no piece stands on (3, 3);
        // that mark is what takes the indicator out of the regular pending spawns.
        Assert.Equal((2, true), (ind.GetNumTurnsRemaining(), ind.SaveState.WasBlocked));
        Assert.Equal("2", ind.TxtSpawn.Text);
        Assert.Equal(0, Grid._numRunningAnimFX);
        Assert.True(Grid.ShouldDetermineEnemySpawns()); // a regular wave may come although it is pending
    }

    [Fact]
    public void A_saved_indicator_off_the_board_is_refused_and_logged()
    {
        var ind = Grid.SpawnIndicatorPool.Get();
        // Columns run from 0 to 4, so X = 5 is just past the edge.
        Assert.False(ind.Init(new SpawnIndicatorSave { X = 5, Y = 2, TurnsRemaining = 2 }));
        Assert.Contains("Aw man something broke", DevLog.Lines);

        var restored = Grid.SpawnIndicatorPool.Get();
        var save = new SpawnIndicatorSave { X = 1, Y = 3, PendingEnemyType = EnemyType.kGhost, TurnsRemaining = 4, WasBlocked = true };
        Assert.True(restored.Init(save));
        // The indicator keeps the given save object itself, so later changes to its turns show up
        // in save.
        Assert.Same(save, restored.SaveState);
        Assert.Same(S(1, 3), restored.TargetSpace);
        Assert.Equal("4", restored.TxtSpawn.Text);

        restored.IncrementTurnsRemaining();
        Assert.Equal("5", restored.TxtSpawn.Text);
        // The count goes 4, 5 and back to 4; the result is false because turns are still left.
        Assert.False(restored.DecrementTurnsRemaining());
        Assert.Equal(4, save.TurnsRemaining);
    }
}
