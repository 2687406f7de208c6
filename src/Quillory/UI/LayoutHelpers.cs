using System.Collections;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Drawing;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>Gives a label a font size of screen height ÷ 40 × <see cref="Multiplier"/>, again on every resolution change.</summary>
public sealed class ScreenDependentText : Behaviour
{
    public float Multiplier = 1f;
    private UiText? _label;

    protected override void Awake()
    {
        PlayerPrefsMgr.OnResolutionChanged += Refresh;
    }

    protected override void Start() => Refresh();

    protected override void OnDestroy() => PlayerPrefsMgr.OnResolutionChanged -= Refresh;

    public static float SizeFor(int screenHeight, float multiplier) => screenHeight / 40f * multiplier;

    public void Refresh()
    {
        _label ??= Obj.GetBehaviour<UiText>();
        if (_label == null) return;
        _label.FontSize = SizeFor(DeviceInfo.ScreenHeight, Multiplier);
        _label.FontSizeMax = _label.FontSize;
    }
}

/// <summary>
/// Copies the size another, size-fitted label settles on, so a row of labels reads at one size: after a
/// frame, it watches each frame until the sizes differ, copies, and stops; restarted on resolution and
/// language changes and whenever enabled.
/// </summary>
public sealed class TextSizeMatcher : Behaviour
{
    public UiText? TextToMatch;
    private UiText? _label;
    private SequenceHandle? _waitRoutine;

    protected override void Awake()
    {
        PlayerPrefsMgr.OnResolutionChanged += Restart;
        PlayerPrefsMgr.OnLanguageChanged += Restart;
    }

    protected override void Start() => Restart();

    protected override void OnEnable() => Restart();

    protected override void OnDisable() => _waitRoutine?.Stop();

    protected override void OnDestroy()
    {
        PlayerPrefsMgr.OnResolutionChanged -= Restart;
        PlayerPrefsMgr.OnLanguageChanged -= Restart;
    }

    public void Restart()
    {
        if (!IsActiveAndEnabled) return;
        _waitRoutine?.Stop();
        _waitRoutine = StartSequence(_Watch());
    }

    private IEnumerator _Watch()
    {
        _label ??= Obj.GetBehaviour<UiText>();
        yield return null;
        while (_label != null && TextToMatch != null)
        {
            float want = TextToMatch.FittedFontSize;
            float have = _label.AutoSize ? _label.FontSizeMax : _label.FontSize;
            if (MathF.Abs(want - have) > 1e-6f * MathF.Max(1f, MathF.Abs(want)))
            {
                _label.FontSize = want;
                _label.FontSizeMax = want;
                yield break;
            }
            yield return null;
        }
    }
}

/// <summary>Sets its rectangle's height per device shape, when created and on resolution changes.</summary>
public sealed class DeviceDependentHeight : Behaviour
{
    public float[] Heights = Array.Empty<float>();

    protected override void Awake() => PlayerPrefsMgr.OnResolutionChanged += Apply;

    protected override void Start() => Apply();

    protected override void OnDestroy() => PlayerPrefsMgr.OnResolutionChanged -= Apply;

    public void Apply()
    {
        int i = (int)PlayerPrefsMgr.sDeviceAspect;
        if (i < 0 || i >= Heights.Length || Obj.GetBehaviour<RectXfm>() is not { } r) return;
        r.SizeDelta = new Vector2(r.SizeDelta.X, Heights[i]);
    }
}

/// <summary>Anchors per device shape, applied once (keeping pixel offsets); panels read them as their resting place.</summary>
public sealed class DeviceDependentRectXfm : Behaviour
{
    public Vector2[] AnchorMin = Array.Empty<Vector2>();
    public Vector2[] AnchorMax = Array.Empty<Vector2>();

    private RectXfm Rect => Obj.GetBehaviour<RectXfm>()!;

    private bool HasEntry => (int)PlayerPrefsMgr.sDeviceAspect < AnchorMin.Length && (int)PlayerPrefsMgr.sDeviceAspect < AnchorMax.Length;

    protected override void Start()
    {
        if (HasEntry) UIUtl.SetAnchors(Rect, GetAnchorMin(), GetAnchorMax());
    }

    public Vector2 GetAnchorMin() => HasEntry ? AnchorMin[(int)PlayerPrefsMgr.sDeviceAspect] : Rect.AnchorMin;
    public Vector2 GetAnchorMax() => HasEntry ? AnchorMax[(int)PlayerPrefsMgr.sDeviceAspect] : Rect.AnchorMax;
}

/// <summary>Marks layouts meant for small windows; it has no behaviour of its own.</summary>
public sealed class SmallResolutionRectXfm : Behaviour { }

public enum FlexibleFitMode { kFitWidthPct = 0, kFitHeightPct = 1, kFitNumRows = 2, kFitNumCols = 3 }

/// <summary>
/// Resizes the cells of the grid layout on its object to fit its rectangle by one rule (a fraction of
/// the width or height, or a number of rows or columns), keeping the proportions of cells and gaps.
/// </summary>
public sealed class FlexibleGridLayoutGroup : Behaviour
{
    public FlexibleFitMode FitMode = FlexibleFitMode.kFitNumCols;
    public float FitWidthPct = 1f;
    public float FitHeightPct = 1f;
    public int FitNumRows = 1;
    public int FitNumCols = 1;
    private UiGridLayout? _grid;

    protected override void Awake() => PlayerPrefsMgr.OnResolutionChanged += RefreshDimensions;

    protected override void Start() => RefreshDimensions();

    protected override void OnDestroy() => PlayerPrefsMgr.OnResolutionChanged -= RefreshDimensions;

    public UiGridLayout GetGridLayoutGroup() => _grid ??= Obj.GetBehaviour<UiGridLayout>() ?? Obj.AddBehaviour<UiGridLayout>();

    public Vector2 GetRectSize() => Obj.GetBehaviour<RectXfm>()?.Size ?? Vector2.Zero;

    public int GetCapacity() => FitNumRows * FitNumCols;

    public void RefreshDimensions()
    {
        var grid = GetGridLayoutGroup();
        var pad = grid.Padding;
        var size = GetRectSize();
        float W = size.X - pad.Left - pad.Right, H = size.Y - pad.Top - pad.Bottom;
        var cell = grid.CellSize;
        var sp = grid.Spacing;
        var P = cell + sp;
        if (P.X <= 0 || P.Y <= 0 || W <= 0 || H <= 0) return;
        float r = P.X / P.Y;
        float px, py;
        switch (FitMode)
        {
            case FlexibleFitMode.kFitWidthPct: px = W * FitWidthPct; py = px / r; break;
            case FlexibleFitMode.kFitHeightPct: py = H * FitHeightPct; px = r * py; break;
            case FlexibleFitMode.kFitNumRows: py = H / Math.Max(1, FitNumRows); px = r * py; break;
            default: px = W / Math.Max(1, FitNumCols); py = px / r; break;
        }
        if (px <= 0 || py <= 0) return;
        FitNumCols = (int)MathF.Floor(W / px + 1e-4f);
        FitNumRows = (int)MathF.Floor(H / py + 1e-4f);
        FitWidthPct = px / W;
        FitHeightPct = py / H;
        grid.CellSize = new Vector2(px * (1 - sp.X / P.X), py * (1 - sp.Y / P.Y));
        grid.Spacing = new Vector2(px * sp.X / P.X, py * sp.Y / P.Y);
    }
}

/// <summary>The game's title on a world label.</summary>
public sealed class GameTitleText : Behaviour
{
    public const string kGameTitle = "QUILLORY";

    protected override void Awake()
    {
        if (Obj.GetBehaviour<TextLabel>() is { } l) l.Text = kGameTitle;
    }
}

/// <summary>The game's title on an interface label, with the maker's byline when asked.</summary>
public sealed class GameTitleTextUGUI : Behaviour
{
    public bool InclByline;

    protected override void Start() => Refresh();

    public void Refresh()
    {
        if (Obj.GetBehaviour<UiText>() is { } t)
            t.Text = GameTitleText.kGameTitle + (InclByline ? " <size=50%>by Brannock</size>" : "");
    }
}

/// <summary>
/// Keeps the board clear of the interface bands: every frame it asks the camera to fit the board
/// between how far the top display (everything in the band named <see cref="kTopBand"/>) and the
/// skill bar reach into the window, so a short or wide window shrinks the board rather than sliding
/// it under the display. The reach is measured again whenever a rectangle may have moved.
/// </summary>
public sealed class BoardClearance : Behaviour
{
    public const string kTopBand = "TopBand";
    public const string kBottomBar = "SkillBar";
    /// <summary>World units the board's frame reaches beyond its spaces.</summary>
    public const float kRim = 0.3f;

    public Camera? Cam;
    private RectXfm? _top;
    private RectXfm? _bottom;

    public static BoardClearance Attach(Camera cam)
    {
        var c = cam.Obj.AddBehaviour<BoardClearance>();
        c.Cam = cam;
        return c;
    }

    protected override void Start()
    {
        foreach (var r in World.FindAll<RectXfm>())
        {
            if (r.Obj.Name == kTopBand) _top ??= r;
            else if (r.Obj.Name == kBottomBar) _bottom ??= r;
        }
        _measuredAt = -1; // the bands are known only from here on
        Apply();
    }

    protected override void Update() => Apply();

    /// <summary>The board and its rim, as half sizes in world units.</summary>
    public static Vector2 BoardHalfSize => new(GridMgr.kSpaceWidth * GridMgr.NumCols / 2f + kRim, GridMgr.kSpaceHeight * GridMgr.NumRows / 2f + kRim);

    // The bands as last measured, and the layout stamp then: while it holds, they are where they were.
    private float _topPx, _bottomPx;
    private long _measuredAt = -1;

    public void Apply()
    {
        if (Cam == null) return;
        long stamp = RectXfm.LayoutStamp;
        if (stamp != _measuredAt)
        {
            (_topPx, _bottomPx) = MeasureBands();
            _measuredAt = stamp;
        }
        Cam.KeepClear = (BoardHalfSize, _topPx, _bottomPx);
        Cam.ApplyFit();
    }

    // How far the top band reaches down and the bottom bar up, in pixels from their screen edges.
    private (float Top, float Bottom) MeasureBands()
    {
        float h = DeviceInfo.ScreenHeight;
        float top = 0, bottom = 0;
        if (_top != null && _top.Obj.ActiveInHierarchy)
        {
            // The lowest edge of what the band holds (the band itself reaches further than its content),
            // the band's place worked out once for all its children.
            float low = float.MaxValue;
            var children = _top.Obj.Children;
            RectXfm.ChildFrame frame = default;
            bool framed = false;
            for (int i = 0; i < children.Count; i++)
            {
                var c = children[i];
                if (!c.ActiveInHierarchy || c.GetBehaviour<RectXfm>() is not { } cr) continue;
                if (!framed) { frame = _top.FrameForChildren; framed = true; }
                low = MathF.Min(low, cr.ChildScreenRect(frame).Y);
            }
            if (low < float.MaxValue) top = MathF.Max(0, h - low);
        }
        if (_bottom != null && _bottom.Obj.ActiveInHierarchy)
        {
            var br = _bottom.ScreenRect;
            bottom = MathF.Max(0, br.Y + br.Height);
        }
        return (top, bottom);
    }
}
