/*
 * Follows passives and skills from being taken, through the record, to being restored in a rebuilt
 * scene. Each test takes its picks, keeps a reference to the record, reloads the scene, and
 * replays the kept lists through the FromSave methods, which apply effects but raise no events and
 * write nothing. The reload must come between the two steps, because it replaces the managers and
 * the record and puts the tuned values back to their start.
 */
namespace Quillory.Tests.Skills;

/// <summary>Passives taken more than once, and a game's skills and passives coming back from its record.</summary>
public class StackingAndRestoreTests : SkillGameFixture
{
    /// <summary>What a restore does with the record's lists: every entry, in order.</summary>
    private static void RestoreFrom(GameSaveState saved)
    {
        // Repeated entries are replayed as they stand, because the number of times a passive is
        // listed is the only trace of its stack.
        foreach (var s in saved.PlayerSkills) Skills.AddSkillFromSave(s);
        foreach (var p in saved.PlayerPassives) Skills.AddPassiveFromSave(p);
    }

    [Fact]
    public void A_stackable_passive_taken_twice_is_recorded_and_applied_twice_also_after_a_reload()
    {
        var added = new List<PassiveInstance>();
        Skills.OnPlayerPassiveAdded += added.Add;
        Skills.AddPassive(PassiveType.kAddPickupHeal);
        Skills.AddPassive(PassiveType.kAddPickupHeal);
        Skills.AddPassive(PassiveType.kSpawnForesight); // does not stack
        Skills.AddSkill(SkillType.kDamageSingle);
        Skills.AddSkill(SkillType.kDamageAll);           // upgrades damage single

        Assert.Equal([PassiveType.kAddPickupHeal, PassiveType.kAddPickupHeal, PassiveType.kSpawnForesight], Record.PlayerPassives);
        Assert.Single(Skills.PlayerPassives, kv => kv.Key == PassiveType.kAddPickupHeal);
        // A second pick raises the event again but hands out the same instance, so a stack has one
        // key and one instance.
        Assert.Same(added[0], added[1]);
        // The heal starts at 1, as the check after the reload shows, so two picks make 3.
        Assert.Equal(3, Grid.PickupHeal);
        Assert.Equal(3, Grid.NumTurnsForSpawnIndicator);
        Assert.Contains(PassiveType.kAddPickupHeal, Skills.GetAvailablePassivesForTier(SkillTier.kTier1));
        Assert.DoesNotContain(PassiveType.kSpawnForesight, Skills.GetAvailablePassivesForTier(SkillTier.kTier1));

        // Held here because Record points to a new object once the scene has been reloaded.
        var saved = Record;
        var reloaded = ReloadGameScene();
        Assert.NotSame(saved, reloaded);
        Assert.Equal(1, Grid.PickupHeal); // a new scene starts from the plain rules
        // These handlers must be added after the reload, since Skills now returns the new scene's
        // manager.
        Skills.OnPlayerSkillAdded += _ => Assert.Fail("a restore raises no skill event");
        Skills.OnPlayerPassiveAdded += _ => Assert.Fail("a restore raises no passive event");
        RestoreFrom(saved);

        Assert.Equal(3, Grid.PickupHeal);
        Assert.Equal(3, Grid.NumTurnsForSpawnIndicator);
        Assert.True(Skills.HasPassive(PassiveType.kAddPickupHeal));
        Assert.Equal([SkillType.kDamageAll], Skills.PlayerSkills.Keys);
        Assert.Contains(PassiveType.kAddPickupHeal, Skills.GetAvailablePassivesForTier(SkillTier.kTier1));
        Assert.DoesNotContain(PassiveType.kSpawnForesight, Skills.GetAvailablePassivesForTier(SkillTier.kTier1));
        // Neither the upgrade nor the skill it replaced comes back on offer.
        Assert.DoesNotContain(SkillType.kDamageAll, Skills.GetAvailableSkillTypesForTier(SkillTier.kTier3));
        // The record drops a replaced skill, so the saved list names only the upgrade. The restore
        // must work out from it that the replaced skill is taken too.
        Assert.DoesNotContain(SkillType.kDamageSingle, Skills.GetAvailableSkillTypesForTier(SkillTier.kTier1));
        // Restoring writes nothing into the new scene's record.
        Assert.Empty(reloaded.PlayerSkills);
        Assert.Empty(reloaded.PlayerPassives);
    }

    [Fact]
    public void Every_manager_side_passive_comes_back_from_the_record_as_often_as_it_was_taken()
    {
        PassiveType[] picks =
        [
            PassiveType.kAddSquashDamage, PassiveType.kAddSquashDamage, PassiveType.kAddInvalidMoveDamage,
            PassiveType.kExtraChoice, PassiveType.kDecreaseCost, PassiveType.kDecreaseCost,
        ];
        foreach (var p in picks) Skills.AddPassive(p);
        // The tuple holds plain values read before the reload, so it stays a fixed yardstick for
        // the restored managers. The last value is -2 because each of the two cost picks lowers
        // the modifier by one.
        var live = (Grid.SquashDamage, Grid.InvalidMoveDamage, Skills.NumSkillChoices, Skills.SkillCostModifier);
        Assert.Equal((3, 2, 3, -2), live);

        var saved = Record;
        ReloadGameScene();
        RestoreFrom(saved);
        Assert.Equal(live, (Grid.SquashDamage, Grid.InvalidMoveDamage, Skills.NumSkillChoices, Skills.SkillCostModifier));
    }
}
