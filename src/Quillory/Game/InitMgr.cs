using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The start-up scene's manager: once the program has loaded its settings it enters the game. The
/// title screen arrives with the menus; until then start-up always enters the game scene.
/// </summary>
public sealed class InitMgr : Behaviour
{
    protected override void Start()
    {
        Scenes.Load(GameScenes.kGame);
    }
}
