using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Windowed;

/// <summary>
/// Screenshots of the real window, seen through simulated red–green colour blindness: the
/// gallery's cue board (every special space, every piece kind, a boss's spawn beside an ordinary
/// one, every state of a health bar) and
/// its danger gauges at every tier are captured, every pixel is passed through the protanopia and
/// deuteranopia matrices, and the regions that must be told apart are compared. The captures and
/// their transformed copies are kept in .test-out/colour-blind for a person to look at.
/// </summary>
/// <remarks>
/// The measure: two regions of the same size are laid over each other and compared pixel by pixel
/// after the transform, in CIELAB. A pixel differs clearly when its colour difference (ΔE76) is at
/// least <see cref="kPixelApart"/>, and in lightness alone when its L* differs by that much. Two
/// regions stay apart when at least <see cref="kMinPixels"/> pixels differ clearly (about a stroke of
/// the danger numeral at 540 × 960); for special spaces, health states and danger tiers, which must
/// read without any hue, that many must differ in lightness alone too, so the cue is carried by
/// pattern, shape or lightness. The gallery runs with the colour-blind colours switched on, as a
/// player who needs them would play, and the cue board once more in the house colours.
/// </remarks>
public class WindowedColourBlindTests : IClassFixture<WindowedColourBlindTests.Shots>
{
    /// <summary>A pixel difference anyone notices (ΔE76 or ΔL*).</summary>
    private const float kPixelApart = 15f;
    /// <summary>Clearly differing pixels two cues need at least.</summary>
    private const int kMinPixels = 40;

    // Full-severity dichromacy in linear RGB (Machado, Oliveira and Fernandes, severity 1).
    private static readonly float[,] kProtan = { { 0.152286f, 1.052583f, -0.204868f }, { 0.114503f, 0.786281f, 0.099216f }, { -0.003882f, -0.048116f, 1.051998f } };
    private static readonly float[,] kDeutan = { { 0.367322f, 0.860646f, -0.227968f }, { 0.280085f, 0.672501f, 0.047413f }, { -0.011820f, 0.042940f, 0.968881f } };

    public static readonly (string Name, float[,]? Matrix)[] Visions = [("normal", null), ("protanopia", kProtan), ("deuteranopia", kDeutan)];

    /// <summary>The gallery, run once for the class, and the transformed copies of its cue pages.</summary>
    public sealed class Shots : IDisposable
    {
        private readonly TempDir _dir = new();
        public string? Skipped { get; }
        public string OutDir { get; } = ArtefactDir();
        /// <summary>Page name → vision name → the capture in CIELAB.</summary>
        public Dictionary<string, Dictionary<string, Lab[,]>> Pages { get; } = new();

        public Shots()
        {
            if (!GameProcess.HasDisplay) { Skipped = "no display: run ./test.sh, which uses a virtual screen"; return; }
            // With the colour-blind colours, as a player who needs them plays; and the cue board once
            // more with the house colours, which every player starts with.
            Capture("safe", 1, ["15-cues", "16-danger-tiers"], "");
            Capture("house", 0, ["15-cues"], "-house");
        }

        private void Capture(string name, int colourBlind, string[] pages, string suffix)
        {
            var gallery = _dir.File("gallery-" + name);
            var data = _dir.File("data-" + name);
            Directory.CreateDirectory(data);
            File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"{GamePalette.kPrefColorBlindSafe}\": {colourBlind}}}");
            var run = GameProcess.Run(TimeSpan.FromSeconds(120), "--gallery", gallery, "--data-dir", data);
            if (run.ExitCode != 0) throw new InvalidOperationException("the gallery failed: " + run.StdErr);
            foreach (var page in pages)
            {
                var img = PngImage.Load(Path.Combine(gallery, page + ".png"));
                var byVision = new Dictionary<string, Lab[,]>();
                foreach (var (vision, m) in Visions)
                {
                    var (lab, pm) = Transform(img, m);
                    byVision[vision] = lab;
                    File.WriteAllBytes(Path.Combine(OutDir, $"{page}{suffix}-{vision}.png"), PngCodec.Encode(pm));
                }
                Pages[page + suffix] = byVision;
            }
        }

        public void Dispose() => _dir.Dispose();
    }

    private readonly Shots _shots;

    public WindowedColourBlindTests(Shots shots) => _shots = shots;

    private static string ArtefactDir()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "test.sh"))) dir = dir.Parent;
        var outDir = Path.Combine(dir?.FullName ?? Path.GetTempPath(), ".test-out", "colour-blind");
        Directory.CreateDirectory(outDir);
        return outDir;
    }

    public readonly record struct Lab(float L, float A, float B);

    private static float Lin(float c) => c <= 0.04045f ? c / 12.92f : MathF.Pow((c + 0.055f) / 1.055f, 2.4f);
    private static float Gamma(float c) => c <= 0.0031308f ? c * 12.92f : 1.055f * MathF.Pow(c, 1 / 2.4f) - 0.055f;

    /// <summary>A colour (sRGB, 0 … 1) as a viewer with the given vision sees it: linear RGB through the matrix.</summary>
    private static (float R, float G, float B) Simulate(float r, float g, float b, float[,]? m)
    {
        float lr = Lin(r), lg = Lin(g), lb = Lin(b);
        if (m == null) return (lr, lg, lb);
        return (Math.Clamp(m[0, 0] * lr + m[0, 1] * lg + m[0, 2] * lb, 0f, 1f),
                Math.Clamp(m[1, 0] * lr + m[1, 1] * lg + m[1, 2] * lb, 0f, 1f),
                Math.Clamp(m[2, 0] * lr + m[2, 1] * lg + m[2, 2] * lb, 0f, 1f));
    }

    private static Lab ToLab((float R, float G, float B) v)
    {
        float x = (0.4124f * v.R + 0.3576f * v.G + 0.1805f * v.B) / 0.9505f, y = 0.2126f * v.R + 0.7152f * v.G + 0.0722f * v.B;
        float z = (0.0193f * v.R + 0.1192f * v.G + 0.9505f * v.B) / 1.089f;
        static float F(float t) => t > 0.008856f ? MathF.Cbrt(t) : 7.787f * t + 16f / 116f;
        return new Lab(116f * F(y) - 16f, 500f * (F(x) - F(y)), 200f * (F(y) - F(z)));
    }

    private static (Lab[,] Lab, Pixmap Seen) Transform(PngImage img, float[,]? m)
    {
        var lab = new Lab[img.Width, img.Height];
        var pm = new Pixmap(img.Width, img.Height);
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                var p = img[x, y];
                var v = Simulate(p.R / 255f, p.G / 255f, p.B / 255f, m);
                lab[x, y] = ToLab(v);
                pm.SetPixel(x, y, new Colorf(Gamma(v.R), Gamma(v.G), Gamma(v.B), 1f));
            }
        return (lab, pm);
    }

    /// <summary>A region of the window in pixels: left, top, width, height.</summary>
    private readonly record struct Region(int X, int Y, int W, int H);

    private static float Ppu
    {
        get
        {
            float halfH = MathF.Max(GameScenes.kViewSize.Y / 2f, GameScenes.kViewSize.X / 2f / (540f / 960f));
            return 960f / (2f * halfH);
        }
    }

    /// <summary>A box of a cell in cell units (the cell is 1.75 × 2 around its centre), as window pixels.</summary>
    private static Region CellBox(int cx, int cy, float x0, float y0, float x1, float y1)
    {
        var c = GridMgr.GetWorldPos(cx, cy, 0);
        int l = (int)MathF.Round(270 + (c.X + x0) * Ppu), r = (int)MathF.Round(270 + (c.X + x1) * Ppu);
        int t = (int)MathF.Round(480 - (c.Y + y1) * Ppu), b = (int)MathF.Round(480 - (c.Y + y0) * Ppu);
        return new Region(l, t, r - l, b - t);
    }

    /// <summary>How many aligned pixels of two regions of the same size differ clearly: in colour, and in lightness alone.</summary>
    private static (int Colour, int Lightness) Distance(Lab[,] img, Region a, Region b)
    {
        int e = 0, l = 0;
        for (int y = 0; y < Math.Min(a.H, b.H); y++)
            for (int x = 0; x < Math.Min(a.W, b.W); x++)
            {
                var p = img[a.X + x, a.Y + y];
                var q = img[b.X + x, b.Y + y];
                float dl = p.L - q.L, da = p.A - q.A, db = p.B - q.B;
                if (MathF.Sqrt(dl * dl + da * da + db * db) >= kPixelApart) e++;
                if (MathF.Abs(dl) >= kPixelApart) l++;
            }
        return (e, l);
    }

    /// <summary>Every pair of the named regions, under every vision, must stay apart; reports all that do not.</summary>
    private void AssertAllApart(string page, IReadOnlyList<(string Name, Region R)> regions, string what, bool withoutHue)
    {
        var failures = new List<string>();
        var closest = new List<string>();
        foreach (var (vision, _) in Visions)
        {
            var img = _shots.Pages[page][vision];
            var best = (int.MaxValue, "");
            for (int i = 0; i < regions.Count; i++)
                for (int j = i + 1; j < regions.Count; j++)
                {
                    var (e, l) = Distance(img, regions[i].R, regions[j].R);
                    int worst = withoutHue ? Math.Min(e, l) : e;
                    if (worst < best.Item1) best = (worst, $"{regions[i].Name}/{regions[j].Name}: {e} px in colour, {l} in lightness");
                    if (worst < kMinPixels)
                        failures.Add($"{vision}: {regions[i].Name} and {regions[j].Name} differ in only {e} px of colour, {l} of lightness");
                }
            closest.Add($"{what}, {vision}: closest {best.Item2}\n");
        }
        File.AppendAllText(Path.Combine(_shots.OutDir, "closest.txt"), string.Concat(closest));
        Assert.True(failures.Count == 0, $"{what}: " + string.Join("; ", failures));
    }

    [SkippableFact]
    public void Special_spaces_and_the_empty_cell_stay_apart()
    {
        Skip.If(_shots.Skipped != null, _shots.Skipped);
        // The floor and rim: the cell above its label.
        var regions = GalleryCuePages.Spaces.Select(s => (s.Name, CellBox(s.X, s.Y, -0.8f, -0.65f, 0.8f, 0.95f))).ToList();
        AssertAllApart("15-cues", regions, "special spaces", withoutHue: true);
    }

    [SkippableFact]
    public void Piece_kinds_stay_apart()
    {
        Skip.If(_shots.Skipped != null, _shots.Skipped);
        // The plate and face, above the health bar.
        var regions = GalleryCuePages.Kinds.Select(k => (k.Name, CellBox(k.X, k.Y, -0.75f, -0.1f, 0.75f, 0.9f))).ToList();
        AssertAllApart("15-cues", regions, "piece kinds", withoutHue: false);
        // Without the setting the kinds' colours meet under red–green blindness, but their faces
        // still tell them apart in lightness alone.
        AssertAllApart("15-cues-house", regions, "piece kinds in the house colours", withoutHue: true);
    }

    [SkippableFact]
    public void A_bosss_spawn_is_told_from_an_ordinary_one_with_the_same_count()
    {
        Skip.If(_shots.Skipped != null, _shots.Skipped);
        var regions = GalleryCuePages.Indicators.Select(i => (i.Name, CellBox(i.X, i.Y, -0.8f, -0.65f, 0.8f, 0.95f))).ToList();
        AssertAllApart("15-cues", regions, "spawn indicators", withoutHue: true);
    }

    [SkippableFact]
    public void Health_bar_states_stay_apart()
    {
        Skip.If(_shots.Skipped != null, _shots.Skipped);
        // The bars differ in their third segment: where, is found from the normal capture itself
        // (the pixels where the full and the hurt bar differ), then the same box is used in every cell.
        var img = _shots.Pages["15-cues"]["normal"];
        var full = GalleryCuePages.Health[0];
        var hurt = GalleryCuePages.Health[1];
        // The lower part of the cell, where the bar is (faces blink on their own higher up).
        var cellFull = CellBox(full.X, full.Y, -0.8f, -0.5f, 0.8f, 0f);
        var cellHurt = CellBox(hurt.X, hurt.Y, -0.8f, -0.5f, 0.8f, 0f);
        int x0 = int.MaxValue, y0 = int.MaxValue, x1 = -1, y1 = -1;
        for (int y = 0; y < cellFull.H; y++)
            for (int x = 0; x < cellFull.W; x++)
            {
                var p = img[cellFull.X + x, cellFull.Y + y];
                var q = img[cellHurt.X + x, cellHurt.Y + y];
                if (MathF.Abs(p.L - q.L) + MathF.Abs(p.A - q.A) + MathF.Abs(p.B - q.B) < 15) continue;
                x0 = Math.Min(x0, x); y0 = Math.Min(y0, y); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y);
            }
        Assert.True(x1 >= 0, "the full and the hurt bar look the same");
        // One segment of a three-point bar: a small box, not the whole piece.
        Assert.True(x1 - x0 + 1 is >= 6 and <= 40 && y1 - y0 + 1 is >= 4 and <= 24, $"the bars differ in a box of {x1 - x0 + 1} × {y1 - y0 + 1} px at {x0}, {y0}");
        var regions = GalleryCuePages.Health.Select(h =>
        {
            var c = CellBox(h.X, h.Y, -0.8f, -0.5f, 0.8f, 0f);
            return (h.Name, new Region(c.X + x0, c.Y + y0, x1 - x0 + 1, y1 - y0 + 1));
        }).ToList();
        AssertAllApart("15-cues", regions, "health states", withoutHue: true);
    }

    [SkippableFact]
    public void Every_danger_tier_has_a_gauge_of_its_own()
    {
        Skip.If(_shots.Skipped != null, _shots.Skipped);
        // The bar of each gauge (its lower 42 of 66 pixels), at the place the page gives it.
        var regions = Enumerable.Range(0, GridMgr.kNumPublicDifficultyTiers).Select(t =>
        {
            var a = GalleryCuePages.GaugeAnchor(t);
            var s = GalleryCuePages.kGaugeSize;
            int cx = (int)MathF.Round(a.X * 540), cy = (int)MathF.Round((1 - a.Y) * 960);
            return (Mathk.ToRoman(t) is { Length: > 0 } r ? r : "0", new Region(cx - (int)(s.X / 2) + 2, cy + (int)(s.Y / 2) - 40, (int)s.X - 4, 38));
        }).ToList();
        AssertAllApart("16-danger-tiers", regions, "danger tiers", withoutHue: true);
    }
}
