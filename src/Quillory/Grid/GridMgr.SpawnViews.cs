namespace Quillory;

// The presentation calls of spawning and environment changes: view pools, camera shake, the game
// colour, stains and the re-roll faces. Each is cosmetic and does nothing without its manager.
public partial class GridMgr
{
    private static void ShakeCamera(float size, float len) => CamMgr.Inst?.ShakeScreen(size, len);

    /// <summary>The board's colours follow the value of the first pickup (a new map).</summary>
    private void AnimateGameColorToPickup()
    {
        if (Pickups.Count > 0) SpriteMgr.Inst?.AnimateGameColor(Pickups[0].GetValue());
    }

    private static void ClearBoardStains() => VFXMgr.Inst?.ClearStains();

    /// <summary>The pickup's face runs the re-roll frames (the open set once the hidden ending was seen).</summary>
    private static void PlayPickupRandomizeFace(StaticGridPiece pickup, float len)
    {
        var sm = SpriteMgr.Inst;
        if (sm == null || pickup.Obj?.Face == null) return;
        var frames = PlayerPrefsMgr.sDidSeeSecretEnding ? sm.PickupRandomizeFacesOpen : sm.PickupRandomizeFaces;
        if (frames.Length > 0) pickup.Obj.Face.FlashFaceAnim(frames, len, 0f);
    }

    /// <summary>The win panel shows the hidden ending's own message instead of the winning text.</summary>
    private static void ShowSecretEndingText() => WinPanel.Inst?.SetSecretEndingText();

    /// <summary>A draw from the save manager's clock-seeded generator: never disturbs the board's seeded draws.</summary>
    private static float GetCosmeticRandom() => SaveMgr.Inst?.GetRandom() ?? Mathk.GetUnseededRandomNumber();

    private void TakePickupView(StaticGridPiece pickup)
    {
        var view = PiecePool.Get();
        pickup.Obj = view;
        view.Init(pickup);
    }

    private void TakeLivingView(LivingGridPiece piece)
    {
        piece.Obj = LivingPiecePool.Get();
    }

    private GridWallObj TakeWallView() => WallPool.Get();

    private void ReturnWallView(GridWall wall)
    {
        if (wall.Obj != null) WallPool.DisableObj(wall.Obj);
        wall.Obj = null;
    }
}
