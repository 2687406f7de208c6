/*
 * Drives skill activation from three sides: direct calls to Skills, aiming through
 * Game.EnterSkill, and pointer presses sent through D. A test boots a small text board, acts, lets
 * frames run, and then compares the live Record and Grid with the state before, the undo snapshot
 * or the save read back. Effects play out over frames, so a check placed before Settle sees the
 * skill in flight, and one placed after it sees the result. Where a skill is paid for, the
 * expected soul count is worked out from its configured cost.
 */
namespace Quillory.Tests.SkillUse;

/// <summary>Using a skill: paying souls, the undo snapshot, saving afterwards, and refusing what is not ready.</summary>
public class ActivationTests : SkillUseFixture
{
    /// <summary>
    /// Rows run from the top down, so the last string is y = 0 and x counts from the left. The
    /// enemy E5&gt; stands at (2, 2), the gold at (3, 1) and the player at (0, 0); tests rely on
    /// these coordinates.
    /// </summary>
    private static readonly string[] kBoard =
    [
        ". . . . .",
        ". . . . .",
        ". . E5> . .",
        ". . . $1 .",
        "P4 . . . .",
    ];

    [Fact]
    public void A_skill_pays_its_souls_keeps_the_state_before_it_for_undo_and_saves_the_result_with_a_new_seed()
    {
        Boot(kBoard, [SkillType.kDamageSingle], souls: 5);
        // The seed and turn count are copied out now because Record changes once the skill is
        // used.
        int seedBefore = Record.EnvironmentSeed;
        int turnsBefore = Record.NumTurns;

        Use(SkillType.kDamageSingle, 2, 2);

        Assert.Equal(5 - Skills.GetConfig(SkillType.kDamageSingle).SoulCost, Record.NumSouls);
        // The skill deals the player's attack of 1, so 5 health becomes 4.
        Assert.Equal(4, Grid.Enemies[0].GetHealth());
        Assert.True(Grid.IsInputAllowed());
        Assert.False(Grid.IsInSkillMode());
        Assert.Equal(turnsBefore, Record.NumTurns); // a skill is not a turn

        // The snapshot must predate the payment as well as the damage: it still has 5 souls, 5
        // health and the old seed.
        var undo = SaveMgr.UndoSave!;
        Assert.Equal(5, undo.NumSouls);
        Assert.Equal(5, undo.Enemies[0].Health);
        Assert.Equal(seedBefore, undo.EnvironmentSeed);

        var saved = ReadSave();
        Assert.Equal(4, saved.Enemies[0].Health);
        Assert.Equal(Record.NumSouls, saved.NumSouls);
        Assert.NotEqual(seedBefore, saved.EnvironmentSeed);
        // The seed on disk must match the live one, or a reloaded game would roll differently from
        // the one being played.
        Assert.Equal(Record.EnvironmentSeed, saved.EnvironmentSeed);
    }

    [Fact]
    public void A_skill_without_enough_souls_or_not_owned_does_nothing_at_all()
    {
        Boot(kBoard, [SkillType.kDamageSingle], souls: 2);
        // Kept for a reference check: even an equal snapshot taken anew by a refused skill would
        // fail Assert.Same.
        var undoBefore = SaveMgr.UndoSave;

        // Three refusals in a row: an owned skill with 2 souls, too few for its cost, then a skill
        // not owned, then aiming the unaffordable one. The 30 frames afterwards give any delayed
        // effect time to show.
        Skills.ActivateSkill(SkillType.kDamageSingle, At(2, 2), Direction.kNum);
        Skills.ActivateSkill(SkillType.kDestroySingle, At(2, 2), Direction.kNum);
        Game.EnterSkill(SkillType.kDamageSingle);
        Host.Step(30);

        Assert.Equal(2, Record.NumSouls);
        Assert.Equal(5, Grid.Enemies[0].GetHealth());
        Assert.Same(undoBefore, SaveMgr.UndoSave);
        Assert.Null(Game.ActiveSkillConfig);
        Assert.True(Grid.IsInputAllowed());
    }

    [Fact]
    public void No_skill_can_be_used_in_the_tutorial_game()
    {
        Boot(kBoard, [SkillType.kDamageSingle]);
        // Shows the skill is usable first, so the tutorial flag is the one thing that can explain
        // the refusal below.
        Assert.True(Skills.CanActivateSkill(SkillType.kDamageSingle));
        Grid.IsTutMode = true;
        Assert.False(Skills.CanActivateSkill(SkillType.kDamageSingle));
        Skills.ActivateSkill(SkillType.kDamageSingle, At(2, 2), Direction.kNum);
        Host.Step(30);
        Assert.Equal(5, Grid.Enemies[0].GetHealth());
        Assert.Equal(10, Record.NumSouls);
    }

    [Fact]
    public void Souls_are_paid_once_even_when_the_same_activation_arrives_twice()
    {
        Boot(kBoard, [SkillType.kDamageSingle], souls: 4);
        // No frame runs between the two calls, so the second arrives while the first is still
        // unresolved.
        Skills.ActivateSkill(SkillType.kDamageSingle, At(2, 2), Direction.kNum);
        Skills.ActivateSkill(SkillType.kDamageSingle, At(2, 2), Direction.kNum);
        Settle();
        Assert.Equal(4 - Skills.GetConfig(SkillType.kDamageSingle).SoulCost, Record.NumSouls);
        Assert.Equal(4, Grid.Enemies[0].GetHealth());
    }

    [Fact]
    public void Entering_an_aimed_skill_lights_it_and_blocks_nothing_until_it_is_used()
    {
        Boot(kBoard, [SkillType.kDamageSingle, SkillType.kStunSingle]);
        // Records the old and new config of every change, in order.
        var changes = new List<(SkillConfig?, SkillConfig?)>();
        Game.OnActiveSkillChanged += (a, b) => changes.Add((a, b));

        Game.EnterSkill(SkillType.kDamageSingle);
        Assert.Equal(SkillType.kDamageSingle, Game.ActiveSkillConfig?.Type);
        Assert.True(Grid.IsInputAllowed());
        Assert.True(Grid.Enemies[0].Obj!.SpriteUnderlay.Color.A > 0.5f, "the enemy is lit as a target");

        // Another skill replaces it, each change reported once.
        Game.EnterSkill(SkillType.kStunSingle);
        Game.ExitSkill();
        Assert.Null(Game.ActiveSkillConfig);
        // Switching passes through null, so two skills entered and one exit give four changes, not
        // three: the first skill is left before the second is entered.
        Assert.Equal(
            new (SkillType?, SkillType?)[] { (null, SkillType.kDamageSingle), (SkillType.kDamageSingle, null), (null, SkillType.kStunSingle), (SkillType.kStunSingle, null) },
            changes.Select(c => (c.Item1?.Type, c.Item2?.Type)).ToArray());
        Assert.Equal(0f, Grid.Enemies[0].Obj!.SpriteUnderlay.Color.A);
        Assert.Equal(10, Record.NumSouls);
    }

    [Fact]
    public void An_immediate_skill_acts_at_once_and_heal_with_full_health_is_refused()
    {
        Boot(kBoard, [SkillType.kHeal1]);
        // The player still has full health, so the souls stay at the default 10.
        Game.EnterSkill(SkillType.kHeal1);
        Host.Step(30);
        Assert.Equal(10, Record.NumSouls);

        Grid.Players[0].LoseHealth(2);
        Game.EnterSkill(SkillType.kHeal1);
        // Checked without running a frame: an immediate skill blocks input inside EnterSkill
        // itself and never becomes the active skill.
        Assert.False(Grid.IsInputAllowed());
        Assert.Null(Game.ActiveSkillConfig);
        Settle();
        // 4 health less 2 leaves 2, and the heal adds 1.
        Assert.Equal(3, Grid.Players[0].GetHealth());
        Assert.Equal(10 - Skills.GetConfig(SkillType.kHeal1).SoulCost, Record.NumSouls);
    }

    [Fact]
    public void Tapping_a_target_on_the_board_uses_the_skill_and_leaves_aiming()
    {
        Boot(kBoard, [SkillType.kDamageSingle]);
        Game.EnterSkill(SkillType.kDamageSingle);

        // A tap on an empty space is ignored and aiming goes on.
        D.Press(D.ScreenOf(4, 4));
        D.Release();
        Assert.NotNull(Game.ActiveSkillConfig);

        // Pressing the enemy and sliding off it drops the press.
        D.Press(D.ScreenOf(2, 2));
        // A press only remembers the space. The skill is used on release, which is why sliding off
        // can still cancel it.
        Assert.Same(At(2, 2), Game.SkillPressedSpace);
        D.MoveTo(D.ScreenOf(2, 3), 3);
        Assert.Null(Game.SkillPressedSpace);
        D.Release();
        Assert.Equal(5, Grid.Enemies[0].GetHealth());

        D.Press(D.ScreenOf(2, 2));
        D.Release();
        // Aiming ends with the release, before Settle, while the damage is still on its way.
        Assert.Null(Game.ActiveSkillConfig);
        Settle();
        Assert.Equal(4, Grid.Enemies[0].GetHealth());
    }

    [Fact]
    public void A_tap_near_the_bottom_of_a_space_aims_a_wall_skill_at_the_top_edge_of_the_space_below()
    {
        Boot(kBoard, [SkillType.kCreateWall]);
        Game.EnterSkill(SkillType.kCreateWall);
        // The edge between two stacked spaces belongs to the lower one as its north edge, so the
        // bottom of (3, 2) is looked up on (3, 1).
        var below = At(3, 1).Obj!;
        var top = At(3, 4).Obj!;
        Assert.True(below.SpriteWallUnderlayNorth.Obj.ActiveSelf, "every free inner edge is lit");
        Assert.False(top.SpriteWallUnderlayNorth.Obj.ActiveSelf, "the board's border is not");

        // Pressing in the bottom quarter of (3, 2) picks its bottom edge, which is (3, 1)'s top edge.
        var c = D.ScreenOf(3, 2);
        // The difference between the two centres is one whole cell downwards. Going 0.4 of it
        // stops a tenth of a cell above the edge, still inside (3, 2).
        var cellBottom = D.ScreenOf(3, 1);
        D.Press(c + (cellBottom - c) * 0.4f);
        Host.Step();
        Assert.Equal(Direction.kDown, Game.SkillTargetDir);
        var envColor = SpriteMgr.Inst!.GetSkillColor(SkillColorType.kEnvironment);
        var lit = below.SpriteWallUnderlayNorth.Color;
        // Alpha is left out, since only the hue tells the picked edge's colour.
        Assert.Equal((envColor.R, envColor.G, envColor.B), (lit.R, lit.G, lit.B));
        D.Release();
        Settle();

        Assert.NotNull(Grid.NorthWalls[3][1]);
        Assert.Single(Record.Walls);
        Assert.Null(Game.ActiveSkillConfig);
    }

    [Fact]
    public void Teleport_by_taps_deselects_a_piece_tapped_twice_and_drops_a_piece_into_a_pit()
    {
        Boot([". . . . .", ". . . . .", ". E3 . ! .", ". . . $1 .", "P4 . . . $1"], [SkillType.kTeleport]);
        Game.EnterSkill(SkillType.kTeleport);
        D.Press(D.ScreenOf(1, 2));
        D.Release();
        Assert.Same(At(1, 2), Game.SkillTargetSpace);
        D.Press(D.ScreenOf(1, 2));
        D.Release();
        // The second tap clears the chosen piece but keeps the skill active, so another piece can
        // be picked without entering it again.
        Assert.Null(Game.SkillTargetSpace);
        Assert.NotNull(Game.ActiveSkillConfig);

        D.Press(D.ScreenOf(1, 2));
        D.Release();
        D.Press(D.ScreenOf(3, 2));
        D.Release();
        Settle();
        Assert.Empty(Grid.Enemies);
        Assert.Equal(10 - Skills.GetConfig(SkillType.kTeleport).SoulCost + 1, Record.NumSouls); // the fallen enemy's soul
        Assert.Null(Game.ActiveSkillConfig);
    }

    [Fact]
    public void Undo_from_the_skill_winds_back_the_last_turn_and_is_not_itself_undoable()
    {
        Boot(kBoard, []);
        // The undo skill exists even though Boot was given no skills, but it has nothing to wind
        // back before a turn is played.
        Assert.False(Skills.GetSkillInstance(SkillType.kUndo)!.IsReadyToActivate());
        Assert.True(D.SwipeTurn(Direction.kUp));
        Assert.Equal(1, Record.NumTurns);

        Game.EnterSkill(SkillType.kUndo);
        // Reads the managers afresh on each check and tolerates a missing one, so the wait carries
        // on through the rebuild. It needs the setup animation done, the playing phase and the
        // undo counted, within 2000 steps.
        Assert.True(Host.StepUntil(() => GridMgr.Inst?.SetupAnim is { IsDone: true } && GameMgr.Inst?.CurrentPhase == GamePhase.kPlaying
            && SaveMgr.Inst?.GameSave.NumUndoes == 1, 2000));
        D.RunUntilInputAllowed();
        Assert.Equal(0, Record.NumTurns);
        Assert.Equal("P4 . . . .", Row(0));
    }
}
