using System.Diagnostics;
using System.Numerics;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.UI;

/// <summary>
/// The real window under the virtual screen: the game opens on a level-up (the hidden --open-level-up
/// option) and the mouse, moved and clicked by xdotool, picks the first choice and confirms it.
/// </summary>
public class WindowedLevelUpTests : UiGameFixture
{
    private static bool HasXdotool =>
        new[] { "/usr/bin/xdotool", "/usr/local/bin/xdotool" }.Any(File.Exists);

    /// <summary>Window pixels (origin top-left) of an interface rectangle's centre in the 540 × 960 layout.</summary>
    private static (int X, int Y) WindowPoint(RectXfm r)
    {
        var c = r.ScreenRect.Center;
        return ((int)MathF.Round(c.X), (int)MathF.Round(960 - c.Y));
    }

    [SkippableFact]
    public void A_player_picks_and_confirms_a_level_up_with_the_mouse_in_the_window()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        Skip.IfNot(HasXdotool, "xdotool is needed to move the mouse (./test.sh installs it)");

        // Where the screen puts the first choice and the confirm button, from the same layout code.
        LevelUp.Activate();
        SettlePanels();
        var choice = WindowPoint(LevelUp.Buttons[0].Obj.GetBehaviour<RectXfm>()!);
        var confirm = WindowPoint(LevelUp.BtnContinue.Obj.GetBehaviour<RectXfm>()!);
        var card = LevelUp.Panel.ScreenRect;
        (int X, int Y) below = ((int)card.Center.X, (int)(960 - card.Y - 12)); // inside the card, under the board
        Assert.True(below.Y > 770, below.ToString());

        using var dir = new TempDir();
        MarkTutorialSeen(dir.Path);
        var shot = dir.File("after.png");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { GameProcess.ProgramPath, "--data-dir", dir.Path, "--open-level-up", "--screenshot", shot, "--frames", "1200" })
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            string win = Xdotool("search", "--sync", "--onlyvisible", "--name", "^Quillory$").Split('\n')[0].Trim();
            Assert.NotEqual("", win);
            // The bar fills and the screen drops in; on a busy machine that takes longer, so the hand
            // tries again until the pick shows in the log.
            var logPath = Path.Combine(dir.Path, "log.txt");
            bool picked = false;
            Thread.Sleep(2500);
            for (int attempt = 0; attempt < 8 && !picked && !game.HasExited; attempt++)
            {
                Click(win, choice);
                Thread.Sleep(400);
                Click(win, confirm);
                Thread.Sleep(1200);
                picked = File.Exists(logPath) && ReadShared(logPath).Contains("Level 2: took ");
            }
            Assert.True(game.WaitForExit(90_000), "the game did not finish its frames");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
        }
        Assert.True(game.ExitCode == 0, stderr.Result);

        var log = ReadShared(Path.Combine(dir.Path, "log.txt"));
        Assert.True(log.Contains("Level 2: took "), $"no pick in the log (choice at {choice}, confirm at {confirm}): {log}");
        // The screen has left: below the board, where the bottom of its card was, the background shows again.
        var img = PngImage.Load(shot);
        var px = img[below.X, below.Y];
        var bg = GameScenes.kBackground;
        bool isBackground = Math.Abs(px.R - bg.R * 255) < 6 && Math.Abs(px.G - bg.G * 255) < 6 && Math.Abs(px.B - bg.B * 255) < 6;
        Assert.True(isBackground, $"the level-up card is still showing at {below}: {px}");
    }

    /// <summary>Reads a file the game may still be writing.</summary>
    private static string ReadShared(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs);
        return r.ReadToEnd();
    }

    /// <summary>A click as a hand makes it: the button stays down for a few frames (the window reads it once a frame).</summary>
    private static void Click(string win, (int X, int Y) at)
    {
        Xdotool("mousemove", "--window", win, at.X.ToString(), at.Y.ToString());
        Thread.Sleep(150);
        Xdotool("mousedown", "1");
        Thread.Sleep(120);
        Xdotool("mouseup", "1");
    }

    private static string Xdotool(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(30_000)) { p.Kill(); throw new TimeoutException("xdotool " + string.Join(" ", args)); }
        return output.Result;
    }
}
