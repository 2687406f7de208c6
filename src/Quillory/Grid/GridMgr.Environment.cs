using System.Collections;
using Quillory.Engine.Device;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// The environment: walls on cell edges and special spaces, re-rolled whenever a new map starts.
// The layout is drawn from the turn's seed, repaired until every space can be reached from (0, 0),
// and animated out and in column by column or row by row.
public partial class GridMgr
{
    public const float kWallShrinkAnimLen = 0.15f;
    public const float kWallGrowAnimLen = 0.15f;
    public const float kEnvAnimStepDelay = 0.05f;

    /// <summary>Total walls drawn per layout, both bounds included.</summary>
    public Vector2Int NumWallsToSpawnRange = new(8, 12);
    /// <summary>Special-space draws per layout.</summary>
    public Vector2Int NumSpecialSpacesToSpawnRange = new(1, 1);
    /// <summary>Kinds of special space a layout may draw; the difficulty tiers add to it.</summary>
    public List<GridSpaceType> SpawnableSpecialSpaces = new();

    public event NoArgsEvent? OnNumWallsChanged;
    public event NoArgsEvent? OnSpecialSpacesChanged;

    // Working buffers of a layout draw, kept between maps (and sized for a whole board at once)
    // so that drawing one allocates nothing.
    private bool[] _reached = [];
    private readonly List<GridWall> _repairWalls = new(16);
    private readonly List<GridSpace> _repairSpecials = new(8);
    private readonly List<GridSpace> _specialCandidates = new(NumCols * NumRows);
    private bool[] _wallSlotUsed = [];
    private readonly List<GridWall> _surroundingWalls = new(4);

    /// <summary>Starts a whole re-roll of the environment.</summary>
    public SequenceHandle RandomizeEnvironment() => StartSequence(_RandomizeEnvironment());

    /// <summary>The re-roll: old layout out, new layout drawn, repaired and grown in.</summary>
    public IEnumerator _RandomizeEnvironment()
    {
        var rec = CurSave;
        if (rec != null) rec.TurnsOnCurrentMap = 0;

        if (sLoadMode == GameLoadMode.kTitle)
        {
            PlaySfx(SFXType.kDestroyWall);
            PlaySfx(SFXType.kCreateWall);
            sLoadMode = GameLoadMode.kFirstLoad;
        }
        else
        {
            PlaySfx(SFXType.kRandomizeEnvironment);
            foreach (var pickup in Pickups)
            {
                PlayPickupRandomizeFace(pickup, 0.45f);
                if (_didMergePickupThisTurn) pickup.Obj?.EmitPulse(0.6f);
            }
            ClearBoardStains();
        }

        float shakeLen = ModifyAnimLen(NumCols * 0.1f + 0.15f);
        if (rec != null && rec.Walls.Count > 0)
        {
            ShakeCamera(0.004f, shakeLen);
            float r1 = GetCosmeticRandom(), r2 = GetCosmeticRandom();
            if (r2 < 0.5f) yield return _AnimateWallsByCol(false, r1 < 0.5f ? Direction.kLeft : Direction.kRight);
            else yield return _AnimateWallsByRow(false, r1 < 0.5f ? Direction.kDown : Direction.kUp);

            rec.Walls.Clear();
            // At rules speed the new walls take over the old walls' views, still switched on,
            // instead of handing them back to the pool and taking them out again: nothing is
            // drawn in between, and switching views off and on is most of what a new map costs.
            bool holdViews = !WallAnimTakesTime(false) && !WallAnimTakesTime(true);
            ReleaseHeldWallViews();
            ClearWalls(NorthWalls, holdViews);
            ClearWalls(EastWalls, holdViews);
            foreach (var s in SpecialSpaces) s.SetSpaceType(GridSpaceType.kEmpty);
            SpecialSpaces.Clear();
        }

        yield return AnimWaitForSeconds(0.1f);
        SeedFromRecord();
        GenerateLayout();
        ReleaseHeldWallViews();

        ShakeCamera(0.006f, shakeLen);
        float r3 = GetCosmeticRandom(), r4 = GetCosmeticRandom();
        if (r4 < 0.5f) yield return _AnimateWallsByCol(true, r3 < 0.5f ? Direction.kLeft : Direction.kRight);
        else yield return _AnimateWallsByRow(true, r3 < 0.5f ? Direction.kDown : Direction.kUp);

        OnNumWallsChanged?.Invoke();
        OnSpecialSpacesChanged?.Invoke();
    }

    /// <summary>
    /// Draws the new layout from the shared generator (seeded by the caller): walls, special
    /// spaces, the connectivity repair and the freeing of cornered pieces. Views start shrunk.
    /// </summary>
    public void GenerateLayout()
    {
        int c = SharedRandom.Range(NumWallsToSpawnRange.x, NumWallsToSpawnRange.y + 1);
        int north = SharedRandom.Range(c / 3, 2 * c / 3);
        _RandomlySpawnWalls(NorthWalls, Direction.kUp, north);
        _RandomlySpawnWalls(EastWalls, Direction.kRight, c - north);

        // Views start shrunk, to grow in with the layout; at rules speed they are raised at once,
        // and the shrunk state would never be seen.
        if (WallAnimTakesTime(true)) _SetAllWallScale(0f);
        foreach (var col in GridSpaces)
            foreach (var s in col) s.Obj?.ResetSwipe();

        if (!(IsTutMode && TutMgr.CurrentStep <= TutStep.kHalfPickupValue)) SpawnSpecialSpaces();

        RepairConnectivity(north, c - north);
        FreeCorneredPieces();
    }

    /// <summary>Opens one wall next to each player piece, then each pickup, that is cornered.</summary>
    public void FreeCorneredPieces()
    {
        // Opening a wall changes no piece list: the lists are walked as they are.
        foreach (var player in Players) FreeIfCornered(player);
        foreach (var pickup in Pickups) FreeIfCornered(pickup);
    }

    private void SpawnSpecialSpaces()
    {
        int m = NumSpecialSpacesToSpawnRange.y;
        int pits = m != 3 ? 1 : 0;
        int n = SharedRandom.Range(NumSpecialSpacesToSpawnRange.x, m + 1) - pits;
        int sticky = 0, portals = 0;
        var kinds = SpawnableSpecialSpaces;
        // With no kind to draw (or only sticky spaces once one is drawn) the draws would never end.
        for (int i = 0; i < n && kinds.Count > 0; i++)
        {
            var h = kinds[SharedRandom.Range(0, kinds.Count)];
            if (pits > 0 && h == GridSpaceType.kPit) h = kinds[SharedRandom.Range(0, kinds.Count)];
            if (sticky == 1)
            {
                if (!kinds.Exists(k => k != GridSpaceType.kSticky)) break;
                while (h == GridSpaceType.kSticky) h = kinds[SharedRandom.Range(0, kinds.Count)];
            }
            switch (h)
            {
                case GridSpaceType.kPortal: portals++; break;
                case GridSpaceType.kSticky: sticky++; break;
                case GridSpaceType.kPit: pits++; break;
            }
        }
        // A space's weight depends on its neighbours' pieces and pending spawns, which placing
        // special spaces does not change, and the spaces valid for a later kind are among those
        // valid for the first: the first kind placed weighs them for all.
        bool weighed = false;
        PlaceSpecialSpaces(GridSpaceType.kPit, pits, ref weighed);
        PlaceSpecialSpaces(GridSpaceType.kSticky, sticky, ref weighed);
        PlaceSpecialSpaces(GridSpaceType.kPortal, portals, ref weighed);
    }

    private void PlaceSpecialSpaces(GridSpaceType type, int count, ref bool weighed)
    {
        if (count <= 0) return;
        var candidates = _specialCandidates;
        candidates.Clear();
        var weights = weighed ? null : WeighSpecialSpaces();
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var s = GridSpaces[x][y];
                if (!(type == GridSpaceType.kPit ? IsValidPitSpace(s) : IsValidStickySpace(s))) continue;
                if (weights != null) s.SpecialGenWeight = weights[SpaceIndex(x, y)];
                candidates.Add(s);
            }
        weighed = true;
        while (count > 0 && candidates.Count > 0)
        {
            int i = PickRandomSpaceIdxWeighted(candidates, SpawnWeightType.kSpecial);
            var s = candidates[i];
            s.SetSpaceType(type);
            SpecialSpaces.Add(s);
            candidates.RemoveAt(i);
            count--;
        }
        candidates.Clear();
    }

    /// <summary>Creates a wall in its grid slot with a view, and lists it in the record.</summary>
    public GridWall _SpawnWall(GridWall?[][] walls, int x, int y, Direction dir)
    {
        var wall = new GridWall(x, y, dir);
        SetWallSlot(walls, x, y, wall);
        wall.Obj = TakeHeldWallView() ?? TakeWallView();
        wall.Obj?.Init(wall);
        CurSave?.Walls.Add(wall);
        return wall;
    }

    /// <summary>
    /// Places <paramref name="n"/> walls in one grid, cycling through its four quadrants: the row
    /// half changes with every wall, the column half with every second one.
    /// </summary>
    // Kept out of line: a layout calls it once for each grid, and one copy of its code (with the
    // wall views' set-up) is found in the cache by the second call, where two inlined copies are
    // both fetched afresh. A layout is drawn only every few turns, so its code is never warm.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    public void _RandomlySpawnWalls(GridWall?[][] walls, Direction dir, int n)
    {
        if (n <= 0 || walls.Length == 0) return;
        int w = walls.Length, h = walls[0].Length;
        n = Math.Min(n, w * h);
        int hy = SharedRandom.Range(0, 2);
        int hx = SharedRandom.Range(0, 2);
        if (_wallSlotUsed.Length < w * h) _wallSlotUsed = new bool[w * h];
        var used = _wallSlotUsed; // slot x × h + y already holds a wall of this draw
        Array.Clear(used, 0, w * h);
        int placed = 0;
        while (placed < n)
        {
            int x0 = hx * w / 2, x1 = w - (1 - hx) * w / 2;
            int y0 = hy * h / 2, y1 = h - (1 - hy) * h / 2;
            if (IsQuadrantFull(used, h, x0, x1, y0, y1))
            {
                // Only reachable with more walls than a grid's quadrants hold: move on instead of
                // drawing forever.
                AdvanceHalves(ref hx, ref hy);
                continue;
            }
            int x = SharedRandom.Range(x0, x1);
            int y = SharedRandom.Range(y0, y1);
            if (used[x * h + y]) continue;
            used[x * h + y] = true;
            _SpawnWall(walls, x, y, dir);
            placed++;
            AdvanceHalves(ref hx, ref hy);
        }
    }

    private static void AdvanceHalves(ref int hx, ref int hy)
    {
        hy = (hy + 1) % 2;
        if (hy == 0) hx = (hx + 1) % 2;
    }

    private static bool IsQuadrantFull(bool[] used, int h, int x0, int x1, int y0, int y1)
    {
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                if (!used[x * h + y]) return false;
        return true;
    }

    /// <summary>Takes a wall off the board and out of the record.</summary>
    public void _ClearWall(GridWall wall)
    {
        CurSave?.Walls.Remove(wall);
        ReturnWallView(wall);
        var grid = wall.FacingDir != Direction.kUp ? EastWalls : NorthWalls;
        if (wall.CoordX >= 0 && wall.CoordX < grid.Length && wall.CoordY >= 0 && wall.CoordY < grid[wall.CoordX].Length
            && grid[wall.CoordX][wall.CoordY] == wall)
            SetWallSlot(grid, wall.CoordX, wall.CoordY, null);
    }

    /// <summary>Empties one wall grid (the record's list is cleared by the caller).</summary>
    public void _ClearWalls(GridWall?[][] walls) => ClearWalls(walls, false);

    /// <summary>
    /// Empties one wall grid; with <paramref name="holdViews"/> the views are kept switched on for
    /// the walls of the next layout (<see cref="TakeHeldWallView"/>) instead of going back to the pool.
    /// </summary>
    private void ClearWalls(GridWall?[][] walls, bool holdViews)
    {
        for (int x = 0; x < walls.Length; x++)
        {
            var col = walls[x];
            for (int y = 0; y < col.Length; y++)
                if (col[y] is { } wall)
                {
                    if (holdViews && wall.Obj != null)
                    {
                        _heldWallViews.Add(wall.Obj);
                        wall.Obj = null;
                    }
                    else ReturnWallView(wall);
                    SetWallSlot(walls, x, y, null);
                }
        }
    }

    // Views of the walls a re-roll took away, still on and still counted as in use by the pool,
    // until the new layout has taken what it needs; the rest then go back to the pool.
    private readonly List<GridWallObj> _heldWallViews = new(16);

    private GridWallObj? TakeHeldWallView()
    {
        int n = _heldWallViews.Count;
        if (n == 0) return null;
        var v = _heldWallViews[n - 1];
        _heldWallViews.RemoveAt(n - 1);
        return v;
    }

    private void ReleaseHeldWallViews()
    {
        foreach (var v in _heldWallViews) WallPool.DisableObj(v);
        _heldWallViews.Clear();
    }

    public void _SetAllWallScale(float pct)
    {
        SetWallScale(NorthWalls, pct);
        SetWallScale(EastWalls, pct);
    }

    private static void SetWallScale(GridWall?[][] walls, float pct)
    {
        foreach (var col in walls)
            foreach (var wall in col) wall?.Obj?.SetScalePct(pct);
    }

    /// <summary>An ordinary, unoccupied space other than (0, 0) and not waiting for an enemy.</summary>
    public bool IsValidPitSpace(GridSpace space) =>
        space.GetSpaceType() == GridSpaceType.kEmpty && space.Piece == null
        && !(space.GetX() == 0 && space.GetY() == 0) && !IsSpawnPendingOn(space);

    public bool IsValidStickySpace(GridSpace space) => IsValidPitSpace(space);

    /// <summary>
    /// Special spaces lean toward the paths of enemies and pending spawns and away from the
    /// approaches of the player and the gold.
    /// </summary>
    public void DetermineSpecialGenWeight(GridSpace space)
    {
        int w = kSpecialWeightBase;
        int x = space.GetX(), y = space.GetY();
        bool anyPending = PendingEnemySpawnSpaces.Count > 0;
        for (var dir = Direction.kUp; dir < Direction.kNum; dir++)
        {
            var nb = GetSpaceInDir(x, y, dir);
            if (nb == null) continue;
            if (nb.Piece is { } p) w += SpecialWeightOfPieceNextTo(p, GridUtl.GetOppositeDir(dir), nb.GetX(), nb.GetY());
            if (anyPending && IsSpawnPendingOn(nb)) w += kSpecialWeightNextToPending;
        }
        space.SpecialGenWeight = w;
    }

    private const int kSpecialWeightBase = 10, kSpecialWeightNextToPending = 20;

    /// <summary>
    /// What the piece at (<paramref name="px"/>, <paramref name="py"/>) adds to the special weight
    /// of its neighbour in <paramref name="toSpace"/>: something when it could step there and fall,
    /// more for an enemy, less than nothing for the player's side.
    /// </summary>
    private int SpecialWeightOfPieceNextTo(GridPiece p, Direction toSpace, int px, int py)
    {
        // The cheaper question first: a piece that floats over pits never counts.
        if (p.CanSurvivePit() || !IsMoveValid(p, toSpace, px, py)) return 0;
        return p.GetPieceType() == GridPieceType.kEnemy ? 30 : -5;
    }

    /// <summary>
    /// <see cref="DetermineSpecialGenWeight"/> of every space at once, by space number, into a
    /// kept table (valid until the next call): each piece and each pending spawn adds its share to
    /// its neighbours, which asks about each once instead of once for each of its neighbours.
    /// </summary>
    internal int[] WeighSpecialSpaces()
    {
        int rows = NumRows, cols = NumCols, n = cols * rows;
        if (_specialWeights.Length < n)
        {
            _specialWeights = new int[n];
            _pendingMarks = new bool[n];
        }
        var w = _specialWeights;
        Array.Fill(w, kSpecialWeightBase, 0, n);
        PathScratch.Coords(cols, rows, out var xs, out var ys, out var nbrs);
        for (int q = 0; q < n; q++)
        {
            var p = GridSpaces[xs[q]][ys[q]].Piece;
            if (p == null) continue;
            for (int d = 0; d < 4; d++)
                if (nbrs[q * 4 + d] is int s && s >= 0) w[s] += SpecialWeightOfPieceNextTo(p, (Direction)d, xs[q], ys[q]);
        }
        // A space counts once however many spawns are pending on it.
        var pending = PendingEnemySpawnSpaces;
        if (pending.Count > 0)
        {
            var marks = _pendingMarks;
            Array.Clear(marks, 0, n);
            foreach (var ps in pending)
            {
                int px = ps.GetX(), py = ps.GetY();
                if (!IsInBounds(px, py) || !ReferenceEquals(GridSpaces[px][py], ps)) continue;
                int q = SpaceIndex(px, py);
                if (marks[q]) continue;
                marks[q] = true;
                for (int d = 0; d < 4; d++)
                    if (nbrs[q * 4 + d] is int s && s >= 0) w[s] += kSpecialWeightNextToPending;
            }
        }
        return w;
    }

    // Kept for every board of the session: they depend only on the board's size.
    private static int[] _specialWeights = [];
    private static bool[] _pendingMarks = [];

    /// <summary>The spaces reachable from (0, 0), in the order the fill reached them (a new list).</summary>
    public List<GridSpace> _GetAllAccessibleSpaces()
    {
        int count = FillAccessibleSpaces();
        PathScratch.Coords(NumCols, NumRows, out var xs, out var ys);
        var list = new List<GridSpace>(count);
        for (int k = 0; k < count; k++) list.Add(GridSpaces[xs[_reachOrder[k]]][ys[_reachOrder[k]]]);
        return list;
    }

    /// <summary>
    /// The fill from (0, 0): the numbers of the spaces it reached, in order, go into the kept
    /// table <see cref="_reachOrder"/>, with <see cref="_reached"/> marking them; their count is
    /// returned, valid until the next fill. Depth first in the order up, right, down, left: special
    /// spaces are reached but not crossed (except the start). The spaces still to go on from are
    /// kept on a stack rather than in nested calls.
    /// </summary>
    private int FillAccessibleSpaces()
    {
        int rows = NumRows, cols = NumCols, n = cols * rows;
        if (_reached.Length < n) _reached = new bool[n];
        if (_fillStack.Length < n)
        {
            _fillStack = new int[n];
            _fillNextDir = new int[n];
            _reachOrder = new int[n];
        }
        var reached = _reached;
        Array.Clear(reached, 0, n);
        if (n == 0) return 0;
        var sides = SideWalls();
        PathScratch.Coords(cols, rows, out var xs, out var ys, out var nbrs);
        var stack = _fillStack;
        var nextDir = _fillNextDir;
        var order = _reachOrder;
        int count = 0;
        order[count++] = 0;
        reached[0] = true;
        int top = 0;
        stack[0] = 0;
        nextDir[0] = 0;
        while (top >= 0)
        {
            int i = stack[top], d = nextDir[top];
            if (d == 4)
            {
                top--;
                continue;
            }
            nextDir[top] = d + 1;
            int j = nbrs[i * 4 + d];
            if (j < 0 || reached[j] || sides[i * 4 + d] != null) continue;
            order[count++] = j;
            reached[j] = true;
            if (GridSpaces[xs[j]][ys[j]].GetSpaceType() != GridSpaceType.kEmpty) continue;
            top++;
            stack[top] = j;
            nextDir[top] = 0;
        }
        return count;
    }

    // Kept for every board of the session: they depend only on the board's size.
    private static int[] _fillStack = [], _fillNextDir = [], _reachOrder = [];

    /// <summary>
    /// Opens walls (or removes special spaces) until every space can be reached from (0, 0). The
    /// wall grid that got fewer walls planned loses its walls first.
    /// </summary>
    public void RepairConnectivity(int numNorthPlanned, int numEastPlanned)
    {
        int total = NumCols * NumRows;
        int count = FillAccessibleSpaces();
        var reached = _reached;
        var order = _reachOrder;
        var walls = _repairWalls;
        var specials = _repairSpecials;
        while (count < total)
        {
            walls.Clear();
            specials.Clear();
            // Looked up again each round: a wall taken away keeps the same table.
            var sides = SideWalls();
            PathScratch.Coords(NumCols, NumRows, out var xs, out var ys, out var nbrs);
            for (int k = 0; k < count; k++)
            {
                // The walls that keep a reached space from an unreached neighbour, in the order
                // up, right, down, left, with the space itself between right and down when it is
                // a special space next to an unreached one.
                int i = order[k], e = i * 4;
                if (nbrs[e] >= 0 && sides[e] is { } up && !reached[nbrs[e]]) walls.Add(up);
                if (nbrs[e + 1] >= 0 && sides[e + 1] is { } right && !reached[nbrs[e + 1]]) walls.Add(right);
                // The frontier test first: it needs only the tables, and most reached spaces fail it.
                if (HasUnreachedNeighbour(i, nbrs, reached))
                {
                    var s = GridSpaces[xs[i]][ys[i]];
                    if (s.GetSpaceType() != GridSpaceType.kEmpty) specials.Add(s);
                }
                if (nbrs[e + 2] >= 0 && sides[e + 2] is { } down && !reached[nbrs[e + 2]]) walls.Add(down);
                if (nbrs[e + 3] >= 0 && sides[e + 3] is { } left && !reached[nbrs[e + 3]]) walls.Add(left);
            }

            if (walls.Count > 0)
            {
                int r = SharedRandom.Range(0, walls.Count);
                GridWall? pick = null;
                if (numNorthPlanned < numEastPlanned) pick = walls.Find(w => w.FacingDir == Direction.kRight);
                else if (numEastPlanned < numNorthPlanned) pick = walls.Find(w => w.FacingDir == Direction.kUp);
                _ClearWall(pick ?? walls[r]);
            }
            else if (specials.Count > 0)
            {
                int i = SharedRandom.Range(0, specials.Count);
                int firstOther = specials.FindIndex(s => s.GetSpaceType() is GridSpaceType.kSticky or GridSpaceType.kPortal);
                if (firstOther >= 0) i = firstOther;
                var removed = specials[i];
                removed.SetSpaceType(GridSpaceType.kEmpty);
                SpecialSpaces.Remove(removed);
                // A pit was taken out: the layout keeps its pit count by turning another special space into one.
                if (firstOther < 0 && SpecialSpaces.Count > 0)
                    SpecialSpaces[SharedRandom.Range(0, SpecialSpaces.Count)].SetSpaceType(GridSpaceType.kPit);
            }
            else
            {
                DevLog.Log("Error!!! Num accessible: " + count);
                foreach (var col in GridSpaces)
                    foreach (var s in col)
                        if (!reached[SpaceIndex(s)]) DevLog.Log(s.GetCoordStr());
                break;
            }
            count = FillAccessibleSpaces();
        }
        walls.Clear();
        specials.Clear();
    }

    private static bool HasUnreachedNeighbour(int i, int[] nbrs, bool[] reached)
    {
        for (int d = 0; d < 4; d++)
            if (nbrs[i * 4 + d] is int j && j >= 0 && !reached[j]) return true;
        return false;
    }

    private void FreeIfCornered(GridPiece piece)
    {
        if (!IsPieceCornered(piece)) return;
        var walls = _surroundingWalls;
        AddSurroundingWalls(piece.Space, walls);
        if (walls.Count > 0) _ClearWall(walls[SharedRandom.Range(0, walls.Count)]);
        walls.Clear();
    }

    /// <summary>The walls on the space's edges in the order up, right, down, left (board edges excluded).</summary>
    public List<GridWall> GetSurroundingWalls(GridSpace space)
    {
        var list = new List<GridWall>(4);
        AddSurroundingWalls(space, list);
        return list;
    }

    private void AddSurroundingWalls(GridSpace space, List<GridWall> into)
    {
        into.Clear();
        for (var dir = Direction.kUp; dir < Direction.kNum; dir++)
            if (GetWallInDir(dir, space) is { } w) into.Add(w);
    }

    /// <summary>Three or four of the piece's directions are blocked or lead somewhere it should not go.</summary>
    public bool IsPieceCornered(GridPiece piece)
    {
        int blocked = 0, open = 0;
        for (var dir = Direction.kUp; dir < Direction.kNum; dir++)
        {
            if (!IsMoveValid(piece, dir, out var moveSpace)) blocked++;
            else if (moveSpace != null && !IsSpaceNavDesirable(piece, moveSpace)) blocked++;
            else if (++open == 2) return false; // three blocked are out of reach
        }
        return blocked >= 3;
    }

    /// <summary>Animates all walls and special spaces outward from the first pickup's column.</summary>
    public IEnumerator _AnimateWallsByCol(bool isGrowing, Direction dir)
    {
        int start = Pickups.Count > 0 ? Pickups[0].GetX() : 0;
        AnimateWallCol(NorthWalls, start, isGrowing);
        AnimateSpecialSpaceCol(start, isGrowing);
        yield return AnimWaitForSeconds(kEnvAnimStepDelay);
        int numEastCols = EastWalls.Length;
        for (int d = 1; d <= NumCols; d++)
        {
            bool any = false;
            if (start + d <= numEastCols) { AnimateWallCol(EastWalls, start + d - 1, isGrowing); any = true; }
            if (start - d >= 0) { AnimateWallCol(EastWalls, start - d, isGrowing); any = true; }
            if (any) yield return AnimWaitForSeconds(kEnvAnimStepDelay);

            any = false;
            for (int side = 0; side < 2; side++)
            {
                int col = side == 0 ? start + d : start - d;
                if (col < 0 || col >= NumCols) continue;
                AnimateWallCol(NorthWalls, col, isGrowing);
                AnimateSpecialSpaceCol(col, isGrowing);
                any = true;
            }
            if (any) yield return AnimWaitForSeconds(kEnvAnimStepDelay);
        }
        yield return AnimFxIdle;
    }

    /// <summary>Animates all walls and special spaces outward from the first pickup's row.</summary>
    public IEnumerator _AnimateWallsByRow(bool isGrowing, Direction dir)
    {
        int start = Pickups.Count > 0 ? Pickups[0].GetY() : 0;
        AnimateWallRow(EastWalls, start, isGrowing);
        AnimateSpecialSpaceRow(start, isGrowing);
        yield return AnimWaitForSeconds(kEnvAnimStepDelay);
        int numNorthRows = NumRows - 1;
        for (int d = 1; d <= NumRows; d++)
        {
            bool any = false;
            if (start + d <= numNorthRows) { AnimateWallRow(NorthWalls, start + d - 1, isGrowing); any = true; }
            if (start - d >= 0) { AnimateWallRow(NorthWalls, start - d, isGrowing); any = true; }
            if (any) yield return AnimWaitForSeconds(kEnvAnimStepDelay);

            any = false;
            for (int side = 0; side < 2; side++)
            {
                int row = side == 0 ? start + d : start - d;
                if (row < 0 || row >= NumRows) continue;
                AnimateWallRow(EastWalls, row, isGrowing);
                AnimateSpecialSpaceRow(row, isGrowing);
                any = true;
            }
            if (any) yield return AnimWaitForSeconds(kEnvAnimStepDelay);
        }
        yield return AnimFxIdle;
    }

    /// <summary>One column of one wall grid grows in or shrinks away.</summary>
    private void AnimateWallCol(GridWall?[][] walls, int col, bool isGrowing)
    {
        bool inLine = col >= 0 && col < walls.Length;
        if (!WallAnimTakesTime(isGrowing))
        {
            if (inLine)
                foreach (var w in walls[col]) EndWallAnimAtOnce(w, isGrowing);
            return;
        }
        var list = RentWallList();
        if (inLine)
            foreach (var w in walls[col])
                if (w != null) list.Add(w);
        StartSequence(_AnimateWalls(list, isGrowing));
    }

    /// <summary>One row of one wall grid grows in or shrinks away.</summary>
    private void AnimateWallRow(GridWall?[][] walls, int row, bool isGrowing)
    {
        if (!WallAnimTakesTime(isGrowing))
        {
            foreach (var c in walls)
                if (row >= 0 && row < c.Length) EndWallAnimAtOnce(c[row], isGrowing);
            return;
        }
        var list = RentWallList();
        foreach (var c in walls)
            if (row >= 0 && row < c.Length && c[row] is { } w) list.Add(w);
        StartSequence(_AnimateWalls(list, isGrowing));
    }

    /// <summary>
    /// Whether a wall or special-space line animation lasts any time. At rules speed it has no
    /// length and would end in its first step: the line is then put in its end state at once,
    /// without a list, a sequence or the particle puff (which emits nothing at that speed).
    /// </summary>
    private bool WallAnimTakesTime(bool isGrowing) => ModifyAnimLen(isGrowing ? kWallGrowAnimLen : kWallShrinkAnimLen) > 0;

    /// <summary>
    /// The end state of one wall's animation at rules speed: raised in full. A shrinking wall is
    /// left as it is: the re-roll takes every wall away right after it has shrunk, and its view
    /// either goes back to the pool or serves a wall of the new layout (its scale, never seen
    /// shrunk, is set when it is raised again).
    /// </summary>
    private static void EndWallAnimAtOnce(GridWall? wall, bool isGrowing)
    {
        var v = wall?.Obj;
        if (v == null) return;
        v.StopParts();
        if (isGrowing) v.SetScalePct(1f);
    }

    // Lists of the walls or special spaces one line animation moves, handed back when it ends, so
    // that a map's animations reuse the previous map's lists.
    private readonly Stack<List<GridWall>> _wallLists = new();
    private readonly Stack<List<GridSpace>> _spaceLists = new();

    private List<GridWall> RentWallList() => _wallLists.Count > 0 ? _wallLists.Pop() : new List<GridWall>(NumRows);

    private List<GridSpace> RentSpaceList() => _spaceLists.Count > 0 ? _spaceLists.Pop() : new List<GridSpace>(NumCols * NumRows);

    private void ReturnList(List<GridWall> list)
    {
        list.Clear();
        _wallLists.Push(list);
    }

    private void ReturnList(List<GridSpace> list)
    {
        list.Clear();
        _spaceLists.Push(list);
    }

    /// <summary>Grows or shrinks the walls of <paramref name="walls"/> (a rented list, handed back at the end).</summary>
    private IEnumerator _AnimateWalls(List<GridWall> walls, bool isGrowing)
    {
        BeginWallAnim(walls, isGrowing);
        float len = ModifyAnimLen(isGrowing ? kWallGrowAnimLen : kWallShrinkAnimLen);
        for (float t = 0; t < len; t += Clock.DeltaTime)
        {
            float p = t / len;
            foreach (var w in walls) w.Obj?.SetScalePct(isGrowing ? p : 1f - p);
            yield return null;
        }
        EndWallAnim(walls, isGrowing);
    }

    private void BeginWallAnim(List<GridWall> walls, bool isGrowing)
    {
        _numRunningAnimFX++;
        foreach (var w in walls) w.Obj?.PlayParts(isGrowing);
    }

    private void EndWallAnim(List<GridWall> walls, bool isGrowing)
    {
        foreach (var w in walls)
        {
            if (w.Obj == null) continue;
            w.Obj.SetScalePct(isGrowing ? 1f : 0f);
            w.Obj.StopParts();
            if (!isGrowing) w.Obj.Obj.SetActive(false);
        }
        ReturnList(walls);
        _numRunningAnimFX--;
    }

    /// <summary>The special spaces of one column grow in or shrink away.</summary>
    private void AnimateSpecialSpaceCol(int col, bool isGrowing)
    {
        bool inLine = col >= 0 && col < NumCols;
        if (!WallAnimTakesTime(isGrowing))
        {
            if (inLine)
                foreach (var s in GridSpaces[col]) EndSpecialSpaceAnimAtOnce(s, isGrowing);
            return;
        }
        var list = RentSpaceList();
        if (inLine)
            foreach (var s in GridSpaces[col])
                if (s.GetSpaceType() != GridSpaceType.kEmpty) list.Add(s);
        StartSequence(_AnimateSpecialSpaces(list, isGrowing));
    }

    /// <summary>The special spaces of one row grow in or shrink away.</summary>
    private void AnimateSpecialSpaceRow(int row, bool isGrowing)
    {
        bool inLine = row >= 0 && row < NumRows;
        if (!WallAnimTakesTime(isGrowing))
        {
            if (inLine)
                foreach (var col in GridSpaces) EndSpecialSpaceAnimAtOnce(col[row], isGrowing);
            return;
        }
        var list = RentSpaceList();
        if (inLine)
            foreach (var col in GridSpaces)
                if (col[row].GetSpaceType() != GridSpaceType.kEmpty) list.Add(col[row]);
        StartSequence(_AnimateSpecialSpaces(list, isGrowing));
    }

    /// <summary>
    /// Begin and end of one special space's animation at once (rules speed): what
    /// <see cref="BeginSpecialSpaceAnim"/> and <see cref="EndSpecialSpaceAnim"/> leave; ordinary
    /// spaces are not animated.
    /// </summary>
    private static void EndSpecialSpaceAnimAtOnce(GridSpace s, bool isGrowing)
    {
        var v = s.Obj;
        if (v == null || s.GetSpaceType() == GridSpaceType.kEmpty) return;
        if (isGrowing)
        {
            v.SetSpaceEntryPct(1f);
            v.InitSpaceEntry();
        }
        else
        {
            v.InitShrink();
            v.SetSpaceEntryPct(0f);
            v.InitSpaceExit();
        }
    }

    private IEnumerator _AnimateSpecialSpaces(List<GridSpace> spaces, bool isGrowing)
    {
        BeginSpecialSpaceAnim(spaces, isGrowing);
        float len = ModifyAnimLen(isGrowing ? kWallGrowAnimLen : kWallShrinkAnimLen);
        for (float t = 0; t < len; t += Clock.DeltaTime)
        {
            float p = t / len;
            foreach (var s in spaces) s.Obj?.SetSpaceEntryPct(isGrowing ? p : 1f - p);
            yield return null;
        }
        EndSpecialSpaceAnim(spaces, isGrowing);
    }

    private void BeginSpecialSpaceAnim(List<GridSpace> spaces, bool isGrowing)
    {
        _numRunningAnimFX++;
        if (!isGrowing)
            foreach (var s in spaces) s.Obj?.InitShrink();
    }

    private void EndSpecialSpaceAnim(List<GridSpace> spaces, bool isGrowing)
    {
        foreach (var s in spaces)
        {
            if (s.Obj == null) continue;
            s.Obj.SetSpaceEntryPct(isGrowing ? 1f : 0f);
            if (isGrowing) s.Obj.InitSpaceEntry();
            else s.Obj.InitSpaceExit();
        }
        ReturnList(spaces);
        _numRunningAnimFX--;
    }
}
