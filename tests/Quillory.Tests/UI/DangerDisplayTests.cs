/*
 * Drives the danger gauge and the panel it opens, using a running game scene that the tests step
 * frame by frame. A change made through Grid.AddDifficulty starts a count on the gauge; the tests
 * follow its time, tier numeral, fill and pulses until it ends. A tap on the gauge then moves the
 * game to the danger-info phase, and the panel's sentences are compared with the board and record
 * values behind them. Clock, board speed, scheduler mode and language are shared state, so setup
 * has to come before the change or tap that reads it.
 */
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory.Tests.UI;

public class DangerDisplayTests : UiGameFixture
{
    private static DangerDisplay Gauge => DangerDisplay.Inst ?? throw new InvalidOperationException("no danger gauge");

    /// <summary>Seconds until the running count has ended.</summary>
    private float CountSeconds()
    {
        // A count must already be running, so call this straight after the difficulty change. The
        // time comes from the game clock, which moves in whole steps, so a caller has to allow for
        // a frame or so of rounding.
        float t0 = Clock.Time;
        Assert.True(Gauge.IsCounting);
        Assert.True(Host.StepUntil(() => !Gauge.IsCounting, 1000));
        return Clock.Time - t0;
    }

    [Theory]
    [InlineData(1000, 1f, 2f)]
    [InlineData(10, 1f, 0.05f)]
    [InlineData(1000, 2f, 1f)]
    public void A_change_counts_at_five_hundred_points_a_second_with_a_floor_and_the_board_speed(int amount, float speed, float seconds)
    {
        // The time is amount / 500 / speed with a floor of 0.05 s: 1000 points take 2 s, or 1 s at
        // board speed 2, while 10 points would take 0.02 s and are held to 0.05 s.
        Grid.AnimSpeed = speed;
        int from = Grid.TotalDifficultyValue;
        Grid.AddDifficulty(amount);
        Assert.InRange(CountSeconds(), seconds - 0.02f, seconds + 0.04f);
        int to = Grid.TotalDifficultyValue;
        Assert.Equal(from + amount, to);
        Assert.Equal(Mathk.ToRoman(Grid.GetPublicDifficultyIdxForVal(to)), Gauge.TxtDanger.Text);
        Assert.Equal(DangerDisplay.FillFor(Grid.PublicDifficultyTiers, to, Grid.GetPublicDifficultyIdxForVal(to)), Gauge.Fill, 4);
    }

    [Fact]
    public void The_count_passes_through_every_tier_pulsing_out_on_a_rise_and_in_on_a_fall()
    {
        // About 33 at the start: tier I (0 … 249). +600 crosses 250 and 500.
        Assert.Equal("I", Gauge.TxtDanger.Text);
        Grid.AddDifficulty(600);
        // The first pulse marks the first tier border, so stopping here catches the numeral in the
        // middle of the count, before the second border at 500.
        Host.StepUntil(() => Gauge.PulseLog.Count > 0, 200);
        Assert.Equal("II", Gauge.TxtDanger.Text); // mid-count it shows the tier it is passing
        Assert.True(Host.StepUntil(() => Gauge.BackingScale > 1.1f, 20), "the gauge swells on a rise");
        Host.StepUntil(() => !Gauge.IsCounting, 500);
        Assert.Equal([1, 1], Gauge.PulseLog);
        Assert.Equal("III", Gauge.TxtDanger.Text);

        // The log keeps growing across changes, so it is emptied to leave only the pulses of the
        // fall.
        Gauge.PulseLog.Clear();
        Grid.AddDifficulty(-600);
        Assert.True(Host.StepUntil(() => Gauge.BackingScale < 0.9f, 200), "the gauge shrinks on a fall");
        Host.StepUntil(() => !Gauge.IsCounting, 500);
        // A pulse can outlast the count, so these extra steps let the scale come back to exactly 1
        // before it is compared.
        Host.Step(20);
        Assert.Equal([-1, -1], Gauge.PulseLog);
        Assert.Equal("I", Gauge.TxtDanger.Text);
        Assert.Equal(1f, Gauge.BackingScale);
    }

    [Fact]
    public void At_rules_speed_a_change_shows_its_end_at_once_with_one_pulse_over_as_it_starts()
    {
        // With the scheduler instant, the whole count runs inside AddDifficulty, which is why no
        // step is taken before the checks.
        Scheduler.Instant = true;
        Grid.AddDifficulty(600);
        Assert.False(Gauge.IsCounting);
        Assert.Equal("III", Gauge.TxtDanger.Text);
        int to = Grid.TotalDifficultyValue;
        Assert.Equal(DangerDisplay.FillFor(Grid.PublicDifficultyTiers, to, Grid.GetPublicDifficultyIdxForVal(to)), Gauge.Fill, 4);
        // Two borders are crossed, yet there is one pulse for the whole change, where the timed
        // count logs one for each border.
        Assert.Equal([1], Gauge.PulseLog);
        Assert.Equal(1f, Gauge.BackingScale);
        Grid.AddDifficulty(-600);
        Assert.Equal("I", Gauge.TxtDanger.Text);
        Assert.Equal([1, -1], Gauge.PulseLog);
    }

    [Fact]
    public void The_fill_runs_from_the_current_tier_to_the_next_and_is_full_on_the_last()
    {
        var tiers = Grid.PublicDifficultyTiers;
        // The tier index counts from 1, so index 2 is tier II: (375 - 250) / (500 - 250) = 0.5. At
        // 500 with index 3 the next tier has just begun and the fill is 0.
        Assert.Equal(0.5f, DangerDisplay.FillFor(tiers, 375, 3 - 1), 4); // 250 … 500
        Assert.Equal(0f, DangerDisplay.FillFor(tiers, 500, 3), 4);
        // At 500 points a second 200,000 points would need 400 s; speed 100 brings that down to 4
        // s, well inside the 2000 steps allowed below.
        Grid.AnimSpeed = 100f;
        Grid.AddDifficulty(200_000);
        Assert.True(Host.StepUntil(() => !Gauge.IsCounting, 2000));
        Assert.Equal("XX", Gauge.TxtDanger.Text);
        Assert.Equal(1f, Gauge.Fill);
    }

    private void OpenPanelByTap()
    {
        // Panels must be at rest before the tap, so that it lands on the gauge, and again
        // afterwards, so that callers can use the opened panel. The phase itself has already
        // changed right after the tap.
        SettlePanels();
        Tap(Gauge.BtnDanger.Obj.GetBehaviour<RectXfm>()!);
        Assert.Equal(GamePhase.kDangerInfo, GameMgr.Inst!.CurrentPhase);
        SettlePanels();
    }

    [Theory]
    [InlineData(1, 1, "Every 20 turns, one enemy is announced.")]
    [InlineData(2, 2, "Every 20 turns, a wave of 2 enemies is announced.")]
    [InlineData(2, 3, "Every 20 turns, a wave of 2 to 3 enemies is announced.")]
    public void A_tap_opens_the_panel_with_the_spawn_sentence_that_fits_the_wave(int min, int max, string sentence)
    {
        // The wording follows the range: 1 to 1 gives the single-enemy sentence, equal ends above
        // 1 give one number, and different ends give "2 to 3". It is set before opening because
        // the text is made when the panel opens.
        Grid.NumEnemiesToSpawnRange = new Vector2Int(min, max);
        OpenPanelByTap();
        var p = DangerInfoPanel.Inst!;
        Assert.True(p.IsShown);
        // The text carries colour tags, so the sentence is compared without them and the colour is
        // checked on the raw text below.
        Assert.Equal(sentence, RichText.Strip(p.LocTurnsBetweenSpawns.Text));
        // The values are in the danger colour.
        string c = "<color=#" + Mathk.RGBToHex(DangerDisplay.DangerColor) + ">";
        Assert.Contains(c + "20</color>", p.LocTurnsBetweenSpawns.Text);

        // A second tap on the gauge is hidden by the panel; its own button closes it.
        MenuFixtureClick(p.BtnCool);
        Assert.Equal(GamePhase.kPlaying, GameMgr.Inst!.CurrentPhase);
    }

    private void MenuFixtureClick(Behaviour b) => Quillory.Tests.Menus.MenuFixture.Click(Host, b);

    [Fact]
    public void Every_opening_reads_the_board_anew()
    {
        OpenPanelByTap();
        var p = DangerInfoPanel.Inst!;
        Assert.Equal("DANGER I", RichText.Strip(p.LocDangerTitle.Text));
        MenuFixtureClick(p.BtnCool);

        // These values change while the panel is closed, so finding them in the text proves that
        // the second opening did not reuse the first one's strings.
        Record.PlayerLevel = 7;
        Record.TurnsOnCurrentMap = 12;
        Record.TurnsOnCurrentLevel = 30;
        Grid.PickupValue = 15; // 32768 gold, in short notation
        Grid.AddDifficulty(600);
        OpenPanelByTap();
        string tier = Mathk.ToRoman(Grid.GetPublicDifficultyIdxForVal(Grid.TotalDifficultyValue));
        // Makes sure the tier really moved; otherwise a stale title would pass the next check.
        Assert.NotEqual("I", tier);
        Assert.Equal("DANGER " + tier, RichText.Strip(p.LocDangerTitle.Text));
        string explain = RichText.Strip(p.LocDangerExplain.Text);
        foreach (var part in new[] { "level (7)", "board (32K)", "map (12)", "level (30)" }) Assert.Contains(part, explain);
    }

    [Fact]
    public void In_another_language_there_is_no_gauge_and_no_panel()
    {
        // A table of its own, taken away again so no other test sees it.
        Loc.LoadJson("""{ "language": "Testish", "terms": { "danger_caption": "PERIL" } }""");
        try
        {
            Assert.True(Loc.SetLanguage("Testish"));
            // The scene is loaded again under the new language, so the gauge checked below is one
            // set up with that language active.
            ReloadGameScene();
            Host.Step(2);
            Assert.False(Gauge.IsShown);
            Assert.False(Gauge.Obj.ActiveSelf);
            // The handler is called directly because a hidden gauge cannot be reached by a tap;
            // even then the phase has to stay at playing.
            Gauge.OnBtnClicked();
            Assert.Equal(GamePhase.kPlaying, GameMgr.Inst!.CurrentPhase);
            Grid.AddDifficulty(600);
            Assert.False(Gauge.IsCounting);
        }
        finally
        {
            // In the finally block, so the normal tables come back even when a check above fails.
            Loc.Reset();
            Loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Content"));
        }
    }
}
