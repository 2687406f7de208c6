using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

public class TrailLineTests : EngineTest
{
    [Fact]
    public void A_trail_keeps_the_points_of_its_fade_time_and_drops_older_ones()
    {
        var trail = new SceneObject("t").AddBehaviour<TrailLine>();
        trail.FadeTime = 0.1f; // six frames of 1/60 s
        for (int i = 1; i <= 20; i++)
        {
            trail.Transform.Position = new Vector3(i, 0, 0);
            Host.Step();
        }
        Assert.InRange(trail.PointCount, 6, 7);
        Assert.True(trail.IsVisible);

        // Standing still adds nothing; what is there fades out down to the head.
        Host.Step(3);
        Assert.InRange(trail.PointCount, 3, 4);
        Host.Step(5);
        Assert.Equal(1, trail.PointCount);
        Assert.False(trail.IsVisible);
    }
}
