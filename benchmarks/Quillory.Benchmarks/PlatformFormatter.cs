using System.Runtime.Serialization.Formatters.Binary;
using Quillory.Testing;

namespace Quillory.Benchmarks;

/// <summary>The platform's binary formatter, naming the record classes as the save files do.</summary>
internal static class PlatformFormatter
{
#pragma warning disable SYSLIB0011, SYSLIB0050 // the obsolete formatter is what is being compared against
    public static void Serialize(Stream s, object graph) => new BinaryFormatter { Binder = new SaveNamesBinder() }.Serialize(s, graph);

    public static object Deserialize(Stream s) => new BinaryFormatter { Binder = new SaveNamesBinder() }.Deserialize(s);
#pragma warning restore SYSLIB0011, SYSLIB0050
}
