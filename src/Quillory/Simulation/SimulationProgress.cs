using System.Diagnostics;

namespace Quillory;

/// <summary>
/// The progress line of a simulation on a terminal (games done, turns per second, time left),
/// rewritten in place; problems found are written above it. Nothing but the problems when the
/// error stream is not a terminal.
/// </summary>
public sealed class SimulationProgress(int games)
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly bool _terminal = !Console.IsErrorRedirected;
    private readonly object _gate = new();
    private bool _shown;
    private TimeSpan _lastDraw = TimeSpan.MinValue;

    public void Note(string line)
    {
        lock (_gate)
        {
            if (_shown) Console.Error.Write("\r\u001b[K");
            Console.Error.WriteLine(line);
            _shown = false;
        }
    }

    public void Update(int done, long turns)
    {
        if (!_terminal) return;
        lock (_gate)
        {
            var now = _clock.Elapsed;
            if (done < games && now - _lastDraw < TimeSpan.FromMilliseconds(100)) return;
            _lastDraw = now;
            double secs = Math.Max(1e-3, now.TotalSeconds);
            double eta = done == 0 ? 0 : secs / done * (games - done);
            Console.Error.Write($"\r\u001b[K{done}/{games} games, {turns / secs:F0} turns/s, {eta:F0} s left");
            _shown = true;
        }
    }

    public void Done()
    {
        lock (_gate)
        {
            if (_shown) Console.Error.WriteLine();
            _shown = false;
        }
    }
}
