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
    private static readonly List<Behaviour> Snapshot = new();

    public static IReadOnlyList<SceneObject> RootObjects => Roots;

    internal static void AddRoot(SceneObject o) => Roots.Add(o);
    internal static void RemoveRoot(SceneObject o) => Roots.Remove(o);
    internal static void Register(Behaviour b) => All.Add(b);
    internal static void Unregister(Behaviour b) => All.Remove(b);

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
        Snapshot.Clear();
        Snapshot.AddRange(All);
        foreach (var b in Snapshot)
        {
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            b.CallStart();
        }
        foreach (var b in Snapshot)
        {
            if (!b.HasUpdate || !b.Started || !b.IsActiveAndEnabled) continue;
            b.CallUpdate();
        }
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
    }
}
