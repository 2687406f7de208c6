using System.Text.RegularExpressions;
using Quillory.Engine.Device;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;
using Quillory.Tests.TestSupport;
using Xunit.Abstractions;

namespace Quillory.Tests.Localization;

/// <summary>
/// Every term of every language, in the labels the screens give it, at a phone-shaped and a wide
/// window: measured with the shipped font, no text may be wider or taller than its label, shrink
/// past legibility, or use a character the font lacks.
/// </summary>
public partial class TextFitTests(ITestOutputHelper output) : EngineTest
{
    /// <summary>Smallest text a label may shrink to, in window pixels of the portrait window.</summary>
    private const float kMinLegiblePx = 9.5f;

    /// <summary>A board with a player and an enemy, owning skills with names of every length in the bar.</summary>
    private static readonly string[] kBoard =
    [
        ". . . . .",
        ". . E3 . .",
        ". . . . .",
        ". . . . .",
        "P4 . . . $1",
    ];

    private static readonly SkillType[] kOwned =
        [SkillType.kPushSingle, SkillType.kStunSingle, SkillType.kCreateWall, SkillType.kTransmuteSingle, SkillType.kDamageSingle];

    /// <summary>Longest realistic values of the named parameters.</summary>
    private static readonly Dictionary<string, string> kSamples = new()
    {
        ["volume"] = "100%", ["speed"] = "0.5x", ["level"] = "99", ["num"] = "9,999", ["count"] = "10",
        ["cost"] = "10", ["score"] = "18,446,744", ["best_score"] = "18,446,744,073", ["date"] = "12/31/2026",
        ["danger_level"] = "10", ["num_steps"] = "12", ["min_enemies"] = "3", ["max_enemies"] = "5",
        ["player_level"] = "25", ["gold_value"] = "16K", ["current_steps"] = "120", ["level_steps"] = "300",
        ["code"] = "KM4-T7X", ["turns"] = "9,999",
    };

    /// <summary>
    /// Terms one label shows in turn (the name of whichever skill a button holds, the state of a
    /// switch): a label seen with one member of a family is checked with every member.
    /// </summary>
    private static string FamilyOf(string term)
    {
        var m = FamilyPattern().Match(term);
        if (m.Success) return m.Groups[1].Value + "*" + m.Groups[2].Value;
        m = PrefixFamilyPattern().Match(term);
        if (m.Success) return m.Groups[1].Value + "*";
        return term switch
        {
            "menu_on" or "menu_off" => "menu_on|off",
            "confirm_restart" or "confirm_quit" => "confirm_*",
            "win_text" or "win_secret" => "win_*",
            "records_earned" or "records_locked" => "records_earned|locked",
            _ when term.StartsWith("tut_", StringComparison.Ordinal) && term != "tut_continue" => "tut_*",
            _ when term.StartsWith("danger_level_details", StringComparison.Ordinal) => "danger_level_details*",
            // The game-code button: the kind of game, or that the code was copied.
            _ when term.StartsWith("seed_", StringComparison.Ordinal) => term.EndsWith("_line", StringComparison.Ordinal) ? "seed_*_line" : "seed_*",
            _ => term,
        };
    }

    [GeneratedRegex(@"^(skill_|ach_)(?:.+)(_name|_desc)$")]
    private static partial Regex FamilyPattern();

    /// <summary>A parameter as <see cref="Regex.Escape"/> leaves it ("\\{level}").</summary>
    [GeneratedRegex(@"\\\{[A-Za-z_][A-Za-z0-9_]*}")]
    private static partial Regex ParamPattern();

    [GeneratedRegex(@"^(lb_)")]
    private static partial Regex PrefixFamilyPattern();

    private sealed record Seen(UiText Label, string State);

    /// <summary>Terms shown only on the rows of games downloaded from the makers' server, which a test run has none of.</summary>
    private static readonly HashSet<string> kNeedsDownload = ["promo_free", "promo_paid", "promo_new_game_title", "promo_new_game_hint"];

    /// <summary>Terms that fill a parameter of another term: checked inside it, once per value.</summary>
    private static readonly Dictionary<string, (string Param, string[] Terms)[]> kFilledBy = new()
    {
        ["records_board_of"] = [("order", ["records_fewest_first", "records_most_first"])],
    };

    /// <summary>Values on record rows of older or turn-counted boards, which a fresh data folder has none of.</summary>
    private static readonly HashSet<string> kNeedsRecords = ["records_no_date", "records_turns", "daily_best"];

    /// <summary>The replay window's bar and key hints, drawn by code and shrunk to the window's width.</summary>
    private static readonly HashSet<string> kDrawnFitted =
        ["replay_title", "replay_turn", "replay_speed", "replay_paused", "replay_playing", "replay_keys", "replay_end", "replay_differs"];

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void Every_term_of_every_language_fits_its_label(int width, int height)
    {
        GameFont.Reset();
        var g = new FontMeasuringGraphics(width, height);
        var face = GameFont.File(false)!;
        var families = TextTables.Load()[TextTables.kEnglish].Keys.GroupBy(FamilyOf).ToDictionary(x => x.Key, x => x.ToList());
        var problems = new SortedSet<string>(StringComparer.Ordinal);
        var checkedTerms = new HashSet<string>();
        Dictionary<string, Dictionary<string, List<Seen>>> seen = new();

        void Collect(string language, string state)
        {
            Engine.Drawing.Renderer.DrawFrame(g);
            if (!seen.TryGetValue(language, out var labels)) seen[language] = labels = new();
            foreach (var (label, term) in ShownTerms(language, problems, state))
            {
                if (!labels.TryGetValue(FamilyOf(term), out var list)) labels[FamilyOf(term)] = list = new();
                list.Add(new Seen(label, state));
            }
        }

        // Checks what one scene showed, while its labels are alive, and starts afresh for the next.
        void CheckSeen()
        {
            foreach (var (language, labels) in seen)
                foreach (var (family, shown) in labels)
                {
                    if (!families.TryGetValue(family, out var terms)) continue;
                    foreach (var term in terms)
                    {
                        if (language != TextTables.kEnglish && TextTables.IsEnglishOnly(term)) continue;
                        if (!Loc.TermsOf(language).TryGetValue(term, out var raw)) continue; // the completeness test names it
                        checkedTerms.Add(term);
                        var texts = new List<string>();
                        if (kFilledBy.TryGetValue(term, out var inner))
                            foreach (var (param, values) in inner)
                                foreach (var t in values)
                                {
                                    checkedTerms.Add(t);
                                    texts.Add(Loc.Fill(raw, new Dictionary<string, string>(kSamples) { [param] = Loc.TermsOf(language).GetValueOrDefault(t, t) }));
                                }
                        else texts.Add(Loc.Fill(raw, kSamples));
                        foreach (var text in texts)
                            CheckText(language, term, text, shown.Select(x => (x.Label, x.State)));
                    }
                }
            seen.Clear();
        }

        void CheckText(string language, string term, string text, IEnumerable<(UiText Label, string State)> labels)
        {
            foreach (var cp in GameFont.MissingGlyphs(face, RichText.Strip(text)))
                problems.Add($"{language} \"{term}\": no glyph for U+{cp:X4}");
            foreach (var (label, state) in labels.DistinctBy(x => x.Label))
                if (Misfit(g, label, text) is { } why)
                    problems.Add($"{language} \"{term}\" in {PathOf(label.Obj)} ({state}): {why}");
        }

        // The game scene, on a board owning skills, with an achievement earned.
        DeviceInfo.ScreenWidth = width;
        DeviceInfo.ScreenHeight = height;
        var rec = GameDriverBoardText.Parse(kBoard);
        rec.PlayerSkills.Add(SkillType.kUndo);
        rec.PlayerSkills.AddRange(kOwned);
        rec.NumSouls = 10;
        new GameDriver(Host, Data.Path).BootWithBoard(rec);
        AchMgr.Earn(AchType.k2048);
        Host.Step(10);
        foreach (var language in Loc.Languages)
        {
            Assert.True(Loc.SetLanguage(language));
            foreach (var (state, open, close) in GameStates())
            {
                open();
                Host.Step(40);
                Collect(language, state);
                close();
                Host.Step(40);
            }
            // Labels the walk never shows (a switch this machine hides): checked in their own rectangles.
            foreach (var loc in World.FindAll<LocalizedText>())
                if (loc.Label is { } t && loc.Term.Length > 0 && !seen[language].ContainsKey(FamilyOf(loc.Term)))
                    seen[language][FamilyOf(loc.Term)] = [new Seen(t, "hidden")];
            // The results' cause of death, each cause with each kind of enemy.
            var cause = GameUIResults.Inst!.TxtCause!;
            foreach (var c in Enum.GetValues<DeathCauseType>().Where(c => c is not (DeathCauseType.kNone or DeathCauseType.kNum)))
                foreach (var e in Enum.GetValues<EnemyType>())
                    CheckText(language, "cause_" + c, GridMgr.DescribeDeath(c, e), [(cause, "kGameOver")]);
        }
        checkedTerms.UnionWith(families.Values.SelectMany(t => t).Where(t => t.StartsWith("cause_", StringComparison.Ordinal) || t.StartsWith("enemy_a_", StringComparison.Ordinal)));
        CheckSeen();

        // The title scene.
        Scenes.Load(GameScenes.kTitle);
        Host.Step(10);
        foreach (var language in Loc.Languages)
        {
            Loc.SetLanguage(language);
            Host.Step(5);
            Collect(language, "title");
        }
        CheckSeen();

        // The tutorial game, as a first start on a fresh data folder plays it.
        GameApp.ResetAll();
        using var fresh = new TempDir();
        DeviceInfo.ScreenWidth = width;
        DeviceInfo.ScreenHeight = height;
        GameApp.Boot(fresh.Path);
        StartupScenes.SkipTitle(Host);
        Assert.True(Host.StepUntil(() => TutMgr.Inst?.LocTut.Label is { } l && l.Obj.ActiveInHierarchy && l.Text.Length > 0, 2000), "the tutorial did not start");
        foreach (var language in Loc.Languages)
        {
            Loc.SetLanguage(language);
            Host.Step(40);
            Collect(language, "tutorial");
        }
        CheckSeen();
        Loc.SetLanguage(TextTables.kEnglish);

        var unchecked_ = families.Values.SelectMany(t => t).Where(t => !checkedTerms.Contains(t) && !kNeedsDownload.Contains(t) && !kNeedsRecords.Contains(t) && !kDrawnFitted.Contains(t)).Order(StringComparer.Ordinal).ToList();
        foreach (var p in problems) output.WriteLine(p);
        output.WriteLine("not shown by any label of the walk: " + string.Join(", ", unchecked_));
        Assert.True(problems.Count == 0, $"{problems.Count} texts do not fit at {width} × {height}:\n  " + string.Join("\n  ", problems.Take(60)));
        Assert.True(unchecked_.Count == 0, "terms no screen of the walk showed (add the screen to the walk): " + string.Join(", ", unchecked_));
    }

    /// <summary>Why a text does not fit a label as the label would draw it; null when it fits.</summary>
    private static string? Misfit(FontMeasuringGraphics g, UiText label, string text)
    {
        var r = label.Rect.ScreenRect;
        if (r.Width < 1 || r.Height < 1) return null;
        float k = MathF.Abs(label.Rect.WorldScale.Y);
        var saved = label.Text;
        try
        {
            label.Text = text;
            label.Draw(g, r, 1f);
            float size = label.AutoSize ? label.FittedFontSize : label.FontSize;
            var (lines, w, h) = label.Measure(g, size * k, label.WordWrap ? r.Width : float.PositiveInfinity);
            if (w > r.Width + 1f) return $"{w:0} px wide at {size * k:0.#} px in {r.Width:0} × {r.Height:0} px";
            if (h > r.Height + 1f) return $"{lines} lines at {size * k:0.#} px, {h:0} px tall in {r.Width:0} × {r.Height:0} px";
            if (label.AutoSize && size * k < kMinLegiblePx && size < label.FontSizeMax) return $"shrinks to {size * k:0.0} px";
            return null;
        }
        finally { label.Text = saved; }
    }

    /// <summary>Visible labels and the term each shows: its own, or the term whose text it holds.</summary>
    private static IEnumerable<(UiText Label, string Term)> ShownTerms(string language, ICollection<string> problems, string state)
    {
        var byText = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var templates = new List<(Regex Pattern, string Term)>();
        foreach (var (term, text) in Loc.TermsOf(language))
        {
            if (!byText.TryGetValue(text, out var same)) byText[text] = same = new();
            same.Add(term);
            if (TextTables.Parameters(text).Count > 0)
                templates.Add((new Regex("^" + ParamPattern().Replace(Regex.Escape(text), ".+") + "$", RegexOptions.Singleline), term));
        }
        var english = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (term, text) in Loc.TermsOf(TextTables.kEnglish)) english.TryAdd(text, term);
        foreach (var t in World.FindAll<UiText>())
        {
            if (!t.Obj.ActiveInHierarchy || !t.Enabled || t.Text.Length == 0 || t.Color.A <= 0) continue;
            var loc = t.Obj.GetBehaviour<LocalizedText>();
            if (loc != null && loc.Term.Length > 0) { yield return (t, loc.Term); continue; }
            // Terms with the same text ("Best: {best_score}" on the results and in play) all count as shown.
            var matches = byText.GetValueOrDefault(t.Text) ?? templates.Where(x => x.Pattern.IsMatch(t.Text)).Select(x => x.Term).ToList();
            foreach (var term in matches) yield return (t, term);
            if (matches.Count > 0) continue;
            if (english.TryGetValue(t.Text, out var en) && !TextTables.IsEnglishOnly(en) && en != Loc.kNativeNameTerm)
                problems.Add($"{language}: {PathOf(t.Obj)} ({state}) still shows the English \"{t.Text}\"");
        }
    }

    private static string PathOf(SceneObject o) => o.Parent == null ? o.Name : PathOf(o.Parent) + "/" + o.Name;

    /// <summary>The screens of the game scene walked: how to open each and close it again.</summary>
    private IEnumerable<(string Name, Action Open, Action Close)> GameStates()
    {
        var game = GameMgr.Inst!;
        var bar = SkillInventoryUI.Inst!;
        var skills = SkillMgr.Inst!;
        yield return ("play", () => { }, () => { });
        yield return ("armed skill", () => game.EnterSkill(SkillType.kStunSingle), game.ExitSkill);
        yield return ("skill details", () => bar.ShowDetails(skills.PlayerSkills[SkillType.kTransmuteSingle]), bar.HideDetails);
        foreach (var pick in new[] { "none", "skill", "passive" })
            yield return ("level-up, " + pick, () =>
            {
                SaveMgr.Inst!.GameSave.PlayerLevel = 12;
                var lu = LevelUpUI.Inst!;
                lu.Activate();
                Host.Step(40);
                if (pick == "skill" && lu.Buttons.Select(b => b.Config).OfType<SkillConfig>().FirstOrDefault() is { } s) lu.PreviewSkill(s);
                if (pick == "passive" && lu.Buttons.Select(b => b.Config).OfType<PassiveConfig>().FirstOrDefault() is { } p) lu.PreviewPassive(p);
            }, () => LevelUpUI.Inst!.Deactivate());
        foreach (var phase in new[] { GamePhase.kPaused, GamePhase.kConfirmRestart, GamePhase.kConfirmQuit, GamePhase.kGameOver, GamePhase.kWin, GamePhase.kCredits })
            yield return (phase.ToString(), () => game.SetPhase(phase), () => game.SetPhase(GamePhase.kPlaying));
        if (RecordsUI.Inst is { } records)
            foreach (var tab in new[] { RecordsTab.kLeaderboards, RecordsTab.kAchievements })
                yield return ("records " + tab, () => records.Show(tab), records.Deactivate);
        // Every other screen of the scene, opened on its own.
        var walked = new HashSet<Type> { typeof(LevelUpUI), typeof(RecordsUI), typeof(PassiveDetailsPanel) };
        foreach (var panel in World.FindAll<MenuPanel>().Where(p => p is not IPhasePanel && walked.Add(p.GetType())).ToList())
            yield return (panel.GetType().Name, panel.Activate, panel.Deactivate);
        if (DangerInfoPanel.Inst is { } danger) yield return ("danger", danger.Activate, danger.Deactivate);
    }}
