using Quillory.Engine.Mathx;

namespace Quillory;

// What each enemy announces for its next turn: a boss scores the four whole-board pushes, a
// gremlin goes for gold, every other mobile enemy attacks an adjacent player or walks a shortest
// path toward one, and wanders when there is none. Also the path searches that spawning uses.
public partial class GridMgr
{
    /// <summary>The path limit used when any length will do.</summary>
    public const int kMaxPathSteps = 99;

    private static readonly Direction[] kDirs = [Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft];

    /// <summary>Raised once every enemy has announced its next move.</summary>
    public event NoArgsEvent? OnEnemyIntentsChanged;

    /// <summary>
    /// The space is free (or holds what <paramref name="navPiece"/> would absorb) and harms it not:
    /// no pit, portal or sticky space it is subject to.
    /// </summary>
    public bool IsSpaceNavDesirable(GridPiece? navPiece, GridSpace space) =>
        space.IsNavable(navPiece) && space.IsSafeOrAbleToWalkOn(navPiece);

    /// <summary>
    /// The shortest path for the piece on <paramref name="startSpace"/>, from its first step to the
    /// goal, or an empty list when there is none within <paramref name="maxSteps"/>. The last step
    /// may be an attack on the goal.
    /// </summary>
    public List<GridSpace> GetEnemyPath(GridSpace startSpace, GridSpace tgtSpace, int maxSteps)
    {
        var path = new List<GridSpace>();
        FindEnemyPath(startSpace, tgtSpace, maxSteps, path);
        return path;
    }

    /// <summary><see cref="GetEnemyPath"/> into <paramref name="path"/> (cleared first); its length.</summary>
    private int FindEnemyPath(GridSpace startSpace, GridSpace tgtSpace, int maxSteps, List<GridSpace> path) =>
        FindPath(startSpace, tgtSpace, maxSteps, startSpace.Piece, false, path);

    /// <summary>
    /// The shortest path a pickup on <paramref name="startSpace"/> could take, ignoring pieces
    /// (floating gold crosses pits), or an empty list.
    /// </summary>
    public List<GridSpace> GetPickupPath(GridSpace startSpace, GridSpace tgtSpace, int maxSteps)
    {
        var path = new List<GridSpace>();
        FindPickupPath(startSpace, tgtSpace, maxSteps, path);
        return path;
    }

    /// <summary><see cref="GetPickupPath"/> into <paramref name="path"/> (cleared first); its length.</summary>
    private int FindPickupPath(GridSpace startSpace, GridSpace tgtSpace, int maxSteps, List<GridSpace> path)
    {
        return FindPath(startSpace, tgtSpace, maxSteps, PickupTraveller(startSpace), true, path);
    }

    /// <summary>
    /// A stand-in for a pickup on <paramref name="space"/>, floating when the gold floats; never put
    /// on the board, and kept for the next search.
    /// </summary>
    private StaticGridPiece PickupTraveller(GridSpace space)
    {
        var traveller = _pickupTraveller ??= new StaticGridPiece(GridPieceType.kPickup, 0, space);
        traveller.SetSpace(space);
        traveller.IsFloaty = SkillMgr.PlayerHasPassive(PassiveType.kFloatingGold);
        return traveller;
    }

    private StaticGridPiece? _pickupTraveller;

    /// <summary>
    /// A* over the board: step cost <see cref="GridUtl.GetNavCost"/> (a step onto a pickup is
    /// nearly free), Manhattan heuristic, neighbours tried up, right, down, left, and a stable sort
    /// of the open list so that ties keep the earlier entry. An enemy may step onto a space it can
    /// navigate safely, or attack the goal; a pickup may cross any space it can stand on safely.
    /// The path goes into <paramref name="path"/>, empty when there is none.
    /// </summary>
    private int FindPath(GridSpace start, GridSpace goal, int maxSteps, GridPiece? traveller, bool asPickup, List<GridSpace> path)
    {
        path.Clear();
        if (maxSteps < GridUtl.GetNavDistance(start, goal)) return 0;
        // A search started from inside another one's test gets tables of its own.
        var t = _pathScratch.Count > 0 ? _pathScratch.Pop() : new PathScratch();
        try
        {
            int rows = NumRows, cols = NumCols;
            t.Reset(cols * rows);
            var open = t.Open;
            var marks = t.Marks;
            var g = t.G;
            var f = t.F;
            var from = t.From;
            var step = t.Step;
            PathScratch.Coords(cols, rows, out var xs, out var ys, out var nbrs);
            int si = SpaceIndex(start), goalI = SpaceIndex(goal);
            int gx = goal.GetX(), gy = goal.GetY();
            int head = 0, count = 0; // the open list's entries [head, count)
            open[count++] = si;
            marks[si] = PathScratch.kInOpen | PathScratch.kHasG;
            g[si] = 0f;
            f[si] = GridUtl.GetNavCost(start, goal);
            // The traveller stays where it is for the whole search: whether it is stuck or crosses
            // walls is asked once.
            bool stuck = traveller != null && traveller.IsStuck();
            bool overWalls = traveller != null && !stuck && traveller.CanMoveOverWalls();
            var sides = SideWalls();
            while (head < count)
            {
                int ci = open[head];
                if (ci == goalI)
                {
                    for (int s = goalI; s != si; s = from[s]) path.Add(GridSpaces[xs[s]][ys[s]]);
                    if (path.Count > maxSteps)
                    {
                        path.Clear();
                        return 0;
                    }
                    path.Reverse();
                    return path.Count;
                }
                head++;
                marks[ci] = (byte)((marks[ci] & ~PathScratch.kInOpen) | PathScratch.kClosed);
                if (stuck) continue;
                int cx = xs[ci], cy = ys[ci];
                float gc = g[ci];
                bool rescored = false; // an entry was added or got a lower F
                for (int k = 0; k < 4; k++)
                {
                    var dir = (Direction)k; // up, right, down, left
                    int ni = nbrs[ci * 4 + k];
                    if (ni < 0) continue;
                    int m = marks[ni];
                    if ((m & PathScratch.kClosed) != 0) continue;
                    if (!overWalls && sides[ci * 4 + k] != null) continue;
                    // Whether a space may be crossed, and what a step onto it costs, depend on the
                    // space alone: asked once a search.
                    if ((m & PathScratch.kAcceptKnown) == 0)
                    {
                        var n = GridSpaces[xs[ni]][ys[ni]];
                        bool ok = asPickup ? n.IsSafeOrAbleToWalkOn(traveller) : IsSpaceNavDesirable(traveller, n);
                        m |= PathScratch.kAcceptKnown | (ok ? PathScratch.kAccepted : 0);
                        step[ni] = GridUtl.GetNavCost(1, n); // a neighbour is one step away
                    }
                    bool accepted = (m & PathScratch.kAccepted) != 0
                        || (ni == goalI && (asPickup || CanAttackInDir(traveller, dir, cx, cy)));
                    if (!accepted)
                    {
                        marks[ni] = (byte)m;
                        continue;
                    }
                    if ((m & PathScratch.kInOpen) == 0)
                    {
                        open[count++] = ni;
                        m |= PathScratch.kInOpen;
                    }
                    float tentative = gc + step[ni];
                    if ((m & PathScratch.kHasG) != 0 && g[ni] <= tentative)
                    {
                        marks[ni] = (byte)m;
                        continue;
                    }
                    from[ni] = ci;
                    g[ni] = tentative;
                    marks[ni] = (byte)(m | PathScratch.kHasG);
                    f[ni] = tentative + (Math.Abs(xs[ni] - gx) + Math.Abs(ys[ni] - gy));
                    rescored = true;
                }
                // Left as it was, the list is still in order.
                if (rescored) PathScratch.SortOpen(open, f, head, count);
            }
            return 0;
        }
        finally
        {
            _pathScratch.Push(t);
        }
    }

    // Kept for every board of the session: a search's tables depend only on the board's size.
    private static readonly Stack<PathScratch> _pathScratch = new();
    private readonly List<Direction> _wanderOptions = new(4);

    /// <summary>A space's number in the board's flat tables: x × rows + y.</summary>
    internal static int SpaceIndex(GridSpace s) => s.GetX() * NumRows + s.GetY();

    internal static int SpaceIndex(int x, int y) => x * NumRows + y;

    // Paths of one enemy's planning: the best so far and the one being tried (they swap roles, so
    // both start with room for a path across a whole board).
    private List<GridSpace> _bestPath = new(32), _tryPath = new(32);

    /// <summary>The direction <paramref name="piece"/> will act in next turn, or kNum for no action.</summary>
    public Direction DetermineEnemyMovement(LivingGridPiece piece)
    {
        if (Players.Count == 0) return Direction.kNum;
        if (piece.IsMoveFullSwipe()) return DetermineBossMovement(piece);

        int x = piece.GetX(), y = piece.GetY();
        if (piece.AimsForPickups())
        {
            foreach (var pickup in Pickups)
            {
                if (!GridUtl.IsAdjacent(piece.Space, pickup.Space)) continue;
                var d = GridUtl.GetDirToSpace(piece.Space, pickup.Space);
                if (IsMoveValid(piece, d) && piece.CanMergeInDir(d)) return d;
            }
        }
        else
        {
            foreach (var player in Players)
            {
                if (!GridUtl.IsAdjacent(piece.Space, player.Space)) continue;
                var d = GridUtl.GetDirToSpace(piece.Space, player.Space);
                if (CanAttackInDir(piece, d, x, y)) return d;
            }
        }

        if (piece.IsStationary() || piece.IsStuck()) return Direction.kNum;

        // The shortest path wins; of equal ones the first found. A better path found swaps buffers
        // with the best one.
        var best = _bestPath;
        best.Clear();
        if (piece.AimsForPickups())
        {
            foreach (var pickup in Pickups)
                if (FindEnemyPath(piece.Space, pickup.Space, kMaxPathSteps, _tryPath) > 0 && (best.Count == 0 || _tryPath.Count < best.Count))
                    (best, _tryPath) = (_tryPath, best);
        }
        else
        {
            FindEnemyPath(piece.Space, Players[0].Space, kMaxPathSteps, best);
            for (int i = 1; i < Players.Count; i++)
                if (FindEnemyPath(piece.Space, Players[i].Space, best.Count > 0 ? best.Count : kMaxPathSteps, _tryPath) > 0
                    && (best.Count == 0 || _tryPath.Count < best.Count))
                    (best, _tryPath) = (_tryPath, best);
        }
        _bestPath = best;
        if (best.Count > 0)
        {
            var first = best[0];
            best.Clear();
            _tryPath.Clear();
            return GridUtl.GetDirToSpace(piece.Space, first);
        }
        _tryPath.Clear();

        // No way to the goal: wander to a random safe neighbour.
        var options = _wanderOptions;
        options.Clear();
        foreach (var d in kDirs)
            if (IsMoveValid(piece, d, out var target) && target != null && IsSpaceNavDesirable(piece, target)) options.Add(d);
        return options.Count == 0 ? Direction.kNum : options[SharedRandom.Range(0, options.Count)];
    }

    /// <summary>The best whole-board push; equal scores go to the later direction half of the time.</summary>
    private Direction DetermineBossMovement(LivingGridPiece boss)
    {
        var bestDir = kDirs[0];
        int bestScore = GetBossMoveScore(boss, bestDir);
        for (int i = 1; i < kDirs.Length; i++)
        {
            int score = GetBossMoveScore(boss, kDirs[i]);
            if (score > bestScore || (score == bestScore && SharedRandom.Value < 0.5f))
            {
                bestDir = kDirs[i];
                bestScore = score;
            }
        }
        return bestDir;
    }

    /// <summary>
    /// How good a push of the whole board in <paramref name="d"/> is for the boss: what it does to
    /// player 0 (falls, slams, squashes) less what it does to the boss itself.
    /// </summary>
    internal int GetBossMoveScore(LivingGridPiece boss, Direction d)
    {
        if (Players.Count == 0) return 0;
        var player = Players[0];
        var back = GridUtl.GetOppositeDir(d);
        int score = 0;

        if (player.IsStuck())
        {
            var behind = GetSpaceInDir(player.Space, back)?.Piece;
            if (behind != null && behind.GetPieceType() == GridPieceType.kEnemy && IsMoveValid(behind, d)) score = 50;
        }
        else if (IsMoveValid(player, d, out var ps))
        {
            if (ps != null && ps.GetSpaceType() == GridSpaceType.kPit && !player.CanSurvivePit()) score = 50;
            else if (ps?.Piece is { } ahead && !IsMoveValid(ahead, d)) score = player.CanMergeWith(ahead, true) ? 0 : 2;
        }
        else if (!player.SaveState.IsSideShieldedInDir(d)) score = 2;

        if (boss.IsStuck())
        {
            var behind = GetSpaceInDir(boss.Space, back)?.Piece;
            if (behind != null && behind.IsLiving() && behind.GetEnemyTypeOrNone() != boss.GetEnemyType() && IsMoveValid(behind, d))
                score -= 25;
        }
        else if (IsMoveValid(boss, d, out var bs))
        {
            if (bs != null && bs.GetSpaceType() == GridSpaceType.kPit && !boss.CanSurvivePit()) score -= 25;
            else if (bs?.Piece is { } ahead && !IsMoveValid(ahead, d) && !boss.CanMergeWith(ahead, true)) score -= 1;
        }
        else if (!boss.SaveState.IsSideShieldedInDir(d)) score -= 1;

        return score;
    }

    /// <summary>Every enemy, in list order, announces its next move.</summary>
    public void DetermineAllEnemyMovement()
    {
        // Ties between equal moves are drawn from the turn's seed, not from whatever the shared
        // generator was left at: otherwise the order in which animations end would pick the move.
        SharedRandom.InitState(unchecked((CurSave?.EnvironmentSeed ?? 0) ^ 0x3C6EF372));
        // The enemies are visited from a copy of the list, in a buffer kept for the session: the
        // planning runs every turn, and a pooled copy costs more than the planning of one enemy.
        int n = Enemies.Count;
        if (_plannedEnemies.Length < n) _plannedEnemies = new LivingGridPiece[Math.Max(n, 2 * _plannedEnemies.Length)];
        var enemies = _plannedEnemies;
        Enemies.CopyTo(enemies);
        try
        {
            for (int i = 0; i < n; i++)
                enemies[i].SetPendingMoveDir(DetermineEnemyMovement(enemies[i]), true);
        }
        finally
        {
            Array.Clear(enemies, 0, n); // holds no piece past the planning
        }
        OnEnemyIntentsChanged?.Invoke();
    }

    private static LivingGridPiece[] _plannedEnemies = new LivingGridPiece[8];
}
