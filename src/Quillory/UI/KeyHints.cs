using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>The one-line reminders of the keys, on the title screen and under the pause screen's card.</summary>
public static class KeyHints
{
    public const float kHintSize = 17f;

    /// <summary>A line across <paramref name="parent"/> between the heights <paramref name="y0"/> and <paramref name="y1"/> (fractions, may lie outside it).</summary>
    public static UiText Add(SceneObject parent, string term, float y0, float y1)
    {
        var l = UIBuild.LocLabel(parent, "KeyHint", new Vector2(0.02f, y0), new Vector2(0.98f, y1), term, kHintSize, UILook.kDimTextColor);
        var t = l.Label!;
        t.PointerTarget = false;
        return t;
    }
}
