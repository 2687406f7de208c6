using System.Text.Json;
using System.Text.RegularExpressions;

namespace Quillory.Tests.Localization;

/// <summary>The shipped text tables, read straight from the build output, merged per language.</summary>
public static partial class TextTables
{
    public const string kEnglish = "English";

    /// <summary>
    /// Terms shown only while the language is English: the danger gauge hides itself in any other,
    /// and the new-game announcement of the other-games corner opens only for English players.
    /// </summary>
    public static bool IsEnglishOnly(string term) =>
        term.StartsWith("danger_", StringComparison.Ordinal) || term.StartsWith("promo_new_game_", StringComparison.Ordinal);

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Language → term → text, with the file each term came from.</summary>
    public static Dictionary<string, Dictionary<string, (string Text, string File)>> Load()
    {
        var all = new Dictionary<string, Dictionary<string, (string, string)>>();
        foreach (var path in Directory.GetFiles(Folder, "texts*.json").OrderBy(p => p, StringComparer.Ordinal))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            var lang = doc.RootElement.GetProperty("language").GetString()!;
            if (!all.TryGetValue(lang, out var table)) all[lang] = table = new();
            foreach (var p in doc.RootElement.GetProperty("terms").EnumerateObject())
            {
                Assert.False(table.ContainsKey(p.Name), $"{lang}: \"{p.Name}\" is in two files ({table.GetValueOrDefault(p.Name).Item2} and {Path.GetFileName(path)})");
                table[p.Name] = (p.Value.GetString()!, Path.GetFileName(path));
            }
        }
        return all;
    }

    /// <summary>The named parameters a text fills in ("{level}").</summary>
    public static SortedSet<string> Parameters(string text) =>
        new(ParamPattern().Matches(text).Select(m => m.Groups[1].Value), StringComparer.Ordinal);

    /// <summary>The markup tags a text uses, in order ("b", "/b", "color=…" as "color").</summary>
    public static List<string> Tags(string text) =>
        TagPattern().Matches(text).Select(m => m.Groups[1].Value).ToList();

    [GeneratedRegex(@"\{([A-Za-z_][A-Za-z0-9_]*)\}")]
    private static partial Regex ParamPattern();

    [GeneratedRegex(@"<(/?[a-z]+)(?:=[^>]*)?>")]
    private static partial Regex TagPattern();
}
