using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>
/// Something the interface draws inside its object's <see cref="RectXfm"/>: an image or a text.
/// Graphics with <see cref="PointerTarget"/> set are what pointer events hit.
/// </summary>
public abstract class UiGraphic : Behaviour
{
    private RectXfm? _rect;

    public Colorf Color { get; set; } = Colorf.White;

    /// <summary>Whether pointers hit this graphic (and so reach the handlers on it and its parents).</summary>
    public bool PointerTarget { get; set; } = true;

    public RectXfm Rect => _rect ??= Obj.GetBehaviour<RectXfm>() ?? Obj.AddBehaviour<RectXfm>();

    /// <summary>Draws the graphic; <paramref name="alpha"/> is the enclosing groups' alpha.</summary>
    public abstract void Draw(IGraphics g, UiRect screenRect, float alpha);

    /// <summary>Whether a screen point hits this graphic.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screenPoint) => Rect.ScreenRect.Contains(screenPoint);
}
