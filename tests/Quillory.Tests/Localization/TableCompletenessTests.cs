/*
 * Compares the text tables with each other, English being the measure for the rest. One theory
 * runs per other language and gathers its mismatches into a single message, while the facts check
 * which languages exist and how they name themselves. TextTables supplies the tables and picks the
 * parameters and tags out of a text.
 */
using Quillory.Engine.Localization;

namespace Quillory.Tests.Localization;

/// <summary>Every language offered says everything English says, with the same parameters and markup.</summary>
public class TableCompletenessTests
{
    /// <summary>
    /// Loaded once and shared by the tests here, which only read it.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, (string Text, string File)>> Tables = TextTables.Load();

    public static TheoryData<string> OtherLanguages()
    {
        var d = new TheoryData<string>();
        // English is left out because it is the reference, and the ordinal sort keeps the order of
        // the cases the same under any culture.
        foreach (var l in TextTables.Load().Keys.Where(l => l != TextTables.kEnglish).Order(StringComparer.Ordinal)) d.Add(l);
        return d;
    }

    [Fact]
    public void The_languages_offered_are_english_and_at_least_four_more()
    {
        Assert.Contains(TextTables.kEnglish, Tables.Keys);
        foreach (var l in new[] { "German", "French", "Spanish", "Japanese" }) Assert.Contains(l, Tables.Keys);
    }

    [Theory]
    [MemberData(nameof(OtherLanguages))]
    public void A_language_has_every_english_term_with_the_same_parameters_and_markup(string language)
    {
        var en = Tables[TextTables.kEnglish];
        var table = Tables[language];
        // Problems are collected rather than asserted one at a time, so a single run lists all
        // that a translator has to mend.
        var problems = new List<string>();
        foreach (var (term, (text, file)) in en.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            // Terms marked as English only may be absent elsewhere, so none of the checks below
            // apply to them.
            if (TextTables.IsEnglishOnly(term)) continue;
            if (!table.TryGetValue(term, out var t)) { problems.Add($"missing \"{term}\" (English has it in {file})"); continue; }
            // A blank translation counts as a problem only where the English text is not blank
            // itself.
            if (string.IsNullOrWhiteSpace(t.Text) && !string.IsNullOrWhiteSpace(text)) problems.Add($"\"{term}\" is empty");
            if (t.Text != t.Text.Trim()) problems.Add($"\"{term}\" starts or ends with white space");
            // Compared as sets, since word order differs between languages: parameters x, y match
            // y, x, and repeating one is allowed.
            if (!TextTables.Parameters(text).SetEquals(TextTables.Parameters(t.Text)))
                problems.Add($"\"{term}\" fills {{{string.Join("}, {", TextTables.Parameters(t.Text))}}} but English fills {{{string.Join("}, {", TextTables.Parameters(text))}}}");
            // Tags are held to more than parameters: the same ones, equally often and in the same
            // order.
            if (!TextTables.Tags(text).SequenceEqual(TextTables.Tags(t.Text)))
                problems.Add($"\"{term}\" has markup {string.Join(" ", TextTables.Tags(t.Text))} but English has {string.Join(" ", TextTables.Tags(text))}");
            // Only the number of line breaks has to agree; where they fall is up to the
            // translation.
            if (text.Count(c => c == '\n') != t.Text.Count(c => c == '\n'))
                problems.Add($"\"{term}\" has {t.Text.Count(c => c == '\n')} line breaks, English {text.Count(c => c == '\n')}");
        }
        // A term English lacks is a typo or a leftover: it would never be shown.
        foreach (var term in table.Keys.Where(k => !en.ContainsKey(k)).Order(StringComparer.Ordinal))
            problems.Add($"\"{term}\" is not an English term");
        Assert.True(problems.Count == 0, $"{language}:\n  " + string.Join("\n  ", problems));
    }

    [Fact]
    public void Every_language_names_itself_in_its_own_words()
    {
        var names = new Dictionary<string, string>
        {
            ["English"] = "English", ["German"] = "Deutsch", ["French"] = "Français", ["Spanish"] = "Español", ["Japanese"] = "日本語",
        };
        foreach (var (lang, table) in Tables)
        {
            Assert.True(table.TryGetValue(Loc.kNativeNameTerm, out var n), $"{lang} has no \"{Loc.kNativeNameTerm}\"");
            // A language not listed above still needs a name for itself, but its wording is not
            // checked.
            if (names.TryGetValue(lang, out var want)) Assert.Equal(want, n.Text);
        }
        // No two languages may share a name: five tables with four different names would fail. The
        // loop has already shown that each table holds the term, so the indexer finds it.
        Assert.Equal(Tables.Count, Tables.Values.Select(t => t[Loc.kNativeNameTerm].Text).Distinct().Count());
    }
}
