/*
 * Numbers the sound effects that game code passes to the audio manager's PlaySound, such as kWin
 * when the score reaches its maximum or kUndo when an undo slide starts.
 */
namespace Quillory;

/// <summary>The sound effects, indexing the clip table of the audio manager.</summary>
public enum SFXType
{
    kNone = 0, kSwipeBegin = 1, kSwipeComplete = 2, kAttack = 3, kSquash = 4, kInvalidMove = 5,
    kMergePickup = 6, kDie = 7, kMove = 8, kEnemyBeginMove = 9, kMergeEnemy = 10,
    kPlayerCollectPickup = 11, kEnemyCollectPickup = 12, kPitFall = 13, kRandomizeEnvironment = 14,
    kSpawnEnemy = 15, kSpawnPickup = 16, kPitFallLiving = 17, kBlockingSpawn = 18, kSpawnIndicator = 19,
    kGameOver = 20, kStickySlam = 21, kLevelUp = 22, kSelectSkill = 23, kBlockingSpawnPickup = 24,
    kSpawnCountdown = 25, kAddSoul = 26, kFillXP = 27, kBeginFillXP = 28, kTransmute = 29, kWait = 30,
    kCreateWall = 31, kDestroyWall = 32, kHeal = 33, kTurn = 34, kCreatePit = 35, kTeleportUp = 36,
    kTeleportDown = 37, kDelaySpawn = 38, kCancelSpawn = 39, kUndo = 40, kShowAttackOrder = 41,
    kStun = 42, kSplitPiece = 43, kSplitBegin = 44, kFillPit = 45, kClickButton = 46, kPauseEntry = 47,
    kGetStuck = 48, kPressSkill = 49, kImpact = 50, kPressEnemy = 51, kEnterPortal = 52,
    /// <summary>
    /// The values run from 0 to 56 without a gap, so kNum equals the count, kNone included; a new
    /// effect takes 57 and moves kNum to 58, which keeps existing clip positions.
    /// </summary>
    kGameOverScream = 53, kWin = 54, kAddSoulFull = 55, kSkillTrail = 56, kNum = 57,
}
