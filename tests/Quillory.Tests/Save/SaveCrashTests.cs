/*
 * Starts the save loop in a process of its own, kills it at a varying moment and checks that the
 * files left behind load and hold a consistent record. The rounds share one folder, so a later
 * round starts on whatever the killed one before it left. The turn numbers read from the save are
 * collected to show that the kills did not all hit the same state.
 */
using System.Diagnostics;
using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Save;

/// <summary>A game killed while it saves leaves save and undo files that load: the old ones or the new ones.</summary>
public class SaveCrashTests
{
    [Fact]
    public void Killing_the_game_mid_save_never_leaves_a_file_that_fails_to_load()
    {
        using var dir = new TempDir();
        string save = dir.File("save.mossel"), undo = dir.File("undo.mossel");
        var rnd = new RandomGen(7);
        var seenTurns = new HashSet<int>();
        for (int round = 0; round < 12; round++)
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true };
            psi.ArgumentList.Add(GameProcess.ProgramPath);
            psi.ArgumentList.Add(SaveLoop.kOption);
            psi.ArgumentList.Add(dir.Path);
            // The save may be left from the round before; a changed write time shows that this
            // round's process has written it.
            long stampBefore = File.Exists(save) ? File.GetLastWriteTimeUtc(save).Ticks : 0;
            using var p = Process.Start(psi)!;
            try
            {
                var clock = Stopwatch.StartNew();
                while (!(File.Exists(save) && File.GetLastWriteTimeUtc(save).Ticks != stampBefore) && clock.Elapsed < TimeSpan.FromSeconds(30) && !p.HasExited)
                    Thread.Sleep(2);
                if (p.HasExited) Assert.Fail("the save loop stopped by itself: " + p.StandardError.ReadToEnd());
                // The seeded delay of up to about 40 ms moves the kill to different points of the
                // loop's saving.
                Thread.Sleep(rnd.Range(0, 40));
            }
            finally
            {
                p.Kill(entireProcessTree: true);
                // The process has to be gone before the files are read, or it could still be
                // writing them.
                p.WaitForExit();
            }

            foreach (var path in new[] { save, undo })
            {
                // A kill may come before this file was first written, so its absence is accepted.
                if (!File.Exists(path)) continue;
                Assert.True(SaveFiles.TryRead(path, out var record, out var reason), $"round {round}, {Path.GetFileName(path)}: {reason}");
                Assert.True(SaveLoop.IsConsistent(record!), $"round {round}: {Path.GetFileName(path)} holds a mixed record");
                if (path == save) seenTurns.Add(record!.NumTurns);
            }
        }
        Assert.True(seenTurns.Count > 1, "the game was killed at different points of its saving");
    }
}
