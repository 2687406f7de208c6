/*
 * Shows one skill on a button and keeps that view in step with the game by listening to events
 * rather than polling. The builder fills the public UI fields first; Init then binds a skill,
 * hooks the press handlers, sets the colours and subscribes to the events that skill's readiness
 * depends on. Those events lead to OnReadyToActivateStateChanged, which asks the skill again and
 * repaints on a change. Taps only ask the game to enter or leave the skill, and the armed look
 * follows when the game reports its active skill. A press also starts a timed sequence that either
 * opens the details or cancels the press.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Quillory.Engine.Input;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// One owned active skill on the skill bar: its colours, icon (or name) and soul cost, usable only
/// while the skill is ready. A tap aims the skill or stops aiming it; holding it shows its details.
/// </summary>
public class SkillInventoryButton : Behaviour
{
    public const float kHoldLen = 0.75f;
    public static readonly Colorf kCostGrey = new(0.5f, 0.5f, 0.5f, 1f);

    public UiText LocSkillName = null!;
    public UiImage SkillIcon = null!;
    public UiText LabelSkillCost = null!;
    public UiText LabelSkillHotkey = null!;
    public UiImage ImgSoulCostBacking = null!;
    /// <summary>The outline shown while this skill is armed (optional).</summary>
    public UiImage? ImgArmedRing;
    private SkillInstance? _skillInst;
    /// <summary>
    /// Null also tells Init that the press handlers are not attached yet, so Init has to run before
    /// anything else reads Button, which fills this field.
    /// </summary>
    private CoolToggle? _btn;
    private SequenceHandle? _holdRoutine;
    /// <summary>
    /// Each entry undoes one group of subscriptions made for the current skill; Unsubscribe runs
    /// them all.
    /// </summary>
    private readonly List<(Action Unsubscribe, SkillInstance Inst)> _subscriptions = new();

    public RectXfm Rect => Obj.GetBehaviour<RectXfm>()!;
    public CoolToggle Button => _btn ??= Obj.GetBehaviour<CoolToggle>()!;
    /// <summary>
    /// True only while the hold is being timed: once the details are showing the sequence has
    /// ended, so this is false again.
    /// </summary>
    public bool IsHolding => _holdRoutine is { IsDone: false };

    public SkillInstance? GetSkillInst() => _skillInst;

    public void Init(SkillInstance inst)
    {
        // Must come before the new skill is bound: a handler left from an earlier Init would still
        // write the old skill's name on a language change.
        Unsubscribe();
        _skillInst = inst;
        LabelSkillHotkey.Obj.SetActive(false);
        // Runs once per button, so a second Init does not attach the handlers again and make one
        // tap count twice.
        if (_btn == null)
        {
            _btn = Button;
            _btn.OnClicked += OnClick;
            _btn.OnPressed += OnPressed;
            _btn.OnReleased += OnExit;
        }

        var cfg = inst.Config;
        var fg = UILook.GetSkillColor(cfg.ButtonColorType);
        // A background with zero alpha counts as not set, and a shadow shade of the face colour
        // takes its place.
        var bg = cfg.BGColor.A > 0 ? cfg.BGColor : UILook.GetColorVariant(fg, ColorVariant.kShadow);
        // Both looks get the same colours, so on and off differ by the rest of their configuration
        // and the ring. States outside these three keep their own colours.
        foreach (var viz in new[] { _btn.VizConfig, _btn.ToggledVizConfig })
            foreach (var st in new[] { CoolButtonState.kNormal, CoolButtonState.kPressed, CoolButtonState.kHover })
            {
                viz.SetColor(st, fg);
                viz.SetBGColor(st, bg);
            }
        // The change event reports only later switches, so a button bound while its skill is
        // already active has to pick that up here.
        SetArmed(GameMgr.Inst?.ActiveSkillConfig == cfg);
        _btn.ReevaluateState(true);

        bool hasIcon = cfg.Icon != null;
        SkillIcon.Sprite = cfg.Icon;
        SkillIcon.Obj.SetActive(hasIcon);
        LocSkillName.Text = ChoiceLabel.For(cfg);
        LayOutFace(hasIcon);

        ImgSoulCostBacking.Obj.SetActive(cfg.Type != SkillType.kUndo);
        UpdateCostText();
        Subscribe(inst);
        // Applied directly because OnReadyToActivateStateChanged skips the repaint when the toggle
        // already agrees, which could leave a previous skill's badge colours.
        ApplyReadiness(inst.IsReadyToActivate());
    }

    /// <summary>With an icon: the icon above, the name small below it. Without: the name fills the face.</summary>
    private void LayOutFace(bool hasIcon)
    {
        // The check keeps repeated calls from listing the icon twice. Its right edge at 0.72 stops
        // short of the cost badge, which starts at 0.74, and its bottom at 0.32 clears the name's
        // top at 0.31.
        if (hasIcon && !Button.ColoredContent.Contains(SkillIcon)) Button.ColoredContent.Add(SkillIcon);
        UIUtl.SetAnchors(SkillIcon.Rect, new Vector2(0.12f, 0.32f), new Vector2(0.72f, 0.92f));
        // Under the icon the name may use the face's whole width: the longer names stay on one line.
        UIUtl.SetAnchors(LocSkillName.Rect, hasIcon ? new Vector2(0.01f, 0.03f) : new Vector2(0.08f, 0.1f),
            hasIcon ? new Vector2(0.99f, 0.31f) : new Vector2(0.92f, 0.9f));
        LocSkillName.FontSizeMax = hasIcon ? 15f : 48f;
        LocSkillName.FontSizeMin = 11f;
        Button.ReevaluateState(true);
    }

    private void UpdateCostText() =>
        LabelSkillCost.Text = _skillInst?.GetSoulCost().ToString(CultureInfo.InvariantCulture) ?? "";

    /// <summary>
    /// Managers and delegates are held in locals that the removal actions capture, so removal
    /// reaches the same objects even if a manager's Inst has changed since. A missing manager is
    /// skipped, and its events stay unheard until the next Init.
    /// </summary>
    private void Subscribe(SkillInstance inst)
    {
        NoArgsEvent ready = OnReadyToActivateStateChanged;
        NoArgsEvent cost = OnSkillCostModifierChanged;
        var skills = SkillMgr.Inst;
        var game = GameMgr.Inst;
        var grid = GridMgr.Inst;
        var save = SaveMgr.Inst;
        // The name follows a language picked while the button is on the bar.
        NoArgsEvent rename = () => LocSkillName.Text = ChoiceLabel.For(inst.Config);
        // Removal needs this very delegate, since a newly written lambda would not match it.
        PlayerPrefsMgr.OnLanguageChanged += rename;
        _subscriptions.Add((() => PlayerPrefsMgr.OnLanguageChanged -= rename, inst));
        if (skills != null)
        {
            skills.OnNumSoulsChanged += ready;
            skills.OnSkillCostModifierChanged += cost;
            _subscriptions.Add((() => { skills.OnNumSoulsChanged -= ready; skills.OnSkillCostModifierChanged -= cost; }, inst));
        }
        if (game != null)
        {
            SkillConfigChangedEvent active = OnActiveSkillChanged;
            game.OnPhaseChanged += ready;
            game.OnActiveSkillChanged += active;
            _subscriptions.Add((() => { game.OnPhaseChanged -= ready; game.OnActiveSkillChanged -= active; }, inst));
        }
        if (inst.Config.Type == SkillType.kUndo && save != null)
        {
            save.OnUndoSaveChanged += ready;
            _subscriptions.Add((() => save.OnUndoSaveChanged -= ready, inst));
        }
        if (grid == null) return;
        // Picks the board events that can alter this type's readiness. A type without a case
        // refreshes only on soul, cost and phase changes, plus the undo save for kUndo, so a new
        // skill that depends on the board needs a case here.
        switch (inst.Config.Type)
        {
            case SkillType.kWait:
                grid.OnNumEnemiesChanged += ready;
                grid.OnNumSpawnIndicatorsChanged += ready;
                _subscriptions.Add((() => { grid.OnNumEnemiesChanged -= ready; grid.OnNumSpawnIndicatorsChanged -= ready; }, inst));
                break;
            case SkillType.kDelaySpawns or SkillType.kCancelSpawns or SkillType.kCancelSingleSpawn:
                grid.OnNumSpawnIndicatorsChanged += ready;
                _subscriptions.Add((() => grid.OnNumSpawnIndicatorsChanged -= ready, inst));
                break;
            case SkillType.kDestroyWall:
                grid.OnNumWallsChanged += ready;
                _subscriptions.Add((() => grid.OnNumWallsChanged -= ready, inst));
                break;
            case SkillType.kDestroySingle or SkillType.kDamageAll or SkillType.kTurnSingle or SkillType.kTransmuteSingle or SkillType.kTransmuteAll:
                grid.OnNumEnemiesChanged += ready;
                _subscriptions.Add((() => grid.OnNumEnemiesChanged -= ready, inst));
                break;
            case SkillType.kStunSingle or SkillType.kStunAll:
                grid.OnNumEnemiesChanged += ready;
                grid.OnEnemyIntentsChanged += ready;
                _subscriptions.Add((() => { grid.OnNumEnemiesChanged -= ready; grid.OnEnemyIntentsChanged -= ready; }, inst));
                break;
            case SkillType.kSplitEnemy:
                grid.OnNumEnemiesChanged += ready;
                grid.OnAnyEnemyHealthChanged += ready;
                _subscriptions.Add((() => { grid.OnNumEnemiesChanged -= ready; grid.OnAnyEnemyHealthChanged -= ready; }, inst));
                break;
            case SkillType.kSplitPlayer:
                grid.OnNumPlayersChanged += ready;
                grid.OnPlayerHealthChanged += ready;
                _subscriptions.Add((() => { grid.OnNumPlayersChanged -= ready; grid.OnPlayerHealthChanged -= ready; }, inst));
                break;
            case SkillType.kHeal1 or SkillType.kFullHeal:
                grid.OnPlayerHealthChanged += ready;
                _subscriptions.Add((() => grid.OnPlayerHealthChanged -= ready, inst));
                break;
            case SkillType.kFillPit:
                grid.OnSpecialSpacesChanged += ready;
                _subscriptions.Add((() => grid.OnSpecialSpacesChanged -= ready, inst));
                break;
        }
    }

    private void Unsubscribe()
    {
        foreach (var s in _subscriptions) s.Unsubscribe();
        _subscriptions.Clear();
    }

    protected override void OnDestroy() => Unsubscribe();

    /// <summary>Usable: coloured badge and white cost. Not usable: greyed out.</summary>
    private void ApplyReadiness(bool ready)
    {
        Button.SetInteractable(ready);
        ImgSoulCostBacking.Color = ready ? UILook.kSoulColor : UILook.GetColorVariant(UILook.kSoulColor, ColorVariant.kDark);
        LabelSkillCost.Color = ready ? Colorf.White : kCostGrey;
    }

    public void OnReadyToActivateStateChanged()
    {
        if (_skillInst == null) return;
        bool ready = _skillInst.IsReadyToActivate();
        if (ready != Button.IsInteractable()) ApplyReadiness(ready);
    }

    public void OnSkillCostModifierChanged()
    {
        // The text is refreshed first and regardless, because a cost can change while readiness
        // stays the same.
        UpdateCostText();
        OnReadyToActivateStateChanged();
    }

    public void OnClick()
    {
        var game = GameMgr.Inst;
        if (game == null || _skillInst == null) return;
        if (game.ActiveSkillConfig != _skillInst.Config) game.EnterSkill(_skillInst.Config.Type);
        else game.ExitSkill();
    }

    public void OnActiveSkillChanged(SkillConfig? prev, SkillConfig? next)
    {
        // Immediate skills are not lit by this event. For the others, off is handled before on, so
        // if prev and next are the same skill it ends up armed.
        if (_skillInst == null || _skillInst.Config.ActivationType == SkillActivationType.kImmediate) return;
        if (prev == _skillInst.Config) SetArmed(false);
        if (next == _skillInst.Config) SetArmed(true);
    }

    private void SetArmed(bool on)
    {
        Button.SetIsOn(on);
        ImgArmedRing?.Obj.SetActive(on);
    }

    public bool IsArmedShown => ImgArmedRing?.Obj.ActiveSelf ?? Button.IsOn();

    public void OnPressed()
    {
        // Stops an earlier timer so that two never run together; outside the playing phase no new
        // one starts.
        _holdRoutine?.Stop();
        if (GameMgr.Inst?.CurrentPhase == GamePhase.kPlaying) _holdRoutine = StartSequence(_Hold());
    }

    public void OnExit()
    {
        _holdRoutine?.Stop();
        _holdRoutine = null;
        SkillInventoryUI.Inst?.HideDetails();
    }

    /// <summary>Held still long enough: the details show. Dragged away first: the press is cancelled, no tap follows.</summary>
    private IEnumerator _Hold()
    {
        float t0 = Clock.Time;
        var start = InputState.PointerPosition;
        float thresh = GameMgr.GetSwipeThresh();
        // Squared once to compare with LengthSquared without a root: with a threshold of 30, a
        // move of (18, 24) gives 324 + 576 = 900 and already cancels.
        thresh *= thresh;
        while (Clock.Time - t0 < kHoldLen)
        {
            if ((InputState.PointerPosition - start).LengthSquared() >= thresh)
            {
                // The press state is cancelled before the pointer-up is run, so that the release
                // is not taken for a tap.
                Button.CancelPressState();
                Button.RunOnPointerUp();
                yield break;
            }
            yield return null;
        }
        if (_skillInst != null) SkillInventoryUI.Inst?.ShowDetails(_skillInst);
    }
}
