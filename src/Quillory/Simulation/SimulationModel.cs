using System.Globalization;

namespace Quillory;

/// <summary>What to simulate: how many games from which seed, for how long, on how many cores, and what to keep.</summary>
public sealed record SimulationOptions
{
    public int Games { get; init; } = 1;
    /// <summary>The most turns each game takes.</summary>
    public int Turns { get; init; } = 500;
    /// <summary>Game i plays with seed <c>Seed + i</c>.</summary>
    public int Seed { get; init; } = 1;
    /// <summary>Worker processes; 1 plays every game in this process.</summary>
    public int Jobs { get; init; } = 1;
    /// <summary>Where each game's replay is written as game-SEED.qrpl, when set.</summary>
    public string? RecordDir { get; init; }
    /// <summary>Each game starts from an empty data folder, so it is the tutorial game.</summary>
    public bool Tutorial { get; init; }
    /// <summary>Where the balance report (index.html and its charts) is written, when set.</summary>
    public string? ReportDir { get; init; }
    /// <summary>Receives each problem found (an inconsistent board, an error) as it is found.</summary>
    public Action<string>? Note { get; init; }
    /// <summary>Receives the count of games done and turns played so far, after each game.</summary>
    public Action<int, long>? Progress { get; init; }
    /// <summary>Called with the board before each swipe the scripted player takes (the board unchanged), for checks of its look-ahead.</summary>
    internal Action<GridMgr, Direction>? BeforeSwipe { get; init; }
    /// <summary>Called with the board after each turn the scripted player took.</summary>
    internal Action<GridMgr>? AfterTurn { get; init; }
}

/// <summary>One simulated game, as the summary and the report need it. Plain data, so a worker process can send it.</summary>
public sealed class SimGame
{
    public int Seed { get; set; }
    public int Turns { get; set; }
    public int Level { get; set; }
    public long Score { get; set; }
    /// <summary>How the game ended: "turn limit", "no move left", or the cause of the player's death.</summary>
    public string End { get; set; } = "";
    public int Failures { get; set; }
    public int Errors { get; set; }
    public bool MetBoss { get; set; }
    public bool MetGremlin { get; set; }
    /// <summary>The player's level when a boss was first on the board (0: never).</summary>
    public int BossLevel { get; set; }
    /// <summary>A tutorial game played to its end.</summary>
    public bool TutorialCompleted { get; set; }
    public List<string> Notes { get; set; } = new();
    /// <summary>The danger tier shown after each turn (1 is the first).</summary>
    public List<int> Danger { get; set; } = new();
    /// <summary>The turns on which a level-up was taken.</summary>
    public List<int> LevelUpTurns { get; set; } = new();
    public Dictionary<string, int> Offered { get; set; } = new();
    public Dictionary<string, int> Picked { get; set; } = new();
    public Dictionary<string, int> Used { get; set; } = new();

    public bool Died => End.StartsWith(SimGame.kDiedPrefix, StringComparison.Ordinal);

    public const string kTurnLimit = "turn limit";
    public const string kNoMove = "no move left";
    public const string kDiedPrefix = "died: ";
    public const string kError = "error";

    internal static void Count(Dictionary<string, int> d, string key) => d[key] = d.GetValueOrDefault(key) + 1;
}

/// <summary>What a batch of simulated games came to. The same seeds give the same result, however many jobs played them.</summary>
public sealed record SimulationResult(int Games, int Turns, int MaxLevel, long BestScore, int InvariantFailures, int Errors)
{
    public IReadOnlyList<string> Notes { get; init; } = [];

    /// <summary>Every game, in seed order.</summary>
    public IReadOnlyList<SimGame> Played { get; init; } = [];

    /// <summary>How many games ended at each level.</summary>
    public SortedDictionary<int, int> LevelsReached { get; init; } = new();

    /// <summary>Tutorials played to their end, when the games were tutorial games (else below 0).</summary>
    public int TutorialsCompleted { get; init; } = -1;

    public int BossGames => Played.Count(g => g.MetBoss);
    public int GremlinGames => Played.Count(g => g.MetGremlin);

    public static SimulationResult From(IEnumerable<SimGame> games, bool tutorial = false)
    {
        var list = games.OrderBy(g => g.Seed).ToList();
        var levels = new SortedDictionary<int, int>();
        foreach (var g in list) levels[g.Level] = levels.GetValueOrDefault(g.Level) + 1;
        return new SimulationResult(list.Count, list.Sum(g => g.Turns), list.Count == 0 ? 0 : list.Max(g => g.Level),
            list.Count == 0 ? 0 : list.Max(g => g.Score), list.Sum(g => g.Failures), list.Sum(g => g.Errors))
        {
            Played = list,
            Notes = list.SelectMany(g => g.Notes).Take(50).ToList(),
            LevelsReached = levels,
            TutorialsCompleted = tutorial ? list.Count(g => g.TutorialCompleted) : -1,
        };
    }

    public override string ToString() =>
        $"games: {Games}, turns: {Turns}, max level: {MaxLevel}, best score: {BestScore}, invariant failures: {InvariantFailures}, errors: {Errors}"
        + ", levels reached: " + string.Join(" ", LevelsReached.Select(kv => string.Create(CultureInfo.InvariantCulture, $"L{kv.Key}×{kv.Value}")))
        + $", games with a boss: {BossGames}, with a gremlin: {GremlinGames}"
        + (TutorialsCompleted >= 0 ? $", tutorials completed: {TutorialsCompleted}/{Games}" : "");
}
