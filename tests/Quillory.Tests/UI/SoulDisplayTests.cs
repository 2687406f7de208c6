/*
 * Checks how the soul counter follows kills. Skills holds the true count, which changes at once
 * and stops at ten, while SoulDisplay shows its own count, which rises only when a trail reaches
 * the icon. Tests raise a death on the grid, step frames until trails land, then compare the
 * label, the fill and the icon's scale. A loss takes no trail and shows directly.
 */
namespace Quillory.Tests.UI;

public class SoulDisplayTests : UiGameFixture
{
    private static SoulDisplay Souls => SoulDisplay.Inst!;

    [Fact]
    public void Souls_land_one_after_another_and_each_landing_counts_on_from_the_label()
    {
        var a = AddEnemy(0, 4, EnemyType.kBasic);
        var b = AddEnemy(0, 3, EnemyType.kBasic);
        b.SetSpace(a.Space); // the same start, so the two land exactly 0.1 s apart
        Grid.RaiseEnemyDied(a);
        Host.Step(6); // 0.1 s
        Grid.RaiseEnemyDied(b);
        Assert.Equal(2, Skills.GetNumSouls());
        Assert.Equal(0, Souls.DisplayedSoulCount); // a rise waits for its trail
        // Both trails are held in variables, because the active list drops them once they have
        // landed.
        var first = Souls.ActiveTrails[0];
        var second = Souls.ActiveTrails[1];
        Assert.True(Host.StepUntil(() => first.TargetReached, 120));
        Assert.True(Souls.IncreaseParticles!.ParticleCount > 0);
        Assert.False(second.TargetReached);
        // The second landing restarts the count from what the label shows: it never drops back.
        var shown = new List<int>();
        // The count is noted before each step, so the list starts with the very frame of the first
        // landing. 40 frames cover the second landing and the end of the count.
        for (int i = 0; i < 40; i++) { shown.Add(Souls.DisplayedSoulCount); Host.Step(); }
        Assert.True(second.TargetReached);
        for (int i = 1; i < shown.Count; i++) Assert.True(shown[i] >= shown[i - 1], string.Join(",", shown));
        Assert.Equal(2, Souls.DisplayedSoulCount);
        Assert.Equal("2", Souls.TxtNumSouls.Text);
        // The fill's lower anchor is the share of the ten souls held: 2 ÷ 10 = 0.2.
        Assert.Equal(0.2f, Souls.FillXfm.AnchorMin.Y, 3);
    }

    [Fact]
    public void A_soul_that_fits_and_one_that_does_not_each_land_their_own_way_in_flight_together()
    {
        Record.NumSouls = 8;
        // Writing the record does not move the display, so it is brought level with it by hand
        // before any kill.
        Souls.UpdateSoulCount(8);
        var a = AddEnemy(0, 4, EnemyType.kBasic);
        var b = AddEnemy(2, 4, EnemyType.kBasic);
        Grid.RaiseEnemyDied(a);
        Grid.RaiseEnemyDied(b);
        Grid.RaiseEnemyDied(AddEnemy(4, 4, EnemyType.kBasic)); // the tenth is full already
        Assert.Equal(10, Skills.GetNumSouls());
        // Copied, since the live list empties during the flight and the loop below still asks each
        // trail whether it has landed.
        var trails = Souls.ActiveTrails.ToList();
        int burstsBefore = 0;
        var scales = new List<float>();
        Assert.True(Host.StepUntil(() =>
        {
            // Sampled inside the wait, when the first trail has landed, and kept once above zero.
            // Read after the loop, the number could come from a later landing or have died away.
            if (trails[0].TargetReached && burstsBefore == 0) burstsBefore = Souls.IncreaseParticles!.ParticleCount;
            scales.Add(Souls.ImgSoulIcon.Rect.LocalScale.X);
            return trails.All(t => t.TargetReached);
        }, 200));
        Assert.True(burstsBefore > 0, "the soul that fits bursts at the icon");
        Assert.Contains(scales, k => k > 1f); // a soul that fits swells the icon
        Host.Step(2);
        Assert.True(Souls.ImgSoulIcon.Rect.LocalScale.X < 1f, "the last, full one shrinks it");
        Host.Step(60);
        Assert.Equal("10", Souls.TxtNumSouls.Text);
        Assert.Empty(Souls.ActiveTrails);
    }

    [Fact]
    public void At_rules_speed_a_soul_lands_in_the_next_frame_and_the_count_shows_at_once()
    {
        Engine.Sequences.Scheduler.Instant = true;
        Grid.RaiseEnemyDied(AddEnemy(0, 4, EnemyType.kBasic));
        Grid.RaiseEnemyDied(AddEnemy(2, 4, EnemyType.kBasic));
        // Even at this speed the display waits for the next frame; both souls then land in the
        // same one.
        Assert.Equal(0, Souls.DisplayedSoulCount);
        Host.Step();
        Assert.Empty(Souls.ActiveTrails);
        Assert.Equal(2, Souls.DisplayedSoulCount);
        Assert.Equal("2", Souls.TxtNumSouls.Text);
        Assert.Equal(0.2f, Souls.FillXfm.AnchorMin.Y, 3);
        Assert.Equal(1f, Souls.ImgSoulIcon.Rect.LocalScale.X);
    }

    [Fact]
    public void A_soul_that_does_not_fit_shrinks_the_icon_and_leaves_the_count_at_ten()
    {
        Record.NumSouls = 10;
        Souls.UpdateSoulCount(10);
        var e = AddEnemy(2, 4, EnemyType.kBasic);
        Grid.RaiseEnemyDied(e);
        Assert.Equal(10, Skills.GetNumSouls());
        // A trail flies even when the count stays at ten, so the player still sees the kill; only
        // the landing differs.
        var trail = Souls.ActiveTrails[0];
        Assert.True(Host.StepUntil(() => trail.TargetReached, 120));
        Host.Step(4);
        Assert.True(Souls.ImgSoulIcon.Rect.LocalScale.X < 1f);
        Host.Step(20);
        Assert.Equal(1f, Souls.ImgSoulIcon.Rect.LocalScale.X);
        Assert.Equal("10", Souls.TxtNumSouls.Text);
    }

    [Fact]
    public void Spending_souls_shows_at_once_with_a_shrink()
    {
        Record.NumSouls = 6;
        Souls.UpdateSoulCount(6);
        Skills.AddSouls(-4);
        // Asserted before any frame is stepped: spending must burst inside the call, with 6 − 4 =
        // 2 left to show.
        Assert.True(Souls.DecreaseParticles!.ParticleCount > 0);
        Host.Step(2);
        Assert.True(Souls.ImgSoulIcon.Rect.LocalScale.X < 1f);
        Host.Step(15);
        Assert.Equal("2", Souls.TxtNumSouls.Text);
        Assert.Equal(0.2f, Souls.FillXfm.AnchorMin.Y, 3);
    }
}
