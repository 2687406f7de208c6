namespace Quillory.Torture;

/// <summary>
/// A command's counts in the order they were first named, printed one a line while it runs and as
/// one closing line of name=value pairs that scripts can read.
/// </summary>
public sealed class Counts
{
    private readonly List<string> _order = new();
    private readonly Dictionary<string, long> _values = new();
    private readonly List<string> _notes = new();
    private readonly object _gate = new();

    public Counts(params string[] names)
    {
        foreach (var n in names) Add(n, 0);
    }

    public long this[string name]
    {
        get { lock (_gate) return _values.GetValueOrDefault(name); }
    }

    public void Add(string name, long by = 1)
    {
        lock (_gate)
        {
            if (!_values.ContainsKey(name)) _order.Add(name);
            _values[name] = _values.GetValueOrDefault(name) + by;
        }
    }

    public void Set(string name, long value)
    {
        lock (_gate)
        {
            if (!_values.ContainsKey(name)) _order.Add(name);
            _values[name] = value;
        }
    }

    public void Max(string name, long value)
    {
        lock (_gate)
        {
            if (!_values.ContainsKey(name)) _order.Add(name);
            _values[name] = Math.Max(_values.GetValueOrDefault(name), value);
        }
    }

    /// <summary>Keeps a short description of an event worth a look (the first few of each run).</summary>
    public void Note(string text)
    {
        lock (_gate)
            if (_notes.Count < 40) _notes.Add(text);
    }

    public IReadOnlyList<string> Notes
    {
        get { lock (_gate) return _notes.ToArray(); }
    }

    public string Line(string command)
    {
        lock (_gate) return $"command={command} " + string.Join(" ", _order.Select(n => $"{n}={_values[n]}"));
    }

    public void Print(string command, TextWriter w)
    {
        foreach (var n in Notes) w.WriteLine("note: " + n);
        lock (_gate)
            foreach (var n in _order) w.WriteLine($"{n}: {_values[n]}");
        w.WriteLine(Line(command));
    }
}
