/*
 * Checks what the skill bar shows after a tap on a skill. A skill that needs a target stays armed,
 * with an outline and a cancel hint, until it is tapped again; one that acts at once must not show
 * the hint. Tap works through the pointer, so the button's own press handling and sound are
 * included.
 */
using Quillory.Tests.SkillUse;

namespace Quillory.Tests.UI;

/// <summary>How the skill bar shows an armed skill: outline, hint, and the press sound.</summary>
public class ArmedSkillTests : SkillUseFixture
{
    private static readonly string[] kBoard =
    [
        ". . . . .",
        ". . . . .",
        ". . E5> . .",
        ". . . . $1",
        "P4 . . . $1",
    ];

    private static SkillInventoryUI Bar => SkillInventoryUI.Inst!;

    private void Tap(SkillInventoryButton b)
    {
        D.Press(b.Rect.ScreenRect.Center);
        D.Release();
    }

    [Fact]
    public void An_armed_skill_is_outlined_with_a_hint_to_cancel_until_it_is_tapped_again()
    {
        Boot(kBoard, [SkillType.kDamageSingle, SkillType.kWait]);
        var strike = Bar.GetSkillButton(SkillType.kDamageSingle)!;
        Assert.False(strike.IsArmedShown);
        Assert.False(Bar.IsArmedHintShown);

        // Counted before the tap, so that only the increase matters.
        int presses = Host.Audio.Played.Count(s => s.Clip == "PressSkill");
        Tap(strike);
        Assert.Equal(presses + 1, Host.Audio.Played.Count(s => s.Clip == "PressSkill"));
        Assert.Equal(SkillType.kDamageSingle, GameMgr.Inst!.ActiveSkillConfig?.Type);
        Assert.True(strike.IsArmedShown);
        Assert.True(Bar.IsArmedHintShown);

        Tap(strike);
        Assert.Null(GameMgr.Inst!.ActiveSkillConfig);
        Assert.False(strike.IsArmedShown);
        Assert.False(Bar.IsArmedHintShown);
    }

    [Fact]
    public void A_skill_that_acts_at_once_never_shows_the_hint()
    {
        Boot(kBoard, [SkillType.kWait]);
        Tap(Bar.GetSkillButton(SkillType.kWait)!);
        // The drop in souls proves that the skill really ran; without it, the missing hint would
        // prove nothing.
        Assert.True(SaveMgr.Inst!.GameSave.NumSouls < 10, "the wait was paid for");
        // Looks at each of 120 steps, since a hint that flashed up briefly would escape a single
        // check at the end.
        for (int i = 0; i < 120; i++)
        {
            Assert.False(Bar.IsArmedHintShown);
            Host.Step();
        }
    }
}
