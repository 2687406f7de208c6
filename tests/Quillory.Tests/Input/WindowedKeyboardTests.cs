using System.Text.Json;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>
/// The real window driven by the keyboard alone (scripted keys, no mouse event): from the title into
/// play, through every setting of the pause screen, into the languages panel and back, a restart,
/// and on to the results, checked by the frames the window drew and the settings it stored.
/// </summary>
public class WindowedKeyboardTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>The share of a frame's pixels (every 4th in each direction) close to a colour.</summary>
    private static float Share(PngImage img, (byte R, byte G, byte B) c, int tol = 14)
    {
        int hit = 0, n = 0;
        for (int y = 0; y < img.Height; y += 4)
            for (int x = 0; x < img.Width; x += 4)
            {
                var p = img[x, y];
                n++;
                if (Math.Abs(p.R - c.R) + Math.Abs(p.G - c.G) + Math.Abs(p.B - c.B) <= tol) hit++;
            }
        return hit / (float)n;
    }


    private static (byte, byte, byte) Rgb(Engine.Mathx.Colorf c) => ((byte)MathF.Round(c.R * 255), (byte)MathF.Round(c.G * 255), (byte)MathF.Round(c.B * 255));

    [SkippableFact]
    public void The_whole_game_is_played_and_configured_with_the_keyboard_alone()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        // No tutorial: the walk is about the menus.
        File.WriteAllText(_dir.File("prefs.json"), "{\"didSeeTut\": 1}");
        string Shot(string name) => "shot " + _dir.File(name + ".png");
        var steps = new List<string>
        {
            "key Space", "wait 60", Shot("play"),
            "key Escape", "wait 40", Shot("pause"),
            // The first Tab shows the ring on Resume; Shift+Tab walks back up the card through every setting.
            "key Tab", Shot("ring"), "hold Shift",
            "key Tab", "key Tab", "key Tab", "key Tab",                    // restart, credits, records, language
            "key Tab", "key Left",                                         // screen shake off
            "key Tab", "key Right",                                        // battery saver on
            "key Tab", "key Right",                                        // colour-blind colours on
            "key Tab", "key Right",                                        // attack order on
            "key Tab", "key Right",                                        // game speed
            "key Tab", "key Right",                                        // music
            "key Tab", "key Right",                                        // sound
            "keyup Shift", "key Tab", "key Tab", "key Tab", "key Tab", "key Tab", "key Tab",
            "key Tab", Shot("settings"), "key Enter", "wait 40", Shot("languages"),
            "key Escape", "wait 40", Shot("back"),
            "key Tab", "key Tab", "key Tab", "key Enter", "wait 40",       // records, credits, restart
            "key Left", "key Enter", "wait 90", Shot("restarted"),
        };
        // Down into the bottom wall until the player is crushed.
        for (int i = 0; i < 16; i++) steps.Add("key Down");
        steps.AddRange(new[] { "wait 90", Shot("results"), "quit" });

        var run = GameProcess.Run(TimeSpan.FromSeconds(180), "--data-dir", _dir.Path, "--simulate", string.Join("; ", steps));
        Assert.True(run.ExitCode == 0, run.StdErr);

        // Every setting the keys touched was stored.
        using (var prefs = JsonDocument.Parse(File.ReadAllText(_dir.File("prefs.json"))))
        {
            var p = prefs.RootElement;
            Assert.Equal(0.8, p.GetProperty("volSound").GetDouble(), 3);
            Assert.Equal(0.8, p.GetProperty("volMusic").GetDouble(), 3);
            Assert.Equal(1.1, p.GetProperty("gameSpeed").GetDouble(), 3);
            Assert.Equal(1, p.GetProperty("batterySaver").GetInt32());
            Assert.Equal(0, p.GetProperty("useScreenShake").GetInt32());
            Assert.Equal(1, p.GetProperty(GamePalette.kPrefColorBlindSafe).GetInt32());
        }

        var play = PngImage.Load(_dir.File("play.png"));
        var pause = PngImage.Load(_dir.File("pause.png"));
        var ring = PngImage.Load(_dir.File("ring.png"));
        var settings = PngImage.Load(_dir.File("settings.png"));
        var langs = PngImage.Load(_dir.File("languages.png"));
        var back = PngImage.Load(_dir.File("back.png"));
        var restarted = PngImage.Load(_dir.File("restarted.png"));
        var results = PngImage.Load(_dir.File("results.png"));
        var ringColour = Rgb(FocusNav.RingColor);

        Assert.True(PngImage.ChangedShare(play, pause) > 0.3f, "Escape opened the pause screen over the board");
        Assert.True(Share(pause, ringColour, 30) < Share(ring, ringColour, 30), "Tab draws the focus ring");
        Assert.True(PngImage.ChangedShare(pause, settings) > 0.01f, "the settings show their new values");
        Assert.True(PngImage.ChangedShare(settings, langs) > 0.15f, "Enter opened the languages panel over the pause screen");
        Assert.True(PngImage.ChangedShare(back, settings) < 0.01f, "Escape went back to the pause screen, the ring on the language button again");
        Assert.True(PngImage.ChangedShare(restarted, pause) > 0.3f, "the restart is back on the board");
        Assert.True(PngImage.ChangedShare(results, restarted) > 0.1f, "the results are shown after the player was crushed");
    }
}
