using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Engine.Social;
using Quillory.Tests.Save;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Menus;

/// <summary>Undo, loading the last save after a game over, restart and the game-over rule, through the real game.</summary>
public class UndoRestartTests : EngineTest
{
    private readonly GameDriver _d;

    public UndoRestartTests() => _d = new GameDriver(Host, Data.Path);

    private string UndoPath => Path.Combine(Data.Path, "undo.mossel");

    /// <summary>
    /// Play time keeps counting in the restored game from the first frame of play, so it is checked
    /// to have resumed from the snapshot's and then left out of the exact comparison.
    /// </summary>
    private static void AssertRestored(GameSaveState expected, GameSaveState actual)
    {
        Assert.InRange(actual.PlayTime, expected.PlayTime, expected.PlayTime + 1f);
        var e = SaveMgr.CopyRecord(expected);
        e.PlayTime = actual.PlayTime;
        RecordAssert.Equal(e, actual);
    }

    [Fact]
    public void Undo_restores_the_turn_before_exactly_and_counts_one_undo()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.True(_d.SwipeTurn(Direction.kUp));
        var expected = SaveMgr.CopyRecord(SaveMgr.UndoSave!);
        var game = _d.Game;
        var score = game.GetTotalScore();

        game.UndoLastMove();
        Assert.Equal(GamePhase.kUndo, game.CurrentPhase);
        MenuFixture.RunUntilReloaded(Host, game);

        expected.NumUndoes++;
        AssertRestored(expected, _d.Record);
        Assert.Equal(1, _d.Record.NumTurns);
        Assert.Null(SaveMgr.UndoSave);
        Assert.False(File.Exists(UndoPath));
        // The save file holds the restored game, with the undo counted.
        Assert.True(SaveFiles.TryRead(_d.SavePath, out var onDisk, out _));
        AssertRestored(expected, onDisk!);
        // Only the first undo reports to the board of games without one, with the score before it.
        Assert.Equal(1, LocalGameService.GetReportCount(AchMgr.LBIds[(int)LBType.kHighScoreNoUndo]));
        Assert.Equal(score, LocalGameService.GetBest(AchMgr.LBIds[(int)LBType.kHighScoreNoUndo]));

        // A second undo needs a new turn first; after one it works and reports nothing more.
        var again = _d.Game;
        again.UndoLastMove();
        Host.Step(30);
        Assert.Same(again, GameMgr.Inst);
        Assert.True(_d.SwipeTurn(Direction.kRight));
        _d.Game.UndoLastMove();
        MenuFixture.RunUntilReloaded(Host, again);
        Assert.Equal(2, _d.Record.NumUndoes);
        Assert.Equal(1, LocalGameService.GetReportCount(AchMgr.LBIds[(int)LBType.kHighScoreNoUndo]));
    }

    [Theory]
    [InlineData(DeviceAspect.kIPhone7, 17.5f)]
    [InlineData(DeviceAspect.kWidescreen, 35f)]
    public void The_undo_slides_the_camera_two_board_widths_out_and_back_in(DeviceAspect aspect, float width)
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        PlayerPrefsMgr.sDeviceAspect = aspect;
        var game = _d.Game;
        var oldCam = CamMgr.Inst!;
        var outPath = new List<float>();
        game.UndoLastMove();
        while (GameMgr.Inst == game)
        {
            Host.Step();
            outPath.Add(oldCam.SteadyPos.X);
        }
        Assert.Equal(-width, outPath[^1], 3);
        Assert.True(outPath.Count >= 6, "the slide takes several frames");

        var inPath = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            Host.Step();
            if (CamMgr.Inst != null) inPath.Add(CamMgr.Inst.SteadyPos.X);
        }
        Assert.Contains(inPath, x => x > width * 0.5f);
        Assert.Equal(0f, inPath[^1]);
        Assert.Equal(Vector3.Zero with { Z = CamMgr.Inst!.SteadyPos.Z }, CamMgr.Inst.SteadyPos);
    }

    [Fact]
    public void Undo_without_a_snapshot_does_nothing()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        SaveMgr.UndoSave = null;
        var game = _d.Game;
        game.UndoLastMove();
        Host.Step(30);
        Assert.Same(game, GameMgr.Inst);
        Assert.Equal(GamePhase.kPlaying, game.CurrentPhase);
        Assert.Equal(GameLoadMode.kFirstLoad, GridMgr.sLoadMode);
    }

    [Fact]
    public void A_lost_game_opens_the_results_saves_nothing_and_its_undo_brings_back_the_turn_before()
    {
        _d.BootWithBoard(MenuFixture.LosingBoard());
        // Two safe turns (up, and back down to the bottom row), so an undo file exists.
        Assert.True(_d.SwipeTurn(Direction.kUp));
        Assert.True(_d.SwipeTurn(Direction.kDown));
        var beforeFatal = SaveMgr.CopyRecord(_d.Record);
        var saveBytes = File.ReadAllBytes(_d.SavePath);
        var undoBytes = File.ReadAllBytes(UndoPath);

        _d.SwipeTurn(Direction.kLeft);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
        Host.Step(60);
        var results = GameUIResults.Inst!;
        Assert.True(results.IsShown);
        Assert.Equal(_d.Game.GetTotalScore().ToString("N0", System.Globalization.CultureInfo.InvariantCulture), results.TxtTotalScore.Text);
        Assert.Equal("x 1.00", results.TxtUndoScore.Text);
        Assert.Equal(saveBytes, File.ReadAllBytes(_d.SavePath));
        Assert.Equal(undoBytes, File.ReadAllBytes(UndoPath));

        var game = _d.Game;
        MenuFixture.Click(Host, results.BtnUndo);
        MenuFixture.RunUntilReloaded(Host, game);
        beforeFatal.NumUndoes++;
        AssertRestored(beforeFatal, _d.Record);
        // The undo file came back as the snapshot: the undo skill can take back one more turn.
        Assert.NotNull(SaveMgr.UndoSave);
        Assert.Equal(0, SaveMgr.UndoSave!.NumUndoes);
        Assert.Equal(beforeFatal.NumTurns - 1, SaveMgr.UndoSave.NumTurns);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    public void Restart_starts_a_fresh_game_and_counts_a_game_only_after_a_turn(int turns, int gamesCounted)
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        for (int i = 0; i < turns; i++) Assert.True(_d.SwipeTurn(i % 2 == 0 ? Direction.kLeft : Direction.kRight));
        var oldSeeds = _d.Record.LevelUpSeeds.ToArray();
        var game = _d.Game;

        game.RestartGame();
        Assert.False(File.Exists(_d.SavePath));
        Assert.Null(SaveMgr.UndoSave);
        MenuFixture.RunUntilReloaded(Host, game);

        var rec = _d.Record;
        Assert.Equal(0, rec.NumTurns);
        Assert.Equal(0, rec.Score);
        Assert.Equal(0, rec.NumUndoes);
        Assert.Single(rec.Players);
        Assert.Equal([SkillType.kUndo], rec.PlayerSkills);
        Assert.NotEqual(oldSeeds, rec.LevelUpSeeds);
        Assert.Equal(gamesCounted, PlayerPrefsMgr.sNumGamesPlayed);
        Assert.True(File.Exists(_d.SavePath), "the new game is saved at once");
        Assert.False(File.Exists(UndoPath));
        Assert.Equal(GameLoadMode.kRestart, GridMgr.sLoadMode);
    }
}
