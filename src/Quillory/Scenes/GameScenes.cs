using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>The scenes of the game, built by code and registered by name.</summary>
public static class GameScenes
{
    public const string kInit = "init";
    public const string kTitle = "title";
    public const string kGame = "game";

    /// <summary>World area the camera keeps in view: the board plus room for the display around it.</summary>
    public static readonly Vector2 kViewSize = new(GridMgr.kSpaceWidth * 5 + 0.9f, GridMgr.kSpaceHeight * 5 + 5.0f);

    public static readonly Colorf kBackground = Colorf.FromHex("1B1E26");

    public static void RegisterAll()
    {
        Scenes.Register(kInit, BuildInit);
        Scenes.Register(kTitle, TitleScene.Build);
        Scenes.Register(kGame, BuildGame);
    }

    private static void BuildInit()
    {
        new SceneObject("InitMgr").AddBehaviour<InitMgr>();
        CrossPromoMgr.StartOnce();
    }

    private static void BuildGame()
    {
        var cam = BuildCamera();
        var managers = new SceneObject("Managers");
        new SceneObject("SaveMgr", managers).AddBehaviour<SaveMgr>();
        BuildPresentation(managers, cam);
        new SceneObject("SkillMgr", managers).AddBehaviour<SkillMgr>();
        // The board comes before the game manager: the board's start loads or creates the record,
        // which the game manager's start then reads (level-up due, score shown).
        var grid = new SceneObject("GridMgr");
        var mgr = grid.AddBehaviour<GridMgr>();
        mgr.SpaceViewTemplate = GridSpaceObj.Create;
        mgr.OnBoardBuilt += mgr.StartGameSetup;
        new SceneObject("GameMgr", managers).AddBehaviour<GameMgr>();
        GameUIBuilder.Build();
        BoardClearance.Attach(cam);
        CrossPromoBuilder.Build(PauseUI.Inst?.Panel.Obj);
        if (LevelUpAtStart.sEnabled) new SceneObject("LevelUpAtStart", managers).AddBehaviour<LevelUpAtStart>();
    }

    /// <summary>The presentation managers and the backdrops that follow the palette.</summary>
    public static void BuildPresentation(SceneObject managers, Camera cam)
    {
        var sprites = new SceneObject("SpriteMgr", managers).AddBehaviour<SpriteMgr>();
        // The scene's soul colour: a light periwinkle, which reads on the dark backdrop where pure
        // blue sinks into it.
        sprites.ColorSoul = UILook.kSoulColor;
        new SceneObject("AnimMgr", managers).AddBehaviour<AnimMgr>();
        new SceneObject("AudioMgr", managers).AddBehaviour<AudioMgr>();
        var camMgr = new SceneObject("CamMgr", managers).AddBehaviour<CamMgr>();
        camMgr.Cam = cam;
        new SceneObject("VFXMgr", managers).AddBehaviour<VFXMgr>();
        var bg = cam.Obj.AddBehaviour<GameBackground>();
        bg.ImgBackground = cam;
        GameBoardBackground.Create(null);
    }

    private static Camera BuildCamera()
    {
        var o = new SceneObject("Main Camera");
        o.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = o.AddBehaviour<Camera>();
        cam.Background = kBackground;
        cam.FitRect = (Vector2.Zero, kViewSize);
        // Fitted now, not only when the first frame is drawn: touches before it (and hosts that
        // never draw) map to the board as the player sees it.
        cam.ApplyFit();
        return cam;
    }
}
