using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// The board manager: owns the spaces, walls, pieces and the view pools, and runs every board
/// sequence. One instance per game scene, reachable through <see cref="Inst"/>. The class is split
/// into partial files by concern (GridMgr.Board.cs, GridMgr.Swipe.cs, …).
/// </summary>
public partial class GridMgr : Behaviour
{
    public static GridMgr? Inst { get; private set; }

    public static int NumRows = 5;
    public static int NumCols = 5;

    // Geometry and depth (more negative is nearer the viewer).
    public const float kSpaceWidth = 1.75f;
    public const float kSpaceHeight = 2.0f;
    public const float kPieceScale = 0.9f;
    public const float kPieceWidth = kSpaceWidth * kPieceScale;
    public const float kPieceHeight = kSpaceHeight * kPieceScale;
    public const float kRowDepth = 1.0f;
    public const float kSpaceDepth = 0.0f;
    public const float kGridLineDepth = -0.01f;
    public const float kSpaceUnderlayDepth = -0.001f;
    public const float kSpaceInnerWallDepth = -0.011f;
    public const float kSpaceForegroundDepth = -0.02f;
    public const float kSpaceWallUnderlayDepth = -0.03f;
    public const float kSpaceOverlayDepth = -6.0f;
    public const float kPieceDepth = -0.4f;
    public const float kMergeDeltaDepth = 0.1f;
    public const float kWallDepth = -0.1f;
    public const float kSpawnIndicatorDepth = -0.9f;
    public const float kPieceForegroundDepth = -0.001f;
    public const float kPieceFaceDepth = -0.05f;
    public const float kTxtValueDepth = -0.0011f;
    public const float kHealthBarDepth = -0.0011f;
    public const float kPieceOverlayDepth = -0.011f;
    public const float kPieceUnderlayDepth = 0.011f;
    public const float kAttackIndicatorDepth = -0.3f;

    public GridSpace[][] GridSpaces = [];
    public GridPiece?[][] GridPieces = [];
    public GridWall?[][] EastWalls = [];
    public GridWall?[][] NorthWalls = [];
    public List<LivingGridPiece> Players = new();
    public List<LivingGridPiece> Enemies = new();
    public List<StaticGridPiece> Pickups = new();
    public List<GridSpace> SpecialSpaces = new();
    public List<GridSpace> PendingEnemySpawnSpaces = new();

    /// <summary>Builds a space view; the game scene sets it before the board starts.</summary>
    public Func<SceneObject, GridSpaceObj>? SpaceViewTemplate;

    /// <summary>Where the board's views hang in the scene.</summary>
    public SceneObject? BoardRoot { get; private set; }

    /// <summary>Raised once the empty board has been built (the game set-up then continues).</summary>
    public event NoArgsEvent? OnBoardBuilt;

    protected override void Awake()
    {
        Inst = this;
        InitDifficulty();
    }

    protected override void Start()
    {
        BuildBoard();
        OnBoardBuilt?.Invoke();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>Creates the spaces with their views, the empty piece and wall grids and the piece lists.</summary>
    public void BuildBoard()
    {
        BoardRoot ??= new SceneObject("Board", Obj);
        // The spaces are all made before their views, so that they lie together in memory rather
        // than each among its view's objects: every swipe, path search and spawn draw walks them.
        GridSpaces = new GridSpace[NumCols][];
        for (int x = 0; x < NumCols; x++)
        {
            GridSpaces[x] = new GridSpace[NumRows];
            for (int y = 0; y < NumRows; y++) GridSpaces[x][y] = new GridSpace(GridSpaceType.kEmpty, x, y);
        }
        if (SpaceViewTemplate != null)
            for (int x = 0; x < NumCols; x++)
                for (int y = 0; y < NumRows; y++)
                {
                    var space = GridSpaces[x][y];
                    space.Obj = SpaceViewTemplate(BoardRoot);
                    space.Obj.Init(space);
                }
        GridPieces = new GridPiece?[NumCols][];
        for (int x = 0; x < NumCols; x++) GridPieces[x] = new GridPiece?[NumRows];
        EastWalls = new GridWall?[Math.Max(0, NumCols - 1)][];
        for (int x = 0; x < NumCols - 1; x++) EastWalls[x] = new GridWall?[NumRows];
        NorthWalls = new GridWall?[NumCols][];
        for (int x = 0; x < NumCols; x++) NorthWalls[x] = new GridWall?[Math.Max(0, NumRows - 1)];
        Players = new();
        Enemies = new();
        Pickups = new();
        PrewarmWallViews();
    }

    /// <summary>Forgets the static board state between test cases.</summary>
    public static void ResetStatics()
    {
        Inst = null;
        NumRows = 5;
        NumCols = 5;
    }
}
