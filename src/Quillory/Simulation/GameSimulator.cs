using Quillory.Engine.Device;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// Plays whole games headless with the scripted player (<see cref="SimPlayer"/>), through the real
/// keys, turn, skills and level-up screen, at rules speed: the scheduler runs instantly (a turn is
/// one frame) and each game keeps its files in a store of its own in memory. The board is checked
/// against its record after every turn. Game i uses seed S + i for every seed the game draws, so a
/// reported game can be played again; with several jobs the games are shared among worker
/// processes (the game's state is one per process) and the summary is the same.
/// </summary>
public static partial class GameSimulator
{
    private static readonly Key[] kKeys = [Key.Up, Key.Right, Key.Down, Key.Left];

    /// <summary>Frames one turn (or one level-up) may take before the game counts as stuck.</summary>
    public const int kMaxSettleFrames = 20_000;

    /// <summary>Log lines the rules may write in play (prefixes).</summary>
    private static readonly string[] kKnownLogLines =
    [
        "No valid pickup spaces!", "Aw man something broke", "Error!!! Num accessible: ",
        "Trouble loading save: ", "Trouble loading undo: ",
        "Level ", // the level-up screen notes each pick for the developer
    ];

    /// <summary>The games of <paramref name="o"/>, played here or by <see cref="SimulationOptions.Jobs"/> worker processes.</summary>
    public static SimulationResult Run(SimulationOptions o)
    {
        var games = o.Jobs > 1 && o.Games > 1 ? SimulationJobs.Play(o) : PlayHere(o, Enumerable.Range(0, o.Games));
        var result = SimulationResult.From(games, o.Tutorial);
        if (o.ReportDir != null) SimulationReport.Write(o.ReportDir, o, result);
        return result;
    }

    /// <summary>The simple form: games from a seed, in this process.</summary>
    /// <param name="tutorial">each game starts from an empty data folder, so it is the tutorial game</param>
    public static SimulationResult Run(int games, int maxTurns, int seed, Action<string>? progress = null, string? recordDir = null,
        bool tutorial = false) =>
        Run(new SimulationOptions { Games = games, Turns = maxTurns, Seed = seed, Note = progress, RecordDir = recordDir, Tutorial = tutorial });

    /// <summary>Plays the games of the given indices one after another in this process.</summary>
    internal static List<SimGame> PlayHere(SimulationOptions o, IEnumerable<int> indices)
    {
        var done = new List<SimGame>();
        long turns = 0;
        foreach (int i in indices)
        {
            int seed = unchecked(o.Seed + i);
            var store = new MemoryStore();
            SimGame g;
            // The tutorial script runs on files of its own folder; ordinary games keep theirs in memory.
            string dir = Path.Combine(Path.GetTempPath(), "quillory-sim-" + Guid.NewGuid().ToString("N"));
            try
            {
                if (o.Tutorial)
                {
                    var notes = new List<string>();
                    var (t, level, score, fails, errs) = PlayTutorialOne(dir, seed, o.Turns, notes.Add, out bool completed);
                    g = new SimGame { Seed = seed, Turns = t, Level = level, Score = score, Failures = fails, Errors = errs, Notes = notes,
                        TutorialCompleted = completed, End = completed ? "tutorial completed" : "tutorial stopped" };
                    if (o.RecordDir != null) KeepReplay(FileStore.Instance, o.RecordDir, seed);
                }
                else
                {
                    g = Play(store, dir, seed, o.Turns, o);
                    if (o.RecordDir != null) KeepReplay(store, o.RecordDir, seed);
                }
            }
            catch (Exception e)
            {
                g = new SimGame { Seed = seed, End = SimGame.kError, Errors = 1 };
                g.Notes.Add($"game {seed}: {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                GameApp.ResetAll();
                if (o.Tutorial)
                {
                    try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
                }
            }
            foreach (var n in g.Notes) o.Note?.Invoke(n);
            done.Add(g);
            turns += g.Turns;
            o.Progress?.Invoke(done.Count, turns);
        }
        return done;
    }

    /// <summary>
    /// One game in the data folder <paramref name="dir"/> on files (kept for the crash checks that
    /// kill a process mid-game and read what it left).
    /// </summary>
    internal static (int Turns, int Level, long Score, int Failures, int Errors) PlayOne(
        string dir, int seed, int maxTurns, Action<string> note)
    {
        var g = Play(FileStore.Instance, dir, seed, maxTurns);
        foreach (var n in g.Notes) note(n);
        return (g.Turns, g.Level, g.Score, g.Failures, g.Errors);
    }

    private static SimGame Play(IStore store, string dir, int seed, int maxTurns, SimulationOptions? watch = null)
    {
        GameApp.ResetAll();
        DevLog.EchoToStdErr = false;
        DevLog.ClearKept();
        var host = new HeadlessHost();
        Scheduler.Instant = true;
        Store.Current = store;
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
        var skills = SkillMgr.Inst!;
        var rec = SaveMgr.Inst!.GameSave;
        var sim = new SimGame { Seed = seed };
        bool fellInPit = false;
        grid.OnPlayerPit += () => fellInPit = true;

        bool Over() => game.CurrentPhase == GamePhase.kGameOver || grid.Players.Count == 0;
        int turns = 0;
        while (turns < maxTurns && !Over())
        {
            // A skill first, when a rule of the player's calls for one; it is not a turn.
            if (SimPlayer.ChooseSkill(grid, skills) is { } use)
            {
                skills.ActivateSkill(use.Type, use.Target, Direction.kNum);
                if (skills.GetSkillInstance(use.Type) is { } inst) SimGame.Count(sim.Used, NameOf(inst.Config));
                if (!Settle(host, grid, game, sim, turns)) throw new InvalidOperationException($"the {use.Type} skill did not end");
                host.StepUntil(() => grid.IsInputAllowed(), kMaxSettleFrames);
                host.Step(); // the save that follows a skill
                if (Over()) break;
                if (rec.NumTurns > turns) { turns = rec.NumTurns; RecordTurn(grid, rec, sim, turns); continue; }
            }

            bool took = false;
            SimPlayer.Threat threat = default;
            fellInPit = false;
            foreach (var d in SimPlayer.RankDirs(grid, turns))
            {
                threat = SimPlayer.ThreatOf(grid, d);
                watch?.BeforeSwipe?.Invoke(grid, d);
                host.QuickTapKey(kKeys[(int)d]);
                host.Step();
                if (!Settle(host, grid, game, sim, turns))
                    throw new InvalidOperationException($"turn {turns + 1} did not end (phase {game.CurrentPhase}, board input {grid.IsInputAllowed()}, level-up offers {LevelUpUI.Inst?.Buttons.Count}, due {game.ShouldLevelUp()}, level {rec.PlayerLevel}, score {rec.Score})");
                if (rec.NumTurns > turns) { took = true; break; }
            }
            if (!took) { sim.End = SimGame.kNoMove; break; }
            turns = rec.NumTurns;
            watch?.AfterTurn?.Invoke(grid);
            if (Over())
            {
                // The rules' own note of what last hurt the player, as the results screen names it.
                string cause = GridMgr.DescribeDeath(grid.LastPlayerHurtCause, grid.LastPlayerHurtBy);
                if (cause.Length == 0) cause = fellInPit ? "fell into a pit" : threat.Describe();
                sim.End = SimGame.kDiedPrefix + char.ToLowerInvariant(cause[0]) + cause[1..];
                break;
            }
            RecordTurn(grid, rec, sim, turns);
        }
        if (sim.End.Length == 0) sim.End = Over() ? SimGame.kDiedPrefix + "hurt by a skill" : SimGame.kTurnLimit;

        sim.Errors += CountUnexpectedLogLines(seed, sim.Notes.Add);
        sim.Turns = turns;
        sim.Level = rec.PlayerLevel;
        sim.Score = rec.Score;
        return sim;
    }

    /// <summary>After a turn: the board checked against its record, and what the report follows.</summary>
    private static void RecordTurn(GridMgr grid, GameSaveState rec, SimGame sim, int turn)
    {
        foreach (var f in BoardConsistency.Check(grid, rec))
        {
            sim.Failures++;
            if (sim.Notes.Count < 20) sim.Notes.Add($"game {sim.Seed}, turn {turn}: {f}");
        }
        sim.Danger.Add(grid.GetPublicDifficultyIdxForVal(grid.TotalDifficultyValue) + 1);
        foreach (var e in grid.Enemies)
        {
            if (e.GetEnemyType() == EnemyType.kBoss)
            {
                if (!sim.MetBoss) sim.BossLevel = rec.PlayerLevel;
                sim.MetBoss = true;
            }
            else if (e.GetEnemyType() == EnemyType.kGremlin) sim.MetGremlin = true;
        }
    }

    /// <summary>Writes the game's replay from its store into <paramref name="recordDir"/> as game-SEED.qrpl (the --record option).</summary>
    private static void KeepReplay(IStore store, string recordDir, int seed)
    {
        Directory.CreateDirectory(recordDir);
        var from = ReplayRecorder.kPath;
        if (!store.Exists(from)) throw new InvalidOperationException("the game wrote no replay");
        File.WriteAllBytes(Path.Combine(recordDir, $"game-{seed}.qrpl"), store.ReadAllBytes(from));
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

    /// <summary>A space's coordinate text, as the connectivity report lists unreachable spaces.</summary>
    private static bool IsCoordText(string line) =>
        line.StartsWith('(') && line.EndsWith(')') && line.Count(c => c == ',') == 1;

    /// <summary>Runs until the board takes input again, taking level-ups on the way.</summary>
    private static bool Settle(HeadlessHost host, GridMgr grid, GameMgr game, SimGame sim, int turnsBefore)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            bool settled = host.StepUntil(() => game.CurrentPhase is GamePhase.kLevelUp or GamePhase.kGameOver
                || (grid.IsInputAllowed() && game.CurrentPhase == GamePhase.kPlaying), kMaxSettleFrames);
            if (!settled) return false;
            if (game.CurrentPhase != GamePhase.kLevelUp) return true;
            if (!TakeLevelUp(host, sim, turnsBefore + 1)) return false;
        }
        return false;
    }

    /// <summary>The scripted player takes the choice its rule prefers (see <see cref="SimPlayer.ChooseLevelUp"/>).</summary>
    private static bool TakeLevelUp(HeadlessHost host, SimGame sim, int turn)
    {
        if (!host.StepUntil(() => LevelUpUI.Inst is { } ui && ui.Buttons.Count > 0, kMaxSettleFrames)) return false;
        var ui = LevelUpUI.Inst!;
        var offered = ui.Buttons.Select(b => b.Config).OfType<SkillConfigBase>().ToList();
        foreach (var c in offered) SimGame.Count(sim.Offered, NameOf(c));
        var pick = SimPlayer.ChooseLevelUp(offered, SkillMgr.Inst);
        if (pick is SkillConfig skill) ui.SelectSkill(skill);
        else if (pick is PassiveConfig passive) ui.SelectPassive(passive);
        if (pick != null) SimGame.Count(sim.Picked, NameOf(pick));
        sim.LevelUpTurns.Add(turn);
        ui.ClickContinue();
        host.Step();
        return true;
    }

    /// <summary>The first choice of a level-up (the tutorial's games take what comes).</summary>
    private static bool PickFirstLevelUpChoice(HeadlessHost host) => TakeLevelUp(host, new SimGame(), 0);

    /// <summary>A drag from the player's space in <paramref name="dir"/>, released while still moving (the tutorial's lessons are drags).</summary>
    private static void Swipe(HeadlessHost host, GridMgr grid, Direction dir)
    {
        var cam = Engine.Drawing.Camera.Main ?? throw new InvalidOperationException("no camera");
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

    /// <summary>The English name of a skill or passive ("Strike", "Thorns"), as the report shows it.</summary>
    internal static string NameOf(SkillConfigBase c)
    {
        var term = c.GetDisplayNameLocTerm();
        return Engine.Localization.Loc.HasTerm(term) ? Engine.Localization.Loc.Get(term) : c.Slug;
    }

    /// <summary>The directions to try this turn, best first (see <see cref="SimPlayer"/>).</summary>
    public static List<Direction> ChooseDirs(GridMgr grid, int turn) => SimPlayer.RankDirs(grid, turn);
}
