/*
 * Checks the board condition behind each skill through CanActivateSkill. Every case names two
 * board situations, which Make builds one after the other on the same board: the first must leave
 * the skill unusable and the second must make it usable. A last phase change then shows that a
 * fitting board is not enough outside play.
 */
namespace Quillory.Tests.Skills;

/// <summary>Whether the board situation lets a skill be used at all.</summary>
public class UsabilityTests : SkillGameFixture
{
    // The skill, a board that comes close but gives it nothing to act on, and what it needs.
    public static TheoryData<SkillType, string, string> Cases => new()
    {
        { SkillType.kHeal1, "full player", "hurt player" },
        { SkillType.kFullHeal, "full player", "hurt player" },
        { SkillType.kWait, "player", "pending spawn" },
        { SkillType.kWait, "player", "enemy" },
        { SkillType.kCancelSingleSpawn, "enemy", "pending spawn" },
        { SkillType.kDestroyWall, "player", "wall" },
        { SkillType.kTransmuteAll, "player", "enemy" },
        { SkillType.kStunAll, "enemy without a move", "enemy with a move" },
        { SkillType.kSplitEnemy, "enemy", "enemy with 2 health" },
        { SkillType.kSplitPlayer, "full player", "player with 2 health" },
        { SkillType.kFillPit, "sticky space", "pit" },
        { SkillType.kUndo, "player", "undo snapshot" },
    };

    /// <summary>
    /// Adds to the board and clears nothing, so the near miss is still there when the need is
    /// built. Within each case the pieces therefore use different spaces, such as (0, 0) and (2,
    /// 2).
    /// </summary>
    private static void Make(string board)
    {
        switch (board)
        {
            // Health 1 of 1 serves two near misses: there is nothing to heal, and it is below the
            // 2 health that a split needs.
            case "player" or "full player": AddPlayer(0, 0, health: 1, healthMax: 1); break;
            case "hurt player": AddPlayer(2, 2, health: 4, healthMax: 5); break;
            case "player with 2 health": AddPlayer(2, 2, health: 2, healthMax: 2); break;
            // One health is too little to split, and no pending move is set here, which is the
            // near miss for the stun.
            case "enemy" or "enemy without a move": AddEnemy(4, 0, EnemyType.kBasic, health: 1); break;
            case "enemy with a move": AddEnemy(3, 3, EnemyType.kBasic).SaveState.PendingMoveDir = Direction.kLeft; break;
            case "enemy with 2 health": AddEnemy(3, 3, EnemyType.kBasic, health: 2); break;
            case "pending spawn": Grid.PendingEnemySpawnSpaces.Add(Grid.GetSpaceAt(1, 1)!); break;
            case "wall": Record.Walls.Add(new GridWall(1, 1, Direction.kUp)); break;
            case "pit" or "sticky space":
                var s = Grid.GetSpaceAt(0, 4)!;
                // Pit and sticky share the space (0, 4), so in the fill-pit case the second call
                // turns the sticky space into the pit.
                s.SetSpaceType(board == "pit" ? GridSpaceType.kPit : GridSpaceType.kSticky);
                Grid.SpecialSpaces.Add(s);
                break;
            case "undo snapshot": SaveMgr.UndoSave = new GameSaveState(); break;
            // A misspelt situation in the table stops the test here; otherwise the board would
            // stay as it was and the result would mislead.
            default: throw new ArgumentException(board);
        }
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_skill_is_usable_only_while_playing_on_a_board_that_gives_it_something_to_act_on(SkillType type, string nearMiss, string need)
    {
        Make(nearMiss);
        Assert.False(Skills.CanActivateSkill(type));
        Make(need);
        Assert.True(Skills.CanActivateSkill(type));
        // The board still fits the skill, so only the phase can turn the answer to false.
        GameMgr.Inst!.SetPhase(GamePhase.kLevelUp);
        Assert.False(Skills.CanActivateSkill(type));
    }

    [Fact]
    public void Skills_without_a_precondition_are_usable_on_an_empty_board()
    {
        // Nothing is placed first: the fixture's board has no pieces, so these skills must not ask
        // for any.
        foreach (var t in new[] { SkillType.kPushSingle, SkillType.kCreateWall, SkillType.kShufflePieces, SkillType.kRandomizeEnvironment, SkillType.kTeleport })
            Assert.True(Skills.CanActivateSkill(t), t.ToString());
    }
}
