using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The start-up scene's manager: once the program has loaded its settings it continues the saved
/// game when there is one, and shows the title screen otherwise.
/// </summary>
public sealed class InitMgr : Behaviour
{
    /// <summary>Go straight into the game even without a save (the --skip-title option).</summary>
    public static bool sSkipTitle;

    protected override void Start()
    {
        Scenes.Load(SaveMgr.HasSaveGame() || sSkipTitle ? GameScenes.kGame : GameScenes.kTitle);
    }

    public static void ResetStatics() => sSkipTitle = false;
}
