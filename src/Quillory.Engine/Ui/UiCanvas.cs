using Quillory.Engine.Drawing;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>
/// Root of an interface tree: draws the graphics below it in tree order (parents first, children in
/// sibling order, so later siblings are on top), over the world, ordered between canvases by
/// <see cref="SortOrder"/>. Layout groups are applied and masks clip before anything below them is drawn.
/// A canvas nested in another is drawn as its own tree, by its own sort order.
/// </summary>
public sealed class UiCanvas : Behaviour, IScreenDrawable
{
    public int SortOrder { get; set; }

    /// <summary>Every canvas not destroyed, in the order they were made (later ones draw on top among equals).</summary>
    internal static readonly List<UiCanvas> Live = new();

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    public bool IsVisible => IsActiveAndEnabled;
    public int DrawLayer => SortOrder;

    public void DrawScreen(IGraphics g)
    {
        UiTree.ApplyLayouts(Obj);
        DrawNode(g, Obj, 1f);
    }

    private void DrawNode(IGraphics g, SceneObject o, float alpha)
    {
        if (!o.ActiveSelf) return;
        if (o != Obj && o.GetBehaviour<UiCanvas>() is { Enabled: true }) return;
        if (o.GetBehaviour<CanvasGroup>() is { Enabled: true } grp) alpha *= grp.Alpha;
        if (alpha <= 0) return;
        foreach (var b in o.Behaviours)
            if (b is UiGraphic { Enabled: true } gr) gr.Draw(g, gr.Rect.ScreenRect, alpha);
        bool clip = false;
        if (o.GetBehaviour<UiMask>() is { Enabled: true } && o.GetBehaviour<RectXfm>() is { } mr)
        {
            var (tl, size) = mr.ScreenRect.ToWindow(g.Height);
            g.PushClip(tl, size);
            clip = true;
        }
        foreach (var c in o.Children) DrawNode(g, c, alpha);
        if (clip) g.PopClip();
    }
}

/// <summary>Clips what lies below its object to the object's rectangle, for drawing and for pointers.</summary>
public sealed class UiMask : Behaviour { }

/// <summary>Walks of interface trees shared by drawing and pointer dispatch.</summary>
internal static class UiTree
{
    public static void ApplyLayouts(SceneObject root)
    {
        foreach (var o in root.SelfAndDescendants())
            if (o.ActiveInHierarchy && o.GetBehaviour<UiGridLayout>() is { Enabled: true } gl) gl.Apply();
    }

    /// <summary>
    /// Lays out every active grid, in the order they were made (parents before the grids inside
    /// them); one whose rectangles have not changed since it was last laid out is left as it is.
    /// </summary>
    public static void ApplyAllLayouts()
    {
        var all = UiGridLayout.Live;
        for (int i = 0; i < all.Count; i++)
            if (all[i].IsActiveAndEnabled) all[i].ApplyIfChanged();
    }

    private static readonly List<UiCanvas> Ordered = new();

    // Higher sort order first; among equals, the later one is drawn on top.
    private static readonly Comparison<UiCanvas> TopFirst = (a, b) =>
        a.SortOrder != b.SortOrder ? b.SortOrder.CompareTo(a.SortOrder) : UiCanvas.Live.IndexOf(b).CompareTo(UiCanvas.Live.IndexOf(a));

    /// <summary>The topmost pointer-hit graphic's object under a point, over every canvas, as laid out this frame.</summary>
    public static SceneObject? Raycast(System.Numerics.Vector2 p)
    {
        var ordered = Ordered;
        ordered.Clear();
        foreach (var c in UiCanvas.Live)
            if (c.IsActiveAndEnabled) ordered.Add(c);
        if (ordered.Count > 1) ordered.Sort(TopFirst);
        // The grids were laid out at the start of the frame (see UiInput.Process).
        foreach (var c in ordered)
        {
            SceneObject? top = null;
            Visit(c.Obj, c.Obj, p, ref top);
            if (top != null)
            {
                ordered.Clear();
                return top;
            }
        }
        ordered.Clear();
        return null;
    }

    private static void Visit(SceneObject canvas, SceneObject o, System.Numerics.Vector2 p, ref SceneObject? top)
    {
        if (!o.ActiveSelf) return;
        if (o != canvas && o.GetBehaviour<UiCanvas>() is { Enabled: true }) return;
        if (o.GetBehaviour<CanvasGroup>() is { Enabled: true } grp && (!grp.BlocksPointer || grp.Alpha <= 0)) return;
        foreach (var b in o.Behaviours)
            if (b is UiGraphic { Enabled: true, PointerTarget: true } gr && gr.HitTest(p)) top = o;
        if (o.GetBehaviour<UiMask>() is { Enabled: true } && o.GetBehaviour<RectXfm>() is { } mr && !mr.ScreenRect.Contains(p)) return;
        foreach (var c in o.Children) Visit(canvas, c, p, ref top);
    }
}
