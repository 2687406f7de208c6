/*
 * Plays the tutorial's script through the real game and checks what moves each step on. Board
 * supplies small positions in which one known swipe merges, collects or hits, and the fixture
 * boots a chosen step on them. Steps move on by a continue, by a turn's result or by a number of
 * turns, and a newly reached step blocks input until its own continue. The later tests cover what
 * a single table row can't: the keys and button, the enemies' arrival, and level-ups or stray gold
 * that interrupt a step.
 */
using Quillory.Engine.Input;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Tutorial;

/// <summary>The script: what moves each step on, played on small boards through the real game.</summary>
public class TutorialScriptTests : TutorialFixture
{
    /// <summary>
    /// Rows run from top to bottom. In "collect" and "hurt" the target stands at the left wall with
    /// the player directly to its right, so a left swipe reaches it; in "merge" the same swipe
    /// joins the two gold in the top left corner. "quiet" keeps the player and its one gold far
    /// apart.
    /// </summary>
    private static GameSaveState Board(string name) => name switch
    {
        "quiet" => GameDriverBoardText.Parse(". . . . .", ". . . . $1", ". . . . .", ". . . . .", "P . . . ."),
        "merge" => GameDriverBoardText.Parse("$1 $1 . . .", ". . . . .", ". . . . .", ". . . . .", ". . . . P"),
        "collect" => GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . .", ". . . . .", "$1 P . . ."),
        "hurt" => GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . .", ". . . . $1", "E1< P . . ."),
        _ => throw new ArgumentException(name),
    };

    /// <summary>
    /// Actions: c = continue (Enter), x = the director leaves continue mode (as a finished level-up
    /// hint can), L/R/U/D = a swipe. The step after them; kNum means the tutorial has ended.
    /// </summary>
    [Theory]
    [InlineData(TutStep.kSwipeToMove, "quiet", "c", TutStep.kSwipeToMove)] // continue only hides the text
    [InlineData(TutStep.kSwipeToMove, "quiet", "c R", TutStep.kWallPain)]
    [InlineData(TutStep.kWallPain, "quiet", "c", TutStep.kMergePickups)]
    [InlineData(TutStep.kMergePickups, "merge", "c", TutStep.kMergePickups)]
    [InlineData(TutStep.kMergePickups, "merge", "c L", TutStep.kWallShift1)]
    [InlineData(TutStep.kWallShift1, "quiet", "c", TutStep.kCollectPickup)]
    [InlineData(TutStep.kCollectPickup, "collect", "c L", TutStep.kPostCollectPickup)]
    [InlineData(TutStep.kPostCollectPickup, "quiet", "c", TutStep.kPickupSpawn)]
    [InlineData(TutStep.kPickupSpawn, "collect", "c L", TutStep.kHalfPickupValue)]
    [InlineData(TutStep.kPickupSpawn, "merge", "", TutStep.kHalfPickupValue)] // two pickups: the half-value step at once
    [InlineData(TutStep.kHalfPickupValue, "merge", "c L", TutStep.kIntroducePits)]
    [InlineData(TutStep.kIntroducePits, "quiet", "c", TutStep.kEnemySpawnTarget)]
    [InlineData(TutStep.kIntroducePits, "quiet", "x R", TutStep.kIntroducePits)]
    [InlineData(TutStep.kIntroducePits, "quiet", "x R L", TutStep.kEnemySpawnTarget)] // the second turn end
    [InlineData(TutStep.kHurtEnemy, "hurt", "c L", TutStep.kSouls)]
    [InlineData(TutStep.kSouls, "quiet", "c", TutStep.kGoodLuck)]
    [InlineData(TutStep.kSouls, "quiet", "x R L", TutStep.kGoodLuck)]
    [InlineData(TutStep.kGoodLuck, "quiet", "c", TutStep.kNum)]
    [InlineData(TutStep.kGoodLuck, "quiet", "x R L", TutStep.kNum)]
    public void Each_step_moves_on_by_what_it_asks(TutStep step, string board, string actions, TutStep expected)
    {
        // For example, the row kIntroducePits with "x R L" leaves continue mode, then takes two
        // turns. The first turn end leaves the step alone and the second moves it to
        // kEnemySpawnTarget.
        BootTutorialAt(step, Board(board));
        // Dropping empty entries makes the action string "" mean no action at all, for the row
        // whose step passes by itself.
        foreach (var a in actions.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            switch (a)
            {
                case "c": Continue(); break;
                case "x": Tut.ExitContinueMode(); Settle(); break;
                default:
                    var dir = a switch { "L" => Direction.kLeft, "R" => Direction.kRight, "U" => Direction.kUp, _ => Direction.kDown };
                    // A swipe that makes no turn would leave the step unchanged and could look
                    // like a correct stay, so it fails here.
                    Assert.True(Swipe(dir), $"the swipe {a} made no turn");
                    break;
            }
        }
        Assert.Equal(expected, TutMgr.CurrentStep);
        // An ended tutorial has no manager left to ask for a term or a hint, so this case checks
        // that play is free and returns.
        if (expected == TutStep.kNum)
        {
            Assert.Null(TutMgr.Inst);
            Assert.False(D.Grid.IsTutMode);
            Assert.False(D.Game.IsInputBlocked());
            return;
        }
        // kTutTerms is indexed by the step's enum value, so the two must keep the same order.
        Assert.Equal(TutMgr.kTutTerms[(int)expected], Tut.ShownTerm);
        Assert.Equal(DynamicTutStep.kNum, Tut.DynamicStep);
        // A new step always asks for its continue first.
        if (expected != step) Assert.True(Tut.IsAwaitingContinue && D.Game.IsInputBlocked());
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Continue_answers_the_keys_and_the_button_and_only_once_the_text_is_up(Key key)
    {
        // Boots by hand and doesn't settle, because the first key press must fall while the panel
        // is still on its way.
        AsNewPlayer();
        D = new GameDriver(Host, Data.Path);
        D.Boot();
        // Pressed before the panel has come to rest, a key does nothing: the text would be skipped unread.
        Assert.False(Tut.IsSettled);
        // The same key is tapped twice, early and after settling. Only the second tap may be taken
        // as the continue.
        D.TapKey(key);
        Settle();
        Assert.True(Tut.IsAwaitingContinue);
        Assert.True(D.Game.IsInputBlocked());
        Assert.False(Swipe(Direction.kRight), "a swipe went through while a continue was awaited");

        D.TapKey(key);
        Settle();
        Assert.False(Tut.IsAwaitingContinue);
        Assert.False(D.Game.IsInputBlocked());

        // The button does the same on the next step.
        Assert.True(Swipe(Direction.kRight));
        Assert.Equal(TutStep.kWallPain, TutMgr.CurrentStep);
        Menus.MenuFixture.Click(Host, Tut.BtnContinue);
        Settle();
        Assert.Equal(TutStep.kMergePickups, TutMgr.CurrentStep);
    }

    [Fact]
    public void The_enemy_step_brings_the_first_enemies_and_their_arrival_moves_on()
    {
        BootTutorialAt(TutStep.kEnemySpawnTarget, Board("quiet"));
        // Nothing is planned while the text still waits; the continue itself triggers the first
        // spawn.
        Assert.Empty(D.Grid.PendingEnemySpawnSpaces);
        Continue();
        Assert.NotEmpty(D.Grid.PendingEnemySpawnSpaces);
        // Up to 12 turns are tried, cycling through the four directions. If a direction makes no
        // turn the next one is used, so i = 3 tries direction 3 and falls back to 0. The loop
        // stops as soon as the step moves on.
        for (int i = 0; i < 12 && TutMgr.CurrentStep == TutStep.kEnemySpawnTarget; i++)
            if (!Swipe((Direction)(i % 4))) Swipe((Direction)((i + 1) % 4));
        Assert.Equal(TutStep.kHurtEnemy, TutMgr.CurrentStep);
        Assert.NotEmpty(D.Grid.Enemies);
    }

    [Fact]
    public void No_enemy_is_planned_before_the_enemy_step_even_when_a_wave_is_due()
    {
        var board = Board("quiet");
        // Makes a wave due at once, so that only the tutorial's own rule can hold the enemies back
        // during the two turns below.
        board.TurnsUntilEnemySpawn = 0;
        BootTutorialAt(TutStep.kMergePickups, board);
        Continue();
        Assert.True(Swipe(Direction.kRight));
        Assert.True(Swipe(Direction.kUp));
        Assert.Empty(D.Grid.PendingEnemySpawnSpaces);
        Assert.Empty(D.Grid.Enemies);
    }

    [Fact]
    public void A_level_up_before_the_step_after_collecting_lets_that_step_pass_by_itself()
    {
        var board = Board("collect");
        board.Score = 15; // one more gold levels up
        // Starts on an early step, so the level-up comes before kPostCollectPickup is reached and
        // has to be remembered for it.
        BootTutorialAt(TutStep.kSwipeToMove, board);
        Continue();
        SwipeIntoLevelUp(Direction.kLeft);
        Assert.True(Host.StepUntil(() => D.Game.CurrentPhase == GamePhase.kLevelUp, 2_000));
        Assert.True(Host.StepUntil(() => Tut.IsSettled, 1_000));
        Assert.Equal(DynamicTutStep.kLevelUp, Tut.DynamicStep);
        Assert.Equal("tut_level_up", Tut.ShownTerm);
        var ui = LevelUpUI.Inst!;
        // The phase and the hint can be there before the choices are, so the buttons are awaited
        // separately.
        Assert.True(Host.StepUntil(() => ui.Buttons.Count > 0, 1_000));
        PickLevelUp();
        // The remembered level-up is what lets kPostCollectPickup pass later without a continue.
        Assert.True(Tut.DidLevelUp);
        Assert.Equal(DynamicTutStep.kNum, Tut.DynamicStep);
        // The step the level-up interrupted shows again with its continue.
        Assert.Equal(TutStep.kWallPain, TutMgr.CurrentStep);
        Assert.True(Tut.IsAwaitingContinue);

        // Reached, the step passes at once (on to the half-value lesson: the collected gold was replaced by two).
        Tut.SetStep(TutStep.kPostCollectPickup);
        // The script runs on by itself from kPostCollectPickup; with two pickups standing,
        // kPickupSpawn passes at once as well, as in the table above.
        Settle();
        Assert.Equal(2, D.Grid.Pickups.Count);
        Assert.Equal(TutStep.kHalfPickupValue, TutMgr.CurrentStep);
    }

    [Fact]
    public void The_first_level_up_on_the_step_after_collecting_moves_it_on_when_it_ends()
    {
        var board = Board("collect");
        board.Score = 15;
        // Here the collecting turn moves the script to kPostCollectPickup and levels up as well,
        // so the end of the level-up has to move it on.
        BootTutorialAt(TutStep.kCollectPickup, board);
        Continue();
        SwipeIntoLevelUp(Direction.kLeft);
        Assert.True(Host.StepUntil(() => D.Game.CurrentPhase == GamePhase.kLevelUp && LevelUpUI.Inst!.Buttons.Count > 0, 2_000));
        PickLevelUp();
        Assert.Equal(TutStep.kHalfPickupValue, TutMgr.CurrentStep); // past the step, two new pickups standing
        Assert.Equal(DynamicTutStep.kNum, Tut.DynamicStep);
    }

    /// <summary>Takes the first choice of the open level-up screen.</summary>
    private void PickLevelUp()
    {
        var ui = LevelUpUI.Inst!;
        // A choice is either a skill or a passive, and each has its own select call. The selection
        // must come before ClickContinue, which closes the screen.
        switch (ui.Buttons[0].Config)
        {
            case SkillConfig skill: ui.SelectSkill(skill); break;
            case PassiveConfig passive: ui.SelectPassive(passive); break;
        }
        ui.ClickContinue();
        Settle();
    }

    /// <summary>A swipe whose turn stops at the level-up screen.</summary>
    private void SwipeIntoLevelUp(Direction dir)
    {
        var p = D.Grid.Players[0];
        // Drags from the player's space by a tenth more than the full swipe length. It doesn't
        // settle after the release, as the turn stops at a screen that waits for a choice; callers
        // wait for that phase themselves.
        D.Press(D.ScreenOf(p.GetX(), p.GetY()));
        D.MoveBy(GameDriver.DirVec(dir, GameMgr.GetSwipeMax() * 1.1f), 6);
        D.Release();
    }

    [Fact]
    public void Gold_collected_on_a_merge_step_brings_the_hint_until_the_last_one_is_collected()
    {
        // One gold lies beside the player at the left wall and one at the right, so the first
        // swipe leaves a single gold, with no partner to merge with.
        BootTutorialAt(TutStep.kMergePickups, GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . .", ". . . . .", "$1 P . . $1"));
        Continue();
        Assert.True(Swipe(Direction.kLeft)); // collects one of the two
        Assert.Equal(DynamicTutStep.kCollectBeforeMerge, Tut.DynamicStep);
        Assert.Equal("tut_pickup_spawn", Tut.ShownTerm);
        Continue();
        // Collecting the last gold drops the hint and returns to the same merge step, not to the
        // next one.
        Assert.True(PlayUntil(collect: true));
        Assert.Equal(DynamicTutStep.kNum, Tut.DynamicStep);
        Assert.Equal(TutStep.kMergePickups, TutMgr.CurrentStep);
        Assert.Equal("tut_merge_pickups", Tut.ShownTerm);
        Assert.False(Tut.IsAwaitingContinue); // its continue was already pressed
    }
}
