using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Quillory.Engine.Device;

namespace Quillory.Engine.Storage;

/// <summary>
/// The key-value preference store: ints, floats and strings under string keys, kept in memory and
/// written to "prefs.json" in the data directory on <see cref="Save"/>. The file is plain JSON whose
/// keys are the preference keys, so a player can read it. A missing file means no keys; a broken one
/// is logged and ignored (every key takes its default), never a crash.
/// </summary>
public static class PrefStore
{
    public const string kFileName = "prefs.json";

    /// <summary>Largest file read; the game's own preferences take well under a kilobyte.</summary>
    public const int kMaxBytes = 1 << 20;

    private static readonly SortedDictionary<string, object> Values = new(StringComparer.Ordinal);
    private static string? _path;

    /// <summary>Path of the backing file.</summary>
    public static string FilePath => _path ??= DataDir.Combine(kFileName);

    /// <summary>(Re)reads the file. Called once at start-up, before any preference is read.</summary>
    public static void Load(string? path = null)
    {
        _path = path ?? DataDir.Combine(kFileName);
        Values.Clear();
        switch (Store.Current.Probe(_path, out var why))
        {
            case StoredFileKind.Missing:
                return;
            case StoredFileKind.Unusable:
                DevLog.Log("Trouble loading preferences: " + why);
                Store.Current.KeepAside(_path);
                return;
        }
        try
        {
            var node = JsonNode.Parse(Store.ReadAllText(_path, kMaxBytes));
            if (node is not JsonObject obj) throw new JsonException("the top level is not an object");
            foreach (var (key, value) in obj)
            {
                if (value is not JsonValue v) continue;
                if (v.TryGetValue(out string? s)) Values[key] = s;
                else if (v.GetValueKind() == JsonValueKind.Number)
                {
                    var text = v.ToJsonString();
                    if (!text.Contains('.') && !text.Contains('e') && !text.Contains('E') && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) Values[key] = i;
                    else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) Values[key] = f;
                }
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever the file holds (a duplicate key makes the JSON object throw only while it is
            // walked), every key takes its default; the file is kept aside so the next save does not
            // silently replace what the player may want back.
            Values.Clear();
            DevLog.Log("Trouble loading preferences: " + e.Message);
            Store.Current.KeepAside(_path);
        }
    }

    public static bool HasKey(string key) => Values.ContainsKey(key);

    public static int GetInt(string key, int defaultValue = 0) =>
        Values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value) => Values[key] = value;
    public static void SetFloat(string key, float value) => Values[key] = value;
    public static void SetString(string key, string value) => Values[key] = value;
    public static void DeleteKey(string key) => Values.Remove(key);

    /// <summary>Writes the store to its file atomically; a failure is logged and play goes on.</summary>
    public static bool Save()
    {
        var obj = new JsonObject();
        foreach (var (k, v) in Values)
        {
            obj[k] = v switch
            {
                int i => JsonValue.Create(i),
                // Floats always carry a decimal point so they read back as floats.
                float f => JsonNode.Parse(FormatFloat(f)),
                string s => JsonValue.Create(s),
                _ => null,
            };
        }
        var json = obj.ToJsonString(WriteOptions);
        return Store.TryWriteAllText(FilePath, json + "\n");
    }

    // One instance: the serializer works out its metadata once per options object.
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true };

    private static string FormatFloat(float f)
    {
        if (float.IsNaN(f) || float.IsInfinity(f)) f = 0;
        var s = f.ToString("R", CultureInfo.InvariantCulture);
        return s.Contains('.') || s.Contains('E') ? s : s + ".0";
    }

    internal static void Reset()
    {
        Values.Clear();
        _path = null;
    }
}
