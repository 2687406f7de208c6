using System.Collections;
using Quillory.Engine.Device;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory;

// Spawning: where new pickups, enemies and the player appear. Every sequence that draws seeds the
// shared generator from the record's environment seed first, so a replayed move spawns the same.
public partial class GridMgr
{
    public const int kTargetNumPickups = 2;
    public const float kSpawnAnimLen = 0.3f;
    public const float kSpawnShakeSize = 0.002f;

    /// <summary>Value (2^v gold) the next pickup gets.</summary>
    public int PickupValue = 1;
    /// <summary>Path length in steps between a new pickup and its target (x = min, y = max).</summary>
    public Vector2Int PickupStepRange = new(3, 4);
    public Vector2Int NumEnemiesToSpawnRange = new(1, 1);
    /// <summary>Size of a spawned enemy (bosses are always size 1).</summary>
    public Vector2Int EnemySizeRange = new(1, 1);
    /// <summary>Kinds a regular wave draws from; rebuilt from the player level.</summary>
    public List<EnemyType> SpawnableEnemies = new();
    /// <summary>Turns a new spawn indicator counts down; +1 per spawn-foresight passive.</summary>
    public int NumTurnsForSpawnIndicator = 2;
    /// <summary>What the wave countdown is reset to after a wave.</summary>
    public int TurnsBetweenEnemySpawns = 8;
    /// <summary>Set this turn when a regular indicator ran out (even if its spawn was then blocked).</summary>
    private bool _didSpawnEnemyWaveThisTurn;

    public event NoArgsEvent? OnNumSpawnIndicatorsChanged;
    public event NoArgsEvent? OnSpawnCancelledByBlock;

    private ObjectPool<SpawnIndicator>? _spawnIndicatorPool;

    /// <summary>The spawn indicators; index i of its active list targets PendingEnemySpawnSpaces[i].</summary>
    public ObjectPool<SpawnIndicator> SpawnIndicatorPool =>
        _spawnIndicatorPool ??= new ObjectPool<SpawnIndicator>(() => SpawnIndicator.Create(BoardRoot ?? Obj));

    /// <summary>The live game record (none outside a game scene).</summary>
    private static GameSaveState? CurSave => SaveMgr.Inst?.GameSave;

    private static int CurPlayerLevel => CurSave?.PlayerLevel ?? 1;

    private static void SeedFromRecord() => SharedRandom.InitState(CurSave?.EnvironmentSeed ?? 0);

    /// <summary>
    /// Seeds again for step <paramref name="step"/> of a sequence that waits between its draws:
    /// another sequence may have drawn or seeded meanwhile, and how many frames a wait lasts must
    /// not change what is drawn.
    /// </summary>
    private static void SeedFromRecord(int step) => SharedRandom.InitState(unchecked((CurSave?.EnvironmentSeed ?? 0) + 7919 * step));

    private static void PlaySfx(SFXType sfx) => AudioMgr.Inst?.PlaySound(sfx);

    public void ClearSpawnFlagsForNewTurn() => _didSpawnEnemyWaveThisTurn = false;

    public bool DidSpawnEnemyWaveThisTurn => _didSpawnEnemyWaveThisTurn;

    /// <summary>Puts a piece into the piece grid and onto its space at (x, y); its own space is the caller's.</summary>
    public void RegisterPiece(GridPiece piece, int x, int y)
    {
        GridPieces[x][y] = piece;
        GridSpaces[x][y].SetPiece(piece);
        piece.PendingX = x;
        piece.PendingY = y;
    }

    public bool IsValidPickupSpawnTarget(GridSpace space) =>
        space.GetSpaceType() == GridSpaceType.kEmpty && space.Piece == null;

    public bool IsValidPlayerSpawnTarget(GridSpace space) => IsValidPickupSpawnTarget(space);

    /// <summary>An ordinary space without a pending spawn; a piece on it does not matter.</summary>
    public bool IsValidEnemySpawnTarget(GridSpace space) =>
        space.GetSpaceType() == GridSpaceType.kEmpty && !IsSpawnPendingOn(space);

    /// <summary>
    /// Whether an enemy spawn is pending on the space: the list's Contains, asked for nearly every
    /// space of a spawn or layout draw, as a plain loop (a space is only ever equal to itself).
    /// </summary>
    public bool IsSpawnPendingOn(GridSpace space)
    {
        var pending = PendingEnemySpawnSpaces;
        for (int i = 0; i < pending.Count; i++)
            if (ReferenceEquals(pending[i], space)) return true;
        return false;
    }

    /// <summary>Keeps new gold away from enemies, their next moves, pending spawns and the other pickup.</summary>
    public void DeterminePickupSpawnWeight(GridSpace space)
    {
        int w = 8;
        foreach (var enemy in Enemies)
        {
            if (!IsAdjacentAndAccessible(enemy.Space, space)) continue;
            w -= 4;
            var dir = enemy.SaveState.PendingMoveDir;
            if (dir != Direction.kNum && GetSpaceInDir(enemy.Space, dir) == space) w -= 4;
        }
        if (IsSpawnPendingOn(space)) w -= 8;
        if (Pickups.Count > 0 && IsAdjacentAndAccessible(space, Pickups[0].Space)) w -= 7;
        space.PickupSpawnWeight = w;
    }

    /// <summary>Keeps enemies off pieces and away from the player and gold, a little toward pits.</summary>
    public void DetermineEnemySpawnWeight(GridSpace space)
    {
        int w = 10;
        var type = space.Piece?.GetPieceType();
        if (type is GridPieceType.kPickup or GridPieceType.kPlayer) w -= 10;
        if (Players.Count > 0 && Pickups.Count > 0)
        {
            if (IsAdjacentAndAccessible(space, Players[0].Space)) w -= 5;
            foreach (var pickup in Pickups)
                if (IsAdjacentAndAccessible(space, pickup.Space)) w -= 5;
            foreach (var special in SpecialSpaces)
                if (special.GetSpaceType() == GridSpaceType.kPit && IsAdjacentAndAccessible(space, special)) w += 2;
        }
        space.EnemySpawnWeight = w;
    }

    /// <summary>
    /// Every space's enemy weight (<see cref="DetermineEnemySpawnWeight"/>), halved on the path
    /// between the two pickups. The player, each pickup and each pit hand their share to the
    /// neighbours they are open to, which asks about each once instead of once for every space.
    /// </summary>
    public void DetermineEnemySpawnWeights()
    {
        var path = _spawnPath;
        path.Clear();
        if (Pickups.Count >= 2) FindPickupPath(Pickups[0].Space, Pickups[1].Space, 99, path);
        int n = NumCols * NumRows;
        if (_onSpawnPath.Length < n) _onSpawnPath = new bool[n];
        var onPath = _onSpawnPath;
        Array.Clear(onPath, 0, n);
        foreach (var s in path) onPath[SpaceIndex(s)] = true;

        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var space = GridSpaces[x][y];
                var type = space.Piece?.GetPieceType();
                space.EnemySpawnWeight = type is GridPieceType.kPickup or GridPieceType.kPlayer ? 0 : 10;
            }
        if (Players.Count > 0 && Pickups.Count > 0)
        {
            AddEnemyWeightNextTo(Players[0].Space, -5);
            foreach (var pickup in Pickups) AddEnemyWeightNextTo(pickup.Space, -5);
            foreach (var special in SpecialSpaces)
                if (special.GetSpaceType() == GridSpaceType.kPit) AddEnemyWeightNextTo(special, 2);
        }

        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
                if (onPath[SpaceIndex(x, y)]) GridSpaces[x][y].EnemySpawnWeight /= 2;
        path.Clear();
    }

    /// <summary>Adds <paramref name="amt"/> to the enemy weight of each neighbour without a wall between.</summary>
    private void AddEnemyWeightNextTo(GridSpace space, int amt)
    {
        int x = space.GetX(), y = space.GetY();
        if (!IsInBounds(x, y)) return;
        var sides = SideWalls();
        PathScratch.Coords(NumCols, NumRows, out var xs, out var ys, out var nbrs);
        int e = SpaceIndex(x, y) * 4;
        for (int d = 0; d < 4; d++)
            if (nbrs[e + d] is int s && s >= 0 && sides[e + d] == null) GridSpaces[xs[s]][ys[s]].EnemySpawnWeight += amt;
    }

    // The spaces of the path between the two pickups, by space number.
    private static bool[] _onSpawnPath = [];

    // Working lists of the spawn choices, kept so that choosing allocates nothing.
    private readonly List<GridSpace> _spawnPath = new(NumCols * NumRows);
    private readonly List<GridSpace> _pickupNext = new(4);
    private readonly List<GridSpace> _pickupCandidates = new(NumCols * NumRows);
    private readonly List<GridSpace> _pickupClearBox = new(NumCols * NumRows);
    private readonly List<GridSpace> _pickupOpenPath = new(NumCols * NumRows);
    private readonly List<GridSpace> _pickupBlockedPath = new(NumCols * NumRows);

    /// <summary>
    /// Index into <paramref name="spaces"/> drawn by weight. The total counts negative weights too;
    /// the walk skips spaces of weight 0 or less, and the first space with a positive weight w wins
    /// for draws 0 … w. Falls back to index 0.
    /// </summary>
    public static int PickRandomSpaceIdxWeighted(IReadOnlyList<GridSpace> spaces, SpawnWeightType wtType)
    {
        int total = 0;
        for (int i = 0; i < spaces.Count; i++) total += spaces[i].GetSpawnWeight(wtType);
        int r = SharedRandom.Range(0, total);
        if (total <= 0) r = 0;
        for (int i = 0; i < spaces.Count; i++)
        {
            int w = spaces[i].GetSpawnWeight(wtType);
            if (w <= 0) continue;
            if (r <= w) return i;
            r -= w;
        }
        return 0;
    }

    /// <summary>How far above the gold's value the player level lets a new pickup spawn next to its partner.</summary>
    public static int GetLevelBound(int playerLevel) => 2 * playerLevel - playerLevel / 4 - 3;

    /// <summary>The step range for a new pickup of value <paramref name="pickupValue"/> at level bound b.</summary>
    public static Vector2Int GetAdjustedPickupStepRange(Vector2Int range, int pickupValue, int b)
    {
        int d = pickupValue - b;
        int adj = 0;
        if (b <= 9) adj = d switch { 1 => 2, 2 => 1, _ => 0 };
        else adj = d switch { 1 => 3, 2 => 2, 3 => 1, _ => 0 };
        return new Vector2Int(Math.Max(1, range.x - adj), Math.Max(1, range.y - adj));
    }

    /// <summary>Refills the board to two pickups.</summary>
    public IEnumerator _SpawnPickups()
    {
        if (Players.Count == 0) yield break;
        SeedFromRecord();
        int n = kTargetNumPickups - Pickups.Count;
        while (n > 0)
        {
            if (Pickups.Count == 1) PickupValue = Pickups[0].GetValue();
            else
            {
                PickupValue = Math.Max(PickupValue - 1, 0);
                if (GameMgr.Inst != null && GameMgr.Inst.GetScore() == Mathk.kMaxLong && PickupValue == 0
                    && !PlayerPrefsMgr.sDidSeeSecretEnding)
                    TriggerSecretEnding();
            }

            var space = ChooseNewPickupSpace();
            if (space == null)
            {
                DevLog.Log("No valid pickup spaces!");
                yield break;
            }
            yield return _CreatePickup(space);
            n--;

            if (Pickups.Count == 1)
            {
                AnimateGameColorToPickup();
                yield return _RandomizeEnvironment();
                bool tutBeforeEnemies = IsTutMode && TutMgr.CurrentStep < TutStep.kEnemySpawnTarget;
                if (!tutBeforeEnemies && (CurSave?.NumTurns ?? 0) > 0 && ShouldDetermineEnemySpawns()
                    && !_didSpawnBossWaveThisTurn)
                {
                    yield return DetermineEnemySpawns(-1, EnemyType.kNum);
                    if (CurSave != null) CurSave.TurnsUntilEnemySpawn = TurnsBetweenEnemySpawns;
                }
            }
        }
    }

    /// <summary>The hidden ending: gold ran out at the largest score.</summary>
    private static void TriggerSecretEnding()
    {
        Haptics.Heavy();
        PlaySfx(SFXType.kWin);
        PlayerPrefsMgr.MarkSecretEndingSeen();
        AchMgr.Earn(AchType.kSecretEnding);
        ShowSecretEndingText();
        GameMgr.Inst?.SetPhase(GamePhase.kWin);
    }

    /// <summary>Where the next pickup goes, or none when no space qualifies.</summary>
    private GridSpace? ChooseNewPickupSpace()
    {
        var space = ChooseNewPickupSpaceFrom();
        _pickupNext.Clear();
        _pickupCandidates.Clear();
        _pickupClearBox.Clear();
        _pickupOpenPath.Clear();
        _pickupBlockedPath.Clear();
        _spawnPath.Clear();
        return space;
    }

    /// <summary><see cref="ChooseNewPickupSpace"/>, drawing into the kept working lists.</summary>
    private GridSpace? ChooseNewPickupSpaceFrom()
    {
        int b = GetLevelBound(CurPlayerLevel);

        if (Pickups.Count == 1 && ((CurPlayerLevel >= 2 && b >= PickupValue) || IsTutAt(TutStep.kMergePickups)))
        {
            var pSpace = Pickups[0].Space;
            var next = _pickupNext;
            next.Clear();
            for (var dir = Direction.kUp; dir < Direction.kNum; dir++)
            {
                var nb = GetSpaceInDir(pSpace, dir);
                if (nb != null && IsAdjacentAndAccessible(pSpace, nb) && IsValidPickupSpawnTarget(nb)) next.Add(nb);
            }
            if (next.Count > 0) return next[SharedRandom.Range(0, next.Count)];
        }

        var candidates = _pickupCandidates;
        candidates.Clear();
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var s = GridSpaces[x][y];
                if (!IsValidPickupSpawnTarget(s)) continue;
                DeterminePickupSpawnWeight(s);
                candidates.Add(s);
            }
        var target = Pickups.Count > 0 ? Pickups[0].Space : Players[0].Space;

        var range = GetAdjustedPickupStepRange(PickupStepRange, PickupValue, b);
        if (IsTutAt(TutStep.kWallShift1) && Pickups.Count == 1) range = new Vector2Int(5, 8);

        var clearBox = _pickupClearBox;
        var openPath = _pickupOpenPath;
        var blockedPath = _pickupBlockedPath;
        clearBox.Clear();
        openPath.Clear();
        blockedPath.Clear();
        var path = _spawnPath;
        if (CanCountPickupStepsAtOnce(target))
        {
            // One search out from the target gives every candidate's length. The path itself is
            // only looked at when no candidate has a clear box, and then searched as before.
            var steps = CountPickupStepsTo(target);
            var boxed = _pickupBoxed;
            boxed.Clear();
            for (int i = candidates.Count - 1; i >= 0; i--)
            {
                var c = candidates[i];
                int n = steps[SpaceIndex(c)];
                if (n <= 0 || n < range.x || n > range.y) continue;
                if (!IsAnyPieceInBox(c, target)) clearBox.Add(c);
                else boxed.Add(c);
            }
            if (clearBox.Count == 0)
                foreach (var c in boxed)
                {
                    FindPickupPath(c, target, range.y, path);
                    if (IsPathBlocked(path)) blockedPath.Add(c);
                    else openPath.Add(c);
                }
            boxed.Clear();
        }
        else
            for (int i = candidates.Count - 1; i >= 0; i--)
            {
                var c = candidates[i];
                FindPickupPath(c, target, range.y, path);
                if (path.Count == 0 || path.Count < range.x) continue;
                if (!IsAnyPieceInBox(c, target)) clearBox.Add(c);
                else if (IsPathBlocked(path)) blockedPath.Add(c);
                else openPath.Add(c);
            }

        List<GridSpace> draw = clearBox.Count > 0 ? clearBox
            : openPath.Count > 0 ? openPath
            : blockedPath.Count > 0 ? blockedPath
            : candidates;
        if (draw.Count == 0) return null;
        return draw[PickRandomSpaceIdxWeighted(draw, SpawnWeightType.kPickup)];
    }

    /// <summary>
    /// Whether <see cref="CountPickupStepsTo"/> gives the lengths the pickup search would find from
    /// each candidate: it does when every step costs the same, that is when no pickup but the one
    /// on the target lies on the board (a step onto a pickup is nearly free, which makes the
    /// search's answer depend on where it started).
    /// </summary>
    private bool CanCountPickupStepsAtOnce(GridSpace target)
    {
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var s = GridSpaces[x][y];
                if (s != target && s.Piece?.GetPieceType() == GridPieceType.kPickup) return false;
            }
        return true;
    }

    /// <summary>
    /// The steps a new pickup on each ordinary space would need to reach <paramref name="target"/>,
    /// by space number (0 where it cannot): a breadth-first fill out from the target through the
    /// spaces a pickup may cross, walls blocking. Valid until the next fill.
    /// </summary>
    internal int[] CountPickupStepsTo(GridSpace target)
    {
        int rows = NumRows, cols = NumCols, n = cols * rows;
        if (_pickupSteps.Length < n)
        {
            _pickupSteps = new int[n];
            _pickupQueue = new int[n];
        }
        var steps = _pickupSteps;
        var queue = _pickupQueue;
        Array.Clear(steps, 0, n);
        // The pickup that would stand on a candidate: on an ordinary space it is never stuck, and
        // it crosses no wall.
        var traveller = PickupTraveller(target);
        var sides = SideWalls();
        PathScratch.Coords(cols, rows, out var xs, out var ys, out var nbrs);
        int ti = SpaceIndex(target);
        int head = 0, tail = 0;
        queue[tail++] = ti;
        while (head < tail)
        {
            int ci = queue[head++];
            var c = GridSpaces[xs[ci]][ys[ci]];
            if (ci != ti && !c.IsSafeOrAbleToWalkOn(traveller)) continue;
            int next = steps[ci] + 1;
            for (int k = 0; k < 4; k++) // up, right, down, left
            {
                int ni = nbrs[ci * 4 + k];
                if (ni < 0) continue;
                if (ni == ti || steps[ni] != 0 || sides[ci * 4 + k] != null) continue;
                steps[ni] = next;
                queue[tail++] = ni;
            }
        }
        return steps;
    }

    // Kept for every board of the session, like the path search's tables.
    private static int[] _pickupSteps = [], _pickupQueue = [];
    private static readonly List<GridSpace> _pickupBoxed = new(25);

    /// <summary>A piece stands in the box spanned by the two spaces (the target itself not counted).</summary>
    private bool IsAnyPieceInBox(GridSpace a, GridSpace target)
    {
        int x0 = Math.Min(a.GetX(), target.GetX()), x1 = Math.Max(a.GetX(), target.GetX());
        int y0 = Math.Min(a.GetY(), target.GetY()), y1 = Math.Max(a.GetY(), target.GetY());
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                var s = GridSpaces[x][y];
                if (s != target && s.Piece != null) return true;
            }
        return false;
    }

    /// <summary>A step before the last holds a piece or a pending spawn.</summary>
    private bool IsPathBlocked(List<GridSpace> path)
    {
        for (int i = 0; i < path.Count - 1; i++)
            if (path[i].Piece != null || IsSpawnPendingOn(path[i])) return true;
        return false;
    }

    /// <summary>Makes a pickup of the current value on the space and grows it in.</summary>
    private IEnumerator _CreatePickup(GridSpace space)
    {
        var save = new StaticGridPieceSave { Value = PickupValue, PieceType = GridPieceType.kPickup };
        var pickup = new StaticGridPiece(save, space);
        Pickups.Add(pickup);
        RegisterPiece(pickup, space.GetX(), space.GetY());
        if (SkillMgr.PlayerHasPassive(PassiveType.kFloatingGold)) pickup.SetIsFloaty(true);
        TakePickupView(pickup);
        PlaySfx(SFXType.kSpawnPickup);
        yield return _AnimateSpawn(pickup);
    }

    /// <summary>Too few regular spawns are pending and no regular indicator ran out this turn.</summary>
    public bool ShouldDetermineEnemySpawns()
    {
        int count = 0;
        foreach (var ind in SpawnIndicatorPool.ActiveObjs)
            if (!ind.SaveState.WasBlocked && ind.GetPendingEnemyType() != EnemyType.kGremlin) count++;
        return count < NumEnemiesToSpawnRange.x && !_didSpawnEnemyWaveThisTurn;
    }

    /// <summary>
    /// Places a wave of spawn indicators. <paramref name="forceNum"/> ≤ 0 draws the count from the
    /// density range; <paramref name="forceEnemyType"/> kNum draws each kind from the spawnable list.
    /// </summary>
    public IEnumerator DetermineEnemySpawns(int forceNum, EnemyType forceEnemyType)
    {
        DetermineEnemySpawnWeights();
        SeedFromRecord();
        var candidates = RentSpaceList();
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
            {
                var s = GridSpaces[x][y];
                if (s.EnemySpawnWeight > 0 && IsValidEnemySpawnTarget(s)) candidates.Add(s);
            }

        int n = forceNum > 0 ? forceNum : SharedRandom.Range(NumEnemiesToSpawnRange.x, NumEnemiesToSpawnRange.y + 1);
        bool drewStationary = false;
        int step = 0;
        while (n > 0 && candidates.Count > 0)
        {
            if (step++ > 0) SeedFromRecord(step);
            int i = PickRandomSpaceIdxWeighted(candidates, SpawnWeightType.kEnemy);
            var space = candidates[i];
            var type = forceEnemyType;
            if (type == EnemyType.kNum)
            {
                type = DrawSpawnableEnemy();
                // At most one stationary enemy per wave, and never as its last enemy.
                while (type == EnemyType.kStationary && (drewStationary || n < 2)) type = DrawSpawnableEnemy();
                if (type == EnemyType.kStationary) drewStationary = true;
            }

            candidates.RemoveAt(i);
            PendingEnemySpawnSpaces.Add(space);
            var ind = SpawnIndicatorPool.Get();
            PlaySfx(SFXType.kSpawnIndicator);
            ind.Init(space, type, NumTurnsForSpawnIndicator);
            n--;
            if (CurSave != null) CurSave.NumEnemySpawnsDetermined++;
            yield return BoardPause(0.15f);
        }
        ReturnList(candidates);
        yield return BoardPause(0.25f);
        OnNumSpawnIndicatorsChanged?.Invoke();
    }

    /// <summary>
    /// One kind from the spawnable list. A list that was never filled, or one holding only stationary
    /// enemies, would leave the wave without a kind (or redrawing forever): those give a basic enemy.
    /// </summary>
    private EnemyType DrawSpawnableEnemy()
    {
        if (!SpawnableEnemies.Exists(t => t != EnemyType.kStationary)) return EnemyType.kBasic;
        return SpawnableEnemies[SharedRandom.Range(0, SpawnableEnemies.Count)];
    }

    /// <summary>The first active indicator, in the pool's order, that targets the space.</summary>
    public SpawnIndicator? GetSpawnIndicatorOnSpace(GridSpace space)
    {
        foreach (var ind in SpawnIndicatorPool.ActiveObjs)
            if (ind.TargetSpace == space) return ind;
        return null;
    }

    /// <summary>Takes the indicator at index i (and its pending space) off the board.</summary>
    private void RemoveSpawnIndicatorAt(int i)
    {
        SpawnIndicatorPool.DisableAt(i);
        if (i < PendingEnemySpawnSpaces.Count) PendingEnemySpawnSpaces.RemoveAt(i);
    }

    /// <summary>Counts every indicator down; those that ran out spawn their enemy or hurt what blocks them.</summary>
    public IEnumerator _SpawnEnemies()
    {
        var pool = SpawnIndicatorPool;
        if (pool.ActiveObjs.Count == 0) yield break;
        SeedFromRecord();
        for (int i = pool.ActiveObjs.Count - 1; i >= 0; i--)
        {
            if (i >= pool.ActiveObjs.Count) continue;
            var ind = pool.ActiveObjs[i];
            if (!ind.DecrementTurnsRemaining())
            {
                yield return BoardPause(0.02f);
                continue;
            }
            var type = ind.GetPendingEnemyType();
            if (type != EnemyType.kGremlin && !ind.SaveState.WasBlocked) _didSpawnEnemyWaveThisTurn = true;

            var space = ind.TargetSpace ?? GetSpaceAt(ind.SaveState.X, ind.SaveState.Y)!;
            var blocker = space.Piece;
            if (blocker == null)
            {
                yield return _SpawnEnemyFromIndicator(ind, i, space, type);
                continue;
            }

            bool endNow = false;
            yield return _BlockSpawn(ind, blocker, () => endNow = true);
            if (endNow) yield break;

            if (blocker.Obj != null) blocker.Obj.SetBlockSpawnPct(1f);
            if (SkillMgr.PlayerHasPassive(PassiveType.kBlocksCancelSpawns))
            {
                PlaySfx(SFXType.kCancelSpawn);
                float len = ModifyAnimLen(kSpawnAnimLen);
                for (float t = 0; t < len; t += Clock.DeltaTime)
                {
                    ind.SetExitPct(t / len);
                    yield return null;
                }
                int idx = pool.ActiveObjs.IndexOf(ind);
                if (idx >= 0) RemoveSpawnIndicatorAt(idx);
                OnNumSpawnIndicatorsChanged?.Invoke();
                OnSpawnCancelledByBlock?.Invoke();
            }
            else ind.SaveState.WasBlocked = true;
        }
    }

    private IEnumerator _SpawnEnemyFromIndicator(SpawnIndicator ind, int i, GridSpace space, EnemyType type)
    {
        PlaySfx(SFXType.kSpawnEnemy);
        ind.TargetSpace = null;
        SeedFromRecord(1000 + i);
        int size = type == EnemyType.kBoss ? 1 : SharedRandom.Range(EnemySizeRange.x, EnemySizeRange.y + 1);
        var enemy = new LivingGridPiece(type, space, size);
        Enemies.Add(enemy);
        TakeLivingView(enemy);
        RegisterPiece(enemy, space.GetX(), space.GetY());
        enemy.Obj?.Init(enemy);
        float len = ModifyAnimLen(kSpawnAnimLen);
        ShakeCamera(kSpawnShakeSize, len * 0.8f);
        Haptics.Light();
        for (float t = 0; t < len; t += Clock.DeltaTime)
        {
            float p = t / len;
            enemy.Obj?.SetSpawnPct(p);
            ind.SetExitPct(p);
            yield return null;
        }
        enemy.Obj?.SetSpawnPct(1f);
        int idx = SpawnIndicatorPool.ActiveObjs.IndexOf(ind);
        RemoveSpawnIndicatorAt(idx >= 0 ? idx : i);
        OnNumEnemiesChanged?.Invoke();
        OnNumSpawnIndicatorsChanged?.Invoke();
    }

    /// <summary>
    /// A piece stands where the enemy should appear: the indicator waits a turn and the piece is
    /// hurt (a living one) halfway through the press. <paramref name="onLastPlayerDied"/> is called
    /// when that killed the last player piece.
    /// </summary>
    private IEnumerator _BlockSpawn(SpawnIndicator ind, GridPiece blocker, Action onLastPlayerDied)
    {
        ind.SaveState.TurnsRemaining = 1;
        ind.RefreshCount();
        float len = ModifyAnimLen(kSpawnAnimLen) * 0.5f;
        ShakeCamera(kSpawnShakeSize, len);
        bool hit = false;
        bool died = false;
        for (float t = 0; t < len && !died; t += Clock.DeltaTime)
        {
            float pct = t / len;
            blocker.Obj?.SetBlockSpawnPct(pct);
            if (!hit && pct >= 0.5f)
            {
                hit = true;
                died = HitSpawnBlocker(blocker);
            }
            if (!died) yield return null;
        }
        // A frame longer than the whole press would skip the halfway point: the hit still lands.
        if (!hit) died = HitSpawnBlocker(blocker);
        if (died && blocker is LivingGridPiece living)
        {
            yield return _AnimateDeath(living);
            if (Players.Count == 0) onLastPlayerDied();
        }
    }

    /// <summary>The blocker's reaction; true when a living blocker has no health left.</summary>
    private bool HitSpawnBlocker(GridPiece blocker)
    {
        if (blocker is LivingGridPiece living)
        {
            living.LoseHealth(1);
            NotePlayerHurt(living, DeathCauseType.kSpawn);
            living.Obj?.FlashDamageOverlay(Direction.kNum, DamageSource.kSpawn);
            if (living.GetPieceType() == GridPieceType.kPlayer)
            {
                ShakeCamera(0.01f, 0.03f);
                Haptics.Medium();
            }
            else Haptics.Light();
            PlaySfx(SFXType.kBlockingSpawn);
            return living.GetHealth() <= 0;
        }
        Haptics.Light();
        PlaySfx(SFXType.kBlockingSpawnPickup);
        return false;
    }

    /// <summary>Places a player piece: at (0, 0) in a new game, otherwise as far from player 0 as possible.</summary>
    public IEnumerator _SpawnPlayer()
    {
        GridSpace? space;
        int attack = 1, health = 4;
        if (Players.Count == 0) space = GridSpaces[0][0];
        else
        {
            var p0 = Players[0];
            attack = p0.GetAttack();
            health = p0.GetHealthMax();
            space = null;
            int best = -1;
            for (int x = 0; x < NumCols; x++)
                for (int y = 0; y < NumRows; y++)
                {
                    var s = GridSpaces[x][y];
                    if (!IsValidPlayerSpawnTarget(s)) continue;
                    int d = GridUtl.GetNavDistance(s, p0.Space);
                    if (d > best) { best = d; space = s; }
                }
            if (space == null) yield break;
        }

        var player = new LivingGridPiece(GridPieceType.kPlayer, attack, health, 0, space);
        GridPieces[space.GetX()][space.GetY()] = player;
        TakeLivingView(player);
        player.Obj?.Init(player);
        PlaySfx(SFXType.kSpawnEnemy);
        yield return _AnimateSpawn(player);
        RegisterPiece(player, space.GetX(), space.GetY());
        Players.Add(player);
        OnNumPlayersChanged?.Invoke();
        yield return _ResolvePieceState(player);
    }

    /// <summary>
    /// After a skill: a pickup merge brings a new map and then tops the gold up to two, as a swipe's
    /// merge does; with no gold left the gold is refilled. Collecting one of two leaves the other alone.
    /// </summary>
    public IEnumerator _ResolveMissingPickups()
    {
        if (_didMergePickupThisTurn && Pickups.Count > 0)
        {
            AnimateGameColorToPickup();
            yield return _RandomizeEnvironment();
            if (SpawnIndicatorPool.ActiveObjs.Count < NumEnemiesToSpawnRange.x)
                yield return DetermineEnemySpawns(-1, EnemyType.kNum);
            yield return _SpawnPickups();
            yield break;
        }
        if (Pickups.Count > 0) yield break;
        yield return _SpawnPickups();
    }

    /// <summary>The tutorial's first wave: a new map, then a wave, with board input held.</summary>
    public SequenceHandle RandomizeEnvAndSpawnEnemies() => StartSequence(_RandomizeEnvAndSpawnEnemies());

    private IEnumerator _RandomizeEnvAndSpawnEnemies()
    {
        EnterSkillMode();
        yield return _RandomizeEnvironment();
        yield return DetermineEnemySpawns(-1, EnemyType.kNum);
        if (CurSave != null) CurSave.TurnsUntilEnemySpawn = TurnsBetweenEnemySpawns;
        ExitSkillMode();
    }

    private bool IsTutAt(TutStep step) => IsTutMode && TutMgr.CurrentStep == step;

    /// <summary>A new piece grows into place over the spawn time, with a small camera shake.</summary>
    private IEnumerator _AnimateSpawn(GridPiece piece)
    {
        float len = ModifyAnimLen(kSpawnAnimLen);
        ShakeCamera(kSpawnShakeSize, len);
        for (float t = 0; t < len; t += Clock.DeltaTime)
        {
            piece.Obj?.SetSpawnPct(t / len);
            yield return null;
        }
        piece.Obj?.SetSpawnPct(1f);
    }
}
