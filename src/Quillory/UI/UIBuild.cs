using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>Builds the game's interface pieces in code: buttons, toggles, localised labels, bars.</summary>
public static class UIBuild
{
    /// <summary>
    /// The width of the portrait layout every card and band is drawn for, in interface units. In a
    /// wider window they sit in a centred column of this width instead of stretching, so a landscape
    /// window shows the same cards as a portrait one, with the board's backdrop on both sides.
    /// </summary>
    public const float kColumnWidth = 540f;

    /// <summary>A full-height column, centred and at most <see cref="kColumnWidth"/> wide, to build a screen's cards in.</summary>
    public static RectXfm Column(SceneObject parent, string name = "Column") => UiFactory.Column(parent, name, kColumnWidth);

    public static UiText Label(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, string text, float size,
        Colorf color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false, bool autoSize = true)
    {
        var t = UiFactory.Text(parent, name, aMin, aMax, text, size, color, align);
        t.Bold = bold;
        t.AutoSize = autoSize;
        return t;
    }

    public static LocalizedText LocLabel(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, string term, float size,
        Colorf color, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Label(parent, name, aMin, aMax, "", size, color, align, bold);
        var l = t.Obj.AddBehaviour<LocalizedText>();
        if (term.Length > 0) l.SetTerm(term);
        return l;
    }

    /// <summary>The sinking face and base of a button, with a content rectangle on the face.</summary>
    private static (UiImage Base, UiImage Face, RectXfm Content) Body(SceneObject o, float radius)
    {
        var b = UiFactory.Image(o, "Base", Vector2.Zero, Vector2.One, Colorf.White);
        b.CornerRadius = radius;
        var f = UiFactory.Image(o, "Face", Vector2.Zero, Vector2.One, Colorf.White);
        f.CornerRadius = radius;
        f.PointerTarget = false;
        var content = UiFactory.Rect(f.Obj, "Content", Vector2.Zero, Vector2.One);
        return (b, f, content);
    }

    /// <summary>A pressable button with a localised caption.</summary>
    public static CoolButton Button(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, string term, float textSize,
        Vector2 offMin = default, Vector2 offMax = default)
    {
        var r = UiFactory.Rect(parent, name, aMin, aMax, offMin, offMax);
        var (b, f, content) = Body(r.Obj, 18);
        var btn = r.Obj.AddBehaviour<CoolButton>();
        btn.TargetImg = b;
        btn.ForegroundImg = f;
        btn.TargetBtnContent = content;
        var cap = LocLabel(content.Obj, "Caption", new Vector2(0.06f, 0.1f), new Vector2(0.94f, 0.9f), term, textSize, Colorf.White, bold: true);
        btn.ColoredContent.Add(cap.Label!);
        btn.ResolveLooks();
        return btn;
    }

    /// <summary>A toggle-style button: an engine toggle with the button's look on top.</summary>
    public static CoolToggle Toggle(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, float radius)
    {
        var r = UiFactory.Rect(parent, name, aMin, aMax);
        var (b, f, content) = Body(r.Obj, radius);
        r.Obj.AddBehaviour<UiToggle>();
        var tog = r.Obj.AddBehaviour<CoolToggle>();
        tog.TargetImg = b;
        tog.ForegroundImg = f;
        tog.TargetBtnContent = content;
        return tog;
    }

    /// <summary>A segmented bar with its own material.</summary>
    public static SegmentedSlider Bar(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, Vector2 offMin, Vector2 offMax)
    {
        var r = UiFactory.Rect(parent, name, aMin, aMax, offMin, offMax);
        var g = r.Obj.AddBehaviour<SegmentedBarGraphic>();
        var s = r.Obj.AddBehaviour<SegmentedSlider>();
        s.Bind(g);
        return s;
    }

    /// <summary>A rounded card.</summary>
    public static UiImage Card(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, Colorf color, float radius,
        Vector2 offMin = default, Vector2 offMax = default)
    {
        var img = UiFactory.Image(parent, name, aMin, aMax, color, null, offMin, offMax);
        img.CornerRadius = radius;
        return img;
    }
}
