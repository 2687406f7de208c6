/*
 * Adds passives straight through SkillMgr and compares numbers and pieces before and after.
 * AddPassive is the path for a fresh pick: it applies the effect at once, and the health test
 * shows it noted in the record. AddPassiveFromSave is the path for loading: it must not repeat
 * effects that the saved pieces already carry. Pieces are placed before the passive is added,
 * because the tests look at what happens to those already on the board.
 */
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory.Tests.Skills;

/// <summary>What taking a passive changes on the board at once, and what a restore leaves to the saved pieces.</summary>
public class PassiveEffectTests : SkillGameFixture
{
    /// <summary>
    /// Each row holds the passive, the name of the number it moves and that number's value before
    /// any pick.
    /// </summary>
    public static TheoryData<PassiveType, string, int> NumberPassives => new()
    {
        { PassiveType.kAddSquashDamage, nameof(GridMgr.SquashDamage), 1 },
        { PassiveType.kAddPickupHeal, nameof(GridMgr.PickupHeal), 1 },
        { PassiveType.kAddInvalidMoveDamage, nameof(GridMgr.InvalidMoveDamage), 1 },
        { PassiveType.kSpawnForesight, nameof(GridMgr.NumTurnsForSpawnIndicator), 2 },
        { PassiveType.kExtraChoice, nameof(SkillMgr.NumSkillChoices), 2 },
        { PassiveType.kDecreaseCost, nameof(SkillMgr.SkillCostModifier), 0 },
    };

    /// <summary>
    /// Turns the name in a row into a live value from the grid or the skill manager. A row with a
    /// name not listed here throws instead of passing unnoticed.
    /// </summary>
    private static int Read(string field) => field switch
    {
        nameof(GridMgr.SquashDamage) => Grid.SquashDamage,
        nameof(GridMgr.PickupHeal) => Grid.PickupHeal,
        nameof(GridMgr.InvalidMoveDamage) => Grid.InvalidMoveDamage,
        nameof(GridMgr.NumTurnsForSpawnIndicator) => Grid.NumTurnsForSpawnIndicator,
        nameof(SkillMgr.NumSkillChoices) => Skills.NumSkillChoices,
        nameof(SkillMgr.SkillCostModifier) => Skills.SkillCostModifier,
        _ => throw new ArgumentException(field),
    };

    [Theory]
    [MemberData(nameof(NumberPassives))]
    public void Number_passives_move_their_number_by_one(PassiveType type, string field, int start)
    {
        // Checking the start value first shows that nothing was left over from an earlier case.
        Assert.Equal(start, Read(field));
        Skills.AddPassive(type);
        // The cost modifier goes down, from 0 to -1, while the others go up, as the spawn
        // foresight does from 2 to 3.
        int step = type == PassiveType.kDecreaseCost ? -1 : 1;
        Assert.Equal(start + step, Read(field));
        Assert.True(Skills.HasPassive(type));
        Assert.True(SkillMgr.PlayerHasPassive(type));
    }

    [Fact]
    public void Rule_passives_change_nothing_at_once_and_are_simply_owned()
    {
        // The snapshot holds the same six numbers that Read knows, so a rule passive that moved
        // one of them by mistake would show in the last check.
        var before = (Grid.SquashDamage, Grid.PickupHeal, Grid.InvalidMoveDamage, Grid.NumTurnsForSpawnIndicator, Skills.NumSkillChoices, Skills.SkillCostModifier);
        foreach (var t in new[] { PassiveType.kVenomGold, PassiveType.kThorns, PassiveType.kConfusion, PassiveType.kBlocksCancelSpawns, PassiveType.kTeleHeal })
        {
            Assert.False(SkillMgr.PlayerHasPassive(t));
            Skills.AddPassive(t);
            Assert.True(SkillMgr.PlayerHasPassive(t));
        }
        Assert.Equal(before, (Grid.SquashDamage, Grid.PickupHeal, Grid.InvalidMoveDamage, Grid.NumTurnsForSpawnIndicator, Skills.NumSkillChoices, Skills.SkillCostModifier));
    }

    [Fact]
    public void Float_lifts_the_players_and_bosses_and_floating_gold_the_pickups()
    {
        var player = AddPlayer(2, 2);
        var clone = AddPlayer(3, 2);
        var boss = AddEnemy(0, 0, EnemyType.kBoss);
        var basic = AddEnemy(4, 4, EnemyType.kBasic);
        var gold = AddPickup(1, 3);

        Skills.AddPassive(PassiveType.kFloat);
        // In the order player, second player, boss, basic enemy, gold: the gold stays down until
        // its own passive is added.
        Assert.Equal((true, true, true, false, false), (player.IsFloaty, clone.IsFloaty, boss.IsFloaty, basic.IsFloaty, gold.IsFloaty));

        Skills.AddPassive(PassiveType.kFloatingGold);
        Assert.True(gold.IsFloaty);
        Assert.False(basic.IsFloaty);
    }

    [Fact]
    public void Extra_health_raises_every_players_maximum_and_health_by_one_each_pick()
    {
        var a = AddPlayer(1, 1, health: 3, healthMax: 5);
        var b = AddPlayer(2, 1, health: 5, healthMax: 5);
        var enemy = AddEnemy(3, 3, EnemyType.kBasic, health: 3);
        Skills.AddPassive(PassiveType.kAddHealth);
        Skills.AddPassive(PassiveType.kAddHealth);

        // Two picks add 2 to both numbers: 3 of 5 becomes 5 of 7, and 5 of 5 becomes 7 of 7.
        // Damage already taken is kept, not healed.
        Assert.Equal((5, 7), (a.SaveState.Health, a.SaveState.HealthMax));
        Assert.Equal((7, 7), (b.SaveState.Health, b.SaveState.HealthMax));
        Assert.Equal((3, 3), (enemy.SaveState.Health, enemy.SaveState.HealthMax));
        // Repeated picks are recorded one by one, not merged into a single entry.
        Assert.Equal(2, Record.PlayerPassives.Count(p => p == PassiveType.kAddHealth));
    }

    [Fact]
    public void Shield_puts_one_seeded_side_on_each_player_piece()
    {
        var a = AddPlayer(1, 1);
        var b = AddPlayer(3, 1);
        var view = new SceneObject("view").AddBehaviour<CountingPieceView>();
        a.Obj = view;
        const int seed = 4242;
        // A second generator with the same seed predicts the sides. It relies on one draw per
        // player in the order they were added, so an extra draw or another order in the game
        // breaks the match.
        var expect = new RandomGen(seed);
        int sideA = expect.Range(0, 4), sideB = expect.Range(0, 4);

        // Seeded right before the pick, so no other draw from the shared generator can come in
        // between.
        SharedRandom.InitState(seed);
        Skills.AddPassive(PassiveType.kShield);

        Assert.Equal([sideA], Shielded(a));
        Assert.Equal([sideB], Shielded(b));
        // The piece with a view must be redrawn exactly once to show its new shield; the other
        // player has no view attached.
        Assert.Equal(1, view.Redraws);
        Assert.DoesNotContain(PassiveType.kShield, Skills.GetAvailablePassivesForTier(Skills.GetPassiveConfig(PassiveType.kShield).Tier));
    }

    [Fact]
    public void A_restore_leaves_health_and_shields_to_the_saved_pieces()
    {
        var p = AddPlayer(2, 2, health: 4, healthMax: 6);
        Skills.AddPassiveFromSave(PassiveType.kAddHealth);
        Skills.AddPassiveFromSave(PassiveType.kShield);
        Skills.AddPassiveFromSave(PassiveType.kFloat);

        // The saved 4 of 6 already includes the extra health, so 5 of 7 here would mean it was
        // added twice.
        Assert.Equal((4, 6), (p.SaveState.Health, p.SaveState.HealthMax));
        Assert.Empty(Shielded(p));
        Assert.True(p.IsFloaty); // floating is not saved with the player, so it is re-applied
        Assert.True(Skills.HasPassive(PassiveType.kShield));
        // Restoring makes the passive owned but adds nothing to the record, which would otherwise
        // gain repeated entries on loading.
        Assert.Empty(Record.PlayerPassives);
    }

    private sealed class CountingPieceView : GridPieceObj
    {
        /// <summary>
        /// Counts the redraw calls in place of drawing, since the override does not call the base
        /// method.
        /// </summary>
        public int Redraws;
        public override void UpdateBackingSprites() => Redraws++;
    }

    /// <summary>
    /// Gives the indices, 0 to 3, of the sides that are shielded, so an empty array means no shield
    /// at all.
    /// </summary>
    private static int[] Shielded(LivingGridPiece p) =>
        Enumerable.Range(0, 4).Where(i => p.SaveState.IsSideShielded[i]).ToArray();
}
