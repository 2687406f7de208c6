/*
 * Checks the grid's animation sequences by what they leave behind: health, piece lists, cell
 * links, game phase and raised events. A test places pieces through the fixture, prepares the move
 * with Aim, a swipe direction or a pending direction, and then runs one sequence to its end before
 * asserting. Settings such as damage, speed and passives are made before the sequence starts.
 * Events go into one shared log, so tests can check order and absence as well as occurrence. Where
 * effects may outlive the sequence that started them, the host is stepped until the grid's count
 * of running effects is back to zero.
 */
namespace Quillory.Tests.Grid;

/// <summary>Merges, squashes, attacks, failed moves, deaths and removals run to their end on small boards.</summary>
public class CollisionSequenceTests : BoardFixture
{
    /// <summary>
    /// Entries stand in the order the events were raised. xUnit builds a new instance of the class
    /// for each test, so the log starts empty every time.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// The base constructor has already run here, so Grid exists. Tests that compare the whole log
    /// rely on placing pieces with the fixture raising none of these events.
    /// </summary>
    public CollisionSequenceTests()
    {
        Grid.OnPlayerPickup += p => _events.Add("pickup " + p.GetValue());
        Grid.OnPickupDestroyed += () => _events.Add("pickup destroyed");
        Grid.OnPickupMerged += () => _events.Add("pickup merged");
        Grid.OnEnemyDied += e => _events.Add("enemy died " + e.GetEnemyType());
        Grid.OnEnemySquashed += () => _events.Add("enemy squashed");
        Grid.OnEnemyInvalidMoved += () => _events.Add("enemy bumped");
        Grid.OnNumPlayersChanged += () => _events.Add("players changed");
        Grid.OnNumEnemiesChanged += () => _events.Add("enemies changed");
        Grid.OnThornsActivated += () => _events.Add("thorns");
    }

    private GamePhase Phase => GameMgr.Inst!.CurrentPhase;

    /// <summary>Sets up <paramref name="mover"/> sliding onto <paramref name="tgt"/> as a swipe would.</summary>
    private static void Aim(GridPiece mover, GridPiece tgt, bool isPlayerSwipe)
    {
        // Settles the mover's PendingMergeOutcome. The sequence run afterwards has to get the same
        // two pieces and the same isPlayerSwipe value as were given here.
        mover.MirrorPendingMerge(tgt, isPlayerSwipe);
        mover.PendingX = tgt.GetX();
        mover.PendingY = tgt.GetY();
    }

    [Fact]
    public void Two_pickups_merge_and_the_new_pickup_value_is_the_absorbed_ones()
    {
        var mover = Pickup(1, 0, 2);
        var tgt = Pickup(0, 0, 5);
        Aim(mover, tgt, true);
        Run(Grid._AnimateMerge(mover, tgt, true));
        // The mover goes from 2 to 3, not to the sum of 7; the absorbed value 5 shows up in
        // Grid.PickupValue instead.
        Assert.Equal(3, mover.GetValue());
        Assert.Equal(new[] { mover }, Grid.Pickups);
        // The mover started at (1, 0), and the merge sequence alone doesn't link it to its new
        // cell. The absorbed pickup's cell is therefore empty in both the piece array and the
        // space.
        Assert.Null(Grid.GridPieces[0][0]);
        Assert.Null(S(0, 0).Piece);
        Assert.Equal(5, Grid.PickupValue);
        Assert.True(Grid.DidMergePickupThisTurn());
        Assert.Equal(new[] { "pickup merged", "pickup destroyed" }, _events);
        Assert.Equal(0, Grid._numRunningAnimFX);
    }

    /// <summary>
    /// Comparing the whole log proves the order: the pickup handler still gets the value 3 before
    /// the removal is announced. The merge flag stays false because a player collecting gold is not
    /// two pickups merging.
    /// </summary>
    [Fact]
    public void The_player_collecting_gold_is_told_before_the_pickup_goes()
    {
        var p = Player(1, 1);
        var g = Pickup(2, 1, 3);
        Aim(p, g, true);
        Run(Grid._AnimateMerge(p, g, true));
        Assert.Equal(new[] { "pickup 3", "pickup destroyed" }, _events);
        Assert.Equal(1, Record.NumPickupsCollected);
        Assert.Equal(8L, Record.Score);
        Assert.Empty(Grid.Pickups);
        Assert.False(Grid.DidMergePickupThisTurn());
    }

    /// <summary>
    /// The log must hold exactly one entry, so neither the player pickup event nor the collected
    /// count reacts when an enemy takes the gold.
    /// </summary>
    [Fact]
    public void An_enemy_eating_gold_raises_only_the_removal()
    {
        var e = Enemy(EnemyType.kBasic, 1, 1);
        var g = Pickup(2, 1, 3);
        Aim(e, g, false);
        Run(Grid._AnimateMerge(e, g, false));
        Assert.Equal(new[] { "pickup destroyed" }, _events);
        Assert.Equal(4, e.GetHealth());
        Assert.Equal(0, Record.NumPickupsCollected);
    }

    [Fact]
    public void A_dead_enemy_does_not_merge_and_the_pickup_stays()
    {
        var e = Enemy(EnemyType.kBasic, 1, 1, 1, 3);
        var g = Pickup(2, 1, 3);
        // Brings health from 3 to 0 without playing a death, so the merge meets a dead enemy that
        // has not been removed yet.
        e.LoseHealth(3);
        Aim(e, g, false);
        Run(Grid._AnimateMerge(e, g, false));
        Assert.Equal(new[] { g }, Grid.Pickups);
        Assert.Same(g, S(2, 1).Piece);
        Assert.Equal(0, e.GetHealth());
    }

    [Fact]
    public void Venom_gold_kills_the_enemy_that_eats_it()
    {
        GivePassive(PassiveType.kVenomGold);
        var e = Enemy(EnemyType.kBasic, 1, 1);
        var g = Pickup(2, 1);
        Aim(e, g, false);
        Run(Grid._AnimateMerge(e, g, false));
        Assert.Empty(Grid.Enemies);
        Assert.Empty(Grid.Pickups);
        // Counting the entries, rather than looking for one, also fails if the same death is
        // announced twice.
        Assert.Equal(1, _events.Count(s => s == "enemy died kBasic"));
    }

    [Theory]
    [InlineData(1, false)] // the last player piece: the game ends
    [InlineData(2, true)]  // another player piece is alive elsewhere: it goes on
    public void A_player_slammed_on_a_sticky_space(int numPlayers, bool gameGoesOn)
    {
        // The space is made sticky before Aim is called, so it is already in place when the
        // outcome is settled as kDestroyOther.
        Special(2, 1, GridSpaceType.kSticky);
        var e = Enemy(EnemyType.kBasic, 1, 1);
        var stuck = Player(2, 1);
        if (numPlayers > 1) Player(4, 4);
        Aim(e, stuck, false);
        Assert.Equal(MergeOutcome.kDestroyOther, e.PendingMergeOutcome);
        Run(Grid._AnimateMerge(e, stuck, false));
        Assert.DoesNotContain(stuck, Grid.Players);
        Assert.Equal(gameGoesOn ? GamePhase.kPlaying : GamePhase.kGameOver, Phase);
        // Losing the last player piece ends the game without raising the players-changed event;
        // losing one of two raises it and play continues.
        Assert.Equal(gameGoesOn, _events.Contains("players changed"));
        Assert.Null(Grid.GridPieces[2][1]); // the mover's own move links it there
    }

    [Fact]
    public void Squashes_take_their_damage_at_once()
    {
        SetSwipeDir(Direction.kRight);
        Grid.SquashDamage = 2;
        var wallSquashed = Enemy(EnemyType.kBasic, 4, 2, 1, 3);
        var bull = Enemy(EnemyType.kBull, 4, 3, 1, 3);
        var g = Pickup(4, 4, 2);
        // All three squashes run side by side, each stored as its piece's current animation.
        // StartSequence runs the first step itself, which is why the damage (3 - 2 = 1) is visible
        // before the host has stepped.
        foreach (GridPiece p in new GridPiece[] { wallSquashed, bull, g })
            p.SetCurrentAnim(Grid.StartSequence(Grid._AnimateSquash(p)));
        Assert.Equal(1, wallSquashed.GetHealth());   // applied in the first step
        Assert.True(wallSquashed.IsAnimating);
        Assert.True(Host.StepUntil(() => Grid._numRunningAnimFX == 0, 600));
        Host.Step(1);
        Assert.False(wallSquashed.IsAnimating);
        // The bull keeps its 3 health and the pickup its value 2, so the single squash event in
        // the log belongs to the basic enemy.
        Assert.Equal(3, bull.GetHealth());
        Assert.Equal(2, g.GetValue());
        Assert.Equal(new[] { "enemy squashed" }, _events);
        Assert.Equal(2, Grid.Enemies.Count);
    }

    [Theory]
    [InlineData(MergeOutcome.kNoMerge)]
    [InlineData(MergeOutcome.kGetKillSquashed)]
    public void A_squash_that_kills_removes_the_enemy(MergeOutcome outcome)
    {
        SetSwipeDir(Direction.kLeft);
        var e = Enemy(EnemyType.kBasic, 0, 1, 1, 1);
        e.PendingMergeOutcome = outcome;
        Run(Grid._AnimateSquash(e));
        // The death can still be playing when the squash sequence has ended, so the effects are
        // stepped down to zero before the board is checked.
        Host.StepUntil(() => Grid._numRunningAnimFX == 0, 600);
        Assert.Empty(Grid.Enemies);
        Assert.Null(Grid.GridPieces[0][1]);
        Assert.Equal(1, _events.Count(s => s == "enemy died kBasic"));
    }

    [Fact]
    public void A_player_with_one_health_squashed_against_a_wall_ends_the_game()
    {
        SetSwipeDir(Direction.kUp);
        var p = Player(2, 4, 1);
        Run(Grid._AnimateSquash(p));
        Host.StepUntil(() => Grid._numRunningAnimFX == 0, 600);
        Assert.Empty(Grid.Players);
        Assert.Equal(GamePhase.kGameOver, Phase);
        Assert.DoesNotContain("players changed", _events);
    }

    /// <summary>
    /// Thorns and a painful attack add up: a bull with 3 health attacking into thorns loses 1 for
    /// its own blow and 1 for the thorns, leaving 1. The defender starts at 4, so a damage of 1
    /// leaves 3 and a shielded hit leaves 4.
    /// </summary>
    [Theory]
    // attacker, its health, thorns, defender shielded toward it, player damage, attacker's health after (0 = died)
    [InlineData(EnemyType.kBasic, 3, false, false, 1, 3)]
    [InlineData(EnemyType.kBasic, 3, true, false, 1, 2)]
    [InlineData(EnemyType.kBull, 3, true, false, 1, 1)]
    [InlineData(EnemyType.kBull, 1, false, false, 1, 0)]  // killed by its own blow, after it lands
    [InlineData(EnemyType.kBasic, 3, false, true, 0, 3)]  // the shield takes it
    public void Attacks_hurt_the_defender_and_painful_ones_the_attacker(EnemyType kind, int health, bool thorns,
        bool shielded, int playerDamage, int attackerHealthAfter)
    {
        if (thorns) GivePassive(PassiveType.kThorns);
        var e = Enemy(kind, 1, 2, 1, health);
        var p = Player(2, 2, 4);
        if (shielded) Shielded(p, Direction.kLeft);
        Run(Grid._AnimateAttack(e, p, 0));
        Assert.Equal(4 - playerDamage, p.GetHealth());
        if (attackerHealthAfter == 0) Assert.Empty(Grid.Enemies);
        else Assert.Equal(attackerHealthAfter, e.GetHealth());
        Assert.Equal(thorns, _events.Contains("thorns"));
        Assert.Equal(0, Grid._numRunningAnimFX); // the attack waits for the deaths it caused
    }

    [Fact]
    public void An_attack_that_kills_the_player_ends_the_game()
    {
        var e = Enemy(EnemyType.kBasic, 1, 2, 2);
        var p = Player(2, 2, 2);
        e.AddAttack();
        Run(Grid._AnimateAttack(e, p, 0));
        Assert.Empty(Grid.Players);
        Assert.Equal(GamePhase.kGameOver, Phase);
    }

    [Fact]
    public void The_blow_lands_however_fast_the_animations_run()
    {
        // At this speed an animation is over within a single frame, so a hit tied to a moment
        // inside it could be stepped over. Both the attack and the bump must still deal their
        // damage.
        Grid.AnimSpeed = 1e6f;
        var e = Enemy(EnemyType.kBasic, 1, 2);
        var p = Player(2, 2, 4);
        Run(Grid._AnimateAttack(e, p, 0));
        Assert.Equal(3, p.GetHealth());
        var bumper = EnemyAtEdge();
        Run(Grid._AnimateInvalidMove(bumper, -1, 3));
        Assert.Equal(2, bumper.GetHealth());
    }

    private LivingGridPiece EnemyAtEdge()
    {
        var e = Enemy(EnemyType.kBasic, 0, 3);
        // Matches the target (-1, 3) that the caller passes to the invalid move, one cell beyond
        // the left edge.
        e.SetPendingMoveDir(Direction.kLeft, false);
        return e;
    }

    [Theory]
    // kind, x (4 = board edge ahead), shield in the move direction, health, expected health (0 = died)
    [InlineData(EnemyType.kBasic, 4, false, 3, 1)]      // against the edge: the invalid-move damage
    [InlineData(EnemyType.kBasic, 2, false, 3, 2)]      // blocked by a piece: 1
    [InlineData(EnemyType.kBasic, 4, true, 3, 3)]       // shielded on that side: not painful
    [InlineData(EnemyType.kStationary, 4, false, 3, 3)]
    [InlineData(EnemyType.kBasic, 4, false, 2, 0)]
    public void Failed_moves_hurt_unless_shielded_or_stationary(EnemyType kind, int x, bool shield, int health, int expected)
    {
        // Set to 2 so the two kinds of failure can be told apart: from 3 health the edge leaves 3
        // - 2 = 1, while a blocking piece leaves 3 - 1 = 2.
        Grid.InvalidMoveDamage = 2;
        var e = Enemy(kind, x, 1, 1, health);
        if (x < 4) Enemy(EnemyType.kGhost, x + 1, 1);
        if (shield) Shielded(e, Direction.kRight);
        e.SetPendingMoveDir(Direction.kRight, false);
        Run(Grid._AnimateInvalidMove(e, x + 1, 1));
        Host.StepUntil(() => Grid._numRunningAnimFX == 0, 600);
        if (expected == 0)
        {
            Assert.DoesNotContain(e, Grid.Enemies);
            Assert.Contains("enemy died " + kind, _events);
        }
        else Assert.Equal(expected, e.GetHealth());
        // The bump event goes with lost health, a fatal bump included; a shielded or stationary
        // enemy raises none.
        Assert.Equal(expected != health, _events.Contains("enemy bumped"));
    }

    /// <summary>
    /// A death takes 0.25 scaled by AnimSpeed plus a fixed 0.15. At normal speed that is 0.40; at
    /// speed 3 it is about 0.083 + 0.15 = 0.233, even with SkipAnimDelays on. Time advances in
    /// whole frames, hence the tolerance of one frame below and two above.
    /// </summary>
    [Fact]
    public void Deaths_keep_their_plain_pause_when_animations_are_sped_up()
    {
        var a = Enemy(EnemyType.kBasic, 0, 0);
        float normal = TimeRun(Grid._AnimateDeath(a));
        Grid.AnimSpeed = 3f;
        Grid.SkipAnimDelays = true;
        var b = Enemy(EnemyType.kBasic, 1, 0);
        float fast = TimeRun(Grid._AnimateDeath(b));
        float frame = Host.FrameTime;
        Assert.InRange(normal, 0.40f - frame, 0.40f + 2 * frame);
        Assert.InRange(fast, 0.25f / 3f + 0.15f - frame, 0.25f / 3f + 0.15f + 2 * frame);
        Assert.Empty(Grid.Enemies);
    }

    [Fact]
    public void Resolving_after_a_move_removes_the_dead_and_plays_pending_effects()
    {
        var dead = Enemy(EnemyType.kBasic, 0, 0);
        // Leaves the enemy at no health but still listed; _ResolveAnimFX is what takes it off the
        // board.
        dead.LoseHealth(5);
        var alive = Enemy(EnemyType.kBasic, 1, 0);
        alive.PendingAnim = AnimFXType.kSlam;
        var g = Pickup(3, 3);
        g.PendingAnim = AnimFXType.kPulse;
        Special(4, 4, GridSpaceType.kPit);
        var fallen = Pickup(4, 4);
        Run(Grid._ResolveAnimFX());
        Assert.Equal(new[] { alive }, Grid.Enemies);
        // Only g remains, so the pickup standing on the pit was removed as well.
        Assert.Equal(new[] { g }, Grid.Pickups);
        // kNum means no effect is pending, so a played effect cannot play again on the next
        // resolve.
        Assert.Equal(AnimFXType.kNum, alive.PendingAnim);
        Assert.Equal(AnimFXType.kNum, g.PendingAnim);
        Assert.Equal(0, Grid._numRunningAnimFX);
        _ = fallen;
    }

    [Fact]
    public void Destroying_a_piece_clears_only_links_that_still_point_to_it()
    {
        var e = WithView(Enemy(EnemyType.kBasic, 2, 2));
        // Kept in a local because destroying the piece clears e.Obj, and the view must still be
        // checked for being switched off.
        var view = e.Obj!;
        var other = Pickup(3, 3);
        // Only the space changes hands; GridPieces[2][2] still points to the enemy. The array link
        // must therefore be cleared while the space keeps its new piece.
        S(2, 2).SetPiece(other); // the space already belongs to another piece
        Grid._DestroyPiece(e, null);
        Assert.Null(Grid.GridPieces[2][2]);
        Assert.Same(other, S(2, 2).Piece);
        Assert.Null(e.Obj);
        Assert.False(view.Obj.ActiveSelf);
        Assert.Contains("enemies changed", _events);
        Grid._DestroyPieceAt(0, 0, null); // nothing there: nothing happens
        Grid._DestroyPieceAt(3, 3, null);
        Assert.Empty(Grid.Pickups);
        Assert.Equal(1, Grid.PickupValue); // no destroyer: the next pickup value is unchanged
    }
}
