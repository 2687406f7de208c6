/*
 * Checks which of two neighbouring pieces survives when one moves onto the other, and what the
 * survivor gains. Make builds pieces from short codes for the outcome tables, while the later
 * tests place pieces directly. The calls follow the path decide, record, apply: GetMergeOutcome
 * picks the result, MirrorPendingMerge stores it on both pieces, and MergeWith changes health,
 * value or score. Several tests skip the recording step and call MergeWith straight on the
 * survivor. The last two tests cover IsPendingSquash, which depends on the recorded outcome, the
 * planned position and the ground.
 */
namespace Quillory.Tests.Grid;

/// <summary>Merge outcomes, mirroring and the effects of merges on the surviving piece.</summary>
public class MergeRuleTests : BoardFixture
{
    // Piece codes: "P" player, "G" pickup, "E:<kind>" an enemy; a trailing "*" puts it on a sticky
    // space, "!" gives it 1 health. The mover stands at (3, 2) and moves right onto the other at
    // (4, 2), which has the board edge behind it.
    private GridPiece Make(string code, int x, int y)
    {
        // The star must come last: "E:kBasic!*" gives stuck, weak and the kind "E:kBasic", but
        // "E:kBasic*!" would lose the sticky space because the code no longer ends with a star.
        bool stuck = code.EndsWith('*');
        bool weak = code.TrimEnd('*').EndsWith('!');
        string kind = code.TrimEnd('*', '!');
        if (stuck) Special(x, y, GridSpaceType.kSticky);
        // A pickup ignores the weak mark because it has no health. For enemies the first two
        // characters, "E:", are cut off and the rest must be an exact EnemyType name, or
        // Enum.Parse throws and the row fails.
        GridPiece p = kind switch
        {
            "P" => Player(x, y, weak ? 1 : 4),
            "G" => Pickup(x, y),
            _ => Enemy(Enum.Parse<EnemyType>(kind[2..]), x, y, 1, weak ? 1 : 3),
        };
        return p;
    }

    /// <summary>
    /// The board edge behind the other piece matters in the whole-board rows: being pressed against
    /// it costs 1 health, which kills a "!" piece but leaves an ordinary enemy with 3 alive.
    /// </summary>
    [Theory]
    [InlineData("P", "G", false, MergeOutcome.kDestroyOther)]
    [InlineData("G", "P", false, MergeOutcome.kDestroySelf)]
    [InlineData("P", "P", true, MergeOutcome.kDestroyOther)]
    [InlineData("G", "G", true, MergeOutcome.kDestroyOther)]
    [InlineData("E:kBasic", "G", false, MergeOutcome.kDestroyOther)]
    [InlineData("G", "E:kBasic", true, MergeOutcome.kDestroySelf)]
    [InlineData("E:kBasic", "E:kBasic", false, MergeOutcome.kDestroyOther)]
    [InlineData("E:kBasic", "E:kGhost", false, MergeOutcome.kNoMerge)]
    [InlineData("E:kBasic", "P", false, MergeOutcome.kNoMerge)]
    [InlineData("P", "E:kBasic", true, MergeOutcome.kNoMerge)]      // survives the squash
    [InlineData("P", "E:kBasic!", true, MergeOutcome.kKillSquashOther)]
    [InlineData("P", "E:kBasic!", false, MergeOutcome.kNoMerge)]    // only whole-board swipes kill-squash
    [InlineData("E:kBoss", "P!", true, MergeOutcome.kKillSquashOther)]
    [InlineData("P", "E:kBull!", true, MergeOutcome.kNoMerge)]      // bulls are never squashed
    [InlineData("P", "E:kBasic*", false, MergeOutcome.kDestroyOther)] // a stuck piece is slammed
    [InlineData("P", "E:kBasic!*", true, MergeOutcome.kDestroyOther)] // stuck pieces are not kill-squashed
    [InlineData("E:kBasic", "P*", false, MergeOutcome.kDestroyOther)]
    [InlineData("E:kBasic", "E:kGhost*", false, MergeOutcome.kDestroyOther)]
    [InlineData("E:kBasic", "E:kBasic*", false, MergeOutcome.kDestroyOther)] // same kind merges normally
    [InlineData("E:kGhost", "E:kBasic", true, MergeOutcome.kNoMerge)]
    [InlineData("G", "E:kBasic*", false, MergeOutcome.kDestroySelf)] // pickups never slam
    [InlineData("E:kFloaty", "P*", false, MergeOutcome.kDestroyOther)]
    public void Merge_outcome_of_a_mover_onto_a_neighbour(string mover, string other, bool isPlayerSwipe, MergeOutcome expected)
    {
        var m = Make(mover, 3, 2);
        var o = Make(other, 4, 2);
        Assert.Equal(expected, m.GetMergeOutcome(o, isPlayerSwipe));
        // CanMergeWith has to agree with the outcome in each row, so a new outcome other than
        // kNoMerge must also count as a merge there.
        Assert.Equal(expected != MergeOutcome.kNoMerge, m.CanMergeWith(o, isPlayerSwipe));
    }

    [Fact]
    public void No_other_piece_means_no_merge()
    {
        var p = Player(0, 0);
        Assert.Equal(MergeOutcome.kNoMerge, p.GetMergeOutcome(null, true));
        p.MergeWith(null, true); // nothing happens, nothing throws
        // 4 is the health the fixture gives a player by default, so the null merge neither hurt
        // nor healed it.
        Assert.Equal(4, p.GetHealth());
    }

    [Theory]
    [InlineData("P", "G", MergeOutcome.kDestroyOther, MergeOutcome.kDestroySelf)]
    [InlineData("G", "P", MergeOutcome.kDestroySelf, MergeOutcome.kDestroyOther)]
    [InlineData("P", "E:kBasic!", MergeOutcome.kKillSquashOther, MergeOutcome.kGetKillSquashed)]
    [InlineData("P", "E:kBasic", MergeOutcome.kNoMerge, MergeOutcome.kFollowKillSquasher)] // left as it was
    public void Mirroring_records_the_outcome_on_both_pieces(string mover, string other, MergeOutcome mine, MergeOutcome theirs)
    {
        var m = Make(mover, 3, 2);
        var o = Make(other, 4, 2);
        // The other piece starts with an outcome that the mirroring does not write in these rows.
        // The last row can then show that kNoMerge leaves the other's outcome alone, while the
        // first three rows show it being overwritten.
        o.PendingMergeOutcome = MergeOutcome.kFollowKillSquasher;
        m.MirrorPendingMerge(o, true);
        Assert.Equal(mine, m.PendingMergeOutcome);
        Assert.Equal(theirs, o.PendingMergeOutcome);
        // The two targets are linked both ways even in the kNoMerge row, so a set PendingMergeTgt
        // does not prove that a merge will happen.
        Assert.Same(o, m.PendingMergeTgt);
        Assert.Same(m, o.PendingMergeTgt);
    }

    /// <summary>
    /// The result depends on the mover's value alone: 3 onto 7 gives 4, not 8. The cap of 62
    /// matches GetScoredValue, as 2 to the 62 is the largest power of two a long can hold.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 4)]   // the mover is the lower piece on equal type: its value rises
    [InlineData(7, 3, 8)]
    [InlineData(61, 0, 62)]
    [InlineData(62, 5, 62)] // never above 62
    public void Two_pickups_merge_into_the_movers_value_plus_one(int moverValue, int otherValue, int expected)
    {
        var m = Pickup(1, 0, moverValue);
        var o = Pickup(0, 0, otherValue);
        m.MirrorPendingMerge(o, true);
        Assert.Equal(MergeOutcome.kDestroyOther, m.PendingMergeOutcome);
        m.MergeWith(o, true);
        Assert.Equal(expected, m.GetValue());
        // The saved record must follow the live value, or a restored board would show the pickup
        // as it was before the merge.
        Assert.Equal(expected, m.SaveState.Value);
    }

    [Fact]
    public void A_new_highest_pickup_value_is_recorded_and_earns_its_milestone()
    {
        Record.NumTurns = 17;
        var m = Pickup(1, 0, 10);
        var o = Pickup(0, 0, 10);
        m.MergeWith(o, true);
        // Two pickups of value 10 give 11, and 2 to the 11 is 2048, which earns k2048 and stays
        // far below a million.
        Assert.Equal(11, Record.HighestPickupValue);
        Assert.True(AchMgr.IsEarned(AchType.k2048));
        Assert.False(AchMgr.IsEarned(AchType.k1M));

        // Reaching a value again that is not higher changes nothing.
        Record.HighestPickupValue = 30;
        var a = Pickup(3, 3, 10);
        // 10 onto 1 gives 11 again, below the 30 set by hand, so the record must not be lowered to
        // the latest result.
        a.MergeWith(Pickup(4, 3, 1), true);
        Assert.Equal(30, Record.HighestPickupValue);
    }

    [Fact]
    public void Same_kind_enemies_merge_health_capped_at_30_and_sizes_add()
    {
        var a = Enemy(EnemyType.kBasic, 1, 1, 2);
        var b = Enemy(EnemyType.kBasic, 2, 1, 3);
        a.SetHealth(12, 20);
        b.SetHealth(9, 15);
        a.SetPendingMoveDir(Direction.kUp, false);
        a.MergeWith(b, false);
        // The maxima add to 20 + 15 = 35 and are cut to 30, the current health adds to 12 + 9 =
        // 21, and the sizes to 2 + 3 = 5.
        Assert.Equal(30, a.GetHealthMax());
        Assert.Equal(21, a.GetHealth());
        Assert.Equal(5, a.GetValue());
        // kNum stands for no direction: the merge uses up the planned move, so the enemy does not
        // act on it afterwards.
        Assert.Equal(Direction.kNum, a.GetPendingMoveDir());

        // A lot of health is still capped by the new maximum.
        var c = Enemy(EnemyType.kGhost, 3, 3);
        var d = Enemy(EnemyType.kGhost, 4, 3);
        c.SetHealth(20, 20);
        d.SetHealth(20, 20);
        c.MergeWith(d, false);
        // Here the current health would be 20 + 20 = 40, so it needs the cap as well as the
        // maximum.
        Assert.Equal((30, 30), (c.GetHealth(), c.GetHealthMax()));
    }

    [Fact]
    public void An_enemy_eating_a_pickup_gains_one_health_past_its_maximum()
    {
        var e = Enemy(EnemyType.kBasic, 1, 1);
        var g = Pickup(2, 1, 4);
        e.SetPendingMoveDir(Direction.kRight, false);
        e.MergeWith(g, false);
        // From 3 of 3 the enemy goes to 4 of 4. The pickup's value of 4 plays no part in the gain,
        // and the score stays at 0 because gold counts when the player collects it.
        Assert.Equal((4, 4), (e.GetHealth(), e.GetHealthMax()));
        Assert.Equal(Direction.kNum, e.GetPendingMoveDir());
        Assert.Equal(0L, Record.Score);
    }

    [Fact]
    public void With_venom_gold_an_enemy_eating_a_pickup_dies_instead()
    {
        GivePassive(PassiveType.kVenomGold);
        int raised = 0;
        Grid.OnVenomGoldActivated += () => raised++;
        var e = Enemy(EnemyType.kBasic, 1, 1);
        // Eaten from the pickup's side: the enemy is still the one that absorbs.
        var g = Pickup(2, 1);
        // The pickup is the mover here and its outcome is kDestroySelf, so MergeWith is then
        // called on the enemy. The survivor applies the merge, whichever piece moved.
        g.MirrorPendingMerge(e, false);
        Assert.Equal(MergeOutcome.kDestroySelf, g.PendingMergeOutcome);
        e.MergeWith(g, false);
        // Health drops from 3 to 0 while the maximum stays 3, so the usual gain of one on both
        // numbers must not be applied first.
        Assert.Equal(0, e.GetHealth());
        Assert.Equal(3, e.GetHealthMax());
        Assert.Equal(1, raised);
    }

    [Fact]
    public void Tele_heal_heals_every_hurt_player_piece_when_an_enemy_eats()
    {
        GivePassive(PassiveType.kTeleHeal);
        var hurt = Player(0, 0, 4);
        hurt.LoseHealth(2);
        var full = Player(4, 4, 4);
        int raised = 0;
        Grid.OnTeleheal += () => raised++;
        Enemy(EnemyType.kBasic, 2, 2).MergeWith(Pickup(2, 3), false);
        // The hurt piece stood at 4 - 2 = 2 and gains one. The event is raised once for the meal,
        // not once per player piece.
        Assert.Equal(3, hurt.GetHealth());
        Assert.Equal(4, full.GetHealth());
        Assert.Equal(1, raised);
    }

    [Fact]
    public void The_player_collects_gold_and_heals_when_hurt()
    {
        Grid.PickupHeal = 2;
        int heals = 0;
        Grid.OnPlayerPickupHeal += () => heals++;
        var p = Player(1, 1, 5);
        p.MergeWith(Pickup(2, 1, 3), true);
        // A pickup is worth 2 to its value: 8 for value 3, then 2 more for value 1, which makes
        // the later total 10.
        Assert.Equal(8L, Record.Score);
        Assert.Equal(0, heals); // not hurt: no heal

        p.LoseHealth(4);
        p.MergeWith(Pickup(2, 1, 1), true);
        Assert.Equal(10L, Record.Score);
        // The player was at 5 - 4 = 1 and PickupHeal adds 2. The heal event is tied to being hurt,
        // so the first pickup raised none.
        Assert.Equal(3, p.GetHealth());
        Assert.Equal(1, heals);
    }

    [Fact]
    public void Two_player_pieces_merge_their_health()
    {
        var a = Player(1, 1, 4);
        var b = Player(2, 1, 3);
        a.LoseHealth(1);
        b.LoseHealth(1);
        a.MergeWith(b, true);
        // Current health and maximum add separately: 3 + 2 = 5 and 4 + 3 = 7. The damage both
        // pieces carried is kept, not healed by the merge.
        Assert.Equal((5, 7), (a.GetHealth(), a.GetHealthMax()));
    }

    [Fact]
    public void Slamming_a_stuck_piece_only_clears_the_movers_plan()
    {
        Special(2, 1, GridSpaceType.kSticky);
        var e = Enemy(EnemyType.kBasic, 1, 1);
        var p = Player(2, 1, 4);
        e.SetPendingMoveDir(Direction.kRight, false);
        e.MergeWith(p, false);
        Assert.Equal(Direction.kNum, e.GetPendingMoveDir());
        // MergeWith leaves both healths as they were, although the outcome for a stuck target of
        // another kind is kDestroyOther. That outcome alone must not be read as the target's
        // removal.
        Assert.Equal((3, 4), (e.GetHealth(), p.GetHealth()));
    }

    [Theory]
    [InlineData(false, false, MergeOutcome.kNoMerge, true)]
    [InlineData(false, false, MergeOutcome.kDestroyOther, true)]
    [InlineData(false, false, MergeOutcome.kDestroySelf, true)]   // a living piece absorbed in place
    [InlineData(true, false, MergeOutcome.kDestroySelf, false)]   // a pickup absorbed in place is not pressed
    [InlineData(false, true, MergeOutcome.kNoMerge, false)]       // moving
    [InlineData(false, false, MergeOutcome.kGetKillSquashed, false)]
    [InlineData(false, false, MergeOutcome.kFollowKillSquasher, false)]
    public void Pending_squash_is_for_pieces_that_stay(bool isPickup, bool moves, MergeOutcome outcome, bool expected)
    {
        GridPiece p = isPickup ? Pickup(2, 2) : Player(2, 2);
        p.PendingMergeOutcome = outcome;
        // A planned column that differs from the current one, 3 against 2, is what counts as
        // moving. Without this line the piece plans to stay where it stands.
        if (moves) p.PendingX = 3;
        Assert.Equal(expected, p.IsPendingSquash());
    }

    [Fact]
    public void A_stuck_piece_is_never_pressed()
    {
        // No move is planned here, so the sticky space is what rules the press out.
        Special(2, 2, GridSpaceType.kSticky);
        Assert.False(Player(2, 2).IsPendingSquash());
    }
}
