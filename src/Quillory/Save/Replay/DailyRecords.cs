using System.Globalization;
using Quillory.Engine.Localization;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// The daily game's records, kept per date in the preferences apart from the ordinary ones. The
/// first daily game begun on a date is that day's attempt and its result counts; daily games begun
/// later the same day are practice and leave the day's record alone.
/// </summary>
public static class DailyRecords
{
    private static string CountedKey(int date) => "daily_counted_" + date.ToString(CultureInfo.InvariantCulture);
    private static string BestKey(int date) => "daily_best_" + date.ToString(CultureInfo.InvariantCulture);

    /// <summary>A daily game began: the first of its date becomes the counted attempt.</summary>
    public static void OnStarted(ReplayFile game)
    {
        if (!game.IsDaily || PrefStore.HasKey(CountedKey(game.DailyDate))) return;
        PrefStore.SetString(CountedKey(game.DailyDate), game.StartedUnixMs.ToString(CultureInfo.InvariantCulture));
        PrefStore.Save();
    }

    /// <summary>Whether <paramref name="game"/> is a daily game begun after that day's counted attempt.</summary>
    public static bool IsPractice(ReplayFile game) =>
        game.IsDaily && PrefStore.GetString(CountedKey(game.DailyDate), "") is { Length: > 0 } s
        && s != game.StartedUnixMs.ToString(CultureInfo.InvariantCulture);

    /// <summary>The counted attempt ended: its score, level and turns become the day's record when better.</summary>
    public static void OnFinished(ReplayFile game, long score, int level, int turns)
    {
        if (!game.IsDaily || IsPractice(game)) return;
        if (Best(game.DailyDate) is { } b && b.Score >= score) return;
        PrefStore.SetString(BestKey(game.DailyDate), string.Create(CultureInfo.InvariantCulture, $"{score}|{level}|{turns}"));
        PrefStore.Save();
    }

    /// <summary>The record of a date, or null when its daily game was not finished.</summary>
    public static (long Score, int Level, int Turns)? Best(int date)
    {
        var parts = PrefStore.GetString(BestKey(date), "").Split('|');
        if (parts.Length == 3 && long.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var s)
            && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)
            && int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var t))
            return (s, l, t);
        return null;
    }

    /// <summary>A yyyymmdd number as the current language writes the day ("12/25/2026", "25.12.2026", …).</summary>
    public static string DateText(int date) => new CalendarDate(date / 10000, date / 100 % 100, date % 100).ToDisplayString(Loc.CurrentLanguage);
}
