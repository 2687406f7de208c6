using System.Collections;
using System.Linq.Expressions;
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
    /// <summary>Compiled readers of a list type's backing array, count and change counter, each null when the type has no such field.</summary>
    public static (Func<object, Array?>? Items, Func<object, int>? Size, Func<object, int>? Version) Accessors(Type listType)
    {
        const BindingFlags kFields = BindingFlags.Instance | BindingFlags.NonPublic;
        var items = listType.GetField("_items", kFields);
        var size = listType.GetField("_size", kFields);
        var version = listType.GetField("_version", kFields);
        var o = Expression.Parameter(typeof(object), "o");
        var typed = Expression.Convert(o, listType);
        Func<object, Array?>? readItems = items != null && items.FieldType.IsArray
            ? Expression.Lambda<Func<object, Array?>>(Expression.Convert(Expression.Field(typed, items), typeof(Array)), o).Compile()
            : null;
        Func<object, int>? readSize = size != null && size.FieldType == typeof(int)
            ? Expression.Lambda<Func<object, int>>(Expression.Field(typed, size), o).Compile()
            : null;
        Func<object, int>? readVersion = version != null && version.FieldType == typeof(int)
            ? Expression.Lambda<Func<object, int>>(Expression.Field(typed, version), o).Compile()
            : null;
        return (readItems, readSize, readVersion);
    }

    /// <summary>The three parts read in one call, compiled once; null when the type lacks one of the platform's fields.</summary>
    public static Func<object, ListFields>? Reader(Type listType)
    {
        const BindingFlags kFields = BindingFlags.Instance | BindingFlags.NonPublic;
        var items = listType.GetField("_items", kFields);
        var size = listType.GetField("_size", kFields);
        var version = listType.GetField("_version", kFields);
        if (items == null || !items.FieldType.IsArray || size?.FieldType != typeof(int) || version?.FieldType != typeof(int)) return null;
        var o = Expression.Parameter(typeof(object), "o");
        var typed = Expression.Variable(listType, "l");
        var make = Expression.New(typeof(ListFields).GetConstructor([typeof(Array), typeof(int), typeof(int)])!,
            Expression.Convert(Expression.Field(typed, items), typeof(Array)), Expression.Field(typed, size), Expression.Field(typed, version));
        var body = Expression.Block([typed], Expression.Assign(typed, Expression.Convert(o, listType)), make);
        return Expression.Lambda<Func<object, ListFields>>(body, o).Compile();
    }

    public static (Array Items, int Size, int Version) Get(IList list, Type elementType, Func<object, Array?>? readItems, Func<object, int>? readVersion)
    {
        int size = list.Count;
        if (readItems?.Invoke(list) is Array items && items.Length >= size && items.GetType().GetElementType() == elementType)
            return (items, size, readVersion?.Invoke(list) ?? size);
        int capacity = list.GetType().GetProperty("Capacity")?.GetValue(list) is int c && c >= size ? c : size;
        var copy = Array.CreateInstance(elementType, capacity);
        list.CopyTo(copy, 0);
        return (copy, size, size);
    }
}

/// <summary>A list's backing array (null when it has none), count and change counter.</summary>
internal readonly record struct ListFields(Array? Items, int Size, int Version);
