using System.Collections;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The more-games button. Hidden until the cross-promotion list is ready; then it fades in while
/// sliding down into place over a quarter of a second. A tap opens the more-games overlay.
/// </summary>
public class CrossPromoBtn : Behaviour
{
    public const float kEntryLen = 0.25f;

    public CoolButton Btn = null!;
    public CanvasGroup Grp = null!;
    public SlidingPanel Panel = null!;
    /// <summary>The part that hides: the button itself, so this behaviour keeps watching.</summary>
    public SceneObject Body = null!;

    public bool IsShown => Body.ActiveSelf;

    protected override void Start()
    {
        Btn.OnClicked += () => CrossPromoUI.I?.Activate();
        if (CrossPromoMgr.I is { IsReady: true }) return;
        Body.SetActive(false);
        StartSequence(_WaitUntilReady());
    }

    private IEnumerator _WaitUntilReady()
    {
        while (CrossPromoMgr.I is not { IsReady: true }) yield return null;
        Body.SetActive(true);
        float t0 = Clock.Time;
        while (true)
        {
            float v = Math.Min((Clock.Time - t0) * 4f, 1f);
            Grp.Alpha = v;
            Panel.SetEntryPct(CardinalDir.kDown, v);
            if (v >= 1f) yield break;
            yield return null;
        }
    }
}
