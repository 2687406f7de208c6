using Quillory.Engine.Mathx;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Tutorial;

/// <summary>The tutorial in the real window, from a data folder that has never seen the game.</summary>
public class WindowedTutorialTests : EngineTest
{
    private readonly TempDir _win = new();

    public override void Dispose()
    {
        _win.Dispose();
        base.Dispose();
    }

    private static bool Near((byte R, byte G, byte B, byte A) px, Colorf c, int tol = 12) =>
        Math.Abs(px.R - (int)MathF.Round(c.R * 255)) <= tol &&
        Math.Abs(px.G - (int)MathF.Round(c.G * 255)) <= tol &&
        Math.Abs(px.B - (int)MathF.Round(c.B * 255)) <= tol;

    [SkippableFact]
    public void A_new_player_sees_the_first_lesson_on_its_card_over_the_board()
    {
        Skip.IfNot(GameProcess.HasDisplay, "no display: run ./test.sh, which uses a virtual screen");
        // The card rests over the top of the board, or below it when a piece stands in the top row.
        var layout = new TutPanelLayout();
        var places = new[] { (layout.ContinueTopMin, layout.ContinueTopMax), (layout.ContinueBottomMin, layout.ContinueBottomMax) };

        // The title, a click into the game, and time for the board to be dealt and the card to arrive.
        var shot = _win.File("tutorial.png");
        var run = GameProcess.Run(TimeSpan.FromSeconds(120), "--data-dir", _win.Path, "--simulate", $"wait 30; click 0.5 0.5; wait 240; shot {shot}; quit");
        Assert.True(run.ExitCode == 0, run.StdErr);
        Assert.True(File.Exists(_win.File("save.mossel")), "the tutorial game was not set up");

        var img = PngImage.Load(shot);
        var seen = new List<string>();
        foreach (var (min, max) in places)
        {
            var (ok, why) = CardWithText(img, min * new System.Numerics.Vector2(540, 960), max * new System.Numerics.Vector2(540, 960));
            if (ok) return;
            seen.Add(why);
        }
        Assert.Fail("no tutorial card with text in the window: " + string.Join("; ", seen));
    }

    /// <summary>The card between two window points (origin bottom-left): gold edge, panel inside, light text in its upper part.</summary>
    private static (bool, string) CardWithText(PngImage img, System.Numerics.Vector2 lo, System.Numerics.Vector2 hi)
    {
        (int X, int Y) Px(float x, float y) => ((int)x, 959 - (int)y);
        var edge = Px(lo.X + 1.5f, (lo.Y + hi.Y) / 2);
        if (!Near(img[edge.X, edge.Y], UILook.kPickupColor, 40)) return (false, $"no card edge at {edge}: {img[edge.X, edge.Y]}");
        var inside = Px(lo.X + 12, hi.Y - 12);
        if (!Near(img[inside.X, inside.Y], UILook.kPanelColor)) return (false, $"no card at {inside}: {img[inside.X, inside.Y]}");
        float h = hi.Y - lo.Y, w = hi.X - lo.X;
        int light = 0;
        for (int y = (int)(lo.Y + h * 0.3f); y < lo.Y + h * 0.94f; y++)
            for (int x = (int)(lo.X + w * 0.06f); x < lo.X + w * 0.94f; x++)
            {
                var p = img[x, 959 - y];
                if (p.R > 200 && p.G > 200 && p.B > 190) light++;
            }
        return light > 800 ? (true, "") : (false, $"only {light} text pixels on the card");
    }
}
