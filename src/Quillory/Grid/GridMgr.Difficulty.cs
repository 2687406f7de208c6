namespace Quillory;

// Difficulty: one integer that grows with turns, levels, gold on the board and time on the current
// map, mapped through a fixed table of tiers onto the board's spawning and environment tuning.
public partial class GridMgr
{
    public const int kNumDifficultyTiers = 50;
    public const int kNumPublicDifficultyTiers = 21;

    public int TotalDifficultyValue;
    private int _curDiffIdx = -1;
    public List<DifficultyConfig> DifficultyTiers = new();
    /// <summary>The frequency and density tiers, shown to the player as the danger level.</summary>
    public List<DifficultyConfig> PublicDifficultyTiers = new();
    public event IntChangedEvent? OnDifficultyChanged;
    public Dictionary<DifficultyType, DifficultyConfig> PrevDifficultyConfigForType = new();
    public Dictionary<DifficultyType, DifficultyConfig> CurrDifficultyConfigForType = new();

    /// <summary>Index in <see cref="DifficultyTiers"/> of the last applied tier (−1 before the first update).</summary>
    public int CurDifficultyIdx => _curDiffIdx;

    /// <summary>Builds the tier tables and applies the tiers the current record reaches.</summary>
    private void InitDifficulty()
    {
        BuildDifficultyTiers();
        UpdateTotalDifficulty();
    }

    private void BuildDifficultyTiers()
    {
        var all = new List<DifficultyConfig>();
        int[] freqThresh = [0, 500, 1200, 1600, 3000, 5000, 11000, 13000, 16000, 20000];
        for (int i = 0; i < freqThresh.Length; i++) all.Add(new DifficultyConfigEnemyFrequency(freqThresh[i], 20 - i));

        (int, int, int)[] density =
        [
            (0, 1, 1), (250, 1, 2), (750, 2, 2), (2000, 2, 3), (4000, 3, 3), (6000, 3, 4),
            (7500, 4, 4), (9000, 4, 5), (12000, 5, 5), (18000, 5, 6), (24000, 6, 6),
        ];
        foreach (var (t, min, max) in density) all.Add(new DifficultyConfigEnemyDensity(t, new Vector2Int(min, max)));

        // OrderBy is a stable sort: ties keep the creation order.
        PublicDifficultyTiers = all.OrderBy(c => c.MinDifficulty).ToList();

        all.Add(new DifficultyConfigWallDensity(0, new Vector2Int(8, 12)));

        all.Add(new DifficultyConfigSpecialSpaceVariety(0, GridSpaceType.kPit));
        all.Add(new DifficultyConfigSpecialSpaceVariety(400, GridSpaceType.kPortal));
        all.Add(new DifficultyConfigSpecialSpaceVariety(800, GridSpaceType.kSticky));

        all.Add(new DifficultyConfigSpecialSpaceDensity(0, new Vector2Int(1, 1)));
        all.Add(new DifficultyConfigSpecialSpaceDensity(600, new Vector2Int(1, 2)));
        all.Add(new DifficultyConfigSpecialSpaceDensity(2900, new Vector2Int(1, 3)));

        (int, int, int)[] distance =
        [
            (0, 2, 2), (200, 2, 3), (500, 3, 3), (800, 3, 4), (1200, 4, 4), (1600, 4, 5),
            (3000, 5, 5), (4500, 5, 6), (6000, 6, 6), (7000, 6, 7), (8000, 7, 8), (9000, 8, 8),
        ];
        foreach (var (t, min, max) in distance) all.Add(new DifficultyConfigPickupDistance(t, new Vector2Int(min, max)));

        (int, int, int)[] size = [(0, 1, 1), (6750, 1, 2), (15000, 2, 2), (20000, 2, 3), (25000, 3, 3)];
        foreach (var (t, min, max) in size) all.Add(new DifficultyConfigEnemySize(t, new Vector2Int(min, max)));

        (int, float)[] shield = [(0, 0f), (1200, 0.25f), (3000, 0.5f), (5000, 0.75f), (10000, 1f)];
        foreach (var (t, p) in shield) all.Add(new DifficultyConfigShieldFrequency(t, p));

        DifficultyTiers = all.OrderBy(c => c.MinDifficulty).ToList();
        PrevDifficultyConfigForType.Clear();
        CurrDifficultyConfigForType.Clear();
        _curDiffIdx = -1;
    }

    /// <summary>Adds to the accumulated difficulty and re-applies the tiers.</summary>
    public void AddDifficulty(int amt)
    {
        var rec = CurSave;
        if (rec != null) rec.BaseDifficultyValue += amt;
        UpdateTotalDifficulty();
    }

    /// <summary>
    /// The total: accumulated value + round(1.03^v × 32v) + trunc(T_map^1.7) + trunc(T_level^1.3),
    /// all in single precision, with v the value new pickups get.
    /// </summary>
    public static int ComputeTotalDifficulty(int baseValue, int pickupValue, int turnsOnMap, int turnsOnLevel) =>
        baseValue + Term(_goldTerms, pickupValue, GoldTerm) + Term(_mapTerms, turnsOnMap, MapTerm) + Term(_levelTerms, turnsOnLevel, LevelTerm);

    private static int GoldTerm(int pickupValue)
    {
        float v = pickupValue;
        float goldTerm = MathF.Pow(1.03f, v) * (32f * v);
        return (int)MathF.Round(goldTerm, MidpointRounding.ToEven);
    }

    private static int MapTerm(int turnsOnMap) => (int)MathF.Pow(turnsOnMap, 1.7f);

    private static int LevelTerm(int turnsOnLevel) => (int)MathF.Pow(turnsOnLevel, 1.3f);

    // Each term depends on one small count that changes by one a turn: its values are kept by
    // count (0 where not yet worked out, the value + 1 otherwise), so a turn's total needs no power.
    private const int kTermTableSize = 1024;
    private static readonly int[] _goldTerms = new int[kTermTableSize], _mapTerms = new int[kTermTableSize], _levelTerms = new int[kTermTableSize];

    private static int Term(int[] table, int n, Func<int, int> compute)
    {
        if ((uint)n >= (uint)table.Length) return compute(n);
        int kept = table[n];
        if (kept != 0) return kept - 1;
        int value = compute(n);
        table[n] = value + 1;
        return value;
    }

    /// <summary>Recomputes the total and applies the tiers it has reached or reverts those it fell below.</summary>
    public void UpdateTotalDifficulty()
    {
        int prev = TotalDifficultyValue;
        var rec = CurSave;
        int next = rec == null
            ? ComputeTotalDifficulty(0, PickupValue, 0, 0)
            : ComputeTotalDifficulty(rec.BaseDifficultyValue, PickupValue, rec.TurnsOnCurrentMap, rec.TurnsOnCurrentLevel);
        TotalDifficultyValue = next;

        if (DifficultyTiers.Count > 0)
        {
            int last = DifficultyTiers.Count - 1;
            if (next >= prev)
            {
                while (_curDiffIdx < last && next >= DifficultyTiers[_curDiffIdx + 1].MinDifficulty)
                {
                    _curDiffIdx++;
                    var e = DifficultyTiers[_curDiffIdx];
                    var t = e.GetStaticType();
                    if (CurrDifficultyConfigForType.TryGetValue(t, out var cur)) PrevDifficultyConfigForType[t] = cur;
                    CurrDifficultyConfigForType[t] = e;
                    e.Apply();
                }
            }
            else if (_curDiffIdx > 0)
            {
                while (next < DifficultyTiers[_curDiffIdx].MinDifficulty)
                {
                    var e = DifficultyTiers[_curDiffIdx];
                    var t = e.GetStaticType();
                    // The previous entry of a type always exists once its threshold-0 entry has been
                    // applied; a negative total from a damaged record must not take the board down.
                    bool hasPrev = PrevDifficultyConfigForType.TryGetValue(t, out var prevCfg);
                    if (hasPrev) CurrDifficultyConfigForType[t] = prevCfg!;
                    var first = DifficultyTiers.Find(c => c.GetStaticType() == t);
                    if (first != null) PrevDifficultyConfigForType[t] = first;
                    e.Revert();
                    if (hasPrev) prevCfg!.Apply();
                    _curDiffIdx--;
                    if (_curDiffIdx < 1) break;
                }
            }
        }

        OnDifficultyChanged?.Invoke(prev, next);
    }

    /// <summary>The danger level shown for a difficulty value: 1 at 0, up to 20.</summary>
    public int GetPublicDifficultyIdxForVal(int diffVal)
    {
        int i = 0;
        while (i + 1 < PublicDifficultyTiers.Count && diffVal >= PublicDifficultyTiers[i + 1].MinDifficulty) i++;
        return i;
    }

    /// <summary>Rebuilds the enemy kinds a regular wave may draw from the player level.</summary>
    public void ReevaluateSpawnableEnemies()
    {
        int lvl = CurSave?.PlayerLevel ?? 1;
        SpawnableEnemies.Clear();
        SpawnableEnemies.Add(EnemyType.kBasic);
        if (lvl >= 3) SpawnableEnemies.Add(EnemyType.kStationary);
        if (lvl >= 5) SpawnableEnemies.Add(EnemyType.kGhost);
        if (lvl >= 7) SpawnableEnemies.Add(EnemyType.kFloaty);
        if (lvl >= 9) SpawnableEnemies.Add(EnemyType.kBull);
        if (lvl >= 16) SpawnableEnemies.Add(EnemyType.kBoss);
    }
}
