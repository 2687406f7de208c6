/*
 * Lays out each screen under the panels object and stores references to its controls in the fields
 * of the panel behaviour that runs it. Each builder first calls Setup for the root, backing and
 * card, then fills the card; what the buttons do is mostly wired by the panels themselves, as in
 * ConfirmPanel.Init. Build runs the builders in dependency order, sets the drawing order and ties
 * some panels to game phases. Anchors are fractions of the parent measured from its bottom left,
 * while offsets are pixels.
 */
using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Builds the menu screens of the game scene — pause with its settings, confirmation, results and
/// statistics, win, credits, languages and the developer screen — and the pause button of the
/// heads-up display, and gives the game driver the screen of each phase.
/// </summary>
public static class MenuScreensBuilder
{
    /// <summary>The pause button's own layer, over the panels, so it can also close the pause screen.</summary>
    public const int kPauseButtonOrder = GameUIBuilder.kPanelOrder + 1;

    public static MenuPanel[] Build(SceneObject hud, SceneObject panels)
    {
        // Languages comes before pause, stats before results and debug before the pause button,
        // because each later builder stores the earlier panel in a field.
        var languages = BuildLanguages(panels);
        var pause = BuildPause(panels, languages);
        var confirm = BuildConfirm(panels);
        var stats = BuildStats(panels);
        var results = BuildResults(panels, stats);
        var win = BuildWin(panels);
        var credits = BuildCredits(panels);
        var debug = BuildDebug(panels);
        var records = RecordsBuilder.Build(panels);
        // The new canvas hangs beside the heads-up display, under the same parent, rather than
        // inside it, and its order is one above the panels' order.
        var buttonLayer = UiFactory.Canvas("PauseButtonLayer", kPauseButtonOrder, hud.Parent);
        BuildPauseButton(buttonLayer.Obj, debug);

        // Later siblings draw on top: the pages opened over other screens come last.
        foreach (var p in new MenuPanel[] { stats, confirm, languages, records, debug }) p.Obj.SetAsLastSibling();

        // Without a game driver the screens are still built and returned, but no phase is tied to
        // them. Stats, languages, records and debug get no phase here in either case, so something
        // else has to open them. Confirm serves two phases and picks its prompt in Open from the
        // driver's current phase.
        if (GameMgr.Inst is { } game)
        {
            pause.RegisterFor(game, GamePhase.kPaused);
            confirm.RegisterFor(game, GamePhase.kConfirmRestart, GamePhase.kConfirmQuit);
            results.RegisterFor(game, GamePhase.kGameOver);
            win.RegisterFor(game, GamePhase.kWin);
            credits.RegisterFor(game, GamePhase.kCredits);
        }
        return [pause, confirm, results, stats, win, credits, languages, records, debug];
    }

    /// <summary>
    /// The behaviour goes on the full-window root, not on the card, so its Obj covers the backing
    /// as well. The panel's own controls are still null when this returns; the calling builder must
    /// fill them before Init runs, since Init methods such as ConfirmPanel's use the buttons
    /// without a null check.
    /// </summary>
    private static T Setup<T>(SceneObject panels, string name, Vector2 cardMin, Vector2 cardMax, out SceneObject card) where T : MenuPanel, new()
    {
        var (root, backing, c) = MenuLook.Screen(panels, name, cardMin, cardMax);
        var p = root.AddBehaviour<T>();
        p.ImgBackingOverlay = backing;
        p.Panel = c.Rect;
        card = c.Obj;
        return p;
    }

    /// <summary>
    /// The hud parameter is the button's own canvas made in Build, not the heads-up display object
    /// that Build receives.
    /// </summary>
    private static void BuildPauseButton(SceneObject hud, DebugUI debug)
    {
        // Both anchors are the same point, the top centre, so the offsets alone give the size: 64
        // by 64 pixels, with the upper edge 16 below the window's top.
        var top = new Vector2(0.5f, 1f);
        var btn = UIBuild.Button(hud, "PauseButton", top, top, "", 20, new Vector2(-32, -80), new Vector2(32, -16));
        btn.VizConfig = MenuLook.LookFor(MenuLook.kNeutralColor);
        btn.ReevaluateState(true);
        var content = btn.TargetBtnContent!.Obj;
        // The two strokes of the pause sign, each 10 wide and 26 high: the left one runs from -14
        // to -4 and the right one from 4 to 14, which leaves a gap of 8.
        foreach (var x in new[] { -9f, 9f })
        {
            var bar = UIBuild.Card(content, "Bar", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Colorf.White, 3, new Vector2(x - 5, -13), new Vector2(x + 5, 13));
            bar.PointerTarget = false;
            btn.ColoredContent.Add(bar);
        }
        // The strokes joined ColoredContent after the first evaluation, so the state is evaluated
        // again to give them the content colour.
        btn.ReevaluateState(true);
        var pb = btn.Obj.AddBehaviour<PauseButton>();
        pb.Btn = btn;
        pb.Debug = debug;
        pb.Layer = hud;
    }

    private static PauseUI BuildPause(SceneObject panels, LanguagesUI languages)
    {
        var p = Setup<PauseUI>(panels, "Pause", new Vector2(0.05f, 0.03f), new Vector2(0.95f, 0.9f), out var c);
        MenuLook.Title(c, "pause_title", 0.985f, 0.915f);

        // The three settings repeat one pattern 0.1 apart: a label over a slider that starts where
        // the label ends. Sound uses 0.81 to 0.905, music 0.71 to 0.805 and speed 0.61 to 0.705,
        // so a taller pair would run into the next.
        p.LocVolSound = UIBuild.LocLabel(c, "VolSoundText", new Vector2(0.08f, 0.86f), new Vector2(0.92f, 0.905f), "pause_sound", 24, UILook.kTextColor, TextAnchor.MiddleLeft);
        p.TxtVolSound = p.LocVolSound.Label;
        p.SldVolSound = SettingSlider.Build(c, "VolSound", new Vector2(0.1f, 0.81f), new Vector2(0.9f, 0.86f), UILook.kPickupColor);

        p.LocVolMusic = UIBuild.LocLabel(c, "VolMusicText", new Vector2(0.08f, 0.76f), new Vector2(0.92f, 0.805f), "pause_music", 24, UILook.kTextColor, TextAnchor.MiddleLeft);
        p.SldVolMusic = SettingSlider.Build(c, "VolMusic", new Vector2(0.1f, 0.71f), new Vector2(0.9f, 0.76f), UILook.kSoulColor);

        p.LocGameSpeed = UIBuild.LocLabel(c, "GameSpeedText", new Vector2(0.08f, 0.66f), new Vector2(0.92f, 0.705f), "pause_speed", 24, UILook.kTextColor, TextAnchor.MiddleLeft);
        p.TxtGameSpeed = p.LocGameSpeed.Label;
        p.SldGameSpeed = SettingSlider.Build(c, "GameSpeed", new Vector2(0.1f, 0.61f), new Vector2(0.9f, 0.66f), UILook.kButtonColor);
        // Game speed runs from half to three times in tenths, which makes 26 positions. The two
        // volume sliders keep the range SettingSlider gives them.
        p.SldGameSpeed.MinValue = 0.5f;
        p.SldGameSpeed.MaxValue = 3f;
        p.SldGameSpeed.Step = 0.1f;

        // Switches: the attack-order numbers above, the device settings below.
        var sw = UiFactory.Rect(c, "Switches", new Vector2(0.04f, 0.34f), new Vector2(0.96f, 0.59f));
        // Switch anchors are fractions of this holder, not of the card. The upper row's lower edge
        // at 0.55 is 0.34 + 0.55 × 0.25 = 0.4775 on the card, and the lower row ends at 0.4525.
        var attack = MenuLook.Switch(sw.Obj, "AttackOrder", new Vector2(0.02f, 0.55f), new Vector2(0.48f, 1f), "pause_attack_order");
        // This switch and the attack-order one look after themselves: their own code loads the
        // value and applies changes, so the pause panel gets no reference to them. The three below
        // are handed to the panel.
        ColorBlindSwitch.Attach(MenuLook.Switch(sw.Obj, "ColorBlind", new Vector2(0.52f, 0.55f), new Vector2(0.98f, 1f), "pause_color_blind"));
        attack.Obj.AddBehaviour<AttackOrderOverlayToggle>().MyToggle = attack;
        p.TglBatterySaver = MenuLook.Switch(sw.Obj, "BatterySaver", new Vector2(0.02f, 0f), new Vector2(0.32f, 0.45f), "pause_battery_saver");
        p.TglScreenShake = MenuLook.Switch(sw.Obj, "ScreenShake", new Vector2(0.35f, 0f), new Vector2(0.65f, 0.45f), "pause_screen_shake");
        p.TglHaptics = MenuLook.Switch(sw.Obj, "Haptics", new Vector2(0.68f, 0f), new Vector2(0.98f, 0.45f), "pause_haptics");
        // Each wrapper is the switch's own rectangle, not a parent around it, so moving or hiding
        // a wrapper acts on the whole switch.
        p.WrapperBatterySaver = p.TglBatterySaver.Obj.GetBehaviour<RectXfm>()!;
        p.WrapperScreenShake = p.TglScreenShake.Obj.GetBehaviour<RectXfm>()!;
        p.WrapperHaptics = p.TglHaptics.Obj.GetBehaviour<RectXfm>()!;

        // Language, records and credits share one row from 0.08 to 0.92 with gaps of 0.01, so
        // widening one means narrowing a neighbour.
        p.BtnLanguage = MenuLook.Button(c, "Language", new Vector2(0.08f, 0.19f), new Vector2(0.355f, 0.28f), "pause_language", MenuLook.kNeutralColor, 24);
        RecordsBuilder.RecordsButton(c, "Records", new Vector2(0.365f, 0.19f), new Vector2(0.635f, 0.28f), 24);
        var credits = MenuLook.Button(c, "Credits", new Vector2(0.645f, 0.19f), new Vector2(0.92f, 0.28f), "pause_credits", MenuLook.kNeutralColor, 24);
        // CreditsBtn changes the phase itself, so the pause panel holds no reference to this
        // button.
        credits.Obj.AddBehaviour<CreditsBtn>().Btn = credits;
        p.BtnRestart = MenuLook.Button(c, "Restart", new Vector2(0.08f, 0.04f), new Vector2(0.48f, 0.15f), "pause_restart", MenuLook.kDangerColor, 28);
        p.BtnResume = MenuLook.Button(c, "Resume", new Vector2(0.52f, 0.04f), new Vector2(0.92f, 0.15f), "pause_resume", UILook.kButtonColor, 28);
        p.Languages = languages;
        // Takes the left part of the title's band and uses the two-line form, with the label above
        // the code, because that space is narrow.
        GameCodeButton.Build(c, "GameCode", new Vector2(0.03f, 0.915f), new Vector2(0.3f, 0.985f), 17);
        // Below the card, in the screen's bottom margin.
        KeyHints.Add(c, "keys_hint_pause", -0.033f, -0.003f);
        return p;
    }

    private static ConfirmPanel BuildConfirm(SceneObject panels)
    {
        var p = Setup<ConfirmPanel>(panels, "Confirm", new Vector2(0.1f, 0.38f), new Vector2(0.9f, 0.62f), out var c);
        // The restart prompt is only the starting text; ConfirmPanel.Open sets the term again each
        // time, to the quit or the restart wording.
        p.LocConfirmPrompt = UIBuild.LocLabel(c, "Prompt", new Vector2(0.06f, 0.56f), new Vector2(0.94f, 0.92f), "confirm_restart", 44, UILook.kTextColor, bold: true);
        p.BtnYes = MenuLook.Button(c, "Yes", new Vector2(0.08f, 0.1f), new Vector2(0.46f, 0.45f), "confirm_yes", MenuLook.kDangerColor, 30);
        // No is the choice that the keyboard focus starts on, set in ConfirmPanel.Init, so a hasty
        // key press does not confirm.
        p.BtnNo = MenuLook.Button(c, "No", new Vector2(0.54f, 0.1f), new Vector2(0.92f, 0.45f), "confirm_no", UILook.kButtonColor, 30);
        return p;
    }

    private static GameUIResults BuildResults(SceneObject panels, StatsUI stats)
    {
        var p = Setup<GameUIResults>(panels, "Results", new Vector2(0.06f, 0.2f), new Vector2(0.94f, 0.8f), out var c);
        MenuLook.Title(c, "results_title", 0.96f, 0.85f, MenuLook.kDangerColor);
        p.TxtCause = UIBuild.Label(c, "Cause", new Vector2(0.06f, 0.8f), new Vector2(0.94f, 0.86f), "", 24, UILook.kTextColor, bold: true);
        p.TxtXP = MenuLook.Row(c, "Gold", 0.725f, 0.8f, "results_gold", 26);
        // Built by hand in the columns MenuLook.Row uses, because Row returns only the value label
        // and the panel needs the name label too.
        p.LocNumUndoes = UIBuild.LocLabel(c, "UndoesName", new Vector2(0.08f, 0.652f), new Vector2(0.62f, 0.727f), "results_undos", 26, UILook.kDimTextColor, TextAnchor.MiddleLeft);
        p.TxtUndoScore = UIBuild.Label(c, "UndoScore", new Vector2(0.6f, 0.652f), new Vector2(0.92f, 0.727f), "", 26, UILook.kTextColor, TextAnchor.MiddleRight, bold: true);
        UIBuild.Card(c, "Rule", new Vector2(0.08f, 0.635f), new Vector2(0.92f, 0.64f), UILook.kPanelEdgeColor, 0).PointerTarget = false;
        UIBuild.LocLabel(c, "TotalName", new Vector2(0.08f, 0.57f), new Vector2(0.92f, 0.63f), "results_total", 24, UILook.kDimTextColor);
        p.TxtTotalScore = UIBuild.Label(c, "Total", new Vector2(0.06f, 0.44f), new Vector2(0.94f, 0.57f), "", 64, UILook.kPickupColor, bold: true);
        p.LocBestScore = UIBuild.LocLabel(c, "Best", new Vector2(0.08f, 0.375f), new Vector2(0.92f, 0.44f), "results_best", 24, UILook.kDimTextColor);
        // Records sits above the row of the game code and the replay, clear of both.
        RecordsBuilder.RecordsButton(c, "Records", new Vector2(0.34f, 0.31f), new Vector2(0.66f, 0.368f), 18);
        p.BtnUndo = MenuLook.Button(c, "Undo", new Vector2(0.05f, 0.05f), new Vector2(0.335f, 0.22f), "results_undo", UILook.kSoulColor, 26);
        p.BtnStats = MenuLook.Button(c, "Stats", new Vector2(0.357f, 0.05f), new Vector2(0.643f, 0.22f), "results_stats", MenuLook.kNeutralColor, 26);
        p.BtnRestart = MenuLook.Button(c, "Restart", new Vector2(0.665f, 0.05f), new Vector2(0.95f, 0.22f), "results_restart", UILook.kButtonColor, 26);
        p.Stats = stats;
        // The one-line form makes GameCodeButton add "_line" to each term it shows, so every
        // caption state needs a text with that ending.
        GameCodeButton.Build(c, "GameCode", new Vector2(0.05f, 0.23f), new Vector2(0.49f, 0.295f), 18, oneLine: true);
        WatchReplayButton.Build(c, "WatchReplay", new Vector2(0.51f, 0.23f), new Vector2(0.95f, 0.295f), 20);
        return p;
    }

    private static StatsUI BuildStats(SceneObject panels)
    {
        var p = Setup<StatsUI>(panels, "Stats", new Vector2(0.06f, 0.14f), new Vector2(0.94f, 0.86f), out var c);
        MenuLook.Title(c, "stats_title", 0.97f, 0.88f);
        // Each entry pairs a text term with a setter that stores the finished value label in its
        // panel field. The order here is the order on screen.
        var rows = new (string Term, Action<UiText> Set)[]
        {
            ("stats_total_score", t => p.TxtTotalScore = t),
            ("stats_turns", t => p.TxtNumSteps = t),
            ("stats_undos", t => p.TxtNumUndoes = t),
            ("stats_collected", t => p.TxtNumCollected = t),
            ("stats_highest", t => p.TxtHighestVal = t),
            ("stats_enemies", t => p.TxtEnemiesPopped = t),
            ("stats_play_time", t => p.TxtPlayTime = t),
        };
        // Row i spans 0.86 - 0.09 × (i + 1) to 0.86 - 0.09 × i, so the seventh ends at 0.23. An
        // eighth would end at 0.14 and touch the close button, whose top is at 0.15.
        float y = 0.86f, h = 0.09f;
        for (int i = 0; i < rows.Length; i++, y -= h)
            rows[i].Set(MenuLook.Row(c, "Stat" + i, y - h, y, rows[i].Term, 26));
        p.BtnCool = MenuLook.Button(c, "Close", new Vector2(0.28f, 0.04f), new Vector2(0.72f, 0.15f), "menu_close", UILook.kButtonColor, 28);
        return p;
    }

    private static WinPanel BuildWin(SceneObject panels)
    {
        var p = Setup<WinPanel>(panels, "Win", new Vector2(0.08f, 0.3f), new Vector2(0.92f, 0.7f), out var c);
        MenuLook.Title(c, "win_title", 0.95f, 0.78f);
        p.TxtWin = UIBuild.LocLabel(c, "Text", new Vector2(0.08f, 0.3f), new Vector2(0.92f, 0.76f), "win_text", 26, UILook.kTextColor);
        // Both the win and the credits screens keep their single closing button in a field named
        // BtnCool.
        p.BtnCool = MenuLook.Button(c, "PlayOn", new Vector2(0.28f, 0.06f), new Vector2(0.72f, 0.24f), "win_play_on", UILook.kButtonColor, 28);
        return p;
    }

    private static CreditsPanel BuildCredits(SceneObject panels)
    {
        var p = Setup<CreditsPanel>(panels, "Credits", new Vector2(0.06f, 0.04f), new Vector2(0.94f, 0.9f), out var c);
        MenuLook.Title(c, "credits_title", 0.98f, 0.9f);
        var list = UiFactory.Rect(c, "List", new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.89f));
        // The content is taller than this rectangle, so the mask cuts off the lines that have
        // scrolled outside it.
        list.Obj.AddBehaviour<UiMask>();
        // A clear image fills the viewport and stays open to the pointer, so a drag can also begin
        // between the lines.
        UiFactory.Image(list.Obj, "Hit", Vector2.Zero, Vector2.One, Colorf.Clear);
        var scroll = list.Obj.AddBehaviour<UiScrollList>();
        var lines = CreditsLines;
        const float lineH = 46f;
        // The content hangs from the viewport's top edge. The 22 lines of 46 pixels take 1012, and
        // the extra 300 gives 150 of empty space above the first line and 150 below the last, for
        // a height of 1312.
        var content = UiFactory.Rect(list.Obj, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -lines.Length * lineH - 300), Vector2.Zero);
        for (int i = 0; i < lines.Length; i++)
        {
            var (term, kind) = lines[i];
            float size = kind switch { 2 => 48, 1 => 22, _ => 30 };
            var color = kind switch { 2 => UILook.kPickupColor, 1 => UILook.kDimTextColor, _ => UILook.kTextColor };
            var l = UIBuild.LocLabel(content.Obj, "Line" + i, new Vector2(0, 1), new Vector2(1, 1), term, size, color, bold: kind != 1);
            l.Label!.Rect.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(10, -(i + 1) * lineH - 150), new Vector2(-10, -i * lineH - 150));
        }
        // ScrollListExt.SetNormalizedY does nothing while Content is null, so the automatic scroll
        // depends on this assignment.
        scroll.Content = content;
        p.CreditsScrollRect = scroll;
        // The other-games corner of the credits has nothing to show on this platform.
        var promo = UIBuild.LocLabel(c, "CrossPromoLabel", new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.17f), "credits_more_games", 22, UILook.kDimTextColor);
        // The label and its wrapper lie over the bottom of the list; CreditsPanel.Init switches
        // both off, so they must be set before it runs.
        p.CrossPromoLabel = promo.Obj;
        p.CrossPromoWrapper = UiFactory.Rect(c, "CrossPromoWrapper", new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.17f)).Obj;
        p.BtnCool = MenuLook.Button(c, "Close", new Vector2(0.28f, 0.025f), new Vector2(0.72f, 0.11f), "menu_close", UILook.kButtonColor, 28);
        return p;
    }

    /// <summary>The credit lines: term and kind (0 a name, 1 a heading, 2 the big title).</summary>
    private static readonly (string Term, int Kind)[] CreditsLines =
    {
        ("credits_game", 2), ("credits_by", 0), ("", 0),
        ("credits_design_head", 1), ("credits_studio", 0), ("", 0),
        ("credits_code_head", 1), ("credits_studio", 0), ("", 0),
        ("credits_art_head", 1), ("credits_studio", 0), ("", 0),
        ("credits_sound_head", 1), ("credits_studio", 0), ("", 0),
        ("credits_tests_head", 1), ("credits_studio", 0), ("", 0),
        ("credits_made_note", 1), ("", 0), ("", 0),
        ("credits_thanks", 0),
    };

    private static LanguagesUI BuildLanguages(SceneObject panels)
    {
        var p = Setup<LanguagesUI>(panels, "Languages", new Vector2(0.1f, 0.17f), new Vector2(0.9f, 0.83f), out var c);
        MenuLook.Title(c, "languages_title", 0.965f, 0.885f);
        // One button a row, the current language lit; a longer list than fits goes to two columns.
        var wrap = UiFactory.Rect(c, "Choices", new Vector2(0.08f, 0.2f), new Vector2(0.92f, 0.86f));
        var grid = wrap.Obj.AddBehaviour<UiGridLayout>();
        // With no languages loaded, a single English button keeps the screen from being empty.
        var langs = Loc.Languages.Count > 0 ? Loc.Languages : ["English"];
        // Six cells of 58 with five gaps of 12 need 408 pixels, and the holder is about 418 high
        // in a column of 960, so a seventh row would not fit. Two columns are 352 wide.
        bool twoColumns = langs.Count > 6;
        grid.CellSize = twoColumns ? new Vector2(170, 54) : new Vector2(300, 58);
        grid.Spacing = new Vector2(12, 12);
        foreach (var lang in langs)
        {
            // Position and size are left at zero because the grid layout places the cells. The
            // button keeps its standard look, since LanguageBtn remembers the first look it finds
            // as the lit one.
            var b = UIBuild.Button(wrap.Obj, "Lang" + lang, Vector2.Zero, Vector2.Zero, "", 26);
            // Each language by its own name, in its own script, whatever language is shown now.
            if (b.TargetBtnContent!.Obj.Children.FirstOrDefault()?.GetBehaviour<UiText>() is { } cap) cap.Text = Loc.NativeName(lang);
            var lb = b.Obj.AddBehaviour<LanguageBtn>();
            // Must be set before LanguageBtn.Start, which compares it with the current language;
            // until then it is "English".
            lb.Language = lang;
            lb.mBtn = b;
        }
        // Only closes the panel: a language is applied by the click on its own button, so there is
        // nothing left to confirm.
        p.BtnConfirm = MenuLook.Button(c, "Confirm", new Vector2(0.25f, 0.04f), new Vector2(0.75f, 0.15f), "menu_done", UILook.kButtonColor, 26);
        return p;
    }

    private static DebugUI BuildDebug(SceneObject panels)
    {
        var p = Setup<DebugUI>(panels, "Debug", new Vector2(0.1f, 0.3f), new Vector2(0.9f, 0.7f), out var c);
        MenuLook.Title(c, "debug_title", 0.95f, 0.82f, UILook.kSoulColor);
        p.BtnResetTut = MenuLook.Button(c, "ResetTut", new Vector2(0.12f, 0.56f), new Vector2(0.88f, 0.76f), "debug_reset_tut", MenuLook.kNeutralColor, 26);
        // Takes the danger colour because DebugUI.ClearData wipes the preferences and the saved
        // game, then loads the first scene.
        p.BtnClearData = MenuLook.Button(c, "ClearData", new Vector2(0.12f, 0.31f), new Vector2(0.88f, 0.51f), "debug_clear_data", MenuLook.kDangerColor, 26);
        p.BtnResume = MenuLook.Button(c, "Resume", new Vector2(0.12f, 0.06f), new Vector2(0.88f, 0.26f), "pause_resume", UILook.kButtonColor, 26);
        return p;
    }
}
