namespace Quillory;

/// <summary>A skill the player owns: its soul cost today, whether it can be used now, and paying for it.</summary>
public class SkillInstance
{
    public readonly SkillConfig Config;

    /// <summary>Raised when the skill has been paid for.</summary>
    public event NoArgsEvent? OnActivated;

    private readonly SkillMgr _mgr;

    public SkillInstance(SkillConfig config, SkillMgr mgr)
    {
        Config = config;
        _mgr = mgr;
    }

    /// <summary>The base cost plus the catalogue's cost modifier, never below 0.</summary>
    public int GetSoulCost() => Math.Max(Config.SoulCost + _mgr.SkillCostModifier, 0);

    public bool IsReadyToActivate() =>
        _mgr.GetNumSouls() >= GetSoulCost() && _mgr.CanActivateSkill(Config.Type);

    /// <summary>Pays the souls. Callers check <see cref="IsReadyToActivate"/> first.</summary>
    public void Activate()
    {
        _mgr.AddSouls(-GetSoulCost());
        OnActivated?.Invoke();
    }

    public override string ToString() => Config.Slug;
}

/// <summary>A passive the player owns (one per type, however often it was taken).</summary>
public class PassiveInstance
{
    public readonly PassiveConfig Config;

    public PassiveInstance(PassiveConfig config) => Config = config;

    public override string ToString() => Config.Slug;
}
