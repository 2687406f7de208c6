using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Drawing;

/// <summary>
/// A line of text in the world, centred (or left/right aligned) on its object's position.
/// <see cref="Height"/> is the text height in world units. With <see cref="MaxWidth"/> set, the text
/// shrinks to fit that width, as size fitting of interface labels does.
/// </summary>
public sealed class TextLabel : Behaviour, IWorldDrawable
{
    public string Text { get; set; } = "";
    public float Height { get; set; } = 0.5f;
    public Colorf Color { get; set; } = Colorf.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Bold { get; set; }

    /// <summary>Widest the text may be, in world units; 0 means no limit.</summary>
    public float MaxWidth { get; set; }

    public bool IsVisible => IsActiveAndEnabled && Text.Length > 0 && Color.A > 0;

    public float DrawDepth => Transform.Position.Z;

    public void Draw(IGraphics g, Camera cam)
    {
        float ppu = cam.PixelsPerUnit;
        float px = Height * MathF.Abs(Transform.Scale.Y) * ppu;
        if (px < 1f) return;
        if (MaxWidth > 0)
        {
            float w = g.MeasureText(Text, px, Bold).X;
            float max = MaxWidth * MathF.Abs(Transform.Scale.X) * ppu;
            if (w > max && w > 0) px *= max / w;
        }
        var at = cam.WorldToPixel(Transform.Position);
        g.DrawText(Text, at, px, Color, Align, Bold);
    }
}
