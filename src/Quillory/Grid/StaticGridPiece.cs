namespace Quillory;

/// <summary>A gold pickup.</summary>
public class StaticGridPiece : GridPiece
{
    public StaticGridPieceSave SaveState;

    public StaticGridPiece(StaticGridPieceSave save, GridSpace space)
    {
        SaveState = save;
        SetSpace(space);
    }

    public override GridPieceType GetPieceType() => SaveState.PieceType;
    public override int GetValue() => SaveState.Value;

    public override void SetSpace(GridSpace space)
    {
        base.SetSpace(space);
        SaveState.X = space.GetX();
        SaveState.Y = space.GetY();
    }
}
