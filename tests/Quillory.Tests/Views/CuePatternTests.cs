/*
 * Checks the marks that tell states apart without relying on colour: stripes and pluses, the
 * health bar's band, and the boss crown on a spawn indicator. Drawing is captured by a
 * RecordingGraphics, whose recorded calls give the centre and size of what was drawn or are simply
 * counted. The band and crown tests work on live board objects, so they advance frames before
 * looking at the result.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;

namespace Quillory.Tests.Views;

/// <summary>The marks that carry a meaning besides its colour: where they are drawn and on which state.</summary>
public class CuePatternTests : ViewFixture
{
    [Theory]
    [InlineData(12, 20, 5, 2, 0)]
    [InlineData(37.5f, 11.3f, 6.8f, 3, 2.7f)]
    [InlineData(3, 40, 4, 1.5f, -13)]
    [InlineData(120, 8, 14, 3, 1000)]
    public void Stripes_and_pluses_stay_inside_their_box_and_cover_part_of_it(float w, float h, float period, float width, float phase)
    {
        // The corner is off the origin and fractional, so a pattern that ignored its offset would
        // fail.
        var tl = new Vector2(100.25f, 40.5f);
        var size = new Vector2(w, h);
        foreach (var draw in new Action<IGraphics>[]
                 {
                     g => CuePatterns.Hatch(g, tl, size, period, width, phase, Colorf.White),
                     g => CuePatterns.CrossHatch(g, tl, size, period, width, Colorf.White),
                     g => CuePatterns.Pluses(g, tl, size, period * 2, Colorf.White),
                 })
        {
            var rec = new RecordingGraphics(400, 200);
            draw(rec);
            Assert.NotEmpty(rec.Calls);
            float area = 0;
            foreach (var c in rec.Calls)
            {
                // Marks are treated as upright rectangles given by centre and size; 1e-3 absorbs
                // float rounding at the edges.
                var min = c.Center - c.Size / 2;
                var max = c.Center + c.Size / 2;
                Assert.True(min.X >= tl.X - 1e-3f && min.Y >= tl.Y - 1e-3f && max.X <= tl.X + w + 1e-3f && max.Y <= tl.Y + h + 1e-3f,
                    $"a mark at {min}–{max} leaves the box {tl}–{tl + size}");
                // Areas are simply summed, so overlapping marks count twice in the covered share.
                area += c.Size.X * c.Size.Y;
            }
            Assert.InRange(area / (w * h), 0.02f, 0.95f);
        }
    }

    [Fact]
    public void A_health_bar_marks_its_band_by_what_it_shows()
    {
        var lose = Board.Enemy(EnemyType.kBasic, 0, 0, 2);
        var gain = Board.Enemy(EnemyType.kBasic, 2, 0, 2);
        var prev = Board.Enemy(EnemyType.kBasic, 4, 0, 2);
        // Health is set to 2 of 6 so that the heal below has room, and the bar is brought into
        // step before the first check.
        gain.SetHealth(2, 6);
        gain.Obj!.HealthBar!.UpdateHealthUI(false);
        Assert.Equal(GridPieceHealthBar.BandKind.None, lose.Obj!.HealthBar!.Band);

        lose.LoseHealth(2);
        gain.AddHealth(2, false);
        prev.Obj!.HealthBar!.ActivateHealthChangePreview(-2);
        Host.Step(1);
        var cases = new (LivingGridPiece Piece, GridPieceHealthBar.BandKind Kind)[]
        {
            (lose, GridPieceHealthBar.BandKind.Loss), (gain, GridPieceHealthBar.BandKind.Gain), (prev, GridPieceHealthBar.BandKind.Preview),
        };
        // Each band draws more than its flat rectangle: the pattern's marks, inside the band.
        var counts = new Dictionary<GridPieceHealthBar.BandKind, int>();
        foreach (var (piece, kind) in cases)
        {
            var bar = piece.Obj!.HealthBar!;
            Assert.Equal(kind, bar.Band);
            Assert.True(bar.DamagesPercent > 0, $"{kind}: a band is shown");
            var rec = new RecordingGraphics(540, 960);
            bar.Draw(rec, Camera.Main!);
            counts[kind] = rec.Calls.Count;
        }
        // Both enemies have the same type and size and both bands stand for 2 health, so extra
        // draw calls come from the pattern and not from a longer band.
        bool previewed = counts[GridPieceHealthBar.BandKind.Preview] > counts[GridPieceHealthBar.BandKind.Loss];
        Assert.True(previewed, "a previewed loss draws light stripes besides the dark ones");

        // Once the preview ends the bar is plain again.
        prev.Obj.HealthBar.DeactivateHealthChangePreview();
        Assert.Equal(GridPieceHealthBar.BandKind.None, prev.Obj.HealthBar.Band);
    }

    [Fact]
    public void A_bosss_spawn_wears_a_crown_that_a_reused_indicator_drops_and_that_fades_with_the_plate()
    {
        var ind = SpawnIndicator.Create(Grid.BoardRoot);
        ind.Init(Grid.GridSpaces[1][1], EnemyType.kBoss, 2);
        Wait(0.3f);
        Assert.True(ind.SprCrown.Obj.ActiveSelf, "a boss on its way shows the crown");
        // The wait lets the entrance finish, after which crown and plate must have exactly the
        // same colour, alpha included.
        Assert.Equal(ind.SprBackground.Color, ind.SprCrown.Color);
        ind.SetExitPct(0.5f);
        Near(ind.SprBackground.Color, ind.SprCrown.Color, what: "the crown fades with the plate");

        // The board keeps its indicators in a pool: the same one for an ordinary enemy has no crown.
        ind.Init(Grid.GridSpaces[2][1], EnemyType.kBasic, 2);
        Wait(0.3f);
        Assert.False(ind.SprCrown.Obj.ActiveSelf, "an ordinary enemy's indicator shows no crown");
        // This indicator was created by the test directly, so the test also destroys it.
        ind.Obj.Destroy();
    }
}
