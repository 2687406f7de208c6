/*
 * Compares JsonBytes with Utf8JsonWriter, value by value. ByWriter and By each run a callback
 * against a fresh buffer and return the text, and every test asserts that the two texts are equal.
 * No expected text is spelled out, so the runtime's writer is the only authority on format.
 */
using System.Text;
using System.Text.Json;
using Quillory.Engine.Storage;

namespace Quillory.Tests.EngineLayer;

/// <summary>The files written with <see cref="JsonBytes"/> must read as the runtime's JSON writer would have written them.</summary>
public class JsonBytesTests
{
    /// <summary>
    /// The writer holds its output back until it is flushed, and disposing it flushes. The using
    /// must therefore end before WrittenSpan is read, or the text would come out empty or cut
    /// short.
    /// </summary>
    private static string ByWriter(Action<Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var w = new Utf8JsonWriter(buffer)) write(w);
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    private static string By(Action<JsonBytes> write)
    {
        var o = new JsonBytes(1); // grown as it goes
        write(o);
        return Encoding.UTF8.GetString(o.Written);
    }

    /// <summary>
    /// Covers both zeros, the smallest subnormal, both ends of the range, and 16777216, which is 2
    /// to the 24th, where floats stop holding every whole number.
    /// </summary>
    public static TheoryData<float> Floats => new()
    {
        0f, -0f, 0.2f, 1f, -1f, 0.1f + 0.2f, 1e-5f, 3.4028235e38f, -123456.79f, 16777216f, 1e7f, 1234.5677f,
        float.Epsilon, float.MinValue, 0.33333334f, 100f, 1e20f, 5e-10f,
    };

    [Theory]
    [MemberData(nameof(Floats))]
    public void A_float_is_written_as_the_writer_writes_it(float f) =>
        Assert.Equal(ByWriter(w => w.WriteNumberValue(f)), By(o => o.Number(f)));

    /// <summary>
    /// long.MinValue has no positive counterpart in a long, so code that negates first and then
    /// prints digits would overflow on it.
    /// </summary>
    public static TheoryData<long> Longs => new() { 0, -7, 1, 999, long.MinValue, long.MaxValue, int.MinValue };

    [Theory]
    [MemberData(nameof(Longs))]
    public void A_whole_number_is_written_as_the_writer_writes_it(long n) =>
        Assert.Equal(ByWriter(w => w.WriteNumberValue(n)), By(o => o.Number(n)));

    /// <summary>
    /// A tick is 100 ns, so AddTicks(5_000_000) is half a second and tests that trailing zeros are
    /// dropped, while AddTicks(1) needs all seven decimals. The kind decides the ending: Z for Utc,
    /// an offset for Local, nothing for Unspecified. The Local offset depends on the machine, which
    /// a fixed expected text could not follow.
    /// </summary>
    public static TheoryData<DateTime> Dates => new()
    {
        DateTime.MinValue, DateTime.MaxValue,
        new DateTime(2026, 3, 4, 10, 5, 6),
        new DateTime(2026, 3, 4, 10, 5, 6, DateTimeKind.Utc).AddTicks(1),
        new DateTime(2026, 3, 4, 10, 5, 6, DateTimeKind.Utc).AddTicks(5_000_000),
        new DateTime(2026, 3, 4, 10, 5, 6, DateTimeKind.Local).AddTicks(1_234_000),
        new DateTime(2026, 3, 4, 10, 5, 6, DateTimeKind.Local),
        new DateTime(1999, 12, 31, 23, 59, 59, DateTimeKind.Unspecified).AddTicks(9_999_999),
    };

    [Theory]
    [MemberData(nameof(Dates))]
    public void A_date_is_written_as_the_writer_writes_it(DateTime d) =>
        Assert.Equal(ByWriter(w => w.WriteStringValue(d)), By(o => o.Date(d)));

    [Fact]
    public void Names_and_strings_are_escaped_as_the_writer_escapes_them()
    {
        // Each string serves as both a property name and a value, so both paths meet the empty
        // string, control characters, HTML-sensitive characters and a surrogate pair.
        string[] odd = ["plain", "", "quote\" back\\slash", "<tag> & 'x' +", "é ü 日本 😀", "tab\tline\n\u0001\u007f"];
        Assert.Equal(
            ByWriter(w =>
            {
                w.WriteStartObject();
                foreach (var s in odd) w.WriteString(s, s);
                w.WriteEndObject();
            }),
            By(o =>
            {
                o.Raw((byte)'{');
                for (int i = 0; i < odd.Length; i++)
                {
                    // Utf8JsonWriter places the commas between members itself; with JsonBytes they
                    // are written here by hand.
                    if (i > 0) o.Raw((byte)',');
                    o.Name(JsonEncodedText.Encode(odd[i]), false);
                    o.Quoted(JsonEncodedText.Encode(odd[i]));
                }
                o.Raw((byte)'}');
            }));
    }
}
