using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Ui;

namespace Quillory.Tests.EngineLayer.Ui;

/// <summary>A pointer that neither moves nor presses costs no hit test, yet every change still reaches the interface.</summary>
public class StillPointerTests : UiTestBase
{
    private sealed class CountingGraphic : UiGraphic
    {
        public int Tests;
        public override void Draw(IGraphics g, UiRect screenRect, float alpha) { }
        public override bool HitTest(Vector2 screenPoint) { Tests++; return base.HitTest(screenPoint); }
    }

    [Fact]
    public void Hit_tests_run_only_when_the_pointer_moves_presses_or_its_target_goes_away()
    {
        var box = UiFactory.Rect(Canvas.Obj, "box", Vector2.Zero, Vector2.Zero, new(100, 100), new(200, 200));
        var g = box.Obj.AddBehaviour<CountingGraphic>();
        var log = box.Obj.AddBehaviour<EventLog>();

        Host.MovePointer(new Vector2(150, 150));
        Host.Step();
        int afterMove = g.Tests;
        Assert.True(afterMove > 0);
        Host.Step(30);
        Assert.Equal(afterMove, g.Tests); // still: nothing walked
        Assert.Same(box.Obj, UiInput.HitObj);

        Host.PointerDown(new Vector2(150, 150)); // a press on the same spot is tested
        Host.Step();
        Host.PointerUp();
        Host.Step();
        Assert.True(g.Tests > afterMove);
        Assert.Equal(["enter", "down", "up", "click"], log.Events);

        box.Obj.SetActive(false); // what the pointer was over went away: hover ends at once
        Host.Step();
        Assert.Null(UiInput.HitObj);
        box.Obj.SetActive(true);
        Host.MovePointer(new Vector2(400, 400));
        Host.Step();
        Assert.False(UiInput.IsHovered(box.Obj));
    }
}
