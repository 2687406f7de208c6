using System.Globalization;
using Quillory.Engine.Localization;

namespace Quillory;

/// <summary>
/// Whole numbers as a reader of the current language groups their thousands: 1,234,567 in English
/// and Japanese, 1.234.567 in German and Spanish, 1 234 567 in French (a no-break space, so a figure
/// never wraps). Stored and logged figures keep the invariant form.
/// </summary>
public static class NumberText
{
    public static string Grouped(long value) => Grouped(value, Loc.CurrentLanguage);

    public static string Grouped(long value, string language)
    {
        // Below a thousand there is nothing to group (and the runtime keeps the small ones ready-made).
        if (value > -1000 && value < 1000) return value.ToString(CultureInfo.InvariantCulture);
        var text = value.ToString("N0", CultureInfo.InvariantCulture);
        var sep = SeparatorOf(language);
        return sep == "," ? text : text.Replace(",", sep, StringComparison.Ordinal);
    }

    public static string SeparatorOf(string language) => language switch
    {
        "German" or "Spanish" => ".",
        "French" => "\u00A0",
        _ => ",",
    };
}
