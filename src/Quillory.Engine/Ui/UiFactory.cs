using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>Short ways to build interface objects in code (screens are built by code, not loaded).</summary>
public static class UiFactory
{
    /// <summary>A root canvas object laid out against the window.</summary>
    public static UiCanvas Canvas(string name, int sortOrder, SceneObject? parent = null)
    {
        var o = new SceneObject(name, parent);
        o.AddBehaviour<RectXfm>().Fill();
        var c = o.AddBehaviour<UiCanvas>();
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>An empty rectangle between two anchors with pixel offsets.</summary>
    public static RectXfm Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax,
        Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var o = new SceneObject(name, parent);
        var r = o.AddBehaviour<RectXfm>();
        r.Set(anchorMin, anchorMax, offsetMin, offsetMax);
        return r;
    }

    /// <summary>A rectangle filling its parent's height, centred and no wider than <paramref name="maxWidth"/>.</summary>
    public static RectXfm Column(SceneObject parent, string name, float maxWidth)
    {
        var r = Rect(parent, name, Vector2.Zero, Vector2.One);
        r.MaxWidth = maxWidth;
        return r;
    }

    public static UiImage Image(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Colorf color,
        Sprite? sprite = null, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var r = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        var img = r.Obj.AddBehaviour<UiImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static UiText Text(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, string text,
        float size, Colorf color, TextAnchor align = TextAnchor.MiddleCenter, Vector2 offsetMin = default, Vector2 offsetMax = default)
    {
        var r = Rect(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        var t = r.Obj.AddBehaviour<UiText>();
        t.Text = text;
        t.FontSize = size;
        t.FontSizeMax = size;
        t.FontSizeMin = MathF.Max(6f, size * 0.4f);
        t.Color = color;
        t.Alignment = align;
        return t;
    }
}
