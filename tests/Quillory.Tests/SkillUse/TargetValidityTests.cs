namespace Quillory.Tests.SkillUse;

/// <summary>Which spaces, edges and drags each skill accepts, on one small board that has a bit of everything.</summary>
public class TargetValidityTests : SkillUseFixture
{
    // Row 4 to row 0. A pit at (1, 3); an enemy with 5 health announcing a move right at (2, 2),
    // with a wall on its right edge; a pickup at (3, 1); the player at (0, 0) beside an enemy with
    // 1 health and no announced move; a spawn pending at (4, 4).
    private static readonly string[] kBoard =
    [
        ". . . . .",
        ". ! . . .",
        ". . E5> . .",
        ". . . $1 .",
        "P4 E1 . . .",
    ];

    public TargetValidityTests()
    {
        Boot(kBoard, [], edit: rec =>
        {
            rec.Walls.Add(new GridWall(2, 2, Direction.kRight));
            AddSpawn(rec, 4, 4, 2);
        });
    }

    public static TheoryData<SkillType, int, int, Direction, int, bool> Spaces => new()
    {
        { SkillType.kDamageSingle, 0, 0, Direction.kNum, 1, true },   // the player is a living piece too
        { SkillType.kDamageSingle, 1, 0, Direction.kNum, 1, true },
        { SkillType.kDamageSingle, 3, 1, Direction.kNum, 1, false },  // gold
        { SkillType.kDamageSingle, 4, 4, Direction.kNum, 1, false },
        { SkillType.kCreateWall, 2, 2, Direction.kUp, 1, true },
        { SkillType.kCreateWall, 2, 2, Direction.kRight, 1, false },  // a wall stands there
        { SkillType.kCreateWall, 3, 2, Direction.kLeft, 1, false },   // the same wall seen from the neighbour
        { SkillType.kCreateWall, 2, 4, Direction.kUp, 1, false },     // the board's border
        { SkillType.kCreateWall, 0, 0, Direction.kLeft, 1, false },
        { SkillType.kCreateWall, 2, 2, Direction.kNum, 1, false },
        { SkillType.kDestroyWall, 2, 2, Direction.kRight, 1, true },
        { SkillType.kDestroyWall, 3, 2, Direction.kLeft, 1, true },
        { SkillType.kDestroyWall, 2, 2, Direction.kUp, 1, false },
        { SkillType.kDestroySingle, 2, 2, Direction.kNum, 1, true },
        { SkillType.kDestroySingle, 0, 0, Direction.kNum, 1, false },
        { SkillType.kTransmuteSingle, 1, 0, Direction.kNum, 1, true },
        { SkillType.kTurnSingle, 3, 1, Direction.kNum, 1, false },
        { SkillType.kCreatePit, 4, 4, Direction.kNum, 1, true },
        { SkillType.kCreatePit, 1, 3, Direction.kNum, 1, false },     // already a pit
        { SkillType.kCreatePit, 3, 1, Direction.kNum, 1, false },     // holds gold
        { SkillType.kTeleport, 3, 1, Direction.kNum, 1, true },
        { SkillType.kTeleport, 4, 4, Direction.kNum, 1, false },
        { SkillType.kTeleport, 4, 4, Direction.kNum, 2, true },
        { SkillType.kTeleport, 1, 3, Direction.kNum, 2, true },       // any empty space, a pit too
        { SkillType.kTeleport, 0, 0, Direction.kNum, 2, false },
        { SkillType.kTeleport, 4, 4, Direction.kNum, 3, false },
        { SkillType.kPushSingle, 3, 1, Direction.kNum, 1, true },
        { SkillType.kGhostlyPushSingle, 4, 4, Direction.kNum, 1, false },
        { SkillType.kCancelSingleSpawn, 4, 4, Direction.kNum, 1, true },
        { SkillType.kCancelSingleSpawn, 3, 3, Direction.kNum, 1, false },
        { SkillType.kStunSingle, 2, 2, Direction.kNum, 1, true },
        { SkillType.kStunSingle, 1, 0, Direction.kNum, 1, false },    // nothing announced
        { SkillType.kSplitEnemy, 2, 2, Direction.kNum, 1, true },
        { SkillType.kSplitEnemy, 1, 0, Direction.kNum, 1, false },    // 1 health cannot be split
        { SkillType.kSplitPlayer, 0, 0, Direction.kNum, 1, true },
        { SkillType.kSplitPlayer, 2, 2, Direction.kNum, 1, false },
        { SkillType.kFillPit, 1, 3, Direction.kNum, 1, true },
        { SkillType.kFillPit, 4, 4, Direction.kNum, 1, false },
        { SkillType.kHeal1, 0, 0, Direction.kNum, 1, false },         // needs no target
        { SkillType.kWait, 4, 4, Direction.kNum, 1, false },
    };

    [Theory]
    [MemberData(nameof(Spaces))]
    public void A_space_is_a_valid_target_exactly_when_the_skill_can_act_on_it(SkillType type, int x, int y, Direction dir, int step, bool valid) =>
        Assert.Equal(valid, Skills.IsValidSkillSpace(type, At(x, y), dir, step));

    [Fact]
    public void No_space_is_never_a_target() => Assert.False(Skills.IsValidSkillSpace(SkillType.kDamageSingle, null, Direction.kNum, 1));

    public static TheoryData<SkillType, int, int, Direction, bool> Slides => new()
    {
        { SkillType.kPushSingle, 0, 0, Direction.kUp, true },
        { SkillType.kPushSingle, 0, 0, Direction.kRight, false },     // the player and an enemy do not merge
        { SkillType.kPushSingle, 0, 0, Direction.kLeft, false },      // off the board only for wall-crossers
        { SkillType.kPushSingle, 2, 2, Direction.kRight, false },     // the wall
        { SkillType.kPushSingle, 3, 1, Direction.kLeft, true },
        { SkillType.kPushSingle, 1, 0, Direction.kLeft, false },      // an enemy does not merge with the player
        { SkillType.kGhostlyPushSingle, 2, 2, Direction.kRight, true },
        { SkillType.kGhostlyPushSingle, 0, 0, Direction.kLeft, true },
        { SkillType.kGhostlyPushSingle, 0, 0, Direction.kRight, false },
        { SkillType.kTurnSingle, 2, 2, Direction.kRight, false },     // already its direction
        { SkillType.kTurnSingle, 2, 2, Direction.kUp, true },
        { SkillType.kSplitEnemy, 2, 2, Direction.kRight, false },     // the wall
        { SkillType.kSplitEnemy, 2, 2, Direction.kDown, true },
        { SkillType.kSplitPlayer, 0, 0, Direction.kRight, false },    // the neighbour is taken
        { SkillType.kSplitPlayer, 0, 0, Direction.kUp, true },
        { SkillType.kPushSingle, 4, 4, Direction.kUp, false },        // nothing to push
        { SkillType.kPushSingle, 0, 0, Direction.kNum, false },
        { SkillType.kDamageSingle, 0, 0, Direction.kUp, false },
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_drag_is_valid_exactly_when_the_slide_skill_can_carry_it_out(SkillType type, int x, int y, Direction dir, bool valid) =>
        Assert.Equal(valid, Skills.IsValidSkillSlide(type, At(x, y), dir));
}
