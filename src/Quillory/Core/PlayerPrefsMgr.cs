using System.Globalization;
using Quillory.Engine.Device;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>Screen shape classes used by layout and swipe thresholds.</summary>
public enum DeviceAspect { kIPhoneX = 0, kIPhone7 = 1, kIPad = 2, kWidescreen = 3 }

/// <summary>
/// The player's settings and lifetime records, loaded once before the first scene into static
/// fields that the game reads directly, and written through to the preference store at every change.
/// </summary>
public static class PlayerPrefsMgr
{
    public const string kPrefVolSound = "volSound";
    public const string kPrefVolMusic = "volMusic";
    public const string kPrefUseHaptics = "useHaptics";
    public const string kPrefUseScreenShake = "useScreenShake";
    public const string kPrefBatterySaver = "batterySaver";
    public const string kPrefGameSpeed = "gameSpeed";
    public const string kPrefScore = "bestScore";
    public const string kPrefDidSeeTut = "didSeeTut";
    public const string kPrefDidShowRating = "didShowRating";
    public const string kPrefNumGamesPlayed = "numGamesPlayed";
    public const string kPrefCrossPromo = "lastCrossPromoDate";
    public const string kPrefDidSeeSecretEnding = "secret";
    /// <summary>The attack-order numbers stay on from one start to the next.</summary>
    public const string kPrefAttackOrder = "attackOrder";

    /// <summary>Battery saver is on by default on machines with less memory than this (MB).</summary>
    public const long kBatterySaverMemoryMB = 2501;

    public static float sVolSound = 1f;
    public static float sVolMusic = 1f;
    public static bool sUseHaptics;
    public static bool sUseScreenShake;
    public static bool sBatterySaver;
    public static float sGameSpeed = 1f;
    public static long sBestScore;
    public static bool sDidSeeTut;
    public static bool sDidShowRating;
    public static int sNumGamesPlayed;
    public static CalendarDate sLastCrossPromoDate;
    public static bool sDidSeeSecretEnding;
    public static bool sShowAttackOrder;

    public static DeviceAspect sDeviceAspect = DeviceAspect.kIPhone7;
    public static int sPixelDensity = 2;
    public static bool sDeviceSupportsHaptics;

    public static event NoArgsEvent? OnResolutionChanged;
    public static event NoArgsEvent? OnLanguageChanged;

    /// <summary>
    /// Tells whether the live game started as the tutorial (its scores are never reported). The save
    /// manager points this at its live record when it is created.
    /// </summary>
    public static Func<bool> IsCurrentGameTutorial { get; set; } = () => false;

    /// <summary>Asks the platform's store for its rating prompt (the local platform has none: it is logged).</summary>
    public static Action RequestStoreRating { get; set; } = () => DevLog.Log("Rating prompt requested");

    /// <summary>Loads every preference; runs once per program run before the first scene.</summary>
    public static void LoadAtStart()
    {
        DeviceInfo.VSync = false;
        sDeviceAspect = ComputeAspect(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
        sPixelDensity = ComputePixelDensity(DeviceInfo.Dpi, DeviceInfo.ScreenHeight);
        sDeviceSupportsHaptics = false;

        int batteryDefault = DeviceInfo.SystemMemoryMB < kBatterySaverMemoryMB ? 1 : 0;
        SetBatterySaverOn(PrefStore.GetInt(kPrefBatterySaver, batteryDefault) == 1);

        sVolSound = PrefStore.GetFloat(kPrefVolSound, 0.7f);
        sVolMusic = PrefStore.GetFloat(kPrefVolMusic, 0.7f);
        sUseHaptics = PrefStore.GetInt(kPrefUseHaptics, 1) == 1 && sDeviceSupportsHaptics;
        sUseScreenShake = PrefStore.GetInt(kPrefUseScreenShake, 1) == 1;
        sGameSpeed = PrefStore.GetFloat(kPrefGameSpeed, 1f);
        // A best score that is not a number reads as 0 rather than stopping the start-up.
        sBestScore = long.TryParse(PrefStore.GetString(kPrefScore, "0"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var best) ? best : 0;
        sDidSeeTut = PrefStore.GetInt(kPrefDidSeeTut, 0) == 1;
        sDidShowRating = PrefStore.GetInt(kPrefDidShowRating, 0) == 1;
        sNumGamesPlayed = PrefStore.GetInt(kPrefNumGamesPlayed, 0);

        var today = new CalendarDate(DeviceInfo.LocalNow);
        sLastCrossPromoDate = new CalendarDate(PrefStore.GetString(kPrefCrossPromo, today.ToString()));
        if (sLastCrossPromoDate.GetStateTo(today) == TimeState.kPresent) SetLastCrossPromoDate(today);

        sDidSeeSecretEnding = PrefStore.GetInt(kPrefDidSeeSecretEnding, 0) == 1;
        sShowAttackOrder = PrefStore.GetInt(kPrefAttackOrder, 0) == 1;
    }

    public static void SetShowAttackOrder(bool on) { sShowAttackOrder = on; StoreBool(kPrefAttackOrder, on); }

    /// <summary>Aspect class from the window's height ÷ width.</summary>
    public static DeviceAspect ComputeAspect(int width, int height)
    {
        float ratio = width <= 0 ? 1f : height / (float)width;
        if (ratio > 2.1111112f) return DeviceAspect.kIPhoneX;
        if (ratio < 1.3666667f) return ratio > 1f ? DeviceAspect.kIPad : DeviceAspect.kWidescreen;
        return DeviceAspect.kIPhone7;
    }

    public static int ComputePixelDensity(float dpi, int screenHeight)
    {
        if (dpi >= 500 || screenHeight > 2500) return 3;
        if (dpi >= 200) return 2;
        return 1;
    }

    public static void SetVolSound(float v) { sVolSound = v; PrefStore.SetFloat(kPrefVolSound, v); PrefStore.Save(); }
    public static void SetVolMusic(float v) { sVolMusic = v; PrefStore.SetFloat(kPrefVolMusic, v); PrefStore.Save(); }
    public static void SetGameSpeed(float v) { sGameSpeed = v; PrefStore.SetFloat(kPrefGameSpeed, v); PrefStore.Save(); }

    public static void SetUseHaptics(bool on) { sUseHaptics = on; StoreBool(kPrefUseHaptics, on); }
    public static void SetUseScreenShake(bool on) { sUseScreenShake = on; StoreBool(kPrefUseScreenShake, on); }
    public static void MarkTutSeen(bool seen) { sDidSeeTut = seen; StoreBool(kPrefDidSeeTut, seen); }

    public static void SetBatterySaverOn(bool on)
    {
        sBatterySaver = on;
        DeviceInfo.TargetFrameRate = on ? 30 : 60;
        StoreBool(kPrefBatterySaver, on);
    }

    /// <summary>Keeps the best total score and reports it (never for a tutorial game).</summary>
    public static void UpdateBestScore(long score, bool didUseUndo)
    {
        if (score > sBestScore)
        {
            sBestScore = score;
            PrefStore.SetString(kPrefScore, score.ToString(CultureInfo.InvariantCulture));
            PrefStore.Save();
        }
        if (IsCurrentGameTutorial()) return;
        AchMgr.ReportScore(LBType.kHighScore, score);
        if (!didUseUndo) AchMgr.ReportScore(LBType.kHighScoreNoUndo, score);
    }

    public static void IncrementNumGamesPlayed()
    {
        sNumGamesPlayed++;
        PrefStore.SetInt(kPrefNumGamesPlayed, sNumGamesPlayed);
        if (!sDidShowRating && sNumGamesPlayed > 4)
        {
            RequestStoreRating();
            sDidShowRating = true;
            PrefStore.SetInt(kPrefDidShowRating, 1);
        }
        PrefStore.Save();
    }

    public static void SetLastCrossPromoDate(CalendarDate date)
    {
        sLastCrossPromoDate = date;
        PrefStore.SetString(kPrefCrossPromo, date.ToString());
        PrefStore.Save();
    }

    public static void MarkSecretEndingSeen()
    {
        sDidSeeSecretEnding = true;
        PrefStore.SetInt(kPrefDidSeeSecretEnding, 1);
        PrefStore.Save();
    }

    public static bool IsFunctionallyRetina() => sPixelDensity >= 2;

    public static void SetResolution(int width, int height)
    {
        DeviceInfo.RequestedResolution = (width, height);
        sDeviceAspect = ComputeAspect(width, height);
        OnResolutionChanged?.Invoke();
    }

    /// <summary>Raised by the language screen after the player picks a language.</summary>
    public static void RaiseLanguageChanged() => OnLanguageChanged?.Invoke();

    /// <summary>Forgets the lifetime records (developer screen) and loads again.</summary>
    public static void ClearPrefs()
    {
        PrefStore.SetString(kPrefScore, "0");
        PrefStore.SetInt(kPrefDidSeeTut, 0);
        PrefStore.SetInt(kPrefDidShowRating, 0);
        PrefStore.SetInt(kPrefNumGamesPlayed, 0);
        PrefStore.DeleteKey(kPrefDidSeeSecretEnding);
        PrefStore.DeleteKey(kPrefAttackOrder);
        PrefStore.Save();
        LoadAtStart();
    }

    /// <summary>Back to the fixed start values (tests).</summary>
    public static void ResetStatics()
    {
        sVolSound = 1f; sVolMusic = 1f; sGameSpeed = 1f;
        sUseHaptics = sUseScreenShake = sBatterySaver = sDidSeeTut = sDidShowRating = sDidSeeSecretEnding = sShowAttackOrder = false;
        sBestScore = 0; sNumGamesPlayed = 0; sLastCrossPromoDate = default;
        sDeviceAspect = DeviceAspect.kIPhone7; sPixelDensity = 2; sDeviceSupportsHaptics = false;
        OnResolutionChanged = null; OnLanguageChanged = null;
        IsCurrentGameTutorial = () => false;
        RequestStoreRating = () => DevLog.Log("Rating prompt requested");
    }

    private static void StoreBool(string key, bool on)
    {
        PrefStore.SetInt(key, on ? 1 : 0);
        PrefStore.Save();
    }
}
