/*
 * Checks the number, colour, power and random helpers of Mathk and the order in which ObjectPool
 * hands out and takes back objects. The Mathk tests call static methods on literal values and
 * share no state, so they can run in any order. The pool tests need the engine set up by
 * EngineTest, because their factory builds scene objects. Each makes its own pool with NewPool,
 * drives it through Get and the Disable methods, then compares the ActiveObjs and Pool lists
 * element by element.
 */
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Core;

public class MathkTests
{
    /// <summary>
    /// Below 10000 the digits stay plain; above that the value is cut, not rounded, at a power of
    /// 1024: 10000 / 1024 = 9.77 gives "9K". Q is the largest suffix here, so 2^62 / 2^50 = 4096
    /// keeps growing in front of it.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(9999L, "9999")]
    [InlineData(10000L, "9K")]
    [InlineData(1048575L, "1,023K")]
    [InlineData(8192L, "8192")]        // value 13
    [InlineData(16384L, "16K")]        // value 14
    [InlineData(524288L, "512K")]      // value 19
    [InlineData(1048576L, "1M")]       // value 20
    [InlineData(1073741824L, "1B")]    // value 30
    [InlineData(1099511627776L, "1T")] // value 40
    [InlineData(1125899906842624L, "1Q")]
    [InlineData(4611686018427387904L, "4,096Q")] // value 62
    [InlineData(long.MaxValue, "8,191Q")]
    public void Short_notation_uses_power_of_two_divisors(long num, string expected) =>
        Assert.Equal(expected, Mathk.GetTruncatedString(num, 1));

    [Fact]
    public void Short_notation_divides_by_the_margin_only_to_choose_the_suffix()
    {
        Assert.Equal("20000", Mathk.GetTruncatedString(20000, 4)); // 5000 < 10000: plain digits
        Assert.Equal("12345", Mathk.GetTruncatedString(12345, 0)); // margin 0 counts as 0
    }

    [Theory]
    [InlineData(1994, "MCMXCIV")]
    [InlineData(4, "IV")]
    [InlineData(3999, "MMMCMXCIX")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void Roman_numerals(int n, string expected) => Assert.Equal(expected, Mathk.ToRoman(n));

    /// <summary>
    /// The alpha of 0.1 leaves no trace in the six digits. Channels are rounded, not cut: 31.7
    /// becomes 32, which is 20 in hex.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f, 0f, "FF8000")]      // 127.5 rounds to the even 128
    [InlineData(31.7f / 255f, 0f, 0f, "200000")]
    [InlineData(2f, -1f, 0.2f, "FF0033")]     // channels are clamped
    public void Colour_codes(float r, float g, float b, string expected) =>
        Assert.Equal(expected, Mathk.RGBToHex(new Colorf(r, g, b, 0.1f)));

    /// <summary>
    /// A C# shift on a long uses the low six bits of its count, so 64 acts as 0 and 65 as 1.
    /// Exponent 63 sets the sign bit, which gives long.MinValue.
    /// </summary>
    [Theory]
    [InlineData(0, 1L)]
    [InlineData(62, 4611686018427387904L)]
    [InlineData(63, long.MinValue)]
    [InlineData(64, 1L)]
    [InlineData(65, 2L)]
    public void Powers_of_two_wrap_at_64(int exp, long expected) => Assert.Equal(expected, Mathk.Pow2(exp));

    [Fact]
    public void Pow_and_min()
    {
        Assert.Equal(1, Mathk.Pow(7, 0));
        Assert.Equal(1, Mathk.Pow(7, -3));
        Assert.Equal(343, Mathk.Pow(7, 3));
        Assert.Equal(-4, Mathk.Min(-4, 3));
    }

    [Fact]
    public void Cosmetic_random_stays_in_range_and_on_the_unit_circle()
    {
        for (int i = 0; i < 1000; i++)
        {
            float v = Mathk.GetUnseededRandomNumber();
            Assert.True(v >= 0f && v < 1f, $"{v} is outside [0, 1)");
            Assert.Equal(1f, Mathk.UnseededRandomOnUnitCircle().Length(), 3);
        }
    }

    /// <summary>
    /// The expected offsets follow the numeric order of the enum, so reordering CardinalDir or
    /// adding a member breaks this test.
    /// </summary>
    [Fact]
    public void Cardinal_offsets() =>
        Assert.Equal(
            [new(0, 1), new(1, 0), new(0, -1), new(-1, 0), System.Numerics.Vector2.Zero],
            Enum.GetValues<CardinalDir>().Select(Mathk.GetDirOffset).ToArray());
}

public class ObjectPoolTests : EngineTest
{
    private sealed class View : Behaviour { }

    private static ObjectPool<View> NewPool() => new(() => new SceneObject("v").AddBehaviour<View>());

    [Fact]
    public void Get_reuses_the_last_returned_object_and_keeps_hand_out_order()
    {
        var pool = NewPool();
        var a = pool.Get();
        var b = pool.Get();
        var c = pool.Get();
        Assert.Equal([a, b, c], pool.ActiveObjs);
        pool.DisableObj(a);
        // With a gone the active list is [b, c], so index 1 means c.
        pool.DisableAt(1); // c
        Assert.False(a.Obj.ActiveSelf);
        Assert.Equal([b], pool.ActiveObjs);
        Assert.Equal([a, c], pool.Pool);
        // Pool is [a, c] and Get takes from its end, so c comes back and is appended after b.
        var again = pool.Get();
        Assert.Same(c, again);
        Assert.True(c.Obj.ActiveSelf);
        Assert.Equal([b, c], pool.ActiveObjs);
    }

    /// <summary>
    /// Two objects are active, so 2 is the first index past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(99)]
    public void DisableAt_outside_the_active_objects_changes_nothing(int index)
    {
        var pool = NewPool();
        pool.Get();
        pool.Get();
        pool.DisableAt(index);
        Assert.Equal(2, pool.ActiveObjs.Count);
        Assert.Empty(pool.Pool);
    }

    [Fact]
    public void DisableAll_returns_every_object_in_order_without_destroying_any()
    {
        var pool = NewPool();
        var all = new[] { pool.Get(), pool.Get(), pool.Get() };
        pool.DisableAll();
        Assert.Empty(pool.ActiveObjs);
        Assert.Equal(all, pool.Pool);
        Assert.All(all, v => Assert.False(v.Obj.IsDestroyed));
    }
}
