using System.Collections;
using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The game's pressable button: a face (<see cref="ForegroundImg"/>) over a base
/// (<see cref="TargetImg"/>) that sinks while pressed, with a look per state, press and click sounds,
/// a light haptic on click, and events. <see cref="sNumButtonsPressed"/> counts presses not yet
/// released; the game ignores board swipes while it is above 0.
/// </summary>
public class CoolButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IFocusable
{
    public const float kBtnAnimLen = 0.1f;

    /// <summary>Keyboard focus skips a button that cannot be used now.</summary>
    public bool CanFocus => _isInteractable;

    public static int sNumButtonsPressed;

    public event NoArgsEvent? OnHover;
    public event NoArgsEvent? OnPressed;
    public event NoArgsEvent? OnReleased;
    public event NoArgsEvent? OnClicked;

    public bool HapticOnClick = true;
    public SFXType SFXOnPress = SFXType.kClickButton;
    public SFXType SFXOnRelease = SFXType.kNone;
    public CoolButtonVizConfig VizConfig = new();
    protected CoolButtonState _btnState = CoolButtonState.kNum;
    protected CoolButtonVizConfig? _curVizConfig;
    protected bool _isInteractable = true;
    public UiImage? TargetImg;
    public UiImage? ForegroundImg;
    public RectXfm? TargetBtnContent;
    public List<UiGraphic> ColoredContent = new();
    protected bool _isPointerDown;
    protected bool _isPointerInside;
    public bool IsPressedStateOveridden;
    protected SequenceHandle? _curAnim;
    private Vector2 _contentOffsetMin, _contentOffsetMax;
    private bool _resolved;

    public CoolButtonState State => _btnState;
    public bool IsPointerDown => _isPointerDown;

    protected override void Awake()
    {
        if (TargetBtnContent != null)
        {
            _contentOffsetMin = TargetBtnContent.OffsetMin;
            _contentOffsetMax = TargetBtnContent.OffsetMax;
        }
    }

    protected override void Start() => ResolveLooks();

    protected override void OnEnable()
    {
        if (_resolved) ReevaluateState(true);
    }

    /// <summary>Fills unset looks from the defaults and applies the current state at once.</summary>
    public virtual void ResolveLooks()
    {
        if (!_resolved)
        {
            VizConfig.ResolveDefaults(UILook.DefaultButtonVizConfig);
            _resolved = true;
            // Dense screens get the rounder look, drawn at the button's own size.
            if (PlayerPrefsMgr.sPixelDensity >= 3)
                foreach (var img in new[] { TargetImg, ForegroundImg })
                    if (img != null) img.CornerRadius *= 1.5f;
        }
        ReevaluateState(true);
    }

    public bool IsInteractable() => _isInteractable;

    public virtual void SetInteractable(bool isOn)
    {
        _isInteractable = isOn;
        ReevaluateState(true);
    }

    public virtual void ReevaluateState(bool force = false)
    {
        SetButtonState(ComputeState(), VizConfig, force);
    }

    protected CoolButtonState ComputeState()
    {
        if (!_isInteractable) return CoolButtonState.kDisabled;
        if (_isPointerDown && _isPointerInside) return CoolButtonState.kPressed;
        if (IsPressedStateOveridden) return CoolButtonState.kPressed;
        // A mouse over the button lightens it; touch screens have no hover.
        return _isPointerInside && UiInput.PointerCanHover ? CoolButtonState.kHover : CoolButtonState.kNormal;
    }

    public void SetButtonState(CoolButtonState btnState, CoolButtonVizConfig cfg, bool force)
    {
        if (btnState == _btnState && cfg == _curVizConfig && !force) return;
        bool first = _curVizConfig == null;
        _btnState = btnState;
        _curVizConfig = cfg;
        if (first || force || PlayerPrefsMgr.sBatterySaver)
        {
            _curAnim?.Stop();
            cfg.Apply(btnState, TargetImg, ForegroundImg, ColoredContent, true);
            return;
        }
        cfg.Apply(btnState, TargetImg, ForegroundImg, ColoredContent, false);
        _curAnim?.Stop();
        var height = cfg.GetVizState(btnState).ForegroundAnchorY;
        // At rules speed the press takes no time: the face is where the animation would leave it.
        if (Scheduler.Instant)
        {
            _curAnim = null;
            if (ForegroundImg != null && !IsAt(ForegroundImg.Rect, height)) SetFace(ForegroundImg.Rect, height.X, height.Y);
            return;
        }
        _curAnim = StartSequence(_AnimateHeight(height));
    }

    private static bool IsAt(RectXfm face, Vector2 height) => Near(face.AnchorMin.Y, height.X) && Near(face.AnchorMax.Y, height.Y);

    private IEnumerator _AnimateHeight(Vector2 target)
    {
        if (ForegroundImg == null) yield break;
        var face = ForegroundImg.Rect;
        float b0 = face.AnchorMin.Y, t0y = face.AnchorMax.Y;
        if (IsAt(face, target)) yield break;
        float start = Clock.Time;
        while (Clock.Time - start < kBtnAnimLen)
        {
            float f = UICurves.BtnPressCurve.Evaluate((Clock.Time - start) / kBtnAnimLen);
            SetFace(face, b0 + (target.X - b0) * f, t0y + (target.Y - t0y) * f);
            yield return null;
        }
        SetFace(face, target.X, target.Y);
    }

    private void SetFace(RectXfm face, float bottom, float top)
    {
        face.AnchorMin = face.AnchorMin with { Y = bottom };
        face.AnchorMax = face.AnchorMax with { Y = top };
        if (TargetImg != null) TargetImg.Rect.AnchorMax = face.AnchorMax;
    }

    private static bool Near(float a, float b) => MathF.Abs(a - b) <= 1e-6f * MathF.Max(1f, MathF.Max(MathF.Abs(a), MathF.Abs(b)));

    /// <summary>Shows the pressed look regardless of the pointer (a held skill, a picked choice).</summary>
    public void OverridePressedState(bool isOn)
    {
        IsPressedStateOveridden = isOn;
        ReevaluateState();
    }

    /// <summary>Forgets the press so its release will not click (the look stays until re-evaluated).</summary>
    public void CancelPressState() => _isPointerDown = false;

    public virtual void OnPointerDown(PointerEventData e)
    {
        _isPointerDown = true;
        ReevaluateState();
        if (_isInteractable && SFXOnPress is not (SFXType.kNone or SFXType.kNum)) AudioMgr.Inst?.PlaySound(SFXOnPress);
        sNumButtonsPressed++;
        OnPressed?.Invoke();
    }

    public virtual void OnPointerUp(PointerEventData e) => RunOnPointerUp();

    public virtual void RunOnPointerUp()
    {
        if (_isInteractable && _isPointerDown && _isPointerInside)
        {
            OnClicked?.Invoke();
            if (HapticOnClick) Haptics.Light();
            if (SFXOnRelease is not (SFXType.kNone or SFXType.kNum)) AudioMgr.Inst?.PlaySound(SFXOnRelease);
        }
        OnReleased?.Invoke();
        _isPointerDown = false;
        ReevaluateState();
        sNumButtonsPressed = 0;
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        _isPointerInside = true;
        ReevaluateState();
        OnHover?.Invoke();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        _isPointerInside = false;
        ReevaluateState();
    }

    /// <summary>Clicks the button from code as a press and release inside it would.</summary>
    public void SimulateClick()
    {
        _isPointerInside = true;
        OnPointerDown(new PointerEventData());
        RunOnPointerUp();
    }

    public static void ResetStatics() => sNumButtonsPressed = 0;
}

/// <summary>
/// A <see cref="CoolButton"/> with an on state: it follows its <see cref="TargetToggle"/> (an engine
/// toggle on the same object, added before this, so group rules apply) and shows
/// <see cref="ToggledVizConfig"/> while on.
/// </summary>
public class CoolToggle : CoolButton
{
    public UiToggle? TargetToggle;
    protected bool _isOn;
    public CoolButtonVizConfig ToggledVizConfig = new();
    private bool _toggledResolved;

    protected override void Awake()
    {
        base.Awake();
        TargetToggle ??= Obj.GetBehaviour<UiToggle>();
        if (TargetToggle != null)
        {
            _isOn = TargetToggle.IsOn;
            TargetToggle.OnValueChanged += OnToggleValueChanged;
        }
    }

    protected override void OnDestroy()
    {
        if (TargetToggle != null) TargetToggle.OnValueChanged -= OnToggleValueChanged;
    }

    public override void ResolveLooks()
    {
        if (!_toggledResolved)
        {
            ToggledVizConfig.ResolveDefaults(UILook.DefaultToggledButtonVizConfig);
            _toggledResolved = true;
        }
        base.ResolveLooks();
    }

    private void OnToggleValueChanged(bool on)
    {
        _isOn = on;
        ReevaluateState();
    }

    public override void SetInteractable(bool isOn)
    {
        if (TargetToggle != null) TargetToggle.Interactable = isOn;
        base.SetInteractable(isOn);
    }

    public bool IsOn() => _isOn;

    public void SetIsOn(bool on)
    {
        if (TargetToggle != null) TargetToggle.IsOn = on;
        _isOn = on;
        ReevaluateState();
    }

    public override void ReevaluateState(bool force = false)
    {
        SetButtonState(ComputeState(), _isOn ? ToggledVizConfig : VizConfig, force);
    }
}
