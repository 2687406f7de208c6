/*
 * Compares NumberText.Grouped with the exact text expected for a language and a value.
 */
namespace Quillory.Tests.Localization;

/// <summary>Figures on screen group their thousands as each language does; short figures stay plain.</summary>
public class NumberTextTests
{
    /// <summary>
    /// French groups with a no-break space, and a language without rules of its own gets commas. In
    /// -999 the sign must not count as a digit and bring in a separator. long.MinValue has no
    /// positive counterpart in a long, so plain negation would overflow.
    /// </summary>
    [Theory]
    [InlineData("English", 1234567, "1,234,567")]
    [InlineData("Japanese", 1234567, "1,234,567")]
    [InlineData("German", 1234567, "1.234.567")]
    [InlineData("Spanish", 12345, "12.345")]
    [InlineData("French", 1234567, "1\u00A0234\u00A0567")]
    [InlineData("French", 999, "999")]
    [InlineData("German", -1234, "-1.234")]
    [InlineData("Klingon", 1234, "1,234")]
    [InlineData("German", 0, "0")]
    [InlineData("German", -999, "-999")]
    [InlineData("French", 1000, "1\u00A0000")]
    [InlineData("German", -1000, "-1.000")]
    [InlineData("English", long.MinValue, "-9,223,372,036,854,775,808")]
    public void Thousands_are_grouped_the_languages_way(string language, long value, string shown) =>
        Assert.Equal(shown, NumberText.Grouped(value, language));
}
