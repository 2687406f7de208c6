using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// Hidden check of the shipped font in a real window, run in a process of its own so a fault in the
/// native library cannot take its caller down: in a hidden window it measures the asked terms of
/// every language at the asked sizes, counts the pixels each language's own name lights up (and a
/// row of '?' as long, the glyph a missing character falls back to), and reports which loaded size
/// stands in when a second new size is asked for within one frame. It writes what it saw as JSON;
/// the caller judges it.
/// </summary>
public static class RaylibFontProbe
{
    public const string kOption = "--font-probe";

    /// <summary>The request: <c>{"terms": [...], "sizes": [...], "burst": [first, second]}</c>. Returns 2 without a window.</summary>
    public static int Run(string requestPath, string outputPath)
    {
        var request = JsonNode.Parse(File.ReadAllText(requestPath))!;
        var terms = request["terms"]!.AsArray().Select(t => (string)t!).ToList();
        var sizes = request["sizes"]!.AsArray().Select(t => (float)t!).ToList();
        var burst = request["burst"]!.AsArray().Select(t => (float)t!).ToArray();
        if (Loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Content")) == 0)
        {
            Console.Error.WriteLine("no text tables beside the program");
            return 1;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow);
        RL.InitWindow(320, 120, "font probe");
        if (!RL.IsWindowReady()) return 2;
        var result = new JsonObject();
        try
        {
            var font = RaylibFont.Load([]);
            var g = new RaylibGraphics(font);
            var target = RL.LoadRenderTexture(320, 120);
            var measures = new JsonArray();
            var ink = new JsonArray();
            foreach (var language in Loc.Languages)
            {
                Loc.SetLanguage(language);
                var table = Loc.TermsOf(language);
                foreach (var term in terms)
                {
                    var text = table.GetValueOrDefault(term, term);
                    foreach (var bold in new[] { false, true })
                        foreach (var px in sizes)
                        {
                            Sequences.Clock.BeginFrame(1f / 60f); // one new size is rasterised a frame
                            g.MeasureText(text, px, bold);
                            measures.Add(new JsonObject
                            {
                                ["language"] = language, ["text"] = text, ["bold"] = bold, ["px"] = px,
                                ["width"] = g.MeasureText(text, px, bold).X,
                            });
                        }
                }
                var name = Loc.NativeName(language);
                ink.Add(new JsonObject
                {
                    ["language"] = language, ["name"] = name,
                    ["ink"] = Ink(g, target, name), ["fallback"] = Ink(g, target, new string('?', name.Length)),
                });
            }
            Sequences.Clock.BeginFrame(1f / 60f);
            font.For(burst[0], false);
            int borrowed = font.For(burst[1], false).Font.BaseSize;
            Sequences.Clock.BeginFrame(1f / 60f);
            int next = font.For(burst[1], false).Font.BaseSize;

            result["builtIn"] = font.IsBuiltIn;
            result["measures"] = measures;
            result["ink"] = ink;
            result["burst"] = new JsonObject { ["borrowed"] = borrowed, ["next"] = next };
            RL.UnloadRenderTexture(target);
            font.Close();
        }
        finally
        {
            RL.CloseWindow();
        }
        File.WriteAllText(outputPath, result.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
        return 0;
    }

    /// <summary>How many pixels a text drawn white on black at 32 px lights up.</summary>
    private static int Ink(RaylibGraphics g, RenderTexture2D target, string text)
    {
        RL.BeginTextureMode(target);
        RL.ClearBackground(Color.Black);
        g.DrawText(text, new Vector2(8, 60), 32, Colorf.White, Drawing.TextAlign.Left, false);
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
