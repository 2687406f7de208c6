/*
 * Checks the hints that break into the tutorial's script and what clears them again. A case boots
 * one step on a tiny board, presses continue, plays the move that provokes a hint, and then
 * compares the hint and its text. DynamicTutStep.kNum stands for no hint, while CurrentStep holds
 * the script's own place, so a hint can come and go without moving the script.
 */
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Tutorial;

/// <summary>The hints that interrupt the script: the pleas to stop merging, and the pit.</summary>
public class TutorialHintTests : TutorialFixture
{
    /// <summary>
    /// The first string is the top row, so TwoGold(1) puts "$1 $1" in the top left corner, where a
    /// left swipe merges them, and the player far off in the bottom right.
    /// </summary>
    private static GameSaveState TwoGold(int value) =>
        GameDriverBoardText.Parse($"$" + value + " $" + value + " . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . P");

    [Fact]
    public void Merging_instead_of_collecting_climbs_the_ladder_of_pleas_and_the_fourth_merge_starts_over()
    {
        BootTutorialAt(TutStep.kCollectPickup, TwoGold(1));
        Continue();
        foreach (var hint in new[] { DynamicTutStep.kPleaseStopMerging1, DynamicTutStep.kPleaseStopMerging2, DynamicTutStep.kPleaseStopMerging3 })
        {
            // The script step must stay put under each plea; only the hint climbs.
            Assert.True(PlayUntil(collect: false), $"no merge before {hint}");
            Assert.Equal(hint, Tut.DynamicStep);
            Assert.Equal(TutMgr.kDynTutTerms[(int)hint], Tut.ShownTerm);
            Assert.Equal(TutStep.kCollectPickup, TutMgr.CurrentStep);
            Continue(); // the plea waits to be read
        }

        // Taken before the fourth merge, because the wait below needs the game that the reload
        // replaces.
        var game = D.Game;
        Assert.True(PlayUntil(collect: false));
        Menus.MenuFixture.RunUntilReloaded(Host, game);
        Settle();
        Assert.Equal(TutStep.kSwipeToMove, TutMgr.CurrentStep);
        // Zero turns proves a new game was dealt, not the old one resumed.
        Assert.Equal(0, D.Record.NumTurns);
        Assert.True(D.Grid.IsTutMode && D.Record.WasInTut);
        Assert.Equal("tut_swipe", Tut.ShownTerm);
    }

    [Fact]
    public void Merging_gold_worth_four_or_more_goes_straight_to_the_last_plea()
    {
        BootTutorialAt(TutStep.kCollectPickup, TwoGold(4));
        Continue();
        // One merge is enough here: with gold of 4 the first two pleas are skipped.
        Assert.True(Swipe(Direction.kLeft));
        Assert.Equal(DynamicTutStep.kPleaseStopMerging3, Tut.DynamicStep);
    }

    [Fact]
    public void Collecting_while_a_plea_shows_drops_it_and_moves_on()
    {
        BootTutorialAt(TutStep.kCollectPickup, TwoGold(1));
        Continue();
        Assert.True(PlayUntil(collect: false));
        Assert.Equal(DynamicTutStep.kPleaseStopMerging1, Tut.DynamicStep);
        Continue();
        Assert.True(PlayUntil(collect: true));
        Assert.Equal(DynamicTutStep.kNum, Tut.DynamicStep);
        Assert.Equal(TutStep.kPostCollectPickup, TutMgr.CurrentStep);
        Assert.Equal("tut_post_collect_pickups", Tut.ShownTerm);
        Assert.True(Tut.IsAwaitingContinue);
    }

    [Fact]
    public void Falling_into_a_pit_says_so_over_the_results_and_the_undo_resumes_the_step()
    {
        // The pit is the bottom left space with the player right beside it, so one left swipe
        // drops the player in.
        var board = GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . $1", ". . . . .", "!. P . . .");
        BootTutorialAt(TutStep.kHurtEnemy, board);
        Continue();
        D.SwipeTurn(Direction.kLeft);
        Assert.Equal(GamePhase.kGameOver, D.Game.CurrentPhase);
        Assert.True(Host.StepUntil(() => Tut.IsSettled, 1_000));
        Assert.Equal(DynamicTutStep.kPitPlayer, Tut.DynamicStep);
        Assert.Equal("tut_pit_player", Tut.ShownTerm);
        Assert.True(Tut.IsPanelShown);

        var game = D.Game;
        // Loading the last save is the undo: the step survives it and the hint does not.
        game.LoadLastSave();
        Menus.MenuFixture.RunUntilReloaded(Host, game);
        Settle();
        Assert.Equal(TutStep.kHurtEnemy, TutMgr.CurrentStep);
        Assert.Equal(DynamicTutStep.kNum, Tut.DynamicStep);
        Assert.Equal("tut_hurt_enemies", Tut.ShownTerm);
    }
}
