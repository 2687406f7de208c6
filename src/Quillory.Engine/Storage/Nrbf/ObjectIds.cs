using System.Runtime.CompilerServices;

namespace Quillory.Engine.Storage.Nrbf;

/// <summary>
/// The ids of the objects met in one stream, by reference: an open-addressed table on the objects'
/// identity hashes. Only the slots a stream used are cleared after it, so the table keeps nothing
/// alive between streams and allocates nothing once it has grown to a save's size.
/// </summary>
internal sealed class ObjectIds
{
    // Slots are structs, so storing a key is a plain reference write, not an array store check.
    private struct Slot
    {
        public object? Key;
        public int Id;
    }

    private Slot[] _slots = new Slot[256];
    private int[] _used = new int[128]; // the filled slots, to clear; at most half the table
    private int _count;

    /// <summary>The id kept for <paramref name="obj"/>; a new slot holds 0 and <paramref name="known"/> is false.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref int Find(object obj, out bool known)
    {
        if (_count >= _used.Length) Grow();
        var slots = _slots;
        int mask = slots.Length - 1;
        int i = RuntimeHelpers.GetHashCode(obj) & mask;
        while (true)
        {
            ref var s = ref slots[i];
            if (s.Key == null)
            {
                s.Key = obj;
                _used[_count++] = i;
                known = false;
                return ref s.Id;
            }
            if (ReferenceEquals(s.Key, obj))
            {
                known = true;
                return ref s.Id;
            }
            i = (i + 1) & mask;
        }
    }

    /// <summary>How many objects the table holds; each keeps its place in the order added.</summary>
    public int Count => _count;

    /// <summary>The object added <paramref name="k"/>th (from 0).</summary>
    public object KeyAt(int k) => _slots[_used[k]].Key!;

    public void Clear()
    {
        var slots = _slots;
        var used = _used;
        for (int k = 0; k < _count; k++) slots[used[k]] = default;
        _count = 0;
    }

    private void Grow()
    {
        var old = _slots;
        var oldUsed = _used;
        int n = _count;
        _slots = new Slot[old.Length * 2];
        _used = new int[oldUsed.Length * 2];
        _count = 0;
        int mask = _slots.Length - 1;
        for (int k = 0; k < n; k++)
        {
            var s = old[oldUsed[k]];
            int i = RuntimeHelpers.GetHashCode(s.Key!) & mask;
            while (_slots[i].Key != null) i = (i + 1) & mask;
            _slots[i] = s;
            _used[_count++] = i;
        }
    }
}
