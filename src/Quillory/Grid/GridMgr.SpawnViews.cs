namespace Quillory;

// The presentation calls of spawning and environment changes: view pools, camera shake, the game
// colour, stains and the re-roll faces. Each is cosmetic and does nothing without its manager.
public partial class GridMgr
{
    private void ShakeCamera(float size, float len) { }

    private void AnimateGameColorToPickup() { }

    private static void ClearBoardStains() { }

    private static void PlayPickupRandomizeFace(StaticGridPiece pickup, float len) { }

    private static void ShowSecretEndingText() { }

    private static float GetCosmeticRandom() => Mathk.GetUnseededRandomNumber();

    private void TakePickupView(StaticGridPiece pickup)
    {
        var view = _piecePool?.Get();
        if (view == null) return;
        pickup.Obj = view;
        view.Init(pickup);
    }

    private void TakeLivingView(LivingGridPiece piece)
    {
        var view = _livingPiecePool?.Get();
        if (view == null) return;
        piece.Obj = view;
    }

    private GridWallObj? TakeWallView() => _wallPool?.Get();

    private void ReturnWallView(GridWall wall)
    {
        if (wall.Obj != null) _wallPool?.DisableObj(wall.Obj);
        wall.Obj = null;
    }
}
