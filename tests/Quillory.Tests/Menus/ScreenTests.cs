/*
 * Boots the real game headless, drives it with simulated clicks, swipes and keys, and checks
 * phases, label texts, stored preferences and score reports. Most tests load a prepared board
 * through the driver, open one screen and read its singleton panel. Panels move over several
 * frames, so a test steps the host before it checks a position or whether a panel has closed.
 * Where a restart or undo replaces the game object, the old one is kept first so that the reload
 * can be recognised.
 */
using System.Globalization;
using Quillory.Engine.Device;
using Quillory.Engine.Input;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Social;
using Quillory.Engine.Storage;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Menus;

/// <summary>The menu screens in the real game scene, driven by the mouse and the keys.</summary>
public class ScreenTests : EngineTest
{
    /// <summary>
    /// Built on the host and data directory of the base class, so what the driver saves is what a
    /// later boot finds.
    /// </summary>
    private readonly GameDriver _d;

    public ScreenTests() => _d = new GameDriver(Host, Data.Path);

    /// <summary>
    /// The enum value is used as an index, so the order of LBType and of AchMgr.LBIds must agree.
    /// </summary>
    private static string Best(LBType t) => AchMgr.LBIds[(int)t];

    [Fact]
    public void Start_up_shows_the_title_without_a_save_and_the_game_with_one()
    {
        // The data directory holds no save yet, which is what leads the boot to the title.
        GameApp.Boot(Data.Path);
        Host.Step(3);
        Assert.Equal(GameScenes.kTitle, Scenes.ActiveScene);
        Assert.NotNull(TitleMenu.Inst);
        Assert.Null(GridMgr.Inst);

        // Any key starts: the screen floods with gold, then the game loads in the title mode.
        Host.TapKey(Key.Space);
        Host.Step();
        Assert.Equal(TitleState.kExiting, TitleMenu.Inst!.CurrentState);
        Assert.True(Host.StepUntil(() => Scenes.ActiveScene == GameScenes.kGame, 200));
        // The pattern is false while the grid or its set-up animation is still null, so this one
        // wait covers both the scene load and the set-up.
        Assert.True(Host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true }, 2000));
        Assert.True(File.Exists(_d.SavePath));

        GameApp.ResetAll();
        // The path is set again after the reset, to the same directory, so the second boot meets
        // the save that the first half wrote.
        DataDir.Path = Data.Path;
        GameApp.Boot(Data.Path);
        Host.Step(3);
        Assert.Equal(GameScenes.kGame, Scenes.ActiveScene);
    }

    [Fact]
    public void The_title_letters_come_to_rest_after_twenty_seconds()
    {
        GameApp.Boot(Data.Path);
        Host.Step(3);
        var letters = TitleMenu.Inst!.JitteringText;
        Assert.Equal(8, letters.Count);
        // Times are written as seconds times 60 frames, here 1200 frames. The letters must still
        // be at full scale at this point.
        Host.Step((int)(20 * 60));
        Assert.All(letters, j => Assert.Equal(1f, j.CurveScale));
        // Two seconds take about 0.1 off the scale. A steady fall at that rate ends after twenty
        // seconds, so the 25 seconds stepped below are enough to reach zero.
        Host.Step(2 * 60);
        Assert.All(letters, j => Assert.InRange(j.CurveScale, 0.85f, 0.95f));
        Assert.All(letters, j => Assert.Equal(0f, j.AngleMultiplier));
        Host.Step(25 * 60);
        Assert.All(letters, j => Assert.Equal(0f, j.CurveScale));
    }

    [Fact]
    public void The_pause_button_pauses_and_the_screen_changes_and_stores_the_settings()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        // Single also checks that the scene holds exactly one pause button, since it throws on
        // none or several.
        var pauseBtn = World.FindAll<PauseButton>().Single();
        MenuFixture.Click(Host, pauseBtn.Btn);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        var pause = PauseUI.Inst!;
        Assert.True(pause.IsShown);
        Assert.Equal("Sound: 70%", pause.LocVolSound.Text);
        Assert.Equal("Game speed: 1.0x", pause.LocGameSpeed.Text);
        // No haptics on this platform: the switch is hidden and the other two sit side by side.
        Assert.False(pause.WrapperHaptics.Obj.ActiveSelf);
        Assert.Equal(new System.Numerics.Vector2(0.15f, 0f), pause.WrapperBatterySaver.AnchorMin);
        Assert.Equal(new System.Numerics.Vector2(0.85f, 0.5f), pause.WrapperScreenShake.AnchorMax);

        // A click at a quarter of the sound track, at the right end of the speed track.
        var track = pause.SldVolSound.Track!.Rect.ScreenRect;
        // The track starts at X, so a quarter of its width to the right stands for a volume of
        // 0.25. The result is compared to two decimals because a click lands on a screen position,
        // not on an exact value.
        MenuFixture.ClickAt(Host, new(track.X + track.Width * 0.25f, track.Y + track.Height / 2));
        Assert.Equal(0.25f, PlayerPrefsMgr.sVolSound, 2);
        Assert.Equal(PauseUI.FormatVolume(PlayerPrefsMgr.sVolSound), pause.LocVolSound.Text["Sound: ".Length..]);
        var speed = pause.SldGameSpeed.Track!.Rect.ScreenRect;
        // One pixel inside the right edge, so the click still hits the track and gives the top
        // speed.
        MenuFixture.ClickAt(Host, new(speed.Max.X - 1, speed.Y + speed.Height / 2));
        Assert.Equal(3f, PlayerPrefsMgr.sGameSpeed, 3);
        Assert.Equal("Game speed: 3.0x", pause.LocGameSpeed.Text);
        // The new speed must reach the running board at once, not just the preference.
        Assert.Equal(3f, _d.Grid.AnimSpeed, 3);

        // The old values are read first, so the checks hold whichever way the switches start.
        bool shake = PlayerPrefsMgr.sUseScreenShake, saver = PlayerPrefsMgr.sBatterySaver;
        MenuFixture.Click(Host, pause.TglScreenShake);
        MenuFixture.Click(Host, pause.TglBatterySaver);
        Assert.Equal(!shake, PlayerPrefsMgr.sUseScreenShake);
        Assert.Equal(!saver, PlayerPrefsMgr.sBatterySaver);
        // The variable holds the value before the click: if the saver was on it is now off and the
        // target is 60, otherwise it is now on and the target is 30.
        Assert.Equal(saver ? 60 : 30, DeviceInfo.TargetFrameRate);

        // Everything is in the preference file already.
        PrefStore.Load();
        Assert.Equal(PlayerPrefsMgr.sVolSound, PrefStore.GetFloat(PlayerPrefsMgr.kPrefVolSound, -1));
        Assert.Equal(3f, PrefStore.GetFloat(PlayerPrefsMgr.kPrefGameSpeed, -1), 3);
        // Switches are stored as 0 or 1, and the click inverted the old value: true before means 0
        // now.
        Assert.Equal(shake ? 0 : 1, PrefStore.GetInt(PlayerPrefsMgr.kPrefUseScreenShake, -1));

        MenuFixture.Click(Host, pause.BtnResume);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        // The phase changes at once, but the panel needs some frames to leave.
        Host.Step(30);
        Assert.False(pause.IsShown);
    }

    [Fact]
    public void Restart_from_the_pause_screen_asks_first_and_books_the_score()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        // A turn has to be played, because a restart without one does not add to the number of
        // games played.
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        _d.TapKey(Key.P);
        MenuFixture.Click(Host, PauseUI.Inst!.BtnRestart);
        Assert.Equal(GamePhase.kConfirmRestart, _d.Game.CurrentPhase);
        var confirm = ConfirmPanel.Inst!;
        Assert.Equal("Restart?", confirm.LocConfirmPrompt.Text);

        // No goes back to the pause screen; yes books the unfinished game and starts a new one.
        MenuFixture.Click(Host, confirm.BtnNo);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        MenuFixture.Click(Host, PauseUI.Inst!.BtnRestart);
        // The old game and its score are kept before the yes, since the restart replaces the
        // object and starts the record from zero.
        var game = _d.Game;
        long total = game.GetTotalScore();
        MenuFixture.Click(Host, confirm.BtnYes);
        MenuFixture.RunUntilReloaded(Host, game);
        Assert.Equal(0, _d.Record.NumTurns);
        Assert.Equal(1, LocalGameService.GetReportCount(Best(LBType.kHighScore)));
        Assert.Equal(1, LocalGameService.GetReportCount(Best(LBType.kEnemiesPopped)));
        // The best score starts at zero, so a negative total would leave it there.
        Assert.Equal(Math.Max(0, total), PlayerPrefsMgr.sBestScore);
        Assert.Equal(1, PlayerPrefsMgr.sNumGamesPlayed);
    }

    [Fact]
    public void Restart_from_the_results_reports_once_and_cancelling_brings_the_results_back_at_once()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        _d.Game.LoseGame();
        var results = GameUIResults.Inst!;
        // The results wait half a second before they come in.
        Host.Step(20);
        Assert.Equal(results.DefaultAnchorMin + results.EntryOffset, results.Panel.AnchorMin);
        Host.Step(40);
        Assert.Equal(results.DefaultAnchorMin, results.Panel.AnchorMin);
        // Losing the game has already reported the score, before any button is pressed.
        Assert.Equal(1, LocalGameService.GetReportCount(Best(LBType.kHighScore)));

        MenuFixture.Click(Host, results.BtnRestart);
        Assert.Equal(GamePhase.kConfirmRestart, _d.Game.CurrentPhase);
        MenuFixture.Click(Host, ConfirmPanel.Inst!.BtnNo);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
        // Three frames are far less than the half-second wait. A panel that has already left its
        // entry offset shows that the wait is skipped after a cancel.
        Host.Step(3);
        Assert.NotEqual(results.DefaultAnchorMin + results.EntryOffset, results.Panel.AnchorMin);
        // Each "no" returns to the same finished game: nothing is reported again.
        MenuFixture.Click(Host, results.BtnRestart);
        MenuFixture.Click(Host, ConfirmPanel.Inst!.BtnNo);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
        Assert.Equal(1, LocalGameService.GetReportCount(Best(LBType.kHighScore)));
        Assert.Equal(1, LocalGameService.GetReportCount(Best(LBType.kEnemiesPopped)));

        // R asks again from the keyboard; yes restarts without reporting the finished game again.
        var game = _d.Game;
        // Lets the panel settle after the last cancel before the key is pressed.
        Host.StepUntil(() => !results.IsAnimating, 100);
        _d.TapKey(Key.R);
        Assert.Equal(GamePhase.kConfirmRestart, game.CurrentPhase);
        // Counts taken just before the yes, so the comparison after the reload isolates what the
        // restart itself reports.
        int high = LocalGameService.GetReportCount(Best(LBType.kHighScore));
        int popped = LocalGameService.GetReportCount(Best(LBType.kEnemiesPopped));
        MenuFixture.Click(Host, ConfirmPanel.Inst!.BtnYes);
        MenuFixture.RunUntilReloaded(Host, game);
        Assert.Equal(high, LocalGameService.GetReportCount(Best(LBType.kHighScore)));
        Assert.Equal(popped, LocalGameService.GetReportCount(Best(LBType.kEnemiesPopped)));
        Assert.Equal(0, _d.Record.NumTurns);
    }

    [Fact]
    public void Z_after_a_game_over_goes_back_to_the_last_save()
    {
        _d.BootWithBoard(MenuFixture.LosingBoard());
        // This swipe is the losing move, so the test checks the phase it leads to rather than a
        // completed turn.
        _d.SwipeTurn(Direction.kLeft);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
        var game = _d.Game;
        var results = GameUIResults.Inst!;
        // The key is pressed only once the results are shown and at rest.
        Host.StepUntil(() => results.IsShown && !results.IsAnimating, 200);
        _d.TapKey(Key.Z);
        Assert.Equal(GamePhase.kUndo, game.CurrentPhase);
        MenuFixture.RunUntilReloaded(Host, game);
        Assert.Equal(1, _d.Record.NumUndoes);
        // The lost turn was not saved, so the reload returns to the board as it was before the
        // swipe, with the undo counted.
        Assert.Equal(0, _d.Record.NumTurns);
        Assert.Single(_d.Grid.Players);
    }

    [Fact]
    public void The_statistics_page_shows_the_finished_game()
    {
        _d.BootWithBoard(MenuFixture.LosingBoard());
        var rec = _d.Record;
        // The counters are written straight into the live record, with values that show the
        // formatting: 12345 needs a thousands separator, and 14 is shown as 16K, which fits 2 to
        // the power 14, or 16384.
        rec.NumPickupsCollected = 12345;
        rec.NumEnemiesKilled = 7;
        rec.HighestPickupValue = 14;
        rec.NumUndoes = 3;
        _d.SwipeTurn(Direction.kLeft);
        // Set after the swipe, because play time counts up during play. 3725.4 seconds are 3600 +
        // 120 + 5, shown as 01:02:05 with the fraction dropped. If time still ran after the loss,
        // the sixty frames below would make it 01:02:06.
        rec.PlayTime = 3725.4f;
        Host.Step(60);
        MenuFixture.Click(Host, GameUIResults.Inst!.BtnStats);
        var stats = StatsUI.Inst!;
        Assert.True(stats.IsShown);
        Assert.Equal("12,345", stats.TxtNumCollected.Text);
        Assert.Equal("7", stats.TxtEnemiesPopped.Text);
        Assert.Equal("3", stats.TxtNumUndoes.Text);
        // The one step is the losing swipe.
        Assert.Equal("1", stats.TxtNumSteps.Text);
        Assert.Equal("16K", stats.TxtHighestVal.Text);
        Assert.Equal("01:02:05", stats.TxtPlayTime.Text);
        Assert.Equal(_d.Game.GetTotalScore().ToString("N0", CultureInfo.InvariantCulture), stats.TxtTotalScore.Text);
        MenuFixture.Click(Host, stats.BtnCool);
        Host.Step(30);
        Assert.False(stats.IsShown);
        Assert.Equal(GamePhase.kGameOver, _d.Game.CurrentPhase);
    }

    [Fact]
    public void Six_taps_on_the_pause_button_open_the_developer_screen_and_resume_starts_the_count_again()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        var btn = World.FindAll<PauseButton>().Single();
        // Each click toggles between pause and play, so an odd number leaves the game paused.
        for (int i = 0; i < 3; i++) MenuFixture.Click(Host, btn.Btn);
        Assert.Equal(GamePhase.kPaused, _d.Game.CurrentPhase);
        MenuFixture.Click(Host, PauseUI.Inst!.BtnResume);
        Assert.Equal(0, PauseButton.NumTimesClicked);
        // Had resume not cleared the count, the third of these clicks would have been the sixth in
        // all and opened the screen.
        for (int i = 0; i < 5; i++) MenuFixture.Click(Host, btn.Btn);
        Assert.False(DebugUI.Inst!.IsShown);
        MenuFixture.Click(Host, btn.Btn);
        Assert.True(DebugUI.Inst!.IsShown);
        // Six toggles end where they began, so the developer screen opens over a game in play.
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
        Assert.Equal(0, PauseButton.NumTimesClicked);
    }

    [Fact]
    public void The_developer_screen_clears_the_records_and_the_save_and_starts_over()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        Assert.True(_d.SwipeTurn(Direction.kLeft));
        // Gives the clear button a record and a tutorial mark to remove, next to the save that the
        // swipe wrote.
        PlayerPrefsMgr.UpdateBestScore(999, false);
        PlayerPrefsMgr.MarkTutSeen(true);
        DebugUI.Inst!.Activate();
        MenuFixture.Click(Host, DebugUI.Inst.BtnClearData);
        Host.Step(2);
        Assert.Equal(0, PlayerPrefsMgr.sBestScore);
        Assert.False(PlayerPrefsMgr.sDidSeeTut);
        Assert.False(File.Exists(_d.SavePath));
        // The start-up scene runs again and, with no save, shows the title.
        Assert.True(Host.StepUntil(() => Scenes.ActiveScene == GameScenes.kTitle, 10));
    }

    [Fact]
    public void The_win_panel_returns_to_play_and_can_show_the_secret_ending()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        // The phase is set directly, without playing to a win; entering it is enough to show the
        // panel.
        _d.Game.SetPhase(GamePhase.kWin);
        var win = WinPanel.Inst!;
        Assert.True(win.IsShown);
        Assert.Equal(Loc.Get("win_text"), win.TxtWin.Text);
        win.SetSecretEndingText();
        // Just the opening is compared, so the rest of the text can change without breaking the
        // test.
        Assert.StartsWith("<b>Secret Ending</b>\nOh cool, you found it.", win.TxtWin.Text);
        MenuFixture.Click(Host, win.BtnCool);
        Assert.Equal(GamePhase.kPlaying, _d.Game.CurrentPhase);
    }

    [Fact]
    public void The_credits_scroll_themselves_until_the_player_scrolls_them()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        _d.TapKey(Key.P);
        var creditsBtn = World.FindAll<CreditsBtn>().Single();
        MenuFixture.Click(Host, creditsBtn.Btn);
        Assert.Equal(GamePhase.kCredits, _d.Game.CurrentPhase);
        var credits = CreditsPanel.Inst!;
        var list = credits.CreditsScrollRect;
        Assert.False(credits.CrossPromoLabel!.ActiveSelf);
        // The list rests at the top for a moment before it moves. Position 0 is the top and 1 the
        // end.
        Host.Step(25);
        Assert.Equal(0f, list.NormalizedPosition.Y);
        // Fifteen seconds bring it about halfway, so the whole scroll takes around thirty; the
        // sixteen seconds after that carry it past the end, where it must stop at 1.
        Host.Step(15 * 60);
        float half = list.NormalizedPosition.Y;
        Assert.InRange(half, 0.45f, 0.55f);
        Host.Step(16 * 60);
        Assert.Equal(1f, list.NormalizedPosition.Y, 3);
        Assert.False(credits.IsAutoScrolling);

        // Opened again it starts at the top; a scroll by hand stops it where the player left it.
        _d.TapKey(Key.Space);
        Host.Step(30);
        credits.Activate();
        Host.Step(60);
        // The second of frames before this lets the automatic scroll begin, so the scroll by hand
        // really interrupts it.
        list.ScrollBy(new System.Numerics.Vector2(0, 40));
        Host.Step(2);
        Assert.False(credits.IsAutoScrolling);
        float held = list.NormalizedPosition.Y;
        Host.Step(60);
        // Compared exactly, because any remaining automatic movement would shift the position
        // within sixty frames.
        Assert.Equal(held, list.NormalizedPosition.Y);
    }

    [Fact]
    public void The_languages_panel_applies_a_language_and_closes_when_the_pause_screen_does()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        int changes = 0;
        // Subscribed before the panel opens, so a change raised by merely opening it would be
        // counted too.
        PlayerPrefsMgr.OnLanguageChanged += () => changes++;
        _d.TapKey(Key.P);
        MenuFixture.Click(Host, PauseUI.Inst!.BtnLanguage);
        var langs = LanguagesUI.Inst!;
        Assert.True(langs.IsShown);
        var english = World.FindAll<LanguageBtn>().Single(b => b.Language == "English");
        MenuFixture.Click(Host, english.mBtn);
        Assert.Equal(1, changes);
        Host.Step(30);
        Assert.False(langs.IsShown);

        // Opened a second time without a choice, so that closing the pause screen is what must
        // close it.
        MenuFixture.Click(Host, PauseUI.Inst!.BtnLanguage);
        Host.Step(30);
        _d.TapKey(Key.P);
        Host.Step(30);
        Assert.False(langs.IsShown);
    }

    [Fact]
    public void The_attack_order_switch_follows_and_sets_the_board_overlay()
    {
        _d.BootWithBoard(MenuFixture.QuietBoard());
        _d.TapKey(Key.P);
        var tog = World.FindAll<AttackOrderOverlayToggle>().Single();
        // The switch has to show the board's current state when the pause screen opens, before
        // anyone clicks it.
        Assert.Equal(_d.Grid.IsAttackOrderOverlayEnabled, tog.MyToggle!.IsOn());
        bool was = _d.Grid.IsAttackOrderOverlayEnabled;
        MenuFixture.Click(Host, tog.MyToggle);
        Assert.Equal(!was, _d.Grid.IsAttackOrderOverlayEnabled);
    }
}
