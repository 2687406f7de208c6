namespace Quillory;

/// <summary>
/// A compact copy of the board for the scripted player's look-ahead: spaces, walls, pieces with
/// their health, shields and announced moves, and the spawn indicators. The first swipe of a plan
/// is read from the board itself (<see cref="AfterSwipe"/>: the rules decide every pending move,
/// nothing changes); what follows — the enemies' replies, the spawns and the next swipe — is
/// played on this copy by the same rules in a plainer form (a line slides when its front moves,
/// merges as on the board, squashes against walls and pieces, attacks along announced moves,
/// enemies planning their next move by the same path search, a boss scoring its push). It ignores
/// what cannot be foreseen (where new pickups and waves land, re-rolled walls, portals, enemies
/// wandering at random), so it is a forecast, not the turn: the tests hold it to the real turn on
/// played boards.
/// </summary>
public sealed class TurnModel
{
    public const int kSize = 5;
    private const int kCells = kSize * kSize;

    public enum Kind : byte { Player, Enemy, Pickup }

    public struct Piece
    {
        public Kind Kind;
        public int X, Y, Hp, HpMax, Atk, Value;
        public EnemyType Type;
        public Direction Intent;
        public byte Shields; // bit per Direction
        public bool Floaty, Alive;

        public readonly bool Living => Kind != Kind.Pickup;
        public readonly bool Shielded(Direction side) => side < Direction.kNum && (Shields & (1 << (int)side)) != 0;
    }

    /// <summary>What a forecast turn brought: gold, merges, kills, health lost.</summary>
    public struct Outcome
    {
        public long Gold;
        public int Merges, MergedValue, Kills, EnemyDamage, Hurt, Blocks;
        public bool Dead, Pit, Moved;

        public void Add(in Outcome o)
        {
            Gold += o.Gold; Merges += o.Merges; MergedValue = Math.Max(MergedValue, o.MergedValue); Kills += o.Kills;
            EnemyDamage += o.EnemyDamage; Hurt += o.Hurt; Blocks += o.Blocks; Dead |= o.Dead; Pit |= o.Pit;
        }
    }

    private struct Indicator { public int Cell, Turns; public EnemyType Type; }

    // The environment does not change within a look-ahead, so copies share it.
    private GridSpaceType[] _space = new GridSpaceType[kCells];
    private bool[] _wall = new bool[kCells * 4]; // a wall or the board's edge on that side of the cell
    private Piece[] _p = new Piece[32];
    private int _n;
    private Indicator[] _ind = new Indicator[16];
    private int _numInd;
    private int _squashDamage = 1, _invalidMoveDamage = 1, _pickupHeal = 1;
    private bool _thorns; // an enemy that strikes the player hurts itself
    private int[] _at = new int[kCells];

    public int Count => _n;
    public ref Piece this[int i] => ref _p[i];
    public ref Piece Player => ref _p[0];
    public bool HasPlayer => _n > 0 && _p[0].Kind == Kind.Player && _p[0].Alive;

    private static int Cell(int x, int y) => x * kSize + y;
    private static bool InBounds(int x, int y) => x >= 0 && x < kSize && y >= 0 && y < kSize;
    private static readonly Direction[] kDirs = [Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft];

    public GridSpaceType SpaceAt(int x, int y) => _space[Cell(x, y)];

    /// <summary>Makes this model a copy of <paramref name="from"/>, reusing its own buffers (the look-ahead copies boards by the hundred each turn).</summary>
    public void CopyFrom(TurnModel from)
    {
        _space = from._space;
        _wall = from._wall;
        _squashDamage = from._squashDamage;
        _invalidMoveDamage = from._invalidMoveDamage;
        _pickupHeal = from._pickupHeal;
        _thorns = from._thorns;
        if (_p.Length < from._n) _p = new Piece[from._p.Length];
        Array.Copy(from._p, _p, from._n);
        _n = from._n;
        Array.Copy(from._ind, _ind, from._numInd);
        _numInd = from._numInd;
    }

    /// <summary>The board as it stands now (players first, then enemies and pickups in list order).</summary>
    public static TurnModel Of(GridMgr grid)
    {
        var m = new TurnModel();
        m.ReadEnvironment(grid);
        foreach (var p in grid.Players) m.AddLiving(p, p.GetX(), p.GetY());
        foreach (var e in grid.Enemies) m.AddLiving(e, e.GetX(), e.GetY());
        foreach (var k in grid.Pickups) m.AddPickup(k, k.GetX(), k.GetY(), k.GetValue());
        return m;
    }

    private void ReadEnvironment(GridMgr grid)
    {
        for (int x = 0; x < kSize; x++)
            for (int y = 0; y < kSize; y++)
            {
                var s = grid.GetSpaceAt(x, y);
                if (s == null) continue;
                _space[Cell(x, y)] = s.GetSpaceType();
                foreach (var d in kDirs) _wall[Cell(x, y) * 4 + (int)d] = grid.IsWallInDir(d, s);
            }
        _squashDamage = grid.SquashDamage;
        _invalidMoveDamage = grid.InvalidMoveDamage;
        _pickupHeal = grid.PickupHeal;
        _thorns = SkillMgr.PlayerHasPassive(PassiveType.kThorns);
        _numInd = 0;
        foreach (var ind in grid.SpawnIndicatorPool.ActiveObjs)
        {
            if (ind.TargetSpace is not { } at || _numInd == _ind.Length) continue;
            _ind[_numInd++] = new Indicator { Cell = Cell(at.GetX(), at.GetY()), Turns = ind.GetNumTurnsRemaining(), Type = ind.GetPendingEnemyType() };
        }
    }

    private ref Piece Add()
    {
        if (_n == _p.Length) Array.Resize(ref _p, _n * 2);
        _p[_n] = default;
        return ref _p[_n++];
    }

    private void AddLiving(LivingGridPiece l, int x, int y)
    {
        ref var p = ref Add();
        p.Kind = l.GetPieceType() == GridPieceType.kPlayer ? Kind.Player : Kind.Enemy;
        p.X = x; p.Y = y;
        p.Hp = l.GetHealth(); p.HpMax = l.GetHealthMax(); p.Atk = l.GetAttack(); p.Value = l.GetValue();
        p.Type = l.GetEnemyType();
        p.Intent = l.GetPendingMoveDir();
        for (int d = 0; d < 4; d++) if (l.SaveState.IsSideShieldedInDir((Direction)d)) p.Shields |= (byte)(1 << d);
        p.Floaty = l.IsFloaty;
        p.Alive = true;
    }

    private void AddPickup(GridPiece k, int x, int y, int value)
    {
        ref var p = ref Add();
        p.Kind = Kind.Pickup;
        p.X = x; p.Y = y; p.Value = value;
        p.Floaty = k.IsFloaty;
        p.Alive = true;
    }

    /// <summary>
    /// The board right after the player's swipe in <paramref name="dir"/>, as the rules decide it
    /// (pending moves, merges, kill-squashes and squash damage), before the enemies act.
    /// Nothing on the board changes.
    /// </summary>
    public static TurnModel AfterSwipe(GridMgr grid, Direction dir, out Outcome o)
    {
        o = default;
        var m = new TurnModel();
        m.ReadEnvironment(grid);
        grid.InitSwipe(dir);
        try
        {
            foreach (var p in grid.Players) m.AddAfterSwipe(grid, p, dir, ref o);
            foreach (var e in grid.Enemies) m.AddAfterSwipe(grid, e, dir, ref o);
            foreach (var k in grid.Pickups)
            {
                if (k.PendingX != k.GetX() || k.PendingY != k.GetY()) o.Moved = true;
                if (k.PendingMergeOutcome == MergeOutcome.kDestroySelf)
                {
                    o.Moved = true;
                    continue;
                }
                if (!InBounds(k.PendingX, k.PendingY)) continue;
                int v = k.GetValue();
                if (k.PendingMergeOutcome == MergeOutcome.kDestroyOther && k.PendingMergeTgt is StaticGridPiece)
                {
                    v = Math.Min(v + 1, 62);
                    o.Merges++;
                    o.MergedValue = Math.Max(o.MergedValue, v);
                }
                m.AddPickup(k, k.PendingX, k.PendingY, v);
            }
        }
        finally
        {
            grid.ResetSwipe(dir);
        }
        m.FallIntoPits(ref o);
        return m;
    }

    private void AddAfterSwipe(GridMgr grid, LivingGridPiece l, Direction dir, ref Outcome o)
    {
        bool player = l.GetPieceType() == GridPieceType.kPlayer;
        if (l.PendingX != l.GetX() || l.PendingY != l.GetY()) o.Moved = true;
        var outcome = l.PendingMergeOutcome;
        if (outcome is MergeOutcome.kGetKillSquashed or MergeOutcome.kDestroySelf)
        {
            o.Moved = true;
            if (player && grid.Players.Count == 1) o.Dead = true;
            else if (!player && outcome == MergeOutcome.kGetKillSquashed) o.Kills++;
            return;
        }
        if (!InBounds(l.PendingX, l.PendingY)) return; // a ghost leaving the board
        int hurt = SquashOf(grid, l, dir);
        AddLiving(l, l.PendingX, l.PendingY);
        ref var p = ref _p[_n - 1];
        // Pieces that stay are pressed first; the merges follow, so gold does not save a player crushed to death.
        if (hurt > 0)
        {
            p.Hp -= hurt;
            if (player) o.Hurt += hurt;
            else o.EnemyDamage += hurt;
            if (p.Hp <= 0)
            {
                p.Alive = false;
                if (player) o.Dead = true;
                else o.Kills++;
                return;
            }
        }
        if (outcome == MergeOutcome.kDestroyOther && l.PendingMergeTgt is LivingGridPiece kin && kin.GetEnemyType() == l.GetEnemyType() && !kin.IsStuck())
        {
            // Two enemies of a kind merge.
            p.HpMax = Math.Min(p.HpMax + kin.GetHealthMax(), LivingGridPiece.kMaxMergedHealth);
            p.Hp = Math.Min(p.Hp + kin.GetHealth(), p.HpMax);
        }
        else if (outcome == MergeOutcome.kDestroyOther && l.PendingMergeTgt is StaticGridPiece gold)
        {
            if (player)
            {
                o.Gold += gold.GetScoredValue();
                if (p.Hp < p.HpMax) p.Hp = Math.Min(p.HpMax, p.Hp + _pickupHeal);
            }
            else p.Hp++;
        }
    }

    /// <summary>Squash damage a piece that stays put takes from a swipe (walls ahead, pushers behind).</summary>
    internal static int SquashOf(GridMgr grid, LivingGridPiece p, Direction dir)
    {
        if (!p.IsPendingSquash() || !p.IsAffectedBySquash(dir)) return 0;
        return grid.GetWallSquashDamage(p, dir) + grid.GetSquashedByDamage(p, dir) + grid.GetSquashOtherDamage(p, dir);
    }

    private void Index()
    {
        Array.Fill(_at, -1);
        for (int i = 0; i < _n; i++)
            if (_p[i].Alive) _at[Cell(_p[i].X, _p[i].Y)] = i;
    }

    private bool Stuck(in Piece p) => !p.Floaty && _space[Cell(p.X, p.Y)] == GridSpaceType.kSticky;

    private bool CanStep(in Piece p, Direction d, int tx, int ty)
    {
        if (Stuck(p)) return false;
        if (p.Type == EnemyType.kGhost) return true; // through walls, and off the board
        return InBounds(tx, ty) && !_wall[Cell(p.X, p.Y) * 4 + (int)d];
    }

    private void Kill(int i, ref Outcome o)
    {
        ref var p = ref _p[i];
        if (!p.Alive) return;
        p.Alive = false;
        if (p.Kind == Kind.Player) o.Dead = true;
        else if (p.Kind == Kind.Enemy) o.Kills++;
    }

    private void Hurt(int i, int amt, ref Outcome o)
    {
        if (amt <= 0) return;
        ref var p = ref _p[i];
        p.Hp -= amt;
        if (p.Kind == Kind.Player) o.Hurt += amt;
        else o.EnemyDamage += amt;
        if (p.Hp <= 0) Kill(i, ref o);
    }

    private void FallIntoPits(ref Outcome o)
    {
        for (int i = 0; i < _n; i++)
        {
            ref var p = ref _p[i];
            if (!p.Alive || p.Floaty || _space[Cell(p.X, p.Y)] != GridSpaceType.kPit) continue;
            if (p.Kind == Kind.Player) o.Pit = true;
            if (p.Kind == Kind.Pickup) p.Alive = false;
            else Kill(i, ref o);
        }
    }

    private bool SquashAffects(in Piece p, Direction d, bool pushedFromBehind) =>
        p.Type != EnemyType.kBull && (!p.Shielded(d) || (pushedFromBehind && !p.Shielded(GridUtl.GetOppositeDir(d))));

    /// <summary>Every piece slides one space in <paramref name="d"/>, front first, as a swipe (or a boss's push) does.</summary>
    public Outcome Slide(Direction d)
    {
        var o = default(Outcome);
        GridUtl.GetDirOffset(d, out int dx, out int dy);
        Index();
        Span<int> order = stackalloc int[_n];
        int count = 0;
        for (int i = 0; i < _n; i++) if (_p[i].Alive) order[count++] = i;
        order = order[..count];
        // Front first: the piece furthest along d moves first; ties keep list order.
        for (int a = 1; a < order.Length; a++)
        {
            int v = order[a], b = a - 1;
            int kv = _p[v].X * dx + _p[v].Y * dy;
            while (b >= 0 && _p[order[b]].X * dx + _p[order[b]].Y * dy < kv) { order[b + 1] = order[b]; b--; }
            order[b + 1] = v;
        }
        Span<bool> stayed = stackalloc bool[_n];
        Span<int> dmg = stackalloc int[_n];
        Span<bool> pushed = stackalloc bool[_n];
        Span<bool> healed = stackalloc bool[_n];
        Span<int> fed = stackalloc int[_n]; // an enemy that stays eats gold after it is pressed
        foreach (int i in order)
        {
            ref var p = ref _p[i];
            if (!p.Alive) continue;
            int tx = p.X + dx, ty = p.Y + dy;
            if (!CanStep(p, d, tx, ty)) { stayed[i] = true; continue; }
            if (!InBounds(tx, ty)) { Leave(i); o.Moved = true; continue; }
            int j = _at[Cell(tx, ty)];
            if (j < 0) { MoveTo(i, tx, ty); o.Moved = true; continue; }
            ref var q = ref _p[j];
            o.Moved = true;
            switch (p.Kind, q.Kind)
            {
                case (Kind.Pickup, Kind.Pickup):
                    q.Alive = false;
                    p.Value = Math.Min(p.Value + 1, 62);
                    o.Merges++;
                    o.MergedValue = Math.Max(o.MergedValue, p.Value);
                    MoveTo(i, tx, ty);
                    break;
                case (Kind.Player, Kind.Pickup):
                    Collect(ref q, ref o, ref healed[i]);
                    MoveTo(i, tx, ty);
                    break;
                case (Kind.Pickup, Kind.Player):
                    Collect(ref p, ref o, ref healed[j]);
                    _at[Cell(p.X, p.Y)] = -1;
                    break;
                case (Kind.Enemy, Kind.Pickup):
                    q.Alive = false;
                    p.Hp++;
                    MoveTo(i, tx, ty);
                    break;
                case (Kind.Pickup, Kind.Enemy):
                    p.Alive = false;
                    fed[j]++;
                    _at[Cell(p.X, p.Y)] = -1;
                    break;
                default:
                    if (p.Kind == Kind.Enemy && q.Kind == Kind.Enemy && p.Type == q.Type && !Stuck(q))
                    {
                        // Two enemies of a kind merge.
                        q.Alive = false;
                        p.HpMax = Math.Min(p.HpMax + q.HpMax, LivingGridPiece.kMaxMergedHealth);
                        p.Hp = Math.Min(p.Hp + q.Hp, p.HpMax);
                        MoveTo(i, tx, ty);
                        break;
                    }
                    // A living piece pushes into one that stays: the front one is squashed, or
                    // killed against a wall when that is its end, and the pusher takes its place.
                    if (!q.Living) { stayed[i] = true; break; }
                    int crush = WallDamage(q, d) + dmg[j];
                    if (SquashAffects(q, d, true) && crush > 0 && crush >= q.Hp && !Stuck(q))
                    {
                        Kill(j, ref o);
                        _at[Cell(q.X, q.Y)] = -1;
                        MoveTo(i, tx, ty);
                        break;
                    }
                    stayed[i] = true;
                    pushed[j] = true;
                    if (SquashAffects(q, d, true) && !q.Shielded(GridUtl.GetOppositeDir(d))) dmg[j]++;
                    if (SquashAffects(p, d, false) && !p.Shielded(d)) dmg[i]++;
                    break;
            }
        }
        for (int i = 0; i < _n; i++)
        {
            ref var p = ref _p[i];
            if (!p.Alive || !p.Living || !stayed[i] || Stuck(p)) continue;
            if (SquashAffects(p, d, pushed[i])) dmg[i] += WallDamage(p, d);
            Hurt(i, dmg[i], ref o);
        }
        for (int i = 0; i < _n; i++)
        {
            ref var p = ref _p[i];
            if (!p.Alive) continue;
            if (healed[i] && p.Hp < p.HpMax) p.Hp = Math.Min(p.HpMax, p.Hp + _pickupHeal);
            p.Hp += fed[i];
        }
        FallIntoPits(ref o);
        return o;
    }

    private int WallDamage(in Piece p, Direction d) =>
        !_wall[Cell(p.X, p.Y) * 4 + (int)d] || p.Shielded(d) ? 0 : p.Kind == Kind.Player ? 1 : _squashDamage;

    private void Collect(ref Piece gold, ref Outcome o, ref bool healed)
    {
        gold.Alive = false;
        o.Gold += 1L << Math.Clamp(gold.Value, 0, 62);
        healed = true;
    }

    /// <summary>A ghost walks off the board: gone, but not killed.</summary>
    private void Leave(int i)
    {
        ref var p = ref _p[i];
        if (_at[Cell(p.X, p.Y)] == i) _at[Cell(p.X, p.Y)] = -1;
        p.Alive = false;
    }

    private void MoveTo(int i, int x, int y)
    {
        ref var p = ref _p[i];
        if (_at[Cell(p.X, p.Y)] == i) _at[Cell(p.X, p.Y)] = -1;
        p.X = x; p.Y = y;
        _at[Cell(x, y)] = i;
    }

    /// <summary>Each enemy acts on its announced move, in list order; then the indicators that run out spawn or hurt what blocks them.</summary>
    public Outcome EnemiesAct()
    {
        var o = default(Outcome);
        Index();
        for (int i = 0; i < _n; i++)
        {
            ref var e = ref _p[i];
            if (!e.Alive || e.Kind != Kind.Enemy || e.Intent == Direction.kNum) continue;
            var d = e.Intent;
            e.Intent = Direction.kNum;
            if (e.Type == EnemyType.kBoss)
            {
                o.Add(Slide(d));
                Index();
                if (!HasPlayer) return o;
                continue;
            }
            GridUtl.GetDirOffset(d, out int dx, out int dy);
            int tx = e.X + dx, ty = e.Y + dy;
            bool valid = CanStep(e, d, tx, ty);
            bool stationary = e.Type == EnemyType.kStationary;
            int j = InBounds(tx, ty) ? _at[Cell(tx, ty)] : -1;
            if (valid && !stationary && !InBounds(tx, ty))
            {
                Leave(i);
                continue;
            }
            if (valid && !stationary && j < 0)
            {
                MoveTo(i, tx, ty);
                if (!e.Floaty && _space[Cell(tx, ty)] == GridSpaceType.kPit) Kill(i, ref o);
                continue;
            }
            if (valid && !stationary && j >= 0 && (_p[j].Kind == Kind.Pickup || (_p[j].Kind == Kind.Enemy && _p[j].Type == e.Type)))
            {
                ref var m = ref _p[j];
                m.Alive = false;
                if (m.Kind == Kind.Pickup) e.Hp++;
                else { e.HpMax = Math.Min(e.HpMax + m.HpMax, LivingGridPiece.kMaxMergedHealth); e.Hp = Math.Min(e.Hp + m.Hp, e.HpMax); }
                MoveTo(i, tx, ty);
                continue;
            }
            bool attack = j >= 0 && _p[j].Living && !Stuck(e)
                && (!_wall[Cell(e.X, e.Y) * 4 + (int)d] || (e.Type == EnemyType.kGhost && Stuck(_p[j])));
            if (attack)
            {
                if (!_p[j].Shielded(GridUtl.GetOppositeDir(d)) && e.Atk > 0) Hurt(j, e.Atk, ref o);
                int self = (e.Type == EnemyType.kBull ? 1 : 0) + (_thorns && _p[j].Kind == Kind.Player ? 1 : 0);
                Hurt(i, self, ref o);
                if (!HasPlayer) return o;
            }
            else if (!stationary && !e.Shielded(d))
                Hurt(i, _wall[Cell(e.X, e.Y) * 4 + (int)d] || Stuck(e) ? _invalidMoveDamage : 1, ref o);
        }
        // Indicators count down; those that run out bring an enemy, or hurt the piece standing there.
        int kept = 0;
        for (int k = 0; k < _numInd; k++)
        {
            var ind = _ind[k];
            if (--ind.Turns > 0) { _ind[kept++] = ind; continue; }
            int at = _at[ind.Cell];
            if (at >= 0 && _p[at].Living)
            {
                if (_p[at].Kind == Kind.Player) o.Blocks++;
                Hurt(at, 1, ref o);
                continue;
            }
            if (at >= 0) continue; // a pickup there: left to the rules
            ref var s = ref Add();
            s.Kind = Kind.Enemy;
            s.X = ind.Cell / kSize; s.Y = ind.Cell % kSize;
            s.Type = ind.Type == EnemyType.kNum ? EnemyType.kBasic : ind.Type;
            s.Atk = s.Type == EnemyType.kGremlin ? 0 : 1;
            s.Hp = s.HpMax = s.Type switch { EnemyType.kStationary => 4, EnemyType.kGhost => 2, EnemyType.kGremlin => 5, _ => 3 };
            s.Floaty = s.Type == EnemyType.kFloaty;
            s.Alive = true;
            s.Intent = Direction.kNum;
            _at[ind.Cell] = _n - 1;
        }
        _numInd = kept;
        return o;
    }

    /// <summary>Every enemy announces its next move: attack a player beside it, else step along a shortest path to it (gremlins: to gold).</summary>
    public void PlanEnemies()
    {
        if (!HasPlayer) return;
        Index();
        for (int i = 0; i < _n; i++)
        {
            ref var e = ref _p[i];
            if (!e.Alive || e.Kind != Kind.Enemy) continue;
            e.Intent = Direction.kNum;
            if (e.Type == EnemyType.kBoss)
            {
                e.Intent = BossPush(i);
                continue;
            }
            bool gremlin = e.Type == EnemyType.kGremlin;
            bool found = false;
            foreach (var d in kDirs)
            {
                GridUtl.GetDirOffset(d, out int dx, out int dy);
                int tx = e.X + dx, ty = e.Y + dy;
                if (!InBounds(tx, ty)) continue;
                int j = _at[Cell(tx, ty)];
                if (j < 0) continue;
                bool aim = gremlin ? _p[j].Kind == Kind.Pickup && CanStep(e, d, tx, ty) : _p[j].Kind == Kind.Player
                    && !Stuck(e) && (!_wall[Cell(e.X, e.Y) * 4 + (int)d] || (e.Type == EnemyType.kGhost && Stuck(_p[j])));
                if (aim) { e.Intent = d; found = true; break; }
            }
            if (found || e.Type == EnemyType.kStationary || Stuck(e)) continue;
            // Along the shortest path: to the player, or for a gremlin to the nearest gold (the first of equals).
            int bestLen = int.MaxValue;
            for (int j = 0; j < _n; j++)
            {
                if (!_p[j].Alive || (gremlin ? _p[j].Kind != Kind.Pickup : j != 0)) continue;
                var (len, first) = PathTo(i, Cell(_p[j].X, _p[j].Y));
                if (len > 0 && len < bestLen) { bestLen = len; e.Intent = first; }
            }
        }
    }

    /// <summary>A piece's own move test: not stuck, and on the board past no wall (a ghost always may).</summary>
    private bool CanMove(in Piece p, Direction d)
    {
        GridUtl.GetDirOffset(d, out int dx, out int dy);
        return CanStep(p, d, p.X + dx, p.Y + dy) && (p.Type == EnemyType.kGhost || InBounds(p.X + dx, p.Y + dy));
    }

    private int PieceAt(int x, int y) => InBounds(x, y) ? _at[Cell(x, y)] : -1;

    /// <summary>
    /// The direction a boss will push the board: the one that hurts the player most (into a pit,
    /// against a piece or a wall, slammed from behind) and the boss least; of equal ones the later,
    /// as the rules' coin flips favour it.
    /// </summary>
    private Direction BossPush(int b)
    {
        ref var pl = ref _p[0];
        ref var boss = ref _p[b];
        var best = Direction.kNum;
        int bestScore = int.MinValue;
        foreach (var d in kDirs)
        {
            GridUtl.GetDirOffset(d, out int dx, out int dy);
            int s = 0;
            if (Stuck(pl))
            {
                int behind = PieceAt(pl.X - dx, pl.Y - dy);
                if (behind >= 0 && _p[behind].Kind == Kind.Enemy && CanMove(_p[behind], d)) s = 50;
            }
            else if (CanMove(pl, d))
            {
                int ahead = PieceAt(pl.X + dx, pl.Y + dy);
                if (_space[Cell(pl.X + dx, pl.Y + dy)] == GridSpaceType.kPit && !pl.Floaty) s = 50;
                else if (ahead >= 0 && !CanMove(_p[ahead], d)) s = _p[ahead].Kind is Kind.Pickup or Kind.Player ? 0 : 2;
            }
            else if (!pl.Shielded(d)) s = 2;

            if (Stuck(boss))
            {
                int behind = PieceAt(boss.X - dx, boss.Y - dy);
                if (behind >= 0 && _p[behind].Living && _p[behind].Type != EnemyType.kBoss && CanMove(_p[behind], d)) s -= 25;
            }
            else if (CanMove(boss, d))
            {
                int ahead = PieceAt(boss.X + dx, boss.Y + dy);
                if (_space[Cell(boss.X + dx, boss.Y + dy)] == GridSpaceType.kPit && !boss.Floaty) s -= 25;
                else if (ahead >= 0 && !CanMove(_p[ahead], d) && _p[ahead].Kind != Kind.Pickup) s -= 1;
            }
            else if (!boss.Shielded(d)) s -= 1;

            if (s >= bestScore) { bestScore = s; best = d; }
        }
        return best;
    }

    /// <summary>
    /// The shortest path of enemy <paramref name="i"/> to the cell <paramref name="goal"/>, as the
    /// enemies search it: A* with a step onto gold nearly free, the Manhattan distance as the guess,
    /// neighbours tried up, right, down, left and ties kept in the order found. Its length (0: none)
    /// and its first step.
    /// </summary>
    private (int Length, Direction First) PathTo(int i, int goal)
    {
        ref var e = ref _p[i];
        int start = Cell(e.X, e.Y);
        int gx = goal / kSize, gy = goal % kSize;
        Span<float> g = stackalloc float[kCells];
        Span<float> f = stackalloc float[kCells];
        Span<int> from = stackalloc int[kCells];
        Span<bool> inOpen = stackalloc bool[kCells];
        Span<bool> closed = stackalloc bool[kCells];
        Span<bool> hasG = stackalloc bool[kCells];
        Span<int> open = stackalloc int[kCells];
        int numOpen = 0;
        float Cost(int a, int b)
        {
            float c = Math.Abs(a / kSize - b / kSize) + Math.Abs(a % kSize - b % kSize);
            int occ = _at[b];
            return occ >= 0 && _p[occ].Kind == Kind.Pickup ? c - 0.99f : c;
        }
        open[numOpen++] = start;
        inOpen[start] = true;
        hasG[start] = true;
        f[start] = Cost(start, goal);
        while (numOpen > 0)
        {
            int c = open[0];
            if (c == goal)
            {
                int len = 0, step = goal;
                for (int s = goal; s != start; s = from[s]) { len++; step = s; }
                int dxs = step / kSize - start / kSize, dys = step % kSize - start % kSize;
                var dir = dxs > 0 ? Direction.kRight : dxs < 0 ? Direction.kLeft : dys > 0 ? Direction.kUp : Direction.kDown;
                return (len, dir);
            }
            for (int k = 1; k < numOpen; k++) open[k - 1] = open[k];
            numOpen--;
            inOpen[c] = false;
            closed[c] = true;
            int cx = c / kSize, cy = c % kSize;
            foreach (var d in kDirs)
            {
                GridUtl.GetDirOffset(d, out int dx, out int dy);
                int nx = cx + dx, ny = cy + dy;
                if (!InBounds(nx, ny)) continue;
                int n = Cell(nx, ny);
                if (closed[n]) continue;
                if (Stuck(e) || (e.Type != EnemyType.kGhost && _wall[c * 4 + (int)d])) continue;
                bool accept = n == goal && Attacks(e, d, cx, cy, n) || NavDesirable(e, n);
                if (!accept) continue;
                if (!inOpen[n]) { open[numOpen++] = n; inOpen[n] = true; }
                float tentative = g[c] + Cost(c, n);
                if (hasG[n] && g[n] <= tentative) continue;
                from[n] = c;
                g[n] = tentative;
                hasG[n] = true;
                f[n] = tentative + Math.Abs(nx - gx) + Math.Abs(ny - gy);
            }
            // A stable sort of the open list by its estimate.
            for (int a = 1; a < numOpen; a++)
            {
                int v = open[a], b = a - 1;
                while (b >= 0 && f[open[b]] > f[v]) { open[b + 1] = open[b]; b--; }
                open[b + 1] = v;
            }
        }
        return (0, Direction.kNum);
    }

    /// <summary>Whether an enemy standing on cell (x, y) can strike the living piece on cell <paramref name="target"/> in <paramref name="d"/>.</summary>
    private bool Attacks(in Piece e, Direction d, int x, int y, int target)
    {
        int t = _at[target];
        if (Stuck(e) || t < 0 || !_p[t].Living) return false;
        return !_wall[Cell(x, y) * 4 + (int)d] || (e.Type == EnemyType.kGhost && Stuck(_p[t]));
    }

    /// <summary>A cell an enemy would walk onto: free or holding what it absorbs, and safe for it.</summary>
    private bool NavDesirable(in Piece e, int n)
    {
        int occ = _at[n];
        if (occ >= 0)
        {
            ref var q = ref _p[occ];
            bool kin = q.Kind == Kind.Enemy && q.Type == e.Type;
            bool absorbs = q.Kind == Kind.Pickup || kin || Stuck(q); // gold, its own kind, or any other piece stuck in place
            if (!absorbs) return false;
        }
        return _space[n] switch
        {
            GridSpaceType.kPit or GridSpaceType.kPortal => e.Floaty,
            GridSpaceType.kSticky => e.Floaty,
            _ => true,
        };
    }

    /// <summary>Enemies whose announced move strikes the player, and the damage they would deal.</summary>
    public int ThreatToPlayer()
    {
        if (!HasPlayer) return 0;
        ref var pl = ref _p[0];
        int total = 0;
        for (int i = 1; i < _n; i++)
        {
            ref var e = ref _p[i];
            if (!e.Alive || e.Kind != Kind.Enemy || e.Intent == Direction.kNum) continue;
            GridUtl.GetDirOffset(e.Intent, out int dx, out int dy);
            if (e.X + dx == pl.X && e.Y + dy == pl.Y && !pl.Shielded(GridUtl.GetOppositeDir(e.Intent))) total += e.Atk;
        }
        return total;
    }
}
