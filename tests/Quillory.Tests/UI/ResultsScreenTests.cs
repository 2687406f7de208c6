/*
 * Plays whole games to their end through GameDriver and follows what survives afterwards. A
 * finished game leaves a note on disk at kGameOverNotePath; the next launch reads it together with
 * the save and goes back to the results only if the two agree. Undo and restart both leave the
 * finished state, and a note that does not fit is deleted. The last test guards the note's text,
 * since it is written by one piece of code and read by another.
 */
using System.Globalization;
using Quillory.Engine.Social;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

/// <summary>The results screen: what ended the game, and a finished game that stays finished across a restart of the program.</summary>
public class ResultsScreenTests : EngineTest
{
    private readonly GameDriver _d;

    public ResultsScreenTests() => _d = new GameDriver(Host, Data.Path);

    private GameUIResults Results => GameUIResults.Inst!;

    /// <summary>
    /// The texts and buttons are used only once the screen is shown and its animation has ended.
    /// The limit is 600 frames, after which the assertion fails instead of hanging.
    /// </summary>
    private void WaitForResults() => Assert.True(Host.StepUntil(() => Results.IsShown && !Results.IsAnimating, 600));

    /// <summary>
    /// The first string is the top row (y = 4) and the last the bottom one (y = 0). In the first
    /// case the player stands at x = 0, so a swipe left presses it into the wall; in the second the
    /// pit is the cell to its left.
    /// </summary>
    [Theory]
    [InlineData(new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P1 . . . $1" }, Direction.kLeft, "Crushed against a wall")]
    [InlineData(new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . $1", "! P1 . . $1" }, Direction.kLeft, "Fell into a pit")]
    [InlineData(new[] { ". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P1 G2< . . $1" }, Direction.kUp, "Hit by a ghost")]
    public void The_results_say_what_ended_the_game(string[] board, Direction swipe, string cause)
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(board));
        _d.SwipeTurn(swipe);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
        WaitForResults();
        Assert.Equal(cause, Results.TxtCause!.Text);
    }

    [Fact]
    public void A_game_left_on_its_results_comes_back_to_them_and_its_undo_is_counted()
    {
        _d.BootWithBoard(MenuFixture.LosingBoard());
        Assert.True(_d.SwipeTurn(Direction.kUp));
        Assert.True(_d.SwipeTurn(Direction.kDown));
        // Taken before the losing swipe. That swipe counts as a turn, so the resumed results must
        // show this number plus one, and the undo must bring it back to exactly this number.
        int turnsBefore = _d.Record.NumTurns;
        _d.SwipeTurn(Direction.kLeft);
        WaitForResults();
        string total = Results.TxtTotalScore.Text;
        string high = AchMgr.LBIds[(int)LBType.kHighScore];
        // The report count is remembered before the restart, so that a second report of the same
        // high score on resuming would be seen as a difference.
        int reports = LocalGameService.GetReportCount(high);

        // Quit on the results and start again: the same results, nothing reported twice.
        _d.Relaunch();
        Assert.True(Host.StepUntil(() => GameMgr.Inst?.CurrentPhase == GamePhase.kGameOver, 600));
        WaitForResults();
        Assert.True(_d.Game.IsResumedGameOver);
        Assert.Equal(total, Results.TxtTotalScore.Text);
        Assert.Equal("x 1.00", Results.TxtUndoScore.Text);
        Assert.Equal("Crushed against a wall", Results.TxtCause!.Text);
        Assert.Equal(reports, LocalGameService.GetReportCount(high));
        Assert.Equal(turnsBefore + 1, _d.Record.NumTurns);

        // The undo from there is an undo like any other.
        var game = _d.Game;
        MenuFixture.Click(Host, Results.BtnUndo);
        MenuFixture.RunUntilReloaded(Host, game);
        // The undo is counted only once it is taken: the results still showed the factor as 1.00
        // above.
        Assert.Equal(1, _d.Record.NumUndoes);
        Assert.Equal(turnsBefore, _d.Record.NumTurns);
        Assert.Single(_d.Grid.Players);

        // Playing on after the undo and starting again continues the live game.
        _d.Relaunch();
        Host.Step(5);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        Assert.False(_d.Game.IsResumedGameOver);
    }

    /// <summary>
    /// Two ways to fail: text that cannot be parsed, and valid JSON whose 99 turns do not match a
    /// save with one swipe behind it. Both must end in a live game and no file.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"SaveNumTurns\": 99, \"Score\": 5}")]
    public void A_note_that_does_not_fit_the_save_is_dropped_and_the_game_goes_on(string note)
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        // Written after the swipe and right before the relaunch, so the next start finds it beside
        // a save of a game still in play.
        File.WriteAllText(GameMgr.kGameOverNotePath, note);
        _d.Relaunch();
        Host.Step(5);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        Assert.False(File.Exists(GameMgr.kGameOverNotePath));
    }

    [Fact]
    public void A_restart_from_the_results_forgets_the_finished_game()
    {
        _d.BootWithBoard(MenuFixture.LosingBoard());
        _d.SwipeTurn(Direction.kLeft);
        WaitForResults();
        // Checked first, so that the file's absence after the restart shows that the restart
        // removed it.
        Assert.True(File.Exists(GameMgr.kGameOverNotePath));
        var game = _d.Game;
        MenuFixture.Click(Host, Results.BtnRestart);
        MenuFixture.Click(Host, ConfirmPanel.Inst!.BtnYes);
        MenuFixture.RunUntilReloaded(Host, game);
        Assert.False(File.Exists(GameMgr.kGameOverNotePath));
        // CompareTo(0) gives 0 only for equal numbers, so this asserts that the new game has taken
        // no turns.
        Assert.Equal(0, _d.Record.NumTurns.CompareTo(0));
    }

    /// <summary>
    /// Values chosen where two writers could differ: defaults, negative numbers, the ends of int
    /// and long, and floats that need many digits (0.1f + 0.2f) or an exponent (1e-7f and the
    /// largest float).
    /// </summary>
    public static TheoryData<GameOverNote> Notes => new()
    {
        new GameOverNote(),
        new GameOverNote { SaveNumTurns = 41, SaveEnvironmentSeed = -1234567, Score = 16384, NumTurns = 42, NumPickupsCollected = 17,
            NumEnemiesKilled = 3, HighestPickupValue = 128, PlayTime = 73.25f, Cause = DeathCauseType.kPit, CauseEnemy = EnemyType.kGhost },
        new GameOverNote { SaveEnvironmentSeed = long.MinValue, Score = long.MaxValue, NumTurns = int.MaxValue, PlayTime = 0.1f + 0.2f,
            Cause = DeathCauseType.kOffBoard, CauseEnemy = EnemyType.kNum },
        new GameOverNote { SaveNumTurns = -1, Score = -5, PlayTime = 3.4028235e38f },
        new GameOverNote { PlayTime = 1e-7f, Cause = DeathCauseType.kAttack, CauseEnemy = EnemyType.kBoss },
    };

    /// <summary>The note is read by the generated serializer: its text must be the very text that serializer writes.</summary>
    [Theory]
    [MemberData(nameof(Notes))]
    public void The_note_is_written_as_its_reader_writes_it(GameOverNote note)
    {
        var text = new Quillory.Engine.Storage.JsonBytes(8); // grown as it goes
        GameMgr.EncodeGameOverNote(text, note);
        // The whole text is compared, so the order of properties, the spacing and the form of each
        // number must agree, not only the values.
        Assert.Equal(System.Text.Json.JsonSerializer.Serialize(note, GameOverNoteJson.Default.GameOverNote), System.Text.Encoding.UTF8.GetString(text.Written));
    }
}
