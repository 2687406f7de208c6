/*
 * Drives the cell and wall views of a live board through fractions from 0 to 1 and checks the
 * position, size and colour that result. A test takes its view from the fixture's Grid or Board,
 * sets the cell type or palette first, then calls a setter such as SetSpaceEntryPct or
 * SetScalePct. Where a result depends on time, Host.Step runs frames and Wait lets an animation
 * finish before colours are read. The static functions SweepLinePos and PortalColorsAt are checked
 * by numbers alone.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Sequences;

namespace Quillory.Tests.Views;

public class BoardViewTests : ViewFixture
{
    [Fact]
    public void A_swipe_to_the_right_shows_the_last_columns_edge_line_until_reset()
    {
        var view = Grid.GridSpaces[4][2].Obj!;
        Assert.False(view.SpriteLineVert.Obj.ActiveSelf);
        view.InitSwipe(Direction.kRight);
        Assert.True(view.SpriteLineVert.Obj.ActiveSelf);
        // The line crosses from one cell edge to the other, x = -0.875 + 1.75 * pct, so 0.5 puts
        // it at the centre and 1 on the right edge.
        view.SetSwipePct(Direction.kRight, 0.5f);
        Near(0f, view.SpriteLineVert.Transform.LocalPosition.X, what: "half-way");
        view.SetSwipePct(Direction.kRight, 1f);
        Near(0.875f, view.SpriteLineVert.Transform.LocalPosition.X, what: "at rest again");
        view.ResetSwipe();
        Assert.False(view.SpriteLineVert.Obj.ActiveSelf);
    }

    /// <summary>
    /// A cell is 1.75 wide and 2 high, and the line starts on the edge opposite the direction. Down
    /// at 0.25 gives 1 - 0.25 * 2 = 0.5; right at 1.5 is held at the value for 1.
    /// </summary>
    [Theory]
    [InlineData(Direction.kUp, 0f, 0f, -1f)]
    [InlineData(Direction.kDown, 0.25f, 0f, 0.5f)]
    [InlineData(Direction.kLeft, 1f, -0.875f, 0f)]
    [InlineData(Direction.kRight, 1.5f, 0.875f, 0f)]
    public void The_swept_grid_line_moves_one_cell(Direction dir, float pct, float x, float y)
    {
        var p = GridSpaceObj.SweepLinePos(dir, pct);
        Near(x, p.X, what: "x");
        Near(y, p.Y, what: "y");
    }

    [Fact]
    public void A_pit_at_grow_fraction_zero_looks_like_an_ordinary_cell_and_fully_grown_is_a_deep_hole()
    {
        var space = Grid.GridSpaces[1][1];
        space.SetSpaceType(GridSpaceType.kPit);
        var view = space.Obj!;
        view.SetSpaceEntryPct(0f);
        Assert.Equal(new Vector2(1.75f, 2f), view.SpriteForeground.Size);
        Near(view.SpriteBackground.Color, view.SpriteForeground.Color, what: "floor at 0");
        // Fully grown, the floor keeps 96% of the 1.75 width but 70% of the 2 height, and its drop
        // comes on top of that.
        view.SetSpaceEntryPct(1f);
        Near(1.68f, view.SpriteForeground.Size.X, what: "width");
        Near(1.4f, view.SpriteForeground.Size.Y, what: "height");
        Near(-0.288f, view.SpriteForeground.Transform.LocalPosition.Y, what: "sunk");
        Near(Sprites.GetGameColor(GameColorType.kPit), view.SpriteForeground.Color, what: "floor at 1");
    }

    [Fact]
    public void A_growing_portal_blends_its_colours_and_cycles_once_grown()
    {
        var space = Grid.GridSpaces[2][2];
        space.SetSpaceType(GridSpaceType.kPortal);
        var view = space.Obj!;
        Assert.True(view.IsPortalCycling);
        view.SetSpaceEntryPct(0.5f);
        Host.Step(1);
        Near(Colorf.Lerp(view.SpriteBackground.Color, view.PortalColor, 0.5f), view.SpriteForeground.Color, 0.02f, "blended while growing");
        view.SetSpaceEntryPct(1f);
        Host.Step(2);
        var (floor, rim, _) = GridSpaceObj.PortalColorsAt(Clock.Time);
        Near(floor, view.SpriteForeground.Color, 0.01f, "floor follows the cycle");
        Near(rim, view.SpriteInnerWalls.Color, 0.01f, "rim follows the cycle");

        // Changing the type must stop both the colour cycle and the particles, or the pit would
        // keep the portal's look.
        space.SetSpaceType(GridSpaceType.kPit);
        Assert.False(view.IsPortalCycling);
        Assert.False(view.PortalParts!.IsPlaying);
    }

    /// <summary>
    /// Hue is time / 5, so 2.5 s gives 0.5 and the sparkle's hue reaches 1, a full turn. The rows
    /// list value before saturation, while FromHsv is called with saturation before value.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.4f, 0.5f)]
    [InlineData(2.5f, 0.5f, 0.4f, 0.5f)]
    public void The_portal_turns_its_hue_once_every_five_seconds(float time, float hue, float value, float sat)
    {
        var (floor, rim, sparkle) = GridSpaceObj.PortalColorsAt(time);
        Near(Colorf.FromHsv(hue, sat, value), floor, what: "floor");
        Near(Colorf.FromHsv(hue + 0.1f, 0.4f, 0.7f), rim, what: "rim");
        Near(Colorf.FromHsv(hue + 0.5f, 0.2f, 0.9f), sparkle, what: "sparkle");
        Near(floor, GridSpaceObj.PortalColorsAt(time + 5f).Floor, 1e-3f, "a full turn later");
    }

    [Fact]
    public void A_wall_fades_in_from_the_board_below_forty_percent_and_then_rises()
    {
        var v = Board.Wall(1, 1, Direction.kUp);
        var board = Sprites.GetGameColor(GameColorType.kGameBoardBackground);
        var wall = Sprites.GetGameColor(GameColorType.kWall);
        // Up to 0.4 the fraction drives the colour, here 0.2 / 0.4 = 0.5; the lift of 0.25 comes
        // after that.
        v.SetScalePct(0.2f);
        Near(Colorf.Lerp(board, wall, 0.5f), v.SprForeground.Color, what: "half-way colour at 0.2");
        Near(0f, v.SprForeground.Transform.LocalPosition.Y, what: "no lift at 0.2");
        v.SetScalePct(0.4f);
        Near(wall, v.SprForeground.Color, what: "palette colour at 0.4");
        Near(0f, v.SprForeground.Transform.LocalPosition.Y, what: "no lift at 0.4");
        v.SetScalePct(1f);
        Near(0.25f, v.SprForeground.Transform.LocalPosition.Y, what: "full lift");
        Near(0.375f, v.SprBackground.Size.Y, what: "side grows with it");
        // The lift moves the child sprite, so the wall's own position stays where GetWallPos puts
        // it.
        Assert.Equal(GridWallObj.GetWallPos(1, 1, Direction.kUp).Y, v.Transform.Position.Y);
    }

    [Fact]
    public void Palette_changes_repaint_cells_and_walls_and_blend_over_time()
    {
        var cell = Grid.GridSpaces[0][0].Obj!;
        var wall = Board.Wall(0, 0, Direction.kRight);
        // With this flag set the gold amount picks the palette. The start colour must be read
        // after SelectGameColor and before the blend begins.
        Sprites.PaletteFollowsGold = true;
        Sprites.SelectGameColor(1);
        var from = cell.SpriteBackground.Color;
        Sprites.AnimateGameColor(9);
        var to = GamePalette.Build(SpriteMgr.PaletteIndexFor(9));
        // Two frames in, the colour has left the old palette but has not reached the new one.
        Host.Step(2);
        Assert.NotEqual(from, cell.SpriteBackground.Color);
        Assert.NotEqual(to[(int)GameColorType.kGameBoardBackground], cell.SpriteBackground.Color);
        Wait(SpriteMgr.kColorAnimLen + 0.05f);
        Near(to[(int)GameColorType.kGameBoardBackground], cell.SpriteBackground.Color, what: "cell");
        Near(to[(int)GameColorType.kWall], wall.SprForeground.Color, what: "wall top");
    }

    [Fact]
    public void In_play_the_palette_stays_put_whatever_the_gold()
    {
        var cell = Grid.GridSpaces[0][0].Obj!;
        var before = cell.SpriteBackground.Color;
        int finalized = 0;
        Sprites.OnGameColorsFinalized += () => finalized++;
        Sprites.SelectGameColor(7);
        Sprites.AnimateGameColor(12);
        Wait(SpriteMgr.kColorAnimLen + 0.05f);
        Assert.Equal(before, cell.SpriteBackground.Color);
        // Both calls raise the event once although the colours stay the same, so a listener
        // waiting for it is still told.
        Assert.Equal(2, finalized);
    }

    [Fact]
    public void Sticky_goo_growing_under_a_piece_sinks_it_to_half_height()
    {
        var space = Board.Space(2, 2, GridSpaceType.kSticky);
        // The piece is placed while the goo is at 0, so the later change to 1 has to reach a piece
        // already standing there.
        space.Obj!.SetSpaceEntryPct(0f);
        var e = Board.Enemy(EnemyType.kBasic, 2, 2, 3);
        space.Obj.SetSpaceEntryPct(1f);
        Near(0.5f, e.Obj!.GetHeightPct(), what: "half height");
        space.Obj.InitSpaceEntry();
        Assert.True(e.Obj.IsStuck());
        space.Obj.InitSpaceExit();
        Assert.False(e.Obj.IsStuck());
    }
}
