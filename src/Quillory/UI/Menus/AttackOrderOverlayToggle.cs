/*
 * Start sets the switch from the grid's present overlay state, or off while no grid exists; each
 * later change is stored in the preferences and applied to the grid at once, so both hold the same
 * value.
 */
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>The pause screen's switch for the board's attack-order numbers.</summary>
public class AttackOrderOverlayToggle : Behaviour
{
    public CoolToggle? MyToggle;

    protected override void Awake()
    {
        MyToggle ??= Obj.GetBehaviour<CoolToggle>();
        if (MyToggle?.TargetToggle != null) MyToggle.TargetToggle.OnValueChanged += OnChanged;
    }

    protected override void Start()
    {
        if (MyToggle == null) return;
        MyToggle.SetIsOn(GridMgr.Inst?.IsAttackOrderOverlayEnabled ?? false);
        MenuLook.ShowSwitchState(MyToggle);
    }

    private void OnChanged(bool isOn)
    {
        PlayerPrefsMgr.SetShowAttackOrder(isOn);
        GridMgr.Inst?.SetAttackOrderOverlayEnabled(isOn);
    }
}
