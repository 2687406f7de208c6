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
            var s = p.Scale;
            var local = new Vector2(LocalPosition.X * s.X, LocalPosition.Y * s.Y);
            var rot = p.Rotation;
            if (rot != 0f) local = Rotate(local, rot);
            var pp = p.Position;
            return new Vector3(pp.X + local.X, pp.Y + local.Y, pp.Z + LocalPosition.Z);
        }
        set
        {
            var p = _owner.Parent?.Transform;
            if (p == null) { LocalPosition = value; return; }
            var pp = p.Position;
            var d = new Vector2(value.X - pp.X, value.Y - pp.Y);
            var rot = p.Rotation;
            if (rot != 0f) d = Rotate(d, -rot);
            var s = p.Scale;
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

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }
}
