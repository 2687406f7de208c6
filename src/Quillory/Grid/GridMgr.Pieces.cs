namespace Quillory;

// Piece rules that belong to the board: the damage formulas, the tuning values that passives and
// difficulty change, and the board events raised from inside the pieces.
public partial class GridMgr
{
    /// <summary>Damage of a wall squash to a piece other than the player (passives raise it).</summary>
    public int SquashDamage = 1;
    /// <summary>Damage of a painful failed move against a wall or while stuck (passives raise it).</summary>
    public int InvalidMoveDamage = 1;
    /// <summary>Health the player gains from a pickup when hurt (passives raise it).</summary>
    public int PickupHeal = 1;
    /// <summary>Chance that a new enemy gets a shield; set by the difficulty tiers.</summary>
    public float ShieldProbability;

    public event NoArgsEvent? OnPlayerHealthChanged;
    public event NoArgsEvent? OnAnyEnemyHealthChanged;
    public event NoArgsEvent? OnPlayerPickupHeal;
    public event NoArgsEvent? OnTeleheal;
    public event NoArgsEvent? OnVenomGoldActivated;
    public event NoArgsEvent? OnConfusionActivated;

    internal void RaisePlayerHealthChanged() => OnPlayerHealthChanged?.Invoke();
    internal void RaiseAnyEnemyHealthChanged() => OnAnyEnemyHealthChanged?.Invoke();
    internal void RaisePlayerPickupHeal() => OnPlayerPickupHeal?.Invoke();
    internal void RaiseTeleheal() => OnTeleheal?.Invoke();
    internal void RaiseVenomGoldActivated() => OnVenomGoldActivated?.Invoke();
    internal void RaiseConfusionActivated() => OnConfusionActivated?.Invoke();

    private static bool IsShielded(GridPiece piece, Direction side) =>
        piece is LivingGridPiece l && l.SaveState.IsSideShieldedInDir(side);

    /// <summary>Pushed against a wall (or the board edge) with an unshielded front.</summary>
    public int GetWallSquashDamage(GridPiece squashee, Direction squashDir)
    {
        if (!IsWallInDir(squashDir, squashee.Space) || IsShielded(squashee, squashDir)) return 0;
        return squashee.GetPieceType() == GridPieceType.kPlayer ? 1 : SquashDamage;
    }

    /// <summary>Pressed from behind by another living piece, on an unshielded back.</summary>
    public int GetSquashedByDamage(GridPiece squashee, Direction squashDir)
    {
        if (squashee is not LivingGridPiece { IsPendingGettingSquashed: true }) return 0;
        return IsShielded(squashee, GridUtl.GetOppositeDir(squashDir)) ? 0 : 1;
    }

    /// <summary>Pushing into a living piece that cannot move, with an unshielded front.</summary>
    public int GetSquashOtherDamage(GridPiece squashee, Direction squashDir)
    {
        if (squashee is not LivingGridPiece { IsPendingSquashingOther: true }) return 0;
        return IsShielded(squashee, squashDir) ? 0 : 1;
    }

    /// <summary>A failed move hurts an enemy more against a wall or while stuck; otherwise 1.</summary>
    public int GetInvalidMoveDamage(GridPiece mover, Direction moveDir)
    {
        if (mover.GetPieceType() != GridPieceType.kPlayer && (IsWallInDir(moveDir, mover.Space) || mover.IsStuck()))
            return InvalidMoveDamage;
        return 1;
    }
}
