using Quillory.Engine.Mathx;

namespace Quillory;

// The seed generator: every seed the game record holds is drawn here. It is seeded from the clock
// once per program run, so each new game and each turn gets fresh seeds, while the record keeps the
// seeds that replays and undos rely on.
public partial class SaveMgr
{
    private static RandomGen? _seedGen;
    // Cosmetic draws (blinks, wall sweeps) have their own generator: how many of them a game makes
    // depends on time and frame rate, and must never shift the seeds the record draws.
    private static RandomGen? _cosmeticGen;

    private static RandomGen SeedGen => _seedGen ??= RandomGen.FromClock();
    private static RandomGen CosmeticGen => _cosmeticGen ??= RandomGen.FromClock();

    private static void InitSeedGen() => _seedGen ??= RandomGen.FromClock();

    /// <summary>Seeds the seed generator (headless simulations replay a game from one number).</summary>
    public static void SeedSeedGenerator(int seed)
    {
        _seedGen = new RandomGen(seed);
        _cosmeticGen = new RandomGen(unchecked(seed ^ 0x5bd1e995));
    }

    /// <summary>GameSave := a new record with 32 level-up seeds and an environment seed, in that order of draws.</summary>
    public void GenerateNewGameSave()
    {
        var save = new GameSaveState { LevelUpSeeds = new int[kMaxLvl] };
        for (int i = 0; i < save.LevelUpSeeds.Length; i++) save.LevelUpSeeds[i] = GetRandomSeed();
        save.EnvironmentSeed = GetRandomSeed();
        GameSave = save;
    }

    /// <summary>Draws the seed of the next turn's board randomness.</summary>
    public void GenerateNewEnvironmentSeed() => GameSave.EnvironmentSeed = GetRandomSeed();

    /// <summary>A value in [0, 1) for choices that never change the board.</summary>
    public float GetRandom() => (CosmeticGen.NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>The next non-negative seed, below 2^31 − 1.</summary>
    public int GetRandomSeed() => SeedGen.Range(0, int.MaxValue);
}
