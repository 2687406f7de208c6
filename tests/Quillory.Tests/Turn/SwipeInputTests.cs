using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Input;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>Swipe recognition, the release decision and the other touch rules, through real input.</summary>
public class SwipeInputTests : EngineTest
{
    private readonly GameDriver _d;

    // The player in the middle, free to move every way; two pickups in the top corners that never
    // meet, so no turn here re-rolls the board.
    private static readonly string[] kLoneBoard = { "$1 . . . $1", ". . . . .", ". . P . .", ". . . . .", ". . . . ." };

    public SwipeInputTests()
    {
        _d = new GameDriver(Host, Data.Path);
        _d.BootWithBoard(GameDriverBoardText.Parse(kLoneBoard));
    }

    /// <summary>Finger down on the centre, one still frame so the touch settles, then the drag in one frame.</summary>
    private Direction DragOnce(int density, DeviceAspect aspect, float dx, float dy)
    {
        PlayerPrefsMgr.sPixelDensity = density;
        PlayerPrefsMgr.sDeviceAspect = aspect;
        _d.Press(_d.ScreenOf(2, 2));
        _d.Hold(1);
        _d.MoveBy(new Vector2(dx, dy));
        return _d.Game.MouseSwipeDir;
    }

    [Theory]
    [InlineData(1, DeviceAspect.kIPhone7, 20, 20, Direction.kNum)]   // diagonal: neither axis leads by 4
    [InlineData(3, DeviceAspect.kIPhone7, 21, 0, Direction.kNum)]    // horizontal needs more than 3 × 7
    [InlineData(3, DeviceAspect.kIPhone7, 22, 0, Direction.kRight)]
    [InlineData(3, DeviceAspect.kIPhone7, -22, 0, Direction.kLeft)]
    [InlineData(3, DeviceAspect.kIPhone7, 0, 11, Direction.kNum)]    // vertical: the axis lead of 3 × 4 decides
    [InlineData(3, DeviceAspect.kIPhone7, 0, 12, Direction.kUp)]
    [InlineData(2, DeviceAspect.kIPhone7, 9, 0, Direction.kNum)]     // horizontal needs more than 2 × 7 …
    [InlineData(2, DeviceAspect.kIPhone7, 0, 9, Direction.kUp)]      // … vertical only more than 7 (not scaled)
    [InlineData(2, DeviceAspect.kIPhone7, 0, -9, Direction.kDown)]
    [InlineData(1, DeviceAspect.kIPhone7, 0, 7, Direction.kNum)]
    [InlineData(3, DeviceAspect.kIPhone7, 5, 16, Direction.kNum)]    // 16 < 5 + 12: the other axis is too close
    [InlineData(3, DeviceAspect.kIPhone7, 5, 17, Direction.kUp)]
    [InlineData(2, DeviceAspect.kIPad, 17, 0, Direction.kNum)]       // 2 × 7 × 1.25 = 17.5
    [InlineData(2, DeviceAspect.kIPad, 18, 0, Direction.kRight)]
    [InlineData(3, DeviceAspect.kWidescreen, 8, 0, Direction.kNum)]  // 7, unscaled, but the axis lead is 3 × 4
    [InlineData(3, DeviceAspect.kWidescreen, 13, 0, Direction.kRight)]
    public void A_drag_is_recognised_by_density_scaled_thresholds(int density, DeviceAspect aspect, float dx, float dy, Direction expected)
    {
        Assert.Equal(expected, DragOnce(density, aspect, dx, dy));
        Assert.Equal(expected, _d.Grid.GetSwipeDir());
    }

    [Theory]
    [InlineData(2, DeviceAspect.kIPhone7, 8f, 14f, 240f)]
    [InlineData(3, DeviceAspect.kIPad, 12f, 26.25f, 450f)]
    [InlineData(3, DeviceAspect.kWidescreen, 12f, 7f, 120f)]
    public void Thresholds_follow_density_and_aspect(int density, DeviceAspect aspect, float axis, float thresh, float max)
    {
        PlayerPrefsMgr.sPixelDensity = density;
        PlayerPrefsMgr.sDeviceAspect = aspect;
        Assert.Equal(axis, GameMgr.GetMinAxisDelta(), 3);
        Assert.Equal(thresh, GameMgr.GetSwipeThresh(), 3);
        Assert.Equal(max, GameMgr.GetSwipeMax(), 3);
    }

    [Fact]
    public void The_preview_follows_the_finger_in_proportion_to_the_drag()
    {
        DragOnce(2, DeviceAspect.kIPhone7, -20, 0);      // recognised: travel counts from here
        _d.MoveBy(new Vector2(-60, 0));                  // a quarter of 240 pixels
        Assert.Equal(0.25f, _d.Grid.GetSwipePct(), 3);
        // The player's view is a quarter of the way to the space on its left.
        var view = _d.Grid.Players[0].Obj!;
        float x0 = GridMgr.GetWorldPos(2, 2, 0).X, x1 = GridMgr.GetWorldPos(1, 2, 0).X;
        Assert.Equal(x0 + 0.25f * (x1 - x0), view.Transform.Position.X, 3);
        _d.MoveBy(new Vector2(-400, 0));                 // clamped at the full swipe
        Assert.Equal(1f, _d.Grid.GetSwipePct(), 3);
        _d.MoveBy(new Vector2(600, 0));                  // back past the start: clamped at 0
        Assert.Equal(0f, _d.Grid.GetSwipePct(), 3);
    }

    /// <summary>How the finger behaves between reaching a progress and letting go.</summary>
    public enum Finale { None, HoldStill, Backward, Across }

    [Theory]
    [InlineData(0.05f, Finale.None, true)]         // still moving forward: the smallest drag counts
    [InlineData(0.05f, Finale.HoldStill, false)]   // held still 0.3 s: needs more than 0.6
    [InlineData(0.65f, Finale.HoldStill, true)]
    [InlineData(0.5f, Finale.Backward, false)]     // moving back: only a nearly full swipe counts
    [InlineData(1.0f, Finale.Backward, true)]      // 1.0 − 2 px ≈ 0.992
    [InlineData(0.2f, Finale.Across, true)]        // moving across only: more than 0.1
    [InlineData(0.08f, Finale.Across, false)]
    public void The_release_decision_weighs_progress_against_the_last_movement(float progress, Finale finale, bool takesTurn)
    {
        DragOnce(2, DeviceAspect.kIPhone7, 0, -20);
        _d.MoveBy(new Vector2(0, -240 * progress - (finale == Finale.Backward ? 2 : 0)));
        switch (finale)
        {
            case Finale.HoldStill: _d.Hold(18); break;                       // 0.3 s at 60 frames a second
            case Finale.Backward: _d.MoveBy(new Vector2(0, 2)); break;
            case Finale.Across: _d.MoveBy(new Vector2(3, 0)); break;
        }
        int before = _d.Record.NumTurns;
        _d.Release();
        _d.RunUntilInputAllowed();
        Assert.Equal(takesTurn, _d.Record.NumTurns == before + 1);
        Assert.Equal(". . P4 . .", _d.Board()[takesTurn ? 3 : 2]);
        Assert.Equal(Direction.kNum, _d.Game.MouseSwipeDir);
    }

    [Fact]
    public void A_release_half_way_carries_the_rest_of_the_slide_in_half_the_swipe_time()
    {
        DragOnce(2, DeviceAspect.kIPhone7, -20, 0);
        _d.MoveBy(new Vector2(-120, 0));                 // half of 240 pixels, still moving
        _d.Release();                                    // the slide takes its first step in this frame
        int frames = 1;
        while (_d.Grid.GetSwipePct() < 1f && frames < 100) { Host.Step(); frames++; }
        Assert.Equal(3, frames);                         // 0.05 s at 60 frames a second
        _d.RunUntilInputAllowed();
        Assert.Equal(". P4 . . .", _d.Board()[2]);
    }

    [Fact]
    public void A_drag_begun_during_a_turn_goes_on_as_soon_as_the_board_is_free()
    {
        PlayerPrefsMgr.sPixelDensity = 2;
        PlayerPrefsMgr.sDeviceAspect = DeviceAspect.kIPhone7;
        var p = _d.ScreenOf(2, 2);
        _d.Press(p);
        _d.MoveBy(new Vector2(0, 200), 6);
        _d.Release();                                    // the turn begins
        _d.Press(p);
        _d.MoveBy(new Vector2(-40, 0), 4);               // dragging while the turn plays
        Assert.False(_d.Grid.IsInputAllowed());
        Assert.Equal(GridMgr.kFastAnimSpeed, _d.Grid.AnimSpeed);
        Assert.True(Host.StepUntil(() => _d.Grid.IsInputAllowed(), GameDriver.kMaxTurnFrames));
        _d.Hold(1);                                      // the drag is taken up, its start 7 pixels back
        _d.MoveBy(new Vector2(-10, 0));                  // 17 pixels from that start: more than 2 × 7
        Assert.Equal(Direction.kLeft, _d.Game.MouseSwipeDir);
    }

    [Fact]
    public void A_second_finger_cancels_the_drag_and_the_release_does_nothing()
    {
        DragOnce(2, DeviceAspect.kIPhone7, 30, 0);
        _d.MoveBy(new Vector2(100, 0));
        Assert.True(_d.Grid.GetSwipePct() > 0.3f);
        Host.SetExtraTouches(1);
        _d.Hold(1);
        Assert.Equal(Direction.kNum, _d.Game.MouseSwipeDir);
        Assert.Equal(0f, _d.Grid.GetSwipePct());
        Host.SetExtraTouches(0);
        _d.Release();
        _d.RunUntilInputAllowed();
        Assert.Equal(0, _d.Record.NumTurns);
        Assert.Equal(kLoneBoard[2].Replace("P", "P4"), _d.Board()[2]);
    }

    [Fact]
    public void Arrow_keys_and_WASD_swipe_only_when_a_drag_could()
    {
        _d.TapKey(Key.Left);
        _d.RunUntilInputAllowed();
        Assert.Equal(1, _d.Record.NumTurns);
        Assert.StartsWith(". P4", _d.Board()[2]);
        _d.TapKey(Key.W);
        _d.RunUntilInputAllowed();
        Assert.Equal(2, _d.Record.NumTurns);
        Assert.StartsWith(". P4", _d.Board()[1]);

        // With a finger down the key is ignored, and so it is while the game is paused.
        _d.Press(_d.ScreenOf(0, 0));
        _d.TapKey(Key.Right);
        _d.Release();
        _d.TapKey(Key.P);
        _d.TapKey(Key.D);
        _d.RunUntilInputAllowed();
        Assert.Equal(2, _d.Record.NumTurns);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
    }

    [Theory]
    [InlineData(GamePhase.kPlaying, Key.Escape, GamePhase.kPaused)]
    [InlineData(GamePhase.kPlaying, Key.P, GamePhase.kPaused)]
    [InlineData(GamePhase.kPaused, Key.P, GamePhase.kPlaying)]
    [InlineData(GamePhase.kPaused, Key.Space, GamePhase.kPlaying)]
    [InlineData(GamePhase.kDangerInfo, Key.Escape, GamePhase.kPlaying)]
    [InlineData(GamePhase.kCredits, Key.Space, GamePhase.kPlaying)]
    [InlineData(GamePhase.kWin, Key.Escape, GamePhase.kPlaying)]
    [InlineData(GamePhase.kLevelUp, Key.P, GamePhase.kLevelUp)]
    [InlineData(GamePhase.kLevelUp, Key.Escape, GamePhase.kLevelUp)]
    [InlineData(GamePhase.kPlaying, Key.Space, GamePhase.kPlaying)]
    [InlineData(GamePhase.kGameOver, Key.R, GamePhase.kConfirmRestart)]
    [InlineData(GamePhase.kPlaying, Key.R, GamePhase.kPlaying)]
    public void Keys_change_the_phase(GamePhase from, Key key, GamePhase to)
    {
        _d.Game.SetPhase(from);
        _d.TapKey(key);
        Assert.Equal(to, _d.Game.CurrentPhase);
        Assert.False(DeviceInfo.QuitRequested);
    }

    [Fact]
    public void Escape_answers_a_confirmation_with_no_and_quits_from_the_pause_menu()
    {
        _d.Game.SetPhase(GamePhase.kPaused);
        _d.Game.SetPhase(GamePhase.kConfirmQuit);
        _d.TapKey(Key.Escape);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        Assert.False(DeviceInfo.QuitRequested);
        _d.TapKey(Key.Escape);
        Assert.True(DeviceInfo.QuitRequested);
    }

    [Fact]
    public void Phase_changes_open_and_close_the_registered_screens()
    {
        var pause = new RecordingPanel();
        _d.Game.PhasePanels[GamePhase.kPaused] = pause;
        int changes = 0;
        _d.Game.OnPhaseChanged += () => changes++;
        _d.TapKey(Key.P);
        _d.TapKey(Key.P);
        Assert.Equal(new[] { "open from kPlaying", "close -1" }, pause.Calls);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Input_blocked_ignores_drags_but_not_keys()
    {
        _d.Game.BlockInput();
        Assert.Equal(Direction.kNum, DragOnce(2, DeviceAspect.kIPhone7, -60, 0));
        _d.Release();
        _d.TapKey(Key.P);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        _d.TapKey(Key.P);
        _d.Game.UnblockInput();
        Assert.True(_d.SwipeTurn(Direction.kLeft));
    }

    private sealed class RecordingPanel : IPhasePanel
    {
        public List<string> Calls { get; } = new();
        public void Open(GamePhase prevPhase) => Calls.Add("open from " + prevPhase);
        public void Close(float leaveLen) => Calls.Add("close " + leaveLen.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
