/*
 * Compares world position, scale and rotation with a separate calculation, and checks what a
 * change of parent does to a child's placement. Chain builds a fresh nest of objects for each
 * test. ByHand recurses up to the root and composes the placement on the way back down, with Turn
 * for the rotations.
 */
using System.Numerics;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

public class TransformTests : EngineTest
{
    // A chain of three parents, each moved, scaled and turned, and a child at its end.
    private static (SceneObject Root, SceneObject Mid, SceneObject Leaf, SceneObject Child) Chain()
    {
        var root = new SceneObject("root");
        root.Transform.LocalPosition = new Vector3(1, 2, -1);
        root.Transform.LocalScale = new Vector2(2, 3);
        root.Transform.LocalRotation = 90;
        var mid = new SceneObject("mid", root);
        mid.Transform.LocalPosition = new Vector3(1, 0, -2);
        mid.Transform.LocalScale = new Vector2(0.5f, 2);
        mid.Transform.LocalRotation = -30;
        var leaf = new SceneObject("leaf", mid);
        leaf.Transform.LocalPosition = new Vector3(0, 1, 0.5f);
        var child = new SceneObject("child", leaf);
        // Depths simply add up along the chain, untouched by scale or rotation: -1 - 2 + 0.5 - 3
        // puts the child at a world Z of -5.5.
        child.Transform.LocalPosition = new Vector3(2, -1, -3);
        return (root, mid, leaf, child);
    }

    /// <summary>
    /// Turns counter-clockwise by degrees: (1, 0) turned by 90 becomes (0, 1).
    /// </summary>
    private static Vector2 Turn(Vector2 v, float deg)
    {
        var (sin, cos) = MathF.SinCos(deg * MathF.PI / 180f);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    // The placement worked out level by level from the root, the way it is defined.
    private static (Vector3 Pos, Vector2 Scale, float Rot) ByHand(SceneObject o)
    {
        var t = o.Transform;
        if (o.Parent == null) return (t.LocalPosition, t.LocalScale, t.LocalRotation);
        var (pp, ps, pr) = ByHand(o.Parent);
        // The order matters: scale by the parent, turn, then add the parent's position. For mid,
        // (1, 0) becomes (2, 0), then (0, 2), and lands at (1, 4).
        var l = new Vector2(t.LocalPosition.X * ps.X, t.LocalPosition.Y * ps.Y);
        if (pr != 0) l = Turn(l, pr);
        return (new Vector3(pp.X + l.X, pp.Y + l.Y, pp.Z + t.LocalPosition.Z), t.LocalScale * ps, t.LocalRotation + pr);
    }

    [Fact]
    public void World_placement_composes_every_parent_and_setting_it_back_gives_the_same_local_position()
    {
        var (root, mid, leaf, child) = Chain();
        foreach (var o in new[] { root, mid, leaf, child })
        {
            var (pos, scale, rot) = ByHand(o);
            // These comparisons are exact, so working out the same sums in another order could
            // fail them through rounding alone.
            Assert.Equal(pos, o.Transform.Position);
            Assert.Equal(scale, o.Transform.Scale);
            Assert.Equal(rot, o.Transform.Rotation);
            var local = o.Transform.LocalPosition;
            // Writing the position back has to undo the parents' turn and scale, which rounds,
            // hence the tolerance below.
            o.Transform.Position = pos;
            Assert.True(Vector3.Distance(local, o.Transform.LocalPosition) < 1e-4f, $"{o.Name}: {local} became {o.Transform.LocalPosition}");
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_new_parent_keeps_the_world_position_only_when_asked(bool keep)
    {
        var (_, mid, _, child) = Chain();
        var world = child.Transform.Position;
        var local = child.Transform.LocalPosition;
        child.SetParent(mid, keepWorldPosition: keep);
        if (keep) Assert.True(Vector3.Distance(world, child.Transform.Position) < 1e-4f, $"{world} became {child.Transform.Position}");
        else Assert.Equal(local, child.Transform.LocalPosition);
        // Without a parent, local and world position are the same, so a child that does not keep
        // its place lands at its plain (2, -1, -3).
        child.SetParent(null, keepWorldPosition: keep);
        if (keep) Assert.True(Vector3.Distance(world, child.Transform.Position) < 1e-4f);
        else Assert.Equal(local, child.Transform.Position);
    }
}
