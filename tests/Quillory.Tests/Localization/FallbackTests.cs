/*
 * Loads small JSON tables into the shared Loc state and checks what it returns for order,
 * fallback, native names and its version counter.
 */
using Quillory.Engine.Localization;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Localization;

/// <summary>English leads and stands in for a missing term, whatever order the tables load in.</summary>
public class FallbackTests : EngineTest
{
    [Fact]
    public void English_is_the_fallback_and_first_even_when_another_table_loads_first()
    {
        // German is loaded first on purpose: with English first, the order asserted below would
        // hold by load order alone.
        Assert.True(Loc.LoadJson("""{ "language": "German", "terms": { "a": "Eins", "language_name": "Deutsch" } }"""));
        Assert.True(Loc.LoadJson("""{ "language": "English", "terms": { "a": "One", "b": "Two" } }"""));
        Assert.Equal(["English", "German"], Loc.Languages);
        Assert.True(Loc.SetLanguage("German"));
        Assert.Equal("Eins", Loc.Get("a"));
        // German has no "b", so the lookup falls through to English; "a" is in both tables and the
        // current language wins.
        Assert.Equal("Two", Loc.Get("b"));
        Assert.Equal("Deutsch", Loc.NativeName("German"));
        Assert.Equal("English", Loc.NativeName("English")); // no name of its own: its key
    }

    [Fact]
    public void The_shown_characters_are_rebuilt_after_a_switch_or_a_new_table()
    {
        int v0 = Loc.Version;
        Loc.LoadJson("""{ "language": "English", "terms": { "a": "One" } }""");
        Loc.LoadJson("""{ "language": "Japanese", "terms": { "a": "一" } }""");
        int v1 = Loc.Version;
        // Only a rise is required, not a fixed step, so each load may count for itself.
        Assert.True(v1 > v0);
        Loc.SetLanguage("Japanese");
        Assert.True(Loc.Version > v1);
        Assert.Contains((int)'一', GameFont.CodepointsFor(Loc.TermsOf(Loc.CurrentLanguage).Values));
    }
}
