/*
 * Tests that a game survives being saved and loaded, driven through a GameDriver that boots the
 * engine on a data folder and swipes as a player would. Most tests parse a small text board, boot
 * on it, perhaps play a turn, then start again by Relaunch or by ResetAll followed by Boot, and
 * compare the state before and after. The comparison uses the board text and record counters, or
 * the record objects themselves where identity matters. The remaining tests cover a fresh start,
 * an undo load, and records that lie outside the board.
 */
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>Saving after a turn, quitting and starting again, and replaying from a saved board.</summary>
public class SaveRestoreTests : EngineTest
{
    private readonly GameDriver _d;

    /// <summary>
    /// Rows run from top to bottom, while y counts up from the bottom: P4 stands at (0, 0), E3v at
    /// (2, 3) and $2 at (1, 1). It holds two pickups and two special spaces, which later counts
    /// rely on.
    /// </summary>
    private static readonly string[] kBoard =
    {
        ". . . . .",
        ". . E3v . .",
        "! . . . ~",
        ". $2 . . .",
        "P4 . . . $1",
    };

    public SaveRestoreTests() => _d = new GameDriver(Host, Data.Path);

    /// <summary>What a restore must bring back: the board as text and the record's counters and seeds.</summary>
    private string Snapshot()
    {
        // Fetched on each call, so a snapshot taken after a relaunch reads the record of the game
        // then running.
        var r = _d.Record;
        return string.Join("\n", _d.Board()) +
            $"\nscore {r.Score} level {r.PlayerLevel} turns {r.NumTurns} seed {r.EnvironmentSeed} still {r.TurnsWithoutPlayerMoving}" +
            $" map {r.TurnsOnCurrentMap} spawnIn {r.TurnsUntilEnemySpawn} difficulty {r.BaseDifficultyValue} undoes {r.NumUndoes}" +
            $" skills {string.Join(",", r.PlayerSkills)} walls {string.Join(",", r.Walls)}";
    }

    [Fact]
    public void A_new_game_places_the_player_and_two_pickups_and_saves_at_once()
    {
        _d.Boot();
        Assert.Single(_d.Grid.Players);
        Assert.Equal((0, 0), (_d.Grid.Players[0].GetX(), _d.Grid.Players[0].GetY()));
        Assert.Equal(GridMgr.kTargetNumPickups, _d.Grid.Pickups.Count);
        Assert.Contains(SkillType.kUndo, _d.Record.PlayerSkills);
        Assert.True(File.Exists(_d.SavePath));
        Assert.True(_d.Grid.IsInputAllowed());
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
    }

    [Fact]
    public void Quitting_after_a_turn_and_starting_again_continues_the_same_game()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        Assert.True(_d.SwipeTurn(Direction.kUp));
        Assert.True(_d.SwipeTurn(Direction.kRight));
        // Both values must be captured before Relaunch, since afterwards the driver's grid and
        // record belong to the new run.
        var before = Snapshot();
        var intents = _d.Grid.Enemies.Select(e => e.GetPendingMoveDir()).ToList();

        _d.Relaunch();
        Assert.Equal(before, Snapshot());
        Assert.Equal(intents, _d.Grid.Enemies.Select(e => e.GetPendingMoveDir()).ToList());
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        Assert.True(_d.Grid.IsInputAllowed());
    }

    [Fact]
    public void An_export_right_after_a_restore_lists_the_very_objects_loaded()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        _d.Relaunch();
        var rec = _d.Record;
        // The lists are copied because the export below writes into this same record; comparing
        // the record with itself would prove nothing.
        var players = rec.Players.ToList();
        var enemies = rec.Enemies.ToList();
        var pickups = rec.Pickups.ToList();
        var spaces = rec.SpecialSpaces.ToList();
        _d.Grid.ExportSaveState(rec);
        Assert.Equal(players, rec.Players);
        Assert.Equal(enemies, rec.Enemies);
        Assert.Equal(pickups, rec.Pickups);
        Assert.Equal(spaces, rec.SpecialSpaces);
        Assert.Same(_d.Grid.Players[0].SaveState, rec.Players[0]);
    }

    [Fact]
    public void A_restored_board_replays_the_next_turn_as_one_never_saved()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        Assert.True(_d.SwipeTurn(Direction.kUp));
        // Kept in memory because the next turn saves again to the same path.
        var saved = File.ReadAllBytes(_d.SavePath);

        // Without quitting.
        Assert.True(_d.SwipeTurn(Direction.kRight));
        var straight = Snapshot();

        // From the file written after the first turn.
        GameApp.ResetAll();
        // The old save has to be back on disk before Boot, which loads from it.
        File.WriteAllBytes(_d.SavePath, saved);
        _d.Boot();
        Assert.True(_d.SwipeTurn(Direction.kRight));
        // The seed drawn after the second turn comes from the clock-seeded generator: not compared.
        Assert.Equal(WithoutSeed(straight), WithoutSeed(Snapshot()));
    }

    /// <summary>
    /// Blanks the number, negative or not, and leaves the rest: "seed -12 still 0" becomes "seed ?
    /// still 0".
    /// </summary>
    private static string WithoutSeed(string s) => System.Text.RegularExpressions.Regex.Replace(s, @"seed -?\d+", "seed ?");

    [Fact]
    public void A_restore_for_an_undo_counts_one_undo_and_saves_it()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        Assert.Equal(0, _d.Record.NumUndoes);
        GameApp.ResetAll();
        // Must be set before Boot, as the load mode decides that this restore counts as an undo.
        GridMgr.sLoadMode = GameLoadMode.kUndo;
        _d.Boot();
        Assert.Equal(1, _d.Record.NumUndoes);

        // Written: a plain start reads it back.
        _d.Relaunch();
        Assert.Equal(1, _d.Record.NumUndoes);
    }

    [Fact]
    public void Walls_go_to_the_grid_their_facing_names()
    {
        var rec = GameDriverBoardText.Parse(kBoard);
        rec.Walls.Add(new GridWall(1, 2, Direction.kRight));
        rec.Walls.Add(new GridWall(3, 0, Direction.kUp));
        _d.BootWithBoard(rec);
        // The wall arrays are indexed by x, then y, and hold the record's own wall object.
        Assert.Same(rec.Walls[0], _d.Grid.EastWalls[1][2]);
        Assert.Same(rec.Walls[1], _d.Grid.NorthWalls[3][0]);
        // A right-facing wall is entered only as an east wall, so the north slot of the same space
        // stays empty.
        Assert.Null(_d.Grid.NorthWalls[1][2]);
    }

    [Fact]
    public void A_restored_enemy_keeps_its_announced_move_until_the_next_turn()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        Assert.Equal(Direction.kDown, _d.Grid.Enemies[0].GetPendingMoveDir());
    }

    [Fact]
    public void Z_after_a_game_over_brings_back_the_board_before_the_fatal_swipe()
    {
        // The player has 1 health and already touches the left edge, so a left swipe presses it
        // there for 1 damage and kills it.
        var rows = new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P1 . . . $1" };
        _d.BootWithBoard(GameDriverBoardText.Parse(rows));
        var before = _d.Board();
        _d.SwipeTurn(Direction.kLeft);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);

        var oldGrid = _d.Grid;
        _d.TapKey(Engine.Input.Key.Z);
        // Waiting for a grid other than the old one keeps the condition from passing on the
        // finished game, whose setup was over long ago.
        Assert.True(Host.StepUntil(() => GridMgr.Inst != null && GridMgr.Inst != oldGrid && GridMgr.Inst.SetupAnim is { IsDone: true }, 600));
        _d.RunUntilInputAllowed();
        Assert.Equal(before, _d.Board());
        Assert.Equal(1, _d.Record.NumUndoes);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
    }

    [Fact]
    public void Records_off_the_board_are_left_out_of_the_restore_instead_of_breaking_it()
    {
        var rec = GameDriverBoardText.Parse(kBoard);
        rec.Walls.Add(new GridWall(4, 2, Direction.kRight));      // the east edge of the last column is the border
        rec.Walls.Add(new GridWall(7, -1, Direction.kUp));
        rec.Pickups.Add(new StaticGridPieceSave { X = 9, Y = 9, Value = 3, PieceType = GridPieceType.kPickup });
        rec.SpecialSpaces.Add(new GridSpaceSave(GridSpaceType.kPit, -1, 0));
        _d.BootWithBoard(rec);
        Assert.True(_d.Grid.IsInputAllowed());
        // The parsed board already had two of each, so these counts show that the added pickup at
        // (9, 9) and pit at (-1, 0) were dropped.
        Assert.Equal(2, _d.Grid.Pickups.Count);
        Assert.Equal(2, _d.Grid.SpecialSpaces.Count);
        Assert.True(_d.SwipeTurn(Direction.kUp));
    }

    [Fact]
    public void Spawn_indicators_come_back_with_their_countdown_and_one_off_the_board_is_dropped()
    {
        var rec = GameDriverBoardText.Parse(kBoard);
        rec.EnemySpawns.Add(new SpawnIndicatorSave { X = 4, Y = 4, PendingEnemyType = EnemyType.kBasic, TurnsRemaining = 2 });
        // Columns run from 0 to 4, so x = 5 is just past the right edge.
        rec.EnemySpawns.Add(new SpawnIndicatorSave { X = 5, Y = 1, PendingEnemyType = EnemyType.kBasic, TurnsRemaining = 1 });
        _d.BootWithBoard(rec);
        Assert.Contains("Aw man something broke", Engine.Device.DevLog.Lines);
        Assert.Equal(new[] { (4, 4) }, _d.Grid.PendingEnemySpawnSpaces.Select(s => (s.GetX(), s.GetY())));

        // The export lists the live indicator only; the next start shows the same.
        _d.Grid.ExportSaveState(_d.Record);
        Assert.Single(_d.Record.EnemySpawns);
        Assert.Same(rec.EnemySpawns[0], _d.Record.EnemySpawns[0]);
        Assert.True(_d.SwipeTurn(Direction.kUp));
        _d.Relaunch();
        Assert.Equal(new[] { (4, 4) }, _d.Grid.PendingEnemySpawnSpaces.Select(s => (s.GetX(), s.GetY())));
        // The countdown started at 2 and the single swipe took one off; the relaunch itself takes
        // none.
        Assert.Equal(1, _d.Record.EnemySpawns[0].TurnsRemaining);
    }

    [Fact]
    public void A_piece_saved_on_a_pit_falls_before_the_board_takes_a_swipe_and_nothing_else_resolves()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            ". . . . .",
            ". . E3v . .",
            ". . !$2 . .",
            ". . . . .",
            "P4 . . . $1"));
        // The $2 at (2, 2) shares its space with a pit and is gone by the time input opens,
        // leaving only the $1 in the corner.
        Assert.Equal(new[] { (4, 0) }, _d.Grid.Pickups.Select(p => (p.GetX(), p.GetY())));
        Assert.Equal(". . ! . .", _d.Board()[2]);
        Assert.Equal(". . E3v . .", _d.Board()[1]);   // no enemy acted, nothing spawned
        // The fall belongs to the restore and is not counted as a turn.
        Assert.Equal(0, _d.Record.NumTurns);
    }
}
