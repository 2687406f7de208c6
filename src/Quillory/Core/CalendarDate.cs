using System.Globalization;

namespace Quillory;

public enum TimeState { kPast = 0, kPresent = 1, kFuture = 2 }

/// <summary>A day on the calendar; text form month/day/year without leading zeros.</summary>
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

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"{Month}/{Day}/{Year}");
}
