/*
 * Checks the skill and passive configurations as data, without playing a board. Expected aiming is
 * written out by hand in NeededAim and SpaceTargeted, and AimOf reduces each configured activation
 * type to the same terms so the two can be compared. Other tests hold the rules between
 * configurations: index and slug identity, upgrade links, what the tiers may offer, and the
 * English texts found through the slug. A new skill type therefore needs an entry in NeededAim, a
 * configuration at its own index and two texts.
 */
using System.Text.Json;

namespace Quillory.Tests.Skills;

/// <summary>The designed catalogue: complete, consistent with what the aiming rules need, and texted.</summary>
public class CatalogueTests : SkillGameFixture
{
    /// <summary>
    /// Coarser than SkillActivationType: both wall activation types count as Wall, since the skill
    /// rules need only an edge to aim at.
    /// </summary>
    private enum Aim { Immediate, Single, Slide, Wall, Two }

    // What each skill's rules need from its aiming (the slide, single, two-target and wall skills).
    private static readonly Dictionary<SkillType, Aim> NeededAim = new()
    {
        [SkillType.kPushSingle] = Aim.Slide, [SkillType.kDamageSingle] = Aim.Single, [SkillType.kHeal1] = Aim.Immediate,
        [SkillType.kWait] = Aim.Immediate, [SkillType.kCreateWall] = Aim.Wall, [SkillType.kDestroyWall] = Aim.Wall,
        [SkillType.kDestroySingle] = Aim.Single, [SkillType.kRandomizeEnvironment] = Aim.Immediate,
        [SkillType.kFullHeal] = Aim.Immediate, [SkillType.kDamageAll] = Aim.Immediate, [SkillType.kTurnSingle] = Aim.Slide,
        [SkillType.kCreatePit] = Aim.Single, [SkillType.kTeleport] = Aim.Two, [SkillType.kGhostlyPushSingle] = Aim.Slide,
        [SkillType.kTransmuteSingle] = Aim.Single, [SkillType.kDelaySpawns] = Aim.Immediate,
        [SkillType.kShufflePieces] = Aim.Immediate, [SkillType.kCancelSpawns] = Aim.Immediate,
        [SkillType.kTransmuteAll] = Aim.Immediate, [SkillType.kCancelSingleSpawn] = Aim.Single, [SkillType.kUndo] = Aim.Immediate,
        [SkillType.kStunSingle] = Aim.Single, [SkillType.kStunAll] = Aim.Immediate, [SkillType.kSplitEnemy] = Aim.Slide,
        [SkillType.kSplitPlayer] = Aim.Slide, [SkillType.kFillPit] = Aim.Single,
    };

    // Targets without a piece must highlight the space; everything else aimed targets a piece.
    private static readonly HashSet<SkillType> SpaceTargeted =
        [SkillType.kCreatePit, SkillType.kFillPit, SkillType.kCancelSingleSpawn, SkillType.kCreateWall, SkillType.kDestroyWall];

    /// <summary>
    /// An activation type not listed here throws, so a new one fails the aiming test until it is
    /// given a meaning.
    /// </summary>
    private static Aim AimOf(SkillActivationType t) => t switch
    {
        SkillActivationType.kImmediate => Aim.Immediate,
        SkillActivationType.kTargetSingle => Aim.Single,
        SkillActivationType.kSlideSingle => Aim.Slide,
        SkillActivationType.kTargetWall or SkillActivationType.kTargetWallSlot => Aim.Wall,
        SkillActivationType.kTarget2 => Aim.Two,
        _ => throw new ArgumentOutOfRangeException(nameof(t), t, "not an aiming"),
    };

    [Fact]
    public void Every_type_has_one_configuration_at_its_own_index_with_a_unique_slug()
    {
        // kNum closes each enum and serves as its count. Checking the lengths first makes sure the
        // loops below cover the whole array, with no extra entry behind the last type.
        Assert.Equal((int)SkillType.kNum, Skills.SkillConfigs.Length);
        Assert.Equal((int)PassiveType.kNum, Skills.PassiveConfigs.Length);
        for (var t = (SkillType)0; t < SkillType.kNum; t++)
        {
            Assert.Equal(t, Skills.GetConfig(t).GetSkillType());
            Assert.True(Skills.GetConfig(t).IsActiveSkill());
            // A configuration answers kNum, meaning none, when asked for the type of the other
            // kind; the passive loop checks the mirror case.
            Assert.Equal(PassiveType.kNum, Skills.GetConfig(t).GetPassiveType());
        }
        for (var t = (PassiveType)0; t < PassiveType.kNum; t++)
        {
            Assert.Equal(t, Skills.GetPassiveConfig(t).GetPassiveType());
            Assert.False(Skills.GetPassiveConfig(t).IsActiveSkill());
            Assert.Equal(SkillType.kNum, Skills.GetPassiveConfig(t).GetSkillType());
        }
        // Skills and passives are checked as one list because both build their text keys as
        // "skill_" plus the slug, so a slug used in both would make them share a name and
        // description.
        var slugs = Skills.SkillConfigs.Select(c => c.Slug).Concat(Skills.PassiveConfigs.Select(c => c.Slug)).ToList();
        Assert.All(slugs, s => Assert.Matches("^[a-z][a-z0-9_]*$", s));
        Assert.Equal(slugs.Count, slugs.Distinct().Count());
    }

    [Fact]
    public void Aiming_and_target_modes_give_each_skill_what_its_rules_need()
    {
        foreach (var cfg in Skills.SkillConfigs)
        {
            var aim = AimOf(cfg.ActivationType);
            // The dictionary lookup throws for a type without an entry, so a skill cannot be added
            // without stating how it must be aimed.
            Assert.True(NeededAim[cfg.Type] == aim, $"{cfg.Type} is aimed {aim}, needs {NeededAim[cfg.Type]}");
            // One target mode is needed for each aiming step: none for an immediate skill, two for
            // a two-target skill, one for the rest.
            int steps = aim switch { Aim.Immediate => 0, Aim.Two => 2, _ => 1 };
            Assert.True(steps == cfg.TargetModes.Length, $"{cfg.Type} has {cfg.TargetModes.Length} target modes");
            if (steps == 0) continue;
            var first = SpaceTargeted.Contains(cfg.Type) ? SkillTargetMode.kSpace : SkillTargetMode.kPiece;
            Assert.True(first == cfg.TargetModes[0], $"{cfg.Type} step 1 highlights {cfg.TargetModes[0]}");
        }
        // The loop looks only at the first step, so the second one is pinned here: teleport picks
        // a piece, then the space it goes to.
        Assert.Equal([SkillTargetMode.kPiece, SkillTargetMode.kSpace], Skills.GetConfig(SkillType.kTeleport).TargetModes);
    }

    [Fact]
    public void Upgrades_replace_their_own_kind_and_are_never_easier_to_reach_than_what_they_replace()
    {
        // The two arrays have different element types, so the skills are cast to the shared base
        // before the passives are joined on.
        var all = Skills.SkillConfigs.Cast<SkillConfigBase>().Concat(Skills.PassiveConfigs);
        var upgrades = all.Where(c => c.SkillToReplace != null).ToList();
        // Without this the loop would pass with nothing to check if the upgrade links were lost.
        Assert.NotEmpty(upgrades);
        foreach (var up in upgrades)
        {
            var old = up.SkillToReplace!;
            // A skill may replace only a skill, and a passive only a passive.
            Assert.Equal(up.IsActiveSkill(), old.IsActiveSkill());
            Assert.True(old.IsInGame, $"{up.Slug} upgrades {old.Slug}, which is never offered");
            // Upgrades are one level deep: what is replaced must not itself replace something.
            Assert.True(old.SkillToReplace == null, $"{up.Slug} upgrades an upgrade");
            // The same tier is allowed; only an upgrade in a lower tier than its base fails.
            Assert.True(old.Tier <= up.Tier, $"{up.Slug} sits in a lower tier than {old.Slug}");
        }
    }

    [Fact]
    public void Undo_is_free_and_never_offered_and_passives_without_a_rule_stay_out_of_the_offers()
    {
        Assert.Equal(0, Skills.GetConfig(SkillType.kUndo).SoulCost);
        // Undo has to be refused by the general rule as well as be missing from each tier's list
        // below.
        Assert.False(Skills.IsConfigAllowed(Skills.GetConfig(SkillType.kUndo)));
        foreach (var p in new[] { PassiveType.kImmuneToSquash, PassiveType.kPickupsBlockSpawn })
            Assert.False(Skills.IsConfigAllowed(Skills.GetPassiveConfig(p)));
        for (var tier = SkillTier.kTier1; tier < SkillTier.kNum; tier++)
        {
            Assert.DoesNotContain(SkillType.kUndo, Skills.GetAvailableSkillTypesForTier(tier));
            Assert.DoesNotContain(PassiveType.kImmuneToSquash, Skills.GetAvailablePassivesForTier(tier));
            // This reads the tier's own list and not the available ones, so kAddHealth must be
            // absent from the tiers altogether.
            Assert.DoesNotContain(PassiveType.kAddHealth, Skills.PassivesByTier[tier]);
        }
        // Super levels always offer the two damage passives, again and again: they must stack.
        Assert.True(Skills.GetPassiveConfig(PassiveType.kAddSquashDamage).IsStackable);
        Assert.True(Skills.GetPassiveConfig(PassiveType.kAddInvalidMoveDamage).IsStackable);
    }

    [Fact]
    public void Every_slug_has_an_English_name_and_description()
    {
        // The texts are read from the Content folder beside the test build, so that file has to be
        // copied to the output.
        var path = Path.Combine(AppContext.BaseDirectory, "Content", "texts.en.json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        Assert.Equal("English", doc.RootElement.GetProperty("language").GetString());
        var terms = doc.RootElement.GetProperty("terms");
        foreach (var cfg in Skills.SkillConfigs.Cast<SkillConfigBase>().Concat(Skills.PassiveConfigs))
        {
            // Pins the key format: a slug of "abc" gives "skill_abc_name" and "skill_abc_desc".
            // Changing it would cut the texts off from their configurations.
            Assert.Equal("skill_" + cfg.Slug + "_name", cfg.GetDisplayNameLocTerm());
            Assert.Equal("skill_" + cfg.Slug + "_desc", cfg.GetDescriptionLocTerm());
            // A text of spaces only counts as missing, because it is trimmed before its length is
            // checked.
            foreach (var term in new[] { cfg.GetDisplayNameLocTerm(), cfg.GetDescriptionLocTerm() })
                Assert.True(terms.TryGetProperty(term, out var text) && text.GetString()!.Trim().Length > 0, $"no text for {term}");
        }
    }
}
