/*
 * Checks where anchored rectangles and grid cells end up on the screen, with y counted up from the
 * bottom and a window of 540 × 960 at the start. The shorter tests compare ScreenRect with
 * worked-out figures through AssertRect. The longer ones run a list of changes in order and, after
 * each, compare the layout that was kept up to date with one computed afresh. DeviceInfo and
 * UiScale are shared settings that the rectangles take into account when they are next asked, so
 * many checks need no frame in between.
 */
using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Ui;

namespace Quillory.Tests.EngineLayer.Ui;

public class RectLayoutTests : UiTestBase
{
    /// <summary>
    /// An edge lies at its anchor times the parent's size plus its offset. The stretched case at
    /// 540 × 960 runs from 0 + 10 to 540 - 30, which is 500 wide, and from 0 + 20 to 960 - 40,
    /// which is 900 high. The top band starts at 0.8 × 960 = 768.
    /// </summary>
    public static TheoryData<string, float[], float[]> Cases => new()
    {
        // name, anchorMin/Max + offsetMin/Max, expected rect (x, y, w, h) at 540 × 960 then at 1080 × 1200
        { "stretched with margins", [0, 0, 1, 1, 10, 20, -30, -40], [10, 20, 500, 900, 10, 20, 1040, 1140] },
        { "fixed size at the top-right", [1, 1, 1, 1, -100, -50, 0, 0], [440, 910, 100, 50, 980, 1150, 100, 50] },
        { "top band", [0, 0.8f, 1, 1, 0, 0, 0, 0], [0, 768, 540, 192, 0, 960, 1080, 240] },
        { "centred", [0.5f, 0.5f, 0.5f, 0.5f, -20, -10, 20, 10], [250, 470, 40, 20, 520, 590, 40, 20] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Rectangles_follow_their_anchors_when_the_window_is_resized(string name, float[] a, float[] want)
    {
        var r = UiFactory.Rect(Canvas.Obj, name, new(a[0], a[1]), new(a[2], a[3]), new(a[4], a[5]), new(a[6], a[7]));
        AssertRect(want[..4], r.ScreenRect);
        // No frame runs between the resize and the next question, so the rectangle itself has to
        // take the new window size into account.
        DeviceInfo.ScreenWidth = 1080;
        DeviceInfo.ScreenHeight = 1200;
        AssertRect(want[4..], r.ScreenRect);
    }

    [Fact]
    public void A_column_no_wider_than_its_limit_stays_centred_as_the_window_widens()
    {
        var col = UiFactory.Column(Canvas.Obj, "col", 300);
        // The card's anchors refer to the limited column, not to the window: the column starts at
        // (540 - 300) / 2 = 120, the card at 120 + 0.1 × 300 = 150, and it is 0.8 × 300 = 240
        // wide.
        var card = UiFactory.Rect(col.Obj, "card", new(0.1f, 0.2f), new(0.9f, 0.8f));
        AssertRect([120, 0, 300, 960], col.ScreenRect);
        AssertRect([150, 192, 240, 576], card.ScreenRect);
        DeviceInfo.ScreenWidth = 1080; // unscaled here: the column keeps its width in the middle
        AssertRect([390, 0, 300, 960], col.ScreenRect);
        AssertRect([420, 192, 240, 576], card.ScreenRect);
        col.Pivot = new Vector2(0, 0.5f); // a left pivot keeps the left edge
        AssertRect([0, 0, 300, 960], col.ScreenRect);
        DeviceInfo.ScreenWidth = 200; // narrower than the limit: it fills the window
        AssertRect([0, 0, 200, 960], col.ScreenRect);
    }

    [Fact]
    public void A_scaled_parent_scales_its_children_about_its_pivot()
    {
        var parent = UiFactory.Rect(Canvas.Obj, "p", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-100, -100), new(100, 100));
        // Half of the parent's unscaled 200 × 200, so 100 × 100 in layout; the parent's factor of
        // 2 makes it 200 × 200 on the screen.
        var child = UiFactory.Rect(parent.Obj, "c", Vector2.Zero, new(0.5f, 0.5f));
        parent.LocalScale = new Vector2(2, 2);
        // The parent doubles around the window centre (270, 480); its lower-left quarter goes with it.
        AssertRect([70, 280, 400, 400], parent.ScreenRect);
        AssertRect([70, 280, 200, 200], child.ScreenRect);
        // Size must stay free of the parent's scale, or code that lays out by it would count the
        // scale twice.
        Assert.Equal(new Vector2(100, 100), child.Size); // layout size is before scale
    }

    [Fact]
    public void Children_placed_from_their_parents_frame_land_where_their_own_chain_puts_them()
    {
        // Scales, an off-centre pivot and a width limit are mixed over two levels, so that a frame
        // leaving one of them out would put the children elsewhere.
        var outer = UiFactory.Rect(Canvas.Obj, "o", new(0, 0.7f), new(1, 1), new(12, 0), new(-12, -8));
        outer.LocalScale = new Vector2(1.5f, 0.8f);
        outer.Pivot = new Vector2(0.3f, 1f);
        var band = UiFactory.Rect(outer.Obj, "band", new(0.1f, 0), new(0.9f, 1), new(0, 5), new(0, -5));
        band.LocalScale = new Vector2(0.9f, 1.1f);
        // The limit takes effect at both window sizes: the band would otherwise be 0.8 × 516 =
        // 412.8 wide at 540 and 0.8 × 1256 = 1004.8 at 1280.
        band.MaxWidth = 300;
        var kids = new[]
        {
            UiFactory.Rect(band.Obj, "a", new(0, 0), new(0.5f, 1)),
            UiFactory.Rect(band.Obj, "b", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-30, -70), new(30, 10)),
            UiFactory.Rect(band.Obj, "c", new(0.2f, 0.1f), new(1, 0.6f), new(3, -4), new(-2, 9)),
        };
        // A scale on the child itself has to be applied on top of the frame it is given.
        kids[2].LocalScale = new Vector2(2, 0.5f);
        foreach (var (w, h) in new[] { (540, 960), (1280, 600) })
        {
            DeviceInfo.ScreenWidth = w;
            DeviceInfo.ScreenHeight = h;
            // Asked for after the resize, so that it describes the band in the current window. The
            // one frame then serves all three children, and each must match exactly what its own
            // ScreenRect gives.
            var frame = band.FrameForChildren;
            foreach (var k in kids) Assert.Equal(k.ScreenRect, k.ChildScreenRect(frame));
        }
    }

    [Fact]
    public void Size_delta_and_anchored_position_move_a_fixed_rectangle_about_its_pivot()
    {
        var r = UiFactory.Rect(Canvas.Obj, "r", new(0.5f, 0.5f), new(0.5f, 0.5f), new(-10, -10), new(10, 10));
        // The size grows about the pivot in the middle, so the centre stays at (270, 480): the
        // corner is at 270 - 20 = 250 and 480 - 30 = 450.
        r.SizeDelta = new Vector2(40, 60);
        AssertRect([250, 450, 40, 60], r.ScreenRect);
        // Moves the pivot 100 to the right of the anchor and leaves the size alone.
        r.AnchoredPosition = new Vector2(100, 0);
        AssertRect([350, 450, 40, 60], r.ScreenRect);
    }

    [Fact]
    public void A_grid_lays_children_out_in_rows_from_the_top_left()
    {
        var area = UiFactory.Rect(Canvas.Obj, "g", Vector2.Zero, Vector2.Zero, Vector2.Zero, new(300, 200));
        var grid = area.Obj.AddBehaviour<UiGridLayout>();
        grid.CellSize = new Vector2(80, 50);
        grid.Spacing = new Vector2(20, 10);
        // With centring off the rows begin at the left edge; three cells and two gaps take 280 of
        // the 300, and the spare 20 stays on the right.
        grid.CenterCells = false;
        var kids = Enumerable.Range(0, 4).Select(i => UiFactory.Rect(area.Obj, "k" + i, Vector2.Zero, Vector2.Zero)).ToList();
        grid.Apply();
        Assert.Equal(3, grid.Columns); // (300 + 20) / (80 + 20)
        // The first row hangs from the top of the area: 200 - 50 = 150.
        AssertRect([0, 150, 80, 50], kids[0].ScreenRect);
        AssertRect([200, 150, 80, 50], kids[2].ScreenRect);
        // The fourth cell wraps to the left of the second row, one cell and one gap lower: 150 -
        // 50 - 10 = 90.
        AssertRect([0, 90, 80, 50], kids[3].ScreenRect);
        kids[1].Obj.SetActive(false);
        // The third cell now takes the second place, at 80 + 20 = 100.
        grid.Apply();
        AssertRect([100, 150, 80, 50], kids[2].ScreenRect); // inactive children leave no hole
    }

    [Fact]
    public void A_grid_laid_out_by_the_frames_follows_every_change_that_can_move_its_cells()
    {
        var outer = UiFactory.Rect(Canvas.Obj, "outer", Vector2.Zero, Vector2.One, new(10, 10), new(-10, -10));
        var area = UiFactory.Rect(outer.Obj, "area", Vector2.Zero, Vector2.One);
        var grid = area.Obj.AddBehaviour<UiGridLayout>();
        grid.CellSize = new Vector2(100, 40);
        grid.CenterCells = false;
        var kids = Enumerable.Range(0, 6).Select(i => UiFactory.Rect(area.Obj, "k" + i, Vector2.Zero, Vector2.Zero)).ToList();
        // The changes pile up, so their order matters: each works on what the earlier ones left.
        // One cell is moved out and comes back in a later step, and another is destroyed for good.
        var steps = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("the parent's margin", () => outer.OffsetMax = new Vector2(-150, -10)),
            ("the cell size", () => grid.CellSize = new Vector2(120, 40)),
            ("the spacing", () => grid.Spacing = new Vector2(6, 6)),
            ("a fixed column count", () => { grid.Constraint = GridConstraint.FixedColumnCount; grid.ConstraintCount = 2; }),
            ("back to what fits", () => grid.Constraint = GridConstraint.Flexible),
            ("a cell switched off", () => kids[1].Obj.SetActive(false)),
            ("a cell moved first", () => kids[4].Obj.SetAsFirstSibling()),
            ("a cell moved last", () => kids[0].Obj.SetAsLastSibling()),
            ("a cell added", () => kids.Add(UiFactory.Rect(area.Obj, "k6", Vector2.Zero, Vector2.Zero))),
            ("a cell moved away", () => kids[2].Obj.SetParent(Canvas.Obj)),
            ("a cell destroyed", () => kids[3].Obj.Destroy()),
            ("a plain object put among the cells, then given a rectangle", () =>
            {
                var plain = new Quillory.Engine.Scene.SceneObject("plain", area.Obj);
                // This frame passes while the object is still plain, so the grid has already laid
                // out without it when the rectangle arrives.
                Host.Step();
                kids.Add(plain.AddBehaviour<RectXfm>());
            }),
            ("a cell moved back in from a plain parent", () =>
            {
                // The cell spends a frame under an object outside the canvas, so it returns from a
                // parent that has no rectangle.
                var holder = new Quillory.Engine.Scene.SceneObject("holder");
                kids[2].Obj.SetParent(holder);
                Host.Step();
                kids[2].Obj.SetParent(area.Obj);
            }),
            ("the window narrowed", () => DeviceInfo.ScreenWidth = 400),
            ("an interface scale", () => UiScale.ReferenceSize = new Vector2(540, 960)),
            ("the grid switched off and its parent moved", () =>
            {
                // The parent's margin changes while the grid is off, and a frame goes by before it
                // is switched on again. The grid then has to catch up on a change it was not
                // active for.
                area.Obj.SetActive(false);
                Host.Step();
                outer.OffsetMin = new Vector2(40, 10);
                Host.Step();
                area.Obj.SetActive(true);
            }),
        };
        foreach (var (what, change) in steps)
        {
            change();
            // The frame must do the layout unaided; calling Apply before the offsets are read
            // would hide a change the grid had missed.
            Host.Step();
            // What the frame laid out is what laying the grid out now gives.
            var laid = kids.Where(k => !k.Obj.IsDestroyed).Select(k => (k.OffsetMin, k.OffsetMax)).ToList();
            // Overwrites the cells' offsets, which is why they were copied out first. Cells
            // switched off or moved elsewhere are compared too; destroyed ones are left out of
            // both lists.
            grid.Apply();
            var fresh = kids.Where(k => !k.Obj.IsDestroyed).Select(k => (k.OffsetMin, k.OffsetMax)).ToList();
            Assert.True(fresh.SequenceEqual(laid), $"after {what}: the frame left a cell out of place");
        }
    }

    // One level of a chain of rectangles: anchors, offsets, pivot, scale and widest width.
    private sealed record Level(Vector2 AMin, Vector2 AMax, Vector2 OMin, Vector2 OMax, Vector2 Pivot, Vector2 Scale, float MaxWidth)
    {
        /// <summary>
        /// Writes all the settings of one level. The long-lived chain and the fresh ones both go
        /// through here, so they are given the same values.
        /// </summary>
        public void ApplyTo(RectXfm r)
        {
            r.Set(AMin, AMax, OMin, OMax);
            r.Pivot = Pivot;
            r.LocalScale = Scale;
            r.MaxWidth = MaxWidth;
        }
    }

    [Fact]
    public void Rectangles_asked_again_after_any_change_up_their_chain_are_where_a_fresh_chain_puts_them()
    {
        // Holds the wanted settings, apart from the rectangles. The steps below replace records in
        // this array, or change the window or scale; the loop then carries the records over to the
        // live chain.
        var levels = new[]
        {
            new Level(new(0, 0.5f), Vector2.One, new(10, 0), new(-10, -20), new(0.5f, 0.5f), Vector2.One, float.PositiveInfinity),
            new Level(new(0.1f, 0.1f), new(0.9f, 0.9f), Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), Vector2.One, float.PositiveInfinity),
            new Level(new(0.5f, 0.5f), new(0.5f, 0.5f), new(-20, -10), new(20, 10), new(0.5f, 0.5f), Vector2.One, float.PositiveInfinity),
        };
        // Builds a new chain from the current levels: the first rectangle goes under the given
        // parent, and each later one under the one before it.
        RectXfm[] Build(Quillory.Engine.Scene.SceneObject parent)
        {
            var chain = new RectXfm[levels.Length];
            for (int i = 0; i < levels.Length; i++)
            {
                chain[i] = UiFactory.Rect(i == 0 ? parent : chain[i - 1].Obj, "l" + i, Vector2.Zero, Vector2.One);
                levels[i].ApplyTo(chain[i]);
            }
            return chain;
        }
        // Under a plain object at first, so the chain starts against the window.
        var holder = new Quillory.Engine.Scene.SceneObject("holder", Canvas.Obj);
        // Built once and kept through all the steps, so it carries the history that a fresh chain
        // lacks.
        var live = Build(holder);
        var steps = new (string What, Action Change)[]
        {
            ("the top moved", () => levels[0] = levels[0] with { OMin = new(30, 5) }),
            ("the middle scaled about a corner", () => levels[1] = levels[1] with { Pivot = Vector2.Zero, Scale = new(1.5f, 0.5f) }),
            ("the top narrowed", () => levels[0] = levels[0] with { MaxWidth = 200 }),
            ("the leaf re-anchored", () => levels[2] = levels[2] with { AMin = new(0, 0), AMax = new(1, 0.5f) }),
            ("the window resized", () => { DeviceInfo.ScreenWidth = 800; DeviceInfo.ScreenHeight = 700; }),
            ("an interface scale", () => UiScale.ReferenceSize = new Vector2(540, 960)),
        };
        foreach (var (what, change) in steps)
        {
            // If a rectangle remembers its placement, this read makes sure there is an old one to
            // be replaced; without it an outdated answer could go unnoticed.
            _ = live[^1].ScreenRect; // asked before the change
            change();
            // Levels that did not change are written again as well, so setting an equal value must
            // not disturb the result either.
            for (int i = 0; i < levels.Length; i++) levels[i].ApplyTo(live[i]);
            var fresh = Build(holder);
            // Each level is compared, not just the leaf, so the message names the level where the
            // chain went wrong.
            for (int i = 0; i < levels.Length; i++)
            {
                Assert.True(fresh[i].ScreenRect == live[i].ScreenRect, $"after {what}: level {i} at {live[i].ScreenRect}, fresh {fresh[i].ScreenRect}");
                Assert.True(fresh[i].Size == live[i].Size, $"after {what}: level {i} size");
            }
            fresh[0].Obj.Destroy();
        }
        // The plain object given a rectangle of its own: the chain now lays out inside it.
        var before = live[^1].ScreenRect;
        // The live chain itself is not touched here: its parent gains a rectangle over the
        // lower-left quarter of the canvas, and the chain has to notice that.
        holder.AddBehaviour<RectXfm>().Set(new(0, 0), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // The same arrangement made from scratch, with the rectangle in place before the chain is
        // built, gives the expected result.
        var boxed = new Quillory.Engine.Scene.SceneObject("boxed", Canvas.Obj);
        boxed.AddBehaviour<RectXfm>().Set(new(0, 0), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var inBox = Build(boxed);
        // Shows that the new box really moves the leaf, so the equality below is not met by a
        // chain that stayed where it was.
        Assert.NotEqual(before, live[^1].ScreenRect);
        Assert.Equal(inBox[^1].ScreenRect, live[^1].ScreenRect);
    }

    /// <summary>
    /// Takes the expected values in the order x, y, width, height and allows less than 0.01 of
    /// difference in each, since anchors such as 0.8 do not come out exact in floats. A failure
    /// prints all four values of both sides.
    /// </summary>
    private static void AssertRect(float[] want, UiRect got)
    {
        var g = new[] { got.X, got.Y, got.Width, got.Height };
        for (int i = 0; i < 4; i++) Assert.True(MathF.Abs(want[i] - g[i]) < 0.01f, $"want {string.Join(",", want)} got {string.Join(",", g)}");
    }
}
