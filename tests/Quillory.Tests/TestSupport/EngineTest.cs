using Quillory.Engine.Device;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;

namespace Quillory.Tests.TestSupport;

/// <summary>
/// Base of tests that use the engine or the game: every static is reset before and after each test,
/// the data directory is a fresh temporary folder, and a headless host is ready. The folder holds
/// one preference, that the tutorial has been seen, so games start as ordinary games; tests of a
/// first start call <see cref="AsNewPlayer"/>.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        GameApp.ResetAll();
        DevLog.EchoToStdErr = false;
        DevLog.ClearKept();
        Data = new TempDir();
        DataDir.Path = Data.Path;
        MarkTutorialSeen(Data.Path);
        Host = new HeadlessHost();
    }

    /// <summary>
    /// Writes the preference file of a player who has seen the tutorial into <paramref name="dir"/>,
    /// through the current store (a test that swaps in another store calls it again after).
    /// </summary>
    public static void MarkTutorialSeen(string dir) => GameSimulator.MarkTutorialSeen(dir);

    /// <summary>The data folder of someone who has never played: no preferences at all.</summary>
    protected void AsNewPlayer() => File.Delete(Path.Combine(Data.Path, PrefStore.kFileName));

    protected TempDir Data { get; }
    protected HeadlessHost Host { get; }

    /// <summary>Boots the real game (settings, scenes, start-up scene) in the headless host, past the title screen.</summary>
    protected void BootGame()
    {
        GameApp.Boot(Data.Path);
        StartupScenes.SkipTitle(Host);
    }

    /// <summary>
    /// Boots the real game on an empty board (no player, no pickups, no skills), for tests that
    /// place exactly the pieces they need: an empty record is handed over to be continued. Returns
    /// once the (empty) restore has finished, so nothing of the start-up acts on the test's pieces.
    /// </summary>
    protected void BootEmptyBoard()
    {
        SaveMgr.UndoSave = new GameSaveState();
        GameApp.Boot(Data.Path);
        StartupScenes.SkipTitle(Host);
        if (!Host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true }, 100))
            throw new InvalidOperationException("the empty board did not set up");
    }

    /// <summary>Signs the player in to the game service without booting the game (as start-up would).</summary>
    protected void SignInToGameService()
    {
        AchMgr.Init();
        if (!Host.StepUntil(AchMgr.IsAuthenticated, 10)) throw new InvalidOperationException("the game service did not sign in");
    }

    public virtual void Dispose()
    {
        GameApp.ResetAll();
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
