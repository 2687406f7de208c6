using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Menus;

/// <summary>
/// Buttons added to a screen by different features (records, the game code, the replay) each get a
/// place of their own: no two shown buttons of a card cover each other, at a portrait and a landscape size.
/// </summary>
public class ControlsApartTests : EngineTest
{
    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    private static void AssertButtonsApart(MenuPanel screen, string what)
    {
        var buttons = screen.Obj.SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy && o.GetBehaviour<CoolButton>() != null)
            .Select(o => (o.Name, Rect: o.GetBehaviour<RectXfm>()!.ScreenRect))
            .ToList();
        Assert.True(buttons.Count >= 3, $"{what}: only {buttons.Count} buttons found");
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
                Assert.False(Overlap(buttons[i].Rect, buttons[j].Rect),
                    $"{what}: {buttons[i].Name} {buttons[i].Rect} covers {buttons[j].Name} {buttons[j].Rect}");
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void The_results_and_pause_buttons_each_have_their_own_place(int w, int h)
    {
        var host = new HeadlessHost(1f / 60f, w, h);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(GameDriverBoardText.Parse(". . . . .", ". . . . .", ". . . . .", ". . . . $1", "P1 . . . $1"));
        d.Game.SetPhase(GamePhase.kPaused);
        host.Step(40);
        AssertButtonsApart(PauseUI.Inst!, $"pause at {w}x{h}");

        d.Game.SetPhase(GamePhase.kPlaying);
        host.Step(40);
        d.SwipeTurn(Direction.kLeft); // crushed against the wall
        Assert.True(host.StepUntil(() => GameUIResults.Inst is { IsShown: true, IsAnimating: false }, 600));
        AssertButtonsApart(GameUIResults.Inst!, $"results at {w}x{h}");
    }
}
