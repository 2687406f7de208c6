/*
 * Runs the game's simulate command as a separate process and compares what it prints and writes.
 * Both runs use the same games, turns and seed and differ only in the number of jobs and the
 * report, so their summaries must match. The option parsing is tested apart, in process, through
 * CommandLine.Parse.
 */
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Simulation;

/// <summary>The simulate command end to end: games shared among worker processes, and the balance report.</summary>
public class SimulationRunTests
{
    /// <summary>
    /// The fixed seed makes two calls comparable; extra options are appended after the shared ones.
    /// </summary>
    private static GameProcess.Result Simulate(params string[] extra) =>
        GameProcess.Run(TimeSpan.FromSeconds(180), ["--simulate", "8", "--turns", "40", "--seed", "5", .. extra]);

    [Fact]
    public void One_job_and_four_give_the_same_summary_and_the_report_holds_every_chart()
    {
        using var report = new TempDir();
        var one = Simulate("--jobs", "1");
        var four = Simulate("--jobs", "4", "--report", report.Path);
        Assert.True(one.ExitCode == 0, one.StdErr);
        Assert.True(four.ExitCode == 0, four.StdErr);
        Assert.StartsWith("games: 8, ", one.StdOut.Trim());
        Assert.Contains("levels reached: L", one.StdOut);
        Assert.Equal(one.StdOut.Trim(), four.StdOut.Trim());

        var html = File.ReadAllText(Path.Combine(report.Path, "index.html"));
        var images = System.Text.RegularExpressions.Regex.Matches(html, "<img src=\"([^\"]+)\"").Select(m => m.Groups[1].Value).ToList();
        // The list is compared in page order, so a chart that is added, dropped or moved in the
        // report must be changed here too.
        Assert.Equal(["levels.png", "progress.png", "turns.png", "score.png", "end.png", "danger.png", "skills.png", "skilluse.png", "passives.png", "levelups.png"], images);
        foreach (var img in images)
        {
            var bytes = File.ReadAllBytes(Path.Combine(report.Path, img));
            // The length test comes first and guards the indexing, so a tiny or empty file fails
            // with its name instead of an exception.
            Assert.True(bytes.Length > 1000 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G', $"{img} is not a drawn chart");
        }
        // The page holds the summary in escaped form, so it is decoded before the search for the
        // plain text.
        Assert.Contains(one.StdOut.Trim(), System.Net.WebUtility.HtmlDecode(html));
    }

    [Theory]
    [InlineData(new[] { "--simulate", "4", "--jobs", "3", "--report", "out" }, 3, "out", null)]
    [InlineData(new[] { "--simulate", "4", "--jobs", "0" }, 0, null, "--jobs needs a whole number of at least 1")]
    [InlineData(new[] { "--simulate", "4", "--report" }, 0, null, "--report needs a folder")]
    public void The_jobs_and_report_options_parse(string[] args, int jobs, string? report, string? error)
    {
        var cl = CommandLine.Parse(args);
        Assert.Equal(error, cl.Error);
        // For a faulty command line only the error text counts; the jobs and report values of
        // those rows are not compared.
        if (error != null) return;
        Assert.Equal((jobs, report), (cl.SimulateJobs, cl.ReportDir));
    }
}
