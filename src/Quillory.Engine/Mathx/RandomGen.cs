namespace Quillory.Engine.Mathx;

/// <summary>
/// A small, fast, seedable pseudo-random generator (xorshift128). The same seed always gives the
/// same sequence on every machine, which is what a replayable board needs.
/// </summary>
public sealed class RandomGen
{
    private uint _x, _y, _z, _w;

    public RandomGen(int seed) => InitState(seed);

    /// <summary>A generator seeded from the clock, for cosmetic randomness only.</summary>
    public static RandomGen FromClock() =>
        new(unchecked((int)(DateTime.UtcNow.Ticks ^ Environment.TickCount64 ^ Random.Shared.Next())));

    /// <summary>Restarts the sequence for <paramref name="seed"/>.</summary>
    public void InitState(int seed)
    {
        unchecked
        {
            _x = (uint)seed;
            _y = _x * 1812433253u + 1u;
            _z = _y * 1812433253u + 1u;
            _w = _z * 1812433253u + 1u;
        }
    }

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        uint t = _x ^ (_x << 11);
        _x = _y; _y = _z; _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>An integer uniform over a … b − 1; a when b ≤ a.</summary>
    public int Range(int a, int b)
    {
        if (b <= a) return a;
        ulong span = (ulong)((long)b - a);
        return (int)(a + (long)(NextUInt() % span));
    }

    /// <summary>A float uniform over [a, b].</summary>
    public float Range(float a, float b) => a + (b - a) * Value;

    /// <summary>A float uniform over [0, 1].</summary>
    public float Value => (NextUInt() & 0x7FFFFF) / (float)0x7FFFFF;

    /// <summary>A float uniform over [0, 1), for callers that must never see 1.</summary>
    public double NextDouble() => (NextUInt() >> 5) * (1.0 / (1u << 27));
}

/// <summary>
/// The engine's shared seedable generator: the one stream every board rule draws from, seeded by
/// the rules from the game record before each sequence that draws.
/// </summary>
public static class SharedRandom
{
    private static readonly RandomGen Gen = new(0);

    public static void InitState(int seed) => Gen.InitState(seed);

    /// <summary>R(a, b): an integer uniform over a … b − 1 (a when b ≤ a).</summary>
    public static int Range(int a, int b) => Gen.Range(a, b);

    public static float Range(float a, float b) => Gen.Range(a, b);

    /// <summary>A float uniform over [0, 1].</summary>
    public static float Value => Gen.Value;
}
