using Quillory.Engine.Device;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;

namespace Quillory.Tests.TestSupport;

/// <summary>
/// Base of tests that use the engine or the game: every static is reset before and after each test,
/// the data directory is a fresh temporary folder, and a headless host is ready.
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
        Host = new HeadlessHost();
    }

    protected TempDir Data { get; }
    protected HeadlessHost Host { get; }

    /// <summary>Boots the real game (settings, scenes, start-up scene) in the headless host.</summary>
    protected void BootGame()
    {
        GameApp.Boot(Data.Path);
    }

    public virtual void Dispose()
    {
        GameApp.ResetAll();
        Data.Dispose();
        GC.SuppressFinalize(this);
    }
}
