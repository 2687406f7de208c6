using Quillory.Engine.Social;

namespace Quillory;

/// <summary>The ten leaderboards, in identifier order.</summary>
public enum LBType
{
    kHighScore = 0, kHighScoreNoUndo = 1, kEnemiesPopped = 2, kNumSteps2048 = 3, kNumSteps1M = 4,
    kNumSteps1B = 5, kNumSteps1T = 6, kNumSteps1Q = 7, kNumStepsWin = 8, kNumStepsPostWin = 9, kNum = 10,
}

/// <summary>
/// Facade over the game service. On this platform the service is local (the player's own
/// machine), so reports always reach it. The rest of the achievements screen flow comes with the
/// platform-services work.
/// </summary>
public static class AchMgr
{
    public static readonly string[] LBIds =
    [
        "quillory.highscore", "quillory.highscore_noundo", "quillory.enemies_popped", "quillory.steps_2048",
        "quillory.steps_1m", "quillory.steps_1b", "quillory.steps_1t", "quillory.steps_1q",
        "quillory.steps_win", "quillory.steps_postwin",
    ];

    /// <summary>Reports a score to one leaderboard (fire and forget).</summary>
    public static void ReportScore(LBType type, long score)
    {
        if (type < 0 || type >= LBType.kNum) return;
        LocalGameService.ReportScore(LBIds[(int)type], score);
    }
}
