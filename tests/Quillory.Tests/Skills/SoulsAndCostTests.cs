/*
 * Checks the soul economy on the real skill manager: what a skill costs, when it may be activated,
 * and how enemy deaths pay in. Each test starts from the fixture's fresh game scene, prepares a
 * config, the record or the board, and then reads the result from both the manager and the record,
 * since the two must agree. Deaths reach the souls through the board, by its event or its death
 * animation.
 */
namespace Quillory.Tests.Skills;

/// <summary>Soul costs with the cost passive, paying for a skill, and earning souls up to the cap.</summary>
public class SoulsAndCostTests : SkillGameFixture
{
    [Theory]
    [InlineData(4, 0, 4)]
    [InlineData(4, 1, 3)]
    [InlineData(4, 2, 2)]
    [InlineData(2, 3, 0)] // never below 0
    [InlineData(0, 1, 0)]
    public void Each_cost_passive_lowers_every_cost_by_one_down_to_zero(int baseCost, int picks, int cost)
    {
        // Counts the modifier events, which must come once per pick even when the cost is already
        // 0, as in the row (0, 1, 0).
        int raised = 0;
        Skills.OnSkillCostModifierChanged += () => raised++;
        Skills.GetConfig(SkillType.kShufflePieces).SoulCost = baseCost;
        Skills.AddSkill(SkillType.kShufflePieces);
        for (int i = 0; i < picks; i++) Skills.AddPassive(PassiveType.kDecreaseCost);

        // Only the final cost stops at 0. With a base of 2 and three picks the modifier still goes
        // to -3, while the cost is 0 and not -1.
        Assert.Equal(cost, Skills.GetSkillInstance(SkillType.kShufflePieces)!.GetSoulCost());
        Assert.Equal(-picks, Skills.SkillCostModifier);
        Assert.Equal(picks, raised);
        Assert.Equal(picks, Record.PlayerPassives.Count(p => p == PassiveType.kDecreaseCost));
    }

    [Fact]
    public void A_skill_is_ready_once_the_souls_reach_its_cost_and_paying_spends_them()
    {
        Skills.GetConfig(SkillType.kShufflePieces).SoulCost = 4; // shuffle is usable on any board
        Skills.AddSkill(SkillType.kShufflePieces);
        var inst = Skills.GetSkillInstance(SkillType.kShufflePieces)!;
        int soulEvents = 0, activations = 0;
        Skills.OnNumSoulsChanged += () => soulEvents++;
        inst.OnActivated += () => activations++;

        Skills.AddSouls(3);
        Assert.False(inst.IsReadyToActivate());
        Skills.AddSouls(1);
        Assert.True(inst.IsReadyToActivate());
        GameMgr.Inst!.SetPhase(GamePhase.kPaused);
        Assert.False(inst.IsReadyToActivate()); // only while playing
        GameMgr.Inst.SetPhase(GamePhase.kPlaying);

        inst.Activate();
        // Three soul events: one for each AddSouls call (3, then 1) and one for the payment that
        // takes 4 back to 0.
        Assert.Equal((0, 1, 3), (Skills.GetNumSouls(), activations, soulEvents));
        Assert.Equal(0, Record.NumSouls);
    }

    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(9, 10, true)]
    [InlineData(10, 10, false)] // full: no soul, but still a kill
    public void An_enemy_death_earns_a_soul_while_there_is_room_and_always_counts_as_a_kill(int souls, int after, bool couldAdd)
    {
        // The starting counts go straight into the record, so the kill has to move them from
        // there: 5 kills become 6 in every row.
        Record.NumSouls = souls;
        Record.NumEnemiesKilled = 5;
        Assert.Equal(couldAdd, Skills.CanAddSouls());
        int soulEvents = 0;
        Skills.OnNumSoulsChanged += () => soulEvents++;

        Grid.RaiseEnemyDied(AddEnemy(1, 1, EnemyType.kBasic)); // through the board's event

        Assert.Equal(after, Skills.GetNumSouls());
        Assert.Equal(6, Record.NumEnemiesKilled);
        Assert.Equal(couldAdd ? 1 : 0, soulEvents);
        Assert.Equal(10f, SkillMgr.kMaxSouls);
    }

    [Fact]
    public void Enemies_dying_on_the_board_fill_the_souls_to_the_cap_and_keep_counting_kills()
    {
        Record.NumSouls = 9;
        foreach (var (x, y) in new[] { (1, 1), (3, 3) })
        {
            // Each death runs to its end before the next enemy is added. The first takes the souls
            // from 9 to 10; the second finds them full and adds only a kill.
            var h = Engine.Sequences.Scheduler.Start(Grid._AnimateDeath(AddEnemy(x, y, EnemyType.kBasic, health: 0)));
            Assert.True(Host.StepUntil(() => h.IsDone, 2000));
        }
        Assert.Empty(Grid.Enemies);
        Assert.Equal((10, 2), (Record.NumSouls, Record.NumEnemiesKilled));
    }

    [Fact]
    public void A_reloaded_game_scene_earns_souls_from_its_own_board()
    {
        ReloadGameScene();
        Grid.RaiseEnemyDied(AddEnemy(0, 0, EnemyType.kBasic));
        // A manager that missed the new board's event would leave both at 0, and one subscribed
        // twice would give 2.
        Assert.Equal((1, 1), (Record.NumSouls, Record.NumEnemiesKilled));
    }
}
