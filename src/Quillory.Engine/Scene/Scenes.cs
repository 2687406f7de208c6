namespace Quillory.Engine.Scene;

/// <summary>
/// Scenes are built by code registered under a name. Loading one destroys the objects of the
/// previous scene (except those kept across loads) and runs the new scene's builder. A load asked
/// for during a frame happens at the end of that frame, as players of engines expect.
/// </summary>
public static class Scenes
{
    private static readonly Dictionary<string, Action> Builders = new();
    private static readonly List<string> Order = new();
    private static string? _pending;

    /// <summary>Name of the scene that was loaded last, or null before the first load.</summary>
    public static string? ActiveScene { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public static event Action<string>? Loaded;

    public static void Register(string name, Action build)
    {
        if (!Builders.ContainsKey(name)) Order.Add(name);
        Builders[name] = build;
    }

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Name of the scene registered at <paramref name="index"/> (registration order).</summary>
    public static string NameAt(int index) => Order[index];

    /// <summary>Asks for a scene to be loaded at the end of the current frame.</summary>
    public static void Load(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}'", nameof(name));
        _pending = name;
    }

    /// <summary>Loads a scene at once (start-up and tests).</summary>
    public static void LoadNow(string name)
    {
        if (!Builders.TryGetValue(name, out var build)) throw new ArgumentException($"No scene named '{name}'", nameof(name));
        _pending = null;
        Sequences.Scheduler.StopAllOwnedByDestroyed();
        World.DestroyUnkept();
        Sequences.Scheduler.StopAllOwnedByDestroyed();
        ActiveScene = name;
        build();
        Loaded?.Invoke(name);
    }

    /// <summary>Performs a pending load; the host calls it after each frame.</summary>
    public static void ApplyPendingLoad()
    {
        if (_pending is { } name) LoadNow(name);
    }

    internal static void Reset()
    {
        _pending = null;
        ActiveScene = null;
        Loaded = null;
    }

    public static void ClearRegistrations()
    {
        Builders.Clear();
        Order.Clear();
    }
}
