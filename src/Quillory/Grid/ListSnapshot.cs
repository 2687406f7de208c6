using System.Buffers;

namespace Quillory;

/// <summary>
/// A copy of a list to walk while what the walk sets off may change the list (a piece that dies
/// leaves it), in a rented array handed back when disposed: the snapshots a turn takes allocate
/// nothing, and one taken inside another's walk gets an array of its own.
/// </summary>
internal readonly struct ListSnapshot<T> : IDisposable where T : class
{
    private readonly T[] _items;

    public int Count { get; }

    public T this[int i] => _items[i];

    public ListSnapshot(List<T> list)
    {
        Count = list.Count;
        _items = ArrayPool<T>.Shared.Rent(Math.Max(1, Count));
        list.CopyTo(_items);
    }

    public void Dispose() => ArrayPool<T>.Shared.Return(_items, clearArray: true);
}
