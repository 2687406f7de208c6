namespace Quillory;

// The board numbers that passives raise, and the death report that earns souls.
public partial class GridMgr
{
    /// <summary>Damage a non-player takes when squashed against a wall.</summary>
    public int SquashDamage = 1;

    /// <summary>Health the player gains from collecting gold while hurt.</summary>
    public int PickupHeal = 1;

    /// <summary>Damage a non-player takes from a painful blocked move.</summary>
    public int InvalidMoveDamage = 1;

    /// <summary>Turns a new spawn indicator counts down before its enemy appears.</summary>
    public int NumTurnsForSpawnIndicator = 2;

    /// <summary>Raised with the enemy when an enemy dies.</summary>
    public event LivingGridPieceEvent? OnEnemyDied;

    /// <summary>Reports a dead enemy to the listeners (the death rules call it).</summary>
    internal void RaiseEnemyDied(LivingGridPiece enemy) => OnEnemyDied?.Invoke(enemy);
}
