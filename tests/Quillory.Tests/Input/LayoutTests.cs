using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.Menus;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>The game screen at window sizes from a small phone to a large desktop: the board and the interface never overlap.</summary>
public class LayoutTests : EngineTest
{
    /// <summary>The interface pieces around the board, by object name.</summary>
    private static readonly string[] kHudPieces = { "Souls", "PauseButton", "Danger", "Level", "XPBar", "Score", "BestScore", "Passives", "SkillBar" };

    public static TheoryData<int, int> Sizes => new()
    {
        { 360, 640 }, { 540, 960 }, { 768, 1024 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 1440, 2560 }, { 800, 800 },
    };

    private static UiRect RectOf(string name)
    {
        var o = World.FindAll<RectXfm>().Select(r => r.Obj).First(o => o.Name == name && o.ActiveInHierarchy);
        return o.GetBehaviour<RectXfm>()!.ScreenRect;
    }

    /// <summary>The board with its frame, on screen: the spaces and the frame's rim, 0.3 of a space's height beyond them.</summary>
    private static UiRect BoardRect()
    {
        var cam = Camera.Main!;
        var a = cam.WorldToScreen(GridMgr.GetWorldPos(0, 0, 0));
        var b = cam.WorldToScreen(GridMgr.GetWorldPos(GridMgr.NumCols - 1, GridMgr.NumRows - 1, 0));
        var half = (b - a) / (2f * (GridMgr.NumCols - 1));
        var rim = half + new Vector2(half.Y, half.Y) * 0.3f;
        return UiRect.FromMinMax(Vector2.Min(a, b) - rim, Vector2.Max(a, b) + rim);
    }

    private static bool Overlap(UiRect a, UiRect b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Board_and_interface_keep_apart_and_on_screen(int w, int h)
    {
        var host = new HeadlessHost(1f / 60f, w, h);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(MenuFixture.QuietBoard());
        host.Step(30);

        var screen = new UiRect(0, 0, w, h);
        var board = BoardRect();
        Assert.True(board.Width <= w && board.Height <= h, $"the board {board} is larger than the window {w}x{h}");
        // Never stretched: the board stays square-celled and centred across the window.
        Assert.Equal(w / 2f, board.Center.X, 1);
        var pieces = kHudPieces.Select(n => (Name: n, Rect: RectOf(n))).ToList();
        foreach (var (name, r) in pieces)
        {
            Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= w + 0.5f && r.Y + r.Height <= h + 0.5f,
                $"{name} {r} leaves the {w}x{h} window");
            Assert.False(Overlap(r, board), $"{name} {r} overlaps the board {board} at {w}x{h}");
        }
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect} at {w}x{h}");
        Assert.True(screen.Width > 0);
    }

    [Theory]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_pause_screen_fits_the_window_and_its_controls_are_pressable(int w, int h)
    {
        var host = new HeadlessHost(1f / 60f, w, h);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(MenuFixture.QuietBoard());
        d.Game.SetPhase(GamePhase.kPaused);
        host.Step(40);
        var card = PauseUI.Inst!.Panel.ScreenRect;
        Assert.True(card.X >= 0 && card.Y >= 0 && card.X + card.Width <= w && card.Y + card.Height <= h, $"the pause card {card} leaves {w}x{h}");
        // Every control of the card is where a pointer (and so the keyboard focus) reaches it.
        var controls = FocusNav.Candidates();
        foreach (var b in new Behaviour[] { PauseUI.Inst.BtnResume, PauseUI.Inst.BtnRestart, PauseUI.Inst.BtnLanguage, PauseUI.Inst.SldVolSound, PauseUI.Inst.TglScreenShake })
            Assert.Contains(b.Obj, controls);
    }

    public static TheoryData<int, int> CardSizes => new() { { 360, 640 }, { 540, 960 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 1080, 1920 } };

    /// <summary>
    /// Every card of the game scene, opened on its own, stays in a column of the portrait width in
    /// the middle of the window: a wide window centres it rather than stretching it (once the pause card spread its sliders 900 px across
    /// a 1280 × 720 window).
    /// </summary>
    [Theory]
    [MemberData(nameof(CardSizes))]
    public void Every_card_keeps_the_portrait_width_and_sits_in_the_middle(int w, int h)
    {
        var host = new HeadlessHost(1f / 60f, w, h);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(MenuFixture.QuietBoard());
        host.Step(30);
        float column = UIBuild.kColumnWidth * UiScale.Factor;
        var game = d.Game;
        var screens = new List<(string Name, Action Open, Action Close, Func<RectXfm> Card)>();
        foreach (var phase in new[] { GamePhase.kPaused, GamePhase.kConfirmRestart, GamePhase.kGameOver, GamePhase.kWin, GamePhase.kCredits })
            screens.Add((phase.ToString(), () => game.SetPhase(phase), () => game.SetPhase(GamePhase.kPlaying),
                () => World.FindAll<MenuPanel>().Single(p => p.IsShown && p is IPhasePanel).Panel));
        foreach (var panel in World.FindAll<MenuPanel>().Where(p => p is not IPhasePanel).ToList())
            screens.Add((panel.GetType().Name, panel.Activate, panel.Deactivate, () => panel.Panel));
        Assert.True(screens.Count >= 10, $"only {screens.Count} screens found");

        var wrong = new List<string>();
        foreach (var (name, open, close, cardOf) in screens)
        {
            open();
            host.StepUntil(() => !World.FindAll<MenuPanel>().Any(p => p.IsAnimating), 300);
            host.Step(2);
            var card = cardOf().ScreenRect;
            if (card.X < w / 2f - column / 2f - 1f || card.Max.X > w / 2f + column / 2f + 1f)
                wrong.Add($"{name} spans x {card.X:0}..{card.Max.X:0}, outside the {column:0} px column in the middle");
            if (card.X < -0.5f || card.Y < -0.5f || card.Max.X > w + 0.5f || card.Max.Y > h + 0.5f) wrong.Add($"{name} {card} leaves the window");
            close();
            host.StepUntil(() => !World.FindAll<MenuPanel>().Any(p => p.IsAnimating), 300);
        }
        Assert.True(wrong.Count == 0, $"at {w}x{h}: " + string.Join("; ", wrong));
    }

    /// <summary>
    /// The more-games and new-game cards slide in from beside the window and out past its other
    /// side: in a wide window, where their column leaves room on both sides, they are out of sight
    /// at the start and the end of the slide, and in the column when in.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Sliding_cards_start_and_end_out_of_sight(int w, int h)
    {
        var host = new HeadlessHost(1f / 60f, w, h);
        var d = new GameDriver(host, Data.Path);
        d.BootWithBoard(MenuFixture.QuietBoard());
        host.Step(5);
        var overlays = World.FindAll<OverlayUI>().ToList();
        Assert.NotEmpty(overlays);
        foreach (var o in overlays)
        {
            var rect = o.Panel.Obj.GetBehaviour<RectXfm>()!;
            bool Outside() => rect.ScreenRect.Max.X <= 0.5f || rect.ScreenRect.X >= w - 0.5f;
            o.Panel.SetEntryPct(o.EntryDir, 0f);
            Assert.True(Outside(), $"{o.GetType().Name} starts its slide at {rect.ScreenRect} in the {w}x{h} window");
            o.Panel.SetEntryPct(o.EntryDir, 1f);
            var inPlace = rect.ScreenRect;
            float column = UIBuild.kColumnWidth * UiScale.Factor;
            Assert.True(inPlace.X >= w / 2f - column / 2f - 1 && inPlace.Max.X <= w / 2f + column / 2f + 1, $"{o.GetType().Name} rests at {inPlace}");
            o.Panel.SetExitPct(o.ExitDir, 1f);
            Assert.True(Outside(), $"{o.GetType().Name} ends its slide at {rect.ScreenRect} in the {w}x{h} window");
            o.Panel.ResetPanel();
        }
    }

    /// <summary>
    /// The title's letters read as one word at every size: the space between two neighbours' drawn
    /// letters is small and the same all along the word, whether the letters are wide (Q) or narrow (I).
    /// </summary>
    [Theory]
    [InlineData(360, 640)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1440)]
    public void The_title_letters_stay_together_as_one_word(int w, int h)
    {
        var host = new HeadlessHost(1f / 60f, w, h);
        GameApp.Boot(Data.Path); // no save: the title comes first
        host.Step(10);
        Assert.NotNull(TitleMenu.Inst);
        var letters = TitleMenu.Inst!.JitteringText.Select(j => j.Obj.GetBehaviour<UiText>()!).ToList();
        Assert.Equal(GameTitleText.kGameTitle.Length, letters.Count);
        var face = GameFont.File(bold: true)!;
        float fontPx = letters[0].FontSize * UiScale.Factor;
        float Half(int i) => GameFont.MeasureWidth(face, letters[i].Text, letters[i].FontSize) * UiScale.Factor / 2;
        var gaps = new List<float>();
        for (int i = 1; i < letters.Count; i++)
        {
            float gap = letters[i].Rect.ScreenRect.Center.X - Half(i) - (letters[i - 1].Rect.ScreenRect.Center.X + Half(i - 1));
            Assert.True(gap > -0.05f * fontPx && gap < 0.3f * fontPx, $"letters {i - 1} and {i} are {gap:0} px apart at {fontPx:0} px type in {w}x{h}");
            gaps.Add(gap);
        }
        Assert.True(gaps.Max() - gaps.Min() < 0.08f * fontPx, $"uneven gaps {string.Join(", ", gaps.Select(g => g.ToString("0")))} px at {fontPx:0} px type in {w}x{h}");
        var row = letters[0].Rect.ParentRect!.ScreenRect;
        Assert.Equal(w / 2f, row.Center.X, 1);
    }
}
