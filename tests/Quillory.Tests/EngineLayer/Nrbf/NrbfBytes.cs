using System.Text;

namespace Quillory.Tests.EngineLayer.Nrbf;

/// <summary>Hand-made binary object streams and byte surgery on real ones, for files no writer would make.</summary>
public static class NrbfBytes
{
    public static byte[] Header(int rootId = 1) => [0, .. I32(rootId), .. I32(-1), .. I32(1), .. I32(0)];

    public static byte[] Library(int id, string name) => [12, .. I32(id), .. Str(name)];

    public static byte[] ObjectString(int id, string value) => [6, .. I32(id), .. Str(value)];

    /// <summary>A class record whose members are all of the Object kind (each value is a record inline).</summary>
    public static byte[] ClassOfObjects(int id, string name, int libraryId, params string[] members)
    {
        var b = new List<byte> { 5 };
        b.AddRange(I32(id));
        b.AddRange(Str(name));
        b.AddRange(I32(members.Length));
        foreach (var m in members) b.AddRange(Str(m));
        foreach (var _ in members) b.Add(2);
        b.AddRange(I32(libraryId));
        return b.ToArray();
    }

    public static byte[] ClassWithId(int id, int metadataId) => [1, .. I32(id), .. I32(metadataId)];

    public static readonly byte[] End = [11];

    public static byte[] I32(int v) => BitConverter.GetBytes(v);

    public static byte[] Str(string s)
    {
        var bytes = Encoding.UTF8.GetBytes(s);
        var b = new List<byte>();
        uint n = (uint)bytes.Length;
        do { b.Add((byte)(n >= 0x80 ? (n & 0x7F) | 0x80 : n)); n >>= 7; } while (n != 0);
        b.AddRange(bytes);
        return b.ToArray();
    }

    public static byte[] Concat(params byte[][] parts) => parts.SelectMany(p => p).ToArray();

    /// <summary>Index of the first <paramref name="pattern"/> at or after <paramref name="from"/>; fails the test when absent.</summary>
    public static int Find(byte[] data, byte[] pattern, int from = 0)
    {
        int i = data.AsSpan(from).IndexOf(pattern);
        Assert.True(i >= 0, "pattern not in the stream");
        return from + i;
    }

    public static int Find(byte[] data, string text, int from = 0) => Find(data, Encoding.UTF8.GetBytes(text), from);

    /// <summary>A copy with <paramref name="count"/> bytes at <paramref name="at"/> replaced by <paramref name="with"/>.</summary>
    public static byte[] Splice(byte[] data, int at, int count, params byte[] with) => [.. data[..at], .. with, .. data[(at + count)..]];
}
