using Quillory.Tests.TestSupport;
using Quillory.Torture;

namespace Quillory.Tests.UI;

/// <summary>One pickup worth two levels: the second level-up follows the first, at any speed.</summary>
public class ChainedLevelUpTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // rules speed: the bar refills and asks for the next level-up in the same frame
    public void Gold_worth_two_levels_brings_two_level_ups_and_then_the_board_back(bool instant)
    {
        // Level 1 ends at 16 and level 2 at 64: this pickup is worth 2^6 = 64.
        File.WriteAllBytes(Path.Combine(Data.Path, "save.mossel"), SaveFiles.Encode(GameDriverBoardText.Parse(
            "$6 . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . P4 $6")));
        var game = GameSession.Start(Data.Path, 3, instant);
        int levelUps = 0;
        LevelUpUI.Inst!.OnLevelUpComplete += () => levelUps++;
        Assert.True(game.SwipeTurn(Direction.kRight));
        Assert.Equal(64, game.Record.Score);
        Assert.Equal(2, levelUps);
        Assert.Equal(3, game.Record.PlayerLevel);
        Assert.True(game.Grid.IsInputAllowed());
        Assert.Equal(GamePhase.kPlaying, game.Game.CurrentPhase);
    }
}
