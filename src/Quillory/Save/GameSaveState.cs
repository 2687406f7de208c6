namespace Quillory;

/// <summary>
/// The whole game in one record, live while the game runs: the board's objects use the records in
/// these lists as their own saved state. Members are in file order.
/// </summary>
[Serializable]
public class GameSaveState
{
    public long Score;
    public int PlayerLevel = 1;
    public int NumSouls;
    public List<SkillType> PlayerSkills = new();
    public List<PassiveType> PlayerPassives = new();
    public bool WasInTut;
    public int NextBossLevel = 6;
    public int NextGremlinLevel = 4;
    public int[] LevelUpSeeds = new int[SaveMgr.kMaxLvl];
    public int EnvironmentSeed;
    public int BaseDifficultyValue;
    public int NumTurns;
    public int NumTurnsPostWin;
    public int TurnsUntilEnemySpawn;
    public int NumEnemySpawnsDetermined;
    public int TurnsWithoutPlayerMoving;
    public int TurnsOnCurrentMap;
    public int TurnsOnCurrentLevel;
    public int NumEnemiesKilled;
    public int NumPickupsCollected;
    public int HighestPickupValue;
    public int NumUndoes;
    public float PlayTime;
    public List<GridWall> Walls = new();
    public List<GridSpaceSave> SpecialSpaces = new();
    public List<LivingGridPieceSave> Players = new();
    public List<LivingGridPieceSave> Enemies = new();
    public List<StaticGridPieceSave> Pickups = new();
    public List<SpawnIndicatorSave> EnemySpawns = new();
}
