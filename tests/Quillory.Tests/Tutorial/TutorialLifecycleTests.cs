/*
 * Follows the tutorial game through its whole life: first start, pause, quit, end, and return from
 * the developer screen. Whether a start is a tutorial shows in two places that must agree, the
 * grid's IsTutMode and the existence of TutMgr.Inst, and PlayerPrefsMgr.sDidSeeTut records that
 * the end was reached. The later tests check what surrounds the lessons: no leaderboard reports, a
 * panel that stays off the pieces, and texts that fit in each language.
 */
using Quillory.Engine.Input;
using Quillory.Engine.Localization;
using Quillory.Engine.Social;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Tutorial;

/// <summary>How the tutorial game begins, pauses, ends and comes back, and what it keeps from the board.</summary>
public class TutorialLifecycleTests : TutorialFixture
{
    [Fact]
    public void A_first_start_is_the_tutorial_with_its_rules_and_the_skill_bar_returns_when_it_ends()
    {
        BootTutorial();
        Assert.True(D.Grid.IsTutMode);
        Assert.True(D.Record.WasInTut);
        Assert.Equal(TutStep.kSwipeToMove, TutMgr.CurrentStep);
        Assert.Equal("Swipe to move. Every piece on the board slides one space the same way.", Tut.LocTut.Text);
        Assert.True(Tut.IsAwaitingContinue);
        var bar = SkillInventoryUI.Inst!;
        Assert.False(bar.Obj.ActiveSelf);
        Assert.False(SkillMgr.Inst!.CanActivateSkill(SkillType.kUndo));

        // Jumps to the last step. The tutorial counts as seen once this step has settled, before
        // its continue is pressed, which is why quitting here does not start it over.
        Tut.SetStep(TutStep.kGoodLuck);
        Settle();
        Assert.True(PlayerPrefsMgr.sDidSeeTut);
        Continue();
        // The continue ends the tutorial, and one more step runs before the manager is expected to
        // be gone.
        Host.Step();
        Assert.Null(TutMgr.Inst);
        Assert.False(D.Grid.IsTutMode);
        Assert.True(bar.Obj.ActiveSelf);
        Assert.NotNull(bar.GetSkillButton(SkillType.kUndo));

        // The next start of the game is a normal game.
        var game = D.Game;
        game.RestartGame();
        Menus.MenuFixture.RunUntilReloaded(Host, game);
        D.RunUntilInputAllowed();
        Assert.Null(TutMgr.Inst);
        Assert.False(D.Grid.IsTutMode);
        Assert.False(D.Record.WasInTut);
    }

    [Fact]
    public void Pausing_hides_the_panel_and_resuming_shows_it_where_it_was()
    {
        BootTutorial();
        // Kept so that the panel can be shown to return to the same place, not merely to return.
        var min = Tut.Panel.AnchorMin;
        D.TapKey(Key.P);
        Assert.Equal(GamePhase.kPaused, D.Game.CurrentPhase);
        Assert.False(Tut.IsPanelShown);
        D.TapKey(Key.Space); // resumes; it must not also press continue
        Assert.Equal(GamePhase.kPlaying, D.Game.CurrentPhase);
        Assert.True(Tut.IsPanelShown);
        Settle();
        Assert.True(Tut.IsAwaitingContinue);
        Assert.Equal(min, Tut.Panel.AnchorMin);
    }

    /// <summary>
    /// The two rows stand on either side of the point where sDidSeeTut is set: quitting at
    /// kHurtEnemy deals a new tutorial with 0 turns, quitting at kGoodLuck keeps the saved game
    /// with its 1 turn.
    /// </summary>
    [Theory]
    [InlineData(TutStep.kHurtEnemy, true)]
    [InlineData(TutStep.kGoodLuck, false)]
    public void Quitting_mid_tutorial_starts_it_over_unless_its_end_was_reached(TutStep reached, bool tutorialAgain)
    {
        BootTutorial();
        Continue();
        // This one turn is what tells a resumed game from a new one after the relaunch.
        Assert.True(Swipe(Direction.kRight));
        Tut.SetStep(reached);
        Settle();

        D.Relaunch();
        Settle();
        Assert.Equal(tutorialAgain, D.Grid.IsTutMode);
        Assert.Equal(tutorialAgain, TutMgr.Inst != null);
        if (tutorialAgain)
        {
            Assert.Equal(TutStep.kSwipeToMove, TutMgr.CurrentStep);
            Assert.Equal(0, D.Record.NumTurns);
        }
        else Assert.Equal(1, D.Record.NumTurns); // the saved game goes on as a normal game
    }

    [Fact]
    public void The_developer_screen_brings_the_tutorial_back_from_its_first_step()
    {
        var d = new GameDriver(Host, Data.Path);
        d.Boot();
        Assert.Null(TutMgr.Inst);
        // Moved off the first step on purpose; otherwise the check for kSwipeToMove below could
        // pass without any reset.
        TutMgr.CurrentStep = TutStep.kSouls;
        var game = d.Game;
        DebugUI.Inst!.ResetTutorial();
        Menus.MenuFixture.RunUntilReloaded(Host, game);
        D = d;
        Settle();
        Assert.False(PlayerPrefsMgr.sDidSeeTut);
        Assert.True(d.Grid.IsTutMode);
        Assert.Equal(TutStep.kSwipeToMove, TutMgr.CurrentStep);
        Assert.Equal("tut_swipe", Tut.ShownTerm);
    }

    [Fact]
    public void A_lost_tutorial_game_reports_nothing_to_the_leaderboards()
    {
        BootTutorial();
        Continue();
        Assert.True(Swipe(Direction.kRight));
        // Loses the game outright, then gives any report a few steps to go out before the counts
        // are read.
        D.Game.LoseGame();
        Host.Step(5);
        foreach (var id in AchMgr.LBIds) Assert.Equal(0, LocalGameService.GetReportCount(id));
    }

    /// <summary>
    /// Each row puts exactly one gold on the board, at the given space, with y counted from the
    /// bottom. In the first it stands at (4, 0) in the bottom row, in the second at (2, 4) in the
    /// top row.
    /// </summary>
    [Theory]
    [InlineData(". . . . .", 4, 0, true)]  // nothing in the top row: the card reads over the top of the board
    [InlineData(". . $1 . .", 2, 4, false)] // gold in the top row: the card goes below the board instead
    public void The_panel_never_covers_a_piece(string topRow, int goldX, int goldY, bool onTop)
    {
        string bottom = goldY == 0 ? "P . . . $1" : "P . . . .";
        BootTutorialAt(TutStep.kWallPain, GameDriverBoardText.Parse(topRow, ". . . . .", ". . . . .", ". . . . .", bottom));
        var layout = Tut.Layout;
        Assert.Equal(onTop ? layout.ContinueTopMin : layout.ContinueBottomMin, Tut.Panel.AnchorMin);
        // Players and pickups are joined under their common base type so that one loop can check
        // them all.
        foreach (var p in D.Grid.Players.Concat<GridPiece>(D.Grid.Pickups)) Assert.False(Covers(Tut.Panel, p.GetX(), p.GetY()), $"covers {p.GetX()},{p.GetY()}");
        Assert.Contains(D.Grid.Pickups, k => k.GetX() == goldX && k.GetY() == goldY);

        // While the player acts, the text rests off the board.
        Continue();
        Continue(); // the merge step: continue lets the player act
        Assert.Equal(layout.DefaultMin, Tut.Panel.AnchorMin);
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 5; y++) Assert.False(Covers(Tut.Panel, x, y), $"the resting text covers {x},{y}");
    }

    /// <summary>Whether the panel's rectangle overlaps the middle of space (x, y) on screen.</summary>
    private static bool Covers(Engine.Ui.RectXfm panel, int x, int y)
    {
        // Only the middle of the space counts, and a middle lying exactly on the panel's edge is
        // not covered, since the comparisons are strict.
        var p = Engine.Drawing.Camera.Main!.WorldToScreen(GridMgr.GetWorldPos(x, y, 0));
        var r = panel.ScreenRect;
        return p.X > r.X && p.X < r.X + r.Width && p.Y > r.Y && p.Y < r.Y + r.Height;
    }

    [Fact]
    public void Every_tutorial_text_fits_its_panel_at_a_readable_size_in_every_language()
    {
        BootTutorial();
        var label = Tut.LocTut.Label!;
        // Distinct keeps a term that several steps or hints share from being measured more than
        // once.
        var terms = TutMgr.kTutTerms.Concat(TutMgr.kDynTutTerms).Distinct().ToList();
        var tooSmall = new List<string>();
        // The continue panel has to come first: the Continue call at the start of the second pass
        // puts the panel in its resting form for the rest of the test.
        foreach (bool continueMode in new[] { true, false })
        {
            if (!continueMode) Continue();
            foreach (var language in Loc.Languages)
            {
                Assert.True(Loc.SetLanguage(language));
                foreach (var term in terms)
                {
                    Tut.LocTut.SetTerm(term);
                    Assert.NotEqual(term, Tut.LocTut.Text); // a text exists
                    // The fitted size is read only after a render with the new text.
                    Host.Render();
                    // The limit depends on the panel: 20 while it waits for continue, 15 while it
                    // rests. Misfits are collected, so that one run names them all.
                    if (label.FittedFontSize < (continueMode ? 20 : 15))
                        tooSmall.Add($"{language} \"{Tut.LocTut.Text}\" shrinks to {label.FittedFontSize} in the {(continueMode ? "continue" : "resting")} panel");
                }
            }
            Loc.SetLanguage("English");
        }
        Assert.True(tooSmall.Count == 0, string.Join("\n", tooSmall));
    }
}
