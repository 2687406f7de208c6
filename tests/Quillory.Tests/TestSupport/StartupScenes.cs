using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Scene;

namespace Quillory.Tests.TestSupport;

/// <summary>
/// Start-up for tests that play the game itself: without a save file the program opens on the title
/// screen, which these tests pass straight into the game scene (as a start with a save would, so the
/// game is not entered "from the title").
/// </summary>
public static class StartupScenes
{
    /// <summary>Runs the start-up scene's frame and, when it chose the title, loads the game scene instead.</summary>
    public static void SkipTitle(HeadlessHost host)
    {
        host.Step();
        if (Scenes.ActiveScene == GameScenes.kTitle) Scenes.LoadNow(GameScenes.kGame);
    }
}
