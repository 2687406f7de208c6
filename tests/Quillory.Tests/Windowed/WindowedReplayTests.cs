using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>A game played in the window is watched again in the window, move for move.</summary>
public class WindowedReplayTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void A_game_played_in_the_window_plays_back_in_the_window_with_every_save_matching()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        var played = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _dir.Path, "--seed", "D6T-45V",
            "--simulate", "swipe up; swipe right; swipe up; key Right; swipe down; quit");
        Assert.True(played.ExitCode == 0, played.StdErr);
        var file = ReplayFile.TryRead(_dir.File(ReplayRecorder.kFileName), out var error);
        Assert.True(file != null, error);
        int checks = file.Entries.Count(e => e.IsCheck);
        Assert.True(checks >= 5, string.Join(", ", file.Entries));

        // Fast, with a pause and a step on the way; the window closes once the last turn has shown.
        var shot = _dir.File("replay.png");
        var watched = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _dir.Path, "--replay", _dir.File(ReplayRecorder.kFileName), "--speed", "8",
            "--simulate", $"wait 30; key Space; wait 20; key Right; wait 40; key Space; wait 300; shot {shot}; quit");
        Assert.True(watched.ExitCode == 0, watched.StdErr);
        Assert.Contains($"matches: {checks} checks", watched.StdOut);
        Assert.True(File.Exists(shot));
    }
}
