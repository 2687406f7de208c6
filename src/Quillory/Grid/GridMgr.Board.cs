using System.Numerics;

namespace Quillory;

// Board access and geometry: spaces, walls and pieces by coordinate, and world positions.
public partial class GridMgr
{
    public static bool IsInBounds(int x, int y) => x >= 0 && x < NumCols && y >= 0 && y < NumRows;

    public GridSpace? GetSpaceAt(int x, int y) => IsInBounds(x, y) ? GridSpaces[x][y] : null;

    public GridPiece? GetPieceAt(int x, int y) => IsInBounds(x, y) ? GridPieces[x][y] : null;

    /// <summary>The neighbour one step in <paramref name="dir"/>; null at the edge or for kNum.</summary>
    public GridSpace? GetSpaceInDir(int x, int y, Direction dir)
    {
        if (dir is < Direction.kUp or >= Direction.kNum) return null;
        GridUtl.GetDirOffset(dir, out int dx, out int dy);
        return GetSpaceAt(x + dx, y + dy);
    }

    public GridSpace? GetSpaceInDir(GridSpace space, Direction dir) => GetSpaceInDir(space.GetX(), space.GetY(), dir);

    public GridWall? GetWallInDir(Direction dir, int x, int y)
    {
        if (!IsInBounds(x, y) || (uint)dir >= (uint)Direction.kNum) return null;
        return SideWalls()[SpaceIndex(x, y) * 4 + (int)dir];
    }

    // Which wall stands on each side of each space, at space number × 4 + direction: the same
    // answer as the two wall grids, in one look-up instead of a case per direction, for the
    // questions every swipe and path step asks. Every change of a grid slot goes through
    // SetWallSlot, which keeps it in step. The table belongs to the grids it was built from and is
    // built again for others (a new board), so one array serves every board of the session.
    private static GridWall?[] _sideWalls = [];
    private static GridWall?[][]? _sideWallsNorth, _sideWallsEast;

    /// <summary>The side table, rebuilt first when the wall grids were replaced or written directly.</summary>
    private GridWall?[] SideWalls()
    {
        if (!ReferenceEquals(_sideWallsNorth, NorthWalls) || !ReferenceEquals(_sideWallsEast, EastWalls)) RebuildSideWalls();
        return _sideWalls;
    }

    private void RebuildSideWalls()
    {
        int rows = NumRows, cols = NumCols;
        if (_sideWalls.Length != cols * rows * 4) _sideWalls = new GridWall?[cols * rows * 4];
        else Array.Clear(_sideWalls);
        for (int x = 0; x < NorthWalls.Length && x < cols; x++)
            for (int y = 0; y < NorthWalls[x].Length && y < rows - 1; y++)
                if (NorthWalls[x][y] is { } w) SetSides(Direction.kUp, x, y, w);
        for (int x = 0; x < EastWalls.Length && x < cols - 1; x++)
            for (int y = 0; y < EastWalls[x].Length && y < rows; y++)
                if (EastWalls[x][y] is { } w) SetSides(Direction.kRight, x, y, w);
        _sideWallsNorth = NorthWalls;
        _sideWallsEast = EastWalls;
    }

    /// <summary>Both sides of the edge of slot (x, y) in the grid facing <paramref name="facing"/> (kUp or kRight).</summary>
    private static void SetSides(Direction facing, int x, int y, GridWall? wall)
    {
        int i = SpaceIndex(x, y) * 4;
        if (facing == Direction.kUp)
        {
            _sideWalls[i + (int)Direction.kUp] = wall;
            _sideWalls[i + 4 + (int)Direction.kDown] = wall; // (x, y + 1)
        }
        else
        {
            _sideWalls[i + (int)Direction.kRight] = wall;
            _sideWalls[i + NumRows * 4 + (int)Direction.kLeft] = wall; // (x + 1, y)
        }
    }

    /// <summary>
    /// Puts <paramref name="wall"/> (or none) in slot (x, y) of <paramref name="walls"/>, one of the
    /// two wall grids: the way every wall is placed or taken away.
    /// </summary>
    public void SetWallSlot(GridWall?[][] walls, int x, int y, GridWall? wall)
    {
        walls[x][y] = wall;
        bool current = ReferenceEquals(_sideWallsNorth, NorthWalls) && ReferenceEquals(_sideWallsEast, EastWalls);
        if (!current) return; // built afresh at the next look-up
        if (ReferenceEquals(walls, NorthWalls) && x < NumCols && y < NumRows - 1) SetSides(Direction.kUp, x, y, wall);
        else if (ReferenceEquals(walls, EastWalls) && x < NumCols - 1 && y < NumRows) SetSides(Direction.kRight, x, y, wall);
    }

    /// <summary>For code that writes the wall grids' slots directly: the side table is built again.</summary>
    public void WallGridsChanged()
    {
        if (ReferenceEquals(_sideWallsNorth, NorthWalls)) _sideWallsNorth = _sideWallsEast = null;
    }

    /// <summary>Whether the side table says what the wall grids say (a consistency check).</summary>
    internal bool SideWallsMatchGrids()
    {
        if (!ReferenceEquals(_sideWallsNorth, NorthWalls) || !ReferenceEquals(_sideWallsEast, EastWalls)) return true;
        for (int x = 0; x < NumCols; x++)
            for (int y = 0; y < NumRows; y++)
                for (var d = Direction.kUp; d < Direction.kNum; d++)
                {
                    GridWall? fromGrids = d switch
                    {
                        Direction.kUp when y < NumRows - 1 => NorthWalls[x][y],
                        Direction.kRight when x < NumCols - 1 => EastWalls[x][y],
                        Direction.kDown when y >= 1 => NorthWalls[x][y - 1],
                        Direction.kLeft when x >= 1 => EastWalls[x - 1][y],
                        _ => null,
                    };
                    if (!ReferenceEquals(fromGrids, _sideWalls[SpaceIndex(x, y) * 4 + (int)d])) return false;
                }
        return true;
    }

    public GridWall? GetWallInDir(Direction dir, GridSpace space) => GetWallInDir(dir, space.GetX(), space.GetY());

    /// <summary>A wall stands on that edge, or the edge is the board's border.</summary>
    public bool IsWallInDir(Direction dir, GridSpace space) =>
        GetWallInDir(dir, space) != null || GetSpaceInDir(space, dir) == null;

    /// <summary>The wall between two neighbouring spaces (the caller guarantees they are neighbours).</summary>
    public GridWall? GetWallBetweenCoords(int x1, int y1, int x2, int y2)
    {
        if (x1 != x2)
        {
            int x = Math.Min(x1, x2);
            return x >= 0 && x < NumCols - 1 && y1 >= 0 && y1 < NumRows ? EastWalls[x][y1] : null;
        }
        if (y1 == y2) return null;
        int y = Math.Min(y1, y2);
        return x1 >= 0 && x1 < NumCols && y >= 0 && y < NumRows - 1 ? NorthWalls[x1][y] : null;
    }

    public GridWall? GetWallBetweenSpaces(GridSpace s1, GridSpace s2) =>
        GetWallBetweenCoords(s1.GetX(), s1.GetY(), s2.GetX(), s2.GetY());

    /// <summary>Whether that edge of (x, y) is an inner edge that can hold a wall.</summary>
    public static bool IsValidWallCoord(Direction dir, int x, int y)
    {
        if (GridUtl.IsHorizontal(dir))
        {
            int xw = dir == Direction.kLeft ? x - 1 : x;
            return xw >= 0 && xw < NumCols - 1 && y >= 0 && y < NumRows;
        }
        if (GridUtl.IsVertical(dir))
        {
            int yw = dir == Direction.kDown ? y - 1 : y;
            return x >= 0 && x < NumCols && yw >= 0 && yw < NumRows - 1;
        }
        return false;
    }

    public bool IsAdjacentAndAccessible(GridSpace s1, GridSpace s2) =>
        GridUtl.IsAdjacent(s1, s2) && GetWallBetweenSpaces(s1, s2) == null;

    /// <summary>World centre of space (x, y) at <paramref name="depth"/>; (2, 2) is the origin.</summary>
    public static Vector3 GetWorldPos(int x, int y, float depth)
    {
        float wx = (x - NumCols / 2) * kSpaceWidth;
        if (NumCols % 2 == 0) wx += kSpaceWidth / 2f;
        float wy = (y - NumRows / 2) * kSpaceHeight;
        if (NumRows % 2 == 0) wy += kSpaceHeight / 2f;
        return new Vector3(wx, wy, depth);
    }

    public static Vector3 GetWorldPos(GridPiece piece) => GetWorldPos(piece.GetX(), piece.GetY(), GetPieceDepth(piece));

    /// <summary>Lower rows are nearer: row 0 at −6, row 4 at −2 (0 with no board manager).</summary>
    public static float GetRowDepth(float row) => Inst == null ? 0f : -(NumRows + 1 - row) * kRowDepth;

    /// <summary>Drawn at the row it is moving into, so a piece changing row sorts right at once.</summary>
    public static float GetPieceDepth(GridPiece piece) => GetRowDepth(piece.PendingY) + kPieceDepth;

    public static Vector3 GetBottomLeftWorldPos()
    {
        float bx = -(NumCols / 2) + (NumCols % 2 == 0 ? 0.5f : 0f);
        float by = -(NumRows / 2) + (NumRows % 2 == 0 ? 0.5f : 0f);
        return new Vector3(bx * kSpaceWidth, by * kSpaceHeight, 0);
    }

    /// <summary>The coordinates under a world point; true when they are on the board.</summary>
    public static bool GetCoordAtWorldPos(Vector3 worldPos, out int x, out int y)
    {
        var bl = GetBottomLeftWorldPos();
        x = (int)MathF.Floor((worldPos.X - bl.X) / kSpaceWidth + 0.5f);
        y = (int)MathF.Floor((worldPos.Y - bl.Y) * 0.5f + 0.5f);
        return IsInBounds(x, y);
    }

    public GridSpace? GetSpaceAtWorldPos(Vector3 worldPos) =>
        GetCoordAtWorldPos(worldPos, out int x, out int y) ? GridSpaces[x][y] : null;

    /// <summary>The space under a point and the side of the space centre the point lies on.</summary>
    public GridSpace? GetSpaceAtWorldPos(Vector3 worldPos, out Direction quadrant)
    {
        var space = GetSpaceAtWorldPos(worldPos);
        if (space == null) { quadrant = Direction.kNum; return null; }
        var c = GetWorldPos(space.GetX(), space.GetY(), 0);
        float dx = worldPos.X - c.X, dy = worldPos.Y - c.Y;
        if (MathF.Abs(dx) > MathF.Abs(dy)) quadrant = dx > 0 ? Direction.kRight : Direction.kLeft;
        else quadrant = dy > 0 ? Direction.kUp : Direction.kDown;
        return space;
    }

    public GridPiece? GetPieceAtWorldPos(Vector3 worldPos) =>
        GetCoordAtWorldPos(worldPos, out int x, out int y) ? GridPieces[x][y] : null;
}
