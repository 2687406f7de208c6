using System.Globalization;
using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The pause screen: resume, restart (asks first), the language choice, and the settings — sound and
/// music volume, game speed, battery saver, screen shake, and haptics where the device has them.
/// Every change is stored at once.
/// </summary>
public class PauseUI : PhaseMenuPanel
{
    public static PauseUI? Inst { get; private set; }

    public CoolButton BtnRestart = null!;
    public CoolButton BtnResume = null!;
    public CoolButton BtnLanguage = null!;
    public SettingSlider SldVolSound = null!;
    public SettingSlider SldVolMusic = null!;
    public SettingSlider SldGameSpeed = null!;
    public UiText? TxtVolSound;
    public LocalizedText LocVolSound = null!;
    public LocalizedText? LocVolMusic;
    public UiText? TxtGameSpeed;
    public LocalizedText LocGameSpeed = null!;
    public CoolToggle TglBatterySaver = null!;
    public CoolToggle TglScreenShake = null!;
    public CoolToggle TglHaptics = null!;
    public RectXfm WrapperBatterySaver = null!;
    public RectXfm WrapperScreenShake = null!;
    public RectXfm WrapperHaptics = null!;

    /// <summary>Opens the languages panel (set by the builder).</summary>
    public LanguagesUI? Languages;

    private bool _didInit;

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        BtnResume.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        Inst = this;
        BtnRestart.OnClicked += () => SetPhase(GamePhase.kConfirmRestart);
        BtnResume.OnClicked += () =>
        {
            SetPhase(GamePhase.kPlaying);
            PauseButton.NumTimesClicked = 0;
        };
        BtnLanguage.OnClicked += () => Languages?.Activate();

        SldVolSound.SetValueWithoutNotify(PlayerPrefsMgr.sVolSound);
        SldVolSound.OnValueChanged += OnVolSoundChanged;
        OnVolSoundChanged(SldVolSound.Value);

        SldVolMusic.SetValueWithoutNotify(PlayerPrefsMgr.sVolMusic);
        SldVolMusic.OnValueChanged += OnVolMusicChanged;
        OnVolMusicChanged(SldVolMusic.Value);

        SldGameSpeed.SetValueWithoutNotify(PlayerPrefsMgr.sGameSpeed);
        SldGameSpeed.OnValueChanged += OnGameSpeedChanged;
        OnGameSpeedChanged(SldGameSpeed.Value);

        TglBatterySaver.SetIsOn(PlayerPrefsMgr.sBatterySaver);
        MenuLook.ShowSwitchState(TglBatterySaver);
        TglBatterySaver.TargetToggle!.OnValueChanged += PlayerPrefsMgr.SetBatterySaverOn;
        TglScreenShake.SetIsOn(PlayerPrefsMgr.sUseScreenShake);
        MenuLook.ShowSwitchState(TglScreenShake);
        TglScreenShake.TargetToggle!.OnValueChanged += PlayerPrefsMgr.SetUseScreenShake;

        if (PlayerPrefsMgr.sDeviceSupportsHaptics)
        {
            TglHaptics.SetIsOn(PlayerPrefsMgr.sUseHaptics);
            MenuLook.ShowSwitchState(TglHaptics);
            TglHaptics.TargetToggle!.OnValueChanged += PlayerPrefsMgr.SetUseHaptics;
        }
        else
        {
            WrapperHaptics.Obj.SetActive(false);
            UIUtl.SetAnchors(WrapperBatterySaver, new Vector2(0.15f, 0f), new Vector2(0.4f, 0.5f));
            UIUtl.SetAnchors(WrapperScreenShake, new Vector2(0.6f, 0f), new Vector2(0.85f, 0.5f));
        }
        base.Init();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    private void OnVolSoundChanged(float v)
    {
        PlayerPrefsMgr.SetVolSound(v);
        LocVolSound.SetParameter("volume", FormatVolume(v));
    }

    /// <summary>The music volume reads as a percentage, like the sound volume above it.</summary>
    private void OnVolMusicChanged(float v)
    {
        PlayerPrefsMgr.SetVolMusic(v);
        LocVolMusic?.SetParameter("volume", FormatVolume(v));
    }

    private void OnGameSpeedChanged(float v)
    {
        PlayerPrefsMgr.SetGameSpeed(v);
        LocGameSpeed.SetParameter("speed", FormatSpeed(v));
        // The board picks the new speed up at once when it is not sped up by a held finger.
        if (GridMgr.Inst is { SkipAnimDelays: false } grid) grid.AnimSpeed = v;
    }

    /// <summary>A volume as a whole percentage, halves to the even neighbour: 0.125 → "12%".</summary>
    public static string FormatVolume(float v) =>
        Math.Round(v * 100.0, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture) + "%";

    /// <summary>A game speed with one decimal: 2 → "2.0x".</summary>
    public static string FormatSpeed(float v) => v.ToString("0.0", CultureInfo.InvariantCulture) + "x";

    public static void ResetStatics() => Inst = null;
}
