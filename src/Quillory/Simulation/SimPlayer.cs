namespace Quillory;

/// <summary>
/// The scripted player of the simulator, a careful player looking four turns ahead: for each swipe
/// it asks the board what the swipe would do (the same decision the drag preview shows), forecasts
/// the enemies' announced replies and the spawns due on a copy (<see cref="TurnModel"/>), then the
/// best three swipes after that, each with the enemies' replies, and the blows announced at the end. It values health most,
/// then merging gold (each merge doubles what later pickups are worth), collecting it and killing
/// enemies (<see cref="Evaluate"/>); it uses the skills it knows by the rules of
/// <see cref="ChooseSkill"/> and picks level-ups by <see cref="ChooseLevelUp"/>.
/// </summary>
public static class SimPlayer
{
    private static readonly Direction[] kDirs = [Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft];

    /// <summary>The four directions, best first (see <see cref="Evaluate"/>); a swipe that moves nothing comes last.</summary>
    public static List<Direction> RankDirs(GridMgr grid, int turn)
    {
        // A new game (or a turn taken back) starts the memory of boards afresh.
        if (turn <= sLastTurn) sRecent.Clear();
        sLastTurn = turn;
        var scored = new List<(Direction Dir, float Score, int Tie)>(4);
        for (int i = 0; i < 4; i++)
        {
            var d = kDirs[(turn + i) % 4];
            float v = Evaluate(grid, d, out long after);
            foreach (long seen in sRecent) if (seen == after) v -= kRepeat; // the more often, the less it appeals
            scored.Add((d, v, i));
        }
        scored.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Tie.CompareTo(b.Tie));
        sRecent.Enqueue(Signature(TurnModel.Of(grid)));
        if (sRecent.Count > kRecentTurns) sRecent.Dequeue();
        return scored.ConvertAll(s => s.Dir);
    }

    // The boards of the last turns (the player and the gold), so that the player does not swing to and
    // fro between boards that each promise a merge on the following turn that never comes.
    private static readonly Queue<long> sRecent = new();
    private static int sLastTurn = int.MaxValue;
    private const int kRecentTurns = 8;
    private const float kRepeat = 300;

    /// <summary>The player's space and every pickup's space and value, in one number.</summary>
    private static long Signature(TurnModel m)
    {
        long h = m.HasPlayer ? m.Player.X * 5 + m.Player.Y + 1 : 0;
        for (int i = 1; i < m.Count; i++)
        {
            ref var p = ref m[i];
            if (!p.Alive || p.Kind != TurnModel.Kind.Pickup) continue;
            h = h * 1_000_003 + (p.X * 5 + p.Y + 1) * 64 + p.Value;
        }
        return h;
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
            int squash = p.PendingMergeOutcome == MergeOutcome.kGetKillSquashed ? p.GetHealth() : TurnModel.SquashOf(grid, p, dir);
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

    // Weights of the evaluation, in points; tuned on seeded simulations (see the README's figures).
    private const int kDepth = 4;               // turns looked ahead: the real swipe, then three forecast ones
    private const float kDeath = 1_000_000;     // the player dies this turn
    private const float kForecastDeath = 300_000; // the forecast of the following turn ends in death
    private const float kNextTurn = 0.85f;      // what the following turn brings counts a little less
    private const float kHealth = 260;          // per health point
    private const float kLowHealth = 200;       // extra per point below three
    private const float kThreat = 110;          // per attack point announced against the player at the end
    private const float kThreatLethal = 900;    // the announced blows add up to the player's health
    private const float kGold = 800;           // collecting a whole level's worth of gold
    private const float kGoldCap = 400;         // most a single collect is worth
    private const float kCollect = 30;          // any collect (it heals and brings a new pickup)
    private const float kMerge = 600;           // two pickups merging: every later collect is worth twice as much
    private const float kKill = 170;            // an enemy dies (a soul, one threat fewer)
    private const float kEnemyHit = 12;         // per health point an enemy loses
    private const float kEnemy = 25;            // per enemy left standing
    private const float kEnemyHealth = 6;       // per health point of the enemies left
    private const float kPairApart = 6;         // per space between the two pickups
    private const float kGoldAway = 4;          // per space between the player and the nearest pickup (more when hurt)
    private const float kCorner = 15;           // standing in a corner, with two ways out

    /// <summary>
    /// How good a swipe in <paramref name="dir"/> looks: the swipe as the rules decide it, the
    /// enemies' announced replies and the spawns due, then the best three following swipes on the
    /// forecast board (<see cref="TurnModel"/>) with the enemies' replies to each; gold, merges, kills
    /// and health along the way and the danger left at the end. Nothing on the board changes.
    /// </summary>
    public static float Evaluate(GridMgr grid, Direction dir) => Evaluate(grid, dir, out _);

    /// <inheritdoc cref="Evaluate(GridMgr, Direction)"/>
    /// <param name="after">the <see cref="Signature"/> of the board right after the swipe</param>
    private static float Evaluate(GridMgr grid, Direction dir, out long after)
    {
        after = 0;
        if (grid.Players.Count == 0) return 0;
        var model = TurnModel.AfterSwipe(grid, dir, out var first);
        after = Signature(model);
        if (!first.Moved) return -10 * kDeath; // not a turn: the board does not take it
        var start = grid.Players[0];
        var ctx = new Context(start.GetHealthMax(), LevelSpan(), grid.Players.Count);
        if (first.Dead || first.Pit) return -kDeath + Events(first, ctx);
        // Standing on a space that would harm the player (a sticky space, a portal) is left to the rules: avoid it.
        float score = 0;
        if (model.HasPlayer && model.SpaceAt(model.Player.X, model.Player.Y) != GridSpaceType.kEmpty && !model.Player.Floaty) score -= 500;
        first.Add(model.EnemiesAct());
        score += Events(first, ctx);
        if (first.Dead || !model.HasPlayer) return score - kDeath;
        model.PlanEnemies();

        return score + kNextTurn * Ahead(model, ctx, kDepth - 1);
    }

    // Boards of the look-ahead, one per depth and direction, reused from turn to turn (the games of a process are played one at a time).
    private static readonly TurnModel[,] sScratch = new TurnModel[8, 4];

    private static TurnModel Scratch(int depth, Direction d) => sScratch[depth, (int)d] ??= new TurnModel();

    /// <summary>The best that <paramref name="depth"/> more turns bring on a forecast board, each counting a little less than the one before.</summary>
    private static float Ahead(TurnModel model, in Context ctx, int depth)
    {
        float best = float.NegativeInfinity;
        foreach (var d in kDirs)
        {
            var next = Scratch(depth, d);
            next.CopyFrom(model);
            var o = next.Slide(d);
            if (!o.Moved) continue;
            if (!o.Dead) o.Add(next.EnemiesAct());
            float v = Events(o, ctx);
            if (o.Dead || !next.HasPlayer) v -= kForecastDeath;
            else
            {
                next.PlanEnemies();
                v += depth > 1 ? kNextTurn * Ahead(next, ctx, depth - 1) : Standing(next, ctx);
            }
            best = Math.Max(best, v);
        }
        return float.IsNegativeInfinity(best) ? Standing(model, ctx) : best;
    }

    private readonly record struct Context(int HealthMax, long LevelSpan, int Players);

    /// <summary>The gold that takes the player from this level to the next.</summary>
    private static long LevelSpan()
    {
        if (GameMgr.Inst is not { } game) return 16;
        int lvl = game.GetPlayerLevel();
        long hi = GameMgr.GetXPNeededForNextLvl(lvl), lo = lvl >= 2 ? GameMgr.GetXPNeededForNextLvl(lvl - 1) : 0;
        return Math.Max(1, hi - lo);
    }

    private static float Events(in TurnModel.Outcome o, in Context c)
    {
        float v = 0;
        if (o.Gold > 0) v += kCollect + Math.Min(kGoldCap, kGold * o.Gold / c.LevelSpan);
        v += kMerge * o.Merges + kKill * o.Kills + kEnemyHit * o.EnemyDamage;
        return v;
    }

    /// <summary>How well placed the player stands on a forecast board: health, the blows announced against it, enemies and gold.</summary>
    private static float Standing(TurnModel m, in Context c)
    {
        ref var p = ref m.Player;
        int hp = Math.Max(0, p.Hp);
        float v = kHealth * hp;
        v -= kLowHealth * Math.Max(0, 3 - hp); // the last points are worth the most
        int threat = m.ThreatToPlayer();
        v -= kThreat * threat;
        if (threat >= hp) v -= kThreatLethal;
        int nearest = int.MaxValue, pickups = 0, ax = 0, ay = 0;
        for (int i = 1; i < m.Count; i++)
        {
            ref var q = ref m[i];
            if (!q.Alive) continue;
            if (q.Kind == TurnModel.Kind.Enemy)
            {
                v -= kEnemy + kEnemyHealth * Math.Max(0, q.Hp);
                continue;
            }
            if (q.Kind != TurnModel.Kind.Pickup) continue;
            nearest = Math.Min(nearest, Math.Abs(q.X - p.X) + Math.Abs(q.Y - p.Y));
            if (pickups++ == 0) { ax = q.X; ay = q.Y; }
            else v -= kPairApart * (Math.Abs(q.X - ax) + Math.Abs(q.Y - ay));
        }
        if (nearest != int.MaxValue) v -= kGoldAway * (hp * 2 <= c.HealthMax ? 4 : 1) * nearest;
        bool edgeX = p.X is 0 or TurnModel.kSize - 1, edgeY = p.Y is 0 or TurnModel.kSize - 1;
        if (edgeX && edgeY) v -= kCorner;
        return v;
    }
}
