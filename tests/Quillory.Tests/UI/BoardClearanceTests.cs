/*
 * Checks that the space a camera keeps clear for the top band and bottom bar follows each change
 * that can move them. One camera keeps its clearance through the whole list of changes, while a
 * second is attached fresh after each one. The two must agree, so a change that the long-lived
 * clearance fails to notice shows up as a difference.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.EngineLayer.Ui;

namespace Quillory.Tests.UI;

public class BoardClearanceTests : UiTestBase
{
    private static Camera NewCamera()
    {
        var cam = new SceneObject("cam").AddBehaviour<Camera>();
        cam.FitRect = (Vector2.Zero, new Vector2(5, 5));
        return cam;
    }

    [Fact]
    public void The_board_keeps_clear_of_the_bands_after_every_change_that_can_move_them()
    {
        // A top band under a plain column, its two items, and the skill bar at the bottom.
        var column = new SceneObject("column", Canvas.Obj);
        var band = UiFactory.Rect(column, BoardClearance.kTopBand, new(0, 0.7f), Vector2.One);
        var item = UiFactory.Rect(band.Obj, "item", new(0, 0.5f), Vector2.One);
        // Anchored to a single point with offsets of 20 each way, this is a 40 by 40 box that
        // reaches lower than the other item. Moving or hiding it therefore changes how far down
        // the band extends.
        var low = UiFactory.Rect(band.Obj, "low", new(0.5f, 0.2f), new(0.5f, 0.2f), new(-20, -20), new(20, 20));
        var bar = UiFactory.Rect(Canvas.Obj, BoardClearance.kBottomBar, Vector2.Zero, new(1, 0.2f));
        var cam = NewCamera();
        BoardClearance.Attach(cam);
        Host.Step();
        // The changes build on each other: the band stays scaled and the bar stays resized for the
        // entries after them. Reordering them changes what is tested.
        var steps = new (string What, Action Change)[]
        {
            ("nothing", () => { }),
            ("an item moved", () => low.OffsetMin = new Vector2(-20, -90)),
            ("the band scaled", () => band.LocalScale = new Vector2(1, 1.5f)),
            ("the lowest item switched off", () => low.Obj.SetActive(false)),
            ("the bar resized", () => bar.AnchorMax = new Vector2(1, 0.3f)),
            ("the band's plain column switched off", () => column.SetActive(false)),
            ("and on", () => column.SetActive(true)),
            ("the lowest item back on", () => low.Obj.SetActive(true)),
            ("the band moved under a plain object, then that switched off", () =>
            {
                var shelf = new SceneObject("shelf", Canvas.Obj);
                band.Obj.SetParent(shelf);
                // Lets the old clearance see the new parent first, so that switching off the shelf
                // is a change of its own.
                Host.Step();
                shelf.SetActive(false);
            }),
            ("the window shortened", () => Quillory.Engine.Device.DeviceInfo.ScreenHeight = 700),
            ("an interface scale", () => UiScale.ReferenceSize = new Vector2(540, 960)),
        };
        foreach (var (what, change) in steps)
        {
            change();
            // A clearance made now measures the bands afresh in the same frame.
            var freshCam = NewCamera();
            BoardClearance.Attach(freshCam);
            Host.Step();
            Assert.True(freshCam.KeepClear == cam.KeepClear, $"after {what}: kept {cam.KeepClear}, measured {freshCam.KeepClear}");
            // Removed before the next change, so that only the long-lived camera carries over.
            freshCam.Obj.Destroy();
        }
    }
}
