/*
 * Covers the stored preferences and what is derived from them: defaults on a first run, battery
 * saver, screen classes, the rating prompt, best scores and calendar dates. PrefStore holds the
 * keyed values and their file, while PlayerPrefsMgr keeps static fields filled from it and writes
 * changes back. Tests that need loaded settings first set the device values or the file, then call
 * Load, then act and compare the fields with the store. The last test starts a second process on
 * the same data directory, so the file alone carries the values across.
 */
using Quillory.Engine.Device;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Core;

public class PlayerPrefsTests : EngineTest
{
    /// <summary>
    /// The store has to read its file before LoadAtStart fills the static fields from it; the other
    /// way round the fields would show the store's earlier content.
    /// </summary>
    private static void Load()
    {
        PrefStore.Load();
        PlayerPrefsMgr.LoadAtStart();
    }

    [Fact]
    public void A_first_run_takes_the_defaults_and_stores_the_battery_saver_and_date()
    {
        // Memory size and date go in before Load, because the battery saver and the
        // cross-promotion date are settled while loading.
        DeviceInfo.SystemMemoryMB = 16000;
        DeviceInfo.DateOverride = new DateTime(2024, 3, 7);
        Load();
        Assert.Equal(0.7f, PlayerPrefsMgr.sVolSound);
        Assert.Equal(0.7f, PlayerPrefsMgr.sVolMusic);
        Assert.False(PlayerPrefsMgr.sUseHaptics); // no haptics on this platform
        Assert.True(PlayerPrefsMgr.sUseScreenShake);
        Assert.False(PlayerPrefsMgr.sBatterySaver);
        Assert.Equal(60, DeviceInfo.TargetFrameRate);
        Assert.Equal(1f, PlayerPrefsMgr.sGameSpeed);
        Assert.Equal(0, PlayerPrefsMgr.sBestScore);
        Assert.False(DeviceInfo.VSync);
        Assert.Equal("3/7/2024", PlayerPrefsMgr.sLastCrossPromoDate.ToString());
        Assert.Equal("3/7/2024", PrefStore.GetString(PlayerPrefsMgr.kPrefCrossPromo));
        // The fallback of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, PrefStore.GetInt(PlayerPrefsMgr.kPrefBatterySaver, -1));
    }

    [Fact]
    public void Two_gigabytes_of_memory_turn_the_battery_saver_on_at_30_fps()
    {
        // The 2048 MB case counts as low memory, while the 16000 MB of the test above leaves the
        // saver off and the target at 60.
        DeviceInfo.SystemMemoryMB = 2048;
        Load();
        Assert.True(PlayerPrefsMgr.sBatterySaver);
        Assert.Equal(30, DeviceInfo.TargetFrameRate);
        Assert.Equal(1, PrefStore.GetInt(PlayerPrefsMgr.kPrefBatterySaver));
    }

    /// <summary>
    /// The class follows height divided by width: 2400 / 1080 = 2.22 is kIPhoneX, 2048 / 1536 =
    /// 1.33 is kIPad and 1920 / 1080 = 1.78 is kIPhone7. Pixel count plays no part, as 540 x 960
    /// and 1080 x 1920 land in the same class.
    /// </summary>
    [Theory]
    [InlineData(1080, 2400, DeviceAspect.kIPhoneX)]
    [InlineData(1536, 2048, DeviceAspect.kIPad)]
    [InlineData(1920, 1080, DeviceAspect.kWidescreen)]
    [InlineData(1080, 1920, DeviceAspect.kIPhone7)]
    [InlineData(540, 960, DeviceAspect.kIPhone7)]
    [InlineData(1000, 1000, DeviceAspect.kWidescreen)] // ratio 1 is not above 1
    public void Aspect_classes(int w, int h, DeviceAspect expected) =>
        Assert.Equal(expected, PlayerPrefsMgr.ComputeAspect(w, h));

    /// <summary>
    /// Density 3 is reached either by 500 dpi or by a height above 2500. The row with 499 dpi and
    /// height 2500 sits just under both limits and stays at 2.
    /// </summary>
    [Theory]
    [InlineData(96f, 960, 1)]
    [InlineData(200f, 960, 2)]
    [InlineData(499f, 2500, 2)]
    [InlineData(500f, 960, 3)]
    [InlineData(96f, 2501, 3)]
    public void Pixel_density(float dpi, int height, int expected) =>
        Assert.Equal(expected, PlayerPrefsMgr.ComputePixelDensity(dpi, height));

    [Fact]
    public void The_fifth_counted_game_requests_the_rating_prompt_once()
    {
        Load();
        int prompts = 0;
        // The delegate is replaced by a counter, so the test sees each request without a real
        // store dialog.
        PlayerPrefsMgr.RequestStoreRating = () => prompts++;
        for (int i = 0; i < 4; i++) PlayerPrefsMgr.IncrementNumGamesPlayed();
        Assert.Equal(0, prompts);
        PlayerPrefsMgr.IncrementNumGamesPlayed();
        // The sixth game shows that the prompt is not repeated, although the count itself goes on
        // to 6.
        PlayerPrefsMgr.IncrementNumGamesPlayed();
        Assert.Equal(1, prompts);
        Assert.True(PlayerPrefsMgr.sDidShowRating);
        Assert.Equal(6, PrefStore.GetInt(PlayerPrefsMgr.kPrefNumGamesPlayed));
        Assert.Equal(1, PrefStore.GetInt(PlayerPrefsMgr.kPrefDidShowRating));
    }

    [Fact]
    public void A_lower_best_score_is_not_stored_but_still_reported_and_tutorial_scores_never_are()
    {
        Load();
        SignInToGameService();
        PlayerPrefsMgr.UpdateBestScore(500, didUseUndo: false);
        // The lower score made with undo is still reported to kHighScore but not to
        // kHighScoreNoUndo, hence the counts of 2 and 1 below.
        PlayerPrefsMgr.UpdateBestScore(300, didUseUndo: true);
        Assert.Equal(500, PlayerPrefsMgr.sBestScore);
        Assert.Equal("500", PrefStore.GetString(PlayerPrefsMgr.kPrefScore));
        var hs = AchMgr.LBIds[(int)LBType.kHighScore];
        var noUndo = AchMgr.LBIds[(int)LBType.kHighScoreNoUndo];
        Assert.Equal(2, Engine.Social.LocalGameService.GetReportCount(hs));
        Assert.Equal(1, Engine.Social.LocalGameService.GetReportCount(noUndo));

        PlayerPrefsMgr.IsCurrentGameTutorial = () => true;
        PlayerPrefsMgr.UpdateBestScore(900, didUseUndo: false);
        // In a tutorial the best score in memory still rises to 900; what stays away is the
        // report, so the count remains 2.
        Assert.Equal(900, PlayerPrefsMgr.sBestScore);
        Assert.Equal(2, Engine.Social.LocalGameService.GetReportCount(hs));
    }

    /// <summary>
    /// A date needs three numeric parts split by slashes. Other text does not throw but gives
    /// 0/0/0, which callers can meet when a stored value is damaged.
    /// </summary>
    [Theory]
    [InlineData("12/31/2023", 2023, 12, 31)]
    [InlineData("3/7/2024", 2024, 3, 7)]
    [InlineData("2023-12-31", 0, 0, 0)]
    [InlineData("1/2", 0, 0, 0)]
    [InlineData("a/b/c", 0, 0, 0)]
    [InlineData("", 0, 0, 0)]
    public void Calendar_dates_parse_from_month_day_year(string text, int y, int m, int d)
    {
        var date = new CalendarDate(text);
        Assert.Equal((y, m, d), (date.Year, date.Month, date.Day));
    }

    /// <summary>The stored form stays month/day/year whatever the language; the shown form follows it.</summary>
    [Theory]
    [InlineData("English", "3/7/2024")]
    [InlineData("German", "07.03.2024")]
    [InlineData("French", "07/03/2024")]
    [InlineData("Japanese", "2024/03/07")]
    [InlineData("Klingon", "2024-03-07")] // a language without a form of its own: year first, never misread
    public void Calendar_dates_are_shown_in_the_languages_form_and_stored_in_one_form(string language, string shown)
    {
        var date = new CalendarDate(2024, 3, 7);
        Assert.Equal(shown, date.ToDisplayString(language));
        Assert.Equal("3/7/2024", date.ToString());
        // Reading the stored form back must give the same day, which is why ToString may not
        // follow the language.
        Assert.True(date.IsSame(new CalendarDate(date.ToString())));
    }

    /// <summary>
    /// The result describes the argument as seen from the receiver, so 3/6 is kPast for a today of
    /// 3/7. The row 4/1 is kFuture although its day is smaller: the month outranks the day.
    /// </summary>
    [Theory]
    [InlineData(2024, 1, 1, TimeState.kPast)]
    [InlineData(2024, 3, 6, TimeState.kPast)]
    [InlineData(2024, 3, 7, TimeState.kPresent)]
    [InlineData(2024, 4, 1, TimeState.kFuture)]
    [InlineData(2025, 1, 1, TimeState.kFuture)]
    public void Dates_compare_as_past_present_or_future(int y, int m, int d, TimeState expected)
    {
        var today = new CalendarDate(2024, 3, 7);
        Assert.Equal(expected, today.GetStateTo(new CalendarDate(y, m, d)));
        Assert.Equal(expected == TimeState.kPresent, today.IsSame(new CalendarDate(y, m, d)));
    }

    [Fact]
    public void Clearing_forgets_records_but_keeps_volumes()
    {
        Load();
        // A volume of 0.25 differs from the default 0.7, so a clear that reset the volumes would
        // be noticed.
        PlayerPrefsMgr.SetVolSound(0.25f);
        PlayerPrefsMgr.UpdateBestScore(1234, false);
        PlayerPrefsMgr.MarkTutSeen(true);
        PlayerPrefsMgr.MarkSecretEndingSeen();
        PlayerPrefsMgr.ClearPrefs();
        Assert.Equal(0.25f, PlayerPrefsMgr.sVolSound);
        Assert.Equal(0, PlayerPrefsMgr.sBestScore);
        Assert.False(PlayerPrefsMgr.sDidSeeTut);
        Assert.False(PlayerPrefsMgr.sDidSeeSecretEnding);
        // The key itself must be gone, not merely set to 0.
        Assert.False(PrefStore.HasKey(PlayerPrefsMgr.kPrefDidSeeSecretEnding));
    }

    /// <summary>
    /// The second and third rows are valid JSON but not an object with keys, and they must end in
    /// the same defaults as broken or empty text.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("\"volSound\"")]
    [InlineData("")]
    public void A_corrupt_preference_file_gives_the_defaults_and_a_log_line(string content)
    {
        File.WriteAllText(Data.File(PrefStore.kFileName), content);
        Load();
        Assert.Equal(0.7f, PlayerPrefsMgr.sVolSound);
        Assert.Contains(DevLog.Lines, l => l.StartsWith("Trouble loading preferences: "));
        PlayerPrefsMgr.SetVolSound(0.5f); // and the store still works afterwards
        // Loading again drops what is only in memory, so 0.5 can come back only if SetVolSound has
        // already written the file.
        PrefStore.Load();
        Assert.Equal(0.5f, PrefStore.GetFloat(PlayerPrefsMgr.kPrefVolSound));
    }

    [Fact]
    public void Settings_written_by_one_program_run_are_read_by_the_next()
    {
        Load();
        PlayerPrefsMgr.SetVolSound(0.3f);
        PlayerPrefsMgr.SetGameSpeed(2f);
        // This score is beyond the range of an int, so it also checks that the whole path keeps 64
        // bits.
        PlayerPrefsMgr.UpdateBestScore(987654321012, false);
        PlayerPrefsMgr.MarkTutSeen(true);
        var text = File.ReadAllText(Data.File(PrefStore.kFileName));
        Assert.Contains("\"volSound\": 0.3", text); // readable, keyed by the preference keys

        var run = GameProcess.Run(TimeSpan.FromSeconds(60), "--data-dir", Data.Path, "--show-settings");
        Assert.Equal(0, run.ExitCode);
        Assert.Contains("volSound=0.3", run.StdOut);
        Assert.Contains("gameSpeed=2", run.StdOut);
        Assert.Contains("bestScore=987654321012", run.StdOut);
        Assert.Contains("didSeeTut=True", run.StdOut);
    }
}
