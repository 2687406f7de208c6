using System.Runtime.Serialization.Formatters.Binary;
using Quillory.Testing;

namespace Quillory.Tests.Save;

/// <summary>
/// The platform's binary formatter set up to name the game's record classes as the save files do
/// (plain class names in the library "Quillory"), so its streams and ours can be compared. Only
/// tests and benchmarks use it, on files they made themselves.
/// </summary>
public static class PlatformFormatter
{
#pragma warning disable SYSLIB0011, SYSLIB0050 // the obsolete formatter is what is being compared against
    public static byte[] Serialize(object graph)
    {
        var ms = new MemoryStream();
        new BinaryFormatter { Binder = new SaveNamesBinder() }.Serialize(ms, graph);
        return ms.ToArray();
    }

    /// <summary>The formatter's own stream, with the assembly's type and library names.</summary>
    public static byte[] SerializeUnrenamed(object graph)
    {
        var ms = new MemoryStream();
        new BinaryFormatter().Serialize(ms, graph);
        return ms.ToArray();
    }

    public static object Deserialize(byte[] bytes) =>
        new BinaryFormatter { Binder = new SaveNamesBinder() }.Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011, SYSLIB0050
}
