/*
 * Record classes and a ready-made object graph for testing the Nrbf reader and writer. The classes
 * cover strings, numbers, enumerations, arrays, lists, references, inheritance and an unserialized
 * field. Schema lists them with Holder as the root, and Graph fills them with the cases that are
 * hard to carry through a stream.
 */
using Quillory.Engine.Storage.Nrbf;

namespace Quillory.Tests.EngineLayer.Nrbf;

// Small record classes that use every kind of member the stream carries.

public enum Hue { kRed = 0, kGreen = 1, kBlue = 2 }

/// <summary>
/// One byte wide, and 200 is above 127, so reading it as signed would give -56.
/// </summary>
public enum Size8 : byte { kSmall = 1, kLarge = 200 }

[Serializable]
public class Node
{
    public string? Label;
    public int Value;
    public Node? Next;
    public List<Node> Children = new();
    public List<Hue> Hues = new();
    public double[] Weights = [];
    public Hue Tint;
    public Size8 Size = Size8.kSmall;
    public ulong Big;
    public bool Flag;
    /// <summary>
    /// Left out of the stream, so it is null after reading even when it was set before writing.
    /// </summary>
    [NonSerialized] public object? View;
}

[Serializable]
public class BaseRec
{
    /// <summary>
    /// Private to the base, so reflection over DerivedRec alone does not list it; the base class
    /// has to be visited too.
    /// </summary>
    private int _secret;
    public int Shared;

    public int Secret { get => _secret; set => _secret = value; }
}

[Serializable]
public class DerivedRec : BaseRec
{
    public string Name = "";
    public long[] Stamps = [1, 2];
    public BaseRec? Other;
}

[Serializable]
public class Holder
{
    public List<BaseRec> Items = new();
    public Node Root = new();
}

public static class NrbfFixtures
{
    public static NrbfSchema Schema(bool fullNames = false, NrbfLimits? limits = null) =>
        new(fullNames ? typeof(Holder).Assembly.FullName! : "Fixtures", typeof(Holder),
            [typeof(Node), typeof(BaseRec), typeof(DerivedRec)], limits, fullNames);

    /// <summary>A graph with a cycle, shared records and strings, nulls, a derived class and stale list slots.</summary>
    public static Holder Graph()
    {
        var a = new Node { Label = "a", Value = -5, Tint = Hue.kBlue, Size = Size8.kLarge, Big = ulong.MaxValue, Flag = true, Weights = [0.5, double.NaN, -0.0] };
        var b = new Node { Label = a.Label, Value = 7, Next = a, Hues = [Hue.kGreen, Hue.kRed, Hue.kBlue], View = new object() };
        // Lowers the count to 2 but leaves kBlue in the backing array, which the stream carries
        // whole.
        b.Hues.RemoveAt(2);
        a.Next = b;
        a.Children.AddRange([b, b, new Node { Label = null }]);
        // Three items in nine slots, so six empty slots follow them.
        a.Children.Capacity = 9;
        var shared = new BaseRec { Shared = 3, Secret = 42 };
        var d = new DerivedRec { Shared = 1, Secret = 2, Name = "héllo ✓", Other = shared };
        return new Holder { Root = a, Items = [d, shared, d] };
    }
}
