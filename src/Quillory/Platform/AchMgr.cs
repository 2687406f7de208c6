using Quillory.Engine.Device;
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

/// <summary>How far the sign-in to the game service has come.</summary>
public enum AuthenticationState { kNotAttempted = 0, kAuthenticating = 1, kSuccess = 2, kFail = 3 }

/// <summary>
/// Facade over the game service: sign-in, score reports to the ten leaderboards, the seven
/// achievements and the screens that show them. Every report is fire and forget; while the player is
/// not signed in a report only starts the sign-in and is dropped. On this platform the service is
/// the local one (<see cref="LocalGameService"/>), whose sign-in answers on the next frame.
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

    /// <summary>Achievement identifier → achievement.</summary>
    public static readonly Dictionary<string, AchType> AchDict = new();

    /// <summary>One flag per achievement, as the service reported it at sign-in and as earned since.</summary>
    public static bool[] AchEarned = new bool[(int)AchType.kNum];

    public static AuthenticationState CurrentState { get; private set; } = AuthenticationState.kNotAttempted;

    /// <summary>Raised when the sign-in has answered, either way.</summary>
    public static event NoArgsEvent? OnAuthenticationChanged;

    /// <summary>Opens the game's own records screens; set by the screen when it is built.</summary>
    public static Action<RecordsTab>? OpenRecords { get; set; }

    /// <summary>Whether the board counts a smaller value as better (the turns-to-reach boards).</summary>
    public static bool IsLowerBetter(LBType t) => t is >= LBType.kNumSteps2048 and <= LBType.kNumStepsWin;

    /// <summary>Once per program run, before the first scene: the tables, then the sign-in.</summary>
    public static void Init()
    {
        AchDict.Clear();
        for (int i = 0; i < AchIds.Length; i++) AchDict[AchIds[i]] = (AchType)i;
        AchEarned = new bool[(int)AchType.kNum];
        for (int i = 0; i < LBIds.Length; i++) LocalGameService.SetLowerIsBetter(LBIds[i], IsLowerBetter((LBType)i));
        Authenticate();
    }

    /// <summary>Starts the sign-in the first time; a failed sign-in is not retried within the run.</summary>
    public static void Authenticate()
    {
        if (CurrentState != AuthenticationState.kNotAttempted) return;
        CurrentState = AuthenticationState.kAuthenticating;
        LocalGameService.SignIn(ProcessAuthentication);
    }

    /// <summary>The service's answer to the sign-in: on success the earned flags are loaded from it.</summary>
    public static void ProcessAuthentication(bool success)
    {
        if (success)
        {
            CurrentState = AuthenticationState.kSuccess;
            foreach (var a in LocalGameService.LoadAchievements(AchIds))
                if (AchDict.TryGetValue(a.Id, out var type)) AchEarned[(int)type] = a.Completed;
        }
        else
        {
            CurrentState = AuthenticationState.kFail;
            DevLog.Log("Game service sign-in failed");
        }
        OnAuthenticationChanged?.Invoke();
    }

    /// <summary>The service's own signed-in state of the local player.</summary>
    public static bool IsAuthenticated() => LocalGameService.IsSignedIn;

    /// <summary>Reports a score to one leaderboard (fire and forget); dropped while signed out.</summary>
    public static void ReportScore(LBType type, long score)
    {
        if (type < 0 || type >= LBType.kNum) return;
        if (!IsAuthenticated())
        {
            Authenticate();
            return;
        }
        LocalGameService.ReportScore(LBIds[(int)type], score);
    }

    /// <summary>Marks an achievement as earned (once); dropped while signed out.</summary>
    public static void Earn(AchType ach)
    {
        if (ach < 0 || ach >= AchType.kNum) return;
        if (!IsAuthenticated())
        {
            Authenticate();
            return;
        }
        if (AchEarned[(int)ach]) return;
        AchEarned[(int)ach] = true;
        LocalGameService.Earn(AchIds[(int)ach]);
    }

    public static bool IsEarned(AchType ach) => ach >= 0 && ach < AchType.kNum && AchEarned[(int)ach];

    /// <summary>The day an achievement was earned, when the service knows it.</summary>
    public static DateTime? GetEarnedDate(AchType ach) =>
        ach >= 0 && ach < AchType.kNum ? LocalGameService.GetEarnedDate(AchIds[(int)ach]) : null;

    /// <summary>The kept best entries of one leaderboard, best first.</summary>
    public static IReadOnlyList<ScoreEntry> GetTopEntries(LBType type) =>
        type >= 0 && type < LBType.kNum ? LocalGameService.GetTopEntries(LBIds[(int)type]) : Array.Empty<ScoreEntry>();

    /// <summary>How many scores a leaderboard has received (tells the newest entry apart).</summary>
    public static int GetReportCount(LBType type) =>
        type >= 0 && type < LBType.kNum ? LocalGameService.GetReportCount(LBIds[(int)type]) : 0;

    public static void ShowLeaderboards()
    {
        if (IsAuthenticated()) OpenRecords?.Invoke(RecordsTab.kLeaderboards);
    }

    public static void ShowAchievements()
    {
        if (IsAuthenticated()) OpenRecords?.Invoke(RecordsTab.kAchievements);
    }

    public static void ResetStatics()
    {
        AchDict.Clear();
        AchEarned = new bool[(int)AchType.kNum];
        CurrentState = AuthenticationState.kNotAttempted;
        OnAuthenticationChanged = null;
        OpenRecords = null;
    }
}

/// <summary>The store's rating prompt. Desktops have none: the request is logged.</summary>
public static class iOSReviewRequest
{
    public static void Request() => PlayerPrefsMgr.RequestStoreRating();
}

/// <summary>The pages of the records screens.</summary>
public enum RecordsTab { kLeaderboards = 0, kAchievements = 1 }
