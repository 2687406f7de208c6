namespace Quillory;

/// <summary>The tutorial script, in order; kNum is the end of the tutorial.</summary>
public enum TutStep
{
    kSwipeToMove = 0, kWallPain = 1, kMergePickups = 2, kWallShift1 = 3, kCollectPickup = 4,
    kPostCollectPickup = 5, kPickupSpawn = 6, kHalfPickupValue = 7, kIntroducePits = 8,
    kEnemySpawnTarget = 9, kHurtEnemy = 10, kSouls = 11, kGoodLuck = 12, kNum = 13,
}

/// <summary>The hints that interrupt the script; kNum means no hint is showing.</summary>
public enum DynamicTutStep
{
    kLevelUp = 0, kPitPlayer = 1, kCollectBeforeMerge = 2,
    kPleaseStopMerging1 = 3, kPleaseStopMerging2 = 4, kPleaseStopMerging3 = 5, kNum = 6,
}
