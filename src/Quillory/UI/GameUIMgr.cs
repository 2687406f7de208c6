using System.Collections;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Owns the screens of the game scene: prepares and hides every panel when the scene starts, opens the
/// level-up screen when the game enters the level-up phase, and fades in from the title screen's
/// gold when the game was entered from the title.
/// </summary>
public class GameUIMgr : Behaviour
{
    public const float kEntryLen = 0.5f;

    public static GameUIMgr? Inst { get; private set; }

    public MenuPanel[] MenuPanels = [];
    public UiCanvas? TitleEntryCanvas;
    public UiImage? TitleEntryOverlay;
    public OverlayUI? CrossPromo;
    public OverlayUI? CrossPromoNewGame;
    private GameMgr? _subscribedGame;

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (_subscribedGame != null) _subscribedGame.OnPhaseChanged -= OnPhaseChanged;
        if (Inst == this) Inst = null;
    }

    /// <summary>Prepares the screens; the builder calls it once every screen is made.</summary>
    public void Init()
    {
        foreach (var p in MenuPanels)
        {
            p.Init();
            p.Obj.SetActive(false);
        }
        bool fromTitle = GridMgr.sLoadMode == GameLoadMode.kTitle;
        if (TitleEntryCanvas != null)
        {
            TitleEntryCanvas.Obj.SetActive(fromTitle);
            if (fromTitle) StartSequence(_TitleEntryFade());
        }
        CrossPromo?.Obj.SetActive(false);
        CrossPromoNewGame?.Obj.SetActive(false);
    }

    protected override void Start()
    {
        _subscribedGame = GameMgr.Inst;
        if (_subscribedGame != null)
        {
            _subscribedGame.OnPhaseChanged += OnPhaseChanged;
            // A press on an interface control is never a board swipe.
            _subscribedGame.IsAnyButtonPressed = () => CoolButton.sNumButtonsPressed > 0 || UiInput.IsPressingUi;
        }
        OnPhaseChanged();
    }

    private IEnumerator _TitleEntryFade()
    {
        var c = UILook.PickupColor;
        float t0 = Clock.Time;
        while (Clock.Time - t0 < kEntryLen)
        {
            if (TitleEntryOverlay != null) TitleEntryOverlay.Color = c.WithAlpha(Math.Clamp(1f - 2f * (Clock.Time - t0), 0f, 1f));
            yield return null;
        }
        TitleEntryCanvas?.Obj.SetActive(false);
    }

    /// <summary>The level-up phase opens the level-up screen (once per level-up).</summary>
    private void OnPhaseChanged()
    {
        if (GameMgr.Inst?.CurrentPhase != GamePhase.kLevelUp) return;
        var lu = LevelUpUI.Inst;
        if (lu != null && !lu.IsOpenForLevelUp) lu.Activate();
    }

    public static void ResetStatics() => Inst = null;
}
