namespace Quillory;

/// <summary>
/// A wall on the edge between two spaces: the east edge of (CoordX, CoordY) when facing kRight,
/// the north edge when facing kUp. Its view is never saved and never copied.
/// </summary>
[Serializable]
public class GridWall
{
    [NonSerialized] public GridWallObj? Obj;
    public int CoordX;
    public int CoordY;
    public Direction FacingDir;

    public GridWall() { }

    public GridWall(int x, int y, Direction facingDir)
    {
        CoordX = x;
        CoordY = y;
        FacingDir = facingDir;
    }

    public GridWall(GridWall other)
    {
        CoordX = other.CoordX;
        CoordY = other.CoordY;
        FacingDir = other.FacingDir;
    }

    public int GetX() => CoordX;
    public int GetY() => CoordY;

    public override string ToString() => $"{CoordX}, {CoordY}: {FacingDir}";
}
