/*
 * Drives the real player-status interface frame by frame and checks how score, gold trails, glow
 * and passive buttons show on it. A test sets the level and score on the game first, then calls
 * UpdateXPUI or OnPlayerPickup, because setting the score alone does not move the bar.
 * UpdateXPUI(false) puts the bar at its starting state, and what follows is watched through
 * Host.Step, one step being 1/60 s. With Scheduler.Instant on, the same paths must finish within a
 * single frame, yet not inside the call that starts them.
 */
using System.Numerics;
using Quillory.Engine.Sequences;

namespace Quillory.Tests.UI;

public class PlayerStatusTests : UiGameFixture
{
    /// <summary>
    /// Read afresh from the bar on each use, as a fraction from 0 (start of the level's range) to 1
    /// (its end).
    /// </summary>
    private static float Pct => Status.XPBar.GetPct();

    [Fact]
    public void The_bar_fills_to_the_level_end_then_the_level_up_begins_and_the_rest_fills_the_next_bar()
    {
        var gm = GameMgr.Inst!;
        Record.PlayerLevel = 2; // range (16, 64)
        gm.SetScore(16);
        // Passing false settles the bar at the start of its range: (16 − 16) ÷ 48 = 0. The
        // animated update below then has a known point to start from.
        Status.UpdateXPUI(false);
        Assert.Equal(0f, Pct, 3);
        Assert.Equal("16 / 64", Status.TxtXP.Text);

        // 100 lies past this level's end of 64, so the gain has to be shown in two parts with the
        // level-up between them.
        gm.SetScore(100);
        Status.UpdateXPUI(true);
        // Flash 0.15 s, then a fill of (64 − 16) ÷ 64 × 0.5 s = 0.375 s; the gain band shows what is coming.
        Host.Step(12);
        Assert.True(Status.XPBar.Mat.GetFloat("_DamagesPercent") > 0.5f);
        Assert.Equal(GamePhase.kPlaying, gm.CurrentPhase);
        // The clock is read after 12 frames have already run, so 12 ÷ 60 = 0.2 s is added back
        // below to time the whole run from the update.
        float t0 = Clock.Time;
        Assert.True(Host.StepUntil(() => gm.CurrentPhase == GamePhase.kLevelUp, 120));
        float total = Clock.Time - t0 + 12 / 60f;
        Assert.InRange(total, 0.15f + 0.375f - 0.05f, 0.15f + 0.375f + 0.05f);
        Assert.Equal(1f, Pct, 3);
        Assert.Equal("64 / 64", Status.TxtXP.Text);

        // After the pick the new range (64, 256) starts empty and fills to the score.
        SettlePanels();
        // Picking a choice and confirming it are two separate taps; the range is checked only
        // after both.
        Tap(LevelUp.Buttons[0].Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        Tap(LevelUp.BtnContinue.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        Assert.Equal(new Vector2Long(64, 256), Status.XPRange);
        Host.Step(60);
        Assert.Equal(100, Status.XPBarValue);
        // The new range is 256 − 64 = 192 wide and the score is 36 into it, so the bar stands at
        // 36 ÷ 192 = 0.1875.
        Assert.Equal((100 - 64) / 192f, Pct, 3);
        Assert.Equal("100 / 256", Status.TxtXP.Text);
        Assert.Equal(GamePhase.kPlaying, gm.CurrentPhase);
    }

    [Fact]
    public void A_bar_whose_end_is_the_largest_score_never_starts_a_level_up()
    {
        var gm = GameMgr.Inst!;
        // Level 31 is the level whose end is long.MaxValue, so scores here sit near the top of the
        // type. The bar goes from 2^62 to 2^62 + 2^61, about half of the range, and both sums
        // still fit in a long.
        Record.PlayerLevel = 31;
        gm.SetScore(1L << 62);
        Status.UpdateXPUI(false);
        gm.SetScore((1L << 62) + (1L << 61));
        Status.UpdateXPUI(true);
        // Two seconds of frames, enough for the flash and the fill to end, so a level-up started
        // by the fill would have shown in the phase by now.
        Host.Step(120);
        Assert.Equal(GamePhase.kPlaying, gm.CurrentPhase);
        Assert.Equal((1L << 62) + (1L << 61), Status.XPBarValue);
    }

    [Fact]
    public void Gold_flies_to_the_end_of_the_fill_and_its_landing_fills_the_bar()
    {
        var gm = GameMgr.Inst!;
        var pickup = AddPickup(1, 1, 3);
        // The score is set before the pickup is reported: the trail carries no amount here, and
        // the bar fills to the score when it lands.
        gm.SetScore(8);
        Status.OnPlayerPickup(pickup);
        var trail = Assert.Single(Status.ActiveTrails);
        // Compared before any frame runs, while the bar has not moved and its fill end is still
        // the point the trail was aimed at.
        Assert.Equal(Status.GetFillEndWorldPos(), trail.TargetPos);
        Assert.Equal(GameUIPlayerStatus.kTrailDepth, trail.Transform.Position.Z);
        Assert.True(Host.StepUntil(() => trail.TargetReached, 120));
        Assert.True(Status.XPParticles!.ParticleCount > 0); // a burst where it landed
        // 40 frames are about 0.67 s, longer than the 0.15 s flash and the 0.25 s fill to 8 ÷ 16 =
        // 0.5.
        Host.Step(40);
        Assert.Equal(0.5f, Pct, 3);
        Assert.Empty(Status.ActiveTrails); // back in its pool
    }

    [Fact]
    public void At_rules_speed_gold_lands_in_the_next_frame_with_no_trail_and_the_bar_shows_its_end()
    {
        Scheduler.Instant = true;
        var gm = GameMgr.Inst!;
        var pickup = AddPickup(1, 1, 3);
        // Counted over the whole world and not just the active list, so that a trail created and
        // put away within the frame would also show up in the later comparison.
        int trails = Engine.Scene.World.FindAll<CoolTrail>().Count();
        Status.UpdateXPUI(false);
        float before = Pct;
        gm.SetScore(8);
        Status.OnPlayerPickup(pickup);
        Assert.Equal(before, Pct); // what waits on a landing still waits a frame
        Host.Step();
        Assert.Equal(0.5f, Pct, 3);
        Assert.Equal(8, Status.XPBarValue);
        Assert.Equal("8 / 16", Status.TxtXP.Text);
        Assert.False(Status.IsFilling);
        Assert.Equal(Engine.Mathx.Colorf.Clear, Status.XPGlowUnderlay.Color); // the landing's pulse is over as it starts
        Assert.Empty(Status.ActiveTrails);
        Assert.Equal(trails, Engine.Scene.World.FindAll<CoolTrail>().Count());
    }

    [Fact]
    public void At_rules_speed_gold_that_fills_the_bar_starts_the_level_up_a_frame_later()
    {
        Scheduler.Instant = true;
        var gm = GameMgr.Inst!;
        Record.PlayerLevel = 2; // range (16, 64)
        gm.SetScore(16);
        Status.UpdateXPUI(false);
        // 70 is past the end of 64, so the bar must stop full at 64 while the level-up takes over.
        gm.SetScore(70);
        Status.OnPlayerPickup(AddPickup(1, 1, 3));
        // The phase must not change inside the pickup call itself; the single step below is what
        // lets the landing run.
        Assert.Equal(GamePhase.kPlaying, gm.CurrentPhase);
        Host.Step();
        Assert.Equal(GamePhase.kLevelUp, gm.CurrentPhase);
        Assert.Equal(1f, Pct, 3);
        Assert.Equal("64 / 64", Status.TxtXP.Text);
    }

    [Fact]
    public void Pulses_grow_the_glow_and_restore_it_and_the_endless_glow_stops_on_request()
    {
        var glow = Status.XPGlowUnderlay.Rect;
        var min0 = glow.OffsetMin;
        Status.EmitXPPulse(1f);
        Host.Step(18);
        // A smaller left offset means the glow's rectangle has spread outwards. After 18 frames
        // (0.3 s) the pulse is under way; 30 more see it finished.
        Assert.True(glow.OffsetMin.X < min0.X);
        Host.Step(30);
        Assert.Equal(min0, glow.OffsetMin);
        Assert.Equal(0f, Status.XPGlowUnderlay.Color.A);

        Status.ToggleXPGlow(true);
        Host.Step(80);
        // Either sign is enough, since the endless glow rises and falls and one sampled frame may
        // catch one of the two near its resting value.
        Assert.True(Status.XPGlowUnderlay.Color.A > 0 || glow.OffsetMin != min0);
        Status.ToggleXPGlow(false);
        // Switching off must clear the colour within the call, while the rectangle is given two
        // frames to return to its size.
        Assert.Equal(0f, Status.XPGlowUnderlay.Color.A);
        Host.Step(2);
        Assert.Equal(min0, glow.OffsetMin);
    }

    [Fact]
    public void Passives_beyond_the_rows_capacity_tighten_it_so_it_stays_one_line()
    {
        var row = Status.WrapperPassives;
        int cap = row.FitNumRows * row.FitNumCols;
        Assert.True(cap >= 4);
        // The same passive is added again and again on purpose: each addition gets its own button,
        // so the count alone drives the layout.
        for (int i = 0; i < cap + 3; i++) Skills.AddPassive(PassiveType.kAddSquashDamage);
        Host.Step();
        Assert.Equal(cap + 3, Status.PassiveButtons.Count);
        Assert.Equal(cap + 3, row.FitNumCols); // raised by one for each button past the capacity
        // One distinct Y among the buttons proves a single line. The check after it proves that
        // the line does not run out of the row on the right, with half a unit for rounding.
        var ys = Status.PassiveButtons.Select(b => b.Rect.ScreenRect.Y).Distinct().ToList();
        Assert.Single(ys);
        var rowRect = row.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!.ScreenRect;
        Assert.All(Status.PassiveButtons, b => Assert.True(b.Rect.ScreenRect.Max.X <= rowRect.Max.X + 0.5f, b.Rect.ScreenRect.ToString()));
    }

    [Fact]
    public void A_passive_pulses_each_time_it_acts_restarting_a_running_pulse()
    {
        Skills.AddPassive(PassiveType.kVenomGold);
        var btn = Assert.Single(Status.PassiveButtons);
        Grid.RaiseVenomGoldActivated();
        Host.Step(5);
        float mid = btn.Rect.LocalScale.X;
        Assert.True(mid > 1.2f);
        Grid.RaiseVenomGoldActivated(); // restarts from the beginning
        Host.Step(1);
        // One frame into a fresh pulse the button is smaller than it was five frames into the
        // first. Had the old pulse run on or the second been ignored, this drop would not be
        // certain.
        Assert.True(btn.Rect.LocalScale.X < mid);
        Host.Step(15);
        Assert.Equal(Vector2.One, btn.Rect.LocalScale);
    }
}
