using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// A hidden mode ("--save-loop DIR") that rewrites the save and undo files in DIR as fast as it can
/// until the process is killed: the crash check for atomic saves kills it mid-write and loads what
/// is left. Each written record satisfies <see cref="IsConsistent"/>, so a half-written file shows.
/// </summary>
internal static class SaveLoop
{
    public const string kOption = "--save-loop";

    public static int Run(string dir)
    {
        DataDir.Path = dir;
        DevLog.EchoToStdErr = false;
        for (int step = 0; ; step++)
        {
            var record = BuildRecord(step);
            SaveFiles.TryWrite(record, SaveMgr.kSavePath);
            SaveFiles.TryWrite(BuildRecord(step + 1), SaveMgr.kUndoPath);
        }
    }

    /// <summary>A mid-game record whose contents follow from <paramref name="step"/>.</summary>
    public static GameSaveState BuildRecord(int step)
    {
        var s = new GameSaveState
        {
            Score = 1L << 40 | (uint)step,
            PlayerLevel = 1 + step % 31,
            NumSouls = step % 9,
            WasInTut = step % 2 == 1,
            NextBossLevel = 11,
            NextGremlinLevel = 9,
            EnvironmentSeed = step * 7919,
            BaseDifficultyValue = step * 2,
            NumTurns = step,
            NumTurnsPostWin = 0,
            TurnsUntilEnemySpawn = 3,
            NumEnemySpawnsDetermined = step / 5,
            TurnsWithoutPlayerMoving = step % 4,
            TurnsOnCurrentMap = step % 6,
            TurnsOnCurrentLevel = step % 8,
            NumEnemiesKilled = step / 3,
            NumPickupsCollected = step / 2,
            HighestPickupValue = 9,
            NumUndoes = 1,
            PlayTime = step * 1.5f,
        };
        for (int i = 0; i < s.LevelUpSeeds.Length; i++) s.LevelUpSeeds[i] = step * 31 + i;
        s.PlayerSkills.AddRange([SkillType.kUndo, SkillType.kPushSingle, SkillType.kCreateWall]);
        s.PlayerPassives.AddRange([PassiveType.kShield, PassiveType.kThorns]);
        int walls = 4 + step % 7;
        // East edges exist only left of the last column; the wall there faces up instead.
        for (int i = 0; i < walls; i++) s.Walls.Add(new GridWall(i % 5, i / 5, i % 2 == 0 || i % 5 == 4 ? Direction.kUp : Direction.kRight));
        s.SpecialSpaces.Add(new GridSpaceSave(GridSpaceType.kPit, 0, 4));
        s.SpecialSpaces.Add(new GridSpaceSave(GridSpaceType.kPortal, 4, 0));
        s.Players.Add(new LivingGridPieceSave { X = 2, Y = 2, PieceType = GridPieceType.kPlayer, Attack = 1, Health = 5, HealthMax = 6, IsSideShielded = [true, false, false, true] });
        for (int i = 0; i < 3; i++)
            s.Enemies.Add(new LivingGridPieceSave { X = i, Y = 0, Value = i + 1, PieceType = GridPieceType.kEnemy, Attack = 2, Health = 2 + i, HealthMax = 4, PendingMoveDir = (Direction)(i % 4), MyEnemyType = (EnemyType)i });
        for (int i = 0; i < 4; i++) s.Pickups.Add(new StaticGridPieceSave { X = 4, Y = i + 1, Value = i + 2, PieceType = GridPieceType.kPickup });
        s.EnemySpawns.Add(new SpawnIndicatorSave { X = 1, Y = 3, PendingEnemyType = EnemyType.kGhost, TurnsRemaining = 2, WasBlocked = true });
        return s;
    }

    /// <summary>Whether a record is one that <see cref="BuildRecord"/> made, whole.</summary>
    public static bool IsConsistent(GameSaveState s)
    {
        int step = s.NumTurns;
        return s.Score == (1L << 40 | (uint)step) && s.PlayTime == step * 1.5f && s.LevelUpSeeds.Length == SaveMgr.kMaxLvl
            && s.LevelUpSeeds[^1] == step * 31 + SaveMgr.kMaxLvl - 1 && s.Walls.Count == 4 + step % 7
            && s.Enemies.Count == 3 && s.Pickups.Count == 4 && s.EnemySpawns.Count == 1 && s.Players[0].IsSideShielded[3];
    }
}
