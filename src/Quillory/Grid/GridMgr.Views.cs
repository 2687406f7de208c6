using Quillory.Engine.Scene;

namespace Quillory;

// The view pools of the board: pickup views, player and enemy views, and wall views. Views are
// made from their templates on demand, recycled, and never destroyed during play.
public partial class GridMgr
{
    private ObjectPool<GridPieceObj>? _piecePool;
    private ObjectPool<GridPieceObj>? _livingPiecePool;
    private ObjectPool<GridWallObj>? _wallPool;

    /// <summary>Pickup views.</summary>
    public ObjectPool<GridPieceObj> PiecePool => _piecePool ??= new(() => GridPieceObj.CreatePickup(ViewRoot));

    /// <summary>Player and enemy views.</summary>
    public ObjectPool<GridPieceObj> LivingPiecePool => _livingPiecePool ??= new(() => GridPieceObj.CreateLiving(ViewRoot));

    public ObjectPool<GridWallObj> WallPool => _wallPool ??= new(() => GridWallObj.Create(ViewRoot));

    private SceneObject ViewRoot => BoardRoot ?? Obj;

    /// <summary>
    /// Builds as many wall views as a layout draws walls into the empty wall pool, when the board
    /// is built: a new map then takes views instead of building them in the middle of a turn. They
    /// are handed out in the order they were built, as views built on demand would be.
    /// </summary>
    private void PrewarmWallViews()
    {
        var pool = WallPool;
        if (pool.ActiveObjs.Count + pool.Pool.Count > 0) return;
        for (int i = 0; i < NumWallsToSpawnRange.y; i++) pool.Get();
        for (int i = pool.ActiveObjs.Count - 1; i >= 0; i--) pool.DisableAt(i); // the first built ends on top
    }

    /// <summary>Takes a view from the right pool, binds it to <paramref name="piece"/> and shows it at rest.</summary>
    public GridPieceObj CreatePieceObj(GridPiece piece)
    {
        var pool = piece.IsLiving() ? LivingPiecePool : PiecePool;
        var view = pool.Get();
        piece.Obj = view;
        view.Init(piece);
        return view;
    }

    /// <summary>Returns the piece's view to its pool; the piece no longer has one.</summary>
    public void ReleasePieceObj(GridPiece piece)
    {
        if (piece.Obj == null) return;
        var pool = piece.IsLiving() ? LivingPiecePool : PiecePool;
        int i = pool.ActiveObjs.IndexOf(piece.Obj);
        if (i >= 0) pool.DisableAt(i);
        else piece.Obj.Obj.SetActive(false); // a view not from a pool is only switched off
        piece.Obj = null;
    }

    /// <summary>Takes a wall view from the pool and binds it; the wall shows fully raised.</summary>
    public GridWallObj CreateWallObj(GridWall wall)
    {
        var view = WallPool.Get();
        wall.Obj = view;
        view.Init(wall);
        view.SetScalePct(1f);
        return view;
    }

    public void ReleaseWallObj(GridWall wall)
    {
        if (wall.Obj == null) return;
        int i = WallPool.ActiveObjs.IndexOf(wall.Obj);
        if (i >= 0) WallPool.DisableAt(i);
        else wall.Obj.Obj.SetActive(false);
        wall.Obj = null;
    }
}
