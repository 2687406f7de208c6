using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>What a batch of simulated games came to.</summary>
public sealed record SimulationResult(int Games, int Turns, int MaxLevel, long BestScore, int InvariantFailures, int Errors)
{
    public IReadOnlyList<string> Notes { get; init; } = [];

    /// <summary>Tutorials played to their end, when the games were tutorial games (else below 0).</summary>
    public int TutorialsCompleted { get; init; } = -1;

    public override string ToString() =>
        $"games: {Games}, turns: {Turns}, max level: {MaxLevel}, best score: {BestScore}, invariant failures: {InvariantFailures}, errors: {Errors}"
        + (TutorialsCompleted >= 0 ? $", tutorials completed: {TutorialsCompleted}/{Games}" : "");
}

/// <summary>
/// Plays whole games headless with a simple scripted player (toward the nearest pickup when that
/// step is open and safe, else a fixed order), through the real input, turn and level-up screen,
/// and checks the board against its record after every turn. Game i uses seed S + i for every seed
/// the game draws, so a reported game can be played again.
/// </summary>
public static partial class GameSimulator
{
    private static readonly Direction[] kOrder = [Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft];

    /// <summary>Frames one turn (or one level-up) may take before the game counts as stuck.</summary>
    public const int kMaxSettleFrames = 20_000;

    /// <summary>Log lines the rules may write in play (prefixes).</summary>
    private static readonly string[] kKnownLogLines =
    [
        "No valid pickup spaces!", "Aw man something broke", "Error!!! Num accessible: ",
        "Trouble loading save: ", "Trouble loading undo: ",
        "Level ", // the level-up screen notes each pick for the developer
    ];

    /// <param name="tutorial">each game starts from an empty data folder, so it is the tutorial game</param>
    public static SimulationResult Run(int games, int maxTurns, int seed, Action<string>? progress = null, string? recordDir = null,
        bool tutorial = false)
    {
        int turnsTotal = 0, maxLevel = 0, failures = 0, errors = 0, tutorialsCompleted = 0;
        long best = 0;
        var notes = new List<string>();
        void Note(string n) { if (notes.Count < 50) notes.Add(n); progress?.Invoke(n); }

        for (int g = 0; g < games; g++)
        {
            int gameSeed = unchecked(seed + g);
            string dir = Path.Combine(Path.GetTempPath(), "quillory-sim-" + Guid.NewGuid().ToString("N"));
            try
            {
                bool completed = false;
                var (turns, level, score, fails, errs) = tutorial
                    ? PlayTutorialOne(dir, gameSeed, maxTurns, Note, out completed)
                    : PlayOne(dir, gameSeed, maxTurns, Note);
                if (completed) tutorialsCompleted++;
                turnsTotal += turns;
                maxLevel = Math.Max(maxLevel, level);
                best = Math.Max(best, score);
                failures += fails;
                errors += errs;
                if (recordDir != null) KeepReplay(dir, recordDir, gameSeed);
            }
            catch (Exception e)
            {
                errors++;
                Note($"game {gameSeed}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                GameApp.ResetAll();
                try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        return new SimulationResult(games, turnsTotal, maxLevel, best, failures, errors)
        {
            Notes = notes,
            TutorialsCompleted = tutorial ? tutorialsCompleted : -1,
        };
    }

    internal static (int Turns, int Level, long Score, int Failures, int Errors) PlayOne(
        string dir, int seed, int maxTurns, Action<string> note)
    {
        GameApp.ResetAll();
        DevLog.EchoToStdErr = false;
        DevLog.ClearKept();
        var host = new HeadlessHost();
        DataDir.Path = dir;
        SaveMgr.SeedSeedGenerator(seed);
        // An ordinary game: the player has seen the tutorial.
        MarkTutorialSeen(dir);
        // Each simulated game is a new one: no title screen.
        InitMgr.sSkipTitle = true;
        GameApp.Boot(dir);
        if (!host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true } && GridMgr.Inst.IsInputAllowed(), kMaxSettleFrames))
            throw new InvalidOperationException("the game did not set up");

        var grid = GridMgr.Inst!;
        var game = GameMgr.Inst!;
        var rec = SaveMgr.Inst!.GameSave;
        int failures = 0, errors = 0, turns = 0;

        bool Over() => game.CurrentPhase == GamePhase.kGameOver || grid.Players.Count == 0;
        while (turns < maxTurns && !Over())
        {
            bool took = false;
            foreach (var d in ChooseDirs(grid, turns))
            {
                Swipe(host, grid, d);
                if (!Settle(host, grid, game)) throw new InvalidOperationException($"turn {turns + 1} did not end");
                if (rec.NumTurns > turns) { took = true; break; }
            }
            if (!took) break; // no direction makes a turn: the scripted player gives up
            turns = rec.NumTurns;
            if (Over()) break;
            foreach (var f in BoardConsistency.Check(grid, rec))
            {
                failures++;
                note($"game {seed}, turn {turns}: {f}");
            }
        }

        errors += CountUnexpectedLogLines(seed, note);
        return (turns, rec.PlayerLevel, rec.Score, failures, errors);
    }

    /// <summary>Developer-log lines the rules do not write in play, each noted.</summary>
    private static int CountUnexpectedLogLines(int seed, Action<string> note)
    {
        int errors = 0;
        foreach (var line in DevLog.Lines)
        {
            if (kKnownLogLines.Any(line.StartsWith) || IsCoordText(line)) continue;
            errors++;
            note($"game {seed}: unexpected log line \"{line}\"");
        }
        return errors;
    }

    /// <summary>Copies the game's replay into <paramref name="recordDir"/> as game-SEED.qrpl (the --record option).</summary>
    private static void KeepReplay(string dataDir, string recordDir, int seed)
    {
        Directory.CreateDirectory(recordDir);
        var from = Path.Combine(dataDir, ReplayRecorder.kFileName);
        var to = Path.Combine(recordDir, $"game-{seed}.qrpl");
        if (File.Exists(from)) File.Copy(from, to, overwrite: true);
        else throw new InvalidOperationException("the game wrote no replay");
    }

    /// <summary>A space's coordinate text, as the connectivity report lists unreachable spaces.</summary>
    private static bool IsCoordText(string line) =>
        line.StartsWith('(') && line.EndsWith(')') && line.Count(c => c == ',') == 1;

    /// <summary>Runs until the board takes input again, confirming level-ups on the way.</summary>
    private static bool Settle(HeadlessHost host, GridMgr grid, GameMgr game)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            bool settled = host.StepUntil(() => game.CurrentPhase is GamePhase.kLevelUp or GamePhase.kGameOver
                || (grid.IsInputAllowed() && game.CurrentPhase == GamePhase.kPlaying), kMaxSettleFrames);
            if (!settled) return false;
            if (game.CurrentPhase != GamePhase.kLevelUp) return true;
            if (!PickFirstLevelUpChoice(host)) return false;
        }
        return false;
    }

    /// <summary>The scripted player takes the choice its simple rule prefers (see <see cref="SimPlayer"/>).</summary>
    private static bool PickFirstLevelUpChoice(HeadlessHost host)
    {
        if (!host.StepUntil(() => LevelUpUI.Inst is { } ui && ui.Buttons.Count > 0, kMaxSettleFrames)) return false;
        var ui = LevelUpUI.Inst!;
        var pick = SimPlayer.ChooseLevelUp(ui.Buttons.Select(b => b.Config).OfType<SkillConfigBase>().ToList());
        if (pick is SkillConfig skill) ui.SelectSkill(skill);
        else if (pick is PassiveConfig passive) ui.SelectPassive(passive);
        ui.ClickContinue();
        host.Step();
        return true;
    }

    /// <summary>The directions to try this turn, best first (see <see cref="SimPlayer"/>).</summary>
    public static List<Direction> ChooseDirs(GridMgr grid, int turn) => SimPlayer.RankDirs(grid, turn);

    /// <summary>A drag from the player's space in <paramref name="dir"/>, released while still moving.</summary>
    private static void Swipe(HeadlessHost host, GridMgr grid, Direction dir)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("no camera");
        var p = grid.Players[0];
        var start = cam.WorldToScreen(GridMgr.GetWorldPos(p.GetX(), p.GetY(), 0));
        var delta = GridUtl.GetDirOffset(dir) * (GameMgr.GetSwipeMax() * 1.1f);
        host.PointerDown(start);
        host.Step();
        const int frames = 6;
        for (int i = 1; i <= frames; i++)
        {
            host.MovePointer(start + delta * (i / (float)frames));
            host.Step();
        }
        host.PointerUp();
        host.Step();
    }
}
