using Quillory.Engine.Device;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// Plays a replay headless (the --replay FILE --verify option) in a throw-away data folder, so no
/// save, record or setting of the player changes, and says whether every recorded turn came out
/// the same.
/// </summary>
public static class ReplayVerify
{
    /// <summary>Frames the playback may go without playing an input or passing a check.</summary>
    public const int kMaxFramesWithoutProgress = 20_000;

    /// <summary>Exit code for a file that is no replay this program can play.</summary>
    public const int kExitBadFile = 65;

    /// <summary>Reads and plays <paramref name="path"/>: 0 when it matches, 1 when it differs, <see cref="kExitBadFile"/> when unreadable.</summary>
    public static int Run(string path, TextWriter output, TextWriter errors)
    {
        var file = ReplayFile.TryRead(path, out var error);
        if (file == null)
        {
            errors.WriteLine("Cannot play the replay: " + error);
            return kExitBadFile;
        }
        var player = Play(file);
        output.WriteLine(player.Summary());
        return player.Difference == null ? 0 : 1;
    }

    /// <summary>Plays <paramref name="file"/> to its end (or its first difference) and hands back the player.</summary>
    public static ReplayPlayer Play(ReplayFile file)
    {
        string dir = Path.Combine(Path.GetTempPath(), "quillory-replay-" + Guid.NewGuid().ToString("N"));
        var player = new ReplayPlayer(file);
        try
        {
            GameApp.ResetAll();
            DevLog.EchoToStdErr = false;
            var host = new HeadlessHost();
            DataDir.Path = dir;
            // Tutorial games keep no replay: the game played back is an ordinary one.
            GameSimulator.MarkTutorialSeen(dir);
            InitMgr.sSkipTitle = true;
            player.Attach();
            GameApp.Boot(dir);
            int idle = 0, progress = -1;
            while (!player.IsDone)
            {
                player.Update();
                host.Step();
                int now = player.ChecksMatched + player.InputsPlayed;
                idle = now == progress ? idle + 1 : 0;
                progress = now;
                if (idle > kMaxFramesWithoutProgress)
                {
                    player.GiveUp($"the playback got stuck before {player.NextEntry}");
                    break;
                }
            }
        }
        finally
        {
            player.Detach();
            GameApp.ResetAll();
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
        return player;
    }
}
