using System.Numerics;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>
/// A scrolling list: dragging (or the mouse wheel) moves <see cref="Content"/> inside the list's own
/// rectangle, which clips it (add a <see cref="UiMask"/> on the same object). The content must be a
/// child of the list's object. The content is kept
/// within its bounds: it never scrolls past its first or last edge.
/// </summary>
public sealed class UiScrollList : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public RectXfm? Content { get; set; }
    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Pixels scrolled per wheel step.</summary>
    public float WheelStep { get; set; } = 40f;

    public bool IsDragging { get; private set; }

    public void OnBeginDrag(PointerEventData e) => IsDragging = true;

    // A drag moves the content with the pointer: screen pixels into the list's own units.
    public void OnDrag(PointerEventData e) => ScrollBy(e.Delta / UiScale.Factor);

    public void OnEndDrag(PointerEventData e) => IsDragging = false;

    public void OnScroll(PointerEventData e) => ScrollBy(new Vector2(0, -e.ScrollDelta * WheelStep));

    /// <summary>Moves the content by a screen delta (content follows the finger) within its bounds.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (Content == null) return;
        var view = Obj.GetBehaviour<RectXfm>();
        if (view == null) return;
        var d = new Vector2(Horizontal ? delta.X : 0, Vertical ? delta.Y : 0);
        Content.OffsetMin += d;
        Content.OffsetMax += d;
        Clamp(view);
    }

    /// <summary>Where the list is scrolled to: 0 at the start (top or left), 1 at the end.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var view = Obj.GetBehaviour<RectXfm>();
            if (Content == null || view == null) return Vector2.Zero;
            var v = view.LocalLayoutRect;
            var c = Content.LocalLayoutRect;
            float sx = c.Width - v.Width, sy = c.Height - v.Height;
            return new Vector2(sx > 0 ? (v.X - c.X) / sx : 0, sy > 0 ? (c.Max.Y - v.Max.Y) / sy : 0);
        }
    }

    private void Clamp(RectXfm view)
    {
        var v = view.LocalLayoutRect;
        var c = Content!.LocalLayoutRect;
        var fix = Vector2.Zero;
        if (Horizontal)
        {
            if (c.Width <= v.Width) fix.X = v.X - c.X;
            else if (c.X > v.X) fix.X = v.X - c.X;
            else if (c.Max.X < v.Max.X) fix.X = v.Max.X - c.Max.X;
        }
        if (Vertical)
        {
            // Content taller than the view scrolls between its top edge and its bottom edge.
            if (c.Height <= v.Height) fix.Y = v.Max.Y - c.Max.Y;
            else if (c.Max.Y < v.Max.Y) fix.Y = v.Max.Y - c.Max.Y;
            else if (c.Y > v.Y) fix.Y = v.Y - c.Y;
        }
        Content.OffsetMin += fix;
        Content.OffsetMax += fix;
    }
}
