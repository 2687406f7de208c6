using Quillory.Engine.Hosts.Raylib;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// The --replay FILE option in the window: the file is read first (a bad one is refused before any
/// window opens), then the recorded game plays in a temporary data folder that holds only a copy
/// of the player's settings, so their saves, records and settings stay as they were.
/// </summary>
public static class ReplayWindowRun
{
    public static int Run(CommandLine cl)
    {
        var file = ReplayFile.TryRead(cl.ReplayPath!, out var error);
        if (file == null)
        {
            Console.Error.WriteLine("Cannot play the replay: " + error);
            return ReplayVerify.kExitBadFile;
        }
        string own = cl.DataDir != null ? Path.GetFullPath(cl.DataDir) : DataDir.DefaultPath();
        string dir = Path.Combine(Path.GetTempPath(), "quillory-watch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var prefs = Path.Combine(own, PrefStore.kFileName);
            if (File.Exists(prefs)) File.Copy(prefs, Path.Combine(dir, PrefStore.kFileName));
            // The game played back is an ordinary one, whether or not this player has seen the tutorial.
            DataDir.Path = dir;
            PrefStore.Load();
            PrefStore.SetInt(PlayerPrefsMgr.kPrefDidSeeTut, 1);
            PrefStore.Save();
            var window = new ReplayWindow(file, cl.ReplaySpeed);
            int code = RaylibHost.Run(new RaylibHostOptions
            {
                Title = "Quillory replay " + GameSeed.ToCode(file.GameSeedValue),
                ScreenshotPath = cl.ScreenshotPath,
                Frames = cl.Frames,
                // --window sizes the playback as it sizes the game.
                Width = cl.WindowSize?.W ?? 540,
                Height = cl.WindowSize?.H ?? 960,
                OnOpened = () => window.Boot(dir),
                OnFrame = _ =>
                {
                    cl.Simulate?.OnFrame();
                    window.OnFrame();
                },
            });
            // Where the playback stood when the window closed, for the shell that started it.
            if (code != 2) Console.WriteLine(window.Player.Summary());
            return code;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
