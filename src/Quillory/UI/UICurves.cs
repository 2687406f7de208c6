using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The easing curves of the interface: panels sliding in (a small overshoot) and out (a gathering
/// start), the press depth of buttons, and the jiggle of the level-up texts (a swell that settles).
/// They are the animation manager's curves in the game scene; these shapes stand in where there is none
/// (interface pieces used on their own).
/// </summary>
public static class UICurves
{
    public static AnimCurve PanelEntryCurve => AnimMgr.Inst?.PanelEntryCurve ?? kPanelEntry;
    public static AnimCurve PanelExitCurve => AnimMgr.Inst?.PanelExitCurve ?? kPanelExit;
    public static AnimCurve BtnPressCurve => AnimMgr.Inst?.BtnPressCurve ?? kBtnPress;
    public static AnimCurve TextJiggleCurve => AnimMgr.Inst?.TextJiggleCurve ?? kTextJiggle;

    private static readonly AnimCurve kPanelEntry = new(
        new CurveKey(0f, 0f, 0f, 2.6f), new CurveKey(0.62f, 1.06f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));

    private static readonly AnimCurve kPanelExit = new(
        new CurveKey(0f, 0f, 0f, 0f), new CurveKey(0.3f, -0.05f, 0f, 0f), new CurveKey(1f, 1f, 2.4f, 0f));

    private static readonly AnimCurve kBtnPress = new(
        new CurveKey(0f, 0f, 0f, 2.2f), new CurveKey(1f, 1f, 0f, 0f));

    private static readonly AnimCurve kTextJiggle = new(
        new CurveKey(0f, 1f, 0f, 0f), new CurveKey(0.2f, 1.18f, 0f, 0f), new CurveKey(0.5f, 0.94f, 0f, 0f),
        new CurveKey(0.75f, 1.03f, 0f, 0f), new CurveKey(1f, 1f, 0f, 0f));
}
