namespace Quillory;

/// <summary>The player and enemies: pieces with attack, health and shields.</summary>
public class LivingGridPiece : GridPiece
{
    public LivingGridPieceSave SaveState;

    public LivingGridPiece(LivingGridPieceSave save, GridSpace space)
    {
        SaveState = save;
        SetSpace(space);
        if (save.MyEnemyType == EnemyType.kFloaty) IsFloaty = true;
    }

    public override bool IsLiving() => true;
    public override GridPieceType GetPieceType() => SaveState.PieceType;
    public override int GetValue() => SaveState.Value;

    public override void SetSpace(GridSpace space)
    {
        base.SetSpace(space);
        SaveState.X = space.GetX();
        SaveState.Y = space.GetY();
    }

    public override bool CanMoveOverWalls() => SaveState.MyEnemyType == EnemyType.kGhost;
}
