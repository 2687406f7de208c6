using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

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
        new BinaryFormatter { Binder = new SaveNames() }.Serialize(ms, graph);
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
        new BinaryFormatter { Binder = new SaveNames() }.Deserialize(new MemoryStream(bytes));
#pragma warning restore SYSLIB0011, SYSLIB0050

    private sealed class SaveNames : SerializationBinder
    {
        private const string kPlatformLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
        private const string kListPrefix = "System.Collections.Generic.List`1[[";

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = null;
            if (serializedType.IsGenericType && serializedType.GetGenericTypeDefinition() == typeof(List<>))
            {
                var e = serializedType.GetGenericArguments()[0];
                if (e.Assembly != typeof(GameSaveState).Assembly) return;
                assemblyName = kPlatformLibrary;
                typeName = $"{kListPrefix}{e.Name}, {SaveFiles.kLibraryName}]]";
            }
            else if (serializedType.Assembly == typeof(GameSaveState).Assembly)
            {
                assemblyName = SaveFiles.kLibraryName;
                typeName = serializedType.Name;
            }
        }

        public override Type? BindToType(string assemblyName, string typeName)
        {
            var game = typeof(GameSaveState).Assembly;
            if (typeName.StartsWith(kListPrefix, StringComparison.Ordinal))
            {
                var inner = typeName[kListPrefix.Length..typeName.IndexOf(',')];
                var e = game.GetType("Quillory." + inner);
                return e == null ? null : typeof(List<>).MakeGenericType(e);
            }
            if (assemblyName == SaveFiles.kLibraryName) return game.GetType("Quillory." + typeName);
            return null;
        }
    }
}
