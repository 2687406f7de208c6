using System.Globalization;
using System.Numerics;
using System.Text;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// Small shared arithmetic: the short notation of gold amounts, Roman numerals, rich-text colour
/// codes, 64-bit powers of two, and a cosmetic random source that never touches the board's seeded
/// generator.
/// </summary>
public static class Mathk
{
    public const long kMaxLong = long.MaxValue;
    public const string kHexChars = "0123456789ABCDEF";
    public const long kKLimit = 10000;
    public const long kKDivisor = 1024;
    public const long kMLimit = 1048576, kMDivisor = 1048576;
    public const long kBLimit = 1073741824, kBDivisor = 1073741824;
    public const long kTLimit = 1099511627776, kTDivisor = 1099511627776;
    public const long kQLimit = 1125899906842624, kQDivisor = 1125899906842624;

    /// <summary>Cosmetic randomness only (particles, pitch spreads): seeded from the clock once.</summary>
    public static readonly RandomGen RndGen = RandomGen.FromClock();

    /// <summary>2^(exp mod 64) as a signed 64-bit value (2^63 wraps to the smallest value).</summary>
    public static long Pow2(int exp) => unchecked(1L << (((exp % 64) + 64) % 64));

    /// <summary>num multiplied by itself exp times; 1 when exp ≤ 0.</summary>
    public static long Pow(long num, int exp)
    {
        long r = 1;
        for (int i = 0; i < exp; i++) r = unchecked(r * num);
        return r;
    }

    public static long Min(long a, long b) => a < b ? a : b;

    /// <summary>
    /// Short notation: plain digits below 10000 (after dividing by the margin), otherwise the amount
    /// divided by a power of two with thousands separators and a K, M, B, T or Q suffix.
    /// </summary>
    public static string GetTruncatedString(long num, long margin)
    {
        long m = margin == 0 ? 0 : num / margin;
        if (m < kKLimit) return num.ToString(CultureInfo.InvariantCulture);
        string suffix = "K";
        long divisor = kKDivisor;
        if (m >= kQLimit) { suffix = "Q"; divisor = kQDivisor; }
        else if (m >= kTLimit) { suffix = "T"; divisor = kTDivisor; }
        else if (m >= kBLimit) { suffix = "B"; divisor = kBDivisor; }
        else if (m >= kMLimit) { suffix = "M"; divisor = kMDivisor; }
        return (num / divisor).ToString("N0", CultureInfo.InvariantCulture) + suffix;
    }

    private static readonly (int Value, string Letters)[] RomanTable =
    [
        (1000, "M"), (900, "CM"), (500, "D"), (400, "CD"), (100, "C"), (90, "XC"),
        (50, "L"), (40, "XL"), (10, "X"), (9, "IX"), (5, "V"), (4, "IV"), (1, "I"),
    ];

    /// <summary>Roman numeral; the empty string for 0 or less.</summary>
    public static string ToRoman(int number)
    {
        var sb = new StringBuilder();
        foreach (var (value, letters) in RomanTable)
            while (number >= value) { sb.Append(letters); number -= value; }
        return sb.ToString();
    }

    /// <summary>Six uppercase hexadecimal digits of red, green and blue (alpha ignored).</summary>
    public static string RGBToHex(Colorf color)
    {
        var sb = new StringBuilder(6);
        foreach (var ch in new[] { color.R, color.G, color.B })
        {
            int v = (int)Math.Round(Math.Clamp(ch, 0f, 1f) * 255.0, MidpointRounding.ToEven);
            sb.Append(GetHex(v / 16)).Append(GetHex(v % 16));
        }
        return sb.ToString();
    }

    public static char GetHex(int i) => kHexChars[i];

    /// <summary>Unit vector of a screen direction; zero for kNum.</summary>
    public static Vector2 GetDirOffset(CardinalDir dir) => dir switch
    {
        CardinalDir.kUp => new Vector2(0, 1),
        CardinalDir.kRight => new Vector2(1, 0),
        CardinalDir.kDown => new Vector2(0, -1),
        CardinalDir.kLeft => new Vector2(-1, 0),
        _ => Vector2.Zero,
    };

    /// <summary>Uniform in [0, 1) from the cosmetic generator.</summary>
    // 24 random bits, each value exact in a float: a double just below 1 would round up to 1f.
    public static float GetUnseededRandomNumber() => (RndGen.NextUInt() >> 8) / (float)(1 << 24);

    public static Vector2 UnseededRandomOnUnitCircle()
    {
        float t = 2f * MathF.PI * GetUnseededRandomNumber();
        return new Vector2(MathF.Cos(t), MathF.Sin(t));
    }
}
