using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// Everything that stands on a space: the player, enemies and gold pickups. Holds the state of the
/// current move (pending position and merge) and the traits the movement rules ask about.
/// </summary>
public abstract class GridPiece
{
    public GridPieceObj? Obj;
    public GridSpace Space = null!;
    public bool IsFloaty;
    public int PendingX;
    public int PendingY;
    public SequenceHandle? CurrentAnim;
    public bool IsAnimating;

    public virtual bool IsLiving() => false;
    public virtual GridPieceType GetPieceType() => GridPieceType.kNum;
    public virtual int GetValue() => 0;
    public virtual void SetSpace(GridSpace space) => Space = space;
    public int GetX() => Space.GetX();
    public int GetY() => Space.GetY();
    public virtual bool CanMoveOverWalls() => false;
    public virtual bool CanSurvivePit() => IsFloaty;
    public virtual bool IsAffectedBySlide() => true;
    public virtual bool IsAffectedBySticky() => !IsFloaty;
    public virtual bool IsAffectedByFire() => !IsFloaty;
}
