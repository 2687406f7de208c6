/*
 * Checks how the board draws, repairs and replaces its walls and special spaces. A layout is drawn
 * from the shared random generator, then repaired until every space can be reached from (0, 0),
 * and a re-roll wraps this with a stored seed, events and wall views. Walls live in two grids and
 * in the record, and special spaces on the space itself and in a list, so many checks compare
 * these copies. Tests that loop over seeds must clear the layout and set the seed before each
 * draw, or the rounds would affect one another.
 */
using Quillory.Engine.Sequences;
using Quillory.Engine.Device;
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Spawning;

/// <summary>Environment re-rolls: wall placement, special spaces, connectivity repair, cornered pieces.</summary>
public class EnvironmentTests : SpawnBoardFixture
{
    /// <summary>
    /// Sets the tiers that steer a layout by making the base value count without any addition from
    /// the pickup value. It leaves the turn counters as they are.
    /// </summary>
    private void SetDifficulty(int value)
    {
        Grid.PickupValue = 0;
        Record.BaseDifficultyValue = value;
        Grid.UpdateTotalDifficulty();
    }

    /// <summary>Spaces reachable from (0, 0) by steps that respect walls; special spaces are reached but not crossed.</summary>
    private int CountReachable()
    {
        // Spaces are marked when pushed, not when popped, so none enters the stack twice and the
        // count at the end is exact.
        var seen = new HashSet<(int, int)> { (0, 0) };
        var todo = new Stack<(int, int)>();
        todo.Push((0, 0));
        while (todo.Count > 0)
        {
            var (x, y) = todo.Pop();
            // A special space has already been counted by now, but its neighbours are not
            // followed. The start is exempt, so the walk always gets going.
            if ((x, y) != (0, 0) && S(x, y).GetSpaceType() != GridSpaceType.kEmpty) continue;
            foreach (var dir in new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft })
            {
                var nb = Grid.GetSpaceInDir(x, y, dir);
                // Off the board there is no neighbour, and a wall on the shared side blocks the
                // step.
                if (nb == null || Grid.GetWallInDir(dir, x, y) != null) continue;
                if (seen.Add((nb.GetX(), nb.GetY()))) todo.Push((nb.GetX(), nb.GetY()));
            }
        }
        return seen.Count;
    }

    /// <summary>
    /// Empties every place that holds part of a layout. Clearing only the record or only the grids
    /// would leave the two disagreeing in the next round.
    /// </summary>
    private void ClearLayout()
    {
        Record.Walls.Clear();
        Grid._ClearWalls(Grid.NorthWalls);
        Grid._ClearWalls(Grid.EastWalls);
        // The types go back before the list is emptied, because the list is what leads to the
        // spaces that need it.
        foreach (var s in Grid.SpecialSpaces) s.SetSpaceType(GridSpaceType.kEmpty);
        Grid.SpecialSpaces.Clear();
    }

    /// <summary>
    /// Sums a layout up as text for comparison. Walls are sorted, so their drawing order does not
    /// matter, while special spaces keep the order of their list.
    /// </summary>
    private string Layout() =>
        string.Join(";", WallSlots().OrderBy(w => w)) + "|" +
        string.Join(";", Grid.SpecialSpaces.Select(s => $"{s.GetCoordStr()}{s.GetSpaceType()}"));

    /// <summary>Every side of every space asked for its wall agrees with the wall grids read slot by slot.</summary>
    private void AssertWallLookupsMatchGrids(string when)
    {
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                for (var d = Direction.kUp; d < Direction.kNum; d++)
                {
                    // A wall between two spaces is stored once, under the lower or left one. The
                    // down side of (2, 3) is therefore NorthWalls[2][2], and its left side is
                    // EastWalls[1][3]. Sides on the board's edge have no slot, so null is expected
                    // there.
                    var expected = d switch
                    {
                        Direction.kUp => y < 4 ? Grid.NorthWalls[x][y] : null,
                        Direction.kRight => x < 4 ? Grid.EastWalls[x][y] : null,
                        Direction.kDown => y > 0 ? Grid.NorthWalls[x][y - 1] : null,
                        _ => x > 0 ? Grid.EastWalls[x - 1][y] : null,
                    };
                    // Compares by reference: a lookup that returned another wall with equal values
                    // would fail.
                    Assert.True(ReferenceEquals(expected, Grid.GetWallInDir(d, x, y)), $"{when}: ({x}, {y}) {d}");
                }
    }

    [Fact]
    public void The_fill_reaches_spaces_depth_first_up_right_down_left_and_stops_on_special_spaces()
    {
        // The repair draws its wall from the fill's order, so the order itself must hold.
        var dirs = new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft };
        // A plain recursive walk used as the model. It tests whether a neighbour is already listed
        // right before stepping into it, so spaces found deeper in an earlier branch are skipped,
        // and that fixes the order.
        void Visit(GridSpace s, bool cross, List<GridSpace> order)
        {
            // Listed before the crossing check, so a special space is part of the result even
            // though the walk ends there.
            order.Add(s);
            if (!cross) return;
            foreach (var d in dirs)
                if (Grid.GetSpaceInDir(s, d) is { } nb && Grid.GetWallInDir(d, s) == null && !order.Contains(nb))
                    Visit(nb, nb.GetSpaceType() == GridSpaceType.kEmpty, order);
        }
        for (int seed = 0; seed < 80; seed++)
        {
            ClearLayout();
            SharedRandom.InitState(seed);
            Grid._RandomlySpawnWalls(Grid.NorthWalls, Direction.kUp, 6);
            Grid._RandomlySpawnWalls(Grid.EastWalls, Direction.kRight, 6);
            if (seed % 3 == 0) S(0, 0).SetSpaceType(GridSpaceType.kPit); // the start is crossed all the same
            // The sticky space moves through (2, 1), (2, 2) and (2, 3) as the seed grows, so the
            // walk is blocked in different places.
            S(2, 1 + seed % 3).SetSpaceType(GridSpaceType.kSticky);
            var expected = new List<GridSpace>();
            Visit(S(0, 0), true, expected);
            Assert.Equal(expected, Grid._GetAllAccessibleSpaces());
            // These two spaces were changed directly and never entered in Grid.SpecialSpaces, the
            // list ClearLayout goes by, so they must be set back by hand.
            S(0, 0).SetSpaceType(GridSpaceType.kEmpty);
            S(2, 1 + seed % 3).SetSpaceType(GridSpaceType.kEmpty);
        }
    }

    [Fact]
    public void Walls_asked_for_by_side_follow_draws_repairs_and_removals()
    {
        Player(0, 1);
        Pickup(2, 2, 3);
        Enemy(3, 3);
        for (int seed = 0; seed < 60; seed++)
        {
            ClearLayout();
            AssertWallLookupsMatchGrids($"seed {seed} cleared");
            SharedRandom.InitState(seed);
            Grid.GenerateLayout();
            AssertWallLookupsMatchGrids($"seed {seed} drawn");
            // The remainder picks a different wall from seed to seed. It relies on the draw having
            // left at least one wall.
            Grid._ClearWall(Record.Walls[seed % Record.Walls.Count]);
            AssertWallLookupsMatchGrids($"seed {seed} one wall taken");
        }
        // A sealed corner repaired.
        ClearLayout();
        // The upper side of (4, 3) and the right side of (3, 4) are the only two ways into the
        // corner (4, 4).
        Grid._SpawnWall(Grid.NorthWalls, 4, 3, Direction.kUp);
        Grid._SpawnWall(Grid.EastWalls, 3, 4, Direction.kRight);
        Grid.RepairConnectivity(1, 1);
        AssertWallLookupsMatchGrids("repaired");
    }

    [Fact]
    public void Repairing_a_sealed_corner_opens_the_same_wall_each_time_and_allocates_nothing_once_warm()
    {
        // (4, 4) walled off from below and from the left: one of the two walls must go.
        void Seal()
        {
            ClearLayout();
            Grid._SpawnWall(Grid.NorthWalls, 4, 3, Direction.kUp);
            Grid._SpawnWall(Grid.EastWalls, 3, 4, Direction.kRight);
        }
        // Holds the layout of the first repair, against which the later rounds are compared.
        string? first = null;
        for (int round = 0; round < 3; round++)
        {
            // The walls are built before the count starts, so their own allocations are not
            // charged to the repair.
            Seal();
            // The same seed each round, so that a repair that draws its wall at random still picks
            // the same one.
            SharedRandom.InitState(5);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Grid.RepairConnectivity(1, 1);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(25, CountReachable());
            Assert.Single(Record.Walls);
            first ??= Layout();
            Assert.Equal(first, Layout());
            // The first round may allocate while buffers are filled for the first time; after that
            // the count must be exactly 0.
            if (round > 0) Assert.True(allocated == 0, $"round {round}: the repair allocated {allocated} bytes");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(900)]
    [InlineData(25000)]
    public void Every_layout_is_connected_undoubled_and_keeps_special_spaces_off_protected_spaces(int difficulty)
    {
        SetDifficulty(difficulty);
        Player(0, 1);
        Pickup(2, 2, 3);
        Pickup(4, 0, 3);
        Enemy(3, 3);
        // A space waiting for a spawn has no piece on it yet, so it needs its own protection,
        // checked separately below.
        Grid.PendingEnemySpawnSpaces.Add(S(1, 4));
        int pitLayouts = 0;
        for (int seed = 0; seed < 300; seed++)
        {
            ClearLayout();
            SharedRandom.InitState(seed * 7919 + 13);
            Grid.GenerateLayout();

            // Reachability is counted twice, once by this class's own walk and once by the board's
            // fill, so an error in either one shows. All 5 × 5 spaces must be found.
            Assert.Equal(25, CountReachable());
            Assert.Equal(25, Grid._GetAllAccessibleSpaces().Count);

            var slots = WallSlots();
            Assert.Equal(slots.Count, Record.Walls.Count);
            // Sorting both sides compares content only. With the equal counts above, a wall
            // recorded twice or missing from a grid would be noticed.
            Assert.Equal(slots.OrderBy(w => w), Record.Walls.Select(w => (w.CoordX, w.CoordY, w.FacingDir)).OrderBy(w => w));
            Assert.True(slots.Count <= 12);

            var nonEmpty = Grid.GridSpaces.SelectMany(c => c).Where(s => s.GetSpaceType() != GridSpaceType.kEmpty).ToList();
            // The list must hold exactly the spaces whose type is not empty, in any order; the
            // next check rules out duplicates.
            Assert.Equal(nonEmpty.OrderBy(s => s.GetCoordStr()), Grid.SpecialSpaces.OrderBy(s => s.GetCoordStr()));
            Assert.Equal(Grid.SpecialSpaces.Count, Grid.SpecialSpaces.Distinct().Count());
            foreach (var s in nonEmpty)
            {
                // The origin stays empty because both walks start there.
                Assert.False(s.GetX() == 0 && s.GetY() == 0);
                Assert.Null(s.Piece);
                Assert.DoesNotContain(s, Grid.PendingEnemySpawnSpaces);
            }
            Assert.True(nonEmpty.Count(s => s.GetSpaceType() == GridSpaceType.kSticky) <= 1);
            if (difficulty == 0)
            {
                // Pits only, exactly one of them.
                Assert.Equal([GridSpaceType.kPit], nonEmpty.Select(s => s.GetSpaceType()));
            }
            if (nonEmpty.Any(s => s.GetSpaceType() == GridSpaceType.kPit)) pitLayouts++;
        }
        // Both bounds matter: some of the 300 layouts must have a pit, and some must have none.
        if (difficulty == 25000) Assert.InRange(pitLayouts, 1, 299); // at (1, 3) a pit is not guaranteed
        Assert.DoesNotContain(DevLog.Lines, l => l.StartsWith("Error!!!"));
    }

    [Fact]
    public void Walls_cycle_through_the_quadrants_of_each_grid()
    {
        for (int seed = 0; seed < 50; seed++)
        {
            ClearLayout();
            SharedRandom.InitState(seed);
            // Eight walls make two full rounds over the four quadrants.
            Grid._RandomlySpawnWalls(Grid.NorthWalls, Direction.kUp, 8);
            var walls = Record.Walls.ToList();
            Assert.Equal(8, walls.Count);
            Assert.Equal(8, walls.Select(w => (w.CoordX, w.CoordY)).Distinct().Count());
            // Each quadrant (x 0…2 or 2…4, y 0…1 or 2…3) receives every fourth wall.
            for (int i = 0; i < 4; i++)
            {
                var a = walls[i];
                var b = walls[i + 4];
                // Only the y half is compared, because the x ranges overlap in column 2 and an x
                // of 2 would not tell the quadrants apart.
                Assert.Equal(a.CoordY >= 2, b.CoordY >= 2);
            }
            Assert.All(walls, w => Assert.Equal(Direction.kUp, w.FacingDir));
        }
    }

    [Fact]
    public void The_same_seed_and_board_give_the_same_layout()
    {
        SetDifficulty(3000);
        Player(1, 1);
        Pickup(3, 3);
        for (int seed = 0; seed < 40; seed++)
        {
            ClearLayout();
            SharedRandom.InitState(seed);
            Grid.GenerateLayout();
            string first = Layout();
            // The second draw needs the same empty start as the first, since walls left standing
            // would change where new ones fit.
            ClearLayout();
            SharedRandom.InitState(seed);
            Grid.GenerateLayout();
            Assert.Equal(first, Layout());
        }
    }

    /// <summary>
    /// The two numbers are the planned walls of each grid, not the walls standing: in both rows one
    /// of each kind seals the corner. With 4 north and 8 east planned, the east wall goes and the
    /// north wall stays.
    /// </summary>
    [Theory]
    [InlineData(4, 8, Direction.kRight)] // fewer north walls planned: an east wall goes first
    [InlineData(8, 4, Direction.kUp)]
    public void Repair_opens_the_grid_with_fewer_planned_walls_first(int north, int east, Direction cleared)
    {
        Wall(3, 4, Direction.kRight);
        Wall(4, 3, Direction.kUp);
        Grid.RepairConnectivity(north, east);
        Assert.Equal(25, CountReachable());
        var left = Assert.Single(Record.Walls);
        Assert.NotEqual(cleared, left.FacingDir);
    }

    [Fact]
    public void Repair_removes_a_sticky_space_before_a_pit()
    {
        // No walls are needed to seal (4, 4) here, since special spaces can be entered but not
        // crossed.
        Special(3, 4, GridSpaceType.kSticky);
        Special(4, 3, GridSpaceType.kPit);
        Grid.RepairConnectivity(4, 4);
        Assert.Equal(25, CountReachable());
        Assert.Equal(GridSpaceType.kEmpty, S(3, 4).GetSpaceType());
        // The pit remains, and (4, 4) is now reached through the emptied (3, 4).
        Assert.Equal([S(4, 3)], Grid.SpecialSpaces);
    }

    [Fact]
    public void Repair_keeps_the_pit_count_when_it_removes_a_pit()
    {
        Special(3, 4, GridSpaceType.kPit);
        Special(4, 3, GridSpaceType.kPit);
        // Not part of the seal. It gives the repair another special space that could become a pit.
        Special(0, 4, GridSpaceType.kPortal);
        Grid.RepairConnectivity(4, 4);
        Assert.Equal(25, CountReachable());
        // One of the three special spaces is emptied to open the corner, and none is added in its
        // place.
        Assert.Equal(2, Grid.SpecialSpaces.Count);
        // The pit taken out is replaced: the other pit stays one, or the portal becomes one.
        Assert.InRange(Grid.SpecialSpaces.Count(s => s.GetSpaceType() == GridSpaceType.kPit), 1, 2);
        Assert.All(Grid.SpecialSpaces, s => Assert.NotEqual(GridSpaceType.kEmpty, s.GetSpaceType()));
    }

    [Fact]
    public void A_cornered_player_gets_one_surrounding_wall_removed()
    {
        // The middle of the board has no edges nearby, so the three walls alone leave a single way
        // out, which counts as cornered.
        var player = Player(2, 2);
        Wall(2, 2, Direction.kUp);
        Wall(2, 2, Direction.kRight);
        Wall(2, 2, Direction.kLeft);
        Assert.True(Grid.IsPieceCornered(player));
        SharedRandom.InitState(5);
        Grid.FreeCorneredPieces();
        // One of the three walls is gone. Opening more would thin the layout without need.
        Assert.Equal(2, Grid.GetSurroundingWalls(S(2, 2)).Count);
        Assert.False(Grid.IsPieceCornered(player));
    }

    [Fact]
    public void A_piece_boxed_by_edges_and_a_pit_counts_as_cornered()
    {
        // In the corner the left and lower sides are edges, and the pit takes the right side, so
        // only the way up is left.
        var pickup = Pickup(0, 0);
        Special(1, 0, GridSpaceType.kPit);
        Assert.True(Grid.IsPieceCornered(pickup));
        // Neither edges nor pits count as walls, so there is no wall that freeing the piece could
        // remove.
        Assert.Empty(Grid.GetSurroundingWalls(S(0, 0)));
        Grid.FreeCorneredPieces(); // nothing to open
        Assert.Empty(Record.Walls);
    }

    [Fact]
    public void A_reroll_replaces_the_layout_resets_the_map_turns_and_raises_its_events()
    {
        Player(0, 0);
        Pickup(2, 2);
        // The re-roll draws from this stored seed, so setting it makes both rolls below
        // repeatable.
        Record.EnvironmentSeed = 1234;
        Record.TurnsOnCurrentMap = 17;
        var events = new List<string>();
        Grid.OnNumWallsChanged += () => events.Add("walls");
        Grid.OnSpecialSpacesChanged += () => events.Add("specials");

        Run(Grid._RandomizeEnvironment());
        Assert.Equal(0, Record.TurnsOnCurrentMap);
        // Each event comes once per re-roll, the walls before the special spaces.
        Assert.Equal(["walls", "specials"], events);
        string first = Layout();
        Assert.InRange(Record.Walls.Count, 1, 12);

        // From the same seed and board the next re-roll draws the same layout again.
        Run(Grid._RandomizeEnvironment());
        Assert.Equal(first, Layout());
        Assert.Equal(25, CountReachable());
    }

    /// <summary>
    /// Runs with the scheduler's instant mode off and on, because both must end with the same views
    /// and no animation still counted.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Rerolls_raise_the_new_walls_on_views_built_with_the_board_in_build_order(bool instant)
    {
        Scheduler.Instant = instant;
        Player(0, 0);
        Pickup(2, 2);
        Record.EnvironmentSeed = 1234;
        var pool = Grid.WallPool;
        int built = pool.ActiveObjs.Count + pool.Pool.Count;
        // As many views exist before the first re-roll as the largest draw can need, so a later
        // draw never has to build one.
        Assert.Equal(Grid.NumWallsToSpawnRange.y, built);
        // The children of the board's root are in build order; OfType drops those that have no
        // wall behaviour.
        var buildOrder = Grid.BoardRoot!.Children.Select(o => o.GetBehaviour<GridWallObj>()).OfType<GridWallObj>().ToList();

        Run(Grid._RandomizeEnvironment());
        // The first layout takes the views in the order they were built, as views built on demand would be.
        var order = Record.Walls.Select(w => buildOrder.IndexOf(w.Obj!)).ToList();
        // The positions must run 0, 1, 2 and so on. A view that was not built with the board would
        // show up as -1.
        Assert.Equal(Enumerable.Range(0, order.Count), order);

        Run(Grid._RandomizeEnvironment());
        Assert.Equal(built, pool.ActiveObjs.Count + pool.Pool.Count); // no view built by a re-roll
        // Each wall in the record must end with a visible view at full scale, also when that view
        // was taken back from the previous layout.
        Assert.All(Record.Walls, w => Assert.True(w.Obj is { ScalePct: 1f } v && v.Obj.ActiveSelf));
        Assert.All(pool.Pool, v => Assert.False(v.Obj.ActiveSelf));
        Assert.Equal(Record.Walls.Count, pool.ActiveObjs.Count);
        // A count left above 0 would mean that an animation had started without being signed off.
        Assert.Equal(0, Grid._numRunningAnimFX);
    }

    [Fact]
    public void A_reroll_without_walls_keeps_the_special_spaces_already_there()
    {
        Player(0, 0);
        Special(4, 4, GridSpaceType.kSticky);
        // No walls, no guaranteed pit (three draws allowed) and no kind to draw: nothing new appears.
        Grid.SpawnableSpecialSpaces.Clear();
        // The settings are overwritten after the fixture has tuned them, and no difficulty update
        // follows that could put them back before the re-roll.
        Grid.NumSpecialSpacesToSpawnRange = new Vector2Int(0, 3);
        Grid.NumWallsToSpawnRange = new Vector2Int(0, 0);
        Run(Grid._RandomizeEnvironment());
        Assert.Equal(GridSpaceType.kSticky, S(4, 4).GetSpaceType());
        // The list must still hold the old space once, in step with the type checked above.
        Assert.Equal([S(4, 4)], Grid.SpecialSpaces);
    }
}
