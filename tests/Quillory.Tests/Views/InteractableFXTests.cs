/*
 * Checks that pressing a button with InteractableFX plays one SwipeBegin clip and a light haptic,
 * and that releasing it adds no further clip.
 */
using System.Numerics;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Views;

public class InteractableFXTests : EngineTest
{
    [Fact]
    public void A_press_plays_its_sound_and_a_release_plays_none_by_default()
    {
        var canvas = UiFactory.Canvas("c", 0);
        var audio = new Quillory.Engine.Scene.SceneObject("audio").AddBehaviour<AudioMgr>();
        var b = UIBuild.Button(canvas.Obj, "b", Vector2.Zero, Vector2.Zero, "", 20, new(100, 100), new(300, 200));
        b.Obj.AddBehaviour<InteractableFX>();
        // A frame runs after setup and after each pointer change, so that the input is handled
        // before the played clips are counted.
        Host.Step();
        Host.PointerDown(new Vector2(200, 150));
        Host.Step();
        Assert.Equal(1, Host.Audio.Played.Count(p => p.Clip == "SwipeBegin"));
        Assert.True(Haptics.NumLight >= 1);
        Host.PointerUp();
        Host.Step();
        Assert.Equal(1, Host.Audio.Played.Count(p => p.Clip == "SwipeBegin"));
        _ = audio;
    }
}
