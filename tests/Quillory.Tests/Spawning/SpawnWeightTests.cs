using Quillory.Engine.Mathx;

namespace Quillory.Tests.Spawning;

/// <summary>The weighted space draw and the pickup and enemy spawn weights of the spaces.</summary>
public class SpawnWeightTests : SpawnBoardFixture
{
    private static List<GridSpace> Spaces(params int[] weights) =>
        weights.Select((w, i) => new GridSpace(GridSpaceType.kEmpty, i, 0) { PickupSpawnWeight = w }).ToList();

    /// <summary>Which index each draw r in 0 … T − 1 must give, by the walk over the weights.</summary>
    [Theory]
    [InlineData(new[] { 3, 5 }, new[] { 0, 0, 0, 0, 1, 1, 1, 1 })]
    [InlineData(new[] { 4, -2, 4 }, new[] { 0, 0, 0, 0, 0, 2 })]
    [InlineData(new[] { 0, 2, 2 }, new[] { 1, 1, 1, 2 })]
    public void The_first_positive_weight_wins_one_draw_more_than_its_weight(int[] weights, int[] idxForDraw)
    {
        var spaces = Spaces(weights);
        int total = weights.Sum();
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 400; seed++)
        {
            int r = new RandomGen(seed).Range(0, total);
            seen.Add(r);
            SharedRandom.InitState(seed);
            Assert.Equal(idxForDraw[r], GridMgr.PickRandomSpaceIdxWeighted(spaces, SpawnWeightType.kPickup));
        }
        Assert.Equal(total, seen.Count); // every draw value was tried
    }

    /// <summary>A total of 0 or less draws 0: the first positive weight wins, and without one index 0.</summary>
    [Theory]
    [InlineData(new[] { -3, -1 }, 0)]
    [InlineData(new[] { 0, 0, 0 }, 0)]
    [InlineData(new[] { -5, 3 }, 1)]
    [InlineData(new[] { -9, 0, 2, 4 }, 2)]
    public void A_total_of_zero_or_less_takes_draw_0(int[] weights, int expected)
    {
        for (int seed = 0; seed < 20; seed++)
        {
            SharedRandom.InitState(seed);
            Assert.Equal(expected, GridMgr.PickRandomSpaceIdxWeighted(Spaces(weights), SpawnWeightType.kPickup));
        }
    }

    [Fact]
    public void Pickup_weight_counts_enemies_their_moves_pending_spawns_and_the_first_pickup()
    {
        var target = S(2, 2);
        Enemy(1, 2, pendingMove: Direction.kRight); // moves into (2, 2): −4 −4
        Enemy(3, 2);                                // next to it: −4
        Grid.DeterminePickupSpawnWeight(target);
        Assert.Equal(-4, target.PickupSpawnWeight);

        // A wall between cancels the enemy's effect; a pending spawn and the first pickup nearby count.
        Wall(3, 2, Direction.kLeft);
        Grid.PendingEnemySpawnSpaces.Add(target);
        Pickup(2, 3);
        Grid.DeterminePickupSpawnWeight(target);
        Assert.Equal(8 - 8 - 8 - 7, target.PickupSpawnWeight);
    }

    [Fact]
    public void Enemy_weight_avoids_pieces_and_their_neighbours_and_likes_pits()
    {
        Player(0, 0);
        Pickup(4, 4);
        Special(2, 1, GridSpaceType.kPit);
        Special(2, 3, GridSpaceType.kPit);
        Wall(2, 3, Direction.kDown); // the upper pit is walled off from (2, 2)

        Grid.DetermineEnemySpawnWeight(S(0, 0));
        Assert.Equal(0, S(0, 0).EnemySpawnWeight);
        Grid.DetermineEnemySpawnWeight(S(1, 0));
        Assert.Equal(5, S(1, 0).EnemySpawnWeight);
        Grid.DetermineEnemySpawnWeight(S(4, 3));
        Assert.Equal(5, S(4, 3).EnemySpawnWeight);
        Grid.DetermineEnemySpawnWeight(S(2, 2));
        Assert.Equal(12, S(2, 2).EnemySpawnWeight);
    }

    [Fact]
    public void Without_a_player_only_the_occupied_rule_counts()
    {
        Pickup(1, 1);
        Grid.DetermineEnemySpawnWeight(S(1, 1));
        Grid.DetermineEnemySpawnWeight(S(1, 2));
        Assert.Equal((0, 10), (S(1, 1).EnemySpawnWeight, S(1, 2).EnemySpawnWeight));
    }

    [Fact]
    public void Weighing_every_space_at_once_gives_each_what_the_rule_gives_it_alone()
    {
        // One pickup, so no path halves anything. Neighbours shared by the player, the pickup and
        // the pits add up; walls cut some of them off, and the board's edge ends them.
        Player(0, 0);
        Pickup(1, 1);
        Enemy(3, 3);
        Special(0, 1, GridSpaceType.kPit);
        Special(2, 1, GridSpaceType.kPit);
        Special(4, 4, GridSpaceType.kSticky);
        Wall(1, 1, Direction.kUp);
        Wall(0, 0, Direction.kRight);
        Wall(2, 1, Direction.kDown);

        Grid.DetermineEnemySpawnWeights();
        var all = new int[GridMgr.NumCols, GridMgr.NumRows];
        for (int x = 0; x < GridMgr.NumCols; x++)
            for (int y = 0; y < GridMgr.NumRows; y++) all[x, y] = S(x, y).EnemySpawnWeight;
        Assert.Equal(10 - 5, all[1, 0]);          // beside the pickup; the player is behind a wall
        Assert.Equal(10 - 10 + 2 + 2, all[1, 1]); // the pickup's own space, between two pits
        Assert.Equal(10 - 5 - 5, all[0, 1]);      // a pit beside the player and the pickup
        Assert.Equal(10, all[2, 0]);              // the pit above is walled off
        for (int x = 0; x < GridMgr.NumCols; x++)
            for (int y = 0; y < GridMgr.NumRows; y++)
            {
                Grid.DetermineEnemySpawnWeight(S(x, y));
                Assert.True(S(x, y).EnemySpawnWeight == all[x, y], $"({x}, {y})");
            }
    }

    [Fact]
    public void Enemy_weights_are_halved_toward_zero_on_the_path_between_the_pickups()
    {
        Player(4, 4);
        Pickup(0, 0);
        Pickup(0, 2);
        Grid.DetermineEnemySpawnWeights();
        // (0, 1) lies on the path and next to both pickups: (10 − 5 − 5) / 2 = 0.
        Assert.Equal(0, S(0, 1).EnemySpawnWeight);
        // The end of the path holds a pickup: (10 − 10) / 2; (1, 2) is beside it, off the path.
        Assert.Equal(0, S(0, 2).EnemySpawnWeight);
        Assert.Equal(5, S(1, 2).EnemySpawnWeight);
        Assert.Equal(10, S(2, 2).EnemySpawnWeight);

        // Truncation toward zero: a weight of −5 on the path becomes −2.
        Pickup(1, 1);
        Grid.DetermineEnemySpawnWeights();
        Assert.Equal(-2, S(0, 1).EnemySpawnWeight); // 10 − 5 × 3 = −5, halved
    }

    [Fact]
    public void Special_weights_count_pieces_that_could_step_in_and_fall_and_pending_spawns_once_each()
    {
        Enemy(1, 1);                          // +30 to its four neighbours
        Enemy(3, 1, EnemyType.kFloaty);       // floats over pits: nothing
        Player(1, 3);                         // −5 to its neighbours
        Pickup(3, 3);                         // −5 to its neighbours but (3, 4), behind a wall
        Wall(3, 3, Direction.kUp);
        Enemy(4, 4, EnemyType.kGhost);        // crosses walls: +30 to (4, 3) and (3, 4), the wall notwithstanding
        Wall(4, 4, Direction.kLeft);
        Special(0, 4, GridSpaceType.kSticky);
        Enemy(0, 4);                          // stuck: moves nowhere, counts nothing
        Grid.PendingEnemySpawnSpaces.Add(S(2, 0));
        Grid.PendingEnemySpawnSpaces.Add(S(2, 0)); // the same space twice counts once

        Grid.DetermineSpecialGenWeight(S(2, 1));
        Assert.Equal(10 + 30 + 20, S(2, 1).SpecialGenWeight); // beside the enemy and the pending spawn
        Grid.DetermineSpecialGenWeight(S(3, 4));
        Assert.Equal(10 + 30, S(3, 4).SpecialGenWeight);      // the pickup is walled off, the ghost is not
        Grid.DetermineSpecialGenWeight(S(1, 2));
        Assert.Equal(10 + 30 - 5, S(1, 2).SpecialGenWeight);  // between the enemy and the player

        // The weighing of a whole layout gives every space what the rule gives it alone.
        var all = Grid.WeighSpecialSpaces();
        for (int x = 0; x < GridMgr.NumCols; x++)
            for (int y = 0; y < GridMgr.NumRows; y++)
            {
                Grid.DetermineSpecialGenWeight(S(x, y));
                Assert.True(S(x, y).SpecialGenWeight == all[GridMgr.SpaceIndex(x, y)], $"({x}, {y})");
            }
    }
}
