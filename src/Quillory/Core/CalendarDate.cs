using System.Globalization;

namespace Quillory;

public enum TimeState { kPast = 0, kPresent = 1, kFuture = 2 }

/// <summary>
/// A day on the calendar. Its text form (<see cref="ToString"/>, month/day/year without leading
/// zeros) is how dates are stored and read back; what the player sees is <see cref="ToDisplayString(string)"/>.
/// </summary>
public struct CalendarDate
{
    public int Year;
    public int Month;
    public int Day;

    public CalendarDate(int year, int month, int day)
    {
        Year = year;
        Month = month;
        Day = day;
    }

    public CalendarDate(DateTime date) : this(date.Year, date.Month, date.Day) { }

    /// <summary>Parses "month/day/year"; any other number of parts (or a part that is no number) leaves the fields 0.</summary>
    public CalendarDate(string text)
    {
        Year = Month = Day = 0;
        var parts = (text ?? "").Split('/');
        if (parts.Length != 3) return;
        if (int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) &&
            int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var d) &&
            int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var y))
        {
            Month = m; Day = d; Year = y;
        }
    }

    /// <summary>Where <paramref name="other"/> lies relative to this date.</summary>
    public readonly TimeState GetStateTo(CalendarDate other)
    {
        int c = other.Year.CompareTo(Year);
        if (c == 0) c = other.Month.CompareTo(Month);
        if (c == 0) c = other.Day.CompareTo(Day);
        return c < 0 ? TimeState.kPast : c == 0 ? TimeState.kPresent : TimeState.kFuture;
    }

    public readonly bool IsSame(CalendarDate o) => Year == o.Year && Month == o.Month && Day == o.Day;

    /// <summary>The stored form, month/day/year without leading zeros (never changes with the language).</summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Month}/{Day}/{Year}");

    /// <summary>
    /// The date as a reader of <paramref name="language"/> writes it: English month/day/year as
    /// stored, German 25.12.2026, French and Spanish 25/12/2026, Japanese 2026/12/25; a language
    /// without a form of its own gets the year-first 2026-12-25, which no reader takes the wrong way round.
    /// </summary>
    public readonly string ToDisplayString(string language)
    {
        var inv = CultureInfo.InvariantCulture;
        return language switch
        {
            "English" => ToString(),
            "German" => string.Create(inv, $"{Day:00}.{Month:00}.{Year}"),
            "French" or "Spanish" => string.Create(inv, $"{Day:00}/{Month:00}/{Year}"),
            "Japanese" => string.Create(inv, $"{Year}/{Month:00}/{Day:00}"),
            _ => string.Create(inv, $"{Year:0000}-{Month:00}-{Day:00}"),
        };
    }
}
