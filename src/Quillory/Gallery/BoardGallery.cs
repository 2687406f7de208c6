using System.Collections;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// A gallery of prepared boards written as PNGs, so the look of every piece kind and state can be
/// reviewed at a glance (<c>quillory --gallery DIR</c>). Boards are built directly from pieces and
/// records in a scene of their own with the real views and managers; nothing is saved.
/// </summary>
public static class BoardGallery
{
    public const string kScene = "gallery";

    /// <summary>One prepared board: its file name, caption and how to set it up.</summary>
    public sealed record Page(string Name, string Caption, Action<GalleryBoard> Build, int SettleFrames = 6);

    /// <summary>Registers the gallery scene; the driver writes one PNG per page into <paramref name="dir"/>.</summary>
    public static void Boot(string dir, string? dataDir)
    {
        DataDir.Path = dataDir ?? Path.Combine(Path.GetTempPath(), "quillory-gallery-" + Environment.ProcessId);
        DataDir.Ensure();
        Directory.CreateDirectory(dir);
        // The player's settings of that folder (the colour-blind colours among them) colour the pages.
        PrefStore.Load();
        // The interface on a page is scaled from the 540 × 960 layout, as in the game.
        Engine.Ui.UiScale.ReferenceSize = new Vector2(540, 960);
        // The texts the pages show (the danger gauge's caption), in English as the gauge is.
        Engine.Localization.Loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Content"));
        Scenes.Register(kScene, () => BuildScene(dir, Pages, quitWhenDone: true));
        Scenes.LoadNow(kScene);
    }

    /// <summary>Builds the scene: the camera, managers, the empty board and the page driver.</summary>
    public static GalleryDriver BuildScene(string dir, IReadOnlyList<Page> pages, bool quitWhenDone)
    {
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddBehaviour<Camera>();
        cam.Background = GameScenes.kBackground;
        cam.FitRect = (Vector2.Zero, GameScenes.kViewSize);
        var managers = new SceneObject("Managers");
        new SceneObject("SaveMgr", managers).AddBehaviour<SaveMgr>();
        GameScenes.BuildPresentation(managers, cam);
        new SceneObject("GameMgr", managers).AddBehaviour<GameMgr>();
        var grid = new SceneObject("GridMgr").AddBehaviour<GridMgr>();
        grid.SpaceViewTemplate = GridSpaceObj.Create;
        var driver = new SceneObject("GalleryDriver").AddBehaviour<GalleryDriver>();
        driver.OutDir = dir;
        driver.Pages = pages;
        driver.QuitWhenDone = quitWhenDone;
        return driver;
    }

    /// <summary>Every page of the gallery, in order.</summary>
    public static IReadOnlyList<Page> Pages { get; } = GalleryPages.All();
}

/// <summary>Runs the pages one after another: build, let it settle, capture, clear.</summary>
public sealed class GalleryDriver : Behaviour
{
    public string OutDir = ".";
    public IReadOnlyList<BoardGallery.Page> Pages = [];
    public bool QuitWhenDone;

    /// <summary>The page on show (tests look at it).</summary>
    public BoardGallery.Page? Current { get; private set; }

    public bool IsDone { get; private set; }

    /// <summary>Files asked for, in order.</summary>
    public List<string> Requested { get; } = new();

    protected override void Start() => StartSequence(_Run());

    private IEnumerator _Run()
    {
        // Let the board and the backdrops take their first frame.
        yield return null;
        yield return null;
        var board = new GalleryBoard();
        foreach (var page in Pages)
        {
            Current = page;
            board.Clear();
            // Stains of the previous page shrink away first.
            for (int i = 0; i < 15; i++) yield return null;
            board.Caption(page.Caption);
            page.Build(board);
            for (int i = 0; i < page.SettleFrames; i++) yield return null;
            board.AfterSettle?.Invoke();
            board.AfterSettle = null;
            yield return null;
            var path = Path.Combine(OutDir, page.Name + ".png");
            Requested.Add(path);
            FrameCapture.Request(path);
            while (FrameCapture.PendingCount > 0 && QuitWhenDone) yield return null;
            yield return null;
        }
        board.Clear();
        IsDone = true;
        if (QuitWhenDone)
        {
            DevLog.Log($"Gallery: {FrameCapture.Written.Count} boards written to {OutDir}");
            DeviceInfo.Quit();
        }
    }
}
