using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// Recycles views made from one template: <see cref="Get"/> hands out a pooled object (the most
/// recently returned) or builds a new one; the Disable calls deactivate objects and keep them for
/// reuse. Pooled objects are never destroyed during play.
/// </summary>
public sealed class ObjectPool<T> where T : Behaviour
{
    private readonly Func<T> _template;

    public ObjectPool(Func<T> template) => _template = template;

    /// <summary>Objects in use, in the order they were handed out.</summary>
    public List<T> ActiveObjs { get; } = new();

    /// <summary>Inactive objects ready for reuse.</summary>
    public List<T> Pool { get; } = new();

    public T Get()
    {
        T obj;
        if (Pool.Count == 0) obj = _template();
        else
        {
            obj = Pool[^1];
            Pool.RemoveAt(Pool.Count - 1);
            obj.Obj.SetActive(true);
        }
        ActiveObjs.Add(obj);
        return obj;
    }

    public void DisableAt(int index)
    {
        if (index < 0 || index >= ActiveObjs.Count) return;
        var obj = ActiveObjs[index];
        obj.Obj.SetActive(false);
        Pool.Add(obj);
        ActiveObjs.RemoveAt(index);
    }

    public void DisableObj(T obj)
    {
        obj.Obj.SetActive(false);
        ActiveObjs.Remove(obj);
        Pool.Add(obj);
    }

    public void DisableAll()
    {
        foreach (var obj in ActiveObjs)
        {
            obj.Obj.SetActive(false);
            Pool.Add(obj);
        }
        ActiveObjs.Clear();
    }
}
