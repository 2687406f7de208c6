using System.Diagnostics;
using Quillory.Engine.Device;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Quillory.Engine.Hosts.Raylib;

/// <summary>
/// The interface font: a TrueType font found through fontconfig (DejaVu Sans on these machines),
/// rasterised at a large size with every character the texts use; raylib's built-in font when none
/// can be found.
/// </summary>
internal sealed class RaylibFont
{
    private const int kBaseSize = 64;

    public Font Font { get; }
    public bool IsBuiltIn { get; }

    private RaylibFont(Font font, bool builtIn)
    {
        Font = font;
        IsBuiltIn = builtIn;
    }

    public float Spacing(float pixelHeight) => IsBuiltIn ? pixelHeight / 10f : 0f;

    public static RaylibFont Load(IEnumerable<int> extraCodepoints)
    {
        var path = FindFontFile();
        if (path != null)
        {
            var cps = new SortedSet<int>(Enumerable.Range(32, 95));
            for (int c = 0xA0; c <= 0x17F; c++) cps.Add(c);
            foreach (var c in new[] { 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x00D7, 0x2190, 0x2191, 0x2192, 0x2193, 0x2665 }) cps.Add(c);
            foreach (var c in extraCodepoints) cps.Add(c);
            var arr = cps.ToArray();
            var font = RL.LoadFontEx(path, kBaseSize, arr, arr.Length);
            if (font.Texture.Id != 0)
            {
                RL.GenTextureMipmaps(ref font.Texture);
                RL.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                return new RaylibFont(font, false);
            }
            DevLog.Log($"Could not load font {path}; using the built-in font");
        }
        return new RaylibFont(RL.GetFontDefault(), true);
    }

    private static string? FindFontFile()
    {
        foreach (var name in new[] { "DejaVu Sans:style=Bold", "DejaVu Sans", "sans-serif:style=Bold", "sans-serif" })
        {
            try
            {
                var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", name])
                {
                    RedirectStandardOutput = true,
                    RedirectStandardError = true,
                    UseShellExecute = false,
                };
                using var p = Process.Start(psi);
                if (p == null) continue;
                var file = p.StandardOutput.ReadToEnd().Trim();
                p.WaitForExit(3000);
                if (file.Length > 0 && File.Exists(file) && (file.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)))
                    return file;
            }
            catch (Exception) { /* no fontconfig: try the next name, then the built-in font */ }
        }
        foreach (var f in new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" })
            if (File.Exists(f)) return f;
        return null;
    }
}
