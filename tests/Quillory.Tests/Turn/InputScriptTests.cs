/*
 * Checks that script text is parsed, or refused, and that its steps drive a booted game. A test
 * puts a board in SaveMgr.UndoSave, boots, and calls Frame until the script is done or a frame
 * limit is reached; Run bundles these steps. The results are then read from the static game
 * managers.
 */
using Quillory.Engine;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>The --simulate script, run frame by frame as the window host runs it.</summary>
public class InputScriptTests : EngineTest
{
    /// <summary>One frame the way the window host makes it: clock, the script's input, the rules.</summary>
    private static void Frame(InputScript script)
    {
        const float dt = 1f / 60f;
        EngineRuntime.BeginFrame(dt);
        // The script acts after the clock has moved and before the rules run, so its input counts
        // in this same frame.
        script.OnFrame();
        EngineRuntime.RunFrame(dt);
    }

    /// <summary>
    /// Throws with the parser's message when the text cannot be read. Reaching maxFrames only ends
    /// the loop, so callers check IsDone or Failure themselves.
    /// </summary>
    private InputScript Run(string text, int maxFrames = 5000)
    {
        var script = InputScript.Parse(text, out var error) ?? throw new InvalidOperationException(error);
        // Rows are given top first, so the player starts at (0, 0), the bottom left. The board has
        // to be in place before BootGame.
        SaveMgr.UndoSave = GameDriverBoardText.Parse("$1 . . . $1", ". . . . .", ". . . . .", ". . . . .", "P4 . . . .");
        BootGame();
        for (int i = 0; i < maxFrames && !script.IsDone; i++) Frame(script);
        return script;
    }

    [Fact]
    public void Swipes_keys_and_a_held_drag_play_as_a_player_would()
    {
        var script = Run("swipe up; key Right; drag up 0.5");
        Assert.True(script.IsDone);
        var grid = GridMgr.Inst!;
        // The swipe and the key play one turn each, taking the player from (0, 0) by (0, 1) to (1,
        // 1). The drag is still held half way, so it adds no turn.
        Assert.Equal(2, SaveMgr.Inst!.GameSave.NumTurns);
        Assert.Equal((1, 1), (grid.Players[0].GetX(), grid.Players[0].GetY()));
        Assert.Equal(Direction.kUp, GameMgr.Inst!.MouseSwipeDir);
        Assert.Equal(0.5f, grid.GetSwipePct(), 2);
    }

    [Fact]
    public void A_held_key_shows_its_swipe_until_it_is_let_go()
    {
        var script = Run("hold Right; wait 20");
        Assert.True(script.IsDone);
        // The held key shows a full swipe, yet no turn is counted until the release below.
        Assert.Equal((Direction.kRight, 1f), (GridMgr.Inst!.GetSwipeDir(), GridMgr.Inst.GetSwipePct()));
        Assert.Equal(0, SaveMgr.Inst!.GameSave.NumTurns);

        // Runs on the same booted game, where the first script left the key down.
        script = InputScript.Parse("keyup Right; wait 1", out _)!;
        for (int i = 0; i < 5000 && !script.IsDone; i++) Frame(script);
        Assert.Equal(1, SaveMgr.Inst!.GameSave.NumTurns);
        Assert.Equal(1, GridMgr.Inst.Players[0].GetX());
    }

    [Theory]
    [InlineData("swipe right; wait 1", GamePhase.kLevelUp)] // the swipe takes gold worth a level
    [InlineData("key Escape; wait 1", GamePhase.kPaused)]
    public void A_step_that_opens_a_screen_lets_the_script_go_on_to_click_it(string text, GamePhase phase)
    {
        var script = InputScript.Parse(text, out var error) ?? throw new InvalidOperationException(error);
        var rec = GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . .", ". . . . .", ". . . P4 $1");
        // Picking up the $1 beside the player is then enough for a level-up; the Escape case does
        // not need it.
        rec.Score = 14;
        SaveMgr.UndoSave = rec;
        BootGame();
        for (int i = 0; i < 5000 && !script.IsDone; i++) Frame(script);
        // The wait after the opening step must also have run, so the open screen did not stall the
        // script.
        Assert.True(script.IsDone);
        Assert.Equal(phase, GameMgr.Inst!.CurrentPhase);
    }

    [Theory]
    [InlineData("hold")]
    [InlineData("swipe sideways")]
    [InlineData("wait -1")]
    [InlineData("drag up 2")]
    [InlineData("key NoSuchKey")]
    [InlineData("shot")]
    [InlineData("dance")]
    [InlineData("until")]
    [InlineData("until phase Sleeping")]
    [InlineData("until ready now")]
    [InlineData("until log")]
    [InlineData("window 1280")]
    [InlineData("window 20x10")]
    public void Steps_that_cannot_be_read_are_refused(string text)
    {
        Assert.Null(InputScript.Parse(text, out var error));
        // The message has to name the refused step, checked here by its first word, such as
        // "until".
        Assert.Contains(text.Split(' ')[0], error);
    }

    [Fact]
    public void Waiting_steps_go_on_when_their_state_comes()
    {
        // The save and the log line are seen however fast they came after the step that caused them.
        Engine.Device.DevLog.Log("marker for the script");
        // The marker was logged before the script was parsed, and only part of its text is asked
        // for.
        var script = Run("swipe up; until saved; until ready; until phase Playing; until log marker for the; wait 1");
        Assert.True(script.IsDone);
        Assert.Null(script.Failure);
        Assert.Equal(1, SaveMgr.Inst!.GameSave.NumTurns);
    }

    [Fact]
    public void A_waiting_step_whose_state_never_comes_fails_naming_it_and_quits()
    {
        // Ten frames beyond the step's own limit, so that the step gives up before the loop ends.
        var script = Run("until phase LevelUp; swipe up", InputScript.kMaxUntilFrames + 10);
        Assert.Equal("gave up after 3600 frames waiting for 'phase LevelUp'", script.Failure);
        Assert.True(Engine.Device.DeviceInfo.QuitRequested);
        // No turn was played, so the swipe after the failed step never ran.
        Assert.Equal(0, SaveMgr.Inst!.GameSave.NumTurns);
    }
}
