using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Builds the skill bar in the band below the board, its button template and the details panel.
/// Sizes are pixels of the 540 × 960 portrait window; the bar is anchored to the centred column it is given.
/// </summary>
public static class SkillBarBuilder
{
    /// <summary>Fraction of the window height the band below the board ends at.</summary>
    public const float kBarBandTop = 0.16f;
    /// <summary>The inline sprite the cost texts use for the soul icon.</summary>
    public const int kSoulSpriteIndex = 2;

    public static SkillInventoryUI Build(SceneObject hud, SceneObject panels)
    {
        UiText.InlineSprites.TryAdd(kSoulSpriteIndex, UISprites.Soul);

        var row = UiFactory.Rect(hud, "SkillBar", new Vector2(0, 0), new Vector2(1, kBarBandTop), new Vector2(20, 12), new Vector2(-20, -12));
        var grid = row.Obj.AddBehaviour<UiGridLayout>();
        grid.CellSize = new Vector2(96, 96);
        grid.Spacing = new Vector2(12, 12);
        grid.CenterCells = true;
        var flex = row.Obj.AddBehaviour<FlexibleGridLayoutGroup>();
        flex.FitMode = FlexibleFitMode.kFitNumRows;
        flex.FitNumRows = 1;
        flex.RefreshDimensions();

        var bar = row.Obj.AddBehaviour<SkillInventoryUI>();
        bar.GridLayout = flex;
        // While a skill is armed, a pill over the bar's top edge says how to stop aiming.
        var hint = UIBuild.Card(hud, "ArmedHint", new Vector2(0.5f, kBarBandTop), new Vector2(0.5f, kBarBandTop), new Colorf(0.06f, 0.07f, 0.09f, 0.88f), 14,
            new Vector2(-240, -8), new Vector2(240, 26));
        hint.PointerTarget = false;
        var hintText = UIBuild.LocLabel(hint.Obj, "Text", Vector2.Zero, Vector2.One, "skill_armed_hint", 20, UILook.kTextColor, bold: true);
        hintText.Label!.PointerTarget = false;
        bar.ArmedHint = hint.Obj;
        bar.SkillButtonTemplate = () => BuildButton(row.Obj);
        BuildDetails(panels, bar);
        bar.Init();
        return bar;
    }

    private static SkillInventoryButton BuildButton(SceneObject parent)
    {
        var r = UiFactory.Rect(parent, "Skill", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(96, 96));
        var o = r.Obj;
        var b = UiFactory.Image(o, "Base", Vector2.Zero, Vector2.One, Colorf.White);
        b.CornerRadius = 20;
        var f = UiFactory.Image(o, "Face", Vector2.Zero, Vector2.One, Colorf.White);
        f.CornerRadius = 20;
        f.PointerTarget = false;
        var content = UiFactory.Rect(f.Obj, "Content", Vector2.Zero, Vector2.One);
        // No engine toggle: the bar switches the look itself when the aimed skill changes.
        var tog = o.AddBehaviour<CoolToggle>();
        tog.TargetImg = b;
        tog.ForegroundImg = f;
        tog.TargetBtnContent = content;
        tog.SFXOnPress = SFXType.kPressSkill;

        // The armed skill stands out with a white outline around the whole button.
        var ring = UIBuild.Card(o, "ArmedRing", Vector2.Zero, Vector2.One, Colorf.White, 24, new Vector2(-5, -5), new Vector2(5, 5));
        ring.PointerTarget = false;
        ring.Obj.SetAsFirstSibling();
        ring.Obj.SetActive(false);

        var btn = o.AddBehaviour<SkillInventoryButton>();
        btn.ImgArmedRing = ring;
        btn.SkillIcon = UiFactory.Image(content.Obj, "Icon", new Vector2(0.15f, 0.15f), new Vector2(0.85f, 0.85f), Colorf.White);
        btn.SkillIcon.PointerTarget = false;
        btn.LocSkillName = UIBuild.Label(content.Obj, "Name", new Vector2(0.08f, 0.1f), new Vector2(0.92f, 0.9f), "", 22, Colorf.White, bold: true);
        btn.LocSkillName.FontSizeMin = 11;
        tog.ColoredContent.Add(btn.LocSkillName);
        // The cost badge sits on the top-right corner, scaled with the button, clear of the icon.
        btn.ImgSoulCostBacking = UiFactory.Image(o, "Cost", new Vector2(0.74f, 0.74f), new Vector2(1.1f, 1.1f), UILook.kSoulColor, UISprites.Circle);
        btn.ImgSoulCostBacking.PointerTarget = false;
        btn.LabelSkillCost = UIBuild.Label(btn.ImgSoulCostBacking.Obj, "CostText", Vector2.Zero, Vector2.One, "", 22, Colorf.White, bold: true);
        btn.LabelSkillHotkey = UIBuild.Label(o, "Hotkey", new Vector2(0, 0), new Vector2(0.4f, 0.3f), "", 14, Colorf.White);
        tog.ResolveLooks();
        return btn;
    }

    private static void BuildDetails(SceneObject panels, SkillInventoryUI bar)
    {
        var o = UiFactory.Rect(panels, "SkillDetails", Vector2.Zero, Vector2.One).Obj;
        var p = o.AddBehaviour<MenuPanel>();
        var card = UIBuild.Card(UIBuild.Column(o).Obj, "Card", new Vector2(0.23f, 0.25f), new Vector2(0.98f, 0.35f), UILook.kPanelEdgeColor, 16);
        card.PointerTarget = false;
        p.Panel = card.Rect;
        bar.SkillInfoPanel = p;
        bar.LocSkillInfoCost = UIBuild.LocLabel(card.Obj, "Cost", new Vector2(0.05f, 0.6f), new Vector2(0.95f, 0.92f), "", 22, UILook.kTextColor, bold: true);
        bar.LocSkillInfoDesc = UIBuild.LocLabel(card.Obj, "Desc", new Vector2(0.05f, 0.1f), new Vector2(0.95f, 0.55f), "", 20, UILook.kTextColor);
    }
}
