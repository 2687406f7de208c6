/*
 * Assembles the records screen as a tree of UI objects and stores the parts that change later in a
 * RecordsUI, which this code never fills with scores itself. Build lays out the title, tabs and
 * close button, then has one method build each page; both pages put their entries in a ScrollArea
 * of fixed height, sized for the entries placed in it. Positions mix anchors, which are fractions
 * of the parent with y upward, and pixel offsets. The arrow sprites are the only state kept
 * between calls.
 */
using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Builds the records screen (leaderboards and achievements) and the records buttons of the pause
/// and results screens. Sizes are pixels of the 540 × 960 portrait window.
/// </summary>
public static class RecordsBuilder
{
    public const float kRowHeight = 44f;
    /// <summary>
    /// Leaves 12 pixels above and below the 72-pixel badge; changing it means checking the badge
    /// and text offsets too.
    /// </summary>
    public const float kCardHeight = 96f;
    public const float kCardGap = 10f;

    public static RecordsUI Build(SceneObject panels)
    {
        var (root, backing, card) = MenuLook.Screen(panels, "Records", new Vector2(0.05f, 0.04f), new Vector2(0.95f, 0.92f));
        var p = root.AddBehaviour<RecordsUI>();
        p.ImgBackingOverlay = backing;
        p.Panel = card.Rect;
        var c = card.Obj;
        MenuLook.Title(c, "records_title", 0.985f, 0.915f);

        p.BtnTabLeaderboards = MenuLook.Button(c, "TabLeaderboards", new Vector2(0.06f, 0.835f), new Vector2(0.49f, 0.9f), "records_tab_leaderboards", MenuLook.kNeutralColor, 22);
        p.BtnTabAchievements = MenuLook.Button(c, "TabAchievements", new Vector2(0.51f, 0.835f), new Vector2(0.94f, 0.9f), "records_tab_achievements", MenuLook.kNeutralColor, 22);

        BuildLeaderboardPage(p, c);
        BuildAchievementPage(p, c);

        p.BtnClose = MenuLook.Button(c, "Close", new Vector2(0.28f, 0.025f), new Vector2(0.72f, 0.115f), "records_close", UILook.kButtonColor, 28);
        p.BtnClose.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        // Hidden last, once the RecordsUI has its references; the caller gets a screen that must
        // be activated to be seen.
        root.SetActive(false);
        return p;
    }

    private static void BuildLeaderboardPage(RecordsUI p, SceneObject c)
    {
        // The achievements page uses this same rectangle, between the Close button (top at 0.115)
        // and the tabs (bottom at 0.835), so the two overlap unless one is hidden.
        var page = UiFactory.Rect(c, "PageLeaderboards", new Vector2(0.05f, 0.13f), new Vector2(0.95f, 0.82f)).Obj;
        p.PageLeaderboards = page;
        p.BtnPrevBoard = MenuLook.Button(page, "Prev", new Vector2(0f, 0.875f), new Vector2(0.14f, 1f), "", MenuLook.kNeutralColor, 26);
        p.BtnNextBoard = MenuLook.Button(page, "Next", new Vector2(0.86f, 0.875f), new Vector2(1f, 1f), "", MenuLook.kNeutralColor, 26);
        // The buttons were made with an empty text term, so the triangle is what tells them apart.
        Arrow(p.BtnPrevBoard, -1);
        Arrow(p.BtnNextBoard, 1);
        p.LocBoardName = UIBuild.LocLabel(page, "BoardName", new Vector2(0.15f, 0.9f), new Vector2(0.85f, 1f), "lb_highscore", 30, UILook.kPickupColor, bold: true);
        p.LocBoardOf = UIBuild.LocLabel(page, "BoardOf", new Vector2(0.15f, 0.855f), new Vector2(0.85f, 0.9f), "records_board_of", 18, UILook.kDimTextColor);

        var head = UiFactory.Rect(page, "Header", new Vector2(0f, 0.77f), new Vector2(1f, 0.835f)).Obj;
        // The header lies outside the scroll area and stays put while rows move. Its fractions
        // repeat the left edges of the row labels below; change both together to keep the columns
        // aligned.
        UIBuild.LocLabel(head, "Rank", new Vector2(0.02f, 0f), new Vector2(0.12f, 1f), "records_col_rank", 20, UILook.kDimTextColor, TextAnchor.MiddleCenter, bold: true);
        UIBuild.LocLabel(head, "Value", new Vector2(0.14f, 0f), new Vector2(0.6f, 1f), "records_col_value", 20, UILook.kDimTextColor, TextAnchor.MiddleLeft, bold: true);
        UIBuild.LocLabel(head, "Date", new Vector2(0.62f, 0f), new Vector2(0.98f, 1f), "records_col_date", 20, UILook.kDimTextColor, TextAnchor.MiddleRight, bold: true);
        UIBuild.Card(page, "Rule", new Vector2(0f, 0.765f), new Vector2(1f, 0.77f), UILook.kPanelEdgeColor, 0).PointerTarget = false;

        // Ten rows of 44 pixels make 440 pixels of content. The 10 must match the loop below, or
        // rows get cut off or blank space is left at the end.
        var (scroll, content) = ScrollArea(page, "Board", new Vector2(0f, 0f), new Vector2(1f, 0.76f), 10 * kRowHeight);
        p.BoardScroll = scroll;
        for (int i = 0; i < 10; i++)
        {
            // Both anchors sit on the content's top edge, so offsets run downward as negatives:
            // row 0 spans -44 to 0, row 2 spans -132 to -88.
            var r = UiFactory.Rect(content, "Row" + i, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -(i + 1) * kRowHeight), new Vector2(0, -i * kRowHeight)).Obj;
            var row = r.AddBehaviour<RecordsRow>();
            // The 2-pixel inset at top and bottom makes the back 40 pixels tall and leaves 4
            // pixels between neighbours.
            row.Back = UIBuild.Card(r, "Back", Vector2.Zero, Vector2.One, Colorf.Clear, 10, new Vector2(0, 2), new Vector2(0, -2));
            row.Back.PointerTarget = false;
            row.TxtRank = UIBuild.Label(r, "Rank", new Vector2(0.02f, 0f), new Vector2(0.12f, 1f), "", 24, UILook.kTextColor, bold: true);
            row.TxtValue = UIBuild.Label(r, "Value", new Vector2(0.14f, 0f), new Vector2(0.56f, 1f), "", 24, UILook.kTextColor, TextAnchor.MiddleLeft, bold: true);
            row.TxtNew = UIBuild.LocLabel(r, "New", new Vector2(0.5f, 0.15f), new Vector2(0.64f, 0.85f), "records_new", 16, UILook.kPickupColor, bold: true).Label!;
            row.TxtDate = UIBuild.Label(r, "Date", new Vector2(0.62f, 0f), new Vector2(0.98f, 1f), "", 22, UILook.kDimTextColor, TextAnchor.MiddleRight);
            // Added from top to bottom, so the index in Rows is the place on the screen.
            p.Rows.Add(row);
        }
        // A child of the page, not of the scrolled content, so it holds its place whatever the
        // scroll position.
        p.TxtEmpty = UIBuild.LocLabel(page, "Empty", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.6f), "records_no_scores", 24, UILook.kDimTextColor).Label!;
    }

    private static void BuildAchievementPage(RecordsUI p, SceneObject c)
    {
        var page = UiFactory.Rect(c, "PageAchievements", new Vector2(0.05f, 0.13f), new Vector2(0.95f, 0.82f)).Obj;
        p.PageAchievements = page;
        p.LocEarnedCount = UIBuild.LocLabel(page, "EarnedCount", new Vector2(0f, 0.93f), new Vector2(1f, 1f), "records_earned_count", 22, UILook.kDimTextColor);
        // kNum serves as the number of achievements. AchBadges and AchTerms are indexed up to n -
        // 1 below, so a new achievement needs an entry in both, in enum order.
        int n = (int)AchType.kNum;
        var (scroll, content) = ScrollArea(page, "Achievements", new Vector2(0f, 0f), new Vector2(1f, 0.92f), n * (kCardHeight + kCardGap));
        p.AchScroll = scroll;
        for (int i = 0; i < n; i++)
        {
            // Each card starts 106 pixels below the last: card 2 has its top at -212 and its
            // bottom at -308. The content height counts a gap after the last card as well.
            float top = -i * (kCardHeight + kCardGap);
            var r = UiFactory.Rect(content, "Ach" + i, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, top - kCardHeight), new Vector2(0, top)).Obj;
            var card = r.AddBehaviour<RecordsAchCard>();
            card.Back = UIBuild.Card(r, "Back", Vector2.Zero, Vector2.One, UILook.kPanelEdgeColor, 16);
            card.Back.PointerTarget = false;
            // Anchored to the middle of the left edge, the offsets give a 72 by 72 square from x =
            // 12 to x = 84.
            var badgeRect = UiFactory.Rect(r, "BadgeArea", new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, -36), new Vector2(84, 36)).Obj;
            card.Badge = UIBuild.Card(badgeRect, "Badge", Vector2.Zero, Vector2.One, MenuLook.kNeutralColor, 36);
            card.Badge.PointerTarget = false;
            card.TxtBadge = UIBuild.Label(badgeRect, "Figure", new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.9f), RecordsUI.AchBadges[i], 22, UILook.kDimTextColor, bold: true);
            // Starts at x = 96, 12 pixels clear of the badge, and stretches with the card up to 10
            // pixels from its right edge.
            var text = UiFactory.Rect(r, "Text", new Vector2(0, 0), new Vector2(1, 1), new Vector2(96, 6), new Vector2(-10, -6)).Obj;
            string term = RecordsUI.AchTerms[i];
            // One base term yields two text keys, so the texts need both a "_name" and a "_desc"
            // entry for it.
            card.TxtName = UIBuild.LocLabel(text, "Name", new Vector2(0f, 0.55f), new Vector2(0.62f, 1f), term + "_name", 24, UILook.kTextColor, TextAnchor.MiddleLeft, bold: true).Label!;
            card.TxtDesc = UIBuild.LocLabel(text, "Desc", new Vector2(0f, 0.05f), new Vector2(1f, 0.55f), term + "_desc", 19, UILook.kDimTextColor, TextAnchor.MiddleLeft).Label!;
            card.TxtState = UIBuild.Label(text, "State", new Vector2(0.6f, 0.55f), new Vector2(1f, 1f), "", 18, UILook.kDimTextColor, TextAnchor.MiddleRight, bold: true);
            p.AchCards.Add(card);
        }
    }

    /// <summary>A clipped scrolling area; its content is <paramref name="height"/> pixels tall from the top.</summary>
    private static (UiScrollList Scroll, SceneObject Content) ScrollArea(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, float height)
    {
        var list = UiFactory.Rect(parent, name + "List", aMin, aMax);
        list.Obj.AddBehaviour<UiMask>();
        // Invisible but filling the list: the row and card backs are switched off as pointer
        // targets, which leaves this image to catch a drag anywhere in the area.
        UiFactory.Image(list.Obj, "Hit", Vector2.Zero, Vector2.One, Colorf.Clear);
        var scroll = list.Obj.AddBehaviour<UiScrollList>();
        // Hangs from the list's top edge by a fixed pixel height, so a taller or shorter list
        // changes how much shows, not where the first entry sits.
        var content = UiFactory.Rect(list.Obj, "Content", new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -height), Vector2.Zero);
        scroll.Content = content;
        return (scroll, content.Obj);
    }

    /// <summary>A triangle drawn in the button's face, pointing left (-1) or right (+1).</summary>
    private static void Arrow(CoolButton b, int dir)
    {
        var content = b.TargetBtnContent!.Obj;
        // Equal anchors centre the image and the offsets make it 20 by 24 pixels, half the
        // pixmap's 40 by 48 in each direction.
        var img = UiFactory.Image(content, "Arrow", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Colorf.White, ArrowSprite(dir), new Vector2(-10, -12), new Vector2(10, 12));
        img.PointerTarget = false;
        b.ColoredContent.Add(img);
        // Called after the arrow joins ColoredContent, so that this refresh can take it into
        // account.
        b.ReevaluateState(true);
    }

    /// <summary>
    /// Sprites by direction, drawn on first use and then reused when the screen is built again.
    /// </summary>
    private static readonly Dictionary<int, Engine.Drawing.Sprite> Arrows = new();

    private static Engine.Drawing.Sprite ArrowSprite(int dir)
    {
        if (Arrows.TryGetValue(dir, out var s)) return s;
        const int w = 40, h = 48;
        var pm = new Engine.Drawing.Pixmap(w, h);
        // Signed distance to a triangle whose tip points along dir.
        pm.FillShape((x, y) =>
        {
            // Mirrors x for the left arrow, so the rest of the formula handles only a tip at u =
            // 36 and a base at u = 4.
            float u = dir > 0 ? x : w - x;
            float dy = MathF.Abs(y - h / 2f);
            // The half-height shrinks evenly from 20 at the base to 0 at the tip: at u = 20 it is
            // 20 * 16 / 32 = 10, so a point 10 pixels from the middle line lies on the edge.
            float edge = dy - (h / 2f - 4) * (w - 4 - u) / (w - 8);
            // The larger value wins, so a point is inside only when it is past the base and
            // between the slanted sides. The 0.8 roughly turns the vertical distance into one
            // square to the side (exactly about 0.85 for this slope).
            return MathF.Max(4 - u, edge * 0.8f);
        }, (_, _) => Colorf.White);
        s = new Engine.Drawing.Sprite("records-arrow:" + dir, pm);
        Arrows[dir] = s;
        return s;
    }

    /// <summary>The records button of the pause and results screens: opens the leaderboards.</summary>
    public static ShowLeaderboardsButton RecordsButton(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, float textSize)
    {
        var b = MenuLook.Button(parent, name, aMin, aMax, "records_button", UILook.kSoulColor, textSize);
        // No click handler is attached here; ShowLeaderboardsButton gets the button through Btn.
        var s = b.Obj.AddBehaviour<ShowLeaderboardsButton>();
        s.Btn = b;
        return s;
    }
}
