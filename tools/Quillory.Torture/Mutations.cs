/*
 * Produces one damaged variant of a byte array per call and names the kind of damage. Mutate draws
 * a case: most are byte-level edits that know nothing of the content, while the remaining draws go
 * to Nrbf or Json, which look for structure worth breaking. When those two find no fitting spot
 * they fall back to FlipBits. The caller's array is not written to, and the choices come from the
 * Random passed in, so the same input and generator state give the same damage.
 */
using System.Text;

namespace Quillory.Torture;

/// <summary>
/// Damaged copies of a file, the way disks, crashes and other programs damage them: flipped bits,
/// cuts, growth, swapped pieces, and (for binary object streams) absurd counts, lengths and
/// references in the headers; for JSON files duplicate keys, deep nesting and values of the wrong kind.
/// </summary>
public static class Mutations
{
    /// <summary>
    /// Written over four bytes by Int32At, both at random offsets and into the length and count
    /// fields that Nrbf locates.
    /// </summary>
    private static readonly int[] Extremes = [0, -1, 1, 2, 255, 256, short.MaxValue, int.MaxValue, int.MinValue, 0x7FFFFFF0, 1 << 20, 1 << 24, 100_000];

    /// <summary>
    /// The returned array may be the input itself when the data is too short for the chosen edit,
    /// so callers should not write into it.
    /// </summary>
    public static (byte[] Bytes, string Kind) Mutate(byte[] data, bool isJson, Random rnd)
    {
        // JSON draws 0 to 9, so one case in ten reaches Json; other data draws 0 to 10, so both 9
        // and 10 fall through to Nrbf.
        int pick = rnd.Next(isJson ? 10 : 11);
        return pick switch
        {
            0 => (FlipBits(data, rnd), "bit flips"),
            1 => (data[..rnd.Next(data.Length)], "cut"),
            2 => (SetBytes(data, rnd), "bytes set"),
            3 => (Insert(data, rnd), "growth inside"),
            4 => (Append(data, rnd), "growth at the end"),
            5 => (Delete(data, rnd), "bytes removed"),
            6 => (SwapSegments(data, rnd), "swapped pieces"),
            7 => (Int32At(data, rnd.Next(Math.Max(1, data.Length - 3)), Extremes[rnd.Next(Extremes.Length)]), "number set"),
            8 => (Repeat(data, rnd), "piece repeated"),
            _ => isJson ? Json(data, rnd) : Nrbf(data, rnd),
        };
    }

    private static byte[] FlipBits(byte[] d, Random rnd)
    {
        var r = (byte[])d.Clone();
        if (r.Length == 0) return r;
        // One to four flips; the same bit drawn twice flips back, so the result can equal the
        // input.
        for (int n = rnd.Next(1, 5); n > 0; n--) r[rnd.Next(r.Length)] ^= (byte)(1 << rnd.Next(8));
        return r;
    }

    private static byte[] SetBytes(byte[] d, Random rnd)
    {
        var r = (byte[])d.Clone();
        if (r.Length == 0) return r;
        byte[] values = [0, 0xFF, 0x7F, 0x80, (byte)rnd.Next(256)];
        for (int n = rnd.Next(1, 4); n > 0; n--) r[rnd.Next(r.Length)] = values[rnd.Next(values.Length)];
        return r;
    }

    private static byte[] Insert(byte[] d, Random rnd)
    {
        int at = rnd.Next(d.Length + 1);
        var extra = new byte[rnd.Next(1, rnd.Next(2) == 0 ? 16 : 4096)];
        rnd.NextBytes(extra);
        return [.. d.AsSpan(0, at), .. extra, .. d.AsSpan(at)];
    }

    private static byte[] Append(byte[] d, Random rnd)
    {
        // Drawing the exponent first spreads sizes over magnitudes: the bound runs from 2 to
        // 65,536, so small tails are as likely to be tried as large ones. Half the time the tail
        // stays all zeros.
        var extra = new byte[rnd.Next(1, 1 << rnd.Next(1, 17))];
        if (rnd.Next(2) == 0) rnd.NextBytes(extra);
        return [.. d, .. extra];
    }

    private static byte[] Delete(byte[] d, Random rnd)
    {
        if (d.Length == 0) return d;
        int at = rnd.Next(d.Length);
        // Clamped so that a removal starting near the end stops at the last byte.
        int len = Math.Min(d.Length - at, rnd.Next(1, 64));
        return [.. d.AsSpan(0, at), .. d.AsSpan(at + len)];
    }

    private static byte[] SwapSegments(byte[] d, Random rnd)
    {
        if (d.Length < 4) return d;
        // The length stays below half the data and at most 63; with four bytes the bound is 2, so
        // the length is 1.
        int len = rnd.Next(1, Math.Max(2, Math.Min(64, d.Length / 2)));
        int a = rnd.Next(d.Length - len), b = rnd.Next(d.Length - len);
        var r = (byte[])d.Clone();
        // Both pieces are taken from the unmodified bytes, so overlapping ranges still receive
        // original content; where they overlap, the second copy wins.
        var tmp = r.AsSpan(a, len).ToArray();
        d.AsSpan(b, len).CopyTo(r.AsSpan(a, len));
        tmp.CopyTo(r.AsSpan(b, len));
        return r;
    }

    private static byte[] Repeat(byte[] d, Random rnd)
    {
        if (d.Length == 0) return d;
        int at = rnd.Next(d.Length);
        int len = Math.Min(d.Length - at, rnd.Next(1, 256));
        var piece = d.AsSpan(at, len).ToArray();
        var r = new List<byte>(d.AsSpan(0, at + len).ToArray());
        for (int n = rnd.Next(1, 50); n > 0; n--) r.AddRange(piece);
        r.AddRange(d.AsSpan(at + len).ToArray());
        return r.ToArray();
    }

    private static byte[] Int32At(byte[] d, int at, int value)
    {
        var r = (byte[])d.Clone();
        // With fewer than four bytes left the result is cut at this offset instead. The offset
        // must not exceed the length, or the slice throws; Positions guarantees that for the
        // offsets Nrbf passes.
        if (at + 4 > r.Length) return r[..at];
        BitConverter.TryWriteBytes(r.AsSpan(at, 4), value);
        return r;
    }

    // Record kinds of the stream that begin with an object id and then carry a count or length.
    private const byte kMemberReference = 9, kBinaryArray = 7, kArrayOfPrimitives = 15, kArrayOfObjects = 16, kArrayOfStrings = 17, kString = 6;

    /// <summary>
    /// A break in any case means no usable record was found and leads to the bit flips at the end.
    /// </summary>
    private static (byte[], string) Nrbf(byte[] d, Random rnd)
    {
        switch (rnd.Next(4))
        {
            case 0:
            {
                // Two references exchanged: lists then point at each other's records.
                var refs = Positions(d, kMemberReference, id => id is > 0 and < 10_000);
                if (refs.Count < 2) break;
                int a = refs[rnd.Next(refs.Count)], b = refs[rnd.Next(refs.Count)];
                var r = (byte[])d.Clone();
                // Only the four id bytes after the kind byte are exchanged. Both copies read from
                // the untouched input, so no temporary is needed.
                d.AsSpan(b + 1, 4).CopyTo(r.AsSpan(a + 1, 4));
                d.AsSpan(a + 1, 4).CopyTo(r.AsSpan(b + 1, 4));
                return (r, "swapped records");
            }
            case 1:
            {
                // An array claiming a huge (or negative) length.
                var arrays = Positions(d, kArrayOfPrimitives, id => id > 0).Concat(Positions(d, kArrayOfObjects, id => id > 0))
                    .Concat(Positions(d, kArrayOfStrings, id => id > 0)).ToList();
                if (arrays.Count == 0) break;
                // Adding 5 skips the kind byte and the four-byte id, landing on the length.
                return (Int32At(d, arrays[rnd.Next(arrays.Count)] + 5, Extremes[rnd.Next(Extremes.Length)]), "huge array length");
            }
            case 2:
            {
                // A string whose length prefix claims far more than the file holds.
                var strings = Positions(d, kString, id => id > 0);
                if (strings.Count == 0) break;
                int at = strings[rnd.Next(strings.Count)] + 5;
                var r = (byte[])d.Clone();
                // The prefix written below takes five bytes, which may also overwrite the start of
                // the string's text.
                if (at + 5 > r.Length) break;
                byte[] huge = [0xFF, 0xFF, 0xFF, 0xFF, 0x07];
                huge.CopyTo(r.AsSpan(at));
                return (r, "huge string length");
            }
            default:
            {
                // A list's count beyond its array: the int right after a reference to the list's array.
                var refs = Positions(d, kMemberReference, id => id is > 0 and < 10_000);
                if (refs.Count == 0) break;
                return (Int32At(d, refs[rnd.Next(refs.Count)] + 5, Extremes[rnd.Next(Extremes.Length)]), "huge list count");
            }
        }
        return (FlipBits(d, rnd), "bit flips");
    }

    /// <summary>
    /// Scans every offset without parsing the stream, so a match may be ordinary data that happens
    /// to look like a record; the id test thins these out. The bound ensures that a match has its
    /// four id bytes, so offset + 5 is at most the length.
    /// </summary>
    private static List<int> Positions(byte[] d, byte kind, Func<int, bool> plausibleId)
    {
        var result = new List<int>();
        for (int i = 0; i + 5 <= d.Length; i++)
            if (d[i] == kind && plausibleId(BitConverter.ToInt32(d, i + 1))) result.Add(i);
        return result;
    }

    private static (byte[], string) Json(byte[] d, Random rnd)
    {
        var text = Encoding.UTF8.GetString(d);
        switch (rnd.Next(5))
        {
            case 0:
            {
                // A key given twice.
                int colon = text.IndexOf(':', rnd.Next(Math.Max(1, text.Length)));
                // The random start may lie past the last colon; then the first one is used.
                if (colon < 0) colon = text.IndexOf(':');
                // Steps back from the colon to the key's closing quote, then to its opening quote.
                int open = colon > 0 ? text.LastIndexOf('"', text.LastIndexOf('"', colon - 1) - 1) : -1;
                int brace = text.IndexOf('{');
                if (open < 0 || brace < 0) break;
                int end = text.IndexOfAny([',', '}', '\n'], colon);
                if (end < 0) break;
                var pair = text[open..end].TrimEnd();
                // The copy goes in front of the first object's members: {"a": 1, "b": 2} with the
                // second colon chosen becomes {"b": 2,"a": 1, "b": 2}.
                return (Encoding.UTF8.GetBytes(text.Insert(brace + 1, pair + ",")), "duplicate key");
            }
            case 1:
                // The brackets are never closed, so a reader must cope with the depth before it
                // can find the text malformed.
                return (Encoding.UTF8.GetBytes(new string('[', rnd.Next(10, 100_000)) + text), "deep nesting");
            case 2:
                return (Encoding.UTF8.GetBytes(ReplaceValue(text, rnd, ["1e999", "-1e999", "99999999999999999999999", "\"\"", "null", "[]", "{}", "true", "\"x\"", "NaN", "-0"])), "value of another kind");
            case 3:
                return (Encoding.UTF8.GetBytes(ReplaceValue(text, rnd, ["\"" + new string('9', rnd.Next(1, 200_000)) + "\""])), "huge value");
            default:
                // Values are left alone here; only the leading mark and the line ends change.
                return (Encoding.UTF8.GetBytes("\uFEFF" + text.Replace("\n", "\r\n")), "byte-order mark and line ends");
        }
        return (FlipBits(d, rnd), "bit flips");
    }

    private static string ReplaceValue(string text, Random rnd, string[] values)
    {
        // Colons inside strings count too, so the edit can also land in the middle of a text
        // value.
        var colons = Enumerable.Range(0, text.Length).Where(i => text[i] == ':').ToList();
        if (colons.Count == 0) return text;
        int c = colons[rnd.Next(colons.Count)];
        // The value is taken to end at the first delimiter, so replacing [1,2] with null leaves
        // null,2] behind.
        int end = text.IndexOfAny([',', '}', '\n', ']'], c + 1);
        if (end < 0) end = text.Length;
        return text[..(c + 1)] + " " + values[rnd.Next(values.Length)] + text[end..];
    }
}
