/*
 * Plays short games through GameDriver and follows their results into LocalGameService, AchMgr and
 * the records screens. Booting the game also signs in, so files, dates and the service's
 * availability have to be set before BootWithBoard. After that the tests act as a player would,
 * with swipes, keys and clicks, and step the host until the screens have settled. They cover what
 * is reported, what is held back, how rows and dates are shown, and how the records close.
 */
using Quillory.Engine.Device;
using Quillory.Engine.Input;
using Quillory.Engine.Social;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Platform;

/// <summary>Sign-in, reports and the records screens, through the real game.</summary>
public class RecordsTests : EngineTest
{
    private readonly GameDriver _d;

    /// <summary>
    /// The date is fixed before any test boots the game, so reports made during play carry 24
    /// December 2026, the day the rows and cards are compared with.
    /// </summary>
    public RecordsTests()
    {
        _d = new GameDriver(Host, Data.Path);
        DeviceInfo.DateOverride = new DateTime(2026, 12, 24, 18, 30, 0);
    }

    /// <summary>Three 1024 pieces of gold in a row: each left swipe merges one pair into 2048 (value 11).</summary>
    private static GameSaveState GoldRow() => GameDriverBoardText.Parse(
        ". . . . .",
        ". . . . .",
        ". . P . .",
        ". . . . .",
        "$10 $10 $10 . .");

    /// <summary>
    /// Finds the button by its behaviour rather than by name. Single makes the test fail if the
    /// screen has none or more than one.
    /// </summary>
    private static ShowLeaderboardsButton RecordsButtonOf(MenuPanel screen) =>
        screen.Obj.SelfAndDescendants().Select(o => o.GetBehaviour<ShowLeaderboardsButton>()).Single(b => b != null)!;

    [Fact]
    public void Signed_out_nothing_is_reported_the_button_is_off_and_the_sign_in_is_not_retried()
    {
        // Set before booting, because the sign-in takes place during the boot and has already
        // failed when BootWithBoard returns.
        LocalGameService.Available = false;
        int answers = 0;
        _d.BootWithBoard(GoldRow());
        // Subscribed only after that first answer, so a count other than 0 at the end means that a
        // sign-in was tried again.
        AchMgr.OnAuthenticationChanged += () => answers++;
        Assert.Equal(AuthenticationState.kFail, AchMgr.CurrentState);

        Assert.True(_d.SwipeTurn(Direction.kLeft)); // makes 2048
        Assert.Equal(11, _d.Record.HighestPickupValue);
        _d.TapKey(Key.P);
        var btn = RecordsButtonOf(PauseUI.Inst!);
        Host.Step(30);
        Assert.False(btn.Btn.IsInteractable());
        // Clicking the disabled button must do nothing, and calling ShowAchievements directly
        // below must not get round the missing sign-in either.
        MenuFixture.Click(Host, btn.Btn);
        Assert.False(RecordsUI.IsOpen);
        AchMgr.ShowAchievements();
        Assert.False(RecordsUI.IsOpen);

        MenuFixture.Click(Host, PauseUI.Inst!.BtnResume);
        _d.Game.LoseGame();
        Host.Step(60);
        Assert.All(AchMgr.LBIds, id => Assert.Equal(0, LocalGameService.GetReportCount(id)));
        Assert.False(AchMgr.IsEarned(AchType.k2048));
        Assert.Equal(AuthenticationState.kFail, AchMgr.CurrentState);
        Assert.Equal(0, answers);
    }

    [Fact]
    public void The_records_show_the_games_just_played_and_what_was_earned_in_them()
    {
        // An achievement earned in an earlier run comes back with the sign-in.
        File.WriteAllText(Path.Combine(Data.Path, LocalGameService.kFileName),
            """{ "Achievements": [ "quillory.ach_secret" ], "Earned": { "quillory.ach_secret": "2026-11-02T09:00:00" } }""");
        // Booting signs in and so reads the file written above; written later, the earlier
        // achievement would be missing.
        _d.BootWithBoard(GoldRow());
        Assert.Equal(AuthenticationState.kSuccess, AchMgr.CurrentState);
        Assert.True(AchMgr.AchEarned[(int)AchType.kSecretEnding]);

        // Two merges into 2048 in one game: the first reports its turn, the second nothing.
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        // The list holds one entry with value 1, the turn of the first swipe, although two swipes
        // were made.
        var turnsTo2048 = AchMgr.GetTopEntries(LBType.kNumSteps2048);
        Assert.Equal(1L, Assert.Single(turnsTo2048).Value);
        Assert.True(AchMgr.IsEarned(AchType.k2048));

        _d.Game.LoseGame();
        var results = GameUIResults.Inst!;
        // The results screen animates in, and its button is checked only once that has ended.
        Host.StepUntil(() => results.IsShown && !results.IsAnimating, 200);
        var btn = RecordsButtonOf(results);
        Assert.True(btn.Btn.IsInteractable());
        MenuFixture.Click(Host, btn.Btn);
        var rec = RecordsUI.Inst!;
        Assert.True(RecordsUI.IsOpen);
        Assert.Equal(RecordsTab.kLeaderboards, rec.CurrentTab);
        Assert.Equal("High Score", rec.LocBoardName.Text);
        var row = rec.Rows[0];
        Assert.True(row.Obj.ActiveSelf);
        // Scores are shown with grouped digits and no decimals, as 2048 would be "2,048". With
        // only one game played, the second row stays hidden.
        Assert.Equal(_d.Game.GetTotalScore().ToString("N0", System.Globalization.CultureInfo.InvariantCulture), row.TxtValue.Text);
        Assert.Equal("12/24/2026", row.TxtDate.Text);
        Assert.True(row.TxtNew.Obj.ActiveSelf);
        Assert.False(rec.Rows[1].Obj.ActiveSelf);

        // Three boards on: the turns to 2048, fewest first.
        for (int i = 0; i < 3; i++) MenuFixture.Click(Host, rec.BtnNextBoard);
        // A fresh game has reported a single turn count here. The "1 turns" below is the text the
        // row gives for it.
        Assert.Equal(LBType.kNumSteps2048, rec.CurrentBoard);
        Assert.Equal("1 turns", rec.Rows[0].TxtValue.Text);
        Assert.Contains("fewest first", rec.LocBoardOf.Text);

        MenuFixture.Click(Host, rec.BtnTabAchievements);
        Assert.True(rec.PageAchievements.ActiveSelf);
        Assert.False(rec.PageLeaderboards.ActiveSelf);
        // Seven cards, two of them earned: k2048 in this game and kSecretEnding from the planted
        // file. Each card shows its own day, so the older date must not be replaced by today's.
        var earned = rec.AchCards.Select(c => c.IsEarnedShown).ToArray();
        Assert.Equal([true, false, false, false, false, false, true], earned);
        Assert.Equal("Earned 12/24/2026", rec.AchCards[(int)AchType.k2048].TxtState.Text);
        Assert.Equal("Earned 11/2/2026", rec.AchCards[(int)AchType.kSecretEnding].TxtState.Text);
        Assert.Equal("Locked", rec.AchCards[(int)AchType.k1M].TxtState.Text);
        Assert.Equal("2 of 7 earned", rec.LocEarnedCount.Text);
    }

    /// <summary>The same records in each language: every date is written as that language's readers write it.</summary>
    [Theory]
    [InlineData("English", "12/24/2026", "11/2/2026")]
    [InlineData("German", "24.12.2026", "02.11.2026")]
    [InlineData("French", "24/12/2026", "02/11/2026")]
    [InlineData("Spanish", "24/12/2026", "02/11/2026")]
    [InlineData("Japanese", "2026/12/24", "2026/11/02")]
    public void The_records_write_their_dates_in_the_form_of_the_chosen_language(string language, string today, string earlier)
    {
        // The earlier date has a one-digit day on purpose: German, French, Spanish and Japanese
        // write it as 02, while English writes a plain 2.
        File.WriteAllText(Path.Combine(Data.Path, LocalGameService.kFileName),
            """{ "Achievements": [ "quillory.ach_secret" ], "Earned": { "quillory.ach_secret": "2026-11-02T09:00:00" } }""");
        _d.BootWithBoard(GoldRow());
        _d.Game.LoseGame();
        Host.Step(60);
        // The language changes after the game has ended and its score was reported, so the date
        // has to be formatted when the records are shown, not when the score is stored.
        Assert.True(Engine.Localization.Loc.SetLanguage(language));
        var rec = RecordsUI.Inst!;
        rec.Show(RecordsTab.kLeaderboards);
        Host.Step(30);
        Assert.Equal(today, rec.Rows[0].TxtDate.Text);
        rec.Show(RecordsTab.kAchievements);
        Host.Step(30);
        // Only part of the text is compared, because the words around the date change with the
        // language too.
        Assert.Contains(earlier, rec.AchCards[(int)AchType.kSecretEnding].TxtState.Text);
        // What is kept on disk does not follow the language.
        Assert.Contains("2026-11-02T09:00:00", File.ReadAllText(Path.Combine(Data.Path, LocalGameService.kFileName)));
        // The daily records pass a date as one number, year * 10000 + month * 100 + day, so 2026,
        // 12 and 24 make 20261224. It must follow the same language.
        Assert.Equal(today, DailyRecords.DateText(20261224));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_finished_tutorial_game_reports_to_no_leaderboard(bool tutorial)
    {
        // Both cases use the same board and differ only in WasInTut. Score, kills and turns after
        // the win are all above zero, so a count of 0 is due to the flag and not to a lack of
        // anything to report.
        var board = MenuFixture.QuietBoard();
        board.WasInTut = tutorial;
        board.Score = 40;
        board.NumEnemiesKilled = 2;
        board.NumTurnsPostWin = 3;
        _d.BootWithBoard(board);
        _d.Game.LoseGame();
        Host.Step(60);
        int expected = tutorial ? 0 : 1;
        Assert.Equal([expected, expected, expected], new[] { LBType.kHighScore, LBType.kEnemiesPopped, LBType.kNumStepsPostWin }.Select(AchMgr.GetReportCount));
    }

    public static TheoryData<string> Closers => new() { "button", "escape", "right click" };

    [Theory]
    [MemberData(nameof(Closers))]
    public void The_records_close_by_button_escape_or_right_click_and_leave_the_pause_screen_up(string how)
    {
        // The records are opened on top of the pause screen, so one closing action could wrongly
        // reach the screen or the game beneath.
        _d.BootWithBoard(MenuFixture.QuietBoard());
        _d.TapKey(Key.P);
        MenuFixture.Click(Host, RecordsButtonOf(PauseUI.Inst!).Btn);
        var rec = RecordsUI.Inst!;
        Assert.True(RecordsUI.IsOpen);
        // The opening animation has to end first, so that the closing input meets a screen that is
        // ready for it.
        Host.StepUntil(() => !rec.IsAnimating, 100);
        switch (how)
        {
            case "button": MenuFixture.Click(Host, rec.BtnClose); break;
            case "escape": _d.TapKey(Key.Escape); break;
            default: Host.SecondaryClick(); Host.Step(); break;
        }
        Assert.True(Host.StepUntil(() => !RecordsUI.IsOpen, 100));
        // One Escape or right click closes the records and nothing else: the game stays paused,
        // the pause screen stays up and no quit is requested.
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        Assert.False(DeviceInfo.QuitRequested);
        Assert.True(PauseUI.Inst!.IsShown);
    }
}
