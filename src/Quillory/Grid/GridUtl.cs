using System.Numerics;

namespace Quillory;

/// <summary>Stateless grid functions: directions, offsets, rotations and distances.</summary>
public static class GridUtl
{
    public static bool IsVertical(Direction dir) => dir is Direction.kUp or Direction.kDown;

    public static bool IsHorizontal(Direction dir) => dir is Direction.kRight or Direction.kLeft;

    public static Direction GetOppositeDir(Direction dir) => dir switch
    {
        Direction.kUp => Direction.kDown,
        Direction.kDown => Direction.kUp,
        Direction.kRight => Direction.kLeft,
        Direction.kLeft => Direction.kRight,
        _ => Direction.kNum,
    };

    /// <summary>One step in <paramref name="dir"/>: up is +y, right is +x; none for kNum.</summary>
    public static void GetDirOffset(Direction dir, out int x, out int y)
    {
        // Asked several times for every space on every swipe and path step: plain compares.
        x = dir == Direction.kRight ? 1 : dir == Direction.kLeft ? -1 : 0;
        y = dir == Direction.kUp ? 1 : dir == Direction.kDown ? -1 : 0;
    }

    public static Vector2 GetDirOffset(Direction dir)
    {
        GetDirOffset(dir, out int x, out int y);
        return new Vector2(x, y);
    }

    /// <summary>World offset of one step in <paramref name="dir"/>.</summary>
    public static Vector2 GetDirOffsetPos(Direction dir) => dir switch
    {
        Direction.kUp => new Vector2(0, GridMgr.kSpaceHeight),
        Direction.kRight => new Vector2(GridMgr.kSpaceWidth, 0),
        Direction.kDown => new Vector2(0, -GridMgr.kSpaceHeight),
        Direction.kLeft => new Vector2(-GridMgr.kSpaceWidth, 0),
        _ => Vector2.Zero,
    };

    /// <summary>Degrees: kUp 90, kRight 360, kDown 270, kLeft 180.</summary>
    public static float GetDirRotation(Direction dir) => 360 - (((int)dir + 3) % 4) * 90;

    public static int GetNavDistance(GridSpace s1, GridSpace s2) =>
        Math.Abs(s1.GetX() - s2.GetX()) + Math.Abs(s1.GetY() - s2.GetY());

    /// <summary>The Manhattan distance, a little less when the target holds a pickup (so pickups win ties).</summary>
    public static float GetNavCost(GridSpace s1, GridSpace s2) => GetNavCost(GetNavDistance(s1, s2), s2);

    /// <summary><see cref="GetNavCost(GridSpace, GridSpace)"/> for a target <paramref name="distance"/> steps away.</summary>
    public static float GetNavCost(int distance, GridSpace s2)
    {
        float cost = distance;
        if (s2.Piece?.GetPieceType() == GridPieceType.kPickup) cost -= 0.99f;
        return cost;
    }

    public static bool IsAdjacent(GridSpace s1, GridSpace s2) => GetNavDistance(s1, s2) == 1;

    /// <summary>The direction of the first axis step that matches; the other axis is not looked at.</summary>
    public static Direction GetDirToCoord(int sx, int sy, int ex, int ey)
    {
        int dx = ex - sx, dy = ey - sy;
        if (dx == -1) return Direction.kLeft;
        if (dx == 1) return Direction.kRight;
        if (dy == 1) return Direction.kUp;
        if (dy == -1) return Direction.kDown;
        return Direction.kNum;
    }

    public static Direction GetDirToSpace(GridSpace start, GridSpace end) =>
        IsAdjacent(start, end) ? GetDirToCoord(start.GetX(), start.GetY(), end.GetX(), end.GetY()) : Direction.kNum;
}
