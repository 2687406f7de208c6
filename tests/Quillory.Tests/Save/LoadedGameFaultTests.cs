/*
 * Boots the game from a handmade save to check where levelling ends. Each test parses a board,
 * sets the score to Mathk.kMaxLong and picks a level, and WriteSave must put the files in place
 * before the boot reads them. At level 30 the level-up phase has to open; at 31 and 32 the same
 * score must not call for one, so two swipes resolve and the level stays as loaded.
 */
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>Saved games that held states play can reach but once left the board stuck.</summary>
public class LoadedGameFaultTests : EngineTest
{
    [Theory]
    [InlineData(31)]
    [InlineData(32)]
    public void A_won_game_near_the_top_level_goes_on_taking_swipes(int level)
    {
        var d = new GameDriver(Host, Data.Path);
        var rec = GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . .", ". . . . .", "P4 . . . $1");
        rec.Score = Mathk.kMaxLong;
        rec.PlayerLevel = level;
        WriteSave(rec);
        d.Boot();
        Assert.False(d.Game.ShouldLevelUp());
        Assert.True(d.SwipeTurn(Direction.kUp), "the turn resolves and the board takes input again");
        Assert.True(d.SwipeTurn(Direction.kRight));
        Assert.Equal(level, d.Record.PlayerLevel);
    }

    [Fact]
    public void Below_the_largest_threshold_a_due_level_up_still_opens()
    {
        var d = new GameDriver(Host, Data.Path);
        var rec = GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . .", ". . . . .", "P4 . . . $1");
        rec.Score = Mathk.kMaxLong;
        rec.PlayerLevel = 30;
        WriteSave(rec);
        GameApp.Boot(Data.Path);
        StartupScenes.SkipTitle(Host);
        Assert.True(Host.StepUntil(() => GameMgr.Inst?.CurrentPhase == GamePhase.kLevelUp, 10_000));
    }

    /// <summary>
    /// Writes the record under the save's name and a preference file with didSeeTut set, so the
    /// boot finds a game to continue.
    /// </summary>
    private void WriteSave(GameSaveState rec)
    {
        File.WriteAllBytes(Path.Combine(Data.Path, "save.mossel"), SaveFiles.Encode(rec));
        File.WriteAllText(Path.Combine(Data.Path, Engine.Storage.PrefStore.kFileName), """{"didSeeTut": 1}""");
    }
}
