using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>
/// An anchored interface rectangle. Its anchors are fractions of the parent rectangle ((0, 0) the
/// parent's bottom-left, (1, 1) its top-right); its offsets are pixels added to the anchored corners.
/// Equal anchors give a rectangle of fixed size (<see cref="SizeDelta"/>) placed at an anchor point;
/// spread anchors stretch with the parent. A rectangle without a parent rectangle is laid out against
/// the window as <see cref="UiScale"/> sees it (its size in interface units), then drawn at the scale. <see cref="LocalScale"/> scales it and its children about its <see cref="Pivot"/>;
/// <see cref="LocalRotation"/> turns only its own graphic (children and hit tests ignore it).
/// </summary>
public sealed class RectXfm : Behaviour
{
    private Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f);
    private Vector2 _offsetMin = new(-50, -50), _offsetMax = new(50, 50);
    private Vector2 _pivot = new(0.5f, 0.5f), _localScale = Vector2.One;
    private float _maxWidth = float.PositiveInfinity;

    public Vector2 AnchorMin { get => _anchorMin; set => Change(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Change(ref _anchorMax, value); }
    public Vector2 OffsetMin { get => _offsetMin; set => Change(ref _offsetMin, value); }
    public Vector2 OffsetMax { get => _offsetMax; set => Change(ref _offsetMax, value); }

    /// <summary>Point of the rectangle that stays put when it is scaled, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Pivot { get => _pivot; set => Change(ref _pivot, value); }

    public Vector2 LocalScale { get => _localScale; set => Change(ref _localScale, value); }

    /// <summary>Degrees, counter-clockwise.</summary>
    public float LocalRotation { get; set; }

    /// <summary>
    /// The widest the rectangle may be, in its parent's units: a wider anchored span gives up the
    /// excess on both sides as the pivot divides it, so a stretched rectangle becomes a column
    /// centred in a wide window. Checked at every layout, so it follows a resize.
    /// </summary>
    public float MaxWidth
    {
        get => _maxWidth;
        set
        {
            if (_maxWidth.Equals(value)) return;
            _maxWidth = value;
            LayoutChanged();
        }
    }

    private static void Change(ref Vector2 field, Vector2 value)
    {
        if (field.Equals(value)) return;
        field = value;
        LayoutChanged();
    }

    private static long _layoutStamp;
    private static (int W, int H, int Scales) _window;

    /// <summary>
    /// A number that changes whenever a rectangle may have moved or resized: a rectangle's anchors,
    /// offsets, pivot, scale or widest width, a rectangle added, an object that holds rectangles
    /// switched, moved, reordered or destroyed, a grid's settings, the window or the interface scale.
    /// While it stays the same, every rectangle is where it was: what was worked out from them stands.
    /// </summary>
    public static long LayoutStamp
    {
        get
        {
            if (DeviceInfo.ScreenWidth != _window.W || DeviceInfo.ScreenHeight != _window.H || UiScale.Changes != _window.Scales)
            {
                _window = (DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight, UiScale.Changes);
                _layoutStamp++;
            }
            return _layoutStamp;
        }
    }

    /// <summary>Something a layout depends on changed (see <see cref="LayoutStamp"/>).</summary>
    internal static void LayoutChanged() => _layoutStamp++;

    protected override void Awake()
    {
        Obj.MarkHoldsRect();
        LayoutChanged();
    }

    /// <summary>Size minus the anchored span: the rectangle's size when both anchors are equal.</summary>
    public Vector2 SizeDelta
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var p = Pivot;
            var old = OffsetMax - OffsetMin;
            var min = OffsetMin + old * p - value * p;
            OffsetMin = min;
            OffsetMax = min + value;
        }
    }

    /// <summary>The pivot's position relative to the anchors' pivot point, in pixels.</summary>
    public Vector2 AnchoredPosition
    {
        get => OffsetMin + (OffsetMax - OffsetMin) * Pivot;
        set
        {
            var d = value - AnchoredPosition;
            OffsetMin += d;
            OffsetMax += d;
        }
    }

    /// <summary>The parent rectangle, or null when this one is laid out against the window.</summary>
    public RectXfm? ParentRect => Obj.Parent?.GetBehaviour<RectXfm>();

    /// <summary>Sets anchors and offsets in one call.</summary>
    public void Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        OffsetMin = offsetMin;
        OffsetMax = offsetMax;
    }

    /// <summary>Fills the parent: anchors (0, 0)–(1, 1), offsets zero.</summary>
    public void Fill() => Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>The rectangle inside its parent's unscaled frame, before its own scale.</summary>
    public UiRect LocalLayoutRect => Rects().Layout;

    // The frame a top-level rectangle is laid out in: the window in interface units.
    private static UiRect WindowFrame()
    {
        var v = UiScale.VirtualSize;
        return new UiRect(0, 0, v.X, v.Y);
    }

    private UiRect LayoutIn(UiRect frame)
    {
        var min = frame.Min + frame.Size * AnchorMin + OffsetMin;
        var max = frame.Min + frame.Size * AnchorMax + OffsetMax;
        float excess = max.X - min.X - MaxWidth;
        if (excess > 0)
        {
            min.X += excess * Pivot.X;
            max.X -= excess * (1 - Pivot.X);
        }
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Width and height in pixels before any scale.</summary>
    public Vector2 Size => LocalLayoutRect.Size;

    /// <summary>Where the rectangle is on screen, with every scale up the chain applied.</summary>
    public UiRect ScreenRect => Rects().Screen;

    /// <summary>
    /// Where this rectangle lays out its children and where that is on screen: with
    /// <see cref="ChildScreenRect"/>, the screen rectangles of many children for one walk up the chain.
    /// </summary>
    public ChildFrame FrameForChildren
    {
        get
        {
            var (layout, screen) = Rects();
            return new ChildFrame(layout, screen);
        }
    }

    /// <summary>This rectangle's <see cref="ScreenRect"/>, given its parent's <see cref="FrameForChildren"/>.</summary>
    public UiRect ChildScreenRect(in ChildFrame parent)
    {
        var scaled = ApplyOwnScale(LayoutIn(parent.Layout));
        return UiRect.FromMinMax(Map(parent.Layout, parent.Screen, scaled.Min), Map(parent.Layout, parent.Screen, scaled.Max));
    }

    /// <summary>A rectangle's frame for its children: laid out at <see cref="Layout"/>, shown at <see cref="Screen"/>.</summary>
    public readonly record struct ChildFrame(UiRect Layout, UiRect Screen);

    // The layout and screen rectangles together, each parent's worked out once on the way down
    // (asking for them separately at every level would walk the chain again and again).
    private (UiRect Layout, UiRect Screen) Rects()
    {
        // Kept while the layout stamp stands: the many questions of a frame about one still screen
        // (hit tests, bands, where a bar ends) are answered without walking up the chain again.
        long stamp = LayoutStamp;
        if (_rectsAt != stamp)
        {
            _rects = WorkOutRects();
            _rectsAt = stamp;
        }
        return _rects;
    }

    private (UiRect Layout, UiRect Screen) _rects;
    private long _rectsAt = -1;

    private (UiRect Layout, UiRect Screen) WorkOutRects()
    {
        var pr = ParentRect;
        if (pr == null)
        {
            var layout = LayoutIn(WindowFrame());
            var r = ApplyOwnScale(layout);
            float f = UiScale.Factor;
            return (layout, f == 1f ? r : UiRect.FromMinMax(r.Min * f, r.Max * f));
        }
        var (plr, psr) = pr.Rects();
        var own = LayoutIn(plr);
        var scaled = ApplyOwnScale(own);
        return (own, UiRect.FromMinMax(Map(plr, psr, scaled.Min), Map(plr, psr, scaled.Max)));
    }

    /// <summary>Product of the scales of this rectangle and its parents.</summary>
    public Vector2 WorldScale => ParentRect is { } p ? p.WorldScale * LocalScale : LocalScale * UiScale.Factor;

    /// <summary>Turns a point of this rectangle's frame (where its children are laid out) into a screen point.</summary>
    public Vector2 PointToScreen(Vector2 local)
    {
        var (lr, sr) = Rects();
        return Map(lr, sr, local);
    }

    // A point of a frame laid out at lr and shown at sr, on screen.
    private static Vector2 Map(UiRect lr, UiRect sr, Vector2 local)
    {
        var k = new Vector2(lr.Width == 0 ? 0 : sr.Width / lr.Width, lr.Height == 0 ? 0 : sr.Height / lr.Height);
        return sr.Min + (local - lr.Min) * k;
    }

    private UiRect ApplyOwnScale(UiRect r)
    {
        if (LocalScale == Vector2.One) return r;
        var p = r.Min + r.Size * Pivot;
        return UiRect.FromMinMax(p + (r.Min - p) * LocalScale, p + (r.Max - p) * LocalScale);
    }
}
