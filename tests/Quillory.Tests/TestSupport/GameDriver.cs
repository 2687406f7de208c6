using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;

namespace Quillory.Tests.TestSupport;

/// <summary>
/// Plays the real game headless the way a player would: boot (a new game, or a board given as
/// text), drag and release on board spaces, press keys, and run until the board takes input again,
/// so a whole turn is one call. Screen points come from board coordinates through the main camera.
/// </summary>
/// <example>
/// <code>
/// var d = new GameDriver(Host, Data.Path);
/// d.BootWithBoard(GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . P . .", ". . . . .", ". . . . ."));
/// d.SwipeTurn(Direction.kLeft);
/// Assert.Equal("P4 . . . .", d.Board()[2]);
/// </code>
/// </example>
public sealed class GameDriver
{
    /// <summary>Frames allowed for one turn before a run is taken as stuck.</summary>
    public const int kMaxTurnFrames = 20_000;

    public GameDriver(HeadlessHost host, string dataDir)
    {
        Host = host;
        DataDir = dataDir;
    }

    public HeadlessHost Host { get; }
    public string DataDir { get; }

    public GridMgr Grid => GridMgr.Inst ?? throw new InvalidOperationException("no board manager");
    public GameMgr Game => GameMgr.Inst ?? throw new InvalidOperationException("no game manager");
    public GameSaveState Record => SaveMgr.Inst?.GameSave ?? throw new InvalidOperationException("no save manager");
    public string SavePath => Path.Combine(DataDir, "save.mossel");

    /// <summary>Starts the program: a saved game in the data folder continues, otherwise a new game begins.</summary>
    public void Boot()
    {
        GameApp.Boot(DataDir);
        StartupScenes.SkipTitle(Host);
        if (!Host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true }, 10_000))
            throw new InvalidOperationException("the game did not set up");
        RunUntilInputAllowed();
    }

    /// <summary>
    /// Starts the program on a given board: the record is handed over as the snapshot to continue
    /// from, as an undo hands it to the next start, so it goes through the real restore.
    /// </summary>
    public void BootWithBoard(GameSaveState record)
    {
        SaveMgr.UndoSave = record;
        Boot();
    }

    /// <summary>Quits and starts the program again on the same data folder.</summary>
    public void Relaunch()
    {
        GameApp.ResetAll();
        Boot();
    }

    /// <summary>The board as fixture text, top row first.</summary>
    public string[] Board() => GameDriverBoardText.Render(Grid);

    /// <summary>The screen point (origin bottom-left) at the centre of space (x, y).</summary>
    public Vector2 ScreenOf(int x, int y) =>
        (Camera.Main ?? throw new InvalidOperationException("no camera")).WorldToScreen(GridMgr.GetWorldPos(x, y, 0));

    public Vector2 Pointer { get; private set; }

    /// <summary>Finger down at <paramref name="p"/> for one frame.</summary>
    public void Press(Vector2 p)
    {
        Pointer = p;
        Host.PointerDown(p);
        Host.Step();
    }

    /// <summary>Moves the held finger in a straight line to <paramref name="p"/> over <paramref name="frames"/> frames.</summary>
    public void MoveTo(Vector2 p, int frames = 1)
    {
        var from = Pointer;
        for (int i = 1; i <= frames; i++)
        {
            Pointer = Vector2.Lerp(from, p, i / (float)frames);
            Host.MovePointer(Pointer);
            Host.Step();
        }
    }

    /// <summary>Moves by <paramref name="delta"/> screen pixels over <paramref name="frames"/> frames.</summary>
    public void MoveBy(Vector2 delta, int frames = 1) => MoveTo(Pointer + delta, frames);

    /// <summary>Holds the finger still for <paramref name="frames"/> frames.</summary>
    public void Hold(int frames) => Host.Step(frames);

    /// <summary>Lifts the finger (the release is seen in the next frame).</summary>
    public void Release()
    {
        Host.PointerUp();
        Host.Step();
    }

    /// <summary>Screen vector of <paramref name="pixels"/> in <paramref name="dir"/> (screen y is up).</summary>
    public static Vector2 DirVec(Direction dir, float pixels) => GridUtl.GetDirOffset(dir) * pixels;

    /// <summary>
    /// A full drag from the player's space (or the centre) in <paramref name="dir"/>, released while
    /// still moving, then runs until the board takes input again. True when the turn was taken.
    /// </summary>
    public bool SwipeTurn(Direction dir, int frames = 6)
    {
        int turns = Record.NumTurns;
        var start = Grid.Players.Count > 0 ? ScreenOf(Grid.Players[0].GetX(), Grid.Players[0].GetY()) : ScreenOf(2, 2);
        Press(start);
        MoveBy(DirVec(dir, GameMgr.GetSwipeMax() * 1.1f), frames);
        Release();
        RunUntilInputAllowed();
        return Record.NumTurns > turns;
    }

    /// <summary>Taps a key: down for one frame, let go in the next (a held direction key acts on its release).</summary>
    public void TapKey(Key k)
    {
        Host.TapKey(k);
        Host.Step(2);
    }

    /// <summary>Runs frames until the board takes input again (a turn has resolved and been saved).</summary>
    public void RunUntilInputAllowed(int maxFrames = kMaxTurnFrames)
    {
        if (!Host.StepUntil(() => GridMgr.Inst?.IsInputAllowed() == true, maxFrames))
            throw new InvalidOperationException($"the board did not take input again within {maxFrames} frames");
    }
}
