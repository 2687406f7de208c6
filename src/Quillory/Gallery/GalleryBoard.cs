/*
 * Sets up a board by writing straight into the live GridMgr, with no turn played. A placed piece
 * is listed in Players, Enemies or Pickups and put in its cell before the grid is asked for a
 * view, so the view starts from a finished record. Captions, sprites and indicators stand outside
 * the grid and are tracked in _extras. Clear works back through those lists, the wall slots and
 * _extras, and the driver calls it before each page is built.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// Builds a prepared board for a gallery page from pieces, walls and space records, with views
/// from the board's pools, plus captions and labels. <see cref="Clear"/> empties it again.
/// </summary>
public sealed class GalleryBoard
{
    private readonly List<SceneObject> _extras = new();

    private static GridMgr Grid => GridMgr.Inst ?? throw new InvalidOperationException("no board");

    /// <summary>Runs once the page has settled, just before the capture (for effects caught mid-flight).</summary>
    public Action? AfterSettle;

    public void Clear()
    {
        var g = Grid;
        // Views are released while the three lists still name them, since the lists are emptied
        // next. ToList takes a copy, so the loop does not depend on what a release does to them.
        foreach (var p in g.Players.Concat<GridPiece>(g.Enemies).Concat(g.Pickups).ToList()) g.ReleasePieceObj(p);
        g.Players.Clear();
        g.Enemies.Clear();
        g.Pickups.Clear();
        for (int x = 0; x < GridMgr.NumCols; x++)
            for (int y = 0; y < GridMgr.NumRows; y++)
            {
                g.GridPieces[x][y] = null;
                var s = g.GridSpaces[x][y];
                s.SetPiece(null);
                s.SetSpaceType(GridSpaceType.kEmpty);
                s.Obj?.ResetSwipe();
            }
        // Walls are found through their slots, so each view is released before its slot becomes
        // null; the grid is told once the slots are empty.
        foreach (var row in g.EastWalls.Concat(g.NorthWalls))
            for (int i = 0; i < row.Length; i++)
                if (row[i] is { } w) { g.ReleaseWallObj(w); row[i] = null; }
        g.WallGridsChanged();
        VFXMgr.Inst?.ClearStains();
        foreach (var o in _extras) o.Destroy();
        _extras.Clear();
        // Palette and level sit in shared managers and would outlast the page, so both go back to
        // 1 for the next one.
        SpriteMgr.Inst?.SelectGameColor(1);
        if (SpriteMgr.Inst != null) SpriteMgr.Inst.PaletteFollowsGold = false;
        if (SaveMgr.Inst != null) SaveMgr.Inst.GameSave.PlayerLevel = 1;
    }

    /// <summary>
    /// The caller must list the piece itself, as Clear releases views through the lists. The
    /// pending cell starts as the piece's own, meaning no move is under way; ShowSlide changes
    /// that.
    /// </summary>
    private static T Place<T>(T piece, int x, int y) where T : GridPiece
    {
        var g = Grid;
        var space = g.GridSpaces[x][y];
        piece.PendingX = x;
        piece.PendingY = y;
        g.GridPieces[x][y] = piece;
        space.SetPiece(piece);
        g.CreatePieceObj(piece);
        return piece;
    }

    public LivingGridPiece Player(int x, int y, int health = 5, int healthMax = 5)
    {
        var p = new LivingGridPiece(GridPieceType.kPlayer, 1, healthMax, 0, Grid.GridSpaces[x][y]);
        // Health is set before Place creates the view, so Player(3, 1, 3, 5) comes up with 3 of 5
        // points.
        p.SaveState.Health = health;
        Grid.Players.Add(p);
        return Place(p, x, y);
    }

    /// <summary>
    /// Leaving pending at kNum gives the enemy no next move. Shields are flags indexed by direction
    /// number, set before the view is made.
    /// </summary>
    public LivingGridPiece Enemy(EnemyType type, int x, int y, int size = 1, Direction pending = Direction.kNum, params Direction[] shields)
    {
        var e = new LivingGridPiece(type, Grid.GridSpaces[x][y], size);
        foreach (var d in shields) e.SaveState.IsSideShielded[(int)d] = true;
        e.SaveState.PendingMoveDir = pending;
        Grid.Enemies.Add(e);
        return Place(e, x, y);
    }

    public StaticGridPiece Pickup(int x, int y, int value)
    {
        var p = new StaticGridPiece(GridPieceType.kPickup, value, Grid.GridSpaces[x][y]);
        Grid.Pickups.Add(p);
        return Place(p, x, y);
    }

    public GridSpace Space(int x, int y, GridSpaceType type)
    {
        // The space already exists, so only its type changes, and its view skips to the end of its
        // entry.
        var s = Grid.GridSpaces[x][y];
        s.SetSpaceType(type);
        s.Obj?.SetSpaceEntryPct(1f);
        return s;
    }

    /// <summary>A wall on the east (kRight) or north (kUp) edge of (x, y), raised to <paramref name="scale"/>.</summary>
    public GridWallObj Wall(int x, int y, Direction facing, float scale = 1f)
    {
        var w = new GridWall(x, y, facing);
        // Facing kRight goes to EastWalls and anything else to NorthWalls, so pass only kRight or
        // kUp.
        Grid.SetWallSlot(facing == Direction.kRight ? Grid.EastWalls : Grid.NorthWalls, x, y, w);
        var v = Grid.CreateWallObj(w);
        v.SetScalePct(scale);
        return v;
    }

    /// <summary>A spawn indicator on (x, y) for <paramref name="type"/> in <paramref name="turns"/> turns.</summary>
    public SpawnIndicator Indicator(int x, int y, EnemyType type, int turns)
    {
        var ind = SpawnIndicator.Create(Grid.BoardRoot);
        ind.Init(Grid.GridSpaces[x][y], type, turns);
        _extras.Add(ind.Obj);
        return ind;
    }

    /// <summary>Keeps an object of the page's own until the page is cleared.</summary>
    public void Keep(SceneObject o) => _extras.Add(o);

    public void Caption(string text) => Text(new Vector3(0, 6.35f, -9f), text, 0.55f, Colorf.White);

    /// <summary>A small label under the cell (x, y).</summary>
    public void Label(int x, int y, string text)
    {
        var p = GridMgr.GetWorldPos(x, y, -8.5f);
        Text(p + new Vector3(0, -0.88f, 0), text, 0.27f, new Colorf(1, 1, 1, 0.85f), backing: true);
    }

    public void Note(float y, string text) => Text(new Vector3(0, y, -9f), text, 0.34f, new Colorf(0.85f, 0.87f, 0.92f));

    public TextLabel Text(Vector3 pos, string text, float height, Colorf color, bool backing = false)
    {
        var o = new SceneObject("GalleryText");
        o.Transform.LocalPosition = pos;
        var t = o.AddBehaviour<TextLabel>();
        t.Text = text;
        t.Height = height;
        t.Color = color;
        t.MaxWidth = 9.4f;
        if (backing)
        {
            var b = new SceneObject("Backing", o);
            b.Transform.LocalPosition = new Vector3(0, 0, 0.01f);
            var l = b.AddBehaviour<SpriteLayer>();
            l.Sprite = ShapeArt.RoundedRect(64, 24, 10);
            // The plate widens with the text up to 1.7: "pit" gives 0.17 × 3 + 0.2 = 0.71, while
            // nine characters give 1.73 and are held at 1.7.
            l.Size = new Vector2(MathF.Min(1.7f, 0.17f * text.Length + 0.2f), height * 1.25f);
            l.Color = new Colorf(0, 0, 0, 0.55f);
        }
        _extras.Add(o);
        return t;
    }

    public SpriteLayer Sprite(Vector3 pos, Sprite sprite, Vector2 size, Colorf color)
    {
        var o = new SceneObject("GallerySprite");
        o.Transform.LocalPosition = pos;
        var l = o.AddBehaviour<SpriteLayer>();
        l.Sprite = sprite;
        l.Size = size;
        l.Color = color;
        _extras.Add(o);
        return l;
    }

    /// <summary>How far above its target an absorbing piece comes to rest.</summary>
    private const float kRestMargin = 0.05f;

    /// <summary>Moves a piece's view part-way toward a neighbour, as a swipe in progress shows it.</summary>
    public static void ShowSlide(GridPiece piece, Direction dir, float pct, GridPiece? mergeTarget)
    {
        // Only the pending cell and the view move; the piece keeps its own cell in the grid.
        GridUtl.GetDirOffset(dir, out int ox, out int oy);
        piece.PendingX = piece.GetX() + ox;
        piece.PendingY = piece.GetY() + oy;
        if (mergeTarget != null) piece.MirrorPendingMerge(mergeTarget, true);
        var start = GridMgr.GetWorldPos(piece.GetX(), piece.GetY(), GridMgr.GetPieceDepth(piece));
        var end = GridMgr.GetWorldPos(piece.PendingX, piece.PendingY, GridMgr.GetPieceDepth(piece));
        var pos = Vector3.Lerp(start, end, pct);
        // When the mover absorbs its target it must climb onto it: the rise grows evenly to the
        // target's height plus kRestMargin at pct 1, and the jump curve adds a hop on top. Without
        // an AnimMgr the hop is 0. The lower Z brings the mover nearer the camera, in front of the
        // target.
        if (mergeTarget?.Obj is { } t && piece.PendingMergeOutcome == MergeOutcome.kDestroyOther)
        {
            pos.Y += (t.GetTotalHeight() + kRestMargin) * pct;
            pos.Y += (AnimMgr.Inst?.MergeJumpCurve.Evaluate(pct) ?? 0) * t.GetTotalHeight();
            pos.Z -= GridMgr.kMergeDeltaDepth;
        }
        piece.Obj!.Transform.Position = pos;
        piece.Obj.SetSwipePct(dir, pct, PieceMoveType.kSwipe);
    }
}
