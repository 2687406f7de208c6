/*
 * Checks how the total difficulty is worked out and how the board's spawn settings follow it. The
 * total comes from a base value, the pickup value and two turn counters; an update then moves an
 * index up or down one sorted tier list, applying entries on the way up and reverting them on the
 * way down. The tests set the total through the record, run the update, and read the settings the
 * tiers have written. A second, public list has its own index lookup, and the spawnable enemies
 * depend on the player level instead.
 */
namespace Quillory.Tests.Spawning;

/// <summary>The difficulty value, the tier tables, and applying and reverting tiers.</summary>
public class DifficultyTests : SpawnBoardFixture
{
    [Fact]
    public void The_tables_hold_fifty_tiers_sorted_with_ties_in_creation_order()
    {
        Assert.Equal(50, Grid.DifficultyTiers.Count);
        var thresholds = Grid.DifficultyTiers.Select(t => t.MinDifficulty).ToList();
        // Thresholds are plain numbers, so this shows only that they never fall. The order among
        // equal ones is checked by type below.
        Assert.Equal(thresholds.OrderBy(t => t), thresholds);
        // The eight threshold-0 entries, one per type, in creation order.
        Assert.Equal(
            [DifficultyType.kEnemyFrequency, DifficultyType.kEnemyDensity, DifficultyType.kWallDensity,
             DifficultyType.kSpecialSpaceVariety, DifficultyType.kSpecialSpaceDensity, DifficultyType.kPickupDistance,
             DifficultyType.kEnemySize, DifficultyType.kShieldProbability],
            Grid.DifficultyTiers.Take(8).Select(t => t.GetStaticType()));
        Assert.Equal(8, thresholds.Count(t => t == 0));

        // There are 21 public entries, two of them at 0, so the highest public index is 20 and a
        // value of 0 already gives index 1.
        Assert.Equal(
            [0, 0, 250, 500, 750, 1200, 1600, 2000, 3000, 4000, 5000, 6000, 7500, 9000, 11000, 12000, 13000, 16000, 18000, 20000, 24000],
            Grid.PublicDifficultyTiers.Select(t => t.MinDifficulty));
        Assert.Equal(DifficultyType.kEnemyFrequency, Grid.PublicDifficultyTiers[0].GetStaticType());
        Assert.Equal(DifficultyType.kEnemyDensity, Grid.PublicDifficultyTiers[1].GetStaticType());
        // The text form is the type's name and its threshold.
        Assert.Equal("kEnemyDensity: 250", Grid.PublicDifficultyTiers[2].ToString());
    }

    /// <summary>
    /// The terms grow faster than their inputs: a pickup value of 20 gives 1156 and 40 gives 4175,
    /// and 20 turns on the map give 162 while 100 give 2511. The base counts one to one. In the
    /// last row 10 comes from the base and 33 from the pickup value, which leaves 2 for the two
    /// turn terms.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0, 0, 33)]
    [InlineData(0, 11, 0, 0, 487)]
    [InlineData(0, 20, 0, 0, 1156)]
    [InlineData(0, 40, 0, 0, 4175)]
    [InlineData(0, 0, 20, 0, 162)]
    [InlineData(0, 0, 100, 0, 2511)]
    [InlineData(0, 0, 0, 100, 398)]
    [InlineData(1000, 0, 0, 0, 1000)]
    [InlineData(10, 1, 1, 1, 45)]
    public void Total_value_adds_base_gold_map_and_level_terms(int baseVal, int pickupValue, int turnsOnMap, int turnsOnLevel, int expected)
    {
        Assert.Equal(expected, GridMgr.ComputeTotalDifficulty(baseVal, pickupValue, turnsOnMap, turnsOnLevel));
    }

    [Fact]
    public void A_new_board_manager_is_tuned_by_the_threshold_zero_tiers()
    {
        // The same total as the row above with a pickup value of 1 and everything else 0.
        Assert.Equal(33, Grid.TotalDifficultyValue);
        // The eight threshold-0 entries take indexes 0 to 7, and the next threshold is above 33,
        // so the index rests on the last of them.
        Assert.Equal(7, Grid.CurDifficultyIdx);
        Assert.Equal(20, Grid.TurnsBetweenEnemySpawns);
        Assert.Equal(new Vector2Int(1, 1), Grid.NumEnemiesToSpawnRange);
        Assert.Equal(new Vector2Int(8, 12), Grid.NumWallsToSpawnRange);
        Assert.Equal([GridSpaceType.kPit], Grid.SpawnableSpecialSpaces);
        Assert.Equal(new Vector2Int(1, 1), Grid.NumSpecialSpacesToSpawnRange);
        Assert.Equal(new Vector2Int(2, 2), Grid.PickupStepRange);
        Assert.Equal(new Vector2Int(1, 1), Grid.EnemySizeRange);
        Assert.Equal(0f, Grid.ShieldProbability);
    }

    /// <summary>
    /// Brings the total to an exact value by the normal update, so tiers are applied or reverted on
    /// the way just as in play. The closing check fails if another term still adds to the base.
    /// </summary>
    private void SetTotal(int value)
    {
        // With the pickup value and turn counters at 0 the total is the base value alone.
        Grid.PickupValue = 0;
        Record.TurnsOnCurrentMap = 0;
        Record.TurnsOnCurrentLevel = 0;
        Record.BaseDifficultyValue = value;
        Grid.UpdateTotalDifficulty();
        Assert.Equal(value, Grid.TotalDifficultyValue);
    }

    /// <summary>
    /// A threshold counts as reached when the total equals it: 249 still gives (1, 1), while 250
    /// gives (1, 2).
    /// </summary>
    [Theory]
    [InlineData(249, 1, 1)]
    [InlineData(250, 1, 2)]
    [InlineData(750, 2, 2)]
    [InlineData(24000, 6, 6)]
    public void Enemy_density_follows_its_thresholds(int value, int min, int max)
    {
        SetTotal(value);
        Assert.Equal(new Vector2Int(min, max), Grid.NumEnemiesToSpawnRange);
    }

    [Fact]
    public void Rising_through_many_thresholds_applies_every_type_in_turn()
    {
        SetTotal(25000);
        // The last index of the 50 tiers. One update must climb through all the remaining entries,
        // not just one step.
        Assert.Equal(49, Grid.CurDifficultyIdx);
        Assert.Equal(11, Grid.TurnsBetweenEnemySpawns);
        Assert.Equal(new Vector2Int(6, 6), Grid.NumEnemiesToSpawnRange);
        // Kinds are listed in the order their tiers unlocked them, and each tier adds to the list
        // instead of replacing it.
        Assert.Equal([GridSpaceType.kPit, GridSpaceType.kPortal, GridSpaceType.kSticky], Grid.SpawnableSpecialSpaces);
        Assert.Equal(new Vector2Int(1, 3), Grid.NumSpecialSpacesToSpawnRange);
        Assert.Equal(new Vector2Int(8, 8), Grid.PickupStepRange);
        Assert.Equal(new Vector2Int(3, 3), Grid.EnemySizeRange);
        Assert.Equal(1f, Grid.ShieldProbability);
    }

    [Fact]
    public void Falling_from_900_to_300_reverts_the_tiers_above_300_from_the_top()
    {
        SetTotal(900);
        Assert.Equal([GridSpaceType.kPit, GridSpaceType.kPortal, GridSpaceType.kSticky], Grid.SpawnableSpecialSpaces);
        Assert.Equal(new Vector2Int(3, 4), Grid.PickupStepRange);
        Assert.Equal(new Vector2Int(2, 2), Grid.NumEnemiesToSpawnRange);
        // Kept to find the reverted slice of the tier list below, and to check that the second
        // rise ends on the same entry.
        int idxAt900 = Grid.CurDifficultyIdx;

        SetTotal(300);

        // The entries above 300 are reverted from the top down: both 800s, 750, 600, both 500s, 400.
        Assert.Equal(
            [800, 800, 750, 600, 500, 500, 400],
            Grid.DifficultyTiers.Skip(Grid.CurDifficultyIdx + 1).Take(idxAt900 - Grid.CurDifficultyIdx)
                .Select(t => t.MinDifficulty).Reverse());
        // The fall stops at 250, the highest threshold not above 300; the next entry up is at 400.
        Assert.Equal(250, Grid.DifficultyTiers[Grid.CurDifficultyIdx].MinDifficulty);
        Assert.Equal([GridSpaceType.kPit], Grid.SpawnableSpecialSpaces);
        // Reverting re-applies the type's threshold-0 entry, not the one just below.
        Assert.Equal(new Vector2Int(2, 2), Grid.PickupStepRange);
        // The density range ends on the value that belongs to 250, not on the (1, 1) of a new
        // board.
        Assert.Equal(new Vector2Int(1, 2), Grid.NumEnemiesToSpawnRange);
        Assert.Equal(new Vector2Int(1, 1), Grid.NumSpecialSpacesToSpawnRange);
        Assert.Equal(20, Grid.TurnsBetweenEnemySpawns);

        // Rising again applies the reverted tiers once more.
        SetTotal(900);
        Assert.Equal(idxAt900, Grid.CurDifficultyIdx);
        Assert.Equal([GridSpaceType.kPit, GridSpaceType.kPortal, GridSpaceType.kSticky], Grid.SpawnableSpecialSpaces);
        Assert.Equal(new Vector2Int(3, 4), Grid.PickupStepRange);
    }

    [Fact]
    public void A_negative_total_never_reverts_entry_zero_or_fails()
    {
        // Rises first, so that there are tiers to revert when the total drops.
        SetTotal(600);
        // The pickup value and the turn counters are still 0 from SetTotal, so the total becomes
        // exactly -500. That is below even the zero thresholds, so no threshold can stop the fall
        // and the start of the list has to.
        Record.BaseDifficultyValue = -500;
        Grid.UpdateTotalDifficulty();
        Assert.Equal(-500, Grid.TotalDifficultyValue);
        Assert.True(Grid.CurDifficultyIdx >= 0);
        Assert.Equal(20, Grid.TurnsBetweenEnemySpawns);
    }

    /// <summary>
    /// The result is the last public entry whose threshold is not above the value. For 499 that is
    /// the 250 entry at index 2, for 500 the next one at index 3, and values past the final
    /// threshold stay at 20.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(249, 1)]
    [InlineData(250, 2)]
    [InlineData(499, 2)]
    [InlineData(500, 3)]
    [InlineData(24000, 20)]
    [InlineData(100000, 20)]
    public void Public_index_for_a_value(int value, int expected)
    {
        Assert.Equal(expected, Grid.GetPublicDifficultyIdxForVal(value));
    }

    [Fact]
    public void Every_AddDifficulty_raises_the_change_event_even_when_unchanged()
    {
        var seen = new List<(int, int)>();
        // The event carries the total before and after the change.
        Grid.OnDifficultyChanged += (p, n) => seen.Add((p, n));
        int start = Grid.TotalDifficultyValue;
        Grid.AddDifficulty(2);
        Grid.AddDifficulty(0);
        // The second call adds nothing, yet reports the pair with equal values, so listeners
        // cannot take the event as proof of a change.
        Assert.Equal([(start, start + 2), (start + 2, start + 2)], seen);
        Assert.Equal(2, Record.BaseDifficultyValue);
    }

    [Theory]
    [InlineData(1, new[] { EnemyType.kBasic })]
    [InlineData(3, new[] { EnemyType.kBasic, EnemyType.kStationary })]
    [InlineData(8, new[] { EnemyType.kBasic, EnemyType.kStationary, EnemyType.kGhost, EnemyType.kFloaty })]
    [InlineData(16, new[] { EnemyType.kBasic, EnemyType.kStationary, EnemyType.kGhost, EnemyType.kFloaty, EnemyType.kBull, EnemyType.kBoss })]
    public void Spawnable_enemies_grow_with_the_player_level(int level, EnemyType[] expected)
    {
        Record.PlayerLevel = level;
        // An entry that none of the levels below allows. It must be gone afterwards, which shows
        // that the list is rebuilt from the level and not merely extended.
        Grid.SpawnableEnemies.Add(EnemyType.kGremlin);
        Grid.ReevaluateSpawnableEnemies();
        Assert.Equal(expected, Grid.SpawnableEnemies);
    }
}
