/*
 * Puts together the scene objects of the danger gauge and of the panel that explains it, and
 * returns each with its parts wired into the behaviour's public fields. The board's numbers are
 * not read here: DangerInfoPanel.Fill puts them into the panel on opening. GameUIBuilder calls
 * BuildGauge while it fills the top band and BuildPanel later, and the panel's close button
 * answers only after GameUIMgr.Init has run the panel's own Init.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Builds the danger gauge in the top band (between the pause button and the level) and the danger
/// panel. Sizes are pixels of the 540 × 960 portrait window.
/// </summary>
public static class DangerDisplayBuilder
{
    public static DangerDisplay BuildGauge(SceneObject band)
    {
        var topR = new Vector2(1, 1);
        // Both anchors are the band's top right corner, so the offsets are pixels from it: 232 -
        // 118 = 114 wide and 78 - 12 = 66 high, ending 8 pixels left of the level label's box,
        // which starts at -110.
        var root = UiFactory.Rect(band, "Danger", topR, topR, new Vector2(-232, -78), new Vector2(-118, -12));
        var o = root.Obj;
        // The whole gauge is the tap target.
        UiFactory.Image(o, "Hit", Vector2.Zero, Vector2.One, Colorf.Clear);
        var d = o.AddBehaviour<DangerDisplay>();
        d.BtnDanger = o.AddBehaviour<CoolButton>();
        d.BtnDanger.SFXOnPress = SFXType.kClickButton;

        var caption = UIBuild.LocLabel(o, "Caption", new Vector2(0, 1), new Vector2(1, 1), "danger_caption", 17, UILook.kDimTextColor, bold: true);
        caption.Label!.Rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -20), Vector2.Zero);
        caption.Label.PointerTarget = false;

        // The bar takes the lower 42 of the gauge's 66 pixels, which leaves 24 above it for the 20
        // pixel caption.
        var backing = UIBuild.Card(o, "Backing", Vector2.Zero, new Vector2(1, 0), Colorf.White, 12, new Vector2(0, 0), new Vector2(0, 42));
        backing.PointerTarget = false;
        d.ImgProgressBacking = backing;
        var fill = UIBuild.Card(backing.Obj, "Fill", Vector2.Zero, Vector2.One, Colorf.White, 9, new Vector2(4, 4), new Vector2(-4, -4));
        fill.Fill = FillMethod.Horizontal;
        fill.PointerTarget = false;
        d.ImgProgress = fill;
        var txt = UIBuild.Label(backing.Obj, "Tier", Vector2.Zero, Vector2.One, "", 28, Colorf.White, bold: true);
        txt.ShadowColor = new Colorf(0, 0, 0, 0.8f);
        txt.ShadowOffset = 2f;
        txt.PointerTarget = false;
        d.TxtDanger = txt;
        return d;
    }

    public static DangerInfoPanel BuildPanel(SceneObject panels)
    {
        var (root, backing, card) = MenuLook.Screen(panels, "DangerInfo", new Vector2(0.07f, 0.3f), new Vector2(0.93f, 0.74f));
        var p = root.AddBehaviour<DangerInfoPanel>();
        p.ImgBackingOverlay = backing;
        p.Panel = card.Rect;
        var c = card.Obj;
        p.LocDangerTitle = MenuLook.Title(c, "danger_title", 0.95f, 0.8f, DangerDisplay.DangerColor);
        // This term stands only until Fill picks one by the wave's range: 2 to 4 enemies keeps it,
        // 1 to 1 takes the term for a single enemy.
        p.LocTurnsBetweenSpawns = UIBuild.LocLabel(c, "Spawns", new Vector2(0.07f, 0.6f), new Vector2(0.93f, 0.78f), "danger_level_details", 25, UILook.kTextColor);
        p.LocDangerExplain = UIBuild.LocLabel(c, "Explain", new Vector2(0.07f, 0.25f), new Vector2(0.93f, 0.59f), "danger_explain", 22, UILook.kDimTextColor);
        p.BtnCool = MenuLook.Button(c, "Close", new Vector2(0.28f, 0.05f), new Vector2(0.72f, 0.2f), "danger_close", UILook.kButtonColor, 28);
        return p;
    }
}
