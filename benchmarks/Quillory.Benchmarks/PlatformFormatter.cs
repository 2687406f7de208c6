using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace Quillory.Benchmarks;

/// <summary>The platform's binary formatter, naming the record classes as the save files do.</summary>
internal static class PlatformFormatter
{
#pragma warning disable SYSLIB0011, SYSLIB0050 // the obsolete formatter is what is being compared against
    public static void Serialize(Stream s, object graph) => new BinaryFormatter { Binder = new SaveNames() }.Serialize(s, graph);

    public static object Deserialize(Stream s) => new BinaryFormatter { Binder = new SaveNames() }.Deserialize(s);
#pragma warning restore SYSLIB0011, SYSLIB0050

    private sealed class SaveNames : SerializationBinder
    {
        private const string kPlatformLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
        private const string kListPrefix = "System.Collections.Generic.List`1[[";

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            assemblyName = null;
            typeName = null;
            var game = typeof(GameSaveState).Assembly;
            if (serializedType.IsGenericType && serializedType.GetGenericTypeDefinition() == typeof(List<>))
            {
                var e = serializedType.GetGenericArguments()[0];
                if (e.Assembly != game) return;
                assemblyName = kPlatformLibrary;
                typeName = $"{kListPrefix}{e.Name}, {SaveFiles.kLibraryName}]]";
            }
            else if (serializedType.Assembly == game)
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
                var e = game.GetType("Quillory." + typeName[kListPrefix.Length..typeName.IndexOf(',')]);
                return e == null ? null : typeof(List<>).MakeGenericType(e);
            }
            return assemblyName == SaveFiles.kLibraryName ? game.GetType("Quillory." + typeName) : null;
        }
    }
}
