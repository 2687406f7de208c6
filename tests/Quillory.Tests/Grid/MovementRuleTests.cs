/*
 * Checks the board's movement questions on small hand-built positions, without playing a turn.
 * IsMoveValid and IsDirBlocked look at one step, CanSlideInDir follows a whole-board swipe along a
 * row, and IsAnyPieceSquashingOther searches the line ahead for a recorded kill squash.
 * CanAttackInDir and IsNavable answer who may be hit and which spaces a traveller may enter. Many
 * of these also hand back a space or piece, and the tests fix when that result is null. Walls and
 * sticky spaces are often added halfway through a test, so the order of the lines matters.
 */
namespace Quillory.Tests.Grid;

/// <summary>Moves, slides along whole rows, squash chains and attacks.</summary>
public class MovementRuleTests : BoardFixture
{
    [Fact]
    public void Ghosts_cross_walls_and_edges_unless_stuck()
    {
        var ghost = Enemy(EnemyType.kGhost, 4, 2);
        Wall(4, 2, Direction.kUp);
        Assert.True(Grid.IsMoveValid(ghost, Direction.kRight));            // off the board
        Assert.True(Grid.IsMoveValid(ghost, Direction.kUp, out var through));
        Assert.Same(S(4, 3), through);
        Assert.True(Grid.IsMoveValid(ghost, Direction.kRight, out var off));
        // A valid move can come with a null space: the ghost may leave the board, and callers must
        // handle that before using the destination.
        Assert.Null(off);

        Special(0, 0, GridSpaceType.kSticky);
        var stuck = Enemy(EnemyType.kGhost, 0, 0);
        foreach (var d in new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft })
            Assert.False(Grid.IsMoveValid(stuck, d));
    }

    [Fact]
    public void Ordinary_moves_need_the_board_and_a_free_edge()
    {
        var p = Player(2, 2);
        Wall(2, 2, Direction.kRight);
        Assert.False(Grid.IsMoveValid(p, Direction.kRight, out var blocked));
        // The space behind the wall, (3, 2), exists but is not handed back when the move is
        // refused. IsDirBlocked differs and does return it.
        Assert.Null(blocked);
        Assert.True(Grid.IsMoveValid(p, Direction.kLeft, out var left));
        Assert.Same(S(1, 2), left);
        // Without a piece the same rule decides (used for empty spaces).
        Assert.False(Grid.IsMoveValid(null, Direction.kRight, 2, 2));
        // With no piece to ask, the coordinates give the starting space.
        Assert.True(Grid.IsMoveValid(null, Direction.kUp, 2, 2));
        Assert.False(Grid.IsMoveValid(null, Direction.kLeft, 0, 3));
        // A floaty piece on a sticky space is not stuck.
        Special(1, 1, GridSpaceType.kSticky);
        Assert.True(Grid.IsMoveValid(Enemy(EnemyType.kFloaty, 1, 1), Direction.kUp));
    }

    [Fact]
    public void Blocked_directions_ignore_pieces()
    {
        Wall(1, 1, Direction.kUp);
        Player(1, 0);
        // The neighbour comes back even when a wall blocks the way, and is null at the board edge.
        // The player at (1, 0) does not make the direction down blocked, so a free direction may
        // still lead to an occupied space.
        Assert.True(Grid.IsDirBlocked(S(1, 1), Direction.kUp, out var n));
        Assert.Same(S(1, 2), n);
        Assert.False(Grid.IsDirBlocked(S(1, 1), Direction.kDown, out n));
        Assert.Same(S(1, 0), n);
        Assert.True(Grid.IsDirBlocked(S(0, 1), Direction.kLeft, out n));
        Assert.Null(n);
    }

    [Fact]
    public void Pickups_merge_at_the_edge_and_the_player_follows()
    {
        var a = Pickup(0, 0, 2);
        var b = Pickup(1, 0, 5);
        var p = Player(2, 0);
        // The answers build up from the edge: the piece at x = 0 has nowhere to go, the one at x =
        // 1 merges into it, and that frees x = 1 for the player at x = 2.
        Assert.False(Grid.CanSlideInDir(Direction.kLeft, 0, 0, out var m0));
        Assert.Null(m0);
        Assert.True(Grid.CanSlideInDir(Direction.kLeft, 1, 0, out var m1));
        Assert.Same(a, m1);
        Assert.True(Grid.CanSlideInDir(Direction.kLeft, 2, 0, out var m2));
        Assert.Null(m2); // only follows the pickup ahead
        _ = (b, p);
    }

    /// <summary>
    /// Being pressed against the edge costs the enemy 1 health, so 3 health survives and blocks the
    /// player, while 1 health does not.
    /// </summary>
    [Theory]
    [InlineData(3, false)] // survives the squash: nothing moves
    [InlineData(1, true)]  // would die against the edge: the player kill-squashes it
    public void A_player_behind_an_enemy_at_the_edge(int enemyHealth, bool slides)
    {
        var e = Enemy(EnemyType.kBasic, 0, 0, 1, enemyHealth);
        Player(1, 0);
        Assert.False(Grid.CanSlideInDir(Direction.kLeft, 0, 0));
        Assert.Equal(slides, Grid.CanSlideInDir(Direction.kLeft, 1, 0, out var m));
        // The merge target is set only when the slide is possible, so a refused slide gives null
        // even with an enemy right in front.
        Assert.Equal(slides ? e : null, m);
    }

    [Fact]
    public void Stuck_pieces_stay_and_are_slammed_by_a_different_kind()
    {
        Special(2, 2, GridSpaceType.kSticky);
        var stuck = Enemy(EnemyType.kBasic, 2, 2);
        Player(3, 2);
        Pickup(2, 3);
        Assert.False(Grid.CanSlideInDir(Direction.kLeft, 2, 2));
        Assert.True(Grid.CanSlideInDir(Direction.kLeft, 3, 2, out var m));
        Assert.Same(stuck, m);
        // A pickup moving onto it is eaten where the enemy is stuck.
        Assert.True(Grid.CanSlideInDir(Direction.kDown, 2, 3, out m));
        Assert.Same(stuck, m);
        // The same stuck enemy gives two different results: the player slams it, while the pickup
        // is the one destroyed. CanSlideInDir returns the enemy as target in both cases, so the
        // outcome has to be asked for separately.
        Assert.Equal(MergeOutcome.kDestroySelf, S(2, 3).Piece!.GetMergeOutcome(stuck, true));
    }

    [Fact]
    public void Ghosts_slide_off_the_board_and_through_walls()
    {
        Wall(1, 2, Direction.kRight);
        Enemy(EnemyType.kGhost, 0, 2);
        Enemy(EnemyType.kGhost, 1, 2);
        Assert.True(Grid.CanSlideInDir(Direction.kLeft, 0, 2, out var m));
        // Leaving the board counts as a slide but has no merge target, so true with null is a
        // normal answer here.
        Assert.Null(m);
        Assert.True(Grid.CanSlideInDir(Direction.kRight, 1, 2));
        Assert.False(Grid.CanSlideInDir(Direction.kLeft, 3, 3)); // no piece there
    }

    [Fact]
    public void Squash_chains_look_along_the_line_ahead()
    {
        var squasher = Player(1, 1);
        Pickup(2, 1);
        Pickup(3, 1);
        Pickup(3, 3);
        // The search relies on outcomes already recorded on the pieces, so this must be set before
        // the queries below.
        squasher.PendingMergeOutcome = MergeOutcome.kKillSquashOther;
        // From (3, 1) the search goes left through (2, 1) and finds the squasher at (1, 1). The
        // next check starts on the squasher itself, which counts too.
        Assert.True(Grid.IsAnyPieceSquashingOther(Direction.kLeft, 3, 1));
        Assert.True(Grid.IsAnyPieceSquashingOther(Direction.kLeft, 1, 1));
        Assert.False(Grid.IsAnyPieceSquashingOther(Direction.kRight, 2, 1));
        Assert.False(Grid.IsAnyPieceSquashingOther(Direction.kDown, 3, 3)); // a gap ends the line
        // The wall is added last because it cuts the same line that had to be open for the first
        // check.
        Wall(3, 1, Direction.kLeft);
        Assert.False(Grid.IsAnyPieceSquashingOther(Direction.kLeft, 3, 1));
    }

    [Fact]
    public void Attacks_need_a_living_neighbour_and_a_free_edge()
    {
        var e = Enemy(EnemyType.kBasic, 2, 2);
        var p = Player(3, 2);
        Pickup(2, 3);
        // The wall on this side comes at the end of the test, so this first check shows that the
        // enemy itself can attack and that the wall alone stops it later.
        Assert.True(Grid.CanAttackInDir(e, Direction.kRight, 2, 2, out var tgt));
        Assert.Same(p, tgt);
        Assert.False(Grid.CanAttackInDir(e, Direction.kUp, 2, 2, out tgt));   // a pickup is never a target
        Assert.Null(tgt);
        Assert.False(Grid.CanAttackInDir(e, Direction.kLeft, 2, 2));          // empty
        Assert.False(Grid.CanAttackInDir(Player(4, 4), Direction.kUp, 4, 4)); // off the board
        // kNum is not a side, and asking about it must give a plain false rather than an error.
        Assert.False(Grid.CanAttackInDir(e, Direction.kNum, 2, 2));
        Wall(2, 2, Direction.kRight);
        Assert.False(Grid.CanAttackInDir(e, Direction.kRight, 2, 2));
    }

    [Fact]
    public void Only_a_ghost_attacks_across_a_wall_and_only_a_stuck_target()
    {
        var ghost = Enemy(EnemyType.kGhost, 0, 0);
        var basic = Enemy(EnemyType.kBasic, 2, 0);
        // The player at (1, 0) has a wall on both sides, with the ghost to its left and the basic
        // enemy to its right. Both attackers then face the same target under the same conditions.
        Wall(0, 0, Direction.kRight);
        Wall(2, 0, Direction.kLeft);
        Player(1, 0);
        Assert.False(Grid.CanAttackInDir(ghost, Direction.kRight, 0, 0));
        // Making the target stuck changes the ghost's answer from false to true, while the basic
        // enemy stays blocked by its wall.
        Special(1, 0, GridSpaceType.kSticky);
        Assert.True(Grid.CanAttackInDir(ghost, Direction.kRight, 0, 0, out var tgt));
        Assert.NotNull(tgt);
        Assert.False(Grid.CanAttackInDir(basic, Direction.kLeft, 2, 0));
        // A stuck attacker attacks nothing.
        Special(0, 0, GridSpaceType.kSticky);
        Assert.False(Grid.CanAttackInDir(ghost, Direction.kRight, 0, 0));
    }

    [Fact]
    public void Navable_spaces_are_free_or_hold_what_the_traveller_absorbs()
    {
        var e = Enemy(EnemyType.kBasic, 1, 1);
        Pickup(2, 1);
        Enemy(EnemyType.kGhost, 1, 2);
        Player(0, 1);
        Assert.True(S(3, 3).IsNavable(e));
        Assert.True(S(2, 1).IsNavable(e));
        Assert.False(S(1, 2).IsNavable(e));
        Assert.False(S(0, 1).IsNavable(e));
        // With no traveller given, even the space held by the player counts as navable, so a null
        // argument leaves the pieces out of the question.
        Assert.True(S(0, 1).IsNavable(null));
    }
}
