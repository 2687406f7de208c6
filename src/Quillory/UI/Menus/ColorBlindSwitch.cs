namespace Quillory;

/// <summary>The pause screen's switch for the colour-blind-safe enemy colours: shows the stored choice and applies a change at once.</summary>
public static class ColorBlindSwitch
{
    public static CoolToggle Attach(CoolToggle toggle)
    {
        toggle.SetIsOn(GamePalette.ColorBlindSafe);
        MenuLook.ShowSwitchState(toggle);
        if (toggle.TargetToggle != null)
            toggle.TargetToggle.OnValueChanged += on =>
            {
                SpriteMgr.Inst?.SetColorBlindSafe(on);
                MenuLook.ShowSwitchState(toggle);
            };
        return toggle;
    }
}
