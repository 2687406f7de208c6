using System.Buffers;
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
                if (v.TryGetValue(out string? s)) Values[key] = s;
                else if (v.GetValueKind() == JsonValueKind.Number)
                {
                    var text = v.ToJsonString();
                    if (!text.Contains('.') && !text.Contains('e') && !text.Contains('E') && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) Values[key] = i;
                    else if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) Values[key] = f;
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
        Values.TryGetValue(key, out var v) ? v switch { int i => i, float f => (int)f, _ => defaultValue } : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values.TryGetValue(key, out var v) ? v switch { float f => f, int i => i, _ => defaultValue } : defaultValue;

    public static string GetString(string key, string defaultValue = "") =>
        Values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static void SetInt(string key, int value)
    {
        if (Values.TryGetValue(key, out var old) && old is int i && i == value) return;
        Values[key] = value;
        _unsaved = true;
    }

    public static void SetFloat(string key, float value)
    {
        if (Values.TryGetValue(key, out var old) && old is float f && BitConverter.SingleToInt32Bits(f) == BitConverter.SingleToInt32Bits(value)) return;
        Values[key] = value;
        _unsaved = true;
    }

    public static void SetString(string key, string value)
    {
        if (Values.TryGetValue(key, out var old) && old is string s && s == value) return;
        Values[key] = value;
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
        // Written straight to UTF-8 in a buffer kept for the run; the text is what a JSON object of
        // the same keys would print (indented, keys in order, one line break at the end).
        SaveBuffer.ResetWrittenCount();
        SaveWriter.Reset(SaveBuffer);
        SaveWriter.WriteStartObject();
        foreach (var (k, v) in Values)
        {
            SaveWriter.WritePropertyName(k);
            switch (v)
            {
                case int i: SaveWriter.WriteNumberValue(i); break;
                case float f: WriteFloat(SaveWriter, f); break;
                case string s: SaveWriter.WriteStringValue(s); break;
                default: SaveWriter.WriteNullValue(); break;
            }
        }
        SaveWriter.WriteEndObject();
        SaveWriter.Flush();
        SaveBuffer.Write("\n"u8);
        bool ok = Store.Current.TryWriteAllBytes(FilePath, SaveBuffer.WrittenSpan);
        if (ok) _unsaved = false;
        return ok;
    }

    private static readonly ArrayBufferWriter<byte> SaveBuffer = new(1024);
    private static readonly Utf8JsonWriter SaveWriter = new(SaveBuffer, new JsonWriterOptions { Indented = true });

    /// <summary>Floats always carry a decimal point or an exponent so they read back as floats; NaN and infinities as 0.</summary>
    private static void WriteFloat(Utf8JsonWriter w, float f)
    {
        if (float.IsNaN(f) || float.IsInfinity(f)) f = 0;
        Span<char> text = stackalloc char[40];
        f.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture);
        if (text[..n].IndexOfAny('.', 'E') < 0)
        {
            ".0".CopyTo(text[n..]);
            n += 2;
        }
        w.WriteRawValue(text[..n], skipInputValidation: true);
    }

    internal static void Reset()
    {
        Values.Clear();
        _path = null;
        _unsaved = true;
    }
}
