using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Moves, turns, scales and shakes interface rectangles. Positions are anchors (fractions of the parent
/// rectangle); moving anchors keeps the pixel offsets. The timed helpers return a sequence for the
/// caller to start (and wait for if it wants).
/// </summary>
public static class UIUtl
{
    public static void SetAnchors(RectXfm xfm, Vector2 anchorMin, Vector2 anchorMax)
    {
        xfm.AnchorMin = anchorMin;
        xfm.AnchorMax = anchorMax;
    }

    public static void SetRectXfmAnchorsAndFill(RectXfm xfm, Vector2 anchorMin, Vector2 anchorMax) =>
        xfm.Set(anchorMin, anchorMax, Vector2.Zero, Vector2.Zero);

    public static void CopyRectXfm(RectXfm from, RectXfm to) =>
        to.Set(from.AnchorMin, from.AnchorMax, from.OffsetMin, from.OffsetMax);

    public static void TranslateByAnchor(RectXfm xfm, Vector2 amt) =>
        SetAnchors(xfm, xfm.AnchorMin + amt, xfm.AnchorMax + amt);

    /// <summary>Turns to <paramref name="targ"/> degrees the shorter way, linearly.</summary>
    public static IEnumerator RotateXfm(RectXfm xfm, float targ, float len)
    {
        float start = xfm.LocalRotation;
        float d = ((targ - start) % 360f + 360f) % 360f;
        if (d > 180f) d -= 360f;
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            xfm.LocalRotation = start + Math.Clamp((Clock.Time - t0) / len, 0f, 1f) * d;
            yield return null;
        }
        xfm.LocalRotation = targ;
    }

    public static IEnumerator ScaleXfm(RectXfm xfm, float targ, float len)
    {
        var start = xfm.LocalScale;
        var end = new Vector2(targ, targ);
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            xfm.LocalScale = Vector2.Lerp(start, end, Math.Clamp((Clock.Time - t0) / len, 0f, 1f));
            yield return null;
        }
        xfm.LocalScale = end;
    }

    /// <summary>
    /// Jitters the pixel offsets by up to <paramref name="amt"/> pixels (halved on low-density screens)
    /// for <paramref name="len"/> seconds, then puts them back. Nothing without screen shake or with
    /// the battery saver on.
    /// </summary>
    public static IEnumerator ShakeUI(RectXfm xfm, float amt, float delay, float len)
    {
        if (!PlayerPrefsMgr.sUseScreenShake || PlayerPrefsMgr.sBatterySaver) yield break;
        if (delay > 0) yield return new WaitSeconds(delay);
        if (!PlayerPrefsMgr.IsFunctionallyRetina()) amt *= 0.5f;
        var min = xfm.OffsetMin;
        var max = xfm.OffsetMax;
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            var j = RandomInUnitSphereXY() * amt;
            xfm.OffsetMin = min + j;
            xfm.OffsetMax = max + j;
            yield return null;
        }
        xfm.OffsetMin = min;
        xfm.OffsetMax = max;
    }

    public static IEnumerator GrowUIToFillScreen(RectXfm xfm, float len = 0.1f)
    {
        var a0 = xfm.AnchorMin;
        var a1 = xfm.AnchorMax;
        float t0 = Clock.Time;
        while (true)
        {
            float t = len > 0 ? Math.Clamp((Clock.Time - t0) / len, 0f, 1f) : 1f;
            xfm.Set(Vector2.Lerp(a0, Vector2.Zero, t), Vector2.Lerp(a1, Vector2.One, t), Vector2.Zero, Vector2.Zero);
            if (t >= 1f) yield break;
            yield return null;
        }
    }

    /// <summary>
    /// Moves both anchors to the targets over <paramref name="len"/> seconds along <paramref name="curve"/>
    /// (linear without one; not clamped, so a curve may overshoot), ending exactly on the targets.
    /// Under the battery saver the targets are set at once.
    /// </summary>
    public static IEnumerator MoveAnchorsTo(RectXfm xfm, Vector2 tgtAnchorMin, Vector2 tgtAnchorMax, float len,
        AnimCurve? curve = null, float delay = 0)
    {
        if (delay > 0) yield return new WaitSeconds(delay);
        if (PlayerPrefsMgr.sBatterySaver)
        {
            SetAnchors(xfm, tgtAnchorMin, tgtAnchorMax);
            yield break;
        }
        var s0 = xfm.AnchorMin;
        var s1 = xfm.AnchorMax;
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            float t = (Clock.Time - t0) / len;
            float f = curve?.Evaluate(t) ?? t;
            SetAnchors(xfm, s0 + (tgtAnchorMin - s0) * f, s1 + (tgtAnchorMax - s1) * f);
            yield return null;
        }
        SetAnchors(xfm, tgtAnchorMin, tgtAnchorMax);
    }

    public static IEnumerator MoveAnchorsToOffset(RectXfm xfm, Vector2 offset, float len, AnimCurve? curve = null, float delay = 0)
    {
        var min = xfm.AnchorMin;
        var max = xfm.AnchorMax;
        yield return MoveAnchorsTo(xfm, min + offset, max + offset, len, curve, delay);
    }

    public static IEnumerator MoveAnchorsFromOffset(RectXfm xfm, Vector2 offset, float len, AnimCurve? curve = null, float delay = 0)
    {
        var min = xfm.AnchorMin;
        var max = xfm.AnchorMax;
        SetAnchors(xfm, min + offset, max + offset);
        yield return MoveAnchorsTo(xfm, min, max, len, curve, delay);
    }

    public static IEnumerator MoveAnchorsFromOffsetTo(RectXfm xfm, Vector2 offset, Vector2 tgtAnchorMin, Vector2 tgtAnchorMax,
        float len, AnimCurve? curve = null, float delay = 0)
    {
        SetAnchors(xfm, tgtAnchorMin + offset, tgtAnchorMax + offset);
        yield return MoveAnchorsTo(xfm, tgtAnchorMin, tgtAnchorMax, len, curve, delay);
    }

    public static IEnumerator MoveAnchorsFromToOffset(RectXfm xfm, Vector2 offset, Vector2 tgtAnchorMin, Vector2 tgtAnchorMax,
        float len, AnimCurve? curve = null)
    {
        SetAnchors(xfm, tgtAnchorMin, tgtAnchorMax);
        yield return MoveAnchorsTo(xfm, tgtAnchorMin + offset, tgtAnchorMax + offset, len, curve);
    }

    public static IEnumerator MoveAnchorsFromTo(RectXfm xfm, Vector2 startAnchorMin, Vector2 startAnchorMax,
        Vector2 tgtAnchorMin, Vector2 tgtAnchorMax, float len)
    {
        SetAnchors(xfm, startAnchorMin, startAnchorMax);
        yield return MoveAnchorsTo(xfm, tgtAnchorMin, tgtAnchorMax, len);
    }

    public static IEnumerator MoveAnchorsToAndRotateFromTo(RectXfm xfm, Vector2 tgtAnchorMin, Vector2 tgtAnchorMax,
        float rotFrom, float rotTo, float len)
    {
        var s0 = xfm.AnchorMin;
        var s1 = xfm.AnchorMax;
        if (!PlayerPrefsMgr.sBatterySaver)
        {
            float t0 = Clock.Time;
            while (Clock.Time - t0 < len)
            {
                float t = Math.Clamp((Clock.Time - t0) / len, 0f, 1f);
                SetAnchors(xfm, Vector2.Lerp(s0, tgtAnchorMin, t), Vector2.Lerp(s1, tgtAnchorMax, t));
                xfm.LocalRotation = rotFrom + (rotTo - rotFrom) * t;
                yield return null;
            }
        }
        SetAnchors(xfm, tgtAnchorMin, tgtAnchorMax);
        xfm.LocalRotation = rotTo;
    }

    public static IEnumerator TranslateByAnchor(RectXfm xfm, Vector2 amt, float len)
    {
        var s0 = xfm.AnchorMin;
        var s1 = xfm.AnchorMax;
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            float t = Math.Clamp((Clock.Time - t0) / len, 0f, 1f);
            SetAnchors(xfm, s0 + amt * t, s1 + amt * t);
            yield return null;
        }
        SetAnchors(xfm, s0 + amt, s1 + amt);
    }

    /// <summary>Moves by <paramref name="amt"/> anchors while turning from 0 to <paramref name="rotAmt"/>, smoothstepped.</summary>
    public static IEnumerator TranslateByAnchorAndRotate(RectXfm xfm, Vector2 amt, float rotAmt, float len)
    {
        var s0 = xfm.AnchorMin;
        var s1 = xfm.AnchorMax;
        if (!PlayerPrefsMgr.sBatterySaver)
        {
            float t0 = Clock.Time;
            while (Clock.Time - t0 < len)
            {
                float t = Math.Clamp((Clock.Time - t0) / len, 0f, 1f);
                float s = 3 * t * t - 2 * t * t * t;
                xfm.LocalRotation = s * rotAmt;
                SetAnchors(xfm, s0 + amt * s, s1 + amt * s);
                yield return null;
            }
        }
        else xfm.LocalRotation = rotAmt;
        SetAnchors(xfm, s0 + amt, s1 + amt);
    }

    /// <summary>Slides out to the right, refreshes the content, and slides back in from the left.</summary>
    public static IEnumerator CyclePanelRight(RectXfm xfm, Action? onRefresh, float len) =>
        CyclePanel(xfm, onRefresh, len, new Vector2(1, 2), new Vector2(-1, 0));

    /// <summary>Slides out to the left, refreshes the content, and slides back in from the right.</summary>
    public static IEnumerator CyclePanelLeft(RectXfm xfm, Action? onRefresh, float len) =>
        CyclePanel(xfm, onRefresh, len, new Vector2(-1, 0), new Vector2(1, 2));

    private static IEnumerator CyclePanel(RectXfm xfm, Action? onRefresh, float len, Vector2 outX, Vector2 inX)
    {
        float y0 = xfm.AnchorMin.Y, y1 = xfm.AnchorMax.Y;
        yield return MoveAnchorsTo(xfm, new Vector2(outX.X, y0), new Vector2(outX.Y, y1), len);
        SetAnchors(xfm, new Vector2(inX.X, y0), new Vector2(inX.Y, y1));
        onRefresh?.Invoke();
        yield return MoveAnchorsTo(xfm, new Vector2(0, y0), new Vector2(1, y1), len);
    }

    /// <summary>x and y of a random point on the unit sphere (cosmetic randomness): at most 1 long.</summary>
    private static Vector2 RandomInUnitSphereXY()
    {
        while (true)
        {
            var p = new Vector3(Mathk.GetUnseededRandomNumber() * 2 - 1, Mathk.GetUnseededRandomNumber() * 2 - 1, Mathk.GetUnseededRandomNumber() * 2 - 1);
            float l = p.LengthSquared();
            if (l <= 1f && l > 1e-6f) { p /= MathF.Sqrt(l); return new Vector2(p.X, p.Y); }
        }
    }
}
