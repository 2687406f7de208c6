/*
 * Holds SimPlayer's two choices to fixed expectations. For skills, each case boots a small board
 * through the fixture and asks ChooseSkill what it would use and on which piece. For level-ups,
 * ChooseLevelUp gets hand-picked offers from the real catalogue, with no board involved.
 */
using Quillory.Tests.SkillUse;

namespace Quillory.Tests.Simulation;

/// <summary>The scripted player's stated rules: which skill it uses on a board, and which level-up offer it takes.</summary>
public class SimPlayerTests : SkillUseFixture
{
    /// <summary>
    /// Rows are written from the top but y counts from the bottom: in the second case E3v stands in
    /// the second of five rows, third column, which is (2, 3). A null skill means the player must
    /// hold back, and a null target is not checked.
    /// </summary>
    public static TheoryData<string, string[], SkillType[], int, SkillType?, (int X, int Y)?> SkillCases => new()
    {
        // name, board (top row first), owned skills, player health, expected skill, its target
        { "mends at half health", [". . . . .", ". . . . .", ". . P . .", ". . . . .", "$1 . . . $2"], [SkillType.kHeal1, SkillType.kDamageSingle], 2, SkillType.kHeal1, null },
        { "strikes the enemy about to hit it", [". . . . .", ". . E3v . .", ". . P . .", ". . . . .", "$1 . . . $2"], [SkillType.kDamageSingle], 4, SkillType.kDamageSingle, (2, 3) },
        { "leaves an enemy that faces away", [". . . . .", ". . E3^ . .", ". . P . .", ". . . . .", "$1 . . . $2"], [SkillType.kDamageSingle], 4, null, null },
        { "shocks three enemies", ["E3> . . . E3<", ". . . . .", ". . P . .", ". . . . .", "$1 E3^ . . $2"], [SkillType.kDamageAll], 4, SkillType.kDamageAll, null },
        { "obliterates a boss", [". . . . X4v", ". . . . .", ". . P . .", ". . . . .", "$1 . . . $2"], [SkillType.kDestroySingle], 4, SkillType.kDestroySingle, (4, 4) },
        { "keeps skills it cannot pay for", [". . . . .", ". . E3v . .", ". . P . .", ". . . . .", "$1 . . . $2"], [SkillType.kDamageSingle], 4, null, null },
    };

    [Theory]
    [MemberData(nameof(SkillCases))]
    public void The_player_uses_a_skill_only_by_its_rules(string name, string[] rows, SkillType[] owned, int health, SkillType? expected, (int X, int Y)? target)
    {
        // The name steers the setup: a case starting with "keeps" gets 0 souls and the others 10,
        // so renaming one can change what it tests. Maximum health is 4, which makes a health of 2
        // exactly half.
        Boot(rows, owned, souls: name.StartsWith("keeps", StringComparison.Ordinal) ? 0 : 10, edit: r => { r.Players[0].HealthMax = 4; r.Players[0].Health = health; });
        var choice = SimPlayer.ChooseSkill(Grid, Skills);
        // With no choice the type is null, which matches a case that expects no skill.
        Assert.True(expected == choice?.Type, $"{name}: chose {choice?.Type}");
        if (target is { } t) Assert.Same(At(t.X, t.Y), choice?.Target);
    }

    [Fact]
    public void A_level_up_takes_a_valued_passive_then_a_skill_it_uses_then_the_first_offer()
    {
        // Empty catalogue entries are dropped first, as reading their Type would throw. Types must
        // be unique among the rest, or ToDictionary throws.
        var skills = SkillCatalogue.CreateSkillConfigs().Where(c => c != null).ToDictionary(c => c.Type);
        var passives = SkillCatalogue.CreatePassiveConfigs().Where(c => c != null).ToDictionary(c => c.Type);
        SkillConfigBase Pick(params SkillConfigBase[] offered) => SimPlayer.ChooseLevelUp(offered)!;

        // The wanted offer is never placed first in the first two checks, so taking the first
        // offer would fail them. In the third neither skill is preferred, and the order decides.
        Assert.Same(passives[PassiveType.kThorns], Pick(skills[SkillType.kDamageSingle], passives[PassiveType.kThorns], passives[PassiveType.kSpawnForesight]));
        Assert.Same(skills[SkillType.kDamageSingle], Pick(skills[SkillType.kPushSingle], passives[PassiveType.kSpawnForesight], skills[SkillType.kDamageSingle]));
        Assert.Same(skills[SkillType.kPushSingle], Pick(skills[SkillType.kPushSingle], skills[SkillType.kTurnSingle]));
        Assert.Null(SimPlayer.ChooseLevelUp([]));
    }
}
