/*
 * Builds a level-up offer, tracks the pick and applies it. Init must run before use, as it creates
 * the button pool and publishes Inst, through which the buttons report back. Activate seeds
 * SharedRandom, draws skills and passives and fills the row; a pressed button calls SelectSkill or
 * SelectPassive, which stores the config, enables the continue button and shows the preview.
 * ClickContinue then grants the stored pick, updates the save and the grid, and closes the screen.
 * The random draws in Activate must keep their order, or the same seed yields a different offer.
 */
using System.Collections;
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The level-up screen: a seeded offer of skills and passives drawn from the level's own seed (so a
/// level always offers the same, also after a reload or an undo), one of which the player must pick and
/// confirm. Confirming grants the pick, raises the level, heals the player fully and adds difficulty.
/// </summary>
public class LevelUpUI : MenuPanel
{
    /// <summary>
    /// _Jiggle multiplies elapsed time by 2, so these 0.5 seconds cover the curve from 0 to 1; a
    /// new length needs a new factor.
    /// </summary>
    public const float kJiggleLen = 0.5f;

    public static LevelUpUI? Inst { get; private set; }

    public Func<LevelUpSkillButton> ChoiceButtonTemplate = null!;
    private ObjectPool<LevelUpSkillButton> _skillBtnPool = null!;
    private SkillConfigBase? _selectedConfig;
    public LocalizedText LocLevelUpPrompt = null!;
    public LocalizedText LocSkillName = null!;
    public LocalizedText LocSkillDescription = null!;
    public LocalizedText LocPassiveOrSkill = null!;

    /// <summary>"You reached level N" under the title (optional).</summary>
    public LocalizedText? LocReached;
    public RectXfm SkillButtonWrapper = null!;
    public UiToggleGroup SkillToggleGroup = null!;
    public CoolButton BtnContinue = null!;
    public event NoArgsEvent? OnLevelUpComplete;
    private SequenceHandle? _jiggleAnim;
    private SequenceHandle? _shakeAnim;
    private bool _didInit;

    public SkillConfigBase? SelectedConfig => _selectedConfig;

    /// <summary>True from the offer being shown until its pick is confirmed.</summary>
    public bool IsOpenForLevelUp { get; private set; }
    public IReadOnlyList<LevelUpSkillButton> Buttons => _skillBtnPool.ActiveObjs;

    public override void Init()
    {
        // A second run would replace the pool and subscribe ClickContinue twice.
        if (_didInit) return;
        _didInit = true;
        BtnContinue.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        Inst = this;
        _skillBtnPool = new ObjectPool<LevelUpSkillButton>(ChoiceButtonTemplate);
        BtnContinue.OnClicked += ClickContinue;
        base.Init();
    }

    protected override void OnDestroy()
    {
        // Cleared only by its owner, so destroying an older screen leaves a newer one registered.
        if (Inst == this) Inst = null;
    }

    public override void Activate()
    {
        var skills = SkillMgr.Inst;
        var rec = SaveMgr.Inst?.GameSave;
        if (skills == null || rec == null) return;

        int level = rec.PlayerLevel;
        var seeds = rec.LevelUpSeeds;
        // Level 1 takes seed 0, and levels beyond the table wrap: with 10 seeds, level 12 gives 11
        // % 10 = 1. Adding the length before the second remainder keeps the index non-negative, so
        // level 0 gives 9. With no seeds the generator carries on from its current state.
        if (seeds.Length > 0) SharedRandom.InitState(seeds[(((level - 1) % seeds.Length) + seeds.Length) % seeds.Length]);

        Obj.SetActive(true);
        IsOpenForLevelUp = true;
        _skillBtnPool.DisableAll();
        _selectedConfig = null;
        LocLevelUpPrompt.Obj.SetActive(true);
        LocSkillName.Obj.SetActive(false);
        LocSkillDescription.Obj.SetActive(false);
        LocPassiveOrSkill.Obj.SetActive(false);

        var tier = SkillMgr.GetSkillTierForPlayerLevel(level);
        var skillPool = skills.GetAvailableSkillTypesForTier(tier);
        var passivePool = skills.GetAvailablePassivesForTier(tier);
        int numChoices = skills.NumSkillChoices;
        // The upper bound is exclusive, so 3 choices give 1 to 3 skills. The super tier overrides
        // the result below, though the draw is still spent.
        int numSkills = SharedRandom.Range(1, numChoices + 1);
        int numPassives;
        if (tier == SkillTier.kSuper)
        {
            numSkills = 1;
            numPassives = 2;
        }
        else
        {
            // Lower tiers are appended from the nearest down, skipping types already present so
            // that merging does not list one twice.
            for (var lower = tier - 1; lower >= SkillTier.kTier1; lower--)
                foreach (var t in skills.GetAvailableSkillTypesForTier(lower))
                    if (!skillPool.Contains(t)) skillPool.Add(t);
            for (var lower = tier - 1; lower >= SkillTier.kTier1; lower--)
                foreach (var t in skills.GetAvailablePassivesForTier(lower))
                    if (!passivePool.Contains(t)) passivePool.Add(t);
            numPassives = numChoices - numSkills;
            // Too few passives are made up with skills: for 3 choices split into 1 skill and 2
            // passives, a pool of one passive gives 2 skills and 1 passive.
            if (numPassives > passivePool.Count)
            {
                numPassives = passivePool.Count;
                numSkills = numChoices - passivePool.Count;
            }
        }
        // The buttons are reset to off below, so the group has to accept having none on; the
        // sequence started further down withdraws this a frame later.
        SkillToggleGroup.AllowSwitchOff = true;

        if (numSkills >= 1)
        {
            var chosen = new List<SkillType>();
            // Draws without replacement, and stops early when the pool runs dry.
            while (chosen.Count < numSkills && skillPool.Count > 0)
            {
                int i = SharedRandom.Range(0, skillPool.Count);
                chosen.Add(skillPool[i]);
                skillPool.RemoveAt(i);
            }
            foreach (var t in chosen) _InitBtn().Init(skills.GetConfig(t));
        }
        if (numPassives >= 1)
        {
            var chosen = new List<PassiveType>();
            if (tier == SkillTier.kSuper)
            {
                chosen.Add(PassiveType.kAddSquashDamage);
                chosen.Add(PassiveType.kAddInvalidMoveDamage);
            }
            else
            {
                while (chosen.Count < numPassives && passivePool.Count > 0)
                {
                    int i = SharedRandom.Range(0, passivePool.Count);
                    chosen.Add(passivePool[i]);
                    passivePool.RemoveAt(i);
                }
            }
            foreach (var t in chosen) _InitBtn().Init(skills.GetPassiveConfig(t));
        }
        // An offer left short by a small pool gets the kAddHealth passive, as one extra button
        // whatever the gap.
        if (_skillBtnPool.ActiveObjs.Count < numChoices)
            _InitBtn().Init(skills.GetPassiveConfig(PassiveType.kAddHealth));

        // PlayerLevel is raised only on confirming, so the level being reached is one higher.
        LocReached?.SetParameter("level", (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        FitButtons();
        StartSequence(_ForbidSwitchOffNextFrame());
        BtnContinue.SetInteractable(false);
        base.Activate();
    }

    /// <summary>Narrows the choice cells so every offered button fits on one line.</summary>
    private void FitButtons()
    {
        if (SkillButtonWrapper.Obj.GetBehaviour<UiGridLayout>() is not { } grid) return;
        int n = Math.Max(1, _skillBtnPool.ActiveObjs.Count);
        float w = SkillButtonWrapper.Size.X;
        // The n cells share what n - 1 gaps leave: width 500 with gaps of 10 gives 117.5 for 4
        // buttons, while 3 would get 160 and are capped at 128. Cells stay at least 40 wide, even
        // when that is more than their share.
        float cell = MathF.Min(kMaxChoiceWidth, (w - (n - 1) * grid.Spacing.X) / n);
        grid.CellSize = new Vector2(MathF.Max(40f, cell), grid.CellSize.Y);
    }

    public const float kMaxChoiceWidth = 128f;

    private IEnumerator _ForbidSwitchOffNextFrame()
    {
        yield return null;
        SkillToggleGroup.AllowSwitchOff = false;
    }

    private LevelUpSkillButton _InitBtn()
    {
        var btn = _skillBtnPool.Get();
        btn.Obj.SetParent(SkillButtonWrapper.Obj);
        btn.Obj.SetAsLastSibling();
        var tog = btn.Toggle;
        // Taken out of the group and switched off without notifying, so that clearing a reused
        // button neither disturbs the others nor counts as a pick.
        tog.Group = null;
        tog.SetIsOnWithoutNotify(false);
        btn.MyToggle.SetIsOn(false);
        tog.Group = SkillToggleGroup;
        return btn;
    }

    public void SelectSkill(SkillConfig cfg) => Select(cfg, true);

    public void SelectPassive(PassiveConfig cfg) => Select(cfg, false);

    private void Select(SkillConfigBase cfg, bool isSkill)
    {
        if (_selectedConfig == cfg) return;
        _selectedConfig = cfg;
        BtnContinue.SetInteractable(true);
        if (isSkill) PreviewSkill((SkillConfig)cfg);
        else PreviewPassive((PassiveConfig)cfg);
    }

    public void PreviewSkill(SkillConfig cfg) => Preview(cfg, "skill");

    public void PreviewPassive(PassiveConfig cfg) => Preview(cfg, "passive");

    private void Preview(SkillConfigBase cfg, string kindTerm)
    {
        LocLevelUpPrompt.Obj.SetActive(false);
        LocSkillName.Obj.SetActive(true);
        LocSkillDescription.Obj.SetActive(true);
        LocPassiveOrSkill.Obj.SetActive(true);
        LocSkillName.SetTerm(cfg.GetDisplayNameLocTerm());
        LocSkillDescription.SetTerm(cfg.GetDescriptionLocTerm());
        LocPassiveOrSkill.SetTerm(kindTerm);
        JiggleText();
    }

    public void JiggleText()
    {
        if (PlayerPrefsMgr.sBatterySaver) return;
        _jiggleAnim?.Stop();
        _jiggleAnim = StartSequence(_Jiggle());
        _shakeAnim?.Stop();
        // A shake stopped midway may leave the panel displaced, so the next one starts from zero
        // offsets.
        Panel.OffsetMin = Vector2.Zero;
        Panel.OffsetMax = Vector2.Zero;
        bool super = SaveMgr.Inst != null && SkillMgr.IsSuperLevel(SaveMgr.Inst.GameSave.PlayerLevel);
        float d = PlayerPrefsMgr.sPixelDensity;
        _shakeAnim = StartSequence(super ? UIUtl.ShakeUI(Panel, d * 3f, 0, 0.09f) : UIUtl.ShakeUI(Panel, d * 2f, 0, 0.07f));
    }

    private IEnumerator _Jiggle()
    {
        var rects = new[] { LocSkillName.Label!.Rect, LocSkillDescription.Label!.Rect, LocPassiveOrSkill.Label!.Rect };
        float t0 = Clock.Time;
        while (Clock.Time - t0 < kJiggleLen)
        {
            float s = UICurves.TextJiggleCurve.Evaluate((Clock.Time - t0) * 2f);
            foreach (var r in rects) r.LocalScale = new Vector2(s, s);
            yield return null;
        }
        // The last sample may fall short of the curve's end, so the scale is set to exactly 1
        // here.
        foreach (var r in rects) r.LocalScale = Vector2.One;
    }

    public void ClickContinue()
    {
        var cfg = _selectedConfig;
        var skills = SkillMgr.Inst;
        var rec = SaveMgr.Inst?.GameSave;
        if (cfg == null || skills == null || rec == null) return;
        ReplayRecorder.OnLevelUpChoice(cfg);
        // Granted once: a second click while the screen leaves must not grant (and level up) again.
        _selectedConfig = null;
        BtnContinue.SetInteractable(false);
        IsOpenForLevelUp = false;
        AudioMgr.Inst?.PlaySound(SFXType.kSelectSkill);
        _skillBtnPool.DisableAll();
        if (cfg.IsActiveSkill()) skills.AddSkill(cfg.GetSkillType());
        else skills.AddPassive(cfg.GetPassiveType());
        rec.TurnsOnCurrentLevel = 0;
        // Raised before the grid is updated, so the difficulty added uses the new level: going
        // from 4 to 5 adds 5 * 32 = 160.
        rec.PlayerLevel++;
        DevLog.Log($"Level {rec.PlayerLevel}: took {(cfg.IsActiveSkill() ? "skill" : "passive")} {cfg.Slug}");
        var grid = GridMgr.Inst;
        if (grid != null)
        {
            grid.ReevaluateSpawnableEnemies();
            // The maximum is read after the grant, so a pick that changes it is already counted.
            foreach (var p in grid.Players) p.AddHealth(p.GetHealthMax(), false);
            grid.AddDifficulty(rec.PlayerLevel * 32);
        }
        GameMgr.Inst?.SetPhase(GamePhase.kPlaying);
        OnLevelUpComplete?.Invoke();
        Deactivate();
        // Last: the bar fills on from the new level, and when animations take no time it may open
        // the next level-up at once, which must not be undone by this one's closing.
        GameUIPlayerStatus.Inst?.CompleteLevelUp();
    }

    public static void ResetStatics() => Inst = null;
}
