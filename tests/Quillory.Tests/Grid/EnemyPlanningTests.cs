using Quillory.Engine.Mathx;

namespace Quillory.Tests.Grid;

/// <summary>What enemies announce on small boards, the path searches and the boss's push scores.</summary>
public class EnemyPlanningTests : BoardFixture
{
    /// <summary>
    /// Builds a board from rows written top (y = 4) to bottom (y = 0), cells separated by spaces.
    /// A cell is a piece letter and a space letter. Pieces: P player 0, Q player 1, E basic,
    /// S stationary, H ghost, F floaty, B bull, X boss, R gremlin, G pickup, '.' none. Spaces:
    /// o pit, ~ sticky, @ portal, '.' ordinary. Walls: "x,y,U|R|D|L" separated by ';'. Enemies are
    /// listed in reading order; the first one is returned.
    /// </summary>
    private LivingGridPiece? Build(string board, string walls = "")
    {
        var rows = board.Split('/', StringSplitOptions.TrimEntries);
        Assert.Equal(5, rows.Length);
        LivingGridPiece? firstEnemy = null, second = null;
        for (int r = 0; r < 5; r++)
        {
            var cells = rows[r].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(5, cells.Length);
            int y = 4 - r;
            for (int x = 0; x < 5; x++)
            {
                char pc = cells[x][0], sc = cells[x][1];
                if (sc != '.') Special(x, y, sc switch { 'o' => GridSpaceType.kPit, '~' => GridSpaceType.kSticky, '@' => GridSpaceType.kPortal, _ => throw new ArgumentException(cells[x]) });
                LivingGridPiece? e = null;
                switch (pc)
                {
                    case '.': break;
                    case 'P': Player(x, y); break;
                    case 'Q': second = Player(x, y); break;
                    case 'G': Pickup(x, y); break;
                    default:
                        e = Enemy(pc switch
                        {
                            'E' => EnemyType.kBasic, 'S' => EnemyType.kStationary, 'H' => EnemyType.kGhost, 'F' => EnemyType.kFloaty,
                            'B' => EnemyType.kBull, 'X' => EnemyType.kBoss, 'R' => EnemyType.kGremlin, _ => throw new ArgumentException(cells[x]),
                        }, x, y);
                        break;
                }
                firstEnemy ??= e;
            }
        }
        // Player 0 first, whatever the reading order.
        if (second != null && Grid.Players.Remove(second)) Grid.Players.Add(second);
        foreach (var w in walls.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = w.Split(',');
            Wall(int.Parse(parts[0]), int.Parse(parts[1]), parts[2] switch
            {
                "U" => Direction.kUp, "R" => Direction.kRight, "D" => Direction.kDown, _ => Direction.kLeft,
            });
        }
        return firstEnemy;
    }

    public static TheoryData<string, string, string, Direction> Announcements => new()
    {
        // Mobile enemy next to the player attacks it.
        { "attacks an adjacent player",
          ".. .. .. .. .. / .. .. .. .. .. / .. E. P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        // A wall between them: the path goes round it (up first: ties keep the earlier open entry).
        { "walks round a wall",
          ".. .. .. .. .. / .. .. .. .. .. / .. E. P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "1,2,R", Direction.kUp },
        { "walks straight at a player two away",
          ".. .. .. .. .. / .. .. .. .. .. / E. .. P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        // Equal paths: a step onto a pickup costs almost nothing, so the pickup way wins.
        { "prefers the path over a pickup",
          ".. .. .. .. .. / .. .. .. .. .. / .. .. .. .. .. / .. .. P. .. .. / E. G. .. .. ..", "", Direction.kRight },
        { "without the pickup goes up first",
          ".. .. .. .. .. / .. .. .. .. .. / .. .. .. .. .. / .. .. P. .. .. / E. .. .. .. ..", "", Direction.kUp },
        { "goes round a pit", ".. .. .. .. .. / .. .. .. .. .. / E. .o P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kUp },
        { "goes round a portal", ".. .. .. .. .. / .. .. .. .. .. / E. .@ P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kUp },
        { "goes round a sticky space", ".. .. .. .. .. / .. .. .. .. .. / E. .~ P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kUp },
        { "a floaty crosses a pit", ".. .. .. .. .. / .. .. .. .. .. / F. .o P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        { "a floaty crosses a portal", ".. .. .. .. .. / .. .. .. .. .. / F. .@ P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        { "a floaty crosses a sticky space", ".. .. .. .. .. / .. .. .. .. .. / F. .~ P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        { "an enemy of another kind is in the way",
          ".. .. .. .. .. / .. .. .. .. .. / E. H. P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kUp },
        { "a stationary enemy attacks from its place",
          ".. .. .. .. .. / .. .. .. .. .. / .. S. P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        { "a stationary enemy elsewhere does nothing",
          ".. .. .. .. .. / .. .. .. .. .. / S. .. P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kNum },
        { "a stuck enemy does nothing, even next to the player",
          ".. .. .. .. .. / .. .. .. .. .. / .. E~ P. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kNum },
        { "a ghost attacks a stuck player across a wall",
          ".. .. .. .. .. / .. .. .. .. .. / .. H. P~ .. .. / .. .. .. .. .. / .. .. .. .. ..", "1,2,R", Direction.kRight },
        { "a gremlin takes an adjacent pickup, not the player",
          ".. .. .. .. .. / .. .. .. .. .. / .. P. R. G. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        { "a gremlin does not take a pickup across a wall",
          ".. .. .. .. .. / .. .. .. .. .. / .. .. .. .. .. / .. R. G. .. .. / P. .. .. .. ..", "1,1,R", Direction.kUp },
        { "a gremlin heads for the nearer pickup",
          "G. .. .. .. .. / .. .. .. .. .. / .. .. .. .. .. / .. .. .. R. .. / P. .. .. .. G.", "", Direction.kRight },
        { "the nearer of two players by path",
          "P. .. .. .. .. / .. .. .. .. .. / .. .. E. .. Q. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        { "equal paths keep player 0",
          ".. .. .. .. .. / .. .. .. .. .. / P. .. E. .. Q. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kLeft },
        { "the adjacent second player is attacked",
          "P. .. .. .. .. / .. .. .. .. .. / .. .. E. Q. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kRight },
        { "nothing to do without a player",
          ".. .. .. .. .. / .. .. .. .. .. / .. .. E. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kNum },
        { "the boss pushes a player on the left edge into it",
          ".. .. .. .. .. / .. .. .. .. .. / P. .. X. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", Direction.kLeft },
    };

    [Theory]
    [MemberData(nameof(Announcements))]
    public void Enemies_announce_their_next_move(string what, string board, string walls, Direction expected)
    {
        var e = Build(board, walls)!;
        SharedRandom.InitState(1);
        Assert.True(expected == Grid.DetermineEnemyMovement(e), what);

        // Planning again reuses the search's working lists: the same answer, and nothing allocated.
        SharedRandom.InitState(1);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var again = Grid.DetermineEnemyMovement(e);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(expected == again, what + " (planned again)");
        Assert.True(allocated == 0, $"{what}: planning again allocated {allocated} bytes");
    }

    public static TheoryData<string, string, Direction[]> Wanders => new()
    {
        // Walled off from the player: wander among the free neighbours.
        { ".. .. .. .. .. / .. .. .. .. .. / .. .. .. .. P. / .. .. .. .. .. / E. .. .. .. ..", "0,0,U;1,0,R;1,0,U",
          new[] { Direction.kRight } },
        { ".. .. .. .. .. / .. .. .. .. .. / .. .. .. .. P. / .. .. .. .. .. / E. .. .. .. ..", "0,0,U;0,0,R", new Direction[0] },
        // A gremlin with no pickup wanders, avoiding the pit and what it cannot eat.
        { ".. .. .. .. .. / .. .. .. .. .. / .. .o R. E. .. / .. .. .. .. .. / P. .. .. .. ..", "",
          new[] { Direction.kUp, Direction.kDown } },
    };

    [Theory]
    [MemberData(nameof(Wanders))]
    public void With_no_path_an_enemy_wanders_to_a_random_safe_neighbour(string board, string walls, Direction[] allowed)
    {
        var e = Build(board, walls)!;
        var seen = new HashSet<Direction>();
        for (int seed = 0; seed < 40; seed++)
        {
            SharedRandom.InitState(seed);
            seen.Add(Grid.DetermineEnemyMovement(e));
        }
        Assert.Equal(allowed.Length == 0 ? new[] { Direction.kNum } : allowed.OrderBy(d => d).ToArray(), seen.OrderBy(d => d).ToArray());
    }

    public static TheoryData<string, string, int[]> BossScores => new()
    {
        // scores for kUp, kRight, kDown, kLeft
        { ".. .. .. .. .. / .. .. .. .. .. / P. .. X. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", new[] { 0, 0, 0, 2 } },
        // A stuck player with an enemy behind it that would slam it; the boss at the corner bumps.
        { ".. .. .. .. X. / .. .. .. .. .. / .. E. P~ .. .. / .. .. .. .. .. / .. .. .. .. ..", "", new[] { -1, 49, 0, 0 } },
        { ".. .. .. .. .. / .. .. .. X. .. / .. .. .. .. .. / .. P. .. .. .. / .. .o .. .. ..", "", new[] { 0, 0, 50, 0 } },
        // The player would be squashed against an enemy that cannot move and survives.
        { ".. .. .. .. X. / .. .. .. .. .. / E. P. .. .. .. / .. .. .. .. .. / .. .. .. .. ..", "", new[] { -1, -1, 0, 2 } },
        // A stuck boss with another kind behind it; the player at a corner.
        { ".. .. .. .. .. / .. .. .. .. .. / .. E. X~ .. .. / .. .. .. .. .. / .. .. .. .. P.", "", new[] { 0, -23, 2, 0 } },
        { "P. .. .. .. .. / .. .. .. .. .. / .. .. X. .. .. / .. .. .o .. .. / .. .. .. .. ..", "", new[] { 2, 0, -25, 2 } },
        // The boss would be squashed against a surviving enemy.
        { "P. .. .. .. .. / .. .. .. .. .. / .. .. .. .. .. / .. .. X. .. .. / .. .. E. .. ..", "", new[] { 2, 0, -1, 2 } },
        // A wall counts like the edge.
        { ".. .. .. .. .. / .. .. .. .. .. / .. P. .. X. .. / .. .. .. .. .. / .. .. .. .. ..", "1,2,L;3,2,R", new[] { 0, -1, 0, 2 } },
    };

    [Theory]
    [MemberData(nameof(BossScores))]
    public void The_boss_scores_each_push(string board, string walls, int[] expected)
    {
        var boss = Build(board, walls) is { } first && first.IsMoveFullSwipe() ? first : Grid.Enemies.Single(e => e.IsMoveFullSwipe());
        var scores = new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft }
            .Select(d => Grid.GetBossMoveScore(boss, d)).ToArray();
        Assert.Equal(expected, scores);
    }

    [Fact]
    public void Shields_spare_the_player_a_wall_squash_in_the_boss_score()
    {
        var boss = Build(".. .. .. .. .. / .. .. .. .. .. / P. .. X. .. .. / .. .. .. .. .. / .. .. .. .. ..")!;
        Shielded(Grid.Players[0], Direction.kLeft);
        Assert.Equal(0, Grid.GetBossMoveScore(boss, Direction.kLeft));
    }

    [Fact]
    public void Equal_boss_scores_favour_the_later_directions()
    {
        var boss = Build(".. .. .. .. .. / .. .. .. .. .. / .. .. P. .. .. / .. X. .. .. .. / .. .. .. .. ..")!;
        var counts = new Dictionary<Direction, int>();
        for (int seed = 0; seed < 800; seed++)
        {
            SharedRandom.InitState(seed);
            var d = Grid.DetermineEnemyMovement(boss);
            counts[d] = counts.GetValueOrDefault(d) + 1;
        }
        // Expected shares: kLeft 1/2, kDown 1/4, kRight and kUp 1/8 each.
        Assert.InRange(counts.GetValueOrDefault(Direction.kLeft), 340, 460);
        Assert.InRange(counts.GetValueOrDefault(Direction.kDown), 150, 250);
        Assert.InRange(counts.GetValueOrDefault(Direction.kRight), 60, 140);
        Assert.InRange(counts.GetValueOrDefault(Direction.kUp), 60, 140);
    }

    [Fact]
    public void Every_enemy_announces_and_the_board_is_told_once()
    {
        Build(".. .. .. .. .. / .. .. .. .. .. / E. .. P. .. S. / .. .. .. .. .. / .. .. .. .. ..");
        Grid.Enemies[1].SetPendingMoveDir(Direction.kUp, false);
        int told = 0;
        Grid.OnEnemyIntentsChanged += () => told++;
        Grid.DetermineAllEnemyMovement();
        Assert.Equal(new[] { Direction.kRight, Direction.kNum }, Grid.Enemies.Select(e => e.GetPendingMoveDir()));
        Assert.Equal(1, told);
    }

    [Fact]
    public void Enemy_paths_list_the_steps_and_respect_the_limit()
    {
        var e = Build(".. .. .. .. .. / .. .. .. .. .. / E. .. .. P. .. / .. .. .. .. .. / .. .. .. .. ..")!;
        var path = Grid.GetEnemyPath(e.Space, S(3, 2), 99);
        Assert.Equal(new[] { S(1, 2), S(2, 2), S(3, 2) }, path);
        Assert.Empty(Grid.GetEnemyPath(e.Space, S(3, 2), 2));  // shorter than the distance
        Wall(2, 2, Direction.kRight);
        Assert.Equal(5, Grid.GetEnemyPath(e.Space, S(3, 2), 99).Count); // round the wall
        Assert.Empty(Grid.GetEnemyPath(e.Space, S(3, 2), 4));  // a detour past the limit
    }

    [Fact]
    public void Pickup_paths_ignore_pieces_and_need_floating_gold_for_pits()
    {
        Build(".. .. .. .. .. / .. .. .. .. .. / G. Eo E. .. G. / .. .. .. .. .. / .. .. .. .. ..");
        Special(1, 1, GridSpaceType.kPit);
        Special(1, 3, GridSpaceType.kPit);
        // Pieces on the way do not matter; the pit column makes it go round the long way.
        Assert.Equal(8, Grid.GetPickupPath(S(0, 2), S(4, 2), 99).Count); // down and round by row 0
        GivePassive(PassiveType.kFloatingGold);
        Assert.Equal(4, Grid.GetPickupPath(S(0, 2), S(4, 2), 99).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pickup_steps_counted_from_the_target_match_the_search_from_every_space(bool floating)
    {
        // The new pickup's place is chosen from these counts, so they must agree with the search
        // on every layout: walls, every kind of special space, pieces in the way.
        if (floating) GivePassive(PassiveType.kFloatingGold);
        var rnd = new Random(7);
        var kinds = new[] { GridSpaceType.kPit, GridSpaceType.kSticky, GridSpaceType.kPortal };
        for (int board = 0; board < 60; board++)
        {
            ClearBoard();
            for (int i = 0; i < 6; i++)
            {
                Wall(rnd.Next(4), rnd.Next(5), Direction.kRight);
                Wall(rnd.Next(5), rnd.Next(4), Direction.kUp);
            }
            for (int i = 0; i < 4; i++) Special(rnd.Next(5), rnd.Next(5), kinds[rnd.Next(3)]);
            var target = S(rnd.Next(5), rnd.Next(5));
            if (board % 2 == 0) Pickup(target.GetX(), target.GetY());
            else Player(target.GetX(), target.GetY());
            for (int i = 0; i < 3; i++)
                if (S(rnd.Next(5), rnd.Next(5)) is { Piece: null } s) Enemy(EnemyType.kBasic, s.GetX(), s.GetY());

            var steps = Grid.CountPickupStepsTo(target);
            for (int x = 0; x < 5; x++)
                for (int y = 0; y < 5; y++)
                {
                    var c = S(x, y);
                    if (c == target || !Grid.IsValidPickupSpawnTarget(c)) continue;
                    Assert.True(Grid.GetPickupPath(c, target, 99).Count == steps[GridMgr.SpaceIndex(c)],
                        $"board {board}, from {c} to {target}");
                }
        }
    }

    /// <summary>Takes every piece, wall and special space off the board.</summary>
    private void ClearBoard()
    {
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
            {
                Grid.GridPieces[x][y] = null;
                S(x, y).SetPiece(null);
                S(x, y).SetSpaceType(GridSpaceType.kEmpty);
            }
        Grid.Players.Clear();
        Grid.Enemies.Clear();
        Grid.Pickups.Clear();
        Grid.SpecialSpaces.Clear();
        foreach (var col in Grid.NorthWalls) Array.Clear(col);
        foreach (var col in Grid.EastWalls) Array.Clear(col);
        Grid.WallGridsChanged();
    }

    [Fact]
    public void A_pickup_starting_on_a_sticky_space_has_no_path_unless_floating()
    {
        Special(0, 0, GridSpaceType.kSticky);
        Assert.Empty(Grid.GetPickupPath(S(0, 0), S(2, 0), 99));
        GivePassive(PassiveType.kFloatingGold);
        Assert.Equal(2, Grid.GetPickupPath(S(0, 0), S(2, 0), 99).Count);
    }

    [Fact]
    public void Navigation_desirability_combines_occupancy_and_safety()
    {
        var e = Build(".. .. .. .. .. / .. .. .. .. .. / .. Go E. .. .. / .. .. .. .. .. / .. .. .. .. ..")!;
        Assert.False(Grid.IsSpaceNavDesirable(e, S(1, 2)));  // gold on a pit
        Assert.True(Grid.IsSpaceNavDesirable(e, S(3, 2)));
        Assert.True(Grid.IsSpaceNavDesirable(null, S(3, 2)));
        Assert.False(Grid.IsSpaceNavDesirable(null, S(1, 2)));
    }
}
