namespace Quillory;

/// <summary>
/// One difficulty tier: from <see cref="MinDifficulty"/> on, its value is written into the board
/// manager's tuning. Subclasses each set one field; the base sets nothing.
/// </summary>
public class DifficultyConfig
{
    public int MinDifficulty;

    public DifficultyConfig() { }

    public DifficultyConfig(int minDiff) => MinDifficulty = minDiff;

    public override string ToString() => $"{GetStaticType()}: {MinDifficulty}";

    /// <summary>Writes the tier's value into the board manager.</summary>
    public virtual void Apply() { }

    /// <summary>Undoes what applying left behind that the next applied tier would not overwrite.</summary>
    public virtual void Revert() { }

    public virtual DifficultyType GetStaticType() => DifficultyType.kNum;

    /// <summary>The board manager the tiers tune.</summary>
    protected static GridMgr? Grid => GridMgr.Inst;
}

/// <summary>Turns between regular enemy waves.</summary>
public class DifficultyConfigEnemyFrequency(int minDiff, int numTurnsBetweenSpawns) : DifficultyConfig(minDiff)
{
    public int NumTurnsBetweenSpawns = numTurnsBetweenSpawns;

    public override void Apply()
    {
        if (Grid != null) Grid.TurnsBetweenEnemySpawns = NumTurnsBetweenSpawns;
    }

    public override DifficultyType GetStaticType() => DifficultyType.kEnemyFrequency;
}

/// <summary>Enemies per regular wave (minimum, maximum).</summary>
public class DifficultyConfigEnemyDensity(int minDiff, Vector2Int densityRange) : DifficultyConfig(minDiff)
{
    public Vector2Int DensityRange = densityRange;

    public override void Apply()
    {
        if (Grid != null) Grid.NumEnemiesToSpawnRange = DensityRange;
    }

    public override DifficultyType GetStaticType() => DifficultyType.kEnemyDensity;
}

/// <summary>Walls drawn per layout (minimum, maximum).</summary>
public class DifficultyConfigWallDensity(int minDiff, Vector2Int wallDensity) : DifficultyConfig(minDiff)
{
    public Vector2Int WallDensity = wallDensity;

    public override void Apply()
    {
        if (Grid != null) Grid.NumWallsToSpawnRange = WallDensity;
    }

    public override DifficultyType GetStaticType() => DifficultyType.kWallDensity;
}

/// <summary>Adds one kind of special space to those a layout may draw.</summary>
public class DifficultyConfigSpecialSpaceVariety(int minDiff, GridSpaceType newSpaceType) : DifficultyConfig(minDiff)
{
    public GridSpaceType NewSpaceType = newSpaceType;

    public override void Apply()
    {
        if (Grid != null && !Grid.SpawnableSpecialSpaces.Contains(NewSpaceType)) Grid.SpawnableSpecialSpaces.Add(NewSpaceType);
    }

    // The kinds accumulate, so falling below the threshold must take this one out again.
    public override void Revert() => Grid?.SpawnableSpecialSpaces.Remove(NewSpaceType);

    public override DifficultyType GetStaticType() => DifficultyType.kSpecialSpaceVariety;
}

/// <summary>Special-space draws per layout (minimum, maximum).</summary>
public class DifficultyConfigSpecialSpaceDensity(int minDiff, Vector2Int densityRange) : DifficultyConfig(minDiff)
{
    public Vector2Int DensityRange = densityRange;

    public override void Apply()
    {
        if (Grid != null) Grid.NumSpecialSpacesToSpawnRange = DensityRange;
    }

    public override DifficultyType GetStaticType() => DifficultyType.kSpecialSpaceDensity;
}

/// <summary>Path length in steps between a new pickup and its target (minimum, maximum).</summary>
public class DifficultyConfigPickupDistance(int minDiff, Vector2Int stepRange) : DifficultyConfig(minDiff)
{
    public Vector2Int StepRange = stepRange;

    public override void Apply()
    {
        if (Grid != null) Grid.PickupStepRange = StepRange;
    }

    public override DifficultyType GetStaticType() => DifficultyType.kPickupDistance;
}

/// <summary>Size of a spawned enemy (minimum, maximum).</summary>
public class DifficultyConfigEnemySize(int minDiff, Vector2Int range) : DifficultyConfig(minDiff)
{
    public Vector2Int Range = range;

    public override void Apply()
    {
        if (Grid != null) Grid.EnemySizeRange = Range;
    }

    public override DifficultyType GetStaticType() => DifficultyType.kEnemySize;
}

/// <summary>Chance that a new enemy carries a shield.</summary>
public class DifficultyConfigShieldFrequency(int minDiff, float probability) : DifficultyConfig(minDiff)
{
    public float Probability = probability;

    public override void Apply()
    {
        if (Grid != null) Grid.ShieldProbability = Probability;
    }

    public override DifficultyType GetStaticType() => DifficultyType.kShieldProbability;
}
