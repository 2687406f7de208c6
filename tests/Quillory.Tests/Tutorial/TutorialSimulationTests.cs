/*
 * Runs the game simulator as a whole, once with new players who must finish the tutorial and once
 * as an ordinary game. The summary text mentions tutorials only when they were asked for, and the
 * command line option is checked beside it.
 */
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Tutorial;

/// <summary>The simulator's tutorial games: each a new player's first game, played through to a normal game after it.</summary>
public class TutorialSimulationTests : EngineTest
{
    [Fact]
    public void Simulated_new_players_finish_the_tutorial_and_then_play_a_normal_game()
    {
        // The fixed seed repeats the same four games, and a shortfall prints the simulator's
        // notes.
        var result = GameSimulator.Run(games: 4, maxTurns: 400, seed: 11, tutorial: true);
        Assert.True(result.TutorialsCompleted == 4, string.Join("\n", result.Notes));
        Assert.Equal(0, result.InvariantFailures);
        Assert.Equal(0, result.Errors);
        Assert.EndsWith("tutorials completed: 4/4", result.ToString());
    }

    [Fact]
    public void Ordinary_simulated_games_are_not_tutorials_and_the_option_parses()
    {
        var result = GameSimulator.Run(games: 1, maxTurns: 5, seed: 3);
        Assert.DoesNotContain("tutorials", result.ToString());
        // Guards against a run that played nothing and so had nothing to report.
        Assert.True(result.Turns > 0);
        var cl = CommandLine.Parse(["--simulate", "20", "--tutorial"]);
        Assert.Null(cl.Error);
        Assert.True(cl.SimulateTutorial);
        Assert.Equal(20, cl.SimulateGames);
    }
}
