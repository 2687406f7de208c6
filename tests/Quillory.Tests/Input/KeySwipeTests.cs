using Quillory.Engine.Input;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>A swipe held on a key: the preview while held, the turn on release, Escape to drop it.</summary>
public class KeySwipeTests : EngineTest
{
    private readonly GameDriver _d;

    // The player on the bottom edge: a swipe down squashes it against the wall. The two pickups
    // on the top row merge on a swipe left.
    private static readonly string[] kEdgeBoard = { "$1 $1 . . .", ". . . . .", ". . . . .", ". . . . .", ". . P4 . ." };

    public KeySwipeTests()
    {
        _d = new GameDriver(Host, Data.Path);
        _d.BootWithBoard(GameDriverBoardText.Parse(kEdgeBoard));
    }

    private LivingGridPiece Player => _d.Grid.Players[0];

    [Fact]
    public void Holding_a_key_shows_the_squash_at_full_travel_and_the_turn_waits_for_the_release()
    {
        Host.HoldKey(Key.Down, true);
        Host.Step(30);
        Assert.Equal(Direction.kDown, _d.Grid.GetSwipeDir());
        Assert.Equal(1f, _d.Grid.GetSwipePct());
        Assert.True(Player.IsPendingSquash());
        Assert.True(Player.Obj!.HealthBar!.IsPreviewingHealthChange());
        Assert.Equal(0, _d.Record.NumTurns);
        Assert.Equal(4, Player.GetHealth());

        Host.HoldKey(Key.Down, false);
        Host.Step();
        _d.RunUntilInputAllowed();
        Assert.Equal(1, _d.Record.NumTurns);
        Assert.Equal(3, Player.GetHealth());
    }

    [Fact]
    public void The_held_preview_carries_merging_pieces_onto_their_targets()
    {
        Host.HoldKey(Key.A, true);
        Host.Step(30);
        var moving = _d.Grid.GetPieceAt(1, 4)!;
        Assert.Equal(MergeOutcome.kDestroyOther, moving.PendingMergeOutcome);
        Assert.Equal(_d.Grid.GetSlideTargetPos(moving).X, moving.Obj!.Transform.LocalPosition.X, 3);
        Host.HoldKey(Key.A, false);
        Host.Step();
        _d.RunUntilInputAllowed();
        Assert.Equal("$2 . . . .", _d.Board()[0]);
    }

    [Fact]
    public void Escape_while_holding_puts_everything_back_and_neither_plays_nor_pauses()
    {
        var rest = Player.Obj!.Transform.LocalPosition;
        Host.HoldKey(Key.Down, true);
        Host.Step(10);
        _d.TapKey(Key.Escape);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        Assert.Equal(Direction.kNum, _d.Grid.GetSwipeDir());
        Assert.Equal(rest, Player.Obj.Transform.LocalPosition);
        Assert.False(Player.Obj.HealthBar!.IsPreviewingHealthChange());

        // Letting go of the cancelled key takes no turn; a fresh press does.
        Host.HoldKey(Key.Down, false);
        Host.Step(30);
        Assert.Equal(0, _d.Record.NumTurns);
        _d.TapKey(Key.Up);
        _d.RunUntilInputAllowed();
        Assert.Equal(1, _d.Record.NumTurns);
    }

    [Fact]
    public void Pausing_or_a_mouse_press_while_holding_drops_the_preview()
    {
        Host.HoldKey(Key.Down, true);
        Host.Step(5);
        _d.TapKey(Key.P);
        Host.Step();
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        Assert.Equal(Direction.kNum, _d.Grid.GetSwipeDir());
        _d.TapKey(Key.P);
        Host.HoldKey(Key.Down, false);
        Host.Step(10);
        Assert.Equal(0, _d.Record.NumTurns);

        Host.HoldKey(Key.Left, true);
        Host.Step(5);
        _d.Press(_d.ScreenOf(0, 0));
        Host.HoldKey(Key.Left, false);
        _d.Release();
        _d.RunUntilInputAllowed();
        Assert.Equal(0, _d.Record.NumTurns);
    }

    /// <summary>Frames from the key going down until the board takes input again.</summary>
    private int FramesForTurn(Action press)
    {
        long start = Host.FramesRun;
        press();
        Host.Step(2);
        _d.RunUntilInputAllowed();
        return (int)(Host.FramesRun - start);
    }

    [Fact]
    public void A_quick_tap_plays_as_fast_as_a_drag_released_at_once_and_a_same_frame_tap_still_counts()
    {
        int tap = FramesForTurn(() => Host.TapKey(Key.Up));
        int quick = FramesForTurn(() => Host.QuickTapKey(Key.Down));
        Assert.Equal(2, _d.Record.NumTurns);
        // The slide takes a tenth of a second at normal speed: six frames, plus the rest of the turn.
        Assert.InRange(tap, 1, 20);
        Assert.InRange(quick, 1, 20);
    }
}
