using Quillory.Engine.Sequences;

namespace Quillory.Engine.Scene;

/// <summary>
/// All live scene objects and their behaviours, and the per-frame calls. Behaviours are called in
/// the order in which they were added.
/// </summary>
public static class World
{
    private static readonly List<SceneObject> Roots = new();
    private static readonly List<Behaviour> All = new();
    // The behaviours still waiting for their first frame, and those with an Update of their own, both
    // in the order they were added: a frame walks these, not every behaviour of the scene.
    private static readonly List<Behaviour> Unstarted = new();
    private static readonly List<Behaviour> Updaters = new();
    private static readonly List<Behaviour> StartSnapshot = new();
    private static readonly List<Behaviour> UpdateSnapshot = new();

    public static IReadOnlyList<SceneObject> RootObjects => Roots;

    internal static void AddRoot(SceneObject o) => Roots.Add(o);
    internal static void RemoveRoot(SceneObject o) => Roots.Remove(o);
    internal static void Register(Behaviour b)
    {
        All.Add(b);
        if (!b.Started) Unstarted.Add(b);
        if (b.HasUpdate) Updaters.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        All.Remove(b);
        if (!b.Started) Unstarted.Remove(b);
        if (b.HasUpdate) Updaters.Remove(b);
    }

    /// <summary>Every live object, parents before children.</summary>
    public static IEnumerable<SceneObject> AllObjects()
    {
        foreach (var r in Roots.ToArray())
            foreach (var o in r.SelfAndDescendants())
                yield return o;
    }

    /// <summary>Every live behaviour of type T, in the order they were added.</summary>
    public static IEnumerable<T> FindAll<T>() where T : class
    {
        foreach (var b in All.ToArray()) if (b is T t && !b.Obj.IsDestroyed) yield return t;
    }

    public static T? Find<T>() where T : class => FindAll<T>().FirstOrDefault();

    /// <summary>
    /// One frame of behaviours: Start for those that have not had their first frame, Update for
    /// every active one, then every running sequence advances.
    /// </summary>
    public static void Tick()
    {
        // Both taken before any call: what is added during the frame has its first frame next time.
        StartSnapshot.Clear();
        StartSnapshot.AddRange(Unstarted);
        UpdateSnapshot.Clear();
        UpdateSnapshot.AddRange(Updaters);
        bool started = false;
        foreach (var b in StartSnapshot)
        {
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            started = true;
            b.CallStart();
        }
        if (started) Unstarted.RemoveAll(static b => b.Started);
        foreach (var b in UpdateSnapshot)
        {
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            b.CallUpdate();
        }
        StartSnapshot.Clear();
        UpdateSnapshot.Clear();
        Scheduler.Tick();
    }

    /// <summary>Destroys every object not kept across loads.</summary>
    internal static void DestroyUnkept()
    {
        foreach (var r in Roots.ToArray())
            if (!r.KeepAcrossLoads) r.Destroy();
    }

    /// <summary>Destroys everything (test reset and shutdown).</summary>
    internal static void DestroyAll()
    {
        foreach (var r in Roots.ToArray()) r.Destroy();
        Roots.Clear();
        All.Clear();
        Unstarted.Clear();
        Updaters.Clear();
    }
}
