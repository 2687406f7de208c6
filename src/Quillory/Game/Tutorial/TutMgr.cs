using System.Numerics;
using Quillory.Engine.Input;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The tutorial director: it exists only in the tutorial game. It walks the player through the
/// script one text at a time (some wait for a continue press while the board ignores swipes, the
/// others move aside and let the player act), advances when the board reports what the step asked
/// for, and interrupts with hints when the player levels up, falls into a pit or keeps merging
/// instead of collecting. The step is static so that it survives reloads of the game scene (undo,
/// restart) within one run of the program; it is not stored, so a new run starts the script over.
/// </summary>
public partial class TutMgr : Behaviour
{
    public static TutMgr? Inst { get; private set; }

    /// <summary>The script's current step; a new director resumes here.</summary>
    public static TutStep CurrentStep = TutStep.kSwipeToMove;

    /// <summary>The text term of each step, indexed by step.</summary>
    public static readonly string[] kTutTerms =
    [
        "tut_swipe", "tut_wall_pain", "tut_merge_pickups", "tut_wall_shift1", "tut_collect_pickups",
        "tut_post_collect_pickups", "tut_pickup_spawn", "tut_half_value", "tut_pits", "tut_enemies",
        "tut_hurt_enemies", "tut_souls", "tut_good_luck",
    ];

    /// <summary>The text term of each hint, indexed by hint.</summary>
    public static readonly string[] kDynTutTerms =
    [
        "tut_level_up", "tut_pit_player", "tut_pickup_spawn", "tut_stop_merging1", "tut_stop_merging2", "tut_stop_merging3",
    ];

    /// <summary>Steps whose continue press moves the script on (the others' press lets the player act).</summary>
    public static bool IsContinueStep(TutStep s) => s is TutStep.kWallPain or TutStep.kWallShift1 or TutStep.kPostCollectPickup
        or TutStep.kIntroducePits or TutStep.kSouls or TutStep.kGoodLuck;

    // The view, set by the builder.
    public RectXfm Panel = null!;
    public SceneObject PanelLayer = null!;
    public UiImage ImgBlockInput = null!;
    public CoolButton BtnContinue = null!;
    public LocalizedText LocTut = null!;
    private RectXfm _tutXfm = null!;

    public Vector2 EntryOffset = new(0, 1);
    public Vector2 ExitOffset = new(0, 1);
    public float EntryLen = 0.25f;

    /// <summary>The panel's places (see <see cref="TutPanelLayout"/>), in the centred column the card is built in.</summary>
    public TutPanelLayout Layout = new();

    public DynamicTutStep DynamicStep { get; private set; } = DynamicTutStep.kNum;

    private bool _isAwaitingContinue = true;
    private SequenceHandle? _curAnim;
    private bool _didLevelUp;
    private int _numTurnsElapsed;
    private bool _isFirstLoad = true;
    private bool _isAnimating;
    private bool _isPanelHidden;

    /// <summary>The current step's own continue has not been pressed yet (a hint that ends shows it again with its button).</summary>
    private bool _stepAwaitsContinue;

    /// <summary>The current step's entry has run to its end (its text is up and its listeners made).</summary>
    private bool _stepEntered;

    private GridMgr? _grid;
    private GameMgr? _game;
    private LevelUpUI? _levelUp;
    private bool _subTurnEnd, _subPlayerPickup, _subSpawnIndicators, _subEnemyDied;

    public bool IsAwaitingContinue => _isAwaitingContinue;
    public bool IsAnimating => _isAnimating;
    public bool IsPanelShown => PanelLayer.ActiveSelf && !_isPanelHidden;
    public bool DidLevelUp => _didLevelUp;
    /// <summary>No text or slide sequence is running: the panel rests where it shows its text.</summary>
    public bool IsSettled => _curAnim == null || _curAnim.IsDone;
    /// <summary>The term the panel shows.</summary>
    public string ShownTerm => LocTut.Term;

    public static void ResetStatics()
    {
        CurrentStep = TutStep.kSwipeToMove;
        Inst = null;
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        if (Inst == this) Inst = null;
    }

    /// <summary>Starts the tutorial on the board that has just been set up.</summary>
    public void InitTut()
    {
        _tutXfm = LocTut.Label!.Rect;
        Inst = this;
        PanelLayer.SetActive(true);
        _grid = GridMgr.Inst;
        _game = GameMgr.Inst;
        _levelUp = LevelUpUI.Inst;
        BtnContinue.OnClicked += OnContinueClicked;
        if (_game != null) _game.OnPhaseChanged += OnPhaseChanged;
        if (_levelUp != null) _levelUp.OnLevelUpComplete += OnLevelUpComplete;
        if (_grid != null)
        {
            _grid.OnPickupMerged += OnPickupMerged;
            _grid.OnPickupDestroyed += OnPickupDestroyed;
            _grid.OnPlayerPit += OnPlayerPit;
            _grid.OnPickupPit += OnPickupPit;
        }
        SetSkillBarShown(false);
        EnterStep(CurrentStep);
        _isFirstLoad = false;
    }

    /// <summary>Ends the tutorial: the board plays by its normal rules and the skill bar returns.</summary>
    public void ExitTut()
    {
        Unsubscribe();
        if (_grid != null) _grid.IsTutMode = false;
        SetSkillBarShown(true);
        _game?.UnblockInput();
        if (Inst == this) Inst = null;
        Obj.Destroy();
    }

    private void Unsubscribe()
    {
        if (BtnContinue != null) BtnContinue.OnClicked -= OnContinueClicked;
        if (_game != null) _game.OnPhaseChanged -= OnPhaseChanged;
        if (_levelUp != null) _levelUp.OnLevelUpComplete -= OnLevelUpComplete;
        if (_grid != null)
        {
            _grid.OnPickupMerged -= OnPickupMerged;
            _grid.OnPickupDestroyed -= OnPickupDestroyed;
            _grid.OnPlayerPit -= OnPlayerPit;
            _grid.OnPickupPit -= OnPickupPit;
        }
        SubscribeTurnEnd(false);
        SubscribePlayerPickup(false);
        SubscribeSpawnIndicators(false);
        SubscribeEnemyDied(false);
    }

    private static void SetSkillBarShown(bool shown)
    {
        if (SkillInventoryUI.Inst is not { } bar) return;
        bar.Obj.SetActive(shown);
        if (shown) bar.RefreshButtonUsability();
    }

    /// <summary>Enter or Space presses the continue button, as a click would.</summary>
    protected override void Update()
    {
        if (!_isAwaitingContinue || _isAnimating || _isPanelHidden) return;
        if (_game != null && _game.CurrentPhase != GamePhase.kPlaying) return;
        if (InputState.GetKeyDown(Key.Enter) || InputState.GetKeyDown(Key.Space)) OnContinueClicked();
    }

    private void SubscribeTurnEnd(bool on)
    {
        if (_grid == null || on == _subTurnEnd) return;
        _subTurnEnd = on;
        if (on) _grid.OnTurnEnded += OnTurnEnded;
        else _grid.OnTurnEnded -= OnTurnEnded;
    }

    private void SubscribePlayerPickup(bool on)
    {
        if (_grid == null || on == _subPlayerPickup) return;
        _subPlayerPickup = on;
        if (on) _grid.OnPlayerPickup += OnPlayerPickup;
        else _grid.OnPlayerPickup -= OnPlayerPickup;
    }

    private void SubscribeSpawnIndicators(bool on)
    {
        if (_grid == null || on == _subSpawnIndicators) return;
        _subSpawnIndicators = on;
        if (on) _grid.OnNumSpawnIndicatorsChanged += OnNumSpawnIndicatorsChanged;
        else _grid.OnNumSpawnIndicatorsChanged -= OnNumSpawnIndicatorsChanged;
    }

    private void SubscribeEnemyDied(bool on)
    {
        if (_grid == null || on == _subEnemyDied) return;
        _subEnemyDied = on;
        if (on) _grid.OnEnemyDied += OnEnemyDied;
        else _grid.OnEnemyDied -= OnEnemyDied;
    }
}
