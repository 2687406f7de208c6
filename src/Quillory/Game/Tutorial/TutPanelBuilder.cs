using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The tutorial director's template: the director, a full-window blocker that catches taps while a
/// continue is awaited (under the screens and the pause button, so those still work), and the text
/// card with its continue button on its own layer over the screens, so a hint can speak over the
/// level-up screen.
/// </summary>
public static class TutPanelBuilder
{
    public const int kBlockerOrder = GameUIBuilder.kPanelOrder - 1;
    public const int kPanelOrder = MenuScreensBuilder.kPauseButtonOrder + 1;

    /// <summary>A soft gold edge that tells the tutorial card apart from the game's own screens.</summary>
    public static Colorf EdgeColor => UILook.PickupColor;

    public static TutMgr Create()
    {
        var root = new SceneObject("Tutorial");
        var tut = root.AddBehaviour<TutMgr>();

        var blocker = UiFactory.Canvas("TutBlocker", kBlockerOrder, root);
        tut.ImgBlockInput = UiFactory.Image(blocker.Obj, "BlockInput", Vector2.Zero, Vector2.One, Colorf.Clear);

        var layer = UiFactory.Canvas("TutPanel", kPanelOrder, root);
        tut.PanelLayer = layer.Obj;
        var card = UIBuild.Card(UIBuild.Column(layer.Obj).Obj, "Card", new Vector2(-1, -1), Vector2.Zero, EdgeColor, 22);
        tut.Panel = card.Rect;
        var inner = UIBuild.Card(card.Obj, "Inner", Vector2.Zero, Vector2.One, UILook.kPanelColor, 19, new Vector2(3, 3), new Vector2(-3, -3));
        inner.PointerTarget = false;

        tut.LocTut = UIBuild.LocLabel(card.Obj, "Text", new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.94f), "", 25, UILook.kTextColor);
        var label = tut.LocTut.Label!;
        label.FontSizeMin = 14;
        label.FontSizeMax = 25;

        tut.BtnContinue = UIBuild.Button(card.Obj, "Continue", new Vector2(0.3f, 0.07f), new Vector2(0.7f, 0.27f), "tut_continue", 24);
        return tut;
    }
}
