using System.Diagnostics;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Replay;

/// <summary>
/// Recorded games played back headless: simulated games verify, a changed swipe is found at its
/// turn, and a game killed mid-turn leaves a replay whose whole turns still verify.
/// </summary>
public class ReplayPlaybackTests : EngineTest
{
    [Fact]
    public void Simulated_games_verify_and_a_changed_swipe_is_named_by_its_turn()
    {
        using var rec = new TempDir();
        // Simulated games run at rules speed (no animation time); playback runs at window speed.
        // Game 1 of seed 1 once went another way at turn 104, when a spawn drew after a wait.
        var sim = GameSimulator.Run(games: 3, maxTurns: 110, seed: 1, recordDir: rec.Path);
        Assert.Equal(0, sim.Errors + sim.InvariantFailures);
        var files = Directory.GetFiles(rec.Path, "*.qrpl");
        Assert.Equal(3, files.Length);
        foreach (var f in files)
        {
            var file = ReplayFile.TryRead(f, out var error) ?? throw new Xunit.Sdk.XunitException(error);
            var played = ReplayVerify.Play(file);
            Assert.True(played.Difference == null, played.Summary());
            Assert.True(played.ChecksMatched > 10, played.Summary());
        }

        // Change the swipe that plays turn 12 of the first game: playback must part there.
        var original = ReplayFile.TryRead(files[0], out _)!;
        int at = IndexOfSwipeBefore(original, turn: 12);
        var wrongTurns = new List<string>();
        foreach (var d in new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft })
        {
            if (d == original.Entries[at].Dir) continue;
            var entries = original.Entries.ToList();
            entries[at] = ReplayEntry.Swipe(d);
            var changed = ReplayVerify.Play(new ReplayFile { GameSeedValue = original.GameSeedValue, Entries = entries });
            if (changed.Difference != null) wrongTurns.Add(changed.Difference);
        }
        Assert.NotEmpty(wrongTurns);
        Assert.All(wrongTurns, d => Assert.StartsWith("turn 12:", d));
    }

    private static int IndexOfSwipeBefore(ReplayFile f, int turn)
    {
        int check = f.Entries.FindIndex(e => e.Kind == ReplayEntryKind.kSaved && e.Turns == turn);
        Assert.True(check > 0, $"the game never reached turn {turn}");
        int swipe = f.Entries.FindLastIndex(check, e => e.Kind == ReplayEntryKind.kSwipe);
        Assert.True(swipe >= 0);
        return swipe;
    }

    [Fact]
    public void A_game_killed_mid_play_leaves_a_replay_that_verifies_up_to_its_last_whole_turn()
    {
        using var dir = new TempDir();
        string path = dir.File(ReplayRecorder.kFileName);
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
        psi.ArgumentList.Add(GameProcess.ProgramPath);
        psi.ArgumentList.Add(ReplayRecordLoop.kOption);
        psi.ArgumentList.Add(dir.Path);
        psi.ArgumentList.Add("5");
        using (var p = Process.Start(psi)!)
        {
            try
            {
                var clock = Stopwatch.StartNew();
                // Some turns in, while the game is still going.
                while (!(File.Exists(path) && new FileInfo(path).Length > 600) && clock.Elapsed < TimeSpan.FromSeconds(60) && !p.HasExited)
                    Thread.Sleep(1);
                if (p.HasExited) Assert.Fail("the recording loop stopped by itself: " + p.StandardError.ReadToEnd());
            }
            finally
            {
                p.Kill(entireProcessTree: true); // SIGKILL: no chance to finish a write
                p.WaitForExit();
            }
        }
        var file = ReplayFile.TryRead(path, out var error);
        Assert.True(file != null, error);
        Assert.Null(file.Damage);
        var played = ReplayVerify.Play(file);
        Assert.True(played.Difference == null, played.Summary());
        Assert.True(played.Turn >= 5, played.Summary());
    }
}
