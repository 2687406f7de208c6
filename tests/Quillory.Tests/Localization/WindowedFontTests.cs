using System.Text.Json;
using Quillory.Engine.Hosts.Raylib;
using Quillory.Engine.Localization;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Localization;

/// <summary>
/// The shipped font in a real raylib window: it loads from the build output, draws every language's
/// characters as glyphs, and measures exactly as the headless layout measures (so the fit checks
/// made without a window hold in it). The window is opened by the game's font probe in a process of
/// its own, so a fault in the native library fails this test instead of stopping the test run.
/// </summary>
public class WindowedFontTests : IDisposable
{
    private readonly TempDir _dir = new();

    public WindowedFontTests()
    {
        GameApp.ResetAll();
        GameFont.Reset();
    }

    public void Dispose()
    {
        GameApp.ResetAll();
        _dir.Dispose();
        GC.SuppressFinalize(this);
    }

    private static readonly float[] kSizes = [9.5f, 12f, 17.3f, 24f, 30f, 44f, 64f, 97f];
    private static readonly string[] kTerms = ["pause_resume", "skill_ghostly_push_name", "results_best", "skill_shield_desc"];

    [SkippableFact]
    public void The_window_measures_every_language_as_the_headless_layout_and_draws_its_glyphs()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        Assert.True(Loc.LoadFolder(TextTables.Folder) > 0);
        // A burst of new sizes in one frame: the first is rasterised, the second borrows the nearest
        // loaded size for that frame and gets its own the frame after.
        float[] burst = [51f, 23f];
        File.WriteAllText(_dir.File("request.json"), JsonSerializer.Serialize(new { terms = kTerms, sizes = kSizes, burst }));
        var run = GameProcess.Run(TimeSpan.FromSeconds(120), RaylibFontProbe.kOption, _dir.File("request.json"), _dir.File("out.json"));
        Skip.If(run.ExitCode == 2, "the display would not open a window");
        Assert.True(run.ExitCode == 0, $"the font probe stopped with {run.ExitCode}: {run.StdErr}");

        using var doc = JsonDocument.Parse(File.ReadAllText(_dir.File("out.json")));
        var r = doc.RootElement;
        Assert.False(r.GetProperty("builtIn").GetBoolean());
        var measures = r.GetProperty("measures").EnumerateArray().ToList();
        Assert.Equal(Loc.Languages.Count * kTerms.Length * 2 * kSizes.Length, measures.Count);
        foreach (var m in measures)
        {
            string language = m.GetProperty("language").GetString()!, text = m.GetProperty("text").GetString()!;
            bool bold = m.GetProperty("bold").GetBoolean();
            float px = m.GetProperty("px").GetSingle(), window = m.GetProperty("width").GetSingle();
            float headless = GameFont.MeasureWidth(GameFont.File(bold)!, text, px);
            Assert.True(MathF.Abs(window - headless) < 0.01f, $"{language} \"{text}\" at {px} px{(bold ? " bold" : "")}: window {window}, headless {headless}");
        }

        // Each language's own name, drawn: every character leaves ink, none falls back to the '?' glyph.
        var inks = r.GetProperty("ink").EnumerateArray().ToList();
        Assert.Equal(Loc.Languages.Count, inks.Count);
        foreach (var i in inks)
        {
            string name = i.GetProperty("name").GetString()!;
            int ink = i.GetProperty("ink").GetInt32(), fallback = i.GetProperty("fallback").GetInt32();
            Assert.True(ink > 0, $"nothing drawn for \"{name}\"");
            if (name.Any(c => c > 0x7F)) Assert.NotEqual(fallback, ink);
        }

        int wanted = GameFont.LoadedHeight(GameFont.RasterHeight(GameFont.File(false)!, burst[1]));
        var b = r.GetProperty("burst");
        Assert.True(b.GetProperty("borrowed").GetInt32() > wanted, $"stood in with {b.GetProperty("borrowed").GetInt32()} px for {wanted} px");
        Assert.Equal(wanted, b.GetProperty("next").GetInt32());
    }
}
