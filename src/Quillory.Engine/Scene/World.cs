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
    // The behaviours waiting for their first frame that have been enabled since (those on inactive
    // objects wait outside it), and those with an Update of their own that are active and enabled and
    // not asleep, both in the order they were added: a frame walks these, not every behaviour of the scene.
    private static readonly List<Behaviour> ToStart = new();
    private static readonly List<Behaviour> Updaters = new();
    private static readonly List<Behaviour> UpdateSnapshot = new();
    private static long _nextOrder;

    public static IReadOnlyList<SceneObject> RootObjects => Roots;

    internal static void AddRoot(SceneObject o) => Roots.Add(o);
    internal static void RemoveRoot(SceneObject o) => Roots.Remove(o);
    internal static void Register(Behaviour b)
    {
        b.Order = _nextOrder++;
        All.Add(b);
    }

    internal static void Unregister(Behaviour b)
    {
        All.Remove(b);
        if (b.WaitsToStart) { ToStart.Remove(b); b.WaitsToStart = false; }
        if (b.HasUpdate && !b.UpdateAsleep && !b.UpdateOff) RemoveUpdater(b);
    }

    /// <summary>
    /// Takes a behaviour whose Update would do nothing out of the frame's walk until <see cref="Wake"/>
    /// (an emitter with no particles: most of a board's emitters, most frames).
    /// </summary>
    internal static void Sleep(Behaviour b)
    {
        if (!b.HasUpdate || b.UpdateAsleep) return;
        b.UpdateAsleep = true;
        if (!b.UpdateOff) RemoveUpdater(b);
    }

    /// <summary>
    /// Puts a sleeping behaviour back in the walk. Woken during a frame's walk before its turn, it is
    /// updated in that frame, as it would have been had it never slept.
    /// </summary>
    internal static void Wake(Behaviour b)
    {
        if (!b.UpdateAsleep) return;
        b.UpdateAsleep = false;
        if (!b.UpdateOff) AddUpdater(b);
    }

    /// <summary>
    /// A behaviour with an Update was told it is active and enabled, or that it no longer is: only
    /// those that are stay in the frame's walk (enabled during it before its turn, one is updated in it).
    /// </summary>
    internal static void UpdatesOn(Behaviour b, bool on)
    {
        if (!b.HasUpdate || b.UpdateOff != on) return;
        b.UpdateOff = !on;
        if (b.UpdateAsleep) return;
        if (on) AddUpdater(b);
        else RemoveUpdater(b);
    }

    private static void RemoveUpdater(Behaviour b)
    {
        int i = FirstAfter(Updaters, b.Order - 1);
        if (i < Updaters.Count && Updaters[i] == b) Updaters.RemoveAt(i);
    }

    // Puts a behaviour in the walk in its place; during a frame's walk, in this frame's too while its turn is to come.
    private static void AddUpdater(Behaviour b)
    {
        Updaters.Insert(FirstAfter(Updaters, b.Order - 1), b);
        if (_walkAt != kNoWalk && b.Order < _walkAddedBefore)
        {
            int j = FirstAfter(UpdateSnapshot, b.Order - 1);
            if (j > _walkAt && (j == UpdateSnapshot.Count || UpdateSnapshot[j] != b)) UpdateSnapshot.Insert(j, b);
        }
    }

    // The frame's walk over the updaters: the position being updated (−1 while behaviours start,
    // kNoWalk outside a frame), and the first number not in the frame's list.
    private const int kNoWalk = int.MinValue;
    private static int _walkAt = kNoWalk;
    private static long _walkAddedBefore;

    /// <summary>A behaviour that has not had its first frame was enabled: it starts in the next frame that reaches it.</summary>
    internal static void Enabled(Behaviour b)
    {
        if (b.Started || b.WaitsToStart) return;
        b.WaitsToStart = true;
        ToStart.Insert(FirstAfter(b.Order - 1), b);
    }

    // The index of the first behaviour in ToStart added after the one numbered order.
    private static int FirstAfter(long order) => FirstAfter(ToStart, order);

    // The index of the first behaviour of a list kept in the order they were added, added after the one numbered order.
    private static int FirstAfter(List<Behaviour> list, long order)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Order <= order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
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
        // What is added during the frame has its first frame next time; one enabled during it by an
        // earlier Start, while its turn is still to come, starts in it, as a walk over every
        // behaviour in order would find it.
        long addedBefore = _nextOrder;
        UpdateSnapshot.Clear();
        UpdateSnapshot.AddRange(Updaters);
        _walkAddedBefore = addedBefore;
        _walkAt = -1;
        try
        {
            StartAndUpdate(addedBefore);
        }
        finally
        {
            _walkAt = kNoWalk;
            UpdateSnapshot.Clear();
        }
        Scheduler.Tick();
    }

    private static void StartAndUpdate(long addedBefore)
    {
        for (int i = 0; i < ToStart.Count;)
        {
            var b = ToStart[i];
            if (b.Order >= addedBefore) break;
            ToStart.RemoveAt(i);
            b.WaitsToStart = false;
            // One switched off again since waits outside until it is enabled once more.
            if (b.Started || !b.IsActiveAndEnabled) continue;
            b.Started = true;
            b.CallStart();
            i = FirstAfter(b.Order); // its Start may have added, enabled or removed others
        }
        for (int i = 0; i < UpdateSnapshot.Count; i++)
        {
            _walkAt = i;
            var b = UpdateSnapshot[i];
            if (!b.Started || !b.IsActiveAndEnabled) continue;
            b.CallUpdate();
        }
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
        ToStart.Clear();
        Updaters.Clear();
    }
}
