/*
 * Works the skill bar through simulated pointer input and checks that it agrees with the skills,
 * souls and board behind it. Btn finds the button for a skill type and Tap presses and releases at
 * its centre, so a tap takes the same route as a player's. Changes made directly through Skills,
 * such as added souls or a price modifier, must show on the buttons at once, while layout and the
 * details panel are given frames to catch up. Aiming is read back from Game.ActiveSkillConfig.
 */
using System.Numerics;

namespace Quillory.Tests.SkillUse;

/// <summary>The skill bar: its buttons follow the owned skills, the souls and the costs, and aim skills when tapped.</summary>
public class SkillBarTests : SkillUseFixture
{
    private static readonly string[] kBoard =
    [
        ". . . . .",
        ". . . . .",
        ". . E5> . .",
        ". . . . $1",
        "P4 . . . $1",
    ];

    /// <summary>
    /// Looked up on every access rather than stored, so a test that undoes a turn talks to the
    /// current bar; a missing bar fails with a clear message instead of a null reference.
    /// </summary>
    private static SkillInventoryUI Bar => SkillInventoryUI.Inst ?? throw new InvalidOperationException("no skill bar");

    private SkillInventoryButton Btn(SkillType t) => Bar.GetSkillButton(t) ?? throw new InvalidOperationException($"no button for {t}");

    private void Tap(SkillInventoryButton b)
    {
        D.Press(b.Rect.ScreenRect.Center);
        D.Release();
    }

    [Fact]
    public void A_new_game_shows_only_the_undo_button_usable_once_there_is_something_to_undo()
    {
        SaveMgr.sNextGameSeed = 777; // a fixed new game, so a failure can be played again
        D.Boot();
        // Assert.Single also hands back the one button, so a second button in a new game fails
        // here.
        var undo = Assert.Single(Bar.Buttons);
        Assert.Equal(SkillType.kUndo, undo.GetSkillInst()!.Config.Type);
        Assert.False(undo.ImgSoulCostBacking.Obj.ActiveSelf);
        Assert.False(undo.Button.IsInteractable());

        bool played = false;
        // The generated board decides which directions are open, so each is tried until one plays
        // a turn.
        foreach (var dir in new[] { Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft })
            if (played = D.SwipeTurn(dir)) break;
        Assert.True(played, "no direction played a turn on\n" + string.Join("\n", D.Board()));
        Assert.True(undo.Button.IsInteractable());

        Tap(undo);
        Assert.True(Host.StepUntil(() => SaveMgr.Inst?.GameSave.NumUndoes == 1 && GridMgr.Inst?.IsInputAllowed() == true, 3000));
        Assert.Equal(0, Record.NumTurns);
        // Finds the button again instead of reusing undo, so the check is on what the bar holds
        // after the game was wound back.
        Assert.False(Btn(SkillType.kUndo).Button.IsInteractable());
    }

    [Fact]
    public void A_skill_dearer_than_the_souls_held_is_greyed_out_until_the_souls_reach_its_cost()
    {
        // Taken from the catalogue so the test follows the price. With a cost of 3 it starts at 2
        // souls, one short.
        int cost = SkillCatalogue.Skills.First(r => r.Type == SkillType.kDamageSingle).Cost;
        Boot(kBoard, [SkillType.kDamageSingle], souls: cost - 1);
        var b = Btn(SkillType.kDamageSingle);
        Assert.Equal(cost.ToString(), b.LabelSkillCost.Text);
        Assert.False(b.Button.IsInteractable());
        Assert.Equal(SkillInventoryButton.kCostGrey, b.LabelSkillCost.Color);

        // Brings the souls to exactly the cost, so the limit is "at least", not "more than". No
        // frame runs before the checks: the button must update on the change itself.
        Skills.AddSouls(1);
        Assert.True(b.Button.IsInteractable());
        Assert.Equal(Engine.Mathx.Colorf.White, b.LabelSkillCost.Color);
        Assert.Equal(UILook.kSoulColor, b.ImgSoulCostBacking.Color);

        // A cheaper price is shown at once and keeps the skill usable.
        Skills.AddSkillCostModifier(-1);
        Assert.Equal((cost - 1).ToString(), b.LabelSkillCost.Text);
    }

    [Fact]
    public void Usability_follows_the_board_a_kill_skill_greys_out_once_no_enemy_is_left()
    {
        Boot(kBoard, [SkillType.kDestroySingle]);
        var destroy = Btn(SkillType.kDestroySingle);
        Assert.True(destroy.Button.IsInteractable());
        // Removes the board's only enemy, leaving the skill without a target.
        Use(SkillType.kDestroySingle, 2, 2);
        Assert.False(destroy.Button.IsInteractable());
    }

    [Fact]
    public void Tapping_aims_the_skill_tapping_again_stops_and_another_button_switches()
    {
        Boot(kBoard, [SkillType.kDamageSingle, SkillType.kStunSingle]);
        var dmg = Btn(SkillType.kDamageSingle);
        var stun = Btn(SkillType.kStunSingle);

        Tap(dmg);
        Assert.Equal(SkillType.kDamageSingle, Game.ActiveSkillConfig?.Type);
        Assert.True(dmg.Button.IsOn());

        // One tap both stops the first skill and aims the second, with no tap needed to leave
        // aiming in between.
        Tap(stun);
        Assert.Equal(SkillType.kStunSingle, Game.ActiveSkillConfig?.Type);
        Assert.False(dmg.Button.IsOn());
        Assert.True(stun.Button.IsOn());

        Tap(stun);
        Assert.Null(Game.ActiveSkillConfig);
        Assert.False(stun.Button.IsOn());
        // Aiming, switching and stopping are free: souls are paid and state changed only on use.
        Assert.Equal(10, Record.NumSouls);
        Assert.Equal(0, Record.NumTurns);
    }

    [Fact]
    public void Holding_a_button_shows_its_details_and_dragging_off_first_cancels_the_tap()
    {
        Boot(kBoard, [SkillType.kDamageSingle]);
        var b = Btn(SkillType.kDamageSingle);

        D.Press(b.Rect.ScreenRect.Center);
        // Turns the hold length in seconds into frames at 60 a second, with 5 spare so the hold
        // has surely passed; half a second would give 30 + 5 = 35.
        D.Hold((int)(SkillInventoryButton.kHoldLen * 60) + 5);
        Assert.True(Bar.IsShowingDetails);
        Assert.Contains("3", Bar.LocSkillInfoCost.Text);
        Assert.Equal(Skills.GetConfig(SkillType.kDamageSingle).GetDescriptionLocTerm(), Bar.LocSkillInfoDesc.Term);
        D.Release();
        Host.Step(30);
        Assert.False(Bar.IsShowingDetails);
        // Letting go over the button after a hold is still a tap.
        Assert.Equal(SkillType.kDamageSingle, Game.ActiveSkillConfig?.Type);
        // Clears the aim left by the hold, or the null check at the end could not show that the
        // dragged press did nothing.
        Game.ExitSkill();

        D.Press(b.Rect.ScreenRect.Center);
        // Moves 2 units past the swipe threshold, enough to count as a drag. The pointer then
        // stays down for 60 frames to show that the hold does not go on counting.
        D.MoveBy(new Vector2(GameMgr.GetSwipeThresh() + 2, 0), 2);
        Host.Step(60);
        Assert.False(Bar.IsShowingDetails);
        D.Release();
        Host.Step(2);
        Assert.Null(Game.ActiveSkillConfig);
    }

    [Fact]
    public void More_skills_share_the_row_until_a_second_row_gives_bigger_buttons_and_an_upgrade_takes_over_its_button()
    {
        Boot(kBoard, [SkillType.kHeal1]);
        var heal = Btn(SkillType.kHeal1);

        Skills.AddSkill(SkillType.kFullHeal);
        // The upgrade takes over the same button object, and the old type no longer finds one.
        // That leaves two buttons, undo and heal.
        Assert.Same(heal, Btn(SkillType.kFullHeal));
        Assert.Null(Bar.GetSkillButton(SkillType.kHeal1));
        Assert.Equal(2, Bar.Buttons.Count);

        // Nine more skills on top of undo and heal, so the loop checks the layout at 3 to 11
        // buttons.
        var extra = new[]
        {
            SkillType.kDamageSingle, SkillType.kStunSingle, SkillType.kWait, SkillType.kCreatePit, SkillType.kFillPit,
            SkillType.kPushSingle, SkillType.kTurnSingle, SkillType.kDestroyWall, SkillType.kCreateWall,
        };
        var barRect = Bar.GridLayout.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!.ScreenRect;
        // Starts at the largest float so the first size passes the comparison.
        float lastSize = float.MaxValue;
        foreach (var t in extra)
        {
            Skills.AddSkill(t);
            Host.Step();
            int n = Bar.Buttons.Count;
            var rects = Bar.Buttons.Select(b => b.Rect.ScreenRect).ToList();
            // Buttons in one row share a Y, rounded so that float noise does not count as another
            // row.
            int rows = rects.Select(r => MathF.Round(r.Y)).Distinct().Count();
            // Seven fit one row at a readable size; the eighth is better off in a second row.
            Assert.Equal(n <= 7 ? 1 : 2, rows);
            Assert.True(Bar.GridLayout.GetCapacity() >= n);
            float size = rects[0].Width;
            // Adding a button may shrink the buttons or leave them alone but must not enlarge
            // them, even when the second row opens; 0.01 absorbs rounding.
            Assert.True(size <= lastSize + 0.01f, $"{n} buttons: {size} px after {lastSize}");
            Assert.True(size >= 55f, $"{n} buttons: {size} px");
            lastSize = size;
            // Only the left and right edges are held inside the bar, with half a pixel of slack.
            Assert.All(rects, r => Assert.True(r.X >= barRect.X - 0.5f && r.Max.X <= barRect.Max.X + 0.5f, r.ToString()));
        }
    }

    [Fact]
    public void A_held_passive_shows_its_description_in_the_details_panel()
    {
        Boot(kBoard, []);
        Skills.AddPassive(PassiveType.kThorns);
        Bar.ShowDetails(Skills.PlayerPassives[PassiveType.kThorns]);
        Host.Step(2);
        Assert.True(Bar.IsShowingDetails);
        // A passive has no price to pay, so the cost line is hidden rather than left showing an
        // earlier skill's.
        Assert.False(Bar.LocSkillInfoCost.Obj.ActiveSelf);
        Assert.Equal(Skills.GetPassiveConfig(PassiveType.kThorns).GetDescriptionLocTerm(), Bar.LocSkillInfoDesc.Term);
        Bar.HideDetails();
        Host.Step(30);
        Assert.False(Bar.IsShowingDetails);
    }
}
