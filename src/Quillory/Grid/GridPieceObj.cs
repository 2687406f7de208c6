using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>The drawn piece of a <see cref="GridPiece"/>; the board presentation gives it its look.</summary>
public class GridPieceObj : Behaviour
{
    public GridPiece? Piece { get; protected set; }
}
