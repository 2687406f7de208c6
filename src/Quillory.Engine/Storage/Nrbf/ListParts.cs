using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillory.Engine.Storage.Nrbf;

/// <summary>
/// The three parts of a generic list as the stream carries them: the backing array (its length is
/// the capacity), the count and the change counter. The platform's own fields are used when they
/// are there, so empty lists share the platform's one empty array just as the formatter writes it;
/// otherwise a fresh array of the capacity and the count stand in.
/// </summary>
internal static class ListParts
{
    private sealed record Fields(FieldInfo? Items, FieldInfo? Version);

    private static readonly ConcurrentDictionary<Type, Fields> Cache = new();

    public static (Array Items, int Size, int Version) Get(IList list, Type elementType)
    {
        var f = Cache.GetOrAdd(list.GetType(), t => new Fields(
            t.GetField("_items", BindingFlags.Instance | BindingFlags.NonPublic),
            t.GetField("_version", BindingFlags.Instance | BindingFlags.NonPublic)));
        int size = list.Count;
        if (f.Items?.GetValue(list) is Array items && items.Length >= size && items.GetType().GetElementType() == elementType)
            return (items, size, f.Version?.GetValue(list) is int v ? v : size);
        int capacity = list.GetType().GetProperty("Capacity")?.GetValue(list) is int c && c >= size ? c : size;
        var copy = Array.CreateInstance(elementType, capacity);
        list.CopyTo(copy, 0);
        return (copy, size, size);
    }
}
