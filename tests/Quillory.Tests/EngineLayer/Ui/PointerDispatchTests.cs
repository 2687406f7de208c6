/*
 * Sends pointer input through the host and checks which behaviours receive which events, in what
 * order. Boxes are laid over one another, nested or put on separate canvases, and the logs on them
 * show who was reached. Tap and Drag play whole gestures; tests that look at the state in between
 * call the host's pointer methods themselves and step a frame after each. The drag tests rely on
 * events climbing from the box that was hit to a parent that handles them.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Ui;

namespace Quillory.Tests.EngineLayer.Ui;

public class PointerDispatchTests : UiTestBase
{
    [Fact]
    public void Events_go_to_the_topmost_graphic_and_up_to_its_handler()
    {
        var under = Box(Canvas.Obj, "under", new(100, 100), new(300, 300));
        var underLog = under.Obj.AddBehaviour<EventLog>();
        // A later sibling is drawn on top; its handler sits on its parent.
        var holder = UiFactory.Rect(Canvas.Obj, "holder", Vector2.Zero, Vector2.One);
        var holderLog = holder.Obj.AddBehaviour<EventLog>();
        Box(holder.Obj, "over", new(200, 200), new(400, 400));

        // This point lies in both boxes, so the drawing order alone decides between them.
        Tap(new Vector2(250, 250));
        Assert.Equal(["enter", "down", "up", "click"], holderLog.Events);
        Assert.DoesNotContain("down", underLog.Events);

        // The holder spans the whole canvas but has no graphic of its own here, so it does not
        // catch this tap.
        Tap(new Vector2(150, 150)); // only the lower box is here
        Assert.Contains("click", underLog.Events);
    }

    [Fact]
    public void A_higher_canvas_wins_and_groups_or_masks_can_let_pointers_through()
    {
        var low = Box(Canvas.Obj, "low", new(0, 0), new(200, 200)).Obj.AddBehaviour<EventLog>();
        var top = UiFactory.Canvas("Top", 5);
        // Both boxes cover the same area, so what decides is the canvas order.
        var high = Box(top.Obj, "high", new(0, 0), new(200, 200));
        var highLog = high.Obj.AddBehaviour<EventLog>();

        Tap(new Vector2(50, 50));
        Assert.Contains("click", highLog.Events);
        Assert.DoesNotContain("click", low.Events);

        var group = top.Obj.AddBehaviour<CanvasGroup>();
        // The group sits on the canvas object, so the whole upper canvas lets the tap through to
        // the lower one.
        group.BlocksPointer = false;
        Tap(new Vector2(50, 50));
        Assert.Contains("click", low.Events);

        // A mask hides what lies outside it from pointers too.
        group.BlocksPointer = true;
        // The mask covers x from 300 to 350 and the box inside it runs from 360 to 500. The tap at
        // 400 hits the box but not the mask; the group blocks again by now, so the mask is what
        // keeps the tap away.
        var masked = UiFactory.Rect(top.Obj, "mask", Vector2.Zero, Vector2.Zero, new(300, 0), new(350, 50));
        masked.Obj.AddBehaviour<UiMask>();
        var outside = Box(masked.Obj, "outside", new(60, 0), new(200, 50)).Obj.AddBehaviour<EventLog>();
        Tap(new Vector2(400, 25));
        Assert.Empty(outside.Events);
    }

    [Fact]
    public void A_press_released_off_its_target_is_not_a_click_and_enter_exit_follow_the_pointer()
    {
        var log = Box(Canvas.Obj, "b", new(100, 100), new(200, 200)).Obj.AddBehaviour<EventLog>();
        Host.PointerDown(new Vector2(150, 150));
        Host.Step();
        Assert.True(UiInput.IsPressingUi);
        Host.MovePointer(new Vector2(400, 400));
        Host.Step();
        Host.PointerUp();
        Host.Step();
        // The pressed box still gets its up although the pointer has left it, but no click.
        Assert.Equal(["enter", "down", "exit", "up"], log.Events);
        Assert.False(UiInput.IsPressingUi);
    }

    [Fact]
    public void A_press_on_empty_space_is_not_a_press_on_the_interface()
    {
        Box(Canvas.Obj, "b", new(0, 0), new(50, 50));
        // The point is outside the 50 × 50 box, and the bare canvas does not count as a target.
        Host.PointerDown(new Vector2(300, 300));
        Host.Step();
        Assert.False(UiInput.IsPressingUi);
        Assert.False(UiInput.IsPointerOverUi);
        Host.PointerUp();
        Host.Step();
    }

    [Fact]
    public void A_drag_begins_after_the_threshold_and_takes_the_press_from_another_target()
    {
        var list = Box(Canvas.Obj, "list", new(0, 0), new(540, 400));
        var listLog = list.Obj.AddBehaviour<DragOnly>();
        var btn = Box(list.Obj, "btn", new(100, 100), new(200, 200));
        var btnLog = btn.Obj.AddBehaviour<EventLog>();

        // The press lands on the button, and the drag goes to the list, the parent that handles
        // drags.
        Drag(new Vector2(150, 150), new Vector2(150, 250));
        Assert.Equal(["begindrag", "drag", "drag", "drag", "drag", "drag", "enddrag"], listLog.Events);
        // The button lost its press when the drag began and never clicked.
        Assert.Equal(["enter", "down", "up"], btnLog.Events.Where(e => e != "exit").ToList());

        // A move under the threshold stays a press and clicks.
        btnLog.Events.Clear();
        Drag(new Vector2(150, 150), new Vector2(155, 150), 2);
        Assert.Contains("click", btnLog.Events);
        // The first drag left seven entries: one begin, five moves and one end. Skipping them
        // leaves what the short move added.
        Assert.DoesNotContain("begindrag", listLog.Events.Skip(7));
    }

    [Fact]
    public void Dragging_a_scroll_list_moves_its_content_within_its_bounds()
    {
        var view = Box(Canvas.Obj, "view", new(0, 0), new(200, 300));
        view.Obj.AddBehaviour<UiMask>();
        var list = view.Obj.AddBehaviour<UiScrollList>();
        // Hung from the top edge and 900 high in a view of 300, so the content can travel 900 -
        // 300 = 600 at most.
        var content = Quillory.Engine.Ui.UiFactory.Rect(view.Obj, "content", new(0, 1), new(1, 1), new(0, -900), Vector2.Zero);
        list.Content = content;

        Drag(new Vector2(100, 100), new Vector2(100, 300)); // content follows the finger upward
        Assert.True(content.OffsetMax.Y > 150, content.OffsetMax.ToString());
        Drag(new Vector2(100, 100), new Vector2(100, 900), 10); // far past the end: stops at the bottom edge
        Assert.Equal(600f, content.OffsetMax.Y, 2);
        // Starts inside the view and moves 2250 down, far more than the 600 there is to go back,
        // so the content has to stop at 0.
        Drag(new Vector2(100, 250), new Vector2(100, -2000), 10); // back past the start
        Assert.Equal(0f, content.OffsetMax.Y, 2);
    }

    /// <summary>
    /// Handles drags but no presses, so a press on a child is not also logged here.
    /// </summary>
    private sealed class DragOnly : Quillory.Engine.Scene.Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = new();
        public void OnBeginDrag(PointerEventData e) => Events.Add("begindrag");
        public void OnDrag(PointerEventData e) => Events.Add("drag");
        public void OnEndDrag(PointerEventData e) => Events.Add("enddrag");
    }
}
