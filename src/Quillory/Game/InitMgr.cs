using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The start-up scene's manager: once the program has loaded its settings it continues the saved
/// game when there is one, and shows the title screen otherwise.
/// </summary>
public sealed class InitMgr : Behaviour
{
    protected override void Start()
    {
        Scenes.Load(SaveMgr.HasSaveGame() ? GameScenes.kGame : GameScenes.kTitle);
    }
}
