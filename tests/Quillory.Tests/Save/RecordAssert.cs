/*
 * Walks object graphs by reflection, for tests that compare records or look for shared objects.
 * Equal starts Compare, which descends through list entries and fields in step on both sides and
 * fails with the path of the first difference. Reachable gathers the objects of one graph by
 * identity, so two results can be intersected. Both take their fields from Fields, so a field
 * marked as not serialized is neither compared nor followed.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillory.Tests.Save;

/// <summary>Compares record graphs member by member (views excluded), and finds objects two graphs share.</summary>
public static class RecordAssert
{
    public static void Equal(object expected, object actual) =>
        Compare(expected, actual, expected.GetType().Name, new HashSet<(object, object)>(PairComparer.Instance));

    private static void Compare(object? e, object? a, string path, HashSet<(object, object)> done)
    {
        if (e == null || a == null)
        {
            Assert.True(e == null && a == null, $"{path}: {e ?? "null"} vs {a ?? "null"}");
            return;
        }
        // Types must match exactly: an array and a list with equal entries count as different.
        Assert.True(e.GetType() == a.GetType(), $"{path}: {e.GetType().Name} vs {a.GetType().Name}");
        var t = e.GetType();
        if (t.IsPrimitive || t.IsEnum || e is string)
        {
            Assert.True(e.Equals(a), $"{path}: {e} vs {a}");
            return;
        }
        // The pair is noted before its members are visited, which is what ends a cycle.
        if (!done.Add((e, a))) return; // a cycle or a shared record, compared once
        if (e is IList el)
        {
            var al = (IList)a;
            // Lists are compared by count and entries, so a difference in capacity goes unnoticed
            // here.
            Assert.True(el.Count == al.Count, $"{path}: {el.Count} entries vs {al.Count}");
            for (int i = 0; i < el.Count; i++) Compare(el[i], al[i], $"{path}[{i}]", done);
            return;
        }
        foreach (var f in Fields(t)) Compare(f.GetValue(e), f.GetValue(a), $"{path}.{f.Name}", done);
    }

    /// <summary>The reference objects reachable from <paramref name="root"/>, itself included.</summary>
    public static HashSet<object> Reachable(object root)
    {
        var seen = new HashSet<object>(ReferenceEqualityComparer.Instance);
        var todo = new Stack<object>();
        todo.Push(root);
        while (todo.Count > 0)
        {
            var o = todo.Pop();
            var t = o.GetType();
            // Strings are left out because sharing an immutable object does no harm; value types
            // are not followed into their fields.
            if (t.IsValueType || o is string || !seen.Add(o)) continue;
            if (o is IEnumerable list) { foreach (var x in list) if (x != null) todo.Push(x); continue; }
            foreach (var f in Fields(t)) if (f.GetValue(o) is { } v) todo.Push(v);
        }
        return seen;
    }

    /// <summary>
    /// Matches pairs by identity, so an Equals that a record class might define cannot make two
    /// distinct pairs look already compared.
    /// </summary>
    private sealed class PairComparer : IEqualityComparer<(object, object)>
    {
        public static readonly PairComparer Instance = new();
        public bool Equals((object, object) x, (object, object) y) => ReferenceEquals(x.Item1, y.Item1) && ReferenceEquals(x.Item2, y.Item2);
        public int GetHashCode((object, object) p) => HashCode.Combine(RuntimeHelpers.GetHashCode(p.Item1), RuntimeHelpers.GetHashCode(p.Item2));
    }

#pragma warning disable SYSLIB0050 // reads the [NonSerialized] mark only
    private static IEnumerable<FieldInfo> Fields(Type t) =>
        t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(f => !f.IsNotSerialized);
#pragma warning restore SYSLIB0050
}
