namespace Quillory;

// The undo snapshot: a deep copy of the record taken before each turn and skill.
public partial class SaveMgr
{
    /// <summary>Raised whenever <see cref="UndoSave"/> is set or cleared.</summary>
    public event NoArgsEvent? OnUndoSaveChanged;

    /// <summary>UndoSave := a deep copy of GameSave that shares no object with it.</summary>
    public void CopySaveToUndo()
    {
        UndoSave = CopyRecord(GameSave);
        OnUndoSaveChanged?.Invoke();
    }

    /// <summary>Drops the snapshot and deletes the undo file.</summary>
    public void ClearUndo()
    {
        UndoSave = null;
        DeleteIfPresent(kUndoPath);
        OnUndoSaveChanged?.Invoke();
    }

    /// <summary>A copy of every member; walls come without their views.</summary>
    internal static GameSaveState CopyRecord(GameSaveState s) => new()
    {
        Score = s.Score,
        PlayerLevel = s.PlayerLevel,
        NumSouls = s.NumSouls,
        PlayerSkills = new List<SkillType>(s.PlayerSkills),
        PlayerPassives = new List<PassiveType>(s.PlayerPassives),
        WasInTut = s.WasInTut,
        NextBossLevel = s.NextBossLevel,
        NextGremlinLevel = s.NextGremlinLevel,
        LevelUpSeeds = (int[])s.LevelUpSeeds.Clone(),
        EnvironmentSeed = s.EnvironmentSeed,
        BaseDifficultyValue = s.BaseDifficultyValue,
        NumTurns = s.NumTurns,
        NumTurnsPostWin = s.NumTurnsPostWin,
        TurnsUntilEnemySpawn = s.TurnsUntilEnemySpawn,
        NumEnemySpawnsDetermined = s.NumEnemySpawnsDetermined,
        TurnsWithoutPlayerMoving = s.TurnsWithoutPlayerMoving,
        TurnsOnCurrentMap = s.TurnsOnCurrentMap,
        TurnsOnCurrentLevel = s.TurnsOnCurrentLevel,
        NumEnemiesKilled = s.NumEnemiesKilled,
        NumPickupsCollected = s.NumPickupsCollected,
        HighestPickupValue = s.HighestPickupValue,
        NumUndoes = s.NumUndoes,
        PlayTime = s.PlayTime,
        Walls = s.Walls.ConvertAll(w => new GridWall(w)),
        SpecialSpaces = s.SpecialSpaces.ConvertAll(x => new GridSpaceSave(x)),
        Players = s.Players.ConvertAll(x => new LivingGridPieceSave(x)),
        Enemies = s.Enemies.ConvertAll(x => new LivingGridPieceSave(x)),
        Pickups = s.Pickups.ConvertAll(x => new StaticGridPieceSave(x)),
        EnemySpawns = s.EnemySpawns.ConvertAll(x => new SpawnIndicatorSave(x)),
    };
}
