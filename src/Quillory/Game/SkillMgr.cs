using Quillory.Engine.Device;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The skill and passive catalogue, the player's skills and passives, and the souls. One instance
/// per game scene, reachable through <see cref="Inst"/>; split into partial files by concern
/// (catalogue and offers here; granting, souls, passive effects and usability beside it).
/// </summary>
public partial class SkillMgr : Behaviour
{
    /// <summary>Every fifth level is a super level.</summary>
    public const int kTierCycleSize = 5;

    public static SkillMgr? Inst { get; private set; }

    /// <summary>One configuration per <see cref="SkillType"/>, in enum order.</summary>
    public SkillConfig[] SkillConfigs = [];

    /// <summary>One configuration per <see cref="PassiveType"/>, in enum order.</summary>
    public PassiveConfig[] PassiveConfigs = [];

    /// <summary>Skills still on offer, per tier.</summary>
    public Dictionary<SkillTier, List<SkillType>> SkillsByTier = new();

    public Dictionary<SkillType, SkillInstance> PlayerSkills = new();

    public event SkillInstanceEvent? OnPlayerSkillAdded;

    /// <summary>Passives still on offer, per tier.</summary>
    public Dictionary<SkillTier, List<PassiveType>> PassivesByTier = new();

    /// <summary>Owned passives: one entry per type however often taken (the record counts picks).</summary>
    public Dictionary<PassiveType, PassiveInstance> PlayerPassives = new();

    public event PassiveInstanceEvent? OnPlayerPassiveAdded;

    /// <summary>How many choices a level-up offers.</summary>
    public int NumSkillChoices = 2;

    /// <summary>Added to every soul cost.</summary>
    public int SkillCostModifier;

    protected override void Awake()
    {
        Inst = this;
        BuildCatalogue(SkillCatalogue.CreateSkillConfigs(), SkillCatalogue.CreatePassiveConfigs());
    }

    protected override void OnDestroy()
    {
        UnsubscribeFromBoard();
        if (Inst == this) Inst = null;
    }

    public static void ResetStatics() => Inst = null;

    /// <summary>
    /// Takes the configurations (index = type, so each entry learns its type from its place) and
    /// sorts them into the per-tier offer lists; nothing is owned yet. The filler passive kAddHealth
    /// is never listed.
    /// </summary>
    public void BuildCatalogue(SkillConfig[] skills, PassiveConfig[] passives)
    {
        SkillConfigs = skills;
        PassiveConfigs = passives;
        for (int i = 0; i < skills.Length; i++) skills[i].Type = (SkillType)i;
        for (int i = 0; i < passives.Length; i++) passives[i].Type = (PassiveType)i;

        SkillsByTier = new();
        PassivesByTier = new();
        PlayerSkills = new();
        PlayerPassives = new();
        for (var tier = SkillTier.kTier1; tier < SkillTier.kNum; tier++)
        {
            SkillsByTier[tier] = new();
            PassivesByTier[tier] = new();
        }
        foreach (var cfg in skills)
            if (SkillsByTier.TryGetValue(cfg.Tier, out var list)) list.Add(cfg.Type);
        foreach (var cfg in passives)
            if (cfg.Type != PassiveType.kAddHealth && PassivesByTier.TryGetValue(cfg.Tier, out var list)) list.Add(cfg.Type);
    }

    // ---- Offer tiers ------------------------------------------------------------------------

    public static bool IsSuperLevel(int lvl) => lvl % kTierCycleSize == 0;

    /// <summary>Super on every fifth level; otherwise tier 1 below 5, tier 2 below 10, tier 3 from 10.</summary>
    public static SkillTier GetSkillTierForPlayerLevel(int lvl)
    {
        if (IsSuperLevel(lvl)) return SkillTier.kSuper;
        if (lvl < kTierCycleSize) return SkillTier.kTier1;
        if (lvl < 2 * kTierCycleSize) return SkillTier.kTier2;
        return SkillTier.kTier3;
    }

    /// <summary>In the game, and an upgrade only for owners of what it replaces.</summary>
    public bool IsConfigAllowed(SkillConfigBase cfg) =>
        cfg.IsInGame && (cfg.SkillToReplace == null || Owns(cfg.SkillToReplace));

    /// <summary>The tier's skills still on offer that are allowed now, in list order.</summary>
    public List<SkillType> GetAvailableSkillTypesForTier(SkillTier tier)
    {
        var result = new List<SkillType>();
        if (!SkillsByTier.TryGetValue(tier, out var list)) return result;
        foreach (var t in list)
            if (IsKnown(t) && IsConfigAllowed(GetConfig(t))) result.Add(t);
        return result;
    }

    /// <summary>The tier's passives still on offer that are allowed now, in list order.</summary>
    public List<PassiveType> GetAvailablePassivesForTier(SkillTier tier)
    {
        var result = new List<PassiveType>();
        if (!PassivesByTier.TryGetValue(tier, out var list)) return result;
        foreach (var t in list)
            if (IsKnown(t) && IsConfigAllowed(GetPassiveConfig(t))) result.Add(t);
        return result;
    }

    public List<SkillType> GetAvailableSkillTypesForPlayerLevel(int lvl) =>
        GetAvailableSkillTypesForTier(GetSkillTierForPlayerLevel(lvl));

    public List<PassiveType> GetAvailablePassivesForPlayerLevel(int lvl) =>
        GetAvailablePassivesForTier(GetSkillTierForPlayerLevel(lvl));

    // ---- Lookups ------------------------------------------------------------------------------

    /// <summary>The configuration of a catalogue skill (pass a type the catalogue holds).</summary>
    public SkillConfig GetConfig(SkillType type) => SkillConfigs[(int)type];

    /// <summary>The configuration of a catalogue passive (pass a type the catalogue holds).</summary>
    public PassiveConfig GetPassiveConfig(PassiveType type) => PassiveConfigs[(int)type];

    public SkillInstance? GetSkillInstance(SkillType type) => PlayerSkills.GetValueOrDefault(type);

    public bool HasPassive(PassiveType type) => PlayerPassives.ContainsKey(type);

    /// <summary>True when the current game's player owns <paramref name="type"/> (false without a skill manager).</summary>
    public static bool PlayerHasPassive(PassiveType type) => Inst?.HasPassive(type) ?? false;

    /// <summary>Whether the catalogue holds a configuration for that value (saved records may hold anything).</summary>
    public bool IsKnown(SkillType type) => type >= 0 && (int)type < SkillConfigs.Length;

    public bool IsKnown(PassiveType type) => type >= 0 && (int)type < PassiveConfigs.Length;

    private bool Owns(SkillConfigBase cfg) =>
        cfg.IsActiveSkill() ? PlayerSkills.ContainsKey(cfg.GetSkillType()) : PlayerPassives.ContainsKey(cfg.GetPassiveType());

    /// <summary>The live game record, or none outside a game.</summary>
    private static GameSaveState? Record => SaveMgr.Inst?.GameSave;

    private static void LogUnknown(string what, int value) => DevLog.Log($"Unknown {what} {value} ignored");
}
