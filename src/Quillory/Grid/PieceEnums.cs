namespace Quillory;

/// <summary>Kinds of piece; the order matters (merge rules compare player &lt; enemy &lt; pickup).</summary>
public enum GridPieceType { kPlayer = 0, kEnemy = 1, kPickup = 2, kNum = 3 }

/// <summary>Enemy kinds; kNum is what a player piece carries.</summary>
public enum EnemyType { kBasic = 0, kStationary = 1, kGhost = 2, kFloaty = 3, kBull = 4, kBoss = 5, kGremlin = 6, kNum = 7 }

/// <summary>What a merge means for the piece that holds it (the mover's or the target's side).</summary>
public enum MergeOutcome
{
    kDestroySelf = 0,        // absorbed by the merge target
    kDestroyOther = 1,       // absorbs the merge target
    kKillSquashOther = 2,    // squashes the target to death against a wall and takes its place
    kGetKillSquashed = 3,    // squashed to death by the target
    kFollowKillSquasher = 4, // moves along behind a kill-squasher in the same line
    kNoMerge = 5,
}

/// <summary>Which deformation the piece view shows.</summary>
public enum SquashType { kPlayerSwipe = 0, kPlayerSwipeComplete = 1, kInvalidMove = 2, kAttack = 3, kPainfulAttack = 4 }

/// <summary>Where damage came from; only selects the damage flash and particles.</summary>
public enum DamageSource { kSquash = 0, kAttack = 1, kInvalidMove = 2, kSpawn = 3, kSkill = 4, kStickySlam = 5, kVenomPickup = 6 }

/// <summary>A small effect a piece plays when the board settles after a move; kNum is none.</summary>
public enum AnimFXType { kPulse = 0, kNormalizeScale = 1, kSlam = 2, kNum = 3 }

/// <summary>Who moves a piece: the player's swipe, an enemy's own move or a skill.</summary>
public enum PieceMoveType { kSwipe = 0, kMove = 1, kSkill = 2, kNum = 3 }
