using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>Builds the title scene: camera, sound, the title letters, the gold pieces and the exit overlay.</summary>
public static class TitleScene
{
    public const int kTitleOrder = 10;
    public const int kOverlayOrder = 100;

    public static void Build()
    {
        var camObj = new SceneObject("Main Camera");
        camObj.Transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddBehaviour<Camera>();
        cam.Background = GameScenes.kBackground;
        cam.FitRect = (Vector2.Zero, GameScenes.kViewSize);

        var managers = new SceneObject("Managers");
        // The title pieces are real piece views: they take their colours and faces from the sprite manager.
        new SceneObject("SpriteMgr", managers).AddBehaviour<SpriteMgr>();
        new SceneObject("AnimMgr", managers).AddBehaviour<AnimMgr>();
        new SceneObject("AudioMgr", managers).AddBehaviour<AudioMgr>();
        new SceneObject("CamMgr", managers).AddBehaviour<CamMgr>();

        var root = new SceneObject("Title");
        var pieces = new SceneObject("TitlePieces", root);
        var ui = UiFactory.Canvas("TitleUI", kTitleOrder, root);
        var overlayCanvas = UiFactory.Canvas("TitleOverlay", kOverlayOrder, root);
        var overlay = UiFactory.Image(overlayCanvas.Obj, "Overlay", Vector2.Zero, Vector2.One, UILook.kPickupColor.WithAlpha(0));
        overlay.PointerTarget = false;

        var menu = root.AddBehaviour<TitleMenu>();
        menu.TitleColorOverlay = overlay;
        menu.LoopingAudio = new SceneObject("TitleLoop", root).AddBehaviour<TitleLoopAudio>();
        // The title's texts keep the portrait proportions in a wide window.
        var col = UIBuild.Column(ui.Obj).Obj;
        BuildLetters(col, menu);

        UIBuild.LocLabel(col, "Tagline", new Vector2(0.08f, 0.56f), new Vector2(0.92f, 0.62f), "title_tagline", 26, UILook.kDimTextColor);
        var hint = UIBuild.LocLabel(col, "Start", new Vector2(0.1f, 0.36f), new Vector2(0.9f, 0.42f), "title_start", 30, UILook.kTextColor, bold: true);
        hint.Obj.AddBehaviour<BlinkingText>();
        DailyTitleButton.Build(col);
        KeyHints.Add(col, "keys_hint_title", 0.31f, 0.345f);

        // A row of gold pieces along the bottom, every second column from just off the left edge.
        for (int x = -1; x <= GridMgr.NumCols; x += 2)
            menu.TitlePieces.Add(TitlePiece.Create(pieces, x, -1));
    }

    /// <summary>"QUILLORY" as one label per letter, each wobbling on its own phase.</summary>
    private static void BuildLetters(SceneObject ui, TitleMenu menu)
    {
        string title = GameTitleText.kGameTitle;
        var row = UiFactory.Rect(ui, "TitleLetters", new Vector2(0.06f, 0.64f), new Vector2(0.94f, 0.78f));
        var cells = LetterCells(title);
        for (int i = 0; i < title.Length; i++)
        {
            var t = UIBuild.Label(row.Obj, "Letter" + i, new Vector2(cells[i].X, 0), new Vector2(cells[i].Y, 1), title[i].ToString(), kLetterSize,
                i % 2 == 0 ? UILook.kPickupColor : UILook.kTextColor, bold: true, autoSize: false);
            var j = t.Obj.AddBehaviour<JitteringText>();
            j.Phase = i * 0.9f;
            j.SpeedMultiplier = 0.85f + 0.05f * (i % 3);
            menu.JitteringText.Add(j);
        }
    }

    private const float kLetterSize = 84;

    /// <summary>Space between two letters, as a share of the type size (room for the wobble).</summary>
    private const float kLetterGap = 0.1f;

    /// <summary>
    /// Each letter's cell (from, to) as fractions of the row: as wide as the letter is drawn plus an
    /// even gap, so an I sits as close to its neighbours as an O does. Even cells without the font.
    /// </summary>
    public static Vector2[] LetterCells(string title)
    {
        var face = GameFont.File(bold: true);
        var widths = new float[title.Length];
        for (int i = 0; i < title.Length; i++)
            widths[i] = (face != null ? GameFont.MeasureWidth(face, title[i].ToString(), kLetterSize) : kLetterSize) + kLetterGap * kLetterSize;
        float total = widths.Sum(), at = 0;
        var cells = new Vector2[title.Length];
        for (int i = 0; i < title.Length; i++)
        {
            cells[i] = new Vector2(at / total, (at + widths[i]) / total);
            at += widths[i];
        }
        return cells;
    }
}

/// <summary>Fades a label in and out slowly (the "click to start" hint).</summary>
public class BlinkingText : Behaviour
{
    protected override void Update()
    {
        if (Obj.GetBehaviour<UiText>() is not { } t) return;
        float s = 0.5f + 0.5f * MathF.Sin(Clock.Time * 3f);
        t.Color = t.Color.WithAlpha(PlayerPrefsMgr.sBatterySaver ? 1f : 0.35f + 0.65f * s);
    }
}
