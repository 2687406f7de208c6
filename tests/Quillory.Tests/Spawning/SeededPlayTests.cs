using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Spawning;

/// <summary>
/// Whole games played headless by the simulator's scripted player over many seeds: after every
/// turn the board's lists and grids, the indicators and the saved record must agree and every
/// space must be reachable; no game may throw or get stuck.
/// </summary>
public class SeededPlayTests : EngineTest
{
    [Fact]
    public void Seeded_games_keep_the_board_and_record_consistent()
    {
        var result = GameSimulator.Run(games: 30, maxTurns: 300, seed: 1);
        Assert.Equal(30, result.Games);
        Assert.True(result.Turns > 30 * 10, $"only {result.Turns} turns were played");
        Assert.True(result.MaxLevel >= 2, "no game reached a level-up");
        Assert.Equal(0, result.InvariantFailures);
        // Log lines other parts of the game add are counted as errors by the command; here only
        // crashes and stuck turns must not happen.
        Assert.DoesNotContain(result.Notes, n => !n.Contains("unexpected log line"));
    }

    [Fact]
    public void The_same_seed_plays_the_same_games()
    {
        var a = GameSimulator.Run(games: 3, maxTurns: 80, seed: 42);
        var b = GameSimulator.Run(games: 3, maxTurns: 80, seed: 42);
        Assert.Equal(a.ToString(), b.ToString());
    }

    [Theory]
    [InlineData(new[] { "--simulate", "1000", "--turns", "50", "--seed", "7" }, 1000, 50, 7, null)]
    [InlineData(new[] { "--simulate", "3" }, 3, 500, 1, null)]
    [InlineData(new[] { "--simulate", "0" }, 0, 500, 1, "--simulate needs at least 1 game")]
    [InlineData(new[] { "--simulate", "2", "--turns", "0" }, 2, 500, 1, "--turns needs a whole number of at least 1")]
    [InlineData(new[] { "--simulate", "2", "--seed", "x" }, 2, 500, 1, "--seed needs a whole number")]
    public void The_simulate_options_parse(string[] args, int games, int turns, int seed, string? error)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal(error, cl.Error);
        if (error != null) return;
        Assert.Equal((games, turns, seed), (cl.SimulateGames, cl.SimulateTurns, cl.SimulateSeed));
        Assert.Null(cl.Simulate);
    }

    [Fact]
    public void A_script_still_goes_to_the_window_simulation()
    {
        var cl = CommandLine.Parse(["--simulate", "swipe left; quit"]);
        Assert.Null(cl.Error);
        Assert.NotNull(cl.Simulate);
        Assert.Equal(0, cl.SimulateGames);
    }
}
