using Quillory.Torture;

namespace Quillory.Tests.Torture;

/// <summary>
/// The torture runs at small sizes, so that they keep working: each must end with its counts line
/// and find nothing lost, unreadable, crashed or hung. Their full sizes run from the tool.
/// </summary>
public class TortureCommandTests : IDisposable
{
    public static TheoryData<string, int> Commands() => new()
    {
        { "kill", 20 },
        { "corrupt", 2000 },
        { "disk", 4 },
        { "soak", 20 },
    };

    [Theory]
    [MemberData(nameof(Commands))]
    public void A_short_run_finds_nothing_wrong(string command, int size)
    {
        var output = new StringWriter();
        int code = TortureRunner.Execute([command, "-n", size.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "5"], output);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var last = lines[^1];
        Assert.StartsWith($"command={command} ", last);
        var pairs = last.Split(' ').Select(p => p.Split('=')).ToDictionary(p => p[0], p => p[1]);
        foreach (var name in new[] { "lost", "unreadable", "crashes", "hangs" })
            Assert.True(pairs[name] == "0", $"{name}={pairs[name]}\n{output}");
        Assert.True(code == 0, output.ToString());
    }

    public void Dispose() => GameApp.ResetAll();
}
