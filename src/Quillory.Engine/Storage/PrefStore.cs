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

    private static readonly SortedDictionary<string, Pref> Values = new(StringComparer.Ordinal);

    /// <summary>A stored value (an int, a float or a string) and its line in the file once written.</summary>
    private sealed class Pref(object value)
    {
        public readonly object Value = value;
        public byte[]? Line;
    }
    private static string? _path;
    // Whether the file may differ from the values held: set by every change and by a load that read
    // no file, cleared by a write.
    private static bool _unsaved = true;

    /// <summary>Path of the backing file.</summary>
    public static string FilePath => _path ??= DataDir.Combine(kFileName);

    /// <summary>(Re)reads the file. Called once at start-up, before any preference is read.</summary>
    public static void Load(string? path = null)
    {
        _path = path ?? DataDir.Combine(kFileName);
        Values.Clear();
        _unsaved = true;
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
                if (v.TryGetValue(out string? s)) Values[key] = new Pref(s);
                else if (v.GetValueKind() == JsonValueKind.Number)
                {
                    var text = v.ToJsonString();
                    if (!text.Contains('.') && !text.Contains('e') && !text.Contains('E') && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) Values[key] = new Pref(i);
                    else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) Values[key] = new Pref(f);
                }
            }
            _unsaved = false; // the file holds what was read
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
        Values.TryGetValue(key, out var v) ? v.Value switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) ? v.Value switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v.Value is string s ? s : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old.Value is int i && i == value) return;
        Values[key] = new Pref(value);
        _unsaved = true;
    }

    public static void SetFloat(string key, float value)
    {
        if (Values.TryGetValue(key, out var old) && old.Value is float f && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return;
        Values[key] = new Pref(value);
        _unsaved = true;
    }

    public static void SetString(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old.Value is string s && s == value) return;
        Values[key] = new Pref(value);
        _unsaved = true;
    }

    public static void DeleteKey(string key) => _unsaved |= Values.Remove(key);

    /// <summary>
    /// Writes the store to its file atomically; a failure is logged and play goes on. When nothing
    /// changed since the file was read or last written, the file already holds it and is left alone
    /// (the settings screen sets its values again each time a game scene is built).
    /// </summary>
    public static bool Save()
    {
        if (!_unsaved) return true;
        // The text is what a JSON object of the same keys would print (indented, keys in order, one
        // line break at the end), built from each preference's line, made once per value.
        SaveText.Clear();
        SaveText.Raw((byte)'{');
        bool any = false;
        foreach (var (k, p) in Values)
        {
            if (any) SaveText.Raw((byte)',');
            any = true;
            SaveText.Line(1);
            SaveText.Raw(p.Line ??= LineOf(k, p.Value));
        }
        if (any) SaveText.Line(0);
        SaveText.Raw("}\n"u8);
        bool ok = Store.Current.TryWriteAllBytes(FilePath, SaveText.Written);
        if (ok) _unsaved = false;
        return ok;
    }

    private static readonly JsonBytes SaveText = new(1024);
    private static readonly JsonBytes LineText = new(128);

    /// <summary>A preference's line in the file: its key and its value, as the JSON writer writes them.</summary>
    private static byte[] LineOf(string key, object value)
    {
        LineText.Clear();
        LineText.Name(JsonEncodedText.Encode(key), true);
        switch (value)
        {
            case int i: LineText.Number(i); break;
            case float f: LineText.FloatWithPoint(f); break;
            case string s: LineText.Quoted(JsonEncodedText.Encode(s)); break;
            default: LineText.Raw("null"u8); break;
        }
        return LineText.Written.ToArray();
    }

    internal static void Reset()
    {
        Values.Clear();
        _path = null;
        _unsaved = true;
    }
}
