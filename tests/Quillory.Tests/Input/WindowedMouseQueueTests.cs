using System.Text.Json;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>
/// Real clicks sent through the display, each press and release back to back so they reach the
/// window inside one frame (as a touchpad tap does), the pointer moving on elsewhere within that
/// frame too: every one counts, exactly once, where it was made.
/// </summary>
public class WindowedMouseQueueTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void Clicks_shorter_than_a_frame_each_count_once()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        File.WriteAllText(_dir.File("prefs.json"), "{\"didSeeTut\": 1}");
        // Where the 540 x 960 pause card puts its toggles (fractions of the window from its top-left).
        const string kScreenShake = "0.685 0.62", kBatterySaver = "0.313 0.615", kAttackOrder = "0.293 0.5", kRecords = "0.5 0.76";
        var steps = string.Join("; ",
            "wait 30", "xclick 0.5 0.45 1 0.03 0.97", "until ready",         // the title's click to play
            "xclick 0.5 0.05 1 0.97 0.97", "until phase Paused", "wait 30",   // the pause button
            $"xclick {kScreenShake} 1 0.03 0.97",                             // once: on to off
            $"xclick {kBatterySaver} 2 0.97 0.2",                             // twice in one frame: off, on, off
            $"xclick {kAttackOrder} 3 0.5 0.99",                              // three times: off to on
            "wait 10", "shot " + _dir.File("pause.png"),
            $"xclick {kRecords}", "wait 40", "shot " + _dir.File("records.png"),
            "xrclick 0.5 0.5", "wait 40", "shot " + _dir.File("back.png"),      // a quick right click goes back
            "quit");
        var run = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _dir.Path, "--window", "540x960", "--simulate", steps);
        Skip.If(run.Why.Contains("cannot take faked mouse clicks", StringComparison.Ordinal), run.Why);
        Assert.True(run.ExitCode == 0, run.Why);

        var log = File.ReadAllText(_dir.File("log.txt"));
        Assert.DoesNotContain("Mouse buttons are read once a frame", log);
        using var prefs = JsonDocument.Parse(File.ReadAllText(_dir.File("prefs.json")));
        var p = prefs.RootElement;
        Assert.Equal(0, p.GetProperty("useScreenShake").GetInt32());
        Assert.Equal(0, p.GetProperty("batterySaver").GetInt32());
        Assert.Equal(1, p.GetProperty("attackOrder").GetInt32());

        var pause = PngImage.Load(_dir.File("pause.png"));
        var records = PngImage.Load(_dir.File("records.png"));
        var back = PngImage.Load(_dir.File("back.png"));
        Assert.True(PngImage.ChangedShare(pause, records) > 0.1f, "the records opened over the pause card");
        Assert.True(PngImage.ChangedShare(pause, back) < 0.01f, "the right click closed the records, back on the pause card");
    }

}
