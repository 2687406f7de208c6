/*
 * Binds one reusable button to the skill or passive it offers and reports the pick to LevelUpUI.
 * An Init overload stores the config and runs InitCommon, which subscribes to the toggle once,
 * paints the colours and lays out the face. A press then goes through OnPressed, which turns the
 * toggle on, and OnToggle, which hands the stored config to LevelUpUI.Inst. The widget references
 * must be assigned before the first Init.
 */
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// One choice on the level-up screen: a toggle-style button showing a skill (with its soul cost) or a
/// passive in its colours; switching it on picks it.
/// </summary>
public class LevelUpSkillButton : Behaviour
{
    public UiText LabelSkillName = null!;
    public UiImage SkillIcon = null!;
    /// <summary>
    /// After an Init exactly one of these two is set: each overload clears the other, since a
    /// pooled button may have shown the other kind before.
    /// </summary>
    private SkillConfig? _skillConfig;
    private PassiveConfig? _passiveConfig;
    public UiImage ImgCostBacking = null!;
    public UiText TxtCost = null!;
    private bool _isInitialized;
    public CoolToggle MyToggle = null!;

    /// <summary>A light ring around the picked choice.</summary>
    public UiImage? ImgSelectedRing;

    public SkillConfig? SkillConfig => _skillConfig;
    public PassiveConfig? PassiveConfig => _passiveConfig;
    public SkillConfigBase? Config => (SkillConfigBase?)_skillConfig ?? _passiveConfig;
    public UiToggle Toggle => MyToggle.TargetToggle!;

    public void Init(SkillConfig cfg)
    {
        _skillConfig = cfg;
        _passiveConfig = null;
        InitCommon(cfg);
        ImgCostBacking.Obj.SetActive(true);
        TxtCost.Text = cfg.SoulCost.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void Init(PassiveConfig cfg)
    {
        _passiveConfig = cfg;
        _skillConfig = null;
        InitCommon(cfg);
        ImgCostBacking.Obj.SetActive(false);
    }

    private void InitCommon(SkillConfigBase cfg)
    {
        // Pooled buttons come through here again for later offers; subscribing each time would
        // make one press run the handlers repeatedly.
        if (!_isInitialized)
        {
            _isInitialized = true;
            Toggle.OnValueChanged += OnToggle;
            MyToggle.OnPressed += OnPressed;
            ImgCostBacking.Color = UILook.SoulColor;
        }
        var fg = UILook.GetSkillColor(cfg.ButtonColorType);
        // A background with zero alpha counts as not configured and gives way to the shadow
        // variant of the button colour.
        var bg = cfg.BGColor.A > 0 ? cfg.BGColor : UILook.GetColorVariant(fg, ColorVariant.kShadow);
        foreach (var viz in new[] { MyToggle.VizConfig, MyToggle.ToggledVizConfig })
        {
            foreach (var st in new[] { CoolButtonState.kNormal, CoolButtonState.kPressed, CoolButtonState.kHover })
            {
                viz.SetColor(st, fg);
                viz.SetBGColor(st, bg);
            }
        }
        MyToggle.ReevaluateState(true);
        // The screen resets the toggle without notifying, so the ring is brought in line here
        // rather than left to OnToggle.
        ImgSelectedRing?.Obj.SetActive(Toggle.IsOn);
        bool hasIcon = cfg.Icon != null;
        SkillIcon.Sprite = cfg.Icon;
        SkillIcon.Obj.SetActive(hasIcon);
        LabelSkillName.Text = ChoiceLabel.For(cfg);
        LayOutFace(hasIcon);
    }

    /// <summary>With an icon: the icon above, the name small below it. Without: the name fills the face.</summary>
    private void LayOutFace(bool hasIcon)
    {
        // The check keeps a reused button from listing its icon twice.
        if (hasIcon && !MyToggle.ColoredContent.Contains(SkillIcon)) MyToggle.ColoredContent.Add(SkillIcon);
        UIUtl.SetAnchors(SkillIcon.Rect, new Vector2(0.21f, 0.34f), new Vector2(0.79f, 0.94f));
        UIUtl.SetAnchors(LabelSkillName.Rect, hasIcon ? new Vector2(0.04f, 0.03f) : new Vector2(0.08f, 0.1f),
            hasIcon ? new Vector2(0.96f, 0.33f) : new Vector2(0.92f, 0.9f));
        LabelSkillName.FontSizeMax = hasIcon ? 18f : 48f;
        LabelSkillName.FontSizeMin = hasIcon ? 9f : 10f;
        MyToggle.ReevaluateState(true);
    }

    /// <summary>
    /// Switching off only hides the ring: the screen's selection stays until another choice
    /// replaces it.
    /// </summary>
    public void OnToggle(bool isOn)
    {
        ImgSelectedRing?.Obj.SetActive(isOn);
        if (!isOn || LevelUpUI.Inst == null) return;
        if (_skillConfig != null) LevelUpUI.Inst.SelectSkill(_skillConfig);
        else if (_passiveConfig != null) LevelUpUI.Inst.SelectPassive(_passiveConfig);
    }

    public void OnPressed() => Toggle.IsOn = true;
}
