/*
 * Checks how a piece's health bar follows its health over time. Value is the filled amount in
 * health points, while DamagesPercent is the width of the coloured band as a share of the maximum.
 * A test places a piece, changes its health or starts a preview, then uses Wait to sample the
 * animation at chosen moments. UpdateHealthUI(false) settles the bar after SetHealth, so the
 * change under test starts from a known state.
 */
namespace Quillory.Tests.Views;

public class HealthBarTests : ViewFixture
{
    [Fact]
    public void A_loss_shows_at_once_and_its_band_lingers_a_tenth_then_shrinks_away()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2, 1);
        e.SetHealth(5, 5);
        var bar = e.Obj!.HealthBar!;
        bar.UpdateHealthUI(false);
        e.LoseHealth(3);
        Near(2f, bar.Value, what: "value at once");
        // Losing 3 of 5 gives a band of 3 / 5 = 0.6.
        Near(0.6f, bar.DamagesPercent, what: "band");
        Assert.Equal(Sprites.ColorDamage, bar.DamagesColor);
        Wait(0.09f);
        Near(0.6f, bar.DamagesPercent, what: "band still whole before 0.1 s");
        Wait(0.15f);
        Assert.InRange(bar.DamagesPercent, 0.05f, 0.55f);
        // By now 0.44 s have passed, more than the 0.1 s hold plus the 0.3 s shrink.
        Wait(0.2f);
        Near(0f, bar.DamagesPercent, what: "gone 0.3 s after it began shrinking");
    }

    [Fact]
    public void A_heal_fills_in_pale_over_its_share_of_half_a_second()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2, 2);
        e.SetHealth(2, 6);
        var bar = e.Obj!.HealthBar!;
        bar.UpdateHealthUI(false);
        e.AddHealth(3, false);
        Near(2f, bar.Value, 0.2f, "starts from the old value");
        Near(SpriteMgr.GetColorVariant(e.Obj.Style!.HealthBarColor, ColorVariant.kHighlight), bar.DamagesColor, what: "heal colour");
        Wait(0.15f);
        Assert.InRange(bar.Value, 2.3f, 4.9f);
        Near((5 - bar.Value) / 6f, bar.DamagesPercent, 1e-3f, "band covers what is still to come");
        // The heal lasts 0.5 s * 3 / 6 = 0.25 s, so the 0.3 s waited so far covers it.
        Wait(0.15f);
        Near(5f, bar.Value, what: "3 of 6 takes 0.25 s");
        Near(0f, bar.DamagesPercent);
    }

    [Fact]
    public void Raising_the_maximum_resegments_the_bar_and_flashes_it_briefly()
    {
        var p = Board.Player(2, 2, 3, 3);
        var bar = p.Obj!.HealthBar!;
        Near(3f, bar.Steps);
        p.IncreaseMaxHealth(1, false, false);
        Near(4f, bar.Steps);
        Assert.True(bar.IsFlashing);
        // The white rises and falls along a half sine: faint at the ends, brightest in the middle.
        Assert.True(bar.OverlayVisibility < 0.3f);
        Wait(0.1f);
        Assert.True(bar.OverlayVisibility > 0.9f);
        // The peak lies near 0.1 s, so at 0.18 s the flash is fading and by 0.22 s it must be
        // over.
        Wait(0.08f);
        Assert.InRange(bar.OverlayVisibility, 0.01f, 0.7f);
        Wait(0.04f);
        Assert.False(bar.IsFlashing);
        Near(0f, bar.OverlayVisibility);
    }

    [Fact]
    public void A_previewed_loss_pulses_until_ended_and_then_the_bar_is_exact_again()
    {
        var e = Board.Enemy(EnemyType.kBasic, 2, 2, 2);
        var bar = e.Obj!.HealthBar!;
        bar.ActivateHealthChangePreview(-2);
        Assert.True(bar.IsPreviewingHealthChange());
        Near(4f, bar.Value);
        // A size 2 basic enemy has 6 health, so a preview of -2 shows 4 and a band of 2 / 6.
        Near(2f / 6f, bar.DamagesPercent);
        Wait(0.3f);
        var c1 = bar.DamagesColor;
        Wait(0.2f);
        Assert.NotEqual(c1, bar.DamagesColor);
        bar.DeactivateHealthChangePreview();
        Near(6f, bar.Value);
        Near(0f, bar.DamagesPercent);

        bar.ActivateHealthChangePreview(2);
        // A positive amount still turns the preview state on, but the value stays put.
        Assert.True(bar.IsPreviewingHealthChange());
        Near(6f, bar.Value, what: "gains are not previewed");
    }

    [Fact]
    public void A_rebound_bar_follows_only_its_new_piece()
    {
        var a = Board.Enemy(EnemyType.kBasic, 1, 1, 2);
        var view = a.Obj!;
        // Releasing the view puts it up for reuse, and the next enemy gets the same one. The bar
        // must stop listening to the old piece, or its loss of 3 would change the value shown for
        // the new one.
        Grid.ReleasePieceObj(a);
        var b = Board.Enemy(EnemyType.kGhost, 2, 2, 2);
        Assert.Same(view, b.Obj);
        a.LoseHealth(3);
        Near(4f, view.HealthBar!.Value, what: "the old piece's loss is not shown");
        b.LoseHealth(1);
        Near(3f, view.HealthBar.Value);
    }
}
