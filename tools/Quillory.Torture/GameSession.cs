using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;

namespace Quillory.Torture;

/// <summary>
/// The real game in this process, headless, on a data folder of real files: booted through the
/// program's own start-up and played through its real input, with level-ups confirmed the way the
/// scripted player picks them. One session at a time: the game keeps its state in statics.
/// </summary>
public sealed class GameSession
{
    /// <summary>Frames one turn, level-up or reload may take before the game counts as stuck.</summary>
    public const int kMaxFrames = 20_000;

    public HeadlessHost Host { get; } = new();

    public GridMgr Grid => GridMgr.Inst ?? throw new TortureFailure("no board");
    public GameMgr Game => GameMgr.Inst ?? throw new TortureFailure("no game manager");
    public SaveMgr Saves => SaveMgr.Inst ?? throw new TortureFailure("no save manager");
    public GameSaveState Record => Saves.GameSave;

    /// <summary>A data folder for a player who has seen the tutorial (so a start goes straight into play).</summary>
    public static void PrepareFolder(string dir)
    {
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, PrefStore.kFileName);
        if (!File.Exists(prefs)) File.WriteAllText(prefs, "{\n  \"didSeeTut\": 1\n}\n");
    }

    /// <summary>
    /// Starts the program on <paramref name="dir"/>: the saved game continues, else a new one begins.
    /// <paramref name="instant"/> runs the rules at full speed (every animation length zero, a turn in one frame).
    /// </summary>
    public static GameSession Start(string dir, int seed, bool instant = false)
    {
        GameApp.ResetAll();
        Engine.Sequences.Scheduler.Instant = instant;
        DevLog.EchoToStdErr = false;
        DevLog.ClearKept();
        DataDir.Path = dir;
        SaveMgr.SeedSeedGenerator(seed);
        InitMgr.sSkipTitle = true;
        GameApp.Boot(dir);
        var s = new GameSession();
        if (!s.Host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true }, kMaxFrames)) throw new TortureFailure("the game did not set up");
        s.Settle();
        return s;
    }

    public bool IsOver => GameMgr.Inst?.CurrentPhase == GamePhase.kGameOver || GridMgr.Inst?.Players.Count == 0;

    /// <summary>Runs until the board takes input again, confirming level-ups on the way.</summary>
    public void Settle()
    {
        for (int guard = 0; guard < 64; guard++)
        {
            var game = Game;
            var grid = Grid;
            bool settled = Host.StepUntil(() => game.CurrentPhase is GamePhase.kLevelUp or GamePhase.kGameOver or GamePhase.kWin
                || (grid.IsInputAllowed() && game.CurrentPhase == GamePhase.kPlaying), kMaxFrames);
            if (!settled) throw new TortureFailure($"the board did not take input again within {kMaxFrames} frames (phase {game.CurrentPhase}); {DescribeStuck()}");
            if (game.CurrentPhase == GamePhase.kWin) game.SetPhase(GamePhase.kPlaying);
            if (game.CurrentPhase != GamePhase.kLevelUp) return;
            PickLevelUp();
        }
        throw new TortureFailure("level-ups kept coming");
    }

    private void PickLevelUp()
    {
        if (!Host.StepUntil(() => LevelUpUI.Inst is { } ui && ui.Buttons.Count > 0, kMaxFrames)) throw new TortureFailure("the level-up screen did not open");
        var ui = LevelUpUI.Inst!;
        var pick = SimPlayer.ChooseLevelUp(ui.Buttons.Select(b => b.Config).OfType<SkillConfigBase>().ToList());
        if (pick is SkillConfig skill) ui.SelectSkill(skill);
        else if (pick is PassiveConfig passive) ui.SelectPassive(passive);
        ui.ClickContinue();
        Host.Step();
    }

    /// <summary>Takes one turn with the best direction that makes one; false when none does.</summary>
    public bool PlayTurn()
    {
        int before = Record.NumTurns;
        foreach (var d in SimPlayer.RankDirs(Grid, before))
        {
            Swipe(d);
            Settle();
            if (IsOver || Record.NumTurns > before) return true;
        }
        return false;
    }

    /// <summary>One swipe in <paramref name="dir"/>, run until the board takes input again; true when it made a turn.</summary>
    public bool SwipeTurn(Direction dir)
    {
        int before = Record.NumTurns;
        Swipe(dir);
        Settle();
        return IsOver || Record.NumTurns > before;
    }

    /// <summary>The undo skill, through the scene reload it makes; false when there is nothing to undo.</summary>
    public bool Undo()
    {
        if (SaveMgr.UndoSave == null || IsOver) return false;
        var old = Grid;
        Game.UndoLastMove();
        WaitForNewBoard(old);
        return true;
    }

    /// <summary>Starts a new game, as the restart button does.</summary>
    public void Restart()
    {
        var old = Grid;
        Game.RestartGame();
        WaitForNewBoard(old);
    }

    private void WaitForNewBoard(GridMgr old)
    {
        if (!Host.StepUntil(() => GridMgr.Inst != null && GridMgr.Inst != old && GridMgr.Inst.SetupAnim is { IsDone: true }, kMaxFrames))
            throw new TortureFailure("the game scene did not load again");
        Settle();
    }

    /// <summary>A drag from the player's space in <paramref name="dir"/>, released while still moving.</summary>
    public void Swipe(Direction dir)
    {
        var cam = Camera.Main ?? throw new TortureFailure("no camera");
        var grid = Grid;
        var at = grid.Players.Count > 0 ? grid.Players[0] : null;
        var start = cam.WorldToScreen(GridMgr.GetWorldPos(at?.GetX() ?? 2, at?.GetY() ?? 2, 0));
        var delta = GridUtl.GetDirOffset(dir) * (GameMgr.GetSwipeMax() * 1.1f);
        Host.PointerDown(start);
        Host.Step();
        const int frames = 6;
        for (int i = 1; i <= frames; i++)
        {
            Host.MovePointer(start + delta * (i / (float)frames));
            Host.Step();
        }
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>What a stuck board was doing: its pieces, its effect counter and the sequences still running (innermost step last).</summary>
    public string DescribeStuck()
    {
        var grid = Grid;
        var pieces = string.Join(" ", grid.Players.Cast<GridPiece>().Concat(grid.Enemies).Concat(grid.Pickups).Select(p => $"{(p.GetPieceType() == GridPieceType.kPickup ? "$" : p.GetPieceType().ToString()[1..2])}{p.GetX()}{p.GetY()}"));
        var spaces = string.Join(" ", grid.SpecialSpaces.Select(sp => $"{sp.GetSpaceType().ToString()[1..]}{sp.GetX()}{sp.GetY()}"));
        var sequences = new List<string>();
        const System.Reflection.BindingFlags kAll = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Instance;
        if (typeof(Engine.Sequences.Scheduler).GetField("Running", kAll)?.GetValue(null) is System.Collections.IEnumerable running)
            foreach (var h in running)
                if (h.GetType().GetField("Frames", kAll)?.GetValue(h) is Stack<System.Collections.IEnumerator> frames)
                    sequences.Add(string.Join(">", frames.Reverse().Select(f => f.GetType().Name)));
        return $"turn {Record.NumTurns}, score {Record.Score} at level {Record.PlayerLevel}, level-up due {Game.ShouldLevelUp()}, pieces {pieces}, spaces {spaces}, effects running {grid._numRunningAnimFX}, sequences [{string.Join(", ", sequences)}]";
    }

    /// <summary>Log lines of the run that start with <paramref name="prefix"/>.</summary>
    public static List<string> Logged(string prefix) => DevLog.Lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
}
