using Quillory.Engine.Mathx;

namespace Quillory;

// Seeds. A new game takes one game seed (asked for with --seed, the daily game or a replay, else
// drawn from the seed generator) and every seed of its record follows from it (see GameSeed). The
// seed generator is seeded from the clock once per program run unless a simulation seeds it.
// Cosmetic draws have a clock-seeded stream of their own so that they never touch the board.
public partial class SaveMgr
{
    private static RandomGen? _seedGen;
    private static RandomGen? _cosmeticGen;

    private static RandomGen SeedGen => _seedGen ??= RandomGen.FromClock();
    private static RandomGen CosmeticGen => _cosmeticGen ??= RandomGen.FromClock();

    /// <summary>The game seed the next new game takes (used once), or null to draw one.</summary>
    public static int? sNextGameSeed;

    private static void InitSeedGen() => _seedGen ??= RandomGen.FromClock();

    /// <summary>Seeds the seed generator (headless simulations replay a game from one number).</summary>
    public static void SeedSeedGenerator(int seed) => _seedGen = new RandomGen(seed);

    /// <summary>Seeds the cosmetic stream (tests that compare whole save files, play time included).</summary>
    public static void SeedCosmeticGenerator(int seed) => _cosmeticGen = new RandomGen(seed);

    /// <summary>GameSave := a new record whose seeds all follow from one game seed.</summary>
    public void GenerateNewGameSave()
    {
        int game = sNextGameSeed ?? SeedGen.Range(0, GameSeed.kCount);
        sNextGameSeed = null;
        var save = new GameSaveState();
        GameSeed.FillSeeds(save, game);
        GameSave = save;
        ReplayRecorder.OnNewGame(game);
    }

    /// <summary>The game seed of the live record, or null for a game from before game seeds.</summary>
    public int? GetGameSeed() => GameSeed.Of(GameSave);

    /// <summary>The environment seed that follows the current one: the next turn's board randomness.</summary>
    public void GenerateNewEnvironmentSeed() => GameSave.EnvironmentSeed = GameSeed.NextEnvironmentSeed(GameSave.EnvironmentSeed);

    /// <summary>A value in [0, 1) for choices that never change the board.</summary>
    public float GetRandom() => (CosmeticGen.NextUInt() >> 8) * (1f / (1 << 24));

    /// <summary>The next non-negative seed from the seed generator, below 2^31 − 1.</summary>
    public int GetRandomSeed() => SeedGen.Range(0, int.MaxValue);
}
