using Quillory.Engine.Mathx;

namespace Quillory;

/// <summary>
/// The colours the interface is painted with: the gold of pickups and the soul colour and skill colour
/// families (the sprite manager's in the game scene), the derived variants, the panels' own greys, and
/// the default looks of buttons.
/// </summary>
public static class UILook
{
    /// <summary>The pickups' colour: gold trails, the experience bar, the entry fade.</summary>
    public static Colorf PickupColor => SpriteMgr.Inst?.PickupViz?.PieceColor ?? kPickupColor;

    /// <summary>The souls' colour: the gauge, its icon, soul trails and cost badges.</summary>
    public static Colorf SoulColor => SpriteMgr.Inst?.ColorSoul ?? kSoulColor;

    public static readonly Colorf kPickupColor = Colorf.FromHex("F2C14E");
    public static readonly Colorf kSoulColor = Colorf.FromHex("7B8CFF");
    public static readonly Colorf kPanelColor = Colorf.FromHex("2A2F3B");
    public static readonly Colorf kPanelEdgeColor = Colorf.FromHex("3A4152");
    public static readonly Colorf kTextColor = Colorf.FromHex("F4F1E8");
    public static readonly Colorf kDimTextColor = Colorf.FromHex("A9AEBB");
    public static readonly Colorf kButtonColor = Colorf.FromHex("5BC27A");


    public static Colorf GetSkillColor(SkillColorType t)
    {
        if (SpriteMgr.Inst is { SkillColors.Length: > 0 } sm) return sm.GetSkillColor(t);
        var table = SpriteMgr.kDefaultSkillColors;
        return (int)t >= 0 && (int)t < table.Length ? table[(int)t] : table[0];
    }

    /// <summary>A colour derived from <paramref name="c"/> by blending all four channels.</summary>
    public static Colorf GetColorVariant(Colorf c, ColorVariant v) => SpriteMgr.GetColorVariant(c, v);

    /// <summary>The look of buttons that name none: a green face raised over its darker base.</summary>
    public static readonly CoolButtonVizConfig DefaultButtonVizConfig = MakeDefault(kButtonColor);

    /// <summary>The look of toggles while on: a light face pressed halfway down.</summary>
    public static readonly CoolButtonVizConfig DefaultToggledButtonVizConfig = MakeToggled();

    private static CoolButtonVizConfig MakeDefault(Colorf face)
    {
        var cfg = new CoolButtonVizConfig();
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = face, BackgroundColor = GetColorVariant(face, ColorVariant.kShadow), ForegroundAnchorY = new(0.12f, 1f) });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = GetColorVariant(face, ColorVariant.kLight), BackgroundColor = GetColorVariant(face, ColorVariant.kShadow), ForegroundAnchorY = new(0.02f, 0.9f) });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = Colorf.FromHex("5A5F6B"), BackgroundColor = Colorf.FromHex("3B3F48"), ForegroundAnchorY = new(0.12f, 1f), ContentColorVariant = ColorVariant.kLight });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = GetColorVariant(face, ColorVariant.kLight), BackgroundColor = GetColorVariant(face, ColorVariant.kShadow), ForegroundAnchorY = new(0.12f, 1f) });
        return cfg;
    }

    private static CoolButtonVizConfig MakeToggled()
    {
        var white = Colorf.White;
        var cfg = new CoolButtonVizConfig();
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = white, BackgroundColor = Colorf.FromHex("C8CCD6"), ForegroundAnchorY = new(0.06f, 0.94f) });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = white, BackgroundColor = Colorf.FromHex("C8CCD6"), ForegroundAnchorY = new(0.02f, 0.9f) });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = Colorf.FromHex("8A8F9B"), BackgroundColor = Colorf.FromHex("5A5F6B"), ForegroundAnchorY = new(0.06f, 0.94f) });
        cfg.VizStates.Add(new CoolButtonVizState { BtnColor = white, BackgroundColor = Colorf.FromHex("C8CCD6"), ForegroundAnchorY = new(0.06f, 0.94f) });
        return cfg;
    }
}
