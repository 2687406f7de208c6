/*
 * Calls the menus' static formatters directly, with no host or scene set up, and compares the
 * strings they return, so a change in rounding, padding or decimals fails here.
 */
namespace Quillory.Tests.Menus;

/// <summary>The numbers the menus show.</summary>
public class FormattingTests
{
    /// <summary>
    /// The first two rows pin the tie rule: 12.5 goes down to 12 and 13.5 up to 14, where rounding
    /// halves up would give 13.
    /// </summary>
    [Theory]
    [InlineData(0.125f, "12%")]
    [InlineData(0.135f, "14%")]
    [InlineData(0.7f, "70%")]
    [InlineData(1f, "100%")]
    [InlineData(0f, "0%")]
    public void Volumes_show_as_whole_percentages_with_halves_to_even(float v, string shown) =>
        Assert.Equal(shown, PauseUI.FormatVolume(v));

    [Theory]
    [InlineData(1.5f, "1.5x")]
    [InlineData(2f, "2.0x")]
    [InlineData(0.5f, "0.5x")]
    public void Game_speeds_show_one_decimal(float v, string shown) => Assert.Equal(shown, PauseUI.FormatSpeed(v));

    [Theory]
    [InlineData(0, "x 1.00")]
    [InlineData(1, null)]
    public void The_undo_multiplier_starts_at_one_with_two_decimals(int undoes, string? shown)
    {
        var m = GameMgr.GetUndoMultiplier(undoes);
        var text = GameUIResults.FormatUndoMultiplier(m);
        // A null expectation leaves the multiplier's value open and checks only its shape: two,
        // five or ten decimals.
        if (shown != null) Assert.Equal(shown, text);
        else Assert.Matches(@"^x \d\.\d{2}$|^x \d\.\d{5}$|^x \d\.\d{10}$", text);
    }

    /// <summary>
    /// Both limits are inclusive: 0.01 still gets two decimals and 0.00001 five; just below each,
    /// the next longer form starts.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "x 0.50")]
    [InlineData(0.01f, "x 0.01")]
    [InlineData(0.0099f, "x 0.00990")]
    [InlineData(0.00001f, "x 0.00001")]
    [InlineData(0.000001f, "x 0.0000010000")]
    public void Smaller_multipliers_get_more_decimals(float m, string shown) =>
        Assert.Equal(shown, GameUIResults.FormatUndoMultiplier(m));

    [Fact]
    public void A_multiplier_shown_again_or_changed_reads_as_its_own()
    {
        // Repeats and returns to earlier values, so text kept from a previous call would fail.
        foreach (var (m, shown) in new[] { (1f, "x 1.00"), (1f, "x 1.00"), (0.5f, "x 0.50"), (0.0099f, "x 0.00990"), (0.5f, "x 0.50"), (1f, "x 1.00") })
            Assert.Equal(shown, GameUIResults.FormatUndoMultiplier(m));
    }

    /// <summary>
    /// 90000 s is 25 hours, so the hours wrap to 01; 2.5 and 3.5 round to the even second.
    /// </summary>
    [Theory]
    [InlineData(3725.4f, "01:02:05")]
    [InlineData(2.5f, "00:00:02")]
    [InlineData(3.5f, "00:00:04")]
    [InlineData(90000f, "01:00:00")]
    [InlineData(0f, "00:00:00")]
    public void Play_time_shows_hours_minutes_and_seconds_within_a_day(float seconds, string shown) =>
        Assert.Equal(shown, StatsUI.FormatPlayTime(seconds));
}
