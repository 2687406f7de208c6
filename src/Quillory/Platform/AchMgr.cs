using Quillory.Engine.Social;

namespace Quillory;

/// <summary>The ten leaderboards, in identifier order.</summary>
public enum LBType
{
    kHighScore = 0, kHighScoreNoUndo = 1, kEnemiesPopped = 2, kNumSteps2048 = 3, kNumSteps1M = 4,
    kNumSteps1B = 5, kNumSteps1T = 6, kNumSteps1Q = 7, kNumStepsWin = 8, kNumStepsPostWin = 9, kNum = 10,
}

/// <summary>The seven achievements, in identifier order.</summary>
public enum AchType { k2048 = 0, k1M = 1, k1B = 2, k1T = 3, k1Q = 4, kWinGame = 5, kSecretEnding = 6, kNum = 7 }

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

    public static readonly string[] AchIds =
    [
        "quillory.ach_2048", "quillory.ach_1m", "quillory.ach_1b", "quillory.ach_1t", "quillory.ach_1q",
        "quillory.ach_win", "quillory.ach_secret",
    ];

    /// <summary>Marks an achievement as earned (once).</summary>
    public static void Earn(AchType ach)
    {
        if (ach < 0 || ach >= AchType.kNum) return;
        LocalGameService.Earn(AchIds[(int)ach]);
    }

    public static bool IsEarned(AchType ach) =>
        ach >= 0 && ach < AchType.kNum && LocalGameService.IsEarned(AchIds[(int)ach]);

    /// <summary>Reports a score to one leaderboard (fire and forget).</summary>
    public static void ReportScore(LBType type, long score)
    {
        if (type < 0 || type >= LBType.kNum) return;
        LocalGameService.ReportScore(LBIds[(int)type], score);
    }
}
