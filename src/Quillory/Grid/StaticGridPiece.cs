/*
 * Keeps a pickup's type, value and cell in a save record that the getters read and that SetValue
 * and SetSpace update alongside the base class.
 */
namespace Quillory;

/// <summary>A gold pickup.</summary>
public class StaticGridPiece : GridPiece
{
    public StaticGridPieceSave SaveState;

    /// <summary>A new pickup of <paramref name="value"/> (its gold is 2^value).</summary>
    public StaticGridPiece(GridPieceType type, int value, GridSpace space)
    {
        // Assigned before SetSpace, whose override writes the coordinates into SaveState.
        SaveState = new StaticGridPieceSave { PieceType = type, Value = value };
        SetSpace(space);
    }

    /// <summary>Restores a saved pickup.</summary>
    public StaticGridPiece(StaticGridPieceSave save, GridSpace space)
    {
        SaveState = save;
        // Overwrites the saved coordinates with those of the given space.
        SetSpace(space);
    }

    public override GridPieceType GetPieceType() => SaveState.PieceType;
    public override int GetValue() => SaveState.Value;

    public override void SetValue(int val)
    {
        SaveState.Value = val;
        base.SetValue(val);
    }

    public override void SetSpace(GridSpace space)
    {
        base.SetSpace(space);
        SaveState.X = space.GetX();
        SaveState.Y = space.GetY();
    }
}
