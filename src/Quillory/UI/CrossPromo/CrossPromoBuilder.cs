/*
 * Assembles the cross-promotion objects in code and hands their parts to the behaviours that run
 * them. Build makes the layer, both overlays and the optional button, then asks
 * CrossPromoNewGameUI to show a waiting game. Both overlays start from the same frame, made by
 * Overlay, and are left inactive until their Activate. BuildItem serves both: the new-game overlay
 * gets its single item at once, while CrossPromoUI keeps it as a template, calls it on opening
 * while its pool is empty, and then has StackItems place the rows.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Builds the cross-promotion of the game scene: the two overlays on their own layer over every
/// other screen, and the more-games button in the corner of the pause screen. Sizes are pixels of
/// the 540 × 960 portrait window.
/// </summary>
public static class CrossPromoBuilder
{
    public const int kOverlayOrder = MenuScreensBuilder.kPauseButtonOrder + 10;
    /// <summary>
    /// Shared by BuildItem, StackItems and the new-game slot, so the row and the space kept for it
    /// change together. The 92-pixel icon leaves 16 pixels above and below.
    /// </summary>
    public const float kItemHeight = 124f;
    public const float kItemGap = 12f;

    public static void Build(SceneObject? pauseCard)
    {
        var layer = UiFactory.Canvas("CrossPromo", kOverlayOrder);
        BuildMoreGames(layer.Obj);
        BuildNewGame(layer.Obj);
        // Without a pause card the overlays still exist, but there is no button to open the list.
        if (pauseCard != null) BuildButton(pauseCard);
        // Last, because it does nothing while CrossPromoNewGameUI.I is null, and showing the game
        // fills the Item set in BuildNewGame.
        CrossPromoNewGameUI.ShowPending();
    }

    /// <summary>
    /// The frame both overlays share. The card anchors are fractions of the centre column, not of
    /// the window; the root comes back active, and the caller switches it off once filled.
    /// </summary>
    private static (SceneObject Root, UiImage Underlay, SlidingPanel Panel, SceneObject Card) Overlay(SceneObject layer, string name, Vector2 cardMin, Vector2 cardMax)
    {
        var root = UiFactory.Rect(layer, name, Vector2.Zero, Vector2.One).Obj;
        // The underlay takes every click and touch that misses the card, so nothing behind reacts.
        var underlay = UiFactory.Image(root, "Underlay", Vector2.Zero, Vector2.One, new Colorf(0, 0, 0, 0));
        var card = UIBuild.Card(UIBuild.Column(root).Obj, "Card", cardMin, cardMax, UILook.kPanelEdgeColor, 28);
        // Inset by 4 pixels on each side, so the outer card shows around it as a border.
        UIBuild.Card(card.Obj, "Inner", Vector2.Zero, Vector2.One, UILook.kPanelColor, 24, new Vector2(4, 4), new Vector2(-4, -4)).PointerTarget = false;
        var panel = card.Obj.AddBehaviour<SlidingPanel>();
        panel.TravelsWindow = true; // the card's column is narrower than a wide window
        return (root, underlay, panel, card.Obj);
    }

    private static void BuildMoreGames(SceneObject layer)
    {
        var (root, underlay, panel, c) = Overlay(layer, "MoreGames", new Vector2(0.06f, 0.08f), new Vector2(0.94f, 0.9f));
        var ui = root.AddBehaviour<CrossPromoUI>();
        ui.ShadowUnderlay = underlay;
        ui.Panel = panel;
        MenuLook.Title(c, "promo_title", 0.98f, 0.9f);

        var list = UiFactory.Rect(c, "List", new Vector2(0.04f, 0.27f), new Vector2(0.96f, 0.89f));
        list.Obj.AddBehaviour<UiMask>();
        // Invisible, but gives the pointer something to hit in the gaps between rows.
        UiFactory.Image(list.Obj, "Hit", Vector2.Zero, Vector2.One, Colorf.Clear);
        var scroll = list.Obj.AddBehaviour<UiScrollList>();
        // Starts with no height at the list's top edge; StackItems extends it downward.
        var content = UiFactory.Rect(list.Obj, "Content", new Vector2(0, 1), new Vector2(1, 1), Vector2.Zero, Vector2.Zero);
        scroll.Content = content;
        ui.Scroll = scroll;
        ui.WrapperMoreGames = content;
        ui.ItemTemplate = parent => BuildItem(parent, "Game");

        ui.BtnMailingList = MenuLook.Button(c, "MailingList", new Vector2(0.12f, 0.145f), new Vector2(0.88f, 0.235f), "promo_mailing_list", UILook.kSoulColor, 24);
        ui.BtnClose = MenuLook.Button(c, "Close", new Vector2(0.28f, 0.03f), new Vector2(0.72f, 0.12f), "promo_close", UILook.kButtonColor, 28);
        ui.BtnClose.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        root.SetActive(false);
    }

    private static void BuildNewGame(SceneObject layer)
    {
        var (root, underlay, panel, c) = Overlay(layer, "NewGame", new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.7f));
        var ui = root.AddBehaviour<CrossPromoNewGameUI>();
        ui.ShadowUnderlay = underlay;
        ui.Panel = panel;
        MenuLook.Title(c, "promo_new_game_title", 0.96f, 0.8f);
        UIBuild.LocLabel(c, "Hint", new Vector2(0.06f, 0.7f), new Vector2(0.94f, 0.8f), "promo_new_game_hint", 22, UILook.kDimTextColor);
        // Both vertical anchors are 0.3, so the height comes from the offsets alone: exactly one
        // item.
        var slot = UiFactory.Rect(c, "Slot", new Vector2(0.05f, 0.3f), new Vector2(0.95f, 0.3f), Vector2.Zero, new Vector2(0, kItemHeight)).Obj;
        ui.Item = BuildItem(slot, "Game");
        var r = ui.Item.Obj.GetBehaviour<RectXfm>()!;
        // BuildItem hangs an item from its parent's top edge; here it fills the slot instead.
        r.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        ui.BtnClose = MenuLook.Button(c, "Close", new Vector2(0.28f, 0.05f), new Vector2(0.72f, 0.23f), "promo_close", UILook.kButtonColor, 28);
        ui.BtnClose.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        root.SetActive(false);
    }

    /// <summary>One game: a pressable card with the icon on the left, the name and the description.</summary>
    public static CrossPromoItem BuildItem(SceneObject parent, string name)
    {
        var btn = UIBuild.Button(parent, name, new Vector2(0, 1), new Vector2(1, 1), "", 20, new Vector2(0, -kItemHeight), Vector2.Zero);
        btn.VizConfig = MenuLook.LookFor(UILook.kPanelEdgeColor);
        // Emptied so that a state change doesn't paint the icon and texts in one content colour.
        btn.ColoredContent.Clear();
        btn.ReevaluateState(true);
        var content = btn.TargetBtnContent!.Obj;
        var item = btn.Obj.AddBehaviour<CrossPromoItem>();
        item.Btn = btn;
        // Both anchors are the same point at the left middle, so the offsets give the size: 104 −
        // 12 = 92 wide, 46 + 46 = 92 high.
        item.ImgIcon = UiFactory.Image(content, "Icon", new Vector2(0, 0.5f), new Vector2(0, 0.5f), Colorf.White, null, new Vector2(12, -46), new Vector2(104, 46));
        item.ImgIcon.PointerTarget = false;
        item.TxtName = UIBuild.Label(content, "Name", new Vector2(0, 0.58f), new Vector2(1, 0.95f), "", 26, UILook.kTextColor, TextAnchor.MiddleLeft, bold: true);
        // The text starts at 118, 14 pixels clear of the icon's right edge at 104.
        item.TxtName.Rect.Set(new Vector2(0, 0.58f), new Vector2(1, 0.95f), new Vector2(118, 0), new Vector2(-12, 0));
        item.TxtDesc = UIBuild.Label(content, "Desc", new Vector2(0, 0.05f), new Vector2(1, 0.6f), "", 19, UILook.kDimTextColor, TextAnchor.UpperLeft);
        item.TxtDesc.Rect.Set(new Vector2(0, 0.05f), new Vector2(1, 0.6f), new Vector2(118, 0), new Vector2(-12, 0));
        return item;
    }

    /// <summary>Puts the items one under the other from the top and sizes the list's content to hold them.</summary>
    public static void StackItems(RectXfm content, List<CrossPromoItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            // Offsets run downward from the content's top: item 2 has its top at −272 and its
            // bottom at −396.
            float top = -i * (kItemHeight + kItemGap);
            items[i].Obj.GetBehaviour<RectXfm>()!.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, top - kItemHeight), new Vector2(0, top));
        }
        // Counts a gap after the last item too: three items give 408, an empty list 0.
        float h = items.Count * (kItemHeight + kItemGap);
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -h), Vector2.Zero);
    }

    private static void BuildButton(SceneObject card)
    {
        // The behaviour sits on this wrapper because it switches the body off while waiting; on
        // the body it would go inactive with it. Fade, slide and button belong to the body.
        var wrap = UiFactory.Rect(card, "MoreGamesSlot", new Vector2(0.745f, 0.93f), new Vector2(0.97f, 0.98f)).Obj;
        var pb = wrap.AddBehaviour<CrossPromoBtn>();
        var body = UiFactory.Rect(wrap, "MoreGames", Vector2.Zero, Vector2.One).Obj;
        pb.Body = body;
        pb.Grp = body.AddBehaviour<CanvasGroup>();
        pb.Panel = body.AddBehaviour<SlidingPanel>();
        pb.Btn = MenuLook.Button(body, "Button", Vector2.Zero, Vector2.One, "promo_more_games", UILook.kPickupColor, 16);
    }
}
