using System.Text;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>
/// At rules speed the board's views may skip their animations, but a turn must leave them as the
/// window leaves them once the same turn has played out frame by frame.
/// </summary>
public class InstantBoardViewTests : EngineTest
{
    // The player stands at the right edge with two health: a swipe up is a plain turn, and each
    // swipe right squashes the player against the edge, the second one to death.
    private static GameSaveState Board() => GameDriverBoardText.Parse(
        ". . . . .",
        ". . . . E3",
        ". . $2 . .",
        ". . . . P2",
        ". E3 . . .");

    /// <summary>Every space's grid lines: shown or not, and where they sit.</summary>
    private static string Lines(GridMgr grid)
    {
        var sb = new StringBuilder();
        for (int x = 0; x < GridMgr.NumCols; x++)
            for (int y = 0; y < GridMgr.NumRows; y++)
            {
                var v = grid.GridSpaces[x][y].Obj!;
                sb.Append($"({x},{y}) v:{v.SpriteLineVert.Obj.ActiveSelf}@{v.SpriteLineVert.Transform.LocalPosition} "
                    + $"h:{v.SpriteLineHorz.Obj.ActiveSelf}@{v.SpriteLineHorz.Transform.LocalPosition}\n");
            }
        return sb.ToString();
    }

    private List<string> Play(bool instant, Key[] keys)
    {
        GameApp.ResetAll();
        Engine.Device.DevLog.EchoToStdErr = false;
        var host = new HeadlessHost();
        Store.Current = new MemoryStore();
        MarkTutorialSeen(Data.Path);
        Scheduler.Instant = instant;
        SaveMgr.SeedSeedGenerator(7);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(Board());
        var seen = new List<string>();
        foreach (var k in keys)
        {
            host.QuickTapKey(k);
            host.Step();
            Assert.True(host.StepUntil(() => d.Game.CurrentPhase == GamePhase.kGameOver
                || (d.Grid.IsInputAllowed() && d.Game.CurrentPhase == GamePhase.kPlaying), GameDriver.kMaxTurnFrames));
            host.Step(30); // whatever the window still plays after the turn
            seen.Add($"{d.Game.CurrentPhase}\n{string.Join("\n", d.Board())}\n{Lines(d.Grid)}");
        }
        return seen;
    }

    [Fact]
    public void After_a_plain_turn_and_after_the_last_one_the_grid_lines_stand_as_in_the_window()
    {
        Key[] keys = [Key.Up, Key.Right, Key.Right];
        var normal = Play(instant: false, keys);
        var instant = Play(instant: true, keys);
        Assert.Contains("kGameOver", normal[^1]);
        Assert.Contains("v:True", normal[^1]); // the deadly swipe's lines were left swept: the check has something to see
        Assert.Equal(normal, instant);
    }
}
