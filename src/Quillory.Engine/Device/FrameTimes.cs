using System.Diagnostics;
using System.Globalization;

namespace Quillory.Engine.Device;

/// <summary>
/// How long the window's frames take, screen by screen: the update (rules, sequences, behaviours)
/// and the drawing calls, without the wait for the display. Kept only when a host turns it on
/// (the --timing option), so a play session can be compared with another build's.
/// </summary>
public static class FrameTimes
{
    private sealed class Screen
    {
        public readonly List<float> Update = new();
        public readonly List<float> Draw = new();
    }

    private static readonly Dictionary<string, Screen> Screens = new();
    private static readonly List<string> Order = new();

    public static bool Enabled { get; set; }

    /// <summary>One frame of <paramref name="screen"/>: its update and drawing, in stopwatch ticks.</summary>
    public static void Record(string? screen, long updateTicks, long drawTicks)
    {
        if (!Enabled || screen == null) return;
        if (!Screens.TryGetValue(screen, out var s))
        {
            Screens.Add(screen, s = new Screen());
            Order.Add(screen);
        }
        s.Update.Add((float)(updateTicks * 1e6 / Stopwatch.Frequency));
        s.Draw.Add((float)(drawTicks * 1e6 / Stopwatch.Frequency));
    }

    /// <summary>A line per screen shown: frames, then the mean and the 95th percentile of each part, in microseconds.</summary>
    public static IEnumerable<string> Summary()
    {
        foreach (var name in Order)
        {
            var s = Screens[name];
            yield return string.Create(CultureInfo.InvariantCulture,
                $"frames of {name}: {s.Update.Count}, update mean {Mean(s.Update):F0} µs (95th percentile {Percentile(s.Update, 0.95):F0}), drawing mean {Mean(s.Draw):F0} µs (95th percentile {Percentile(s.Draw, 0.95):F0})");
        }
    }

    public static void Clear()
    {
        Screens.Clear();
        Order.Clear();
    }

    private static double Mean(List<float> v) => v.Count == 0 ? 0 : v.Average();

    private static double Percentile(List<float> v, double p)
    {
        if (v.Count == 0) return 0;
        var sorted = v.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Floor(p * sorted.Length))];
    }
}
