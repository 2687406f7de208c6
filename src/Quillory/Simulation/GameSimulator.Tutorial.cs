using Quillory.Engine.Device;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;
using Quillory.Engine.Storage;

namespace Quillory;

// The tutorial game in the simulator: a new player's empty data folder, the script played through
// with continue presses and lesson-following swipes, then one more start that must be a normal game.
public static partial class GameSimulator
{
    /// <summary>Undos after lost games one tutorial may take before the scripted player gives up.</summary>
    private const int kMaxTutorialUndos = 200;

    /// <summary>Lost games on one step after which the scripted player restarts instead of undoing again.</summary>
    private const int kMaxUndosOnStep = 8;

    /// <summary>The preference file of a player who has seen the tutorial, written through the current store.</summary>
    public static void MarkTutorialSeen(string dir)
    {
        if (Store.Current is FileStore) Directory.CreateDirectory(dir);
        Store.TryWriteAllText(Path.Combine(dir, PrefStore.kFileName), "{\"" + PlayerPrefsMgr.kPrefDidSeeTut + "\": 1}");
    }

    private static (int Turns, int Level, long Score, int Failures, int Errors) PlayTutorialOne(
        string dir, int seed, int maxTurns, Action<string> note, out bool completed)
    {
        GameApp.ResetAll();
        DevLog.EchoToStdErr = false;
        DevLog.ClearKept();
        var host = new HeadlessHost();
        DataDir.Path = dir;
        SaveMgr.SeedSeedGenerator(seed);
        InitMgr.sSkipTitle = true;
        GameApp.Boot(dir);
        if (!host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true } && GridMgr.Inst.IsInputAllowed(), kMaxSettleFrames))
            throw new InvalidOperationException("the game did not set up");
        if (GridMgr.Inst is not { IsTutMode: true }) throw new InvalidOperationException("a first start was not the tutorial");

        int failures = 0, errors = 0, turns = 0, undos = 0, level = 1;
        long score = 0;
        completed = false;
        // Swipes that lost the game from a turn count: after the undo the player tries something else.
        var losing = new Dictionary<int, HashSet<Direction>>();
        var lastDir = Direction.kNum;
        int lastTurnCount = 0, turnsOnStep = 0, undosOnStep = 0;
        var stepSeen = TutStep.kNum;
        var wander = new Random(seed);
        while (turns < maxTurns)
        {
            if (!TutorialPlayer.AnswerPanel(host)) throw new InvalidOperationException($"the tutorial panel did not settle on {TutMgr.CurrentStep}");
            if (TutMgr.Inst == null && TutMgr.CurrentStep == TutStep.kNum) { completed = true; break; }
            var grid = GridMgr.Inst!;
            var game = GameMgr.Inst!;
            var rec = SaveMgr.Inst!.GameSave;
            level = Math.Max(level, rec.PlayerLevel);
            score = Math.Max(score, rec.Score);
            if (game.CurrentPhase == GamePhase.kGameOver || grid.Players.Count == 0)
            {
                if (++undos > kMaxTutorialUndos) break;
                if (!losing.TryGetValue(lastTurnCount, out var set)) losing[lastTurnCount] = set = new HashSet<Direction>();
                set.Add(lastDir);
                if (set.Count >= 4 || ++undosOnStep > kMaxUndosOnStep)
                {
                    // Every swipe from there loses, or the game keeps slipping away: start the
                    // game over, as a player would (the tutorial resumes at its step).
                    undosOnStep = 0;
                    losing.Clear();
                    game.RestartGame();
                }
                else host.TapKey(Key.Z);
                host.Step();
                if (!SettleLive(host)) throw new InvalidOperationException("the undo after a lost tutorial game did not settle");
                continue;
            }

            bool took = false, reloaded = false;
            int before = rec.NumTurns;
            if (TutMgr.CurrentStep != stepSeen) { stepSeen = TutMgr.CurrentStep; turnsOnStep = 0; undosOnStep = 0; }
            var dirs = TutorialPlayer.RankDirs(grid, turns);
            // A lesson that will not come about by plan: wander a while, as a puzzled player would.
            if (++turnsOnStep > 40 && turnsOnStep % 10 < 5) dirs = [.. dirs.OrderBy(_ => wander.Next())];
            if (losing.TryGetValue(before, out var lost)) dirs = [.. dirs.Where(d => !lost.Contains(d)), .. dirs.Where(lost.Contains)];
            foreach (var d in dirs)
            {
                lastDir = d;
                lastTurnCount = before;
                Swipe(host, grid, d);
                if (!SettleLive(host)) throw new InvalidOperationException($"turn {turns + 1} of the tutorial did not end");
                reloaded = GridMgr.Inst != grid; // the tutorial started over
                if (reloaded || rec.NumTurns > before) { took = true; break; }
            }
            if (!took)
            {
                note($"game {seed}: no swipe makes a turn on {TutMgr.CurrentStep}");
                break;
            }
            turns++;
            if (reloaded || grid.Players.Count == 0 || game.CurrentPhase == GamePhase.kGameOver) continue;
            foreach (var f in BoardConsistency.Check(grid, rec))
            {
                failures++;
                note($"game {seed}, tutorial turn {turns}: {f}");
            }
        }

        if (completed) errors += CheckNextGameIsNormal(host, seed, note);
        else note($"game {seed}: the tutorial stopped on {TutMgr.CurrentStep} after {turns} turns (hint {TutMgr.Inst?.DynamicStep}, awaiting {TutMgr.Inst?.IsAwaitingContinue}, pickups {GridMgr.Inst?.Pickups.Count}, term {TutMgr.Inst?.ShownTerm})");
        errors += CountUnexpectedLogLines(seed, note);
        return (turns, level, score, failures, errors);
    }

    /// <summary>After the tutorial, a restart must bring an ordinary game.</summary>
    private static int CheckNextGameIsNormal(HeadlessHost host, int seed, Action<string> note)
    {
        GameMgr.Inst!.RestartGame();
        host.Step();
        if (!SettleLive(host)) throw new InvalidOperationException("the game after the tutorial did not set up");
        if (GridMgr.Inst is { IsTutMode: false } && SaveMgr.Inst is { GameSave.WasInTut: false } && TutMgr.Inst == null) return 0;
        note($"game {seed}: the game after the tutorial is still a tutorial game");
        return 1;
    }

    /// <summary>Runs until the board of the current scene takes input (or the game is lost), confirming level-ups.</summary>
    private static bool SettleLive(HeadlessHost host)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            bool settled = host.StepUntil(() => GameMgr.Inst is { } g && GridMgr.Inst is { SetupAnim.IsDone: true } grid
                && (g.CurrentPhase is GamePhase.kLevelUp or GamePhase.kGameOver || (grid.IsInputAllowed() && g.CurrentPhase == GamePhase.kPlaying)),
                kMaxSettleFrames);
            if (!settled) return false;
            if (GameMgr.Inst!.CurrentPhase != GamePhase.kLevelUp) return true;
            if (!PickFirstLevelUpChoice(host)) return false;
        }
        return false;
    }
}
