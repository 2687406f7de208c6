using Quillory.Engine.Sequences;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>A finger held during a turn speeds the board up; a still finger shows the attack order.</summary>
public class AnimSpeedAndAttackOrderTests : EngineTest
{
    private readonly GameDriver _d;

    // Three enemies that will act: the enemy phase has wind-ups and the delays between enemies.
    private static readonly string[] kBoard =
    {
        "E3v . . . $1",
        ". . . . .",
        ". . E3^ . .",
        ". . . . .",
        "P4 . . . E3<",
    };

    public AnimSpeedAndAttackOrderTests() => _d = new GameDriver(Host, Data.Path);

    /// <summary>Frames from the release to the board taking input again; optionally a finger down right after the release.</summary>
    private long TurnFrames(bool holdDuringTurn, List<(float Speed, bool Skip)>? seen = null)
    {
        var start = _d.ScreenOf(0, 0);
        _d.Press(start);
        _d.MoveBy(GameDriver.DirVec(Direction.kUp, GameMgr.GetSwipeMax() * 1.1f), 6);
        _d.Release();
        long f0 = Host.FramesRun;
        if (holdDuringTurn) _d.Press(start);
        Host.StepUntil(() =>
        {
            seen?.Add((_d.Grid.AnimSpeed, _d.Grid.SkipAnimDelays));
            return _d.Grid.IsInputAllowed();
        }, GameDriver.kMaxTurnFrames);
        return Host.FramesRun - f0;
    }

    [Fact]
    public void A_finger_held_during_the_turn_makes_lengths_a_third_and_delays_one_frame()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        long normal = TurnFrames(false);
        var normalBoard = _d.Board();

        GameApp.ResetAll();
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        var seen = new List<(float Speed, bool Skip)>();
        long fast = TurnFrames(true, seen);

        Assert.Equal(normalBoard, _d.Board());                       // the same turn, only faster
        Assert.True(fast < normal * 0.6, $"held {fast} frames, not held {normal}");
        Assert.Contains((3f, true), seen);
        Assert.Equal(3f, _d.Grid.AnimSpeed);                         // still held
        Assert.Equal(0.1f, _d.Grid.ModifyAnimLen(0.3f), 4);
        Assert.IsNotType<WaitSeconds>(_d.Grid.AnimWaitForSeconds(0.15f));

        _d.Release();                                                // lifting the finger restores the speed
        Assert.Equal(PlayerPrefsMgr.sGameSpeed, _d.Grid.AnimSpeed);
        Assert.False(_d.Grid.SkipAnimDelays);
        Assert.IsType<WaitSeconds>(_d.Grid.AnimWaitForSeconds(0.15f));
    }

    [Fact]
    public void Without_a_finger_the_delays_follow_the_game_speed_setting()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        long normal = TurnFrames(false);
        GameApp.ResetAll();
        PlayerPrefsMgr.SetGameSpeed(2f);
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        PlayerPrefsMgr.sGameSpeed = 2f;
        long doubled = TurnFrames(false);
        Assert.True(doubled < normal, $"speed 2: {doubled} frames, speed 1: {normal}");
        Assert.Equal(2f, _d.Grid.AnimSpeed);
    }

    [Theory]
    [InlineData(true, 31, true)]    // two or more enemies, held a little over 0.5 s
    [InlineData(true, 20, false)]   // not long enough
    [InlineData(false, 40, false)]  // one enemy: no numbers
    public void Holding_still_shows_the_attack_order_and_releasing_hides_it(bool severalEnemies, int holdFrames, bool shown)
    {
        var rows = (string[])kBoard.Clone();
        if (!severalEnemies) rows = new[] { ". . . . $1", ". . . . .", ". . E3^ . .", ". . . . .", "P4 . . . $1" };
        _d.BootWithBoard(GameDriverBoardText.Parse(rows));
        _d.Press(_d.ScreenOf(2, 2));
        _d.Hold(1);
        _d.MoveBy(new System.Numerics.Vector2(2, 1)); // a small movement: no swipe, restarts the stillness
        _d.Hold(holdFrames);
        Assert.Equal(shown, _d.Game.IsShowingAttackOrder());
        _d.Release();
        Assert.False(_d.Game.IsShowingAttackOrder());
        Assert.Equal(0, _d.Record.NumTurns);
    }

    [Fact]
    public void The_attack_order_numbers_enemies_with_an_announced_move_in_list_order()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(
            "E3v . . . $1",
            ". . . . .",
            ". . E3 . .",
            ". . . . .",
            "P4 . . . E3<"));
        // List order follows the record: (0, 4), (2, 2) with no move, (4, 0).
        Assert.Equal(new[] { 1, 0, 2 }, _d.Grid.GetAttackOrder());
    }

    /// <summary>The number each enemy's view shows, or null while its label is hidden.</summary>
    private List<string?> Labels() => _d.Grid.Enemies
        .Select(e => e.Obj?.OverlayAttackOrder is { ActiveSelf: true } ? e.Obj.TxtAttackOrder?.Text : null).ToList();

    [Fact]
    public void The_numbers_show_on_the_enemies_during_a_hold_and_with_the_option_after_every_turn()
    {
        _d.BootWithBoard(GameDriverBoardText.Parse(kBoard));
        Assert.Equal(new string?[] { null, null, null }, Labels());

        _d.Press(_d.ScreenOf(2, 0));
        _d.Hold(40);
        Assert.Equal(new[] { "1", "2", "3" }, Labels());
        _d.Release();
        _d.Hold(30);                                     // the labels fade out
        Assert.Equal(new string?[] { null, null, null }, Labels());

        _d.Grid.SetAttackOrderOverlayEnabled(true);
        Assert.Equal(new[] { "1", "2", "3" }, Labels());
        Assert.True(_d.SwipeTurn(Direction.kRight));
        _d.Hold(30);
        var order = _d.Grid.GetAttackOrder();
        Assert.Equal(order.Select(n => n == 0 ? null : n.ToString()).ToList(), Labels());
    }
}
