using System.Collections;
using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// One owned passive in the passives row: its colours and icon (or name), a pulse each time the passive
/// acts on the board, and its description while held. Holding it counts as a pressed button, so a
/// swipe in progress is cancelled.
/// </summary>
public class PassiveInventoryButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public const float kPulseLen = 0.15f;
    public const float kPulseSize = 0.4f;

    public UiText LabelName = null!;
    public UiImage Backing = null!;
    public UiImage Foreground = null!;
    public UiImage PassiveIcon = null!;
    private PassiveInstance? _passiveInst;
    private SequenceHandle? _curAnim;
    private GridMgr? _subscribedGrid;
    private NoArgsEvent? _subscribedHandler;

    public RectXfm Rect => Obj.GetBehaviour<RectXfm>()!;
    public PassiveInstance? Passive => _passiveInst;
    public bool IsPulsing => _curAnim is { IsDone: false };

    public void Init(PassiveInstance inst)
    {
        Unsubscribe();
        _passiveInst = inst;
        var cfg = inst.Config;
        var fg = UILook.GetSkillColor(cfg.ButtonColorType);
        Foreground.Color = fg;
        Backing.Color = cfg.BGColor.A > 0 ? cfg.BGColor : fg;
        LabelName.Color = new Colorf(0, 0, 0, 1);
        PassiveIcon.Color = new Colorf(0, 0, 0, 1);
        bool hasIcon = cfg.Icon != null;
        PassiveIcon.Sprite = cfg.Icon;
        PassiveIcon.Obj.SetActive(hasIcon);
        LabelName.Obj.SetActive(!hasIcon);
        if (!hasIcon) LabelName.Text = ChoiceLabel.For(cfg);
        Subscribe(cfg.Type);
    }

    private void Subscribe(PassiveType type)
    {
        var g = GridMgr.Inst;
        if (g == null) return;
        NoArgsEvent h = OnPassiveUsed;
        switch (type)
        {
            case PassiveType.kAddSquashDamage: g.OnEnemySquashed += h; break;
            case PassiveType.kAddInvalidMoveDamage: g.OnEnemyInvalidMoved += h; break;
            case PassiveType.kAddPickupHeal: g.OnPlayerPickupHeal += h; break;
            case PassiveType.kVenomGold: g.OnVenomGoldActivated += h; break;
            case PassiveType.kThorns: g.OnThornsActivated += h; break;
            case PassiveType.kConfusion: g.OnConfusionActivated += h; break;
            case PassiveType.kBlocksCancelSpawns: g.OnSpawnCancelledByBlock += h; break;
            case PassiveType.kTeleHeal: g.OnTeleheal += h; break;
            default: return;
        }
        _subscribedGrid = g;
        _subscribedHandler = h;
    }

    private void Unsubscribe()
    {
        if (_subscribedGrid == null || _subscribedHandler == null || _passiveInst == null) return;
        var g = _subscribedGrid;
        var h = _subscribedHandler;
        switch (_passiveInst.Config.Type)
        {
            case PassiveType.kAddSquashDamage: g.OnEnemySquashed -= h; break;
            case PassiveType.kAddInvalidMoveDamage: g.OnEnemyInvalidMoved -= h; break;
            case PassiveType.kAddPickupHeal: g.OnPlayerPickupHeal -= h; break;
            case PassiveType.kVenomGold: g.OnVenomGoldActivated -= h; break;
            case PassiveType.kThorns: g.OnThornsActivated -= h; break;
            case PassiveType.kConfusion: g.OnConfusionActivated -= h; break;
            case PassiveType.kBlocksCancelSpawns: g.OnSpawnCancelledByBlock -= h; break;
            case PassiveType.kTeleHeal: g.OnTeleheal -= h; break;
        }
        _subscribedGrid = null;
        _subscribedHandler = null;
    }

    protected override void OnDestroy() => Unsubscribe();

    public void OnPassiveUsed()
    {
        _curAnim?.Stop();
        _curAnim = StartSequence(_Pulse());
    }

    private IEnumerator _Pulse()
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < kPulseLen)
        {
            float s = 1f + kPulseSize * MathF.Sin(MathF.PI * (Clock.Time - t0) / kPulseLen);
            Rect.LocalScale = new Vector2(s, s);
            yield return null;
        }
        Rect.LocalScale = Vector2.One;
    }

    public void OnPointerDown(PointerEventData e)
    {
        CoolButton.sNumButtonsPressed++;
        if (_passiveInst != null) GameUIPlayerStatus.Inst?.ShowPassiveDetails(_passiveInst);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // Never below zero: a button release elsewhere may already have reset the shared count.
        CoolButton.sNumButtonsPressed = Math.Max(0, CoolButton.sNumButtonsPressed - 1);
        GameUIPlayerStatus.Inst?.HidePassiveDetails();
    }
}

/// <summary>How a skill or passive is named on a button that has no icon.</summary>
public static class ChoiceLabel
{
    /// <summary>The display name when the texts have one, else the slug.</summary>
    public static string For(SkillConfigBase cfg)
    {
        var term = cfg.GetDisplayNameLocTerm();
        return Loc.HasTerm(term) ? Loc.Get(term) : cfg.Slug;
    }
}

/// <summary>
/// The strip that explains a held passive: it drops in near the top of the screen with the passive's
/// description and leaves when the finger lifts.
/// </summary>
public class PassiveDetailsPanel : MenuPanel
{
    public LocalizedText LocDesc = null!;

    public void Show(PassiveInstance inst)
    {
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        UIUtl.SetAnchors(LocDesc.Label!.Rect, new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.9f));
        LocDesc.SetTerm(inst.Config.GetDescriptionLocTerm());
        SetDefaultAnchors(new Vector2(0.02f, 0.84f), new Vector2(0.98f, 0.91f));
        Activate();
    }

    public void Hide()
    {
        if (!Obj.ActiveSelf) return;
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        Deactivate();
    }
}
