using System.Diagnostics;
using System.Text.Json;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>
/// The window on a display of density 2 (a virtual screen of its own that announces 192 dpi): the
/// window keeps its size in units and draws at twice the pixels each way, its text as sharp as the
/// pixels allow, laid out as at density 1, and a real click lands on what is drawn under it.
/// </summary>
public class WindowedHighDensityTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    /// <summary>Runs the game on a virtual screen of its own whose desktop announces <paramref name="dpi"/>.</summary>
    private static (int ExitCode, string StdErr) RunAtDpi(int dpi, string dataDir, string script, bool ownSize = true)
    {
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The screen keeps its desktop settings between clients (-noreset), so the game finds the dpi.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1400x2100x24 -noreset", "sh", "-c",
                     "printf 'Xft.dpi: %s\\n' \"$0\" | xrdb -nocpp -merge && exec dotnet \"$1\" --data-dir \"$2\" $4 --simulate \"$3\"",
                     dpi.ToString(System.Globalization.CultureInfo.InvariantCulture), GameProcess.ProgramPath, dataDir, script,
                     ownSize ? "--window 540x960" : "" })
            psi.ArgumentList.Add(a);
        psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit in time");
        }
        _ = stdout.Result;
        return (p.ExitCode, stderr.Result);
    }

    /// <summary>Luminance of a pixel, 0 … 255.</summary>
    private static float Lum((byte R, byte G, byte B, byte A) p) => 0.299f * p.R + 0.587f * p.G + 0.114f * p.B;

    /// <summary>
    /// Of the pixels on a strong edge (a 3 × 3 neighbourhood spanning at least 96 levels), the share
    /// halfway between its darkest and lightest: small when edges are drawn at pixel size, large when
    /// a smaller picture was stretched over the pixels.
    /// </summary>
    private static float Blur(Func<int, int, float> lum, int w, int h)
    {
        int edge = 0, mid = 0;
        for (int y = 1; y < h - 1; y++)
            for (int x = 1; x < w - 1; x++)
            {
                float lo = float.MaxValue, hi = float.MinValue;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        float v = lum(x + dx, y + dy);
                        lo = MathF.Min(lo, v);
                        hi = MathF.Max(hi, v);
                    }
                if (hi - lo < 96) continue;
                edge++;
                float c = lum(x, y);
                if (c > lo + 0.25f * (hi - lo) && c < hi - 0.25f * (hi - lo)) mid++;
            }
        return mid / (float)Math.Max(1, edge);
    }

    /// <summary>
    /// How much a picture changes inside each 2 × 2 block against across the blocks' borders: about 1
    /// when drawn at pixel size, near 0 when each pixel of a half-size picture was simply doubled.
    /// </summary>
    private static float InsideBlocks(PngImage img)
    {
        double inside = 0, across = 0;
        for (int y = 0; y + 2 < img.Height; y++)
            for (int x = 0; x + 2 < img.Width; x++)
            {
                float d = MathF.Abs(Lum(img[x, y]) - Lum(img[x + 1, y])) + MathF.Abs(Lum(img[x, y]) - Lum(img[x, y + 1]));
                if ((x & 1) == 0 && (y & 1) == 0) inside += d;
                else if ((x & 1) == 1 && (y & 1) == 1) across += d;
            }
        return (float)(inside / Math.Max(1, across));
    }

    /// <summary>A picture stretched to twice its size with linear filtering, as a window drawn at unit size and scaled up would look.</summary>
    private static Func<int, int, float> Stretched(PngImage img) => (x, y) =>
    {
        float sx = Math.Clamp((x + 0.5f) / 2f - 0.5f, 0, img.Width - 1), sy = Math.Clamp((y + 0.5f) / 2f - 0.5f, 0, img.Height - 1);
        int x0 = (int)sx, y0 = (int)sy, x1 = Math.Min(x0 + 1, img.Width - 1), y1 = Math.Min(y0 + 1, img.Height - 1);
        float fx = sx - x0, fy = sy - y0;
        float top = Lum(img[x0, y0]) * (1 - fx) + Lum(img[x1, y0]) * fx;
        float bottom = Lum(img[x0, y1]) * (1 - fx) + Lum(img[x1, y1]) * fx;
        return top * (1 - fy) + bottom * fy;
    };

    [SkippableFact]
    public void A_density_2_display_draws_the_window_at_its_pixel_size_and_clicks_land_where_drawn()
    {
        Skip.IfNot(OnPath("xvfb-run") && OnPath("xrdb"), "needs xvfb-run and xrdb (./test.sh installs them)");
        // Where the 540 x 960 pause card puts its screen-shake toggle.
        const string kScreenShake = "0.685 0.62";
        string Script(string shot) => string.Join("; ", "wait 30", "xclick 0.5 0.45", "until ready",
            "xclick 0.5 0.05", "until phase Paused", "wait 40", "shot " + shot, $"xclick {kScreenShake}", "wait 5", "quit");

        string dir1 = Path.Combine(_dir.Path, "d1"), dir2 = Path.Combine(_dir.Path, "d2");
        foreach (var d in new[] { dir1, dir2 })
        {
            Directory.CreateDirectory(d);
            File.WriteAllText(Path.Combine(d, "prefs.json"), "{\"didSeeTut\": 1}");
        }
        var one = RunAtDpi(96, dir1, Script(_dir.File("pause1.png")));
        Assert.True(one.ExitCode == 0, one.StdErr);
        var two = RunAtDpi(192, dir2, Script(_dir.File("pause2.png")));
        Assert.True(two.ExitCode == 0, two.StdErr);

        Assert.Contains("High-density display: the 540 x 960 window is drawn at 1080 x 1920 pixels", File.ReadAllText(Path.Combine(dir2, "log.txt")));
        Assert.DoesNotContain("High-density display", File.ReadAllText(Path.Combine(dir1, "log.txt")));
        // The clicks (title, pause button, toggle) landed on what was drawn under them at both densities.
        foreach (var d in new[] { dir1, dir2 })
        {
            using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(d, "prefs.json")));
            Assert.Equal(0, prefs.RootElement.GetProperty("useScreenShake").GetInt32());
        }

        var px1 = PngImage.Load(_dir.File("pause1.png"));
        var px2 = PngImage.Load(_dir.File("pause2.png"));
        Assert.Equal((540, 960), (px1.Width, px1.Height));
        Assert.Equal((1080, 1920), (px2.Width, px2.Height));

        // Laid out alike: each 2 × 2 block of the dense frame averages to the plain frame's pixel.
        int off = 0, n = 0;
        for (int y = 0; y < 960; y += 3)
            for (int x = 0; x < 540; x += 3)
            {
                float avg = (Lum(px2[2 * x, 2 * y]) + Lum(px2[2 * x + 1, 2 * y]) + Lum(px2[2 * x, 2 * y + 1]) + Lum(px2[2 * x + 1, 2 * y + 1])) / 4f;
                n++;
                if (MathF.Abs(avg - Lum(px1[x, y])) > 48) off++;
            }
        Assert.True(off < n * 0.03f, $"{off} of {n} sampled pixels differ: the dense frame is not laid out as the plain one");

        // Sharp: its edges are far crisper than the plain frame stretched to the same size.
        float sharp = Blur((x, y) => Lum(px2[x, y]), 1080, 1920);
        float stretched = Blur(Stretched(px1), 1080, 1920);
        Assert.True(sharp < stretched * 0.7f, $"edge blur {sharp:F3} at density 2 against {stretched:F3} for the plain frame stretched");
        // And not blocky: text and shapes were drawn with the extra pixels, not each unit doubled.
        float inside = InsideBlocks(px2);
        Assert.True(inside > 0.45f, $"change inside 2 x 2 blocks {inside:F2} of that across them: drawn at half size and doubled");
    }

    [SkippableFact]
    public void A_first_window_made_too_big_by_the_density_is_shrunk_to_fit_the_screen()
    {
        Skip.IfNot(OnPath("xvfb-run") && OnPath("xrdb"), "needs xvfb-run and xrdb (./test.sh installs them)");
        File.WriteAllText(_dir.File("prefs.json"), "{\"didSeeTut\": 1}");
        // 540 x 960 at density 2 is 1920 pixels high: more than 90 % of the 2100-pixel screen.
        var run = RunAtDpi(192, _dir.Path, "wait 30; xclick 0.5 0.45; until ready; xclick 0.5 0.05; until phase Paused; wait 20; quit", ownSize: false);
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.Contains("to fit the 1400 x 2100 screen", File.ReadAllText(_dir.File("log.txt")));
        using var prefs = JsonDocument.Parse(File.ReadAllText(_dir.File("prefs.json")));
        int w = prefs.RootElement.GetProperty("windowW").GetInt32(), h = prefs.RootElement.GetProperty("windowH").GetInt32();
        Assert.InRange(h, 1800, 1890);
        Assert.InRange(w / (float)h, 0.55f, 0.575f); // the shape kept
    }
}
