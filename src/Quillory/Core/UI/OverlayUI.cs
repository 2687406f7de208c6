using System.Collections;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Base of the small overlays that slide across the game (cross-promotion): the panel comes in along
/// <see cref="EntryDir"/> while a shadow darkens what is behind, and leaves along <see cref="ExitDir"/>.
/// Calls made while it is moving are ignored.
/// </summary>
public class OverlayUI : Behaviour
{
    public UiImage? ShadowUnderlay;
    public SlidingPanel Panel = null!;
    public ShakableRect? Shaker;
    public CardinalDir EntryDir = CardinalDir.kLeft;
    public CardinalDir ExitDir = CardinalDir.kRight;
    protected float _animLen = 0.12f;
    protected float _underlayAlpha = 0.6f;
    protected bool _isAnimating;

    public bool IsAnimating => _isAnimating;

    public virtual void Activate()
    {
        if (_isAnimating) return;
        Obj.SetActive(true);
        _isAnimating = true;
        StartSequence(_Entry());
    }

    public virtual void Deactivate()
    {
        if (_isAnimating) return;
        _isAnimating = true;
        StartSequence(_Exit());
    }

    public virtual float GetEntryPct(float pct) => pct;
    public virtual float GetExitPct(float pct) => pct;

    public virtual void Shake(float amt, float len) => Shaker?.Shake(amt, len);

    public void SetUnderlayAlpha(float alph)
    {
        if (ShadowUnderlay != null) ShadowUnderlay.Color = ShadowUnderlay.Color.WithAlpha(alph);
    }

    /// <summary>Shown in the hierarchy (the game ignores board input while an overlay is up).</summary>
    public bool IsActive() => Obj.ActiveInHierarchy;

    private IEnumerator _Entry()
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < _animLen)
        {
            float p = (Clock.Time - t0) / _animLen;
            SetUnderlayAlpha(p * _underlayAlpha);
            Panel.SetEntryPct(EntryDir, GetEntryPct(p));
            yield return null;
        }
        SetUnderlayAlpha(_underlayAlpha);
        Panel.SetEntryPct(EntryDir, GetEntryPct(1f));
        _isAnimating = false;
    }

    private IEnumerator _Exit()
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < _animLen)
        {
            float p = (Clock.Time - t0) / _animLen;
            SetUnderlayAlpha(_underlayAlpha * (1f - p));
            Panel.SetExitPct(ExitDir, GetExitPct(p));
            yield return null;
        }
        SetUnderlayAlpha(0f);
        Panel.SetExitPct(ExitDir, GetExitPct(1f));
        _isAnimating = false;
        Obj.SetActive(false);
    }
}
