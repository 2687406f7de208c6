namespace Quillory;

/// <summary>The active skills, in catalogue order.</summary>
public enum SkillType
{
    kPushSingle = 0, kDamageSingle = 1, kHeal1 = 2, kWait = 3, kCreateWall = 4, kDestroyWall = 5,
    kDestroySingle = 6, kRandomizeEnvironment = 7, kFullHeal = 8, kDamageAll = 9, kTurnSingle = 10,
    kCreatePit = 11, kTeleport = 12, kGhostlyPushSingle = 13, kTransmuteSingle = 14, kDelaySpawns = 15,
    kShufflePieces = 16, kCancelSpawns = 17, kTransmuteAll = 18, kCancelSingleSpawn = 19, kUndo = 20,
    kStunSingle = 21, kStunAll = 22, kSplitEnemy = 23, kSplitPlayer = 24, kFillPit = 25, kNum = 26,
}

/// <summary>The passives, in catalogue order.</summary>
public enum PassiveType
{
    kAddSquashDamage = 0, kFloat = 1, kAddPickupHeal = 2, kImmuneToSquash = 3, kAddHealth = 4,
    kPickupsBlockSpawn = 5, kExtraChoice = 6, kDecreaseCost = 7, kAddInvalidMoveDamage = 8,
    kSpawnForesight = 9, kFloatingGold = 10, kVenomGold = 11, kThorns = 12, kShield = 13,
    kConfusion = 14, kBlocksCancelSpawns = 15, kTeleHeal = 16, kNum = 17,
}

/// <summary>Offer tiers of the level-up choices; every fifth level is a super level.</summary>
public enum SkillTier { kTier1 = 0, kTier2 = 1, kTier3 = 2, kSuper = 3, kNum = 4 }

/// <summary>How a skill is aimed.</summary>
public enum SkillActivationType
{
    kImmediate = 0, kTargetSingle = 1, kSlideSingle = 2, kTargetWall = 3, kTargetWallSlot = 4, kTarget2 = 5, kNum = 6,
}

/// <summary>Whether a selection step highlights the piece on a space or the space itself.</summary>
public enum SkillTargetMode { kPiece = 0, kSpace = 1, kNum = 2 }
