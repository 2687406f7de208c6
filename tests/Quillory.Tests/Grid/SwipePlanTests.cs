namespace Quillory.Tests.Grid;

/// <summary>
/// A whole-board swipe decides every piece's move before anything moves. A piece pressed against
/// a blocked one can make that one die of the squash, which opens slides behind it only once the
/// whole line has been looked at: the swipe direction decides whether the piece ahead is seen
/// before or after the one pressing it.
/// </summary>
public class SwipePlanTests : BoardFixture
{
    // One row, y = 2: a ghost, the player, a basic enemy with one health, a stationary enemy
    // against the edge the swipe pushes to. Mirrored for a swipe to the left.
    [Theory]
    [InlineData(Direction.kRight)]
    [InlineData(Direction.kLeft)]
    public void A_player_pressing_a_weak_enemy_into_a_blocked_one_kill_squashes_it_and_the_piece_behind_follows(Direction dir)
    {
        int X(int i) => dir == Direction.kRight ? i : 4 - i;
        int step = dir == Direction.kRight ? 1 : -1;
        var behind = Enemy(EnemyType.kGhost, X(1), 2);
        var player = Player(X(2), 2);
        var weak = Enemy(EnemyType.kBasic, X(3), 2, 1, 1);
        var wall = Enemy(EnemyType.kStationary, X(4), 2);

        Grid.InitSwipe(dir);

        Assert.Equal((X(2), MergeOutcome.kFollowKillSquasher), (behind.PendingX, behind.PendingMergeOutcome));
        Assert.Equal((X(2) + step, MergeOutcome.kKillSquashOther), (player.PendingX, player.PendingMergeOutcome));
        Assert.Same(weak, player.PendingMergeTgt);
        Assert.Equal((X(3), MergeOutcome.kGetKillSquashed), (weak.PendingX, weak.PendingMergeOutcome));
        Assert.Equal((X(4), MergeOutcome.kNoMerge), (wall.PendingX, wall.PendingMergeOutcome));
    }

    [Fact]
    public void Without_a_squash_the_plan_is_the_plain_slides_and_merges()
    {
        var a = Pickup(0, 0);
        var b = Pickup(1, 0);
        var player = Player(3, 0);
        var e = Enemy(EnemyType.kBasic, 2, 3);

        Grid.InitSwipe(Direction.kLeft);

        Assert.Equal((0, MergeOutcome.kDestroyOther), (b.PendingX, b.PendingMergeOutcome)); // b absorbs a at the edge
        Assert.Equal((0, MergeOutcome.kDestroySelf), (a.PendingX, a.PendingMergeOutcome));
        Assert.Equal((2, MergeOutcome.kNoMerge), (player.PendingX, player.PendingMergeOutcome));
        Assert.Equal((1, 3, MergeOutcome.kNoMerge), (e.PendingX, e.PendingY, e.PendingMergeOutcome));
    }
}
