namespace Quillory;

/// <summary>
/// The scripted player of the simulator: a one-turn look-ahead that asks the board what each swipe
/// would do (the same decision the drag preview shows) and prefers collecting gold, merging gold and
/// crushing enemies, while avoiding squashes, pits and the spaces enemies have announced they will
/// strike. Simple on purpose: it is a measuring stick for the game's balance, not a strong player.
/// </summary>
public static class SimPlayer
{
    private static readonly Direction[] kDirs = [Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft];

    /// <summary>The four directions, best first.</summary>
    public static List<Direction> RankDirs(GridMgr grid, int turn)
    {
        var scored = new List<(Direction Dir, float Score, int Tie)>();
        for (int i = 0; i < 4; i++)
        {
            var d = kDirs[(turn + i) % 4];
            scored.Add((d, Evaluate(grid, d), i));
        }
        return scored.OrderByDescending(s => s.Score).ThenBy(s => s.Tie).Select(s => s.Dir).ToList();
    }

    /// <summary>Passives the scripted player values, best first; it never aims skills.</summary>
    private static readonly PassiveType[] kPreferredPassives =
    [
        PassiveType.kAddHealth, PassiveType.kShield, PassiveType.kAddPickupHeal, PassiveType.kThorns,
        PassiveType.kTeleHeal, PassiveType.kAddSquashDamage, PassiveType.kConfusion, PassiveType.kAddInvalidMoveDamage,
    ];

    /// <summary>The level-up pick: the most valued passive on offer, else the first choice.</summary>
    public static SkillConfigBase? ChooseLevelUp(IReadOnlyList<SkillConfigBase> offered)
    {
        foreach (var want in kPreferredPassives)
            foreach (var c in offered)
                if (!c.IsActiveSkill() && c.GetPassiveType() == want) return c;
        return offered.Count > 0 ? offered[0] : null;
    }

    /// <summary>Squash damage a piece that stays put takes from this swipe (walls ahead, pushers behind).</summary>
    private static int SquashDamage(GridMgr grid, LivingGridPiece p, Direction dir)
    {
        if (!p.IsPendingSquash() || !p.IsAffectedBySquash(dir)) return 0;
        return grid.GetWallSquashDamage(p, dir) + grid.GetSquashedByDamage(p, dir) + grid.GetSquashOtherDamage(p, dir);
    }

    /// <summary>How good a swipe in <paramref name="dir"/> looks after its pending moves are decided.</summary>
    public static float Evaluate(GridMgr grid, Direction dir)
    {
        if (grid.Players.Count == 0) return 0;
        grid.InitSwipe(dir);
        try
        {
            float score = 0;
            var player = grid.Players[0];
            foreach (var p in grid.Players)
            {
                if (p.PendingMergeOutcome == MergeOutcome.kGetKillSquashed) score -= 1000;
                int hurt = SquashDamage(grid, p, dir);
                if (hurt >= p.GetHealth()) score -= 1000;
                score -= 40 * hurt;
                if (p.PendingMergeOutcome == MergeOutcome.kDestroyOther && p.PendingMergeTgt is StaticGridPiece gold)
                    score += 30 + 6 * gold.GetValue();
                var to = grid.GetSpaceAt(p.PendingX, p.PendingY);
                if (to != null && !to.IsSafeOrAbleToWalkOn(p)) score -= 1000;
            }
            bool moves = player.PendingX != player.GetX() || player.PendingY != player.GetY();
            if (!moves) score -= 3;
            foreach (var k in grid.Pickups)
                if (k.PendingMergeOutcome == MergeOutcome.kDestroyOther && k.PendingMergeTgt is StaticGridPiece) score += 35;
            foreach (var e in grid.Enemies)
            {
                if (e.PendingMergeOutcome == MergeOutcome.kGetKillSquashed) score += 40;
                else
                {
                    int dmg = SquashDamage(grid, e, dir);
                    score += dmg >= e.GetHealth() ? 40 : 12 * dmg;
                }
                // Where the enemy will strike after this swipe: its announced step from where it lands.
                var ed = e.GetPendingMoveDir();
                if (ed == Direction.kNum) continue;
                GridUtl.GetDirOffset(ed, out int ox, out int oy);
                if (e.PendingX + ox == player.PendingX && e.PendingY + oy == player.PendingY)
                    score -= 20 * Math.Max(1, e.GetAttack());
                else if (Math.Abs(e.PendingX - player.PendingX) + Math.Abs(e.PendingY - player.PendingY) == 1)
                    score -= 4; // next to an enemy: it may turn on us next turn
            }
            if (grid.Pickups.Count > 0)
            {
                int nearest = grid.Pickups.Min(k => Math.Abs(k.PendingX - player.PendingX) + Math.Abs(k.PendingY - player.PendingY));
                score -= 2 * nearest;
            }
            return score;
        }
        finally
        {
            grid.ResetSwipe(dir);
        }
    }
}
