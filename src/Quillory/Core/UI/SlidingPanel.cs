using System.Collections;
using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Slides a rectangle in and out by one parent size: entering along a direction it starts one size
/// back against that direction; leaving it moves one size along it. With <see cref="TravelsWindow"/>
/// the step is one window size instead, for a card in a column narrower than the window, which
/// would otherwise start and end its slide in sight beside the column.
/// </summary>
public class SlidingPanel : Behaviour
{
    public bool TravelsWindow;

    public RectXfm? Xfm;
    private Vector2 _defaultAnchorMin;
    private Vector2 _defaultAnchorMax;
    private bool _haveDefaults;

    private RectXfm Rect => Xfm ??= Obj.GetBehaviour<RectXfm>()!;

    private void EnsureDefaults()
    {
        if (_haveDefaults) return;
        _defaultAnchorMin = Rect.AnchorMin;
        _defaultAnchorMax = Rect.AnchorMax;
        _haveDefaults = true;
    }

    /// <summary>New resting anchors; nothing moves.</summary>
    public void ChangeAnchors(Vector2 anchorMin, Vector2 anchorMax)
    {
        _defaultAnchorMin = anchorMin;
        _defaultAnchorMax = anchorMax;
        _haveDefaults = true;
    }

    public void ResetPanel()
    {
        EnsureDefaults();
        UIUtl.SetAnchors(Rect, _defaultAnchorMin, _defaultAnchorMax);
    }

    /// <summary>One step of the slide in anchor units: one parent size, or as many as the window holds.</summary>
    private Vector2 Step()
    {
        if (!TravelsWindow) return Vector2.One;
        var parent = Rect.ParentRect?.Size ?? UiScale.VirtualSize;
        var window = UiScale.VirtualSize;
        return new Vector2(parent.X > 0 ? MathF.Max(1f, window.X / parent.X) : 1f, parent.Y > 0 ? MathF.Max(1f, window.Y / parent.Y) : 1f);
    }

    public void SetEntryPct(CardinalDir dir, float pct)
    {
        EnsureDefaults();
        var d = Mathk.GetDirOffset(dir) * Step() * (1f - pct);
        UIUtl.SetAnchors(Rect, _defaultAnchorMin - d, _defaultAnchorMax - d);
    }

    public void SetExitPct(CardinalDir dir, float pct)
    {
        EnsureDefaults();
        var d = Mathk.GetDirOffset(dir) * Step() * pct;
        UIUtl.SetAnchors(Rect, _defaultAnchorMin + d, _defaultAnchorMax + d);
    }

    public IEnumerator _AnimateEntry(CardinalDir dir, float len)
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            SetEntryPct(dir, Math.Clamp((Clock.Time - t0) / len, 0f, 1f));
            yield return null;
        }
        SetEntryPct(dir, 1f);
    }

    public IEnumerator _AnimateExit(CardinalDir dir, float len)
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            SetExitPct(dir, Math.Clamp((Clock.Time - t0) / len, 0f, 1f));
            yield return null;
        }
        SetExitPct(dir, 1f);
    }

    public Vector2 GetDefaultAnchorMin() { EnsureDefaults(); return _defaultAnchorMin; }
    public Vector2 GetDefaultAnchorMax() { EnsureDefaults(); return _defaultAnchorMax; }
}
