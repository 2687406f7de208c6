/*
 * Creates the game scene's interface in code and wires it to the behaviours that run it. Build
 * makes the canvases, fills them through the private methods and the other builders, and ends with
 * GameUIMgr.Init, which prepares and hides the collected panels. Each private method follows one
 * pattern: add the behaviour, make its parts, store them in its fields, and call its Init, if it
 * is called here, last. Parts needed repeatedly, such as trails, passive buttons and level-up
 * choices, are handed over as factory functions, so they are made when asked for and not during
 * the build.
 */
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Builds the game scene's interface: the heads-up display in the band above the board (souls and level
/// on the first line, the experience bar under them, then the passives), the flying trails, the
/// level-up screen and the passive details strip, and the fade from the title. Sizes are pixels of the
/// 540 × 960 portrait window; the band and panels are anchored to a centred column of that width
/// (<see cref="UIBuild.Column"/>), so they follow a resize and never stretch across a wide window.
/// </summary>
public static class GameUIBuilder
{
    /// <summary>
    /// The canvases are stacked by these numbers: the panels must lie over the heads-up display,
    /// and the title fade over both.
    /// </summary>
    public const int kHudOrder = 10;
    public const int kPanelOrder = 20;
    public const int kTitleEntryOrder = 100;

    /// <summary>Fraction of the window height the band above the board starts at.</summary>
    public const float kHudBandBottom = 0.795f;

    /// <summary>A burst of sparks in the world, in front of the board, played where it is placed.</summary>
    public static ParticleEmitter Burst(SceneObject parent, string name, int count)
    {
        // No colour is set here; GameUIPlayerStatus.Start, for one, gives its burst the gold. With
        // 0.05 seconds of emission and lifetimes up to 0.45, a burst is gone after about half a
        // second.
        var e = new SceneObject(name, parent).AddBehaviour<ParticleEmitter>();
        e.Sprite = PieceArt.Sparkle;
        e.BurstCount = count;
        e.StartSpeedMin = 1.5f;
        e.StartSpeedMax = 4.5f;
        e.StartLifetimeMin = 0.25f;
        e.StartLifetimeMax = 0.45f;
        e.StartSizeMin = 0.12f;
        e.StartSizeMax = 0.26f;
        e.Duration = 0.05f;
        return e;
    }

    /// <summary>
    /// Builds the whole interface and returns its manager. The order matters: BuildPlayerStatus
    /// must come before the passive details panel is read from GameUIPlayerStatus.Inst, and every
    /// panel must exist before the manager's Init walks through them.
    /// </summary>
    public static GameUIMgr Build()
    {
        var root = new SceneObject("GameUI");
        var hud = UiFactory.Canvas("HUD", kHudOrder, root);
        // Trails fly in the world, in front of the board.
        var trails = new SceneObject("Trails", root);
        var panels = UiFactory.Canvas("Panels", kPanelOrder, root);

        // The bands above and below the board span a centred column, as wide as the portrait
        // window: in a wide window they stay over and under the board instead of in its far corners.
        var column = UIBuild.Column(hud.Obj, "HUDColumn").Obj;
        BuildPlayerStatus(column, trails, panels.Obj);
        BuildSoulDisplay(column, trails);
        var levelUp = BuildLevelUp(panels.Obj);
        SkillBarBuilder.Build(column, panels.Obj);
        SaveTroubleNotice.Build(column);
        var danger = DangerDisplayBuilder.BuildPanel(panels.Obj);
        // Ties the panel to its phase, so that entering kDangerInfo concerns this panel. Without a
        // GameMgr the step is skipped, yet the panel still joins MenuPanels below and is prepared
        // and hidden like the rest.
        if (GameMgr.Inst is { } game) danger.RegisterFor(game, GamePhase.kDangerInfo);

        var entry = UiFactory.Canvas("TitleEntry", kTitleEntryOrder, root);
        // The overlay starts as a full cover in the pickup colour. GameUIMgr.Init either hides its
        // canvas or, when the game was entered from the title, fades it: its alpha is 1 - 2t, so
        // it reaches 0 at 0.5 seconds, just as kEntryLen ends.
        var overlay = UiFactory.Image(entry.Obj, "Overlay", Vector2.Zero, Vector2.One, UILook.PickupColor);

        var mgr = root.AddBehaviour<GameUIMgr>();
        var details = GameUIPlayerStatus.Inst!.Details!;
        var menus = MenuScreensBuilder.Build(hud.Obj, panels.Obj);
        // The list must be complete before Init, which calls Init on each entry and then
        // deactivates it. A new panel left out of it gets neither from the manager.
        mgr.MenuPanels = [levelUp, details, danger, .. menus];
        mgr.TitleEntryCanvas = entry;
        mgr.TitleEntryOverlay = overlay;
        mgr.Init();
        return mgr;
    }

    /// <summary>
    /// In a 960 pixel window the band is 960 × (1 - 0.795), about 197 pixels high. The lowest row
    /// placed in it, the passives, ends 182 below the top, so about 15 pixels are left before the
    /// band's lower edge.
    /// </summary>
    private static RectXfm Band(SceneObject hud) =>
        UiFactory.Rect(hud, "TopBand", new Vector2(0, kHudBandBottom), Vector2.One);

    /// <summary>
    /// Fills the top band and wires GameUIPlayerStatus. Offsets are measured down from the band's
    /// top edge, so a row that grows must push the ones below it: bar 82 to 114, scores 114 to 140,
    /// passives 140 to 182.
    /// </summary>
    private static void BuildPlayerStatus(SceneObject hud, SceneObject trails, SceneObject panels)
    {
        var band = Band(hud);
        var o = band.Obj;
        var status = o.AddBehaviour<GameUIPlayerStatus>();

        var top = new Vector2(0, 1);
        var topR = new Vector2(1, 1);
        status.TxtLevel = UIBuild.Label(o, "Level", topR, topR, "", 30, UILook.kTextColor, TextAnchor.MiddleRight, bold: true);
        status.TxtLevel.Rect.Set(topR, topR, new Vector2(-110, -70), new Vector2(-18, -20));
        DangerDisplayBuilder.BuildGauge(o);

        // The glow reaches 6 pixels past the bar at the sides and 4 above and below, and is made
        // first so that it lies under the bar. Status.Init stores these offsets as the resting
        // size from which every pulse grows, so they must be final by then.
        var glow = UiFactory.Image(o, "XPGlow", top, topR, Colorf.Clear, UISprites.Glow, new Vector2(14, -118), new Vector2(-14, -78));
        glow.PointerTarget = false;
        status.XPGlowUnderlay = glow;
        status.XPBar = UIBuild.Bar(o, "XPBar", top, topR, new Vector2(20, -114), new Vector2(-20, -82));
        status.TxtXP = UIBuild.Label(status.XPBar.Obj, "XPText", Vector2.Zero, Vector2.One, "", 22, UILook.kTextColor, bold: true);
        status.TxtXP.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0, 2), new Vector2(0, -2));
        // A firm shadow keeps the white numbers readable where they cross the gold fill.
        status.TxtXP.ShadowColor = new Colorf(0, 0, 0, 0.9f);
        status.TxtXP.ShadowOffset = 2f;

        BuildScores(o);

        // The row is 500 pixels wide in a 540 column, room for six cells: 6 × 68 + 5 × 8 = 448.
        // When a seventh passive comes to a row of six columns, AddPassiveButton cuts the spacing
        // by ceil((68 - 44) / 6) = 4, and 7 × 68 + 6 × 4 = 500 fits exactly.
        var row = UiFactory.Rect(o, "Passives", top, topR, new Vector2(20, -182), new Vector2(-20, -140));
        var grid = row.Obj.AddBehaviour<UiGridLayout>();
        grid.CellSize = new Vector2(68, 38);
        grid.Spacing = new Vector2(8, 8);
        grid.CenterCells = false;
        grid.Padding = (0, 0, 2, 2);
        var flex = row.Obj.AddBehaviour<FlexibleGridLayoutGroup>();
        flex.FitMode = FlexibleFitMode.kFitNumRows;
        flex.FitNumRows = 1;
        // Called after the cell size, spacing and fit settings, since the dimensions are worked
        // out from them.
        flex.RefreshDimensions();
        status.WrapperPassives = flex;

        status.PassiveButtonTemplate = () => BuildPassiveButton(row.Obj);
        status.PickupTrailTemplate = () => CoolTrail.Create(trails);
        status.XPParticles = Burst(trails, "XPParticles", 14);
        status.Details = BuildPassiveDetails(panels);
        // Init builds its object pools from the two templates and reads the glow's offsets, so it
        // must follow all the assignments above.
        status.Init();
    }

    /// <summary>The score on the left and the best score on the right, in the line under the experience bar.</summary>
    private static void BuildScores(SceneObject band)
    {
        // Both boxes are 248 wide and 26 high, filling the gap between the bar and the passives.
        // In a 540 column each ends 270 from its own side, so they meet in the middle without
        // overlapping.
        var top = new Vector2(0, 1);
        var topR = new Vector2(1, 1);
        var score = UIBuild.Label(band, "Score", top, top, "", 21, UILook.kTextColor, TextAnchor.MiddleLeft, bold: true);
        score.Rect.Set(top, top, new Vector2(22, -140), new Vector2(270, -114));
        score.Obj.AddBehaviour<GameUIScore>();
        var best = UIBuild.Label(band, "BestScore", topR, topR, "", 21, UILook.kDimTextColor, TextAnchor.MiddleRight, bold: true);
        best.Rect.Set(topR, topR, new Vector2(-270, -140), new Vector2(-22, -114));
        best.Obj.AddBehaviour<GameUIBestScore>();
    }

    /// <summary>
    /// Makes one blank button for the pool in GameUIPlayerStatus, which may hand it out again
    /// later. What depends on a particular passive is set by the button's own Init, after
    /// AddPassiveButton has put it at the end of the row.
    /// </summary>
    private static PassiveInventoryButton BuildPassiveButton(SceneObject parent)
    {
        var r = UiFactory.Rect(parent, "Passive", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(68, 38));
        var btn = r.Obj.AddBehaviour<PassiveInventoryButton>();
        btn.Backing = UIBuild.Card(r.Obj, "Backing", Vector2.Zero, Vector2.One, Colorf.White, 10);
        // Inset by 3 pixels, but 5 at the bottom, so the backing shows as a rim with a thicker
        // lower edge.
        btn.Foreground = UIBuild.Card(r.Obj, "Foreground", Vector2.Zero, Vector2.One, Colorf.White, 8, new Vector2(3, 5), new Vector2(-3, -3));
        btn.Foreground.PointerTarget = false;
        btn.PassiveIcon = UiFactory.Image(r.Obj, "Icon", Vector2.Zero, Vector2.One, Colorf.Black, null, new Vector2(6, 8), new Vector2(-6, -6));
        btn.PassiveIcon.PointerTarget = false;
        btn.LabelName = UIBuild.Label(r.Obj, "Name", Vector2.Zero, Vector2.One, "", 15, Colorf.Black, bold: true);
        btn.LabelName.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(5, 6), new Vector2(-5, -4));
        btn.LabelName.FontSizeMin = 9;
        return btn;
    }

    /// <summary>
    /// Builds the strip that GameUIPlayerStatus shows and hides for a held passive. At a height of
    /// 960 the card spans about 86 to 154 pixels from the top, over the upper edge of the passive
    /// row at 140, so it is no pointer target and leaves presses to what lies beneath.
    /// </summary>
    private static PassiveDetailsPanel BuildPassiveDetails(SceneObject panels)
    {
        var o = UiFactory.Rect(panels, "PassiveDetails", Vector2.Zero, Vector2.One).Obj;
        var p = o.AddBehaviour<PassiveDetailsPanel>();
        var card = UIBuild.Card(UIBuild.Column(o).Obj, "Card", new Vector2(0.02f, 0.84f), new Vector2(0.98f, 0.91f), UILook.kPanelEdgeColor, 16);
        card.PointerTarget = false;
        p.Panel = card.Rect;
        p.LocDesc = UIBuild.LocLabel(card.Obj, "Desc", new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.9f), "", 20, UILook.kTextColor);
        return p;
    }

    /// <summary>
    /// Builds the soul counter in the column's top left corner, 184 by 60 pixels. The children are
    /// anchored to its lower left corner, so their offsets count up and to the right from there.
    /// </summary>
    private static void BuildSoulDisplay(SceneObject hud, SceneObject trails)
    {
        var area = UiFactory.Rect(hud, "Souls", new Vector2(0, 1), new Vector2(0, 1), new Vector2(16, -76), new Vector2(200, -16));
        var o = area.Obj;
        var souls = o.AddBehaviour<SoulDisplay>();
        // The gauge: a vial of soul colour with a dark cover over its empty part, in a light rim.
        UIBuild.Card(o, "GaugeRim", Vector2.Zero, Vector2.Zero, UILook.kPanelEdgeColor, 8, new Vector2(1, 1), new Vector2(25, 59)).PointerTarget = false;
        // The vial lies 3 pixels inside the rim on each side, which leaves 18 by 52 for the soul
        // colour.
        var vial = UIBuild.Card(o, "Gauge", Vector2.Zero, Vector2.Zero, UILook.SoulColor, 6, new Vector2(4, 4), new Vector2(22, 56));
        vial.PointerTarget = false;
        // The dark cover is a child of the vial and starts over all of it; SoulDisplay gets its
        // rect as FillXfm, so the level shown depends on how much the cover leaves free.
        var empty = UiFactory.Image(vial.Obj, "Empty", new Vector2(0, 0), Vector2.One, UILook.GetColorVariant(UILook.SoulColor, ColorVariant.kDark));
        empty.PointerTarget = false;
        souls.FillXfm = empty.Rect;
        souls.ImgSoulIcon = UiFactory.Image(o, "SoulIcon", Vector2.Zero, Vector2.Zero, UILook.SoulColor, UISprites.Soul, new Vector2(32, 2), new Vector2(72, 42));
        souls.ImgSoulIcon.PointerTarget = false;
        souls.TxtNumSouls = UIBuild.Label(o, "Count", Vector2.Zero, Vector2.Zero, "0", 34, UILook.kTextColor, TextAnchor.MiddleLeft, bold: true);
        souls.TxtNumSouls.Rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(78, 0), new Vector2(180, 44));
        // Named like the danger gauge beside it, so the number reads as souls at a glance.
        var caption = UIBuild.LocLabel(o, "Caption", Vector2.Zero, Vector2.Zero, "hud_souls", 17, UILook.kDimTextColor, TextAnchor.MiddleLeft, bold: true);
        caption.Label!.Rect.Set(Vector2.Zero, Vector2.Zero, new Vector2(32, 42), new Vector2(180, 62));
        caption.Label.PointerTarget = false;
        souls.TxtNumSouls.ShadowColor = new Colorf(0, 0, 0, 0.6f);
        souls.SoulTrailTemplate = () => CoolTrail.Create(trails);
        souls.IncreaseParticles = Burst(trails, "SoulIncrease", 10);
        souls.DecreaseParticles = Burst(trails, "SoulDecrease", 8);
        souls.Init();
    }

    /// <summary>
    /// Builds the level-up screen, which GameUIMgr opens when the game enters the kLevelUp phase.
    /// The backing starts with alpha 0, so it is invisible until its colour is changed.
    /// </summary>
    private static LevelUpUI BuildLevelUp(SceneObject panels)
    {
        var o = UiFactory.Rect(panels, "LevelUp", Vector2.Zero, Vector2.One).Obj;
        var lu = o.AddBehaviour<LevelUpUI>();
        lu.ImgBackingOverlay = UiFactory.Image(o, "Backing", Vector2.Zero, Vector2.One, new Colorf(0.02f, 0.02f, 0.05f, 0f));
        var card = UIBuild.Card(UIBuild.Column(o).Obj, "Card", new Vector2(0.05f, 0.17f), new Vector2(0.95f, 0.85f), UILook.kPanelColor, 28);
        lu.Panel = card.Rect;
        var c = card.Obj;
        // Edge and Inner are made before the texts so that they stay behind them; the 4 pixel
        // inset of Inner leaves Edge visible as a border.
        UIBuild.Card(c, "Edge", Vector2.Zero, Vector2.One, UILook.kPanelEdgeColor, 28, new Vector2(0, 0), new Vector2(0, 0)).PointerTarget = false;
        UIBuild.Card(c, "Inner", Vector2.Zero, Vector2.One, UILook.kPanelColor, 24, new Vector2(4, 4), new Vector2(-4, -4)).PointerTarget = false;

        UIBuild.LocLabel(c, "Title", new Vector2(0.05f, 0.87f), new Vector2(0.95f, 0.97f), "level_up_title", 46, UILook.PickupColor, bold: true);
        lu.LocReached = UIBuild.LocLabel(c, "Reached", new Vector2(0.05f, 0.81f), new Vector2(0.95f, 0.87f), "level_up_reached", 22, UILook.kDimTextColor);

        // In a 540 column the box is 540 × 0.9 × 0.92, about 447 pixels wide. Three choices take 3
        // × 128 + 2 × 14 = 412; a fourth would need 554 and run over the sides.
        var wrap = UiFactory.Rect(c, "Choices", new Vector2(0.04f, 0.53f), new Vector2(0.96f, 0.79f));
        var grid = wrap.Obj.AddBehaviour<UiGridLayout>();
        grid.CellSize = new Vector2(128, 140);
        grid.Spacing = new Vector2(14, 14);
        grid.Constraint = GridConstraint.FixedRowCount;
        grid.ConstraintCount = 1;
        lu.SkillButtonWrapper = wrap;
        lu.SkillToggleGroup = wrap.Obj.AddBehaviour<UiToggleGroup>();
        lu.ChoiceButtonTemplate = () => BuildChoiceButton(wrap.Obj);

        // The prompt's box, from 0.2 to 0.48, overlaps those of the kind, name and description
        // below, so the prompt and the details cannot both be readable at once.
        lu.LocLevelUpPrompt = UIBuild.LocLabel(c, "Prompt", new Vector2(0.08f, 0.2f), new Vector2(0.92f, 0.48f), "level_up_prompt", 26, UILook.kDimTextColor);
        lu.LocPassiveOrSkill = UIBuild.LocLabel(c, "Kind", new Vector2(0.08f, 0.43f), new Vector2(0.92f, 0.49f), "", 20, UILook.kDimTextColor, bold: true);
        lu.LocSkillName = UIBuild.LocLabel(c, "Name", new Vector2(0.06f, 0.34f), new Vector2(0.94f, 0.43f), "", 36, UILook.kTextColor, bold: true);
        lu.LocSkillDescription = UIBuild.LocLabel(c, "Desc", new Vector2(0.08f, 0.16f), new Vector2(0.92f, 0.34f), "", 23, UILook.kTextColor);

        lu.BtnContinue = UIBuild.Button(c, "Continue", new Vector2(0.22f, 0.03f), new Vector2(0.78f, 0.13f), "level_up_continue", 28);
        return lu;
    }

    /// <summary>
    /// Makes one choice for the level-up screen. Icon and name sit in the toggle's content object,
    /// while the ring and the cost badge hang on the toggle itself, because they reach beyond its
    /// edges.
    /// </summary>
    private static LevelUpSkillButton BuildChoiceButton(SceneObject parent)
    {
        var tog = UIBuild.Toggle(parent, "Choice", Vector2.Zero, Vector2.Zero, 20);
        var o = tog.Obj;
        var btn = o.AddBehaviour<LevelUpSkillButton>();
        btn.MyToggle = tog;
        var content = tog.TargetBtnContent!;
        btn.SkillIcon = UiFactory.Image(content.Obj, "Icon", new Vector2(0.15f, 0.15f), new Vector2(0.85f, 0.85f), Colorf.White);
        btn.SkillIcon.PointerTarget = false;
        btn.LabelSkillName = UIBuild.Label(content.Obj, "Name", new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.9f), "", 26, Colorf.White, bold: true);
        tog.ColoredContent.Add(btn.LabelSkillName);
        // The ring is 6 pixels larger on each side and is moved behind its siblings, so only its
        // rim shows. Neighbouring rings take 12 of the 14 pixels of spacing and do not touch.
        btn.ImgSelectedRing = UIBuild.Card(o, "Ring", Vector2.Zero, Vector2.One, Colorf.White, 24, new Vector2(-6, -6), new Vector2(6, 6));
        btn.ImgSelectedRing.PointerTarget = false;
        btn.ImgSelectedRing.Obj.SetAsFirstSibling();
        // A 40 pixel circle on the top right corner, sticking out by 10 pixels to the right and
        // above.
        btn.ImgCostBacking = UiFactory.Image(o, "Cost", Vector2.One, Vector2.One, UILook.SoulColor, UISprites.Circle, new Vector2(-30, -30), new Vector2(10, 10));
        btn.ImgCostBacking.PointerTarget = false;
        btn.TxtCost = UIBuild.Label(btn.ImgCostBacking.Obj, "CostText", Vector2.Zero, Vector2.One, "", 22, Colorf.White, bold: true);
        // Comes last, after the name label has joined ColoredContent, so that the label is among
        // the parts the toggle colours.
        tog.ResolveLooks();
        return btn;
    }
}
