using System.Collections;
using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Base of the full-screen panels (pause, results, level-up, …): the panel drops in from its resting
/// place shifted by <see cref="EntryOffset"/> (one screen height above by default) along the entry curve
/// while an optional backing overlay dims the game, and leaves by <see cref="ExitOffset"/>. Hidden until
/// activated; hides itself after leaving. A new entry or exit replaces the running one.
/// </summary>
public class MenuPanel : Behaviour, IBackTarget
{
    public const float kBackingAlpha = 0.5f;

    public RectXfm Panel = null!;
    public Vector2 EntryOffset = new(0, 1);
    public Vector2 ExitOffset = new(0, 1);
    public float EntryLen = 0.25f;
    protected Vector2 _defaultAnchorMin;
    protected Vector2 _defaultAnchorMax;
    public UiImage? ImgBackingOverlay;
    protected SequenceHandle? _curAnim;
    protected bool _isAnimating;

    public bool IsAnimating => _isAnimating;
    public Vector2 DefaultAnchorMin => _defaultAnchorMin;
    public Vector2 DefaultAnchorMax => _defaultAnchorMax;

    /// <summary>Reads the resting anchors; called once for every screen when the game scene starts.</summary>
    public virtual void Init()
    {
        Panel ??= Obj.GetBehaviour<RectXfm>()!;
        if (Panel.Obj.GetBehaviour<DeviceDependentRectXfm>() is { } dd)
        {
            _defaultAnchorMin = dd.GetAnchorMin();
            _defaultAnchorMax = dd.GetAnchorMax();
        }
        else
        {
            _defaultAnchorMin = Panel.AnchorMin;
            _defaultAnchorMax = Panel.AnchorMax;
        }
    }

    /// <summary>New resting anchors (used by screens that place their panel per opening).</summary>
    public void SetDefaultAnchors(Vector2 min, Vector2 max)
    {
        _defaultAnchorMin = min;
        _defaultAnchorMax = max;
    }

    public bool IsShown => Obj.ActiveSelf;

    /// <summary>Whether the back key closes this panel; screens owned by a game phase follow the phase rules instead.</summary>
    protected virtual bool ClosesOnBack => this is not IPhasePanel;

    public bool IsBackOpen => !Obj.IsDestroyed && Obj.ActiveInHierarchy && !_closing;

    public virtual void OnBack() => Deactivate();

    public SceneObject BackRoot => Obj;

    private bool _closing;

    public virtual void Activate()
    {
        _curAnim?.Stop();
        _closing = false;
        if (ClosesOnBack) UiBack.Opened(this);
        Obj.SetActive(true);
        _curAnim = StartSequence(_Activate());
    }

    protected virtual IEnumerator _Activate()
    {
        Obj.SetActive(true);
        _isAnimating = true;
        Scheduler.Start(UIUtl.MoveAnchorsFromOffsetTo(Panel, EntryOffset, _defaultAnchorMin, _defaultAnchorMax, EntryLen, UICurves.PanelEntryCurve, 0));
        yield return FadeBacking(0f, kBackingAlpha);
        _isAnimating = false;
    }

    public virtual void Deactivate()
    {
        _curAnim?.Stop();
        UiBack.Closed(this);
        if (!Obj.ActiveSelf) return;
        _closing = true;
        _curAnim = StartSequence(_Deactivate());
    }

    protected virtual IEnumerator _Deactivate()
    {
        _isAnimating = true;
        Scheduler.Start(UIUtl.MoveAnchorsToOffset(Panel, ExitOffset, EntryLen, UICurves.PanelExitCurve, 0));
        yield return FadeBacking(kBackingAlpha, 0f);
        _isAnimating = false;
        Obj.SetActive(false);
    }

    private IEnumerator FadeBacking(float from, float to)
    {
        if (ImgBackingOverlay == null)
        {
            yield return new WaitSeconds(EntryLen);
            yield break;
        }
        float t0 = Clock.Time;
        while (Clock.Time - t0 < EntryLen)
        {
            float t = (Clock.Time - t0) / EntryLen;
            ImgBackingOverlay.Color = ImgBackingOverlay.Color.WithAlpha(from + (to - from) * t);
            yield return null;
        }
        ImgBackingOverlay.Color = ImgBackingOverlay.Color.WithAlpha(to);
    }
}
