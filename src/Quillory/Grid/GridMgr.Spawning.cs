namespace Quillory;

// Placing pieces on the board.
public partial class GridMgr
{
    /// <summary>The value new pickups are given (the value of the last pickup taken or merged away).</summary>
    public int PickupValue = 1;

    /// <summary>Points the grid entry and the space at (x, y) to <paramref name="piece"/>; the caller sets its space.</summary>
    public void RegisterPiece(GridPiece piece, int x, int y)
    {
        GridPieces[x][y] = piece;
        GridSpaces[x][y].SetPiece(piece);
        piece.PendingX = x;
        piece.PendingY = y;
    }
}
