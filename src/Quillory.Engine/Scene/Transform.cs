using System.Numerics;

namespace Quillory.Engine.Scene;

/// <summary>
/// Placement of a scene object relative to its parent. Position z is depth: more negative is nearer
/// the viewer and is drawn later. Rotation is in degrees, counter-clockwise.
/// </summary>
public sealed class Transform
{
    private readonly SceneObject _owner;

    internal Transform(SceneObject owner) => _owner = owner;

    public Vector3 LocalPosition { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    public float LocalRotation { get; set; }

    /// <summary>World position: the parent's placement applied to the local position.</summary>
    public Vector3 Position
    {
        get
        {
            var p = _owner.Parent?.Transform;
            if (p == null) return LocalPosition;
            p.GetWorld(out var pp, out var s, out var rot);
            return Place(LocalPosition, pp, s, rot);
        }
        set
        {
            var p = _owner.Parent?.Transform;
            if (p == null) { LocalPosition = value; return; }
            p.GetWorld(out var pp, out var s, out var rot);
            var d = new Vector2(value.X - pp.X, value.Y - pp.Y);
            if (rot != 0f) d = Rotate(d, -rot);
            LocalPosition = new Vector3(s.X == 0 ? 0 : d.X / s.X, s.Y == 0 ? 0 : d.Y / s.Y, value.Z - pp.Z);
        }
    }

    /// <summary>World scale: the product of the scales up the parent chain.</summary>
    public Vector2 Scale
    {
        get
        {
            var p = _owner.Parent?.Transform;
            return p == null ? LocalScale : LocalScale * p.Scale;
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            var p = _owner.Parent?.Transform;
            return p == null ? LocalRotation : LocalRotation + p.Rotation;
        }
    }

    // World position, scale and rotation in one walk up the parents (each asked alone would walk
    // the chain again at every level), worked out exactly as the three properties work them out.
    private void GetWorld(out Vector3 position, out Vector2 scale, out float rotation)
    {
        var p = _owner.Parent?.Transform;
        if (p == null)
        {
            (position, scale, rotation) = (LocalPosition, LocalScale, LocalRotation);
            return;
        }
        p.GetWorld(out var pp, out var ps, out var pr);
        position = Place(LocalPosition, pp, ps, pr);
        scale = LocalScale * ps;
        rotation = LocalRotation + pr;
    }

    // A local position placed under a parent at world position pp, scale s and rotation rot.
    private static Vector3 Place(Vector3 local, Vector3 pp, Vector2 s, float rot)
    {
        var l = new Vector2(local.X * s.X, local.Y * s.Y);
        if (rot != 0f) l = Rotate(l, rot);
        return new Vector3(pp.X + l.X, pp.Y + l.Y, pp.Z + local.Z);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
