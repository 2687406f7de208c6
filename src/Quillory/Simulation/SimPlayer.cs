namespace Quillory;

/// <summary>
/// The scripted player of the simulator: a one-turn look-ahead that asks the board what each swipe
/// would do (the same decision the drag preview shows) and prefers collecting gold, merging gold and
/// crushing enemies, while avoiding squashes, pits and the spaces enemies have announced they will
/// strike; it uses the skills it knows by the rules of <see cref="ChooseSkill"/> and picks level-ups
/// by <see cref="ChooseLevelUp"/>. Simple on purpose: it is a measuring stick for the game's
/// balance, not a strong player.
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

    /// <summary>Passives the scripted player values, best first.</summary>
    private static readonly PassiveType[] kPreferredPassives =
    [
        PassiveType.kAddHealth, PassiveType.kShield, PassiveType.kAddPickupHeal, PassiveType.kThorns,
        PassiveType.kTeleHeal, PassiveType.kAddSquashDamage, PassiveType.kConfusion, PassiveType.kAddInvalidMoveDamage,
    ];

    /// <summary>Skills the scripted player knows how to use (see <see cref="ChooseSkill"/>), best first.</summary>
    private static readonly SkillType[] kUsableSkills =
    [
        SkillType.kFullHeal, SkillType.kHeal1, SkillType.kDamageAll, SkillType.kDestroySingle, SkillType.kDamageSingle,
        SkillType.kStunAll, SkillType.kStunSingle, SkillType.kCancelSpawns, SkillType.kCancelSingleSpawn,
    ];

    /// <summary>
    /// The level-up rule: the most valued passive on offer; else a skill it knows how to use, an
    /// upgrade of one it owns first; else the first choice.
    /// </summary>
    public static SkillConfigBase? ChooseLevelUp(IReadOnlyList<SkillConfigBase> offered, SkillMgr? skills = null)
    {
        foreach (var want in kPreferredPassives)
            foreach (var c in offered)
                if (!c.IsActiveSkill() && c.GetPassiveType() == want) return c;
        foreach (var c in offered)
            if (c is SkillConfig { SkillToReplace: SkillConfig old } s && Array.IndexOf(kUsableSkills, s.Type) >= 0
                && skills?.GetSkillInstance(old.Type) != null) return c;
        foreach (var want in kUsableSkills)
            foreach (var c in offered)
                if (c is SkillConfig s && s.Type == want) return c;
        return offered.Count > 0 ? offered[0] : null;
    }

    /// <summary>
    /// A skill to use before this turn's swipe, or null. The rules, first that applies: mend when at
    /// half health or less; a shockwave against three enemies or more; obliterate a boss or gremlin;
    /// strike or stun an enemy that has announced a blow at the player; banish a spawn about to land
    /// beside the player. Only skills it owns and can pay for now.
    /// </summary>
    public static (SkillType Type, GridSpace? Target)? ChooseSkill(GridMgr grid, SkillMgr skills)
    {
        if (grid.Players.Count == 0) return null;
        var player = grid.Players[0];
        bool Ready(SkillType t) => skills.GetSkillInstance(t) is { } i && i.IsReadyToActivate() && skills.CanActivateSkill(t);

        if (player.GetHealth() * 2 <= player.GetHealthMax())
        {
            if (Ready(SkillType.kFullHeal)) return (SkillType.kFullHeal, null);
            if (Ready(SkillType.kHeal1)) return (SkillType.kHeal1, null);
        }
        if (grid.Enemies.Count >= 3 && Ready(SkillType.kDamageAll)) return (SkillType.kDamageAll, null);
        if (Ready(SkillType.kDestroySingle))
            foreach (var e in grid.Enemies)
                if (e.GetEnemyType() is EnemyType.kBoss or EnemyType.kGremlin) return (SkillType.kDestroySingle, e.Space);

        LivingGridPiece? striker = null;
        foreach (var e in grid.Enemies)
        {
            var d = e.GetPendingMoveDir();
            if (d == Direction.kNum) continue;
            GridUtl.GetDirOffset(d, out int ox, out int oy);
            if (e.GetX() + ox != player.GetX() || e.GetY() + oy != player.GetY()) continue;
            if (striker == null || e.GetHealth() < striker.GetHealth()) striker = e;
        }
        if (striker != null)
        {
            if (Ready(SkillType.kDamageSingle)) return (SkillType.kDamageSingle, striker.Space);
            if (Ready(SkillType.kStunAll)) return (SkillType.kStunAll, null);
            if (Ready(SkillType.kStunSingle)) return (SkillType.kStunSingle, striker.Space);
        }

        foreach (var ind in grid.SpawnIndicatorPool.ActiveObjs)
        {
            if (ind.TargetSpace is not { } at || ind.GetNumTurnsRemaining() > 1) continue;
            if (Math.Abs(at.GetX() - player.GetX()) + Math.Abs(at.GetY() - player.GetY()) > 1) continue;
            if (Ready(SkillType.kCancelSingleSpawn)) return (SkillType.kCancelSingleSpawn, at);
            if (Ready(SkillType.kCancelSpawns)) return (SkillType.kCancelSpawns, null);
        }
        return null;
    }

    /// <summary>What a swipe puts the player in the way of, as the look-ahead sees it: named when the turn turns out fatal.</summary>
    public readonly record struct Threat(int SquashDamage, int Health, EnemyType Striker, bool OnSpawn)
    {
        public string Describe() =>
            SquashDamage >= Health && Health > 0 ? "squashed"
            : Striker != EnemyType.kNum ? "struck by " + KindName(Striker)
            : OnSpawn ? "blocked a spawning enemy"
            : "an unforeseen blow";

        private static string KindName(EnemyType t) => t switch
        {
            EnemyType.kBasic => "a basic enemy", EnemyType.kStationary => "a stationary enemy", EnemyType.kGhost => "a ghost",
            EnemyType.kFloaty => "a floaty", EnemyType.kBull => "a bull", EnemyType.kBoss => "a boss", EnemyType.kGremlin => "a gremlin",
            _ => "an enemy",
        };
    }

    /// <summary>The look-ahead's threats of a swipe in <paramref name="dir"/> (nothing changes on the board).</summary>
    public static Threat ThreatOf(GridMgr grid, Direction dir)
    {
        if (grid.Players.Count == 0) return new Threat(0, 0, EnemyType.kNum, false);
        grid.InitSwipe(dir);
        try
        {
            var p = grid.Players[0];
            int squash = p.PendingMergeOutcome == MergeOutcome.kGetKillSquashed ? p.GetHealth() : SquashDamage(grid, p, dir);
            var striker = EnemyType.kNum;
            int strongest = -1;
            foreach (var e in grid.Enemies)
            {
                var ed = e.GetPendingMoveDir();
                if (ed == Direction.kNum || e.PendingMergeOutcome == MergeOutcome.kGetKillSquashed) continue;
                GridUtl.GetDirOffset(ed, out int ox, out int oy);
                if (e.PendingX + ox != p.PendingX || e.PendingY + oy != p.PendingY || e.GetAttack() <= strongest) continue;
                strongest = e.GetAttack();
                striker = e.GetEnemyType();
            }
            bool onSpawn = grid.GetSpaceAt(p.PendingX, p.PendingY) is { } to && grid.GetSpawnIndicatorOnSpace(to) is { } ind && ind.GetNumTurnsRemaining() <= 1;
            return new Threat(squash, p.GetHealth(), striker, onSpawn);
        }
        finally
        {
            grid.ResetSwipe(dir);
        }
    }

    /// <summary>Squash damage a piece that stays put takes from this swipe (walls ahead, pushers behind).</summary>
    private static int SquashDamage(GridMgr grid, LivingGridPiece p, Direction dir)
    {
        if (!p.IsPendingSquash() || !p.IsAffectedBySquash(dir)) return 0;
        return grid.GetWallSquashDamage(p, dir) + grid.GetSquashedByDamage(p, dir) + grid.GetSquashOtherDamage(p, dir);
    }

    // Weights of the evaluation, tuned by seeded simulations: over 400 games from seed 1 they gave a
    // mean level of 1.91 (1.72 before the skills and these weights), and 1.82 against 1.78 over 600
    // games from seed 5000 that played no part in the tuning.
    private const float kStruck = 100;          // per attack point of an enemy that will strike where we land
    private const float kBeside = 40;           // landing next to an enemy
    private const float kGoldWorth = 3f;      // per gold collected (capped)
    private const float kGoldMerge = 160;       // two pickups merging (a new pickup follows)
    private const float kPairApart = 5;         // per space between the two pickups
    private const float kLoneAway = 8;          // per space between the player and a lone pickup
    private const float kKill = 150;             // an enemy crushed to death
    private const float kHit = 20;              // per squash damage dealt to an enemy
    private const float kHurt = 70;             // per squash damage taken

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
                score -= kHurt * hurt;
                if (p.PendingMergeOutcome == MergeOutcome.kDestroyOther && p.PendingMergeTgt is StaticGridPiece gold)
                    score += 10 + Math.Min(kGoldWorth * gold.GetScoredValue(), 400f);
                var to = grid.GetSpaceAt(p.PendingX, p.PendingY);
                if (to != null && !to.IsSafeOrAbleToWalkOn(p)) score -= 1000;
                // Standing where an enemy is about to arrive blocks it and hurts.
                if (to != null && grid.GetSpawnIndicatorOnSpace(to) is { } ind && ind.GetNumTurnsRemaining() <= 1) score -= 35;
            }
            bool moves = player.PendingX != player.GetX() || player.PendingY != player.GetY();
            if (!moves) score -= 3;
            foreach (var k in grid.Pickups)
                if (k.PendingMergeOutcome == MergeOutcome.kDestroyOther && k.PendingMergeTgt is StaticGridPiece) score += kGoldMerge + 5 * k.GetValue();
            foreach (var e in grid.Enemies)
            {
                if (e.PendingMergeOutcome == MergeOutcome.kGetKillSquashed) score += kKill;
                else
                {
                    int dmg = SquashDamage(grid, e, dir);
                    score += dmg >= e.GetHealth() ? kKill : kHit * dmg;
                }
                // Where the enemy will strike after this swipe: its announced step from where it lands.
                var ed = e.GetPendingMoveDir();
                if (ed == Direction.kNum) continue;
                GridUtl.GetDirOffset(ed, out int ox, out int oy);
                if (e.PendingX + ox == player.PendingX && e.PendingY + oy == player.PendingY)
                    score -= kStruck * Math.Max(1, e.GetAttack());
                else if (Math.Abs(e.PendingX - player.PendingX) + Math.Abs(e.PendingY - player.PendingY) == 1)
                    score -= kBeside; // next to an enemy: it may turn on us next turn
            }
            // Gold grows by merging: a lone pickup is collected (two new ones follow), a pair is
            // herded together, and gold is chased only once it is worth it or when hurt.
            var alive = grid.Pickups.Where(k => k.PendingMergeOutcome != MergeOutcome.kDestroySelf).ToList();
            int Dist(GridPiece a, GridPiece b) => Math.Abs(a.PendingX - b.PendingX) + Math.Abs(a.PendingY - b.PendingY);
            if (alive.Count == 1) score -= kLoneAway * Dist(alive[0], player);
            else if (alive.Count >= 2)
            {
                score -= kPairApart * Dist(alive[0], alive[1]);
                if (alive[0].PendingX == alive[1].PendingX || alive[0].PendingY == alive[1].PendingY) score += 8;
                bool hurt = player.GetHealth() * 2 <= player.GetHealthMax();
                var best = alive.OrderBy(k => Dist(k, player)).First();
                if (hurt || best.GetValue() >= 4) score -= 2 * Dist(best, player);
            }
            return score;
        }
        finally
        {
            grid.ResetSwipe(dir);
        }
    }
}
