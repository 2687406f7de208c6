using System.Runtime.Serialization;

namespace Quillory.Testing;

/// <summary>
/// Names the game's record classes for the platform's binary formatter as the save files do
/// (plain class names in the library "Quillory"), so its streams and ours can be compared. Used by
/// the tests and the benchmarks only, on streams they made themselves.
/// </summary>
public sealed class SaveNamesBinder : SerializationBinder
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
