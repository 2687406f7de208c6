/*
 * Checks which buttons the level-up screen offers for a given level, seed and set of pools. Each
 * test sets up the record or edits the pools and the number of choices first, then opens the
 * screen through OfferAt, which returns the offer as a list of strings. An entry starts with "s:"
 * for a skill or "p:" for a passive, followed by the slug, so both order and kind can be compared.
 * The pools are read when the screen opens, so edits must come before that call.
 */
namespace Quillory.Tests.UI;

public class LevelUpOfferTests : UiGameFixture
{
    private List<string> OfferAt(int level, int seed)
    {
        Record.PlayerLevel = level;
        // The seeds are used in turn by level: level 1 reads slot 0, and levels beyond the array
        // length wrap round to the start. The seed must be in place before Activate draws the
        // offer.
        Record.LevelUpSeeds[(level - 1) % Record.LevelUpSeeds.Length] = seed;
        LevelUp.Activate();
        return Offer();
    }

    [Theory]
    [InlineData(1, 12345)]
    [InlineData(3, -7)]
    [InlineData(7, 99)]
    [InlineData(12, 2024)]
    public void The_same_level_and_record_offer_the_same_buttons_in_the_same_order(int level, int seed)
    {
        var first = OfferAt(level, seed);
        Host.Step(3);
        var again = OfferAt(level, seed);
        Assert.Equal(first, again);

        // A reload of the game scene with the same record draws the same offer too.
        var saved = Record;
        // The record is held in a local across the reload and then put back on the new save
        // manager; the offer must depend on it and not on state left in the scene.
        ReloadGameScene();
        Host.Step(2);
        SaveMgr.Inst!.GameSave = saved;
        Assert.Equal(first, OfferAt(level, seed));
        Assert.Equal(Skills.NumSkillChoices, first.Count);
    }

    [Fact]
    public void The_seed_decides_the_offer()
    {
        // Two seeds may draw the same offer, so the test asks for more than 3 different ones out
        // of 12, not for 12.
        var offers = Enumerable.Range(1, 12).Select(s => string.Join(",", OfferAt(2, s * 7919))).Distinct().Count();
        Assert.True(offers > 3, $"only {offers} different offers from 12 seeds");
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void A_super_level_offers_one_skill_and_the_two_fixed_passives(int numChoices)
    {
        // Multiples of five offer three buttons whatever this setting is: even with 2 choices the
        // list is one super skill followed by the two fixed passives.
        Skills.NumSkillChoices = numChoices;
        foreach (int level in new[] { 5, 10, 15 })
        {
            var offer = OfferAt(level, level * 31);
            Assert.Equal(3, offer.Count);
            Assert.Equal(SkillTier.kSuper, LevelUp.Buttons[0].SkillConfig!.Tier);
            Assert.Equal("p:" + Skills.GetPassiveConfig(PassiveType.kAddSquashDamage).Slug, offer[1]);
            Assert.Equal("p:" + Skills.GetPassiveConfig(PassiveType.kAddInvalidMoveDamage).Slug, offer[2]);
        }
    }

    [Fact]
    public void With_one_passive_on_offer_the_missing_passives_become_skills()
    {
        // Four choices with one passive in the pools leave at least three places for skills.
        // Twenty seeds are tried because the share of passives can differ from draw to draw.
        Skills.NumSkillChoices = 4;
        foreach (var list in Skills.PassivesByTier.Values) list.Clear();
        Skills.PassivesByTier[SkillTier.kTier1].Add(PassiveType.kThorns);
        for (int seed = 1; seed <= 20; seed++)
        {
            var offer = OfferAt(2, seed);
            Assert.Equal(4, offer.Count);
            Assert.True(offer.Count(o => o.StartsWith("p:")) <= 1, string.Join(",", offer));
            // Skills first, then the passives.
            Assert.True(offer.TakeWhile(o => o.StartsWith("s:")).Count() >= 3, string.Join(",", offer));
        }
    }

    [Fact]
    public void Short_pools_show_fewer_buttons_and_a_single_extra_health_choice()
    {
        Skills.NumSkillChoices = 3;
        foreach (var list in Skills.PassivesByTier.Values) list.Clear();
        foreach (var list in Skills.SkillsByTier.Values) list.Clear();
        // One skill is all that is left for three places, so the offer is that skill plus one
        // extra-health button: two buttons, with the filler not repeated.
        Skills.SkillsByTier[SkillTier.kTier1].Add(SkillType.kPushSingle);
        var filler = "p:" + Skills.GetPassiveConfig(PassiveType.kAddHealth).Slug;
        var offer = OfferAt(3, 5);
        Assert.Equal(["s:" + Skills.GetConfig(SkillType.kPushSingle).Slug, filler], offer);

        // With the pools empty the filler stands alone, so the screen still has something to pick.
        Skills.SkillsByTier[SkillTier.kTier1].Clear();
        Assert.Equal([filler], OfferAt(3, 5));
    }

    [Fact]
    public void Higher_tiers_also_offer_what_is_left_of_the_lower_tiers()
    {
        foreach (var list in Skills.SkillsByTier.Values) list.Clear();
        foreach (var list in Skills.PassivesByTier.Values) list.Clear();
        // Level 12 is well past the first tier, and the only skill left is a tier 1 skill, so it
        // can appear only if lower tiers are drawn on too.
        Skills.SkillsByTier[SkillTier.kTier1].Add(SkillType.kPushSingle);
        Skills.PassivesByTier[SkillTier.kTier2].Add(PassiveType.kThorns);
        Skills.NumSkillChoices = 2;
        var offer = OfferAt(12, 3);
        Assert.Contains("s:" + Skills.GetConfig(SkillType.kPushSingle).Slug, offer);
    }
}
