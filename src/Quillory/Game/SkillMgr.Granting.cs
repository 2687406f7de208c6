namespace Quillory;

// Granting skills and passives from a level-up, and re-granting them when a saved game is restored.
public partial class SkillMgr
{
    /// <summary>
    /// Grants a skill picked at a level-up: replaces what it upgrades, records it, tells the skill
    /// bar, and takes it off the offers for good. Owning it already changes nothing.
    /// </summary>
    public void AddSkill(SkillType type)
    {
        if (!IsKnown(type)) { LogUnknown("skill", (int)type); return; }
        if (PlayerSkills.ContainsKey(type)) return;
        var cfg = GetConfig(type);
        if (cfg.SkillToReplace != null) RemoveOwned(cfg.SkillToReplace);

        var inst = new SkillInstance(cfg, this);
        PlayerSkills[type] = inst;
        Record?.PlayerSkills.Add(type);
        OnPlayerSkillAdded?.Invoke(inst);
        RemoveFromTier(cfg);
    }

    /// <summary>
    /// Grants a passive picked at a level-up. Every pick is recorded and applies its effect again;
    /// a passive that does not stack leaves the offers.
    /// </summary>
    public void AddPassive(PassiveType type)
    {
        if (!IsKnown(type)) { LogUnknown("passive", (int)type); return; }
        var cfg = GetPassiveConfig(type);
        if (!PlayerPassives.TryGetValue(type, out var inst))
        {
            inst = new PassiveInstance(cfg);
            PlayerPassives[type] = inst;
        }
        Record?.PlayerPassives.Add(type);
        if (cfg.SkillToReplace != null) RemoveOwned(cfg.SkillToReplace);
        ApplyPassiveEffect(type, fromSave: false);
        OnPlayerPassiveAdded?.Invoke(inst);
        if (!cfg.IsStackable) RemoveFromTier(cfg);
    }

    /// <summary>Re-owns a skill of a restored record (no event, no record change).</summary>
    public void AddSkillFromSave(SkillType type)
    {
        if (!IsKnown(type)) { LogUnknown("skill", (int)type); return; }
        // A record lists each skill once; a repeated entry must not orphan the instance the bar shows.
        if (PlayerSkills.ContainsKey(type)) return;
        var cfg = GetConfig(type);
        PlayerSkills[type] = new SkillInstance(cfg, this);
        RemoveFromTier(cfg);
        if (cfg.SkillToReplace != null) RemoveFromTier(cfg.SkillToReplace);
    }

    /// <summary>
    /// Re-owns one pick of a passive from a restored record and re-applies the effects that live
    /// in the managers; health and shields come back with the saved pieces.
    /// </summary>
    public void AddPassiveFromSave(PassiveType type)
    {
        if (!IsKnown(type)) { LogUnknown("passive", (int)type); return; }
        var cfg = GetPassiveConfig(type);
        if (!PlayerPassives.ContainsKey(type)) PlayerPassives[type] = new PassiveInstance(cfg);
        ApplyPassiveEffect(type, fromSave: true);
        if (!cfg.IsStackable) RemoveFromTier(cfg);
        if (cfg.SkillToReplace != null) RemoveFromTier(cfg.SkillToReplace);
    }

    /// <summary>Drops a replaced skill or passive from the owned map and from the record (every pick of it).</summary>
    private void RemoveOwned(SkillConfigBase cfg)
    {
        var rec = Record;
        if (cfg.IsActiveSkill())
        {
            var t = cfg.GetSkillType();
            PlayerSkills.Remove(t);
            rec?.PlayerSkills.RemoveAll(s => s == t);
        }
        else
        {
            var t = cfg.GetPassiveType();
            PlayerPassives.Remove(t);
            rec?.PlayerPassives.RemoveAll(p => p == t);
        }
    }

    private void RemoveFromTier(SkillConfigBase cfg)
    {
        if (cfg.IsActiveSkill())
        {
            if (SkillsByTier.TryGetValue(cfg.Tier, out var list)) list.Remove(cfg.GetSkillType());
        }
        else if (PassivesByTier.TryGetValue(cfg.Tier, out var list)) list.Remove(cfg.GetPassiveType());
    }
}
