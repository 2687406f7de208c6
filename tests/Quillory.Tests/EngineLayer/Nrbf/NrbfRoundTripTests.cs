/*
 * Tests the writer and reader on whole graphs in three ways. Graphs are read back and compared by
 * value and by identity, the written bytes are compared with the platform formatter's, and
 * unsuitable graphs or classes must be refused with an ArgumentException. The byte comparisons
 * need a schema with full assembly names, since the names are part of the stream.
 */
using Quillory.Engine.Storage.Nrbf;
using Quillory.Tests.Save;

namespace Quillory.Tests.EngineLayer.Nrbf;

/// <summary>Writing and reading general record graphs, and the formatter's byte layout for them.</summary>
public class NrbfRoundTripTests
{
    [Fact]
    public void A_graph_reads_back_equal_with_its_cycle_and_shared_records_intact()
    {
        var g = NrbfFixtures.Graph();
        var back = NrbfReader.Read<Holder>(NrbfWriter.Write(g, NrbfFixtures.Schema()), NrbfFixtures.Schema());

        RecordAssert.Equal(g, back);
        // Equal values would not show whether a record was duplicated on reading, so identity is
        // checked separately. Root leads to b and b leads back to Root, and the records listed
        // twice must come back as one object.
        Assert.Same(back.Root, back.Root.Next!.Next);
        Assert.Same(back.Root.Children[0], back.Root.Children[1]);
        Assert.Same(back.Items[0], back.Items[2]);
        Assert.Same(back.Items[1], ((DerivedRec)back.Items[0]).Other);
        Assert.Equal(42, back.Items[1].Secret);
        Assert.Null(back.Root.Next.View);
        // The capacity survives because a list is stored with its whole backing array, empty slots
        // included.
        Assert.Equal(9, back.Root.Children.Capacity);
    }

    [Fact]
    public void With_the_assembly_names_the_bytes_are_those_of_the_platform_formatter()
    {
        var g = NrbfFixtures.Graph();
        var theirs = PlatformFormatter.SerializeUnrenamed(g);
        Assert.Equal(theirs, NrbfWriter.Write(g, NrbfFixtures.Schema(fullNames: true)));
        RecordAssert.Equal(g, NrbfReader.Read<Holder>(theirs, NrbfFixtures.Schema(fullNames: true)));
    }

    [Fact]
    public void A_graph_larger_than_the_writer_first_makes_room_for_is_written_as_the_platform_formatter_writes_it()
    {
        // Hundreds of objects, records met again far apart, and runs of empty slots longer than a byte counts.
        var shared = Enumerable.Range(0, 150).Select(i => new BaseRec { Shared = i, Secret = -i }).ToList();
        // Room for 1200 with 600 items added leaves a run of 600 empty slots, more than the 255 a
        // single byte can count.
        var g = new Holder { Items = new List<BaseRec>(1200) };
        // Every third item is a shared record: i = 0, 150, 300 and 450 all give shared[0], so it
        // is met again far from its first place. The others point into the same pool through
        // Other.
        for (int i = 0; i < 600; i++)
            g.Items.Add(i % 3 == 0 ? shared[i % 150] : new DerivedRec { Shared = i, Name = "n" + (i % 7), Other = shared[(i * 7) % 150] });
        var node = g.Root;
        for (int i = 0; i < 300; i++)
        {
            node.Next = new Node { Value = i, Tint = (Hue)(i % 3), Hues = [(Hue)(i % 3)] };
            // On odd i the child is the root itself, a reference back to the start of the stream
            // from ever further away.
            node.Children.Add(i % 2 == 0 ? node.Next : g.Root);
            node = node.Next;
        }

        Assert.Equal(PlatformFormatter.SerializeUnrenamed(g), NrbfWriter.Write(g, NrbfFixtures.Schema(fullNames: true)));
    }

    [Fact]
    public void The_writer_refuses_graphs_the_reader_would_refuse()
    {
        var schema = NrbfFixtures.Schema();
        // Each row has a single reason for refusal. Unlisted derives from BaseRec, so the compiler
        // accepts it in Items, but its runtime type is not in the schema.
        var cases = new (string What, Func<Holder> Make)[]
        {
            ("null in a list", () => new Holder { Items = [null!] }),
            ("null where none is allowed", () => new Holder { Root = null! }),
            ("undefined enumeration value", () => new Holder { Root = new Node { Tint = (Hue)9 } }),
            ("class not in the schema", () => new Holder { Items = [new Unlisted()] }),
        };
        foreach (var (what, make) in cases)
            Assert.True(Throws(() => NrbfWriter.Write(make(), schema)), what);
    }

    [Fact]
    public void A_schema_refuses_classes_a_file_cannot_hold()
    {
        // Holder has a List of BaseRec, so listing only Node leaves one of its field types
        // unknown. Other.Node is a different type with the same simple name as Node.
        var cases = new (string What, Type Root, Type[] Others)[]
        {
            ("not [Serializable]", typeof(NotMarked), []),
            ("no parameterless constructor", typeof(NoDefaultCtor), []),
            ("field of an unlisted record class", typeof(Holder), [typeof(Node)]),
            ("dictionary field", typeof(WithDictionary), []),
            ("two classes of one name", typeof(Holder), [typeof(Node), typeof(BaseRec), typeof(DerivedRec), typeof(Other.Node)]),
        };
        foreach (var (what, root, others) in cases)
            Assert.True(Throws(() => new NrbfSchema("X", root, others)), what);
    }

    /// <summary>
    /// Only ArgumentException and its subclasses count as a refusal. Any other exception passes
    /// through and fails the test.
    /// </summary>
    private static bool Throws(Action a)
    {
        try { a(); return false; }
        catch (ArgumentException) { return true; }
    }

    [Serializable] public class Unlisted : BaseRec { }
    public class NotMarked { public int X; }
    /// <summary>
    /// The primary constructor takes an int, which leaves the class without a parameterless one.
    /// </summary>
    [Serializable] public class NoDefaultCtor(int x) { public int X = x; }
    [Serializable] public class WithDictionary { public Dictionary<int, int> Map = new(); }
    public static class Other { [Serializable] public class Node { public int X; } }
}
