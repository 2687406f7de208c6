using System.Text;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Turn;

/// <summary>
/// At rules speed the board's views skip their animations: the frame that plays a turn leaves them
/// as the window leaves them once the same turn has played out frame by frame (grid lines, health
/// bars, face flashes, attack arrows).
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

    /// <summary>What the living pieces' views show: health bar, face flash, attack arrow, place, squash and wash.</summary>
    private static string Pieces(GridMgr grid)
    {
        var sb = new StringBuilder();
        foreach (var p in grid.Players.Concat(grid.Enemies))
        {
            var v = p.Obj!;
            var bar = v.HealthBar!;
            sb.Append($"{p.GetTypeChar()}({p.GetX()},{p.GetY()}) bar:{bar.Value}/{bar.Steps} band:{bar.Band}@{bar.DamagesPercent} "
                + $"preview:{bar.IsPreviewingHealthChange()} flashing:{v.Face!.IsFlashingFace} "
                + $"arrow:{v.AttackIndicator!.Obj.ActiveSelf} {v.AttackDir}@{v.AttackIndPct} moving:{v.IsAnimatingAttackInd} "
                + $"at:{v.Transform.LocalPosition} size:{v.Size} block:{v.GetLocalBackingPos()} wash:{v.SpriteOverlay.Color}\n");
        }
        return sb.ToString();
    }

    private List<string> Play(bool instant, Key[] keys) => Play(instant, Board, keys);

    // The board is made afresh for each run: the game plays on the record it is given.
    private List<string> Play(bool instant, Func<GameSaveState> board, Key[] keys)
    {
        GameApp.ResetAll();
        Engine.Device.DevLog.EchoToStdErr = false;
        var host = new HeadlessHost();
        Store.Current = new MemoryStore();
        MarkTutorialSeen(Data.Path);
        Scheduler.Instant = instant;
        SaveMgr.SeedSeedGenerator(7);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(board());
        var seen = new List<string>();
        foreach (var k in keys)
        {
            host.QuickTapKey(k);
            host.Step();
            Assert.True(host.StepUntil(() => d.Game.CurrentPhase == GamePhase.kGameOver
                || (d.Grid.IsInputAllowed() && d.Game.CurrentPhase == GamePhase.kPlaying), GameDriver.kMaxTurnFrames));
            if (!instant) host.Step(60); // what the window still plays after the turn; at rules speed the views end with it
            seen.Add($"{d.Game.CurrentPhase}\n{string.Join("\n", d.Board())}\n{Pieces(d.Grid)}{Lines(d.Grid)}");
        }
        return seen;
    }

    [Fact]
    public void After_a_plain_turn_and_after_the_last_one_the_views_stand_as_in_the_window()
    {
        Key[] keys = [Key.Up, Key.Right, Key.Right];
        var normal = Play(instant: false, keys);
        var instant = Play(instant: true, keys);
        Assert.Contains("kGameOver", normal[^1]);
        Assert.Contains("v:True", normal[^1]); // the deadly swipe's lines were left swept: the check has something to see
        Assert.Equal(normal, instant);
    }

    [Fact]
    public void After_an_enemy_attack_a_bump_and_an_eat_and_a_merge_the_views_stand_as_in_the_window()
    {
        // Swiping up merges the two gold on the left and brings the player under the top enemy,
        // which then strikes it; the enemy beside it bumps the edge, and the one on the right
        // steps onto the gold in the corner and eats it.
        static GameSaveState Melee() => GameDriverBoardText.Parse(
            "$1 . E3v E3^ $2",
            "$1 . . . .",
            ". . P5 . E3^",
            ". . . . .",
            ". . . . .");
        Key[] keys = [Key.Up, Key.Left];
        var normal = Play(instant: false, Melee, keys);
        var instant = Play(instant: true, Melee, keys);
        Assert.Contains("\n$2 . E2v E1v E4v\n", normal[0]); // the left gold merged, the corner's was eaten
        Assert.Contains("P(2,3) bar:4/5", normal[0]); // the blow landed
        Assert.Contains("E(3,4) bar:1/3", normal[0]); // squashed against the edge, then hurt by its bump
        Assert.Contains("E(4,4) bar:4/4", normal[0]); // grown by the gold it ate
        Assert.Equal(normal, instant);
    }
}
