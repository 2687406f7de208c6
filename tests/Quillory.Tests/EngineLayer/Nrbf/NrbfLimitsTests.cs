/*
 * Feeds the reader streams that break one bound at a time and checks the message of the refusal.
 * Refusal writes a graph with a schema that sets no limits of its own, then reads it with a tight
 * one, so the exception comes from the reader. Chain builds the deep graphs.
 */
using Quillory.Engine.Storage.Nrbf;

namespace Quillory.Tests.EngineLayer.Nrbf;

/// <summary>The reader's bounds: each is checked before anything is built from the stream.</summary>
public class NrbfLimitsTests
{
    private static readonly NrbfLimits kTight = new() { MaxBytes = 8000, MaxArrayLength = 8, MaxDepth = 10 };

    private static string Refusal(Holder h, NrbfLimits? limits = null)
    {
        var bytes = NrbfWriter.Write(h, NrbfFixtures.Schema());
        var e = Assert.Throws<NrbfFormatException>(() => NrbfReader.Read<Holder>(bytes, NrbfFixtures.Schema(limits: limits ?? kTight)));
        return e.Message;
    }

    /// <summary>
    /// Root is not counted in length. Chain(8) is the holder, its root and eight more nodes with
    /// the values 0 to 7.
    /// </summary>
    private static Holder Chain(int length)
    {
        var h = new Holder();
        var n = h.Root;
        for (int i = 0; i < length; i++) n = n.Next = new Node { Value = i };
        return h;
    }

    [Fact]
    public void Nesting_deeper_than_the_bound_is_refused_even_a_hundred_thousand_deep()
    {
        Assert.Contains("nested deeper", Refusal(Chain(11)));
        // The byte bound is raised to 64 MB so that the size check does not refuse the stream
        // first. A stack overflow cannot be caught in .NET, so running out of stack here would end
        // the whole test run.
        Assert.Contains("nested deeper", Refusal(Chain(100_000), new NrbfLimits { MaxBytes = 64 << 20 }));
        var ok = NrbfWriter.Write(Chain(8), NrbfFixtures.Schema());
        // Eight steps along Next from the root reach the last node, whose value is 7.
        Assert.Equal(7, NrbfReader.Read<Holder>(ok, NrbfFixtures.Schema(limits: kTight)).Root.Next!.Next!.Next!.Next!.Next!.Next!.Next!.Next!.Value);
    }

    [Fact]
    public void Arrays_and_list_capacities_longer_than_the_bound_are_refused()
    {
        Assert.Contains("longer than 8", Refusal(new Holder { Root = new Node { Weights = new double[9] } }));
        var h = new Holder();
        h.Root.Hues.Capacity = 9; // the count is 0: the capacity is what the stream claims
        Assert.Contains("longer than 8", Refusal(h));
    }

    [Fact]
    public void A_stream_larger_than_the_bound_is_refused_unread()
    {
        var big = new Holder { Root = new Node { Label = new string('x', 10_000) } };
        Assert.Contains("larger than 8000", Refusal(big));
    }
}
