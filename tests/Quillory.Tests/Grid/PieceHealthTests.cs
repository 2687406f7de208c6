/*
 * Checks how living pieces gain and lose health, what shields stop, and how a new enemy gets its
 * numbers. Count wraps an action and reports which events it raised, on the piece and on the
 * board. The squash tests set the pending flags by hand and then ask the damage formulas, which
 * calculate without changing health. The construction tests call the LivingGridPiece constructors
 * directly, as they need control over the shield probability, the random seed or the saved record.
 * Grid settings such as SquashDamage must be set before the call that reads them.
 */
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Grid;

/// <summary>Health, attacks, shields, squash susceptibility, damage formulas and enemy construction.</summary>
public class PieceHealthTests : BoardFixture
{
    /// <summary>
    /// Runs the action and returns how often the piece, player and enemy events fired. The handlers
    /// stay attached, but each call has its own counters and returns their values, so later calls
    /// do not change an earlier result.
    /// </summary>
    private (int piece, int player, int enemy) Count(LivingGridPiece p, Action act)
    {
        int pc = 0, pl = 0, en = 0;
        p.OnHealthChanged += () => pc++;
        Grid.OnPlayerHealthChanged += () => pl++;
        Grid.OnAnyEnemyHealthChanged += () => en++;
        act();
        return (pc, pl, en);
    }

    [Fact]
    public void Health_changes_raise_the_piece_and_board_events()
    {
        var p = Player(0, 0, 4);
        var e = Enemy(EnemyType.kBasic, 4, 4);

        // 4 - 6 gives -2: damage is not cut off at zero, so code that looks for the dead must test
        // for zero or less.
        Assert.Equal((1, 1, 0), Count(p, () => p.LoseHealth(6)));
        Assert.Equal(-2, p.GetHealth()); // no lower bound

        // The dead are not healed, and nothing is raised.
        Assert.Equal((0, 0, 0), Count(p, () => p.AddHealth(3, false)));
        Assert.Equal(-2, p.GetHealth());

        // The enemy is already at 3 of 3 and gains nothing, yet both events are raised. Listeners
        // can't take an event as proof that the number changed.
        Assert.Equal((1, 0, 1), Count(e, () => e.AddHealth(5, false)));
        Assert.Equal((3, 3), (e.GetHealth(), e.GetHealthMax())); // capped
        e.AddHealth(2, true);
        Assert.Equal((5, 5), (e.GetHealth(), e.GetHealthMax())); // the maximum follows

        // Setting health and raising the maximum tell the piece's own listeners but not the
        // board's, so board-wide displays are not notified by these calls.
        Assert.Equal((1, 0, 0), Count(e, () => e.SetHealth(2, 9)));
        Assert.Equal((1, 0, 0), Count(e, () => e.IncreaseMaxHealth(3, false, false)));
        Assert.Equal((2, 12), (e.GetHealth(), e.GetHealthMax()));
        e.IncreaseMaxHealth(2, false, true);
        // The last flag lifts the current health by the same amount as the maximum: 2 + 2 = 4 and
        // 12 + 2 = 14.
        Assert.Equal((4, 14), (e.GetHealth(), e.GetHealthMax()));
        Assert.Equal((1, 0, 1), Count(e, () => e.IncreaseMaxHealth(1, true, false))); // the heal raises them
        // The middle flag heals fully: the maximum becomes 14 + 1 = 15 and the health goes from 4
        // to 15.
        Assert.Equal((15, 15), (e.GetHealth(), e.GetHealthMax()));
    }

    [Fact]
    public void Shield_queries_accept_only_real_sides()
    {
        var save = new LivingGridPieceSave();
        save.IsSideShielded[(int)Direction.kLeft] = true;
        Assert.True(save.IsSideShieldedInDir(Direction.kLeft));
        Assert.False(save.IsSideShieldedInDir(Direction.kUp));
        // kNum and -1 are no index into the shield array, so the query must check the range before
        // reading it.
        Assert.False(save.IsSideShieldedInDir(Direction.kNum));
        Assert.False(save.IsSideShieldedInDir((Direction)(-1)));
        var copy = new LivingGridPieceSave(save);
        // The copy needs its own array. With a shared one, a shield change on one record would
        // also show up in the other.
        Assert.NotSame(save.IsSideShielded, copy.IsSideShielded);
        Assert.True(copy.IsSideShieldedInDir(Direction.kLeft));
    }

    [Theory]
    // attacker kind, shield on the defender's side facing the attacker, expected damage
    [InlineData(EnemyType.kBasic, false, 1)]
    [InlineData(EnemyType.kBasic, true, 0)]
    [InlineData(EnemyType.kGremlin, false, 0)] // no attack
    public void Enemy_attacks_on_the_player(EnemyType kind, bool shieldFacing, int expected)
    {
        var e = Enemy(kind, 1, 2);
        var p = Player(2, 2, 4);
        // The enemy stands to the left and strikes right, so the side that matters is the
        // defender's left, opposite to the direction of the attack.
        if (shieldFacing) Shielded(p, Direction.kLeft);
        e.AttackPiece(p, Direction.kRight);
        Assert.Equal(4 - expected, p.GetHealth());
    }

    [Fact]
    public void Confusion_adds_one_to_attacks_on_enemies_only()
    {
        GivePassive(PassiveType.kConfusion);
        int raised = 0;
        Grid.OnConfusionActivated += () => raised++;
        var p = Player(1, 2, 4, attack: 2);
        var e = Enemy(EnemyType.kBasic, 2, 2, 2); // 6 health
        p.AttackPiece(e, Direction.kRight);
        // Attack 2 plus 1 for confusion takes 6 down to 3. The enemy's own blow stays at 1, taking
        // the player from 4 to 3, and raises no confusion event.
        Assert.Equal(3, e.GetHealth());
        e.AttackPiece(p, Direction.kLeft);
        Assert.Equal(3, p.GetHealth());
        Assert.Equal(1, raised);
        // A shield on the side facing the attacker stops even a confused blow.
        Shielded(e, Direction.kLeft);
        p.AttackPiece(e, Direction.kRight);
        Assert.Equal(3, e.GetHealth());
    }

    [Fact]
    public void Stationary_enemies_never_hurt_themselves_bumping()
    {
        var s = Enemy(EnemyType.kStationary, 0, 0);
        // In this corner both up and right lead off the board, so the shield on the upper side is
        // the only difference between the two bumps.
        var b = Enemy(EnemyType.kBasic, 4, 4, shields: Direction.kUp);
        Assert.False(s.IsInvalidMovePainful(Direction.kLeft));
        Assert.False(b.IsInvalidMovePainful(Direction.kUp));
        Assert.True(b.IsInvalidMovePainful(Direction.kRight));
    }

    // The squashee is pushed right. At x = 4 the board edge is ahead; at x = 2 nothing is.
    [Theory]
    // kind, x, front, back, gettingSquashed, squashingOther, affected, wall, squashedBy, squashOther
    [InlineData(EnemyType.kBasic, 4, false, false, false, false, true, 2, 0, 0)]
    [InlineData(EnemyType.kBasic, 4, true, false, false, false, false, 0, 0, 0)]
    [InlineData(EnemyType.kBasic, 4, true, false, true, false, true, 0, 1, 0)]  // pressed from behind against a wall
    [InlineData(EnemyType.kBasic, 4, true, true, true, false, false, 0, 0, 0)]
    [InlineData(EnemyType.kBasic, 4, false, true, true, false, true, 2, 0, 0)]
    [InlineData(EnemyType.kBasic, 2, false, false, false, true, true, 0, 0, 1)]
    [InlineData(EnemyType.kBasic, 2, true, false, false, true, false, 0, 0, 0)]
    [InlineData(EnemyType.kBull, 4, false, false, true, true, false, 2, 1, 1)] // never affected, whatever it takes
    public void Squash_susceptibility_and_damage_with_shields(EnemyType kind, int x, bool front, bool back,
        bool gettingSquashed, bool squashingOther, bool affected, int wall, int squashedBy, int squashOther)
    {
        // Set to 2 so that the formulas can be told apart: the wall deals this amount to an enemy,
        // while being squashed and squashing another each deal 1.
        Grid.SquashDamage = 2;
        var e = Enemy(kind, x, 2);
        if (front) Shielded(e, Direction.kRight);
        if (back) Shielded(e, Direction.kLeft);
        // The flags stand in for planned squashes. A front shield cancels the wall and the piece
        // pushed into, a back shield cancels the squash from behind, and any open source makes the
        // piece affected.
        e.IsPendingGettingSquashed = gettingSquashed;
        e.IsPendingSquashingOther = squashingOther;
        Assert.Equal(affected, e.IsAffectedBySquash(Direction.kRight));
        Assert.Equal(wall, Grid.GetWallSquashDamage(e, Direction.kRight));
        // The bull's row gives 2, 1 and 1 although the bull is not affected. The formulas do not
        // check that, so a caller has to ask IsAffectedBySquash first.
        Assert.Equal(squashedBy, Grid.GetSquashedByDamage(e, Direction.kRight));
        Assert.Equal(squashOther, Grid.GetSquashOtherDamage(e, Direction.kRight));
    }

    [Fact]
    public void A_player_takes_one_from_a_wall_whatever_the_squash_damage()
    {
        Grid.SquashDamage = 3;
        var p = Player(2, 2);
        Wall(2, 2, Direction.kUp);
        // With the setting at 3 an enemy would take 3 from this wall, but the player takes 1. With
        // no wall or edge ahead the result is 0.
        Assert.Equal(1, Grid.GetWallSquashDamage(p, Direction.kUp));
        Assert.Equal(0, Grid.GetWallSquashDamage(p, Direction.kDown));
    }

    /// <summary>
    /// The edge deals 1 here and pushing into another piece adds 1, so 2 health falls only in the
    /// third row, where 1 + 1 reaches it. Damage equal to the health is enough to kill.
    /// </summary>
    [Theory]
    // health, squashing another, on sticky, expected kill
    [InlineData(1, false, false, true)]
    [InlineData(2, false, false, false)]
    [InlineData(2, true, false, true)]   // wall + the piece it pushes into
    [InlineData(1, false, true, false)]  // a stuck piece survives the squash
    public void Kill_squash_when_the_damage_reaches_the_health(int health, bool squashingOther, bool onSticky, bool expected)
    {
        if (onSticky) Special(4, 2, GridSpaceType.kSticky);
        var e = Enemy(EnemyType.kBasic, 4, 2, 1, health);
        e.IsPendingSquashingOther = squashingOther;
        Assert.Equal(expected, e.ShouldBeKillSquashed(Direction.kRight));
    }

    [Fact]
    public void Invalid_move_damage_is_higher_for_enemies_against_walls_or_stuck()
    {
        Grid.InvalidMoveDamage = 3;
        var e = Enemy(EnemyType.kBasic, 4, 2);
        // The higher amount needs an enemy and a reason: a wall or edge ahead, or being stuck. A
        // free direction costs it 1, and the player pays 1 even at the edge.
        Assert.Equal(3, Grid.GetInvalidMoveDamage(e, Direction.kRight)); // board edge
        Assert.Equal(1, Grid.GetInvalidMoveDamage(e, Direction.kLeft));
        Special(2, 2, GridSpaceType.kSticky);
        var stuck = Enemy(EnemyType.kBasic, 2, 2);
        Assert.Equal(3, Grid.GetInvalidMoveDamage(stuck, Direction.kLeft));
        var p = Player(0, 0);
        Assert.Equal(1, Grid.GetInvalidMoveDamage(p, Direction.kLeft));
    }

    [Theory]
    [InlineData(EnemyType.kBasic, 1, 3, false)]
    [InlineData(EnemyType.kStationary, 1, 4, false)]
    [InlineData(EnemyType.kGhost, 1, 2, false)]
    [InlineData(EnemyType.kFloaty, 1, 3, true)]
    [InlineData(EnemyType.kBull, 1, 3, false)]
    [InlineData(EnemyType.kBoss, 1, 4, false)] // no player: 4 per unit
    [InlineData(EnemyType.kGremlin, 0, 5, false)]
    [InlineData(EnemyType.kNum, 0, 0, false)]
    public void Enemies_are_built_from_their_kinds_traits(EnemyType kind, int attack, int healthPerUnit, bool floaty)
    {
        // Size 2 doubles the health per unit, so a basic enemy has 2 * 3 = 6, while attack does
        // not grow with size. kNum must give zeros instead of failing.
        var e = new LivingGridPiece(kind, S(1, 3), 2);
        Assert.Equal(attack, e.GetAttack());
        Assert.Equal((2 * healthPerUnit, 2 * healthPerUnit), (e.GetHealth(), e.GetHealthMax()));
        Assert.Equal((2, GridPieceType.kEnemy, kind), (e.GetValue(), e.GetPieceType(), e.GetEnemyType()));
        Assert.Equal(floaty, e.IsFloaty);
        Assert.Equal((1, 3), (e.SaveState.X, e.SaveState.Y));
        Assert.Equal(Direction.kNum, e.GetPendingMoveDir());
        Assert.Equal(kind == EnemyType.kGhost, e.CanMoveOverWalls());
    }

    [Fact]
    public void A_boss_copies_the_players_health_floating_and_shields()
    {
        var p = Player(0, 0, 7);
        p.SetIsFloaty(true);
        Shielded(p, Direction.kLeft, Direction.kUp);
        Grid.ShieldProbability = 1f; // bosses never roll their own shield
        var boss = new LivingGridPiece(EnemyType.kBoss, S(2, 2), 2);
        // The player has 7 health and the boss has size 2, so both numbers become 7 * 2 = 14. The
        // player must be on the board before the boss is built, or the boss falls back to 4 per
        // unit.
        Assert.Equal((14, 14), (boss.GetHealth(), boss.GetHealthMax()));
        Assert.True(boss.IsFloaty);
        Assert.Equal(new[] { true, false, false, true }, boss.SaveState.IsSideShielded);
        Assert.True(boss.IsMoveFullSwipe());
    }

    [Fact]
    public void The_shield_roll_draws_from_the_seeded_shared_generator()
    {
        const int seed = 4242;
        SharedRandom.InitState(seed);
        // These two draws repeat what the constructor takes from the generator: first a value for
        // the chance, then a side from 0 to 3. An extra draw or another order in the constructor
        // would break the comparison.
        float firstDraw = SharedRandom.Value;
        int side = SharedRandom.Range(0, 4);

        Grid.ShieldProbability = 1f;
        // The seed is set again because the draws above moved the generator on.
        SharedRandom.InitState(seed);
        var shielded = new LivingGridPiece(EnemyType.kBasic, S(0, 0), 1);
        var expected = new bool[4];
        expected[side] = true;
        Assert.Equal(expected, shielded.SaveState.IsSideShielded);

        // The same seed gives the same shield again; a never-shielded kind draws nothing.
        SharedRandom.InitState(seed);
        Assert.Equal(expected, new LivingGridPiece(EnemyType.kGremlin, S(0, 1), 1).SaveState.IsSideShielded);
        SharedRandom.InitState(seed);
        var bull = new LivingGridPiece(EnemyType.kBull, S(0, 2), 1);
        Assert.All(bull.SaveState.IsSideShielded, Assert.False);
        // If the bull had used a draw, the next value would be the second of the sequence and not
        // the first.
        Assert.Equal(firstDraw, SharedRandom.Value);

        Grid.ShieldProbability = 0f;
        Assert.All(new LivingGridPiece(EnemyType.kBasic, S(0, 3), 1).SaveState.IsSideShielded, Assert.False);
    }

    [Fact]
    public void Restored_pieces_take_their_record_and_floaty_kind()
    {
        var save = new LivingGridPieceSave { MyEnemyType = EnemyType.kFloaty, PieceType = GridPieceType.kEnemy, Health = 2, HealthMax = 5 };
        var e = new LivingGridPiece(save, S(3, 1));
        // The piece keeps the very record it was given and writes its position into it, so the
        // caller's object changes along with the piece.
        Assert.Same(save, e.SaveState);
        Assert.True(e.IsFloaty);
        Assert.True(e.CanSurvivePit());
        Assert.False(e.IsAffectedBySticky());
        Assert.Equal((3, 1), (save.X, save.Y));
    }

    [Fact]
    public void Gold_is_two_to_the_value_and_pieces_name_themselves_for_logs()
    {
        var g = Pickup(0, 0, 13);
        // 2 to the 13 is 8192. The calculation must be done in 64 bits, since the value can reach
        // 62.
        Assert.Equal(8192L, g.GetScoredValue());
        g.SetValue(62);
        Assert.Equal(1L << 62, g.GetScoredValue());
        Assert.Same(g, g.AsStatic());
        // AsLiving gives null for a pickup instead of throwing, so it also works as a type test.
        Assert.Null(g.AsLiving());
        var e = Enemy(EnemyType.kGhost, 1, 1);
        var p = Player(2, 2);
        Assert.Equal("G0", g.ToString());
        Assert.Equal("E0 kGhost", e.ToString());
        Assert.Equal("P0", p.ToString());
        Assert.Same(p, p.AsLiving());
    }
}
