/*
 * Checks which skills and passives the manager offers and what changes when one is taken. A level
 * gives a tier, the tier gives a catalogue list, and the offer is that list without owned entries
 * that do not stack, replaced entries, and upgrades whose base is not owned. Granting then has to
 * keep four things in step: the owned instances, the record, the added event and the next offer.
 * One test swaps in a small catalogue of its own to reach a case with a stacked passive.
 */
namespace Quillory.Tests.Skills;

/// <summary>Offer tiers by level, the tier lists, and what granting a skill or passive changes.</summary>
public class TierAndGrantingTests : SkillGameFixture
{
    /// <summary>
    /// Every fifth level in the table is a super level, whatever tier lies around it. The others
    /// change tier just after one: 4 is still tier 1, 6 is tier 2, 11 is tier 3.
    /// </summary>
    [Theory]
    [InlineData(1, SkillTier.kTier1)]
    [InlineData(4, SkillTier.kTier1)]
    [InlineData(5, SkillTier.kSuper)]
    [InlineData(6, SkillTier.kTier2)]
    [InlineData(9, SkillTier.kTier2)]
    [InlineData(10, SkillTier.kSuper)]
    [InlineData(11, SkillTier.kTier3)]
    [InlineData(15, SkillTier.kSuper)]
    [InlineData(29, SkillTier.kTier3)]
    [InlineData(30, SkillTier.kSuper)]
    public void Levels_map_to_offer_tiers(int lvl, SkillTier tier)
    {
        Assert.Equal(tier, SkillMgr.GetSkillTierForPlayerLevel(lvl));
        Assert.Equal(tier == SkillTier.kSuper, SkillMgr.IsSuperLevel(lvl));
    }

    [Fact]
    public void Tier_lists_hold_each_configuration_once_in_enum_order_and_offers_follow_the_level()
    {
        // Walks the tiers by counting up, so kNum has to stay the last member, one past the real
        // tiers.
        for (var tier = SkillTier.kTier1; tier < SkillTier.kNum; tier++)
        {
            var expectSkills = Skills.SkillConfigs.Where(c => c.Tier == tier).Select(c => c.Type).ToList();
            // The kAddHealth passive is expected to be missing from the tier lists, so it is
            // filtered out here too.
            var expectPassives = Skills.PassiveConfigs.Where(c => c.Tier == tier && c.Type != PassiveType.kAddHealth).Select(c => c.Type).ToList();
            Assert.Equal(expectSkills, Skills.SkillsByTier[tier]);
            Assert.Equal(expectPassives, Skills.PassivesByTier[tier]);
        }
        // A fresh game offers the in-game, non-upgrade entries of the level's tier, order kept.
        var lvl9 = Skills.GetAvailableSkillTypesForPlayerLevel(9);
        Assert.Equal(Skills.SkillsByTier[SkillTier.kTier2].Where(t => Skills.GetConfig(t).SkillToReplace == null), lvl9);
        Assert.Equal(Skills.GetAvailablePassivesForTier(SkillTier.kSuper), Skills.GetAvailablePassivesForPlayerLevel(10));

        // The offer is a copy: changing it leaves the catalogue alone.
        lvl9.Clear();
        Assert.NotEmpty(Skills.GetAvailableSkillTypesForPlayerLevel(9));
    }

    [Fact]
    public void An_upgrade_is_offered_only_to_owners_and_replaces_the_skill_when_taken()
    {
        var added = new List<SkillInstance>();
        Skills.OnPlayerSkillAdded += added.Add;
        var upgrade = SkillType.kGhostlyPushSingle;
        // The link to the replaced skill is a reference to the very config object in the
        // catalogue, not a type value.
        Assert.Same(Skills.GetConfig(SkillType.kPushSingle), Skills.GetConfig(upgrade).SkillToReplace);
        Assert.DoesNotContain(upgrade, Skills.GetAvailableSkillTypesForTier(SkillTier.kTier2));

        // An unrelated skill goes in first, so the record shows that an upgrade removes only its
        // own base and is then put at the end.
        Skills.AddSkill(SkillType.kWait);
        Skills.AddSkill(SkillType.kPushSingle);
        Assert.DoesNotContain(SkillType.kPushSingle, Skills.GetAvailableSkillTypesForTier(SkillTier.kTier1));
        Assert.Contains(upgrade, Skills.GetAvailableSkillTypesForTier(SkillTier.kTier2));

        Skills.AddSkill(upgrade);
        Assert.Null(Skills.GetSkillInstance(SkillType.kPushSingle));
        Assert.NotNull(Skills.GetSkillInstance(upgrade));
        Assert.Equal([SkillType.kWait, upgrade], Record.PlayerSkills);
        Assert.DoesNotContain(upgrade, Skills.GetAvailableSkillTypesForTier(SkillTier.kTier2));
        Assert.DoesNotContain(SkillType.kPushSingle, Skills.GetAvailableSkillTypesForTier(SkillTier.kTier1));
        // The event reports additions only. The replaced skill stays in this list because it was
        // announced when taken, and its removal adds no entry.
        Assert.Equal([SkillType.kWait, SkillType.kPushSingle, upgrade], added.Select(i => i.Config.Type));
        Assert.Same(Skills.GetSkillInstance(upgrade), added[^1]);

        // Taking a skill that is owned already changes nothing.
        Skills.AddSkill(SkillType.kWait);
        Assert.Equal(3, added.Count);
        Assert.Equal([SkillType.kWait, upgrade], Record.PlayerSkills);
    }

    [Fact]
    public void A_passive_that_replaces_a_stacked_one_removes_every_pick_of_it()
    {
        // A two-passive catalogue of our own: "b" upgrades the stacking "a".
        var a = new PassiveConfig { Slug = "a", IsStackable = true, Tier = SkillTier.kTier1 };
        var b = new PassiveConfig { Slug = "b", Tier = SkillTier.kTier2, SkillToReplace = a };
        // Building the catalogue sets each config's type from its place in the array: "a" becomes
        // 0 and "b" becomes 1. From here on the named PassiveType members no longer describe the
        // passives in use, hence the casts below.
        Skills.BuildCatalogue(SkillCatalogue.CreateSkillConfigs(), [a, b]);
        var typeA = (PassiveType)0;
        var typeB = (PassiveType)1;
        Assert.Equal((typeA, typeB), (a.Type, b.Type));
        Assert.Empty(Skills.GetAvailablePassivesForTier(SkillTier.kTier2));

        Skills.AddPassive(typeA);
        Skills.AddPassive(typeA);
        Assert.Equal([typeB], Skills.GetAvailablePassivesForTier(SkillTier.kTier2));
        Skills.AddPassive(typeB);

        // Both picks of "a" must go. Removing just the first would leave [a, b] in the record and
        // "a" still restored on the next load.
        Assert.Equal([typeB], Record.PlayerPassives);
        Assert.False(Skills.HasPassive(typeA));
        Assert.True(Skills.HasPassive(typeB));
        Assert.Empty(Skills.GetAvailablePassivesForTier(SkillTier.kTier2));
    }

    [Fact]
    public void Unknown_types_from_a_damaged_record_are_logged_and_ignored()
    {
        // The values lie past both ends of the enum: 99 above, -3 below, and kNum is the end
        // marker itself. None may throw or leave a trace in the owned sets or the record.
        Skills.AddSkillFromSave((SkillType)99);
        Skills.AddPassiveFromSave((PassiveType)(-3));
        Skills.AddSkill(SkillType.kNum);
        Skills.AddPassive(PassiveType.kNum);
        Assert.Empty(Skills.PlayerSkills);
        Assert.Empty(Skills.PlayerPassives);
        Assert.Empty(Record.PlayerSkills);
        Assert.Empty(Record.PlayerPassives);
        Assert.Contains(Engine.Device.DevLog.Lines, l => l.Contains("Unknown skill 99"));
    }
}
