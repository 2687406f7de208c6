/*
 * Plays the level-up screen the way a player does: open it, tap an offered button, tap confirm,
 * and let the screen leave. The tests open it directly, by setting the level-up phase, or by
 * filling the XP bar. A pick only selects a config and updates the texts; the record changes on
 * confirm, which also raises the level and returns the game to play. Panels need steps to settle
 * before taps, and more steps after confirming before the screen is inactive and its buttons are
 * gone.
 */
using System.Numerics;

namespace Quillory.Tests.UI;

public class LevelUpFlowTests : UiGameFixture
{
    [Fact]
    public void The_confirm_button_waits_for_a_pick_and_a_pick_shows_its_texts()
    {
        // Activate is called without a phase change, so this covers the screen's own behaviour
        // apart from the game flow.
        Record.PlayerLevel = 2;
        LevelUp.Activate();
        SettlePanels();
        Assert.False(LevelUp.BtnContinue.IsInteractable());
        Assert.True(LevelUp.LocLevelUpPrompt.Obj.ActiveInHierarchy);

        // Tapping the disabled confirm button grants nothing.
        Tap(LevelUp.BtnContinue.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        Assert.Equal(2, Record.PlayerLevel);

        var first = LevelUp.Buttons[0];
        Tap(first.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        Assert.Same(first.Config, LevelUp.SelectedConfig);
        Assert.True(LevelUp.BtnContinue.IsInteractable());
        Assert.False(LevelUp.LocLevelUpPrompt.Obj.ActiveInHierarchy);
        Assert.Equal(first.Config!.GetDisplayNameLocTerm(), LevelUp.LocSkillName.Term);
        Assert.Equal(first.Config.GetDescriptionLocTerm(), LevelUp.LocSkillDescription.Term);
        // A button holds either a skill or a passive; a null SkillConfig marks the passive, and
        // the label term has to agree.
        Assert.Equal(first.SkillConfig != null ? "skill" : "passive", LevelUp.LocPassiveOrSkill.Term);
        // A term missing from the language table could show up as its own key, so text that
        // differs from the term shows that a translation was found.
        Assert.NotEqual(LevelUp.LocSkillName.Term, LevelUp.LocSkillName.Text); // the texts have it

        // Tapping the picked button again keeps the pick; another button changes it.
        Tap(first.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        Assert.True(first.Toggle.IsOn);
        Assert.Same(first.Config, LevelUp.SelectedConfig);
        var second = LevelUp.Buttons[1];
        Tap(second.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        Assert.False(first.Toggle.IsOn);
        Assert.Same(second.Config, LevelUp.SelectedConfig);
    }

    [Fact]
    public void Confirming_grants_the_pick_once_raises_the_level_heals_and_returns_to_play()
    {
        // Health starts at 1 of 5, so a reading of 5 after confirming can only come from a full
        // heal.
        var player = AddPlayer(2, 2, health: 1, healthMax: 5);
        Record.PlayerLevel = 2;
        Record.TurnsOnCurrentLevel = 9;
        GameMgr.Inst!.SetPhase(GamePhase.kLevelUp); // the phase change opens the screen
        SettlePanels();
        Assert.True(LevelUp.IsOpenForLevelUp);
        int completes = 0;
        // Counts completions, so that the double tap on confirm below can be shown to end the
        // level-up once.
        LevelUp.OnLevelUpComplete += () => completes++;

        var pick = LevelUp.Buttons[0].Config!;
        Tap(LevelUp.Buttons[0].Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        var confirm = LevelUp.BtnContinue.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!;
        Tap(confirm);
        // If this tap were taken too, the level would be 4, completes would be 2 and the pick
        // could be in the record twice.
        Tap(confirm); // a second click while the screen leaves

        Assert.Equal(3, Record.PlayerLevel);
        Assert.Equal(0, Record.TurnsOnCurrentLevel);
        Assert.Equal(1, completes);
        Assert.Equal(GamePhase.kPlaying, GameMgr.Inst.CurrentPhase);
        Assert.Equal(5, player.GetHealth());
        // Asserts that the picked type occurs exactly once in its list; other entries may be there
        // as well.
        if (pick.IsActiveSkill()) Assert.Single(Record.PlayerSkills, pick.GetSkillType());
        else Assert.Single(Record.PlayerPassives, pick.GetPassiveType());
        Host.Step(30);
        Assert.False(LevelUp.Obj.ActiveSelf);
        Assert.Empty(LevelUp.Buttons);
    }

    [Fact]
    public void With_the_battery_saver_on_a_pick_changes_the_texts_without_jiggle_or_shake()
    {
        PlayerPrefsMgr.SetBatterySaverOn(true);
        // Screen shake is switched on so that the stillness checked below is due to the battery
        // saver alone.
        PlayerPrefsMgr.sUseScreenShake = true;
        Record.PlayerLevel = 5;
        LevelUp.Activate();
        Host.Step(2);
        Tap(LevelUp.Buttons[1].Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        Assert.Equal(LevelUp.Buttons[1].Config!.GetDisplayNameLocTerm(), LevelUp.LocSkillName.Term);
        for (int i = 0; i < 5; i++)
        {
            Host.Step();
            Assert.Equal(Vector2.One, LevelUp.LocSkillName.Label!.Rect.LocalScale);
            Assert.Equal(Vector2.Zero, LevelUp.Panel.OffsetMin);
        }

        PlayerPrefsMgr.SetBatterySaverOn(false);
        Tap(LevelUp.Buttons[2].Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
        // The motion swings around its rest value and may touch it on a single frame, so one
        // moving frame out of 20 is enough for each flag.
        bool jiggled = false, shook = false;
        for (int i = 0; i < 20; i++)
        {
            jiggled |= LevelUp.LocSkillName.Label!.Rect.LocalScale != Vector2.One;
            shook |= LevelUp.Panel.OffsetMin != Vector2.Zero;
            Host.Step();
        }
        Assert.True(jiggled && shook);
        // After the motion, scale and offset must be exactly at rest, or repeated picks would let
        // the layout drift.
        Host.Step(40);
        Assert.Equal(Vector2.One, LevelUp.LocSkillName.Label!.Rect.LocalScale);
        Assert.Equal(Vector2.Zero, LevelUp.Panel.OffsetMin);
    }

    [Fact]
    public void A_scripted_player_climbs_past_level_five_through_the_bar_and_the_screen()
    {
        var gm = GameMgr.Inst!;
        for (int i = 0; i < 6; i++)
        {
            int level = Record.PlayerLevel;
            // Adds just the XP still missing, so the score lands on the threshold and brings one
            // level-up, not two. UpdateXPUI then starts the bar, and the screen opens once the bar
            // has run.
            gm.AddScore(gm.GetXPNeededForNextLvl() - gm.GetScore());
            Status.UpdateXPUI(true);
            Assert.True(Host.StepUntil(() => LevelUp.IsOpenForLevelUp, 600), $"no level-up screen at level {level}");
            SettlePanels();
            var choice = LevelUp.Buttons[0];
            Tap(choice.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
            Tap(LevelUp.BtnContinue.Obj.GetBehaviour<Quillory.Engine.Ui.RectXfm>()!);
            Assert.Equal(level + 1, Record.PlayerLevel);
            // Gives the screen time to leave, so the wait in the next round sees a new opening and
            // not the old one.
            Host.Step(40);
        }
        Assert.Equal(7, Record.PlayerLevel);
        // Six level-ups grant six picks. Undo is left out of the sum when the record holds it: 4
        // skills with Undo among them and 3 passives give 7 - 1 = 6.
        Assert.Equal(6, Record.PlayerSkills.Count + Record.PlayerPassives.Count - (Record.PlayerSkills.Contains(SkillType.kUndo) ? 1 : 0));
        Assert.Equal(Record.PlayerPassives.Count, Status.PassiveButtons.Count);
    }
}
