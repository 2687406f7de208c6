using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The named animation curves, one per use. Each maps a fraction 0 … 1 to a height offset, a scale
/// or a fraction. The shapes are ours: quick pops that overshoot a little and settle, so pieces feel
/// springy without wobbling long enough to slow a turn down.
/// </summary>
public partial class AnimMgr : Behaviour
{
    public static AnimMgr? Inst { get; private set; }

    /// <summary>Extra lift of a spawning piece: rises past its rest by 0.22, dips under, settles.</summary>
    public AnimCurve SpawnHeightCurve = new(new CurveKey(0, 0, 1.2f, 1.2f), new CurveKey(0.45f, 0.22f), new CurveKey(0.78f, -0.05f), new CurveKey(1, 0));

    /// <summary>Spawn-indicator entry scale: 0 to 1.15, back to 1.</summary>
    public AnimCurve SpawnIndicatorCurve = new(new CurveKey(0, 0, 4, 4), new CurveKey(0.6f, 1.15f), new CurveKey(1, 1));

    /// <summary>A count change, and the attack-order label's entry: a pop from 0 with a 12 % overshoot.</summary>
    public AnimCurve SpawnIndicatorDecrementCurve = new(new CurveKey(0, 0, 3.5f, 3.5f), new CurveKey(0.65f, 1.12f), new CurveKey(1, 1));

    /// <summary>Hop of an absorbing piece, in fractions of its target's height: up 0.45 mid-way, down to its rest.</summary>
    public AnimCurve MergeJumpCurve = new(new CurveKey(0, 0, 2, 2), new CurveKey(0.5f, 0.45f), new CurveKey(1, 0, -1.6f, -1.6f));

    /// <summary>Fraction of height during a slam: lands squashed at 0.55, springs past full, settles.</summary>
    public AnimCurve SlamHeightCurve = new(new CurveKey(0, 0.55f, 0, 4), new CurveKey(0.35f, 1.12f), new CurveKey(0.7f, 0.96f), new CurveKey(1, 1));

    /// <summary>Extra lift during a slam: a small bounce.</summary>
    public AnimCurve SlamHeightAddCurve = new(new CurveKey(0, 0, 1, 1), new CurveKey(0.3f, 0.12f), new CurveKey(0.6f, -0.03f), new CurveKey(1, 0));

    /// <summary>Lift offset of a jiggle: up, down, up a little, rest.</summary>
    public AnimCurve JiggleCurve = new(new CurveKey(0, 0), new CurveKey(0.2f, 0.15f), new CurveKey(0.45f, -0.08f), new CurveKey(0.7f, 0.04f), new CurveKey(1, 0));

    /// <summary>The same, about half as tall.</summary>
    public AnimCurve TinyJiggleCurve = new(new CurveKey(0, 0), new CurveKey(0.25f, 0.06f), new CurveKey(0.55f, -0.03f), new CurveKey(1, 0));

    /// <summary>Before an attack: a crouch, then a hop.</summary>
    public AnimCurve PrepAttackCurve = new(new CurveKey(0, 0), new CurveKey(0.3f, -0.1f), new CurveKey(0.65f, 0.2f), new CurveKey(1, 0));

    /// <summary>Button press depth, 0 up to 1 fully pressed, eased out.</summary>
    public AnimCurve BtnPressCurve = new(new CurveKey(0, 0, 2.5f, 2.5f), new CurveKey(1, 1));

    /// <summary>Landing after a lift, 1 (up) to 0 (down) with a small bounce.</summary>
    public AnimCurve TeleportLandCurve = new(new CurveKey(0, 1), new CurveKey(0.6f, 0, -3, 0), new CurveKey(0.8f, 0.08f), new CurveKey(1, 0));

    /// <summary>Panel entry: eased out with a slight overshoot.</summary>
    public AnimCurve PanelEntryCurve = new(new CurveKey(0, 0, 3, 3), new CurveKey(0.7f, 1.05f), new CurveKey(1, 1));

    /// <summary>Panel exit: a small pull back, then away.</summary>
    public AnimCurve PanelExitCurve = new(new CurveKey(0, 0, -0.3f, -0.3f), new CurveKey(0.3f, -0.05f), new CurveKey(1, 1, 3, 3));

    /// <summary>Text jiggle: a scale pop to 1.25 and back.</summary>
    public AnimCurve TextJiggleCurve = new(new CurveKey(0, 1), new CurveKey(0.3f, 1.25f), new CurveKey(0.6f, 0.92f), new CurveKey(1, 1));

    protected override void Awake()
    {
        if (Inst == null || Inst.Obj.IsDestroyed) Inst = this;
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;
}
