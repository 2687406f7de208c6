namespace Quillory;

/// <summary>The saved form of a cell: its coordinates and its kind.</summary>
[Serializable]
public class GridSpaceSave
{
    public int X;
    public int Y;
    public GridSpaceType SpaceType;

    public GridSpaceSave() { }

    public GridSpaceSave(GridSpaceType type, int x, int y)
    {
        X = x;
        Y = y;
        SpaceType = type;
    }

    public GridSpaceSave(GridSpaceSave other)
    {
        X = other.X;
        Y = other.Y;
        SpaceType = other.SpaceType;
    }
}
