using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>What a start in the window prints: the libraries' own chatter goes to the log file.</summary>
public class WindowedAudioLogTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [SkippableFact]
    public void The_window_and_sound_libraries_log_to_the_file_and_the_terminal_gets_one_plain_line()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        var r = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _dir.Path, "--skip-title", "--simulate", "wait 10; quit");
        Assert.True(r.ExitCode == 0, r.StdErr);
        string terminal = r.StdOut + r.StdErr;
        Assert.DoesNotContain("ALSA lib", terminal);
        Assert.DoesNotContain("WARNING:", terminal);
        Assert.DoesNotContain("INFO:", terminal);
        string log = File.ReadAllText(_dir.File("log.txt"));
        if (log.Contains("Failed to initialize playback device"))
        {
            // Silent play is said once, plainly, and the library's own words are in the file.
            Assert.Contains("raylib warning: AUDIO:", log);
            Assert.Single(terminal.Split('\n'), l => l.Contains("playing silently"));
        }
    }
}
