/*
 * Checks what happens to a piece that ends on a pit, sticky space or portal, or off the board. The
 * resolve methods are sequences that play over several frames, so most tests use Run to finish
 * them and then look at the board. Others start the sequence themselves and step the host until it
 * is done or _numRunningAnimFX is back at zero. The constructor logs board events in _events,
 * which lets the tests check both what was raised and in which order. A piece's position is held
 * in several places, and the portal tests check that they agree.
 */
namespace Quillory.Tests.Grid;

/// <summary>Pits, sticky spaces, portals and falling off the board, resolved to their end.</summary>
public class SpecialSpaceTests : BoardFixture
{
    private readonly List<string> _events = new();

    /// <summary>
    /// The base fixture is built first, so Grid exists here. xUnit makes a new instance for each
    /// test case, so the log starts empty every time.
    /// </summary>
    public SpecialSpaceTests()
    {
        Grid.OnPickupPit += () => _events.Add("pickup pit");
        Grid.OnPickupDestroyed += () => _events.Add("pickup destroyed");
        Grid.OnPlayerPit += () => _events.Add("player pit");
        Grid.OnEnemyDied += e => _events.Add("enemy died");
    }

    private GamePhase Phase => GameMgr.Inst!.CurrentPhase;

    [Fact]
    public void A_pickup_falls_into_a_pit_and_is_removed_at_the_end_of_the_fall()
    {
        var pit = Special(1, 1, GridSpaceType.kPit);
        Pickup(1, 1);
        // Started without Run so the test can look at the board in the middle of the fall, when
        // the pickup is still listed.
        var h = Grid.StartSequence(Grid._ResolvePit(pit));
        Assert.Equal(new[] { "pickup pit" }, _events); // raised as it starts to fall
        Assert.Single(Grid.Pickups);
        Assert.True(Host.StepUntil(() => h.IsDone, 600));
        Assert.Equal(new[] { "pickup pit", "pickup destroyed" }, _events);
        Assert.Empty(Grid.Pickups);
        Assert.Null(pit.Piece);
        Assert.Null(Grid.GridPieces[1][1]);
        // The count must return to zero, or code that waits for running animations to finish would
        // never go on.
        Assert.Equal(0, Grid._numRunningAnimFX);
    }

    [Theory]
    [InlineData(GridSpaceType.kPit)]
    [InlineData(GridSpaceType.kPortal)]
    [InlineData(GridSpaceType.kSticky)]
    public void A_floating_enemy_is_untouched_by_special_spaces(GridSpaceType type)
    {
        var space = Special(2, 2, type);
        var e = WithView(Enemy(EnemyType.kFloaty, 2, 2));
        Run(Grid._ResolveSpaceEntry(space));
        Assert.Same(e, space.Piece);
        Assert.Same(e.Space, space);
        Assert.False(e.IsStuck());
        // The view has its own stuck state beside the piece's, which is why this test needs
        // WithView.
        Assert.False(e.Obj!.IsStuck());
        Assert.Empty(_events);
    }

    [Fact]
    public void An_enemy_in_a_pit_dies()
    {
        var pit = Special(3, 0, GridSpaceType.kPit);
        Enemy(EnemyType.kBasic, 3, 0);
        Run(Grid._ResolveSpaceEntry(pit));
        Assert.Empty(Grid.Enemies);
        Assert.Equal(new[] { "enemy died" }, _events);
    }

    [Theory]
    [InlineData(false, GamePhase.kGameOver)]
    [InlineData(true, GamePhase.kPlaying)]
    public void A_player_in_a_pit_ends_the_game_unless_another_player_piece_lives(bool second, GamePhase expected)
    {
        var pit = Special(0, 0, GridSpaceType.kPit);
        Player(0, 0);
        if (second) Player(4, 4);
        Run(Grid._ResolvePit(pit));
        Assert.Equal(expected, Phase);
        Assert.Contains("player pit", _events);
        // The fallen piece is removed in both rows, so the count left is what separates the game
        // over from play going on.
        Assert.Equal(second ? 1 : 0, Grid.Players.Count);
    }

    [Fact]
    public void Two_player_pieces_both_on_pits_end_the_game()
    {
        var a = Special(0, 0, GridSpaceType.kPit);
        Special(4, 4, GridSpaceType.kPit);
        Player(0, 0);
        Player(4, 4);
        // Only the first pit is resolved, yet the game ends: the other player piece stands on a
        // pit too and does not count as a survivor.
        Run(Grid._ResolvePit(a));
        Assert.Equal(GamePhase.kGameOver, Phase);
    }

    [Fact]
    public void Sticking_is_shown_once_and_the_piece_stays_stuck()
    {
        var sticky = Special(1, 3, GridSpaceType.kSticky);
        var p = WithView(Player(1, 3));
        float first = TimeRun(Grid._ResolveSticky(sticky));
        Assert.True(p.Obj!.IsStuck());
        Assert.True(p.IsStuck());
        float again = TimeRun(Grid._ResolveSticky(sticky));
        // One frame of tolerance is allowed because time passes in whole frames. The second run is
        // shorter because the piece is already shown as stuck.
        Assert.True(first >= GridMgr.kStickyEntryAnimLen - Host.FrameTime);
        Assert.True(again < first);
        Assert.Same(p, sticky.Piece);
    }

    [Fact]
    public void A_portal_sends_the_piece_to_a_free_ordinary_space_seeded_from_the_record()
    {
        // The landing space is drawn from this seed, so it is fixed here to make the second run
        // below comparable.
        Record.EnvironmentSeed = 991;
        var portal = Special(2, 2, GridSpaceType.kPortal);
        Special(0, 0, GridSpaceType.kPit);
        var e = Enemy(EnemyType.kBasic, 2, 2);
        Player(1, 1);
        Run(Grid._ResolvePortal(portal));
        var landed = e.Space;
        Assert.NotSame(portal, landed);
        Assert.Equal(GridSpaceType.kEmpty, landed.GetSpaceType());
        Assert.Same(e, landed.Piece);
        // The move must update the grid array, the space, the planned position and the saved
        // position together, and clear the portal in both of its places.
        Assert.Same(e, Grid.GridPieces[landed.GetX()][landed.GetY()]);
        Assert.Equal((landed.GetX(), landed.GetY()), (e.PendingX, e.PendingY));
        Assert.Equal((landed.GetX(), landed.GetY()), (e.SaveState.X, e.SaveState.Y));
        Assert.Null(portal.Piece);
        Assert.Null(Grid.GridPieces[2][2]);

        // The same board and seed send it to the same space again (an undone turn replays).
        Grid.GridPieces[landed.GetX()][landed.GetY()] = null;
        // The position is put back by hand in the array, the old space and the piece. If the old
        // space stayed occupied, the board would differ and the draw could end elsewhere.
        landed.SetPiece(null);
        e.SetSpace(portal);
        Grid.RegisterPiece(e, 2, 2);
        Run(Grid._ResolvePortal(portal));
        Assert.Same(landed, e.Space);
    }

    [Fact]
    public void Two_pieces_on_two_portals_never_land_on_the_same_space()
    {
        // One free ordinary space: the piece resolved first takes it, the other finds none.
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                if ((x, y) is not (0, 0) and not (4, 4) and not (1, 1)) Pickup(x, y);
        Special(0, 0, GridSpaceType.kPortal);
        Special(4, 4, GridSpaceType.kPortal);
        var a = Player(0, 0);
        var b = Enemy(EnemyType.kBasic, 4, 4);
        // This call returns before the sequences end, so the test waits for the animation count to
        // reach zero.
        Grid._ResolveSpecialSpaces();
        Assert.True(Host.StepUntil(() => Grid._numRunningAnimFX == 0, 600));
        Assert.Same(S(1, 1), a.Space);
        // The player has left (0, 0) by now, but that is a portal and not an ordinary space, so
        // the enemy can't land there and stays.
        Assert.Same(S(4, 4), b.Space);
        Assert.Same(b, S(4, 4).Piece);
    }

    [Fact]
    public void With_no_free_space_the_piece_stays_on_the_portal()
    {
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
                if ((x, y) != (2, 2)) Pickup(x, y);
        var portal = Special(2, 2, GridSpaceType.kPortal);
        var p = Player(2, 2);
        Run(Grid._ResolvePortal(portal));
        Assert.Same(portal, p.Space);
        Assert.Same(p, portal.Piece);
        // A portal without a destination must leave the piece registered as before, not take it
        // off the board first.
        Assert.Same(p, Grid.GridPieces[2][2]);
        Assert.Equal(0, Grid._numRunningAnimFX);
    }

    [Fact]
    public void A_ghost_that_left_the_board_falls_away()
    {
        var g = Enemy(EnemyType.kGhost, 0, 2);
        // The planned column is off the board while the array still holds the ghost at (0, 2).
        // That old entry must be cleared, and the planned position can't be used as an index.
        g.PendingX = -1;
        Run(Grid._ResolveOffGridPiece(g));
        Assert.Empty(Grid.Enemies);
        Assert.Null(Grid.GridPieces[0][2]);
        Assert.Equal(new[] { "enemy died" }, _events);
    }

    [Fact]
    public void A_player_pushed_off_the_board_ends_the_game()
    {
        var p = Player(4, 1);
        // The method does not look at the planned position first: this player has none outside the
        // board and is still removed.
        Run(Grid._ResolveOffGridPiece(p));
        Assert.Empty(Grid.Players);
        Assert.Equal(GamePhase.kGameOver, Phase);
    }

    [Fact]
    public void Settling_an_enemy_after_its_move_resolves_the_space_it_entered()
    {
        Special(2, 1, GridSpaceType.kPit);
        var e = Enemy(EnemyType.kBasic, 2, 1);
        // A leftover animation is set so the test can show that settling the piece clears it to
        // kNum.
        e.PendingAnim = AnimFXType.kPulse;
        Run(Grid._ResolvePieceState(e));
        Assert.Empty(Grid.Enemies);
        Assert.Equal(AnimFXType.kNum, e.PendingAnim);
        Assert.Equal(0, Grid._numRunningAnimFX);

        var calm = Enemy(EnemyType.kBasic, 3, 3);
        Run(Grid._ResolvePieceState(calm)); // an ordinary space: nothing happens
        Assert.Same(calm, S(3, 3).Piece);
    }
}
