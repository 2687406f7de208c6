/*
 * Checks the motion of the interface pieces on a bare canvas, with no game scene: the drop-in menu
 * panel, the sliding panel, the overlay, and the helpers that move, turn and shake a rect.
 * Positions are read from anchors and offsets, where an anchor distance of 1 is one parent size. A
 * test starts a motion, steps the host at 60 steps a second, and compares the values on the way
 * and at rest. Battery saver, screen shake and pixel density are shared settings that change how
 * these motions run.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

public class PanelTests : EngineTest
{
    private readonly UiCanvas _canvas;

    public PanelTests() => _canvas = UiFactory.Canvas("c", 0);

    /// <summary>
    /// Builds a closed panel whose card rests at 0.1, 0.2 to 0.9, 0.8. The card and the optional
    /// overlay are assigned before Init, and the object is then made inactive so that Activate
    /// starts from a closed panel.
    /// </summary>
    private MenuPanel MakePanel(bool backing)
    {
        var o = UiFactory.Rect(_canvas.Obj, "panel", Vector2.Zero, Vector2.One).Obj;
        var p = o.AddBehaviour<MenuPanel>();
        p.Panel = UiFactory.Rect(o, "card", new(0.1f, 0.2f), new(0.9f, 0.8f));
        if (backing) p.ImgBackingOverlay = UiFactory.Image(o, "dim", Vector2.Zero, Vector2.One, new Colorf(0, 0, 0, 0));
        p.Init();
        o.SetActive(false);
        return p;
    }

    [Fact]
    public void A_panel_drops_in_from_one_screen_above_and_the_backing_dims_to_half()
    {
        var p = MakePanel(true);
        p.Activate();
        // The rest position is y 0.2, and one screen higher is 0.2 + 1 = 1.2. It is already there
        // before the first step, so the card is not seen at rest before it drops.
        Assert.Equal(new Vector2(0.1f, 1.2f), p.Panel.AnchorMin);
        Host.Step(15); // 0.25 s
        Assert.Equal(new Vector2(0.1f, 0.2f), p.Panel.AnchorMin);
        Assert.Equal(new Vector2(0.9f, 0.8f), p.Panel.AnchorMax);
        Assert.Equal(0.5f, p.ImgBackingOverlay!.Color.A, 3);
        Assert.False(p.IsAnimating);

        p.Deactivate();
        Host.Step(16);
        Assert.False(p.Obj.ActiveSelf);
        Assert.Equal(0f, p.ImgBackingOverlay.Color.A, 3);
        Assert.Equal(1.2f, p.Panel.AnchorMin.Y, 3);

        // Reopened while leaving: the entry starts over from the jump.
        p.Activate();
        Host.Step(5);
        p.Deactivate();
        Host.Step(3);
        p.Activate();
        // Without the restart, the card would go on from wherever the broken-off exit had left it.
        Assert.Equal(1.2f, p.Panel.AnchorMin.Y, 3);
        Host.Step(20);
        Assert.Equal(0.2f, p.Panel.AnchorMin.Y, 3);
        Assert.True(p.Obj.ActiveSelf);
    }

    [Fact]
    public void A_curve_above_one_makes_an_anchor_move_overshoot_before_settling()
    {
        var r = UiFactory.Rect(_canvas.Obj, "r", Vector2.Zero, new(1, 1));
        var curve = new AnimCurve(new CurveKey(0, 0), new CurveKey(0.5f, 1.3f), new CurveKey(1, 1));
        // The lower anchor goes from y 0 to 1, so y equals the curve's value: about 1.3 half way,
        // then 1 at the end. Clamping the curve to 1 would remove the overshoot.
        Scheduler.Start(UIUtl.MoveAnchorsTo(r, new(0, 1), new(1, 2), 1f, curve));
        float peak = 0;
        for (int i = 0; i < 70; i++) { Host.Step(); peak = MathF.Max(peak, r.AnchorMin.Y); }
        Assert.True(peak > 1.2f, peak.ToString());
        Assert.Equal(1f, r.AnchorMin.Y);

        PlayerPrefsMgr.SetBatterySaverOn(true);
        Scheduler.Start(UIUtl.MoveAnchorsTo(r, Vector2.Zero, Vector2.One, 1f, curve));
        // No step is taken after Start: with the battery saver on, the move ends inside that call.
        Assert.Equal(Vector2.Zero, r.AnchorMin); // at once
    }

    [Theory]
    [InlineData(CardinalDir.kLeft, 0f, 1f, 0f)]
    [InlineData(CardinalDir.kLeft, 0.5f, 0.5f, 0f)]
    [InlineData(CardinalDir.kDown, 0f, 0f, 1f)]
    [InlineData(CardinalDir.kUp, 1f, 0f, 0f)]
    public void A_sliding_panel_enters_from_one_parent_size_back(CardinalDir dir, float pct, float wantX, float wantY)
    {
        var r = UiFactory.Rect(_canvas.Obj, "r", Vector2.Zero, Vector2.One);
        var s = r.Obj.AddBehaviour<SlidingPanel>();
        // The offset is the direction reversed, times 1 - pct: moving left starts at x 1, is at
        // 0.5 half way and reaches 0 at the end. The exit goes on in the same direction to one
        // full parent size.
        s.SetEntryPct(dir, pct);
        Assert.Equal(new Vector2(wantX, wantY), r.AnchorMin);
        s.SetExitPct(dir, 1f);
        Assert.Equal(Mathk.GetDirOffset(dir), r.AnchorMin);
        s.ResetPanel();
        Assert.Equal(Vector2.Zero, r.AnchorMin);
    }

    [Fact]
    public void An_overlay_ignores_calls_while_it_moves_and_ends_hidden_after_its_exit()
    {
        var o = UiFactory.Rect(_canvas.Obj, "ov", Vector2.Zero, Vector2.One).Obj;
        var ov = o.AddBehaviour<OverlayUI>();
        ov.ShadowUnderlay = UiFactory.Image(o, "shadow", Vector2.Zero, Vector2.One, new Colorf(0, 0, 0, 0));
        ov.Panel = UiFactory.Rect(o, "p", Vector2.Zero, Vector2.One).Obj.AddBehaviour<SlidingPanel>();
        ov.Activate();
        Host.Step(10);
        Assert.Equal(0.6f, ov.ShadowUnderlay.Color.A, 3);
        Assert.Equal(Vector2.Zero, ov.Panel.GetDefaultAnchorMin());
        ov.Deactivate();
        Host.Step(2);
        ov.Activate(); // ignored during the exit
        Host.Step(10);
        Assert.False(ov.IsActive());
        Assert.Equal(new Vector2(1, 0), ov.Panel.Obj.GetBehaviour<RectXfm>()!.AnchorMin); // left to the right
    }

    [Fact]
    public void Turning_takes_the_shorter_way_round()
    {
        var r = UiFactory.Rect(_canvas.Obj, "r", Vector2.Zero, Vector2.One);
        // From 350 to 10 is 20 degrees forward or 340 back. Half of the short way is 360, and the
        // end value is stored as 10, not 370.
        r.LocalRotation = 350;
        Scheduler.Start(UIUtl.RotateXfm(r, 10, 1f));
        Host.Step(30);
        Assert.InRange(r.LocalRotation, 359f, 361f); // half way: forward through 360
        Host.Step(35);
        Assert.Equal(10f, r.LocalRotation);
    }

    [Fact]
    public void Shakes_scale_with_pixel_density_and_stop_when_shake_is_off()
    {
        PlayerPrefsMgr.sUseScreenShake = true;
        PlayerPrefsMgr.sPixelDensity = 3;
        var r = UiFactory.Rect(_canvas.Obj, "r", Vector2.Zero, Vector2.One, new(5, 5), new(-5, -5));
        var s = r.Obj.AddBehaviour<ShakableRect>();
        s.Shake(2, 0.2f);
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            // An amount of 2 at pixel density 3 gives a distance of 6 from the rest offset; only
            // the direction varies from step to step.
            Assert.Equal(6f, Vector2.Distance(r.OffsetMin, new Vector2(5, 5)), 3);
            // Both corners move together.
            Assert.True(Vector2.Distance(r.OffsetMin - new Vector2(5, 5), r.OffsetMax - new Vector2(-5, -5)) < 1e-4f);
        }
        // The shake lasts 0.2 s, or 12 steps; after 20 in all, the offset must be exactly the one
        // it started from.
        Host.Step(15);
        Assert.Equal(new Vector2(5, 5), r.OffsetMin);

        // The interface jiggle: at most amt, and nothing at all without screen shake.
        Scheduler.Start(UIUtl.ShakeUI(r, 4, 0, 0.2f));
        // Density is still 3, yet the distance stays within 4, so this helper takes its amount
        // unscaled.
        for (int i = 0; i < 5; i++) { Host.Step(); Assert.True(Vector2.Distance(r.OffsetMin, new Vector2(5, 5)) <= 4.001f); }
        Host.Step(15);
        // Switched off before both shakes start, so neither may move the rect, not even for one
        // step.
        PlayerPrefsMgr.sUseScreenShake = false;
        s.Shake(2, 0.2f);
        Scheduler.Start(UIUtl.ShakeUI(r, 4, 0, 0.2f));
        Host.Step(3);
        Assert.Equal(new Vector2(5, 5), r.OffsetMin);
    }
}
