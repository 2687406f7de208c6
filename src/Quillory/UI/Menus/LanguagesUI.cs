using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The language choice, opened from the pause screen: one button per language with texts. It closes
/// by itself when the game leaves the pause screen.
/// </summary>
public class LanguagesUI : MenuPanel
{
    public static LanguagesUI? Inst { get; private set; }

    public CoolButton BtnConfirm = null!;
    private GameMgr? _subscribed;
    private bool _didInit;

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        Inst = this;
        BtnConfirm.OnClicked += Deactivate;
        base.Init();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (Inst == this) Inst = null;
    }

    public override void Activate()
    {
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        Unsubscribe();
        _subscribed = GameMgr.Inst;
        if (_subscribed != null) _subscribed.OnPhaseChanged += OnPhaseChanged;
        base.Activate();
    }

    public override void Deactivate()
    {
        Unsubscribe();
        if (Obj.ActiveSelf) AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Deactivate();
    }

    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnPhaseChanged -= OnPhaseChanged;
        _subscribed = null;
    }

    private void OnPhaseChanged()
    {
        if (GameMgr.Inst?.CurrentPhase != GamePhase.kPaused) Deactivate();
    }

    public static void ResetStatics() => Inst = null;
}

/// <summary>
/// A button that switches the texts to its language and closes the languages panel. The button of
/// the language shown now is lit; the others are grey.
/// </summary>
public class LanguageBtn : Behaviour
{
    /// <summary>The language this button applies.</summary>
    public string Language = "English";
    public CoolButton mBtn = null!;
    private CoolButtonVizConfig? _lit, _dim;

    protected override void Awake()
    {
        mBtn ??= Obj.GetBehaviour<CoolButton>()!;
        mBtn.OnClicked += OnClick;
        PlayerPrefsMgr.OnLanguageChanged += ShowCurrent;
    }

    protected override void Start() => ShowCurrent();

    protected override void OnDestroy() => PlayerPrefsMgr.OnLanguageChanged -= ShowCurrent;

    public bool IsCurrent => Loc.CurrentLanguage == Language;

    private void ShowCurrent()
    {
        _lit ??= mBtn.VizConfig;
        _dim ??= MenuLook.LookFor(MenuLook.kNeutralColor);
        mBtn.VizConfig = IsCurrent ? _lit : _dim;
        mBtn.ReevaluateState(true);
    }

    public void OnClick()
    {
        // The engine's language switch raises the game's language event itself (see GameApp.LoadTexts).
        if (Loc.CurrentLanguage == Language || !StoredLanguage.Choose(Language)) PlayerPrefsMgr.RaiseLanguageChanged();
        LanguagesUI.Inst?.Deactivate();
    }
}

/// <summary>Bold text, except in the languages whose characters read better without bold; follows a language change.</summary>
public class LanguageDependentBoldText : Behaviour
{
    protected override void Awake()
    {
        Apply();
        PlayerPrefsMgr.OnLanguageChanged += Apply;
    }

    protected override void OnDestroy() => PlayerPrefsMgr.OnLanguageChanged -= Apply;

    public static bool IsBoldIn(string language) => language is not ("Chinese" or "Japanese");

    private void Apply()
    {
        if (Obj.GetBehaviour<UiText>() is { } t) t.Bold = IsBoldIn(Loc.CurrentLanguage);
    }
}
