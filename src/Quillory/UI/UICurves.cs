using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The easing curves of the interface: panels sliding in (a small overshoot) and out (a gathering
/// start), the press depth of buttons, and the jiggle of the level-up texts (a swell that settles).
/// </summary>
public static class UICurves
{
    public static readonly AnimCurve PanelEntryCurve = new(
        new CurveKey(0f, 0f, 0f, 2.6f), new CurveKey(0.62f, 1.06f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));

    public static readonly AnimCurve PanelExitCurve = new(
        new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.3f, -0.05f, 0f, 0f), new CurveKey(1f, 1f, 2.4f, 0f));

    public static readonly AnimCurve BtnPressCurve = new(
        new CurveKey(0f, 0f, 0f, 2.2f), new CurveKey(1f, 1f, 0f, 0f));

    public static readonly AnimCurve TextJiggleCurve = new(
        new CurveKey(0f, 1f, 0f, 0f), new CurveKey(0.2f, 1.18f, 0f, 0f), new CurveKey(0.5f, 0.94f, 0f, 0f),
        new CurveKey(0.75f, 1.03f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));
}
