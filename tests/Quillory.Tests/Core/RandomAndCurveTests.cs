/*
 * Checks the seeded random generators, the animation curves and the conversion between HSV and RGB
 * colours. SharedRandom is static and keeps its state between calls, so its test calls InitState
 * before each series of draws. The other tests use a RandomGen with a fixed seed or plain values,
 * which makes their results repeatable.
 */
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Core;

public class RandomAndCurveTests
{
    [Fact]
    public void The_same_seed_gives_the_same_draws()
    {
        SharedRandom.InitState(1234);
        var first = Enumerable.Range(0, 50).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        SharedRandom.InitState(1234);
        var again = Enumerable.Range(0, 50).Select(_ => SharedRandom.Range(0, 1000)).ToArray();
        Assert.Equal(first, again);
        SharedRandom.InitState(1235);
        Assert.NotEqual(first, Enumerable.Range(0, 50).Select(_ => SharedRandom.Range(0, 1000)).ToArray());
    }

    [Theory]
    [InlineData(3, 3, 3)]
    [InlineData(5, 2, 5)]   // b ≤ a gives a
    [InlineData(-2, -2, -2)]
    public void Range_with_an_empty_span_gives_a(int a, int b, int expected) =>
        Assert.Equal(expected, new RandomGen(9).Range(a, b));

    [Fact]
    public void Range_covers_a_to_b_minus_one_and_never_b()
    {
        var g = new RandomGen(42);
        var seen = new HashSet<int>();
        // With five possible values, 2000 draws reach each of them, and the fixed seed keeps that
        // outcome the same on each run.
        for (int i = 0; i < 2000; i++) seen.Add(g.Range(-2, 3));
        Assert.Equal([-2, -1, 0, 1, 2], seen.Order());
        var wide = new RandomGen(1);
        // The span here is 4294967295, more than an int can hold. The one int outside the accepted
        // range is int.MaxValue, the excluded upper end.
        for (int i = 0; i < 1000; i++) Assert.InRange(wide.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void Curves_interpolate_between_keys_and_hold_their_ends()
    {
        var lin = AnimCurve.Linear(0, 0, 1, 10);
        Assert.Equal(5f, lin.Evaluate(0.5f), 4);
        Assert.Equal(0f, lin.Evaluate(-1f));
        Assert.Equal(10f, lin.Evaluate(3f));
        var ease = AnimCurve.EaseInOut();
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 4);
        Assert.True(ease.Evaluate(0.1f) < 0.1f); // slow start
        var pop = new AnimCurve(new CurveKey(0, 1), new CurveKey(0.5f, 1.2f), new CurveKey(1, 1));
        Assert.Equal(1.2f, pop.Evaluate(0.5f), 4);
        Assert.Equal(0f, ease.Evaluate(float.NaN));
    }

    [Theory]
    [InlineData(0f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(1f / 3f, 1f, 1f, 0f, 1f, 0f)]
    [InlineData(2f / 3f, 1f, 1f, 0f, 0f, 1f)]
    [InlineData(1f / 6f, 1f, 1f, 1f, 1f, 0f)]
    [InlineData(0.5f, 0f, 0.5f, 0.5f, 0.5f, 0.5f)]
    [InlineData(1.25f, 1f, 1f, 0.5f, 1f, 0f)] // hue wraps
    public void Colour_from_hue_saturation_value(float h, float s, float v, float r, float g, float b)
    {
        var c = Colorf.FromHsv(h, s, v);
        Assert.Equal(r, c.R, 3);
        Assert.Equal(g, c.G, 3);
        Assert.Equal(b, c.B, 3);
        var (h2, s2, v2) = c.ToHsv();
        Assert.Equal(v, v2, 3);
        // A grey has no hue to recover, so the hue is compared only when s is above 0. Subtracting
        // the floor turns 1.25 into 0.25, the form ToHsv returns.
        if (s > 0) Assert.Equal(h - MathF.Floor(h), h2, 3);
    }
}
