/*
 * Checks the board of the booted game scene, then the direction and distance helpers that need no
 * board. BoardTests boots the game for its tests and reads the live manager, placing walls or
 * changing space types directly where a rule needs them. GridUtlTests works on loose spaces it
 * creates itself. Coordinates run from 0 to 4 on both axes, and Direction.kNum stands for "no
 * direction" in results and arguments.
 */
using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Grid;

/// <summary>The board built by the real game scene, and its access and geometry rules.</summary>
public class BoardTests : EngineTest
{
    private readonly GridMgr _grid;

    /// <summary>
    /// Order matters: the manager exists only after the frames that load the scene, so it is
    /// fetched last, and a failed boot stops here with a clear message.
    /// </summary>
    public BoardTests()
    {
        BootEmptyBoard();
        Host.Step(2); // the start-up scene loads "game"; the board manager starts
        _grid = GridMgr.Inst ?? throw new InvalidOperationException("no board manager");
    }

    /// <summary>
    /// The null is suppressed, so use this only for coordinates on the board.
    /// </summary>
    private GridSpace S(int x, int y) => _grid.GetSpaceAt(x, y)!;

    [Fact]
    public void The_game_scene_builds_a_5_by_5_board_with_a_view_per_space()
    {
        Assert.Equal(GameScenes.kGame, Scenes.ActiveScene);
        Assert.Equal(5, _grid.GridSpaces.Length);
        Assert.All(_grid.GridSpaces, col => Assert.Equal(5, col.Length));
        // Five columns have four edges between them, so east walls are 4 by 5 and north walls 5 by
        // 4. A slot belongs to the space on the left of or below its edge.
        Assert.Equal(4, _grid.EastWalls.Length);
        Assert.Equal(5, _grid.EastWalls[0].Length);
        Assert.Equal(5, _grid.NorthWalls.Length);
        Assert.Equal(4, _grid.NorthWalls[0].Length);
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++)
            {
                var s = S(x, y);
                Assert.Equal((x, y, GridSpaceType.kEmpty), (s.GetX(), s.GetY(), s.GetSpaceType()));
                Assert.Equal((10, 10, 10), (s.EnemySpawnWeight, s.PickupSpawnWeight, s.SpecialGenWeight));
                Assert.NotNull(s.Obj);
                // Cells lie on the board plane (depth 0); walls and pieces sort by their row in front of it.
                Assert.Equal(GridMgr.GetWorldPos(x, y, 0), s.Obj!.Transform.Position);
            }
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(5, 0)]
    [InlineData(0, 5)]
    [InlineData(0, -1)]
    public void Out_of_bounds_lookups_are_empty(int x, int y)
    {
        Assert.Null(_grid.GetSpaceAt(x, y));
        Assert.Null(_grid.GetPieceAt(x, y));
        Assert.False(GridMgr.IsInBounds(x, y));
    }

    [Fact]
    public void Neighbours_by_direction_and_none_at_the_edge()
    {
        Assert.Same(S(2, 3), _grid.GetSpaceInDir(2, 2, Direction.kUp));
        Assert.Same(S(3, 2), _grid.GetSpaceInDir(S(2, 2), Direction.kRight));
        Assert.Null(_grid.GetSpaceInDir(0, 0, Direction.kLeft));
        Assert.Null(_grid.GetSpaceInDir(4, 4, Direction.kUp));
        // kNum names no neighbour, even from the middle of the board.
        Assert.Null(_grid.GetSpaceInDir(2, 2, Direction.kNum));
    }

    /// <summary>
    /// The two queries differ on purpose here: GetWallInDir returns a wall object and finds none at
    /// the rim, while IsWallInDir answers whether the way is blocked and says yes.
    /// </summary>
    [Fact]
    public void Board_edges_count_as_walls_but_hold_no_wall_objects()
    {
        for (int x = 0; x < 5; x++)
        {
            Assert.Null(_grid.GetWallInDir(Direction.kUp, x, 4));
            Assert.True(_grid.IsWallInDir(Direction.kUp, S(x, 4)));
            Assert.True(_grid.IsWallInDir(Direction.kDown, S(x, 0)));
        }
        for (int y = 0; y < 5; y++)
        {
            Assert.Null(_grid.GetWallInDir(Direction.kLeft, 0, y));
            Assert.True(_grid.IsWallInDir(Direction.kLeft, S(0, y)));
        }
        // An inner edge with an empty slot does not block, which shows the rim is a special case.
        Assert.False(_grid.IsWallInDir(Direction.kRight, S(1, 1)));
    }

    [Fact]
    public void Walls_are_found_from_both_sides_of_their_edge()
    {
        // The first wall lies between (1, 2) and (2, 2), the second between (3, 0) and (3, 1).
        // Each is stored once, so a query from the far side must step back to the owning space.
        var east = new GridWall(1, 2, Direction.kRight);
        var north = new GridWall(3, 0, Direction.kUp);
        _grid.SetWallSlot(_grid.EastWalls, 1, 2, east);
        _grid.SetWallSlot(_grid.NorthWalls, 3, 0, north);

        Assert.Same(east, _grid.GetWallBetweenCoords(1, 2, 2, 2));
        Assert.Same(east, _grid.GetWallBetweenCoords(2, 2, 1, 2));
        Assert.Same(north, _grid.GetWallBetweenCoords(3, 1, 3, 0));
        // A space has no edge with itself.
        Assert.Null(_grid.GetWallBetweenCoords(2, 2, 2, 2));
        Assert.Same(east, _grid.GetWallInDir(Direction.kRight, 1, 2));
        Assert.Same(east, _grid.GetWallInDir(Direction.kLeft, 2, 2));
        Assert.Same(north, _grid.GetWallInDir(Direction.kUp, 3, 0));
        Assert.Same(north, _grid.GetWallInDir(Direction.kDown, 3, 1));
        Assert.True(_grid.IsWallInDir(Direction.kLeft, S(2, 2)));
        // Three outcomes: neighbours split by a wall, neighbours with a free edge, and spaces two
        // columns apart, which are not adjacent at all.
        Assert.False(_grid.IsAdjacentAndAccessible(S(1, 2), S(2, 2)));
        Assert.True(_grid.IsAdjacentAndAccessible(S(1, 2), S(1, 3)));
        Assert.False(_grid.IsAdjacentAndAccessible(S(1, 2), S(3, 2)));
        Assert.Equal("1, 2: kRight", east.ToString());
    }

    /// <summary>
    /// An edge is valid when spaces lie on both sides of it. Right of column 3 is column 4, so that
    /// holds; right of column 4 is nothing. The last case has a good column but row 5 is off the
    /// board.
    /// </summary>
    [Theory]
    [InlineData(Direction.kRight, 3, 0, true)]
    [InlineData(Direction.kRight, 4, 0, false)]
    [InlineData(Direction.kLeft, 0, 2, false)]
    [InlineData(Direction.kLeft, 4, 2, true)]
    [InlineData(Direction.kUp, 2, 3, true)]
    [InlineData(Direction.kUp, 2, 4, false)]
    [InlineData(Direction.kDown, 2, 0, false)]
    [InlineData(Direction.kDown, 2, 4, true)]
    [InlineData(Direction.kNum, 2, 2, false)]
    [InlineData(Direction.kRight, 0, 5, false)]
    public void Valid_wall_coordinates_are_inner_edges(Direction dir, int x, int y, bool valid) =>
        Assert.Equal(valid, GridMgr.IsValidWallCoord(dir, x, y));

    [Fact]
    public void World_positions_depths_and_the_spaces_under_points()
    {
        // Spaces are 1.75 wide and 2 high with (2, 2) at the origin, so (0, 0) lies at -2 × 1.75 =
        // -3.5 and -2 × 2 = -4. The depth argument passes through unchanged.
        Assert.Equal(new Vector3(-3.5f, -4f, 7f), GridMgr.GetWorldPos(0, 0, 7f));
        Assert.Equal(new Vector3(3.5f, 4f, -1f), GridMgr.GetWorldPos(4, 4, -1f));
        Assert.Equal(Vector3.Zero, GridMgr.GetWorldPos(2, 2, 0));
        Assert.Equal(new Vector3(-3.5f, -4f, 0), GridMgr.GetBottomLeftWorldPos());
        // Lower rows have the smaller depth, from -6 at row 0 to -2 at row 4.
        Assert.Equal(-6f, GridMgr.GetRowDepth(0));
        Assert.Equal(-2f, GridMgr.GetRowDepth(4));

        // Half a space is 0.875 by 1, so this point is still inside (2, 2). The next one crosses
        // both borders, and its y of exactly 1.0 shows that the border belongs to the upper row.
        Assert.True(GridMgr.GetCoordAtWorldPos(new Vector3(0.87f, 0.99f, 0), out int x, out int y));
        Assert.Equal((2, 2), (x, y));
        Assert.True(GridMgr.GetCoordAtWorldPos(new Vector3(0.88f, 1.0f, 0), out x, out y));
        Assert.Equal((3, 3), (x, y));
        // The left rim is at -3.5 - 0.875 = -4.375 and the top rim at 4 + 1 = 5, so both points
        // fall just outside.
        Assert.False(GridMgr.GetCoordAtWorldPos(new Vector3(-4.5f, 0, 0), out _, out _));
        Assert.Null(_grid.GetSpaceAtWorldPos(new Vector3(0, 5.1f, 0)));
    }

    /// <summary>
    /// The larger of the two distances from the centre picks the axis and a tie goes to the
    /// vertical one. There, dy above zero means up and anything else down, which is why the centre
    /// gives down.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, Direction.kUp)]     // on the diagonal: up for dy > 0
    [InlineData(0.5f, -0.5f, Direction.kDown)]
    [InlineData(-0.5f, 0.5f, Direction.kUp)]
    [InlineData(0.6f, 0.5f, Direction.kRight)]
    [InlineData(-0.6f, -0.5f, Direction.kLeft)]
    [InlineData(0f, 0f, Direction.kDown)]        // the centre itself
    public void Quadrant_of_a_point_within_its_space(float dx, float dy, Direction expected)
    {
        var s = _grid.GetSpaceAtWorldPos(new Vector3(dx, dy, 0), out var q);
        Assert.Same(S(2, 2), s);
        Assert.Equal(expected, q);
        // A miss must also reset the out value, which still holds the direction from the first
        // call.
        Assert.Null(_grid.GetSpaceAtWorldPos(new Vector3(10, 0, 0), out q));
        Assert.Equal(Direction.kNum, q);
    }

    [Fact]
    public void A_space_type_change_is_stored_and_an_equal_type_changes_nothing()
    {
        var s = S(1, 1);
        // Held from before the change, to show that the new type is written into this same save
        // object.
        var save = s.SaveState;
        s.SetSpaceType(GridSpaceType.kPit);
        Assert.Equal(GridSpaceType.kPit, save.SpaceType);
        s.SetSpaceType(GridSpaceType.kPit);
        Assert.Equal(GridSpaceType.kPit, s.GetSpaceType());
        var restored = new GridSpaceSave(GridSpaceType.kPortal, 1, 1);
        // Init adopts the given save object itself, so later changes to the space go into it.
        s.Init(restored);
        Assert.Same(restored, s.SaveState);
        Assert.Equal(GridSpaceType.kPortal, s.GetSpaceType());
        Assert.Equal("(1, 1)", s.ToString());
        // The three real kinds read their own weight, and kNum yields 0.
        Assert.Equal((10, 10, 10, 0), (s.GetSpawnWeight(SpawnWeightType.kEnemy), s.GetSpawnWeight(SpawnWeightType.kPickup),
            s.GetSpawnWeight(SpawnWeightType.kSpecial), s.GetSpawnWeight(SpawnWeightType.kNum)));
    }

    /// <summary>
    /// Only an empty space suits a piece that cannot float, while a floating one may enter each
    /// type listed.
    /// </summary>
    [Theory]
    [InlineData(GridSpaceType.kEmpty, false, true)]
    [InlineData(GridSpaceType.kPit, false, false)]
    [InlineData(GridSpaceType.kPit, true, true)]
    [InlineData(GridSpaceType.kSticky, false, false)]
    [InlineData(GridSpaceType.kSticky, true, true)]
    [InlineData(GridSpaceType.kPortal, false, false)]
    [InlineData(GridSpaceType.kPortal, true, true)]
    public void Safe_spaces_for_ordinary_and_floating_pieces(GridSpaceType type, bool floaty, bool safe)
    {
        var s = S(0, 0);
        s.SetSpaceType(type);
        // The piece stands at (4, 4), away from the space asked about, so the answer rests on the
        // space type and the floating flag alone.
        var piece = new StaticGridPiece(new StaticGridPieceSave { PieceType = GridPieceType.kPickup }, S(4, 4)) { IsFloaty = floaty };
        Assert.Equal(safe, s.IsSafeOrAbleToWalkOn(piece));
        // With no piece given, the rule for ordinary pieces applies.
        Assert.Equal(type == GridSpaceType.kEmpty, s.IsSafeOrAbleToWalkOn(null));
    }
}

public class GridUtlTests
{
    /// <summary>
    /// Creates a loose space that belongs to no board, so two calls with equal coordinates give
    /// different objects.
    /// </summary>
    private static GridSpace S(int x, int y) => new(GridSpaceType.kEmpty, x, y);

    /// <summary>
    /// Rotation runs anticlockwise in degrees, with right given as 360 rather than 0.
    /// </summary>
    [Theory]
    [InlineData(Direction.kUp, Direction.kDown, 0, 1, 90f)]
    [InlineData(Direction.kRight, Direction.kLeft, 1, 0, 360f)]
    [InlineData(Direction.kDown, Direction.kUp, 0, -1, 270f)]
    [InlineData(Direction.kLeft, Direction.kRight, -1, 0, 180f)]
    public void Direction_table(Direction d, Direction opposite, int ox, int oy, float rotation)
    {
        Assert.Equal(opposite, GridUtl.GetOppositeDir(d));
        GridUtl.GetDirOffset(d, out int x, out int y);
        Assert.Equal((ox, oy), (x, y));
        Assert.Equal(new Vector2(ox, oy), GridUtl.GetDirOffset(d));
        // The same offset in world units, scaled by the width and height of a space.
        Assert.Equal(new Vector2(ox * 1.75f, oy * 2f), GridUtl.GetDirOffsetPos(d));
        Assert.Equal(rotation, GridUtl.GetDirRotation(d));
        Assert.Equal(GridUtl.IsVertical(d), oy != 0);
        Assert.Equal(GridUtl.IsHorizontal(d), ox != 0);
    }

    [Fact]
    public void No_direction_has_no_opposite_offset_or_axis()
    {
        Assert.Equal(Direction.kNum, GridUtl.GetOppositeDir(Direction.kNum));
        Assert.Equal(Vector2.Zero, GridUtl.GetDirOffset(Direction.kNum));
        Assert.Equal(Vector2.Zero, GridUtl.GetDirOffsetPos(Direction.kNum));
        Assert.False(GridUtl.IsVertical(Direction.kNum) || GridUtl.IsHorizontal(Direction.kNum));
    }

    /// <summary>
    /// The x difference is looked at first and only a step of exactly 1 counts. So (1, 1) gives
    /// right although it is diagonal, and a distance of 2 gives kNum.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1, 1, Direction.kRight)] // the other axis is not looked at
    [InlineData(0, 0, -1, 1, Direction.kLeft)]
    [InlineData(0, 0, 0, 1, Direction.kUp)]
    [InlineData(0, 0, 0, -1, Direction.kDown)]
    [InlineData(0, 0, 2, 0, Direction.kNum)]
    [InlineData(3, 3, 3, 3, Direction.kNum)]
    public void Direction_to_a_coordinate(int sx, int sy, int ex, int ey, Direction expected) =>
        Assert.Equal(expected, GridUtl.GetDirToCoord(sx, sy, ex, ey));

    [Fact]
    public void Distances_and_adjacency()
    {
        Assert.Equal(Direction.kNum, GridUtl.GetDirToSpace(S(0, 0), S(2, 0)));
        // Stricter than GetDirToCoord: the spaces must be true neighbours, so a diagonal has no
        // direction here.
        Assert.Equal(Direction.kNum, GridUtl.GetDirToSpace(S(0, 0), S(1, 1)));
        Assert.Equal(Direction.kUp, GridUtl.GetDirToSpace(S(1, 1), S(1, 2)));
        // Distance adds the steps on both axes: 1 + 2 = 3.
        Assert.Equal(3, GridUtl.GetNavDistance(S(0, 0), S(1, 2)));
        Assert.True(GridUtl.IsAdjacent(S(0, 0), S(0, 1)));
        Assert.False(GridUtl.IsAdjacent(S(0, 0), S(1, 1)));
        var withPickup = S(2, 0);
        // The space is linked to the piece by hand, because creating the piece is not relied on to
        // do so.
        withPickup.Piece = new StaticGridPiece(new StaticGridPieceSave { PieceType = GridPieceType.kPickup }, withPickup);
        Assert.Equal(2f, GridUtl.GetNavCost(S(0, 0), S(2, 0)));
        // Both targets are two steps away, yet the one holding a pickup costs 1.01 instead of 2.
        // Compared to four decimals because the cost is a float.
        Assert.Equal(1.01f, GridUtl.GetNavCost(S(0, 0), withPickup), 4);
    }
}
