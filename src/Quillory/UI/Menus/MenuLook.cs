using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The shared build of the menu screens: a dimming backing over the whole window and a card that
/// slides in, titles, rows of label and value, coloured buttons and labelled switches. Sizes are
/// pixels of the 540 × 960 portrait window.
/// </summary>
public static class MenuLook
{
    public static readonly Colorf kBackingColor = new(0.02f, 0.02f, 0.05f, 0f);
    public static readonly Colorf kDangerColor = Colorf.FromHex("E0645A");
    public static readonly Colorf kNeutralColor = Colorf.FromHex("7C8496");

    /// <summary>
    /// A full-window panel object with its dimming backing over the whole window and a card between
    /// two anchors of the centred column (so a wide window does not stretch the card).
    /// </summary>
    public static (SceneObject Root, UiImage Backing, UiImage Card) Screen(SceneObject parent, string name, Vector2 cardMin, Vector2 cardMax)
    {
        var o = UiFactory.Rect(parent, name, Vector2.Zero, Vector2.One).Obj;
        var backing = UiFactory.Image(o, "Backing", Vector2.Zero, Vector2.One, kBackingColor);
        var card = UIBuild.Card(UIBuild.Column(o).Obj, "Card", cardMin, cardMax, UILook.kPanelEdgeColor, 28);
        UIBuild.Card(card.Obj, "Inner", Vector2.Zero, Vector2.One, UILook.kPanelColor, 24, new Vector2(4, 4), new Vector2(-4, -4)).PointerTarget = false;
        return (o, backing, card);
    }

    public static LocalizedText Title(SceneObject card, string term, float top = 0.97f, float bottom = 0.87f, Colorf? color = null)
    {
        var t = UIBuild.LocLabel(card, "Title", new Vector2(0.05f, bottom), new Vector2(0.95f, top), term, 44, color ?? UILook.kPickupColor, bold: true);
        t.Obj.AddBehaviour<LanguageDependentBoldText>();
        return t;
    }

    /// <summary>A button whose face has its own colour (the caption takes the face's dark variant).</summary>
    public static CoolButton Button(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, string term, Colorf face, float textSize = 26)
    {
        var b = UIBuild.Button(parent, name, aMin, aMax, term, textSize);
        if (face != UILook.kButtonColor)
        {
            b.VizConfig = LookFor(face);
            b.ReevaluateState(true);
        }
        return b;
    }

    public static CoolButtonVizConfig LookFor(Colorf face)
    {
        var shadow = UILook.GetColorVariant(face, ColorVariant.kShadow);
        var light = UILook.GetColorVariant(face, ColorVariant.kLight);
        var cfg = new CoolButtonVizConfig();
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = face, BackgroundColor = shadow, ForegroundAnchorY = new(0.12f, 1f) });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = light, BackgroundColor = shadow, ForegroundAnchorY = new(0.02f, 0.9f) });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = Colorf.FromHex("5A5F6B"), BackgroundColor = Colorf.FromHex("3B3F48"), ForegroundAnchorY = new(0.12f, 1f), ContentColorVariant = ColorVariant.kLight });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = light, BackgroundColor = shadow, ForegroundAnchorY = new(0.12f, 1f) });
        return cfg;
    }

    /// <summary>A row: a localised name on the left and a value on the right.</summary>
    public static UiText Row(SceneObject card, string name, float yMin, float yMax, string term, float size = 24)
    {
        UIBuild.LocLabel(card, name + "Name", new Vector2(0.08f, yMin), new Vector2(0.62f, yMax), term, size, UILook.kDimTextColor, TextAnchor.MiddleLeft);
        return UIBuild.Label(card, name, new Vector2(0.6f, yMin), new Vector2(0.92f, yMax), "", size, UILook.kTextColor, TextAnchor.MiddleRight, bold: true);
    }

    /// <summary>A switch: a toggle button showing its name and, under it, whether it is on.</summary>
    public static CoolToggle Switch(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, string term)
    {
        var tog = UIBuild.Toggle(parent, name, aMin, aMax, 16);
        var content = tog.TargetBtnContent!.Obj;
        var cap = UIBuild.LocLabel(content, "Caption", new Vector2(0.06f, 0.45f), new Vector2(0.94f, 0.92f), term, 20, Colorf.White, bold: true);
        tog.ColoredContent.Add(cap.Label!);
        var state = UIBuild.LocLabel(content, "State", new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.45f), "menu_off", 18, Colorf.White);
        tog.ColoredContent.Add(state.Label!);
        tog.TargetToggle!.OnValueChanged += on => state.SetTerm(on ? "menu_on" : "menu_off");
        // Off is a grey switch standing up, on a green one pressed half down.
        tog.VizConfig = LookFor(kNeutralColor);
        tog.ToggledVizConfig = LookFor(UILook.kButtonColor);
        foreach (var st in tog.ToggledVizConfig.VizStates) if (st.ForegroundAnchorY == new Vector2(0.12f, 1f)) st.ForegroundAnchorY = new Vector2(0.06f, 0.94f);
        tog.ResolveLooks();
        return tog;
    }

    /// <summary>Sets a switch's state text to follow its value now (the toggle reports only changes).</summary>
    public static void ShowSwitchState(CoolToggle tog)
    {
        var state = tog.TargetBtnContent?.Obj.Children.FirstOrDefault(c => c.Name == "State")?.GetBehaviour<LocalizedText>();
        state?.SetTerm(tog.IsOn() ? "menu_on" : "menu_off");
    }
}
