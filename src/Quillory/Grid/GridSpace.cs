namespace Quillory;

/// <summary>
/// One cell of the board. Its persistent state lives in <see cref="SaveState"/>; the spawn weights
/// steer where enemies, pickups and special spaces are drawn.
/// </summary>
public class GridSpace
{
    public GridSpaceObj? Obj;
    public GridSpaceSave SaveState;
    public GridPiece? Piece;
    public int EnemySpawnWeight = 10;
    public int PickupSpawnWeight = 10;
    public int SpecialGenWeight = 10;

    public GridSpace(GridSpaceType type, int x, int y) => SaveState = new GridSpaceSave(type, x, y);

    /// <summary>Adopts a saved record (restoring a game) and refreshes the view.</summary>
    public void Init(GridSpaceSave save)
    {
        SaveState = save;
        Obj?.Init(this);
    }

    public GridSpaceType GetSpaceType() => SaveState.SpaceType;
    public int GetX() => SaveState.X;
    public int GetY() => SaveState.Y;

    public void SetSpaceType(GridSpaceType type)
    {
        if (SaveState.SpaceType == type) return;
        SaveState.SpaceType = type;
        Obj?.Init(this);
    }

    public void SetPiece(GridPiece? piece) => Piece = piece;

    public int GetSpawnWeight(SpawnWeightType type) => type switch
    {
        SpawnWeightType.kEnemy => EnemySpawnWeight,
        SpawnWeightType.kPickup => PickupSpawnWeight,
        SpawnWeightType.kSpecial => SpecialGenWeight,
        _ => 0,
    };

    /// <summary>
    /// Free for <paramref name="piece"/> to step onto: no piece here, or the piece would absorb the
    /// occupant by its own move.
    /// </summary>
    public bool IsNavable(GridPiece? piece) =>
        piece == null || Piece == null || piece.GetMergeOutcome(Piece, false) == MergeOutcome.kDestroyOther;

    /// <summary>Only an ordinary space is safe for every piece.</summary>
    public bool IsSafeOrAbleToWalkOn() => GetSpaceType() == GridSpaceType.kEmpty;

    /// <summary>Whether <paramref name="navPiece"/> may safely stand here (pits and portals need floating).</summary>
    public bool IsSafeOrAbleToWalkOn(GridPiece? navPiece)
    {
        if (navPiece == null) return IsSafeOrAbleToWalkOn();
        return GetSpaceType() switch
        {
            GridSpaceType.kPit => navPiece.CanSurvivePit(),
            GridSpaceType.kSticky => !navPiece.IsAffectedBySticky(),
            GridSpaceType.kPortal => navPiece.CanSurvivePit(),
            _ => true,
        };
    }

    public string GetCoordStr() => $"({GetX()}, {GetY()})";

    public override string ToString() => GetCoordStr();
}
