/*
 * Turns pointer events into a background colour and click events. Handlers record whether the
 * pointer is down and inside, ReevaluateState derives one state from those flags plus
 * interactability, and SetButtonState stores it and repaints through the viz table. Subclasses can
 * override those steps. The scrolled variant reuses this path but moves the haptic to release and
 * hands drags to a list found among its parents.
 */
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Mossel;

/// <summary>The states of the simple button family.</summary>
public enum CoolButtonState { kNormal = 0, kPressed = 1, kDisabled = 2, kHover = 3, kNum = 4 }

public sealed class CoolButtonVizState
{
    public Colorf BackgroundColor = Colorf.White;
}

/// <summary>Background colour per state.</summary>
public sealed class CoolButtonViz
{
    /// <summary>
    /// Slots start out null; kNum only sizes the array and is not a valid index into it.
    /// </summary>
    public CoolButtonVizState[] States = new CoolButtonVizState[(int)CoolButtonState.kNum];
}

/// <summary>
/// A plain button that recolours its background per state (no sounds, no press depth). A completed
/// press on a disabled button raises <see cref="OnNonInteractableClicked"/> instead of
/// <see cref="OnClicked"/>; disabling forgets the pointer.
/// </summary>
public class CoolButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Set by a press on an interactable button and left set on release, so non-null does not mean
    /// a press is still held.
    /// </summary>
    public static CoolButton? sPressedBtn;

    public event Quillory.NoArgsEvent? OnHover;
    public event Quillory.NoArgsEvent? OnPressed;
    public event Quillory.NoArgsEvent? OnReleased;
    public event Quillory.NoArgsEvent? OnClicked;
    public event Quillory.NoArgsEvent? OnNonInteractableClicked;

    public bool HapticOnClick = true;
    public CoolButtonViz? Viz;
    /// <summary>
    /// Starting at kNum, which ReevaluateState never yields, lets the first unforced evaluation get
    /// past the equality check and paint.
    /// </summary>
    protected CoolButtonState _btnState = CoolButtonState.kNum;
    protected bool _isInteractable = true;
    public UiGraphic? ImgBackground;
    protected bool _isPointerDown;
    protected bool _isPointerInside;

    /// <summary>
    /// Forced, because the state may already have been recorded while Viz or ImgBackground was
    /// null, leaving nothing painted.
    /// </summary>
    protected override void Start() => ReevaluateState(true);

    protected override void OnEnable() => ReevaluateState();

    protected override void OnDisable()
    {
        _isPointerDown = false;
        _isPointerInside = false;
    }

    public void SetViz(CoolButtonViz viz)
    {
        Viz = viz;
        ReevaluateState(true);
    }

    public bool IsInteractable() => _isInteractable;

    /// <summary>
    /// Keeps the pointer flags: a press begun while enabled and released inside after disabling
    /// ends in OnNonInteractableClicked.
    /// </summary>
    public void SetInteractable(bool isOn, bool force = false)
    {
        if (isOn == _isInteractable && !force) return;
        _isInteractable = isOn;
        ReevaluateState(force);
    }

    public CoolButtonState GetState() => _btnState;

    public virtual void ReevaluateState(bool force = false)
    {
        // Disabled outranks a held pointer. Sliding off while holding gives kNormal, and sliding
        // back in gives kPressed again.
        var s = !_isInteractable ? CoolButtonState.kDisabled
            : _isPointerDown && _isPointerInside ? CoolButtonState.kPressed : CoolButtonState.kNormal;
        SetButtonState(s, force);
    }

    public virtual void UpdateBackgroundColor(CoolButtonState state)
    {
        if (Viz == null || ImgBackground == null) return;
        // An unfilled slot paints white.
        var st = Viz.States[(int)state] ?? new CoolButtonVizState();
        ImgBackground.Color = st.BackgroundColor;
    }

    public virtual void SetButtonState(CoolButtonState state, bool force)
    {
        if (state == _btnState && !force) return;
        _btnState = state;
        UpdateBackgroundColor(state);
    }

    /// <summary>
    /// Leaves the inside flag alone; the later release fails the click test but still raises
    /// OnReleased.
    /// </summary>
    public void CancelPressState()
    {
        _isPointerDown = false;
        ReevaluateState();
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        // Recorded before the interactable check so that a disabled button can still complete a
        // press on release.
        _isPointerDown = true;
        ReevaluateState();
        if (!_isInteractable) return;
        if (HapticOnClick) Quillory.Haptics.Light();
        sPressedBtn = this;
        OnPressed?.Invoke();
    }

    public void OnPointerUp(PointerEventData e) => RunOnPointerUp();

    public virtual void RunOnPointerUp()
    {
        // Click handlers run while the press flag is still set; it is cleared afterwards, so the
        // repaint below sees the released state.
        if (_isPointerDown && _isPointerInside)
        {
            if (_isInteractable) OnClicked?.Invoke();
            else OnNonInteractableClicked?.Invoke();
        }
        _isPointerDown = false;
        if (_isInteractable) ReevaluateState();
        OnReleased?.Invoke();
    }

    public void OnPointerEnter(PointerEventData e)
    {
        _isPointerInside = true;
        ReevaluateState();
        OnHover?.Invoke();
    }

    public void OnPointerExit(PointerEventData e)
    {
        _isPointerInside = false;
        ReevaluateState();
    }

    public static void ResetStatics() => sPressedBtn = null;
}

/// <summary>
/// A simple button inside a scroll list: a drag cancels its press (no click follows) and scrolls the
/// list instead; the light haptic comes with a completed click rather than the press.
/// </summary>
public class CoolScrolledButton : CoolButton, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private UiScrollList? _scrollRect;
    private bool _scrollSearched;

    private UiScrollList? ScrollList
    {
        get
        {
            if (!_scrollSearched)
            {
                // Marked before the walk so that a failed search is remembered too; later
                // reparenting is not noticed.
                _scrollSearched = true;
                for (var o = Obj.Parent; o != null && _scrollRect == null; o = o.Parent) _scrollRect = o.GetBehaviour<UiScrollList>();
            }
            return _scrollRect;
        }
    }

    public override void OnPointerDown(PointerEventData e)
    {
        bool haptic = HapticOnClick;
        // Silences the base class's press haptic for this call only, then restores the caller's
        // setting.
        HapticOnClick = false;
        base.OnPointerDown(e);
        HapticOnClick = haptic;
    }

    public override void RunOnPointerUp()
    {
        // Must be tested before the base call, which clears the press flag and runs handlers that
        // may change interactability.
        if (_isInteractable && _isPointerDown && _isPointerInside && HapticOnClick) Quillory.Haptics.Light();
        base.RunOnPointerUp();
    }

    public void OnBeginDrag(PointerEventData e)
    {
        CancelPressState();
        ScrollList?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEventData e) => ScrollList?.OnDrag(e);

    public void OnEndDrag(PointerEventData e) => ScrollList?.OnEndDrag(e);
}
