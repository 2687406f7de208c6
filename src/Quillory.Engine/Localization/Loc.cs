using System.Text.Json;
using Quillory.Engine.Device;

namespace Quillory.Engine.Localization;

/// <summary>
/// Texts by language and term key. A text may name parameters in braces ("Level {level}"), filled in
/// by <see cref="Get(string, IReadOnlyDictionary{string, string})"/>; a brace pair naming no given
/// parameter stays as written. Tables come from JSON files, one per language:
/// <c>{ "language": "English", "terms": { "key": "text", … } }</c>. English (else the first language
/// loaded) is the fallback for terms another language lacks; a term missing everywhere shows as its key (and is logged
/// once), so a missing text is visible but never stops the game.
/// </summary>
public static class Loc
{
    private static readonly Dictionary<string, Dictionary<string, string>> Tables = new();
    private static readonly List<string> Order = new();
    private static readonly HashSet<string> ReportedMissing = new();

    /// <summary>The language of the game's own texts: the fallback and the first on every list.</summary>
    public const string kFallbackLanguage = "English";

    /// <summary>The language texts are shown in ("English" until another is chosen).</summary>
    public static string CurrentLanguage { get; private set; } = "English";

    /// <summary>Raised after the current language changed.</summary>
    public static event Action? OnLanguageChanged;

    /// <summary>Languages with a table, in load order.</summary>
    public static IReadOnlyList<string> Languages => Order;

    /// <summary>The term holding a language's name written in that language ("Deutsch").</summary>
    public const string kNativeNameTerm = "language_name";

    /// <summary>Counts every table load and language switch, so caches of shown characters know when to rebuild.</summary>
    public static int Version { get; private set; }

    /// <summary>The terms of one language's table as loaded (empty for a language without one).</summary>
    public static IReadOnlyDictionary<string, string> TermsOf(string language) =>
        Tables.TryGetValue(language, out var t) ? t : EmptyTable;

    private static readonly Dictionary<string, string> EmptyTable = new();

    /// <summary>A language's own name for itself, as the languages screen shows it; its key when the table has none.</summary>
    public static string NativeName(string language) =>
        Tables.TryGetValue(language, out var t) && t.TryGetValue(kNativeNameTerm, out var n) && n.Length > 0 ? n : language;

    /// <summary>Loads every "*.json" table of a folder (sorted by file name). Returns the number loaded.</summary>
    public static int LoadFolder(string dir)
    {
        if (!Directory.Exists(dir)) { DevLog.Log("No text tables in " + dir); return 0; }
        int n = 0;
        foreach (var f in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            if (LoadFile(f)) n++;
        return n;
    }

    public static bool LoadFile(string path)
    {
        try { return LoadJson(File.ReadAllText(path)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DevLog.Log($"Could not read text table {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Adds one table from its JSON text; terms already known for that language are replaced.</summary>
    public static bool LoadJson(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (!root.TryGetProperty("language", out var lang) || lang.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("terms", out var terms) || terms.ValueKind != JsonValueKind.Object)
            {
                DevLog.Log("Text table without a language or terms");
                return false;
            }
            var name = lang.GetString()!;
            if (!Tables.TryGetValue(name, out var table))
            {
                table = new Dictionary<string, string>(StringComparer.Ordinal);
                Tables[name] = table;
                // English leads whatever the file order, so it is the fallback and heads the list.
                if (name == kFallbackLanguage) Order.Insert(0, name); else Order.Add(name);
            }
            foreach (var p in terms.EnumerateObject())
                if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = p.Value.GetString()!;
            Version++;
            return true;
        }
        catch (JsonException e)
        {
            DevLog.Log("Text table is not valid JSON: " + e.Message);
            return false;
        }
    }

    /// <summary>Switches the language; false (and no change) when there is no table for it.</summary>
    public static bool SetLanguage(string language)
    {
        if (!Tables.ContainsKey(language)) return false;
        if (language == CurrentLanguage) return true;
        CurrentLanguage = language;
        Version++;
        OnLanguageChanged?.Invoke();
        return true;
    }

    public static bool HasTerm(string term) => TryFind(term, out _);

    /// <summary>The text of a term in the current language, when some table has it.</summary>
    public static bool TryGet(string term, out string text) => TryFind(term, out text);

    /// <summary>The text of a term in the current language.</summary>
    public static string Get(string term)
    {
        if (TryFind(term, out var text)) return text;
        if (ReportedMissing.Add(term)) DevLog.Log("Missing text: " + term);
        return term;
    }

    /// <summary>The text of a term with its named parameters filled in.</summary>
    public static string Get(string term, IReadOnlyDictionary<string, string>? parameters) =>
        Fill(Get(term), parameters);

    /// <summary>Replaces each "{name}" naming a given parameter by its value, in one pass.</summary>
    public static string Fill(string text, IReadOnlyDictionary<string, string>? parameters)
    {
        if (parameters == null || parameters.Count == 0 || text.IndexOf('{') < 0) return text;
        var sb = new System.Text.StringBuilder(text.Length + 16);
        int i = 0;
        while (i < text.Length)
        {
            int open = text.IndexOf('{', i);
            if (open < 0) { sb.Append(text, i, text.Length - i); break; }
            int close = text.IndexOf('}', open + 1);
            if (close < 0) { sb.Append(text, i, text.Length - i); break; }
            sb.Append(text, i, open - i);
            var name = text.Substring(open + 1, close - open - 1);
            if (parameters.TryGetValue(name, out var v)) sb.Append(v);
            else sb.Append(text, open, close - open + 1);
            i = close + 1;
        }
        return sb.ToString();
    }

    private static bool TryFind(string term, out string text)
    {
        if (Tables.TryGetValue(CurrentLanguage, out var t) && t.TryGetValue(term, out text!)) return true;
        if (Order.Count > 0 && Tables[Order[0]].TryGetValue(term, out text!)) return true;
        text = "";
        return false;
    }

    /// <summary>Forgets every table and goes back to English (test reset).</summary>
    public static void Reset()
    {
        Tables.Clear();
        Order.Clear();
        ReportedMissing.Clear();
        CurrentLanguage = "English";
        OnLanguageChanged = null;
        Version++;
    }
}
