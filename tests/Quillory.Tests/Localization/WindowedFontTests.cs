using System.Numerics;
using Quillory.Engine.Hosts.Raylib;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Tests.Localization;

/// <summary>
/// The shipped font in a real raylib window: it loads from the build output, draws every language's
/// characters as glyphs, and measures exactly as the headless layout measures (so the fit checks
/// made without a window hold in it).
/// </summary>
public class WindowedFontTests : IDisposable
{
    public WindowedFontTests()
    {
        GameApp.ResetAll();
        GameFont.Reset();
    }

    public void Dispose()
    {
        GameApp.ResetAll();
        GC.SuppressFinalize(this);
    }

    private static readonly float[] kSizes = [9.5f, 12f, 17.3f, 24f, 30f, 44f, 64f, 97f];

    [SkippableFact]
    public void The_window_measures_every_language_as_the_headless_layout_and_draws_its_glyphs()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        Assert.True(Loc.LoadFolder(TextTables.Folder) > 0);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(320, 120, "font test");
        Skip.IfNot(RL.IsWindowReady(), "the display would not open a window");
        try
        {
            var font = RaylibFont.Load([]);
            Assert.False(font.IsBuiltIn);
            var g = new RaylibGraphics(font);
            var target = RL.LoadRenderTexture(320, 120);
            foreach (var language in Loc.Languages)
            {
                Assert.True(Loc.SetLanguage(language));
                var terms = Loc.TermsOf(language);
                var samples = new[] { "pause_resume", "skill_ghostly_push_name", "results_best", "skill_shield_desc" }
                    .Select(t => terms.GetValueOrDefault(t, t)).ToList();
                foreach (var text in samples)
                    foreach (var bold in new[] { false, true })
                        foreach (var px in kSizes)
                        {
                            Engine.Sequences.Clock.BeginFrame(1f / 60f); // one new size is rasterised a frame
                            g.MeasureText(text, px, bold);
                            float window = g.MeasureText(text, px, bold).X;
                            float headless = GameFont.MeasureWidth(GameFont.File(bold)!, text, px);
                            Assert.True(MathF.Abs(window - headless) < 0.01f, $"{language} \"{text}\" at {px} px{(bold ? " bold" : "")}: window {window}, headless {headless}");
                        }

                // The language's own name, drawn: every character leaves ink, none falls back to the '?' glyph.
                var name = Loc.NativeName(language);
                int ink = Ink(g, target, name), fallback = Ink(g, target, new string('?', name.Length));
                Assert.True(ink > 0, $"{language}: nothing drawn for \"{name}\"");
                if (name.Any(c => c > 0x7F))
                    Assert.NotEqual(fallback, ink);
            }

            // A burst of new sizes in one frame: the first is rasterised, the next borrows the nearest
            // loaded size for that frame, and gets its own the frame after.
            int wanted = GameFont.LoadedHeight(GameFont.RasterHeight(GameFont.File(false)!, 23f));
            Engine.Sequences.Clock.BeginFrame(1f / 60f);
            font.For(51f, false);
            var borrowed = font.For(23f, false);
            Assert.True(borrowed.Font.BaseSize > wanted, $"stood in with {borrowed.Font.BaseSize} px for {wanted} px");
            Engine.Sequences.Clock.BeginFrame(1f / 60f);
            Assert.Equal(wanted, font.For(23f, false).Font.BaseSize);

            RL.UnloadRenderTexture(target);
            font.Close();
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    /// <summary>How many pixels a text drawn white on black at 32 px lights up.</summary>
    private static int Ink(RaylibGraphics g, RenderTexture2D target, string text)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        g.DrawText(text, new Vector2(8, 60), 32, Colorf.White, Engine.Drawing.TextAlign.Left, false);
        RL.EndTextureMode();
        var img = RL.LoadImageFromTexture(target.Texture);
        int lit = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
                if (RL.GetImageColor(img, x, y).R > 128) lit++;
        RL.UnloadImage(img);
        return lit;
    }
}
