using System.Numerics;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Menus;

/// <summary>Helpers for playing through the menus headless: clicks on buttons, waiting for reloads.</summary>
public static class MenuFixture
{
    /// <summary>A board where a left swipe crushes the one-health player against the edge: the game is lost.</summary>
    public static GameSaveState LosingBoard() => GameDriverBoardText.Parse(
        ". . . . .",
        ". . . . .",
        ". . . . .",
        ". . . . $1",
        "P1 . . . $1");

    /// <summary>A quiet board: the player and two pickups, no enemy.</summary>
    public static GameSaveState QuietBoard() => GameDriverBoardText.Parse(
        ". . . . .",
        ". . . . .",
        ". . P . .",
        ". . . . .",
        "$1 . . . $2");

    /// <summary>Waits for the panels to settle, then presses and releases the mouse on a button's centre.</summary>
    public static void Click(HeadlessHost host, Behaviour control)
    {
        host.StepUntil(() => !World.FindAll<MenuPanel>().Any(p => p.IsAnimating), 300);
        var c = control.Obj.GetBehaviour<RectXfm>()!.ScreenRect;
        ClickAt(host, c.Min + c.Size / 2f);
    }

    public static void ClickAt(HeadlessHost host, Vector2 p)
    {
        host.PointerDown(p);
        host.Step();
        host.PointerUp();
        host.Step();
    }

    /// <summary>Runs until the game scene has been loaded anew and its board takes input.</summary>
    public static void RunUntilReloaded(HeadlessHost host, GameMgr old)
    {
        bool ok = host.StepUntil(() => GameMgr.Inst is { } g && g != old && GridMgr.Inst is { SetupAnim.IsDone: true } grid
            && grid.IsInputAllowed() && g.CurrentPhase == GamePhase.kPlaying, 20_000);
        if (!ok) throw new InvalidOperationException("the game scene did not load again");
    }
}
