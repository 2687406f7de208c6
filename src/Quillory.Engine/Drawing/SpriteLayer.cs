using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Drawing;

/// <summary>
/// Draws a sprite at its object's world position, stretched to <see cref="Size"/> world units times
/// the object's world scale, tinted by <see cref="Color"/>, optionally mirrored horizontally.
/// Depth order comes from the world z (more negative is nearer, drawn later).
/// </summary>
public sealed class SpriteLayer : Behaviour, IWorldDrawable
{
    public Sprite? Sprite { get; set; }
    public Vector2 Size { get; set; } = Vector2.One;
    public Colorf Color { get; set; } = Colorf.White;
    public bool FlipX { get; set; }

    /// <summary>Where the object's position sits in the sprite, (0, 0) bottom-left to (1, 1) top-right.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    public bool IsVisible => IsActiveAndEnabled && Sprite != null && Color.A > 0;

    public float DrawDepth => Transform.Position.Z;

    public void Draw(IGraphics g, Camera cam)
    {
        var sc = Transform.Scale;
        var worldSize = new Vector2(Size.X * MathF.Abs(sc.X), Size.Y * MathF.Abs(sc.Y));
        var pos = Transform.Position;
        // Shift from the pivot to the centre, in world units, rotated with the object.
        var off = new Vector2((0.5f - Pivot.X) * worldSize.X, (0.5f - Pivot.Y) * worldSize.Y);
        var rot = Transform.Rotation;
        if (rot != 0 && off != Vector2.Zero)
        {
            var (s, c) = MathF.SinCos(rot * MathF.PI / 180f);
            off = new Vector2(off.X * c - off.Y * s, off.X * s + off.Y * c);
        }
        var center = cam.WorldToPixel(new Vector3(pos.X + off.X, pos.Y + off.Y, pos.Z));
        float ppu = cam.PixelsPerUnit;
        bool flip = FlipX ^ (sc.X < 0);
        g.DrawSprite(Sprite!, center, worldSize * ppu, -rot, Color, flip);
    }
}
