/*
 * Holds an immutable colour and converts it to and from bytes, hexadecimal text and hue,
 * saturation and value. Hexadecimal text goes through the byte conversion, so both scale by 255.
 * Only the byte, hexadecimal and HSV factories limit R, G and B; the constructor and
 * multiplication keep values outside 0 … 1. ToHsv drops alpha, so a caller converting back must
 * pass it to FromHsv again.
 */
namespace Quillory.Engine.Mathx;

/// <summary>A colour with float channels 0 … 1, the form every view computes in.</summary>
public readonly record struct Colorf(float R, float G, float B, float A = 1f)
{
    public static readonly Colorf White = new(1, 1, 1);
    public static readonly Colorf Black = new(0, 0, 0);
    public static readonly Colorf Clear = new(0, 0, 0, 0);

    public Colorf WithAlpha(float a) => this with { A = a };

    /// <summary>From 0 … 255 channels; values outside are clamped.</summary>
    public static Colorf FromBytes(int r, int g, int b, int a = 255) =>
        new(Math.Clamp(r, 0, 255) / 255f, Math.Clamp(g, 0, 255) / 255f, Math.Clamp(b, 0, 255) / 255f, Math.Clamp(a, 0, 255) / 255f);

    /// <summary>From "RRGGBB" or "RRGGBBAA" hexadecimal text, with or without a leading '#'.</summary>
    public static Colorf FromHex(string hex)
    {
        var h = hex.TrimStart('#');
        if (h.Length != 6 && h.Length != 8) throw new FormatException($"Not a colour: '{hex}'");
        int Byte(int i) => Convert.ToInt32(h.Substring(i, 2), 16);
        return FromBytes(Byte(0), Byte(2), Byte(4), h.Length == 8 ? Byte(6) : 255);
    }

    public static Colorf Lerp(Colorf a, Colorf b, float t)
    {
        // Clamped so that t outside 0 … 1 gives an end colour instead of extrapolating past it.
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    public static Colorf operator *(Colorf a, Colorf b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>Colour from hue, saturation and value, each 0 … 1 (hue wraps).</summary>
    public static Colorf FromHsv(float h, float s, float v, float a = 1f)
    {
        // Subtracting the floor wraps negatives too: -0.25 becomes 0.75, and 1 becomes 0.
        h -= MathF.Floor(h);
        s = Math.Clamp(s, 0f, 1f);
        v = Math.Clamp(v, 0f, 1f);
        float h6 = h * 6f;
        // The remainder matters when a tiny negative hue rounds up to exactly 1 above: h6 is then
        // 6, which must land in sector 0.
        int sector = (int)MathF.Floor(h6) % 6;
        float f = h6 - MathF.Floor(h6);
        // Hue 0.5 with s = v = 1 gives sector 3, f = 0, p = 0 and q = 1, hence (0, 1, 1).
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return sector switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    /// <summary>Hue, saturation and value of this colour, each 0 … 1.</summary>
    public (float H, float S, float V) ToHsv()
    {
        float max = MathF.Max(R, MathF.Max(G, B)), min = MathF.Min(R, MathF.Min(G, B));
        float d = max - min;
        float h = 0;
        // Greys have no spread to divide by and keep hue 0.
        if (d > 0)
        {
            if (max == R) h = ((G - B) / d) % 6f;
            else if (max == G) h = (B - R) / d + 2f;
            else h = (R - G) / d + 4f;
            h /= 6f;
            // The remainder keeps its sign, so reds leaning to blue come out negative: (1, 0, 1)
            // gives -1/6, moved to 5/6.
            if (h < 0) h += 1f;
        }
        return (h, max == 0 ? 0 : d / max, max);
    }
}
