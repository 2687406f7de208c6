using System.Collections;
using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The credits: a list that scrolls itself slowly from top to bottom (the whole list in 30 seconds)
/// until the player scrolls it by hand or it reaches the end.
/// </summary>
public class CreditsPanel : PhaseMenuPanel
{
    public const float kScrollLen = 30f;
    public const float kScrollStartDelay = 0.5f;

    public static CreditsPanel? Inst { get; private set; }

    public CoolButton BtnCool = null!;
    public UiScrollList CreditsScrollRect = null!;
    public SceneObject? CrossPromoLabel;
    public SceneObject? CrossPromoWrapper;
    private SequenceHandle? _scrollAnim;
    private bool _didInit;

    public bool IsAutoScrolling => _scrollAnim is { IsDone: false };

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        BtnCool.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        Inst = this;
        CrossPromoLabel?.SetActive(false);
        CrossPromoWrapper?.SetActive(false);
        if (CreditsScrollRect.Obj.GetBehaviour<RectXfm>() is { } r)
            r.AnchorMin = new Vector2(r.AnchorMin.X, 0.18f);
        BtnCool.OnClicked += () => GameMgr.Inst?.SetPhase(GamePhase.kPlaying);
        base.Init();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public override void Activate()
    {
        base.Activate();
        _scrollAnim?.Stop();
        _scrollAnim = StartSequence(_AutoScroll());
    }

    public override void Deactivate()
    {
        _scrollAnim?.Stop();
        base.Deactivate();
    }

    private IEnumerator _AutoScroll()
    {
        var list = CreditsScrollRect;
        list.SetNormalizedY(0f);
        yield return new WaitSeconds(kScrollStartDelay);
        list.SetNormalizedY(0f);
        float last = list.NormalizedPosition.Y;
        while (true)
        {
            yield return null;
            float now = list.NormalizedPosition.Y;
            // Moved by hand since the last frame: the player has taken over.
            if (MathF.Abs(now - last) > 1e-4f || list.IsDragging) yield break;
            if (now >= 1f) yield break;
            float next = MathF.Min(1f, now + Clock.DeltaTime / kScrollLen);
            list.SetNormalizedY(next);
            last = list.NormalizedPosition.Y;
            if (next >= 1f) yield break;
        }
    }

    public static void ResetStatics() => Inst = null;
}

/// <summary>Opens the credits from play or the pause screen, and closes them again.</summary>
public class CreditsBtn : Behaviour
{
    public CoolButton Btn = null!;

    /// <summary>Hides the button on platforms where it is not offered.</summary>
    public bool HideOnAndroid;

    protected override void Awake()
    {
        Btn ??= Obj.GetBehaviour<CoolButton>()!;
        Btn.OnClicked += OnClick;
        // No platform of this build hides it: the desktop shows the credits.
        if (HideOnAndroid && OperatingSystem.IsAndroid()) Obj.SetActive(false);
    }

    public void OnClick()
    {
        var game = GameMgr.Inst;
        if (game == null) return;
        if (game.CurrentPhase is GamePhase.kPlaying or GamePhase.kPaused) game.SetPhase(GamePhase.kCredits);
        else if (game.CurrentPhase == GamePhase.kCredits) game.SetPhase(GamePhase.kPlaying);
    }
}

/// <summary>Scrolling a list to a place by code.</summary>
public static class ScrollListExt
{
    /// <summary>Scrolls vertically to <paramref name="n"/>: 0 the top, 1 the bottom.</summary>
    public static void SetNormalizedY(this UiScrollList list, float n)
    {
        var view = list.Obj.GetBehaviour<RectXfm>();
        if (list.Content == null || view == null) return;
        var v = view.LocalLayoutRect;
        var c = list.Content.LocalLayoutRect;
        float sy = c.Height - v.Height;
        if (sy <= 0) return;
        float want = v.Max.Y + Math.Clamp(n, 0f, 1f) * sy;
        list.ScrollBy(new Vector2(0, want - c.Max.Y));
    }
}
