using Quillory.Engine.Scene;

namespace Quillory;

// The piece view pools: pickups from one, the player and enemies from the other. The game scene
// may replace the templates with the full views.
public partial class GridMgr
{
    public Func<SceneObject, GridPieceObj>? PickupViewTemplate;
    public Func<SceneObject, GridPieceObj>? LivingPieceViewTemplate;

    private ObjectPool<GridPieceObj>? _piecePoolInst;
    private ObjectPool<GridPieceObj>? _livingPiecePoolInst;

    private ObjectPool<GridPieceObj> _piecePool => _piecePoolInst ??= new(() => MakePieceView(PickupViewTemplate, "Pickup"));
    private ObjectPool<GridPieceObj> _livingPiecePool => _livingPiecePoolInst ??= new(() => MakePieceView(LivingPieceViewTemplate, "Living"));

    private GridPieceObj MakePieceView(Func<SceneObject, GridPieceObj>? template, string name)
    {
        BoardRoot ??= new SceneObject("Board", Obj);
        return template != null ? template(BoardRoot) : new SceneObject(name, BoardRoot).AddBehaviour<GridPieceObj>();
    }

    /// <summary>Returns a destroyed piece's view to its pool; the piece no longer has one.</summary>
    private void ReturnPieceView(GridPiece piece)
    {
        if (piece.Obj == null) return;
        (piece.IsLiving() ? _livingPiecePool : _piecePool).DisableObj(piece.Obj);
        piece.Obj = null;
    }
}
