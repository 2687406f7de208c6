using System.Text;
using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The one seed a game is born from, and its short written form. Every seed in a new record comes
/// from it (the level-up seeds and the first environment seed), and each later environment seed is
/// derived from the one before, so the same game seed and the same moves give the same game.
///
/// The code is six symbols shown as "KM4-T7X": letters and digits that cannot be mistaken for one
/// another when written or read aloud (no 0/O, 1/I/L, 2/Z, 5/S, 6/G, 8/B, U/V). That gives
/// 26^6 (about 309 million) games.
///
/// The record carries no field of its own for the game seed (the save format stays as it is):
/// the first level-up seed is an invertible scramble of it, and the second one, drawn from the
/// game seed, confirms it. A record from before game seeds existed names no game seed.
/// </summary>
public static class GameSeed
{
    public const string kAlphabet = "ACDEFHJKMNPQRTVWXY23456789";
    public const int kLength = 6;

    /// <summary>Number of distinct game seeds (values 0 … kCount − 1).</summary>
    public static readonly int kCount = Pow(kAlphabet.Length, kLength);

    /// <summary>What a code looks like, for messages that refuse one.</summary>
    public const string kFormatHint =
        "a game code of 6 letters and digits such as KM4-T7X (letters A-Y except B, G, I, L, O, S, U; digits 2-9)";

    private static int Pow(int b, int e)
    {
        int r = 1;
        for (int i = 0; i < e; i++) r *= b;
        return r;
    }

    /// <summary>The code of <paramref name="seed"/>, with a dash after the third symbol.</summary>
    public static string ToCode(int seed)
    {
        if (seed < 0 || seed >= kCount) throw new ArgumentOutOfRangeException(nameof(seed));
        Span<char> c = stackalloc char[kLength];
        for (int i = kLength - 1; i >= 0; i--)
        {
            c[i] = kAlphabet[seed % kAlphabet.Length];
            seed /= kAlphabet.Length;
        }
        return string.Concat(c[..3], "-", c[3..]);
    }

    /// <summary>Reads a code: case, spaces and dashes do not matter. False for anything else.</summary>
    public static bool TryParse(string? text, out int seed)
    {
        seed = 0;
        if (text == null) return false;
        var sb = new StringBuilder(kLength);
        foreach (char ch in text)
        {
            if (ch is '-' or ' ') continue;
            if (sb.Length == kLength) return false;
            sb.Append(char.ToUpperInvariant(ch));
        }
        if (sb.Length != kLength) return false;
        int v = 0;
        for (int i = 0; i < kLength; i++)
        {
            int d = kAlphabet.IndexOf(sb[i]);
            if (d < 0) return false;
            v = v * kAlphabet.Length + d;
        }
        seed = v;
        return true;
    }

    /// <summary>Any whole number folded onto a game seed (the simulator numbers its games).</summary>
    public static int FromNumber(long n) => (int)(((n % kCount) + kCount) % kCount);

    /// <summary>The game of a calendar day: the same for everyone on that date.</summary>
    public static int ForDate(CalendarDate d)
    {
        ulong h = Mix64(0xDA11_5EED_0000_0000UL ^ (ulong)(d.Year * 10000 + d.Month * 100 + d.Day));
        return (int)(h % (ulong)kCount);
    }

    /// <summary>A new record's seeds, all drawn from <paramref name="seed"/>.</summary>
    public static void FillSeeds(GameSaveState rec, int seed)
    {
        var gen = new RandomGen(unchecked((int)Mix64((ulong)seed)));
        rec.LevelUpSeeds = new int[SaveMgr.kMaxLvl];
        rec.LevelUpSeeds[0] = Scramble(seed);
        for (int i = 1; i < rec.LevelUpSeeds.Length; i++) rec.LevelUpSeeds[i] = gen.Range(0, int.MaxValue);
        rec.EnvironmentSeed = gen.Range(0, int.MaxValue);
    }

    /// <summary>The game seed a record was born from, or null when it names none.</summary>
    public static int? Of(GameSaveState rec)
    {
        if (rec.LevelUpSeeds is not { Length: >= 2 } seeds || seeds[0] < 0) return null;
        int g = Unscramble(seeds[0]);
        if (g >= kCount) return null;
        var gen = new RandomGen(unchecked((int)Mix64((ulong)g)));
        return gen.Range(0, int.MaxValue) == seeds[1] ? g : null;
    }

    /// <summary>The environment seed that follows <paramref name="current"/>: the next turn's randomness.</summary>
    public static int NextEnvironmentSeed(int current) =>
        (int)(Mix64(0x7E57_0000_0000_0000UL ^ (uint)current) % int.MaxValue);

    /// <summary>A strong 64-bit mix (splitmix64's finaliser).</summary>
    private static ulong Mix64(ulong z)
    {
        unchecked
        {
            z += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }
    }

    // A bijection on 31-bit values: multiply by odd constants and fold high bits down, all mod 2^31.
    private const uint kMask = 0x7FFF_FFFF;
    private const uint kMul1 = 0x2C1B_3C6D, kMul2 = 0x297A_2D39;
    private static readonly uint kInv1 = Inverse(kMul1), kInv2 = Inverse(kMul2);

    private static int Scramble(int v)
    {
        unchecked
        {
            uint x = (uint)v & kMask;
            x = (x * kMul1) & kMask;
            x ^= x >> 16;
            x = (x * kMul2) & kMask;
            x ^= x >> 15;
            return (int)x;
        }
    }

    private static int Unscramble(int v)
    {
        unchecked
        {
            uint x = (uint)v & kMask;
            x ^= x >> 15; x ^= x >> 30; // undo x ^= x >> 15 on 31 bits
            x = (x * kInv2) & kMask;
            x ^= x >> 16;               // undo x ^= x >> 16 on 31 bits
            x = (x * kInv1) & kMask;
            return (int)x;
        }
    }

    /// <summary>The inverse of an odd number modulo 2^31 (Newton's iteration).</summary>
    private static uint Inverse(uint a)
    {
        unchecked
        {
            uint x = a;
            for (int i = 0; i < 5; i++) x *= 2 - a * x;
            return x & kMask;
        }
    }
}
