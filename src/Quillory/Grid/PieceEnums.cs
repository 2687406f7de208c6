namespace Quillory;

/// <summary>Kinds of piece; the order matters (merge rules compare player &lt; enemy &lt; pickup).</summary>
public enum GridPieceType { kPlayer = 0, kEnemy = 1, kPickup = 2, kNum = 3 }

/// <summary>Enemy kinds; kNum is what a player piece carries.</summary>
public enum EnemyType { kBasic = 0, kStationary = 1, kGhost = 2, kFloaty = 3, kBull = 4, kBoss = 5, kGremlin = 6, kNum = 7 }
