using Quillory.Engine;
using Quillory.Engine.Device;
using Quillory.Engine.Scene;
using Quillory.Engine.Storage;

namespace Quillory;

/// <summary>
/// Start-up shared by every host: the data directory and the log, the preferences, the scenes, and
/// the first scene. Also the one reset of every static that outlives a scene, for tests.
/// </summary>
public static class GameApp
{
    /// <summary>Prepares the program run and loads the start-up scene.</summary>
    public static void Boot(string? dataDir = null)
    {
        if (dataDir != null) DataDir.Path = dataDir;
        // A host that keeps its files in memory (simulations, benchmarks) touches no disk at all.
        if (Store.Current is FileStore)
        {
            if (!DataDir.Ensure()) DevLog.Log($"Could not create the data directory {DataDir.Path}");
            DevLog.OpenFile(DataDir.Path);
        }
        PrefStore.Load();
        PlayerPrefsMgr.LoadAtStart();
        NewGameRequest.Apply();
        AchMgr.Init();
        LoadTexts();
        GameScenes.RegisterAll();
        Engine.Ui.FocusNav.ArrowsOwnedByGame = GameMgr.OwnsArrowKeys;
        Engine.Ui.FocusNav.CursorRect = GameMgr.KeyAimRect;
        // The screens are laid out for a 540 × 960 window and scaled to the real one.
        Engine.Ui.UiScale.ReferenceSize = new System.Numerics.Vector2(540, 960);
        Scenes.LoadNow(GameScenes.kInit);
    }

    /// <summary>The text tables shipped beside the program (Content/*.json), the language switch's report, and the stored language.</summary>
    public static void LoadTexts()
    {
        Engine.Localization.Loc.LoadFolder(Path.Combine(AppContext.BaseDirectory, "Content"));
        Engine.Localization.Loc.OnLanguageChanged -= PlayerPrefsMgr.RaiseLanguageChanged; // once, however often the game boots
        Engine.Localization.Loc.OnLanguageChanged += PlayerPrefsMgr.RaiseLanguageChanged;
        Engine.Localization.StoredLanguage.Restore();
    }

    /// <summary>Reads the settings without starting the game (the --show-settings option).</summary>
    public static void LoadSettingsOnly(string? dataDir)
    {
        if (dataDir != null) DataDir.Path = dataDir;
        DataDir.Ensure();
        PrefStore.Load();
        PlayerPrefsMgr.LoadAtStart();
    }

    /// <summary>The loaded settings as "name=value" lines.</summary>
    public static IEnumerable<string> DescribeSettings()
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        yield return "dataDir=" + DataDir.Path;
        yield return "volSound=" + PlayerPrefsMgr.sVolSound.ToString(inv);
        yield return "volMusic=" + PlayerPrefsMgr.sVolMusic.ToString(inv);
        yield return "useHaptics=" + PlayerPrefsMgr.sUseHaptics;
        yield return "useScreenShake=" + PlayerPrefsMgr.sUseScreenShake;
        yield return "batterySaver=" + PlayerPrefsMgr.sBatterySaver;
        yield return "gameSpeed=" + PlayerPrefsMgr.sGameSpeed.ToString(inv);
        yield return "bestScore=" + PlayerPrefsMgr.sBestScore.ToString(inv);
        yield return "didSeeTut=" + PlayerPrefsMgr.sDidSeeTut;
        yield return "didShowRating=" + PlayerPrefsMgr.sDidShowRating;
        yield return "numGamesPlayed=" + PlayerPrefsMgr.sNumGamesPlayed.ToString(inv);
        yield return "lastCrossPromoDate=" + PlayerPrefsMgr.sLastCrossPromoDate;
        yield return "secret=" + PlayerPrefsMgr.sDidSeeSecretEnding;
        yield return "language=" + Engine.Storage.PrefStore.GetString(Engine.Localization.StoredLanguage.kPrefKey, Engine.Localization.Loc.kFallbackLanguage);
    }

    /// <summary>Puts the engine and every game static back to the start of a program run.</summary>
    public static void ResetAll()
    {
        EngineRuntime.ResetAll();
        Scenes.ClearRegistrations();
        GridMgr.ResetStatics();
        TutMgr.ResetStatics();
        GridMgr.ResetLoadMode();
        GameMgr.ResetStatics();
        SaveMgr.ResetStatics();
        ReplayRecorder.ResetStatics();
        NewGameRequest.ResetStatics();
        WatchReplayButton.ResetStatics();
        DailyTitleButton.ResetStatics();
        SkillMgr.ResetStatics();
        AudioMgr.ResetStatics();
        SpriteMgr.ResetStatics();
        AnimMgr.ResetStatics();
        CamMgr.ResetStatics();
        VFXMgr.ResetStatics();
        Haptics.ResetStatics();
        GridPieceObj.SkillTargetSpaceProvider = null;
        PlayerPrefsMgr.ResetStatics();
        CoolButton.ResetStatics();
        Mossel.CoolButton.ResetStatics();
        GameUIMgr.ResetStatics();
        GameUIPlayerStatus.ResetStatics();
        SoulDisplay.ResetStatics();
        LevelUpUI.ResetStatics();
        SaveTroubleNotice.ResetStatics();
        LevelUpAtStart.ResetStatics();
        TitleMenu.ResetStatics();
        InitMgr.ResetStatics();
        PauseUI.ResetStatics();
        PauseButton.ResetStatics();
        ConfirmPanel.ResetStatics();
        GameUIResults.ResetStatics();
        StatsUI.ResetStatics();
        WinPanel.ResetStatics();
        DangerDisplay.ResetStatics();
        DangerInfoPanel.ResetStatics();
        CreditsPanel.ResetStatics();
        LanguagesUI.ResetStatics();
        DebugUI.ResetStatics();
        SkillInventoryUI.ResetStatics();
        Engine.Social.LocalGameService.Reset();
        AchMgr.ResetStatics();
        RecordsUI.ResetStatics();
        CrossPromoMgr.ResetStatics();
        CrossPromoUI.ResetStatics();
        CrossPromoNewGameUI.ResetStatics();
        DevLog.CloseFile();
    }
}
