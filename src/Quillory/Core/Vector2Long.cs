/*
 * Pairs two longs with value equality: both operators and the object overload defer to the typed
 * Equals, and the hash combines the same fields.
 */
namespace Quillory;

/// <summary>A pair of signed 64-bit integers (experience ranges).</summary>
[Serializable]
public struct Vector2Long(long x, long y) : IEquatable<Vector2Long>
{
    public long x = x;
    public long y = y;

    public readonly bool Equals(Vector2Long o) => x == o.x && y == o.y;
    /// <summary>
    /// Null or another type, Vector2Int included, gives false.
    /// </summary>
    public override readonly bool Equals(object? obj) => obj is Vector2Long o && Equals(o);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public static bool operator ==(Vector2Long a, Vector2Long b) => a.Equals(b);
    public static bool operator !=(Vector2Long a, Vector2Long b) => !a.Equals(b);
    public override readonly string ToString() => $"({x}, {y})";
}
