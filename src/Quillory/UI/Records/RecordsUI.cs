/*
 * Shows the leaderboards and achievements that AchMgr keeps, as two pages of one menu panel. Init
 * wires the buttons and registers Show as AchMgr.OpenRecords, so it has to run before the screen
 * can be opened that way. Show picks the page through SetTab, which hands over to SetBoard or
 * RefreshAchievements; these read AchMgr afresh and fill the existing Rows or AchCards. Activate
 * hooks the current game's phase event and Deactivate lets it go, so a phase change closes an open
 * screen.
 */
using System.Globalization;
using Quillory.Engine.Input;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Social;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The records screens of the game service: the leaderboards, one board at a time with its ten
/// best entries (the newest marked), and the achievements with their state and the day each was
/// earned. Opened over the pause and results screens; closed by its button, Escape or a right click,
/// and by itself when the game leaves the screen it was opened from.
/// </summary>
public class RecordsUI : MenuPanel
{
    public static RecordsUI? Inst { get; private set; }

    /// <summary>Whether a records screen is up (the game ignores its own keys meanwhile).</summary>
    public static bool IsOpen => Inst is { } r && r.Obj.ActiveSelf;

    public CoolButton BtnClose = null!;
    public CoolButton BtnTabLeaderboards = null!;
    public CoolButton BtnTabAchievements = null!;
    public CoolButton BtnPrevBoard = null!;
    public CoolButton BtnNextBoard = null!;
    public SceneObject PageLeaderboards = null!;
    public SceneObject PageAchievements = null!;
    public LocalizedText LocBoardName = null!;
    public LocalizedText LocBoardOf = null!;
    public UiText TxtEmpty = null!;
    public UiScrollList BoardScroll = null!;
    public UiScrollList AchScroll = null!;
    public LocalizedText LocEarnedCount = null!;
    /// <summary>
    /// Filled from outside; SetBoard reuses these rows and never adds any, so their count caps how
    /// many entries a board can show.
    /// </summary>
    public readonly List<RecordsRow> Rows = new();
    public readonly List<RecordsAchCard> AchCards = new();

    public RecordsTab CurrentTab { get; private set; }
    public LBType CurrentBoard { get; private set; } = LBType.kHighScore;

    /// <summary>
    /// The game whose event was hooked, kept so that unsubscribing reaches that same object even if
    /// GameMgr.Inst has changed since.
    /// </summary>
    private GameMgr? _subscribed;
    private bool _didInit;

    public override void Init()
    {
        // A second pass would add every click handler again, and one press of the next button
        // would then move two boards on.
        if (_didInit) return;
        _didInit = true;
        Inst = this;
        AchMgr.OpenRecords = Show;
        BtnClose.OnClicked += Deactivate;
        BtnTabLeaderboards.OnClicked += () => SetTab(RecordsTab.kLeaderboards);
        BtnTabAchievements.OnClicked += () => SetTab(RecordsTab.kAchievements);
        // kNum is added before the 1 is taken off because % keeps a negative sign in C#. With ten
        // boards, board 0 gives (0 + 10 - 1) % 10 = 9, the last one, instead of -1.
        BtnPrevBoard.OnClicked += () => SetBoard((LBType)(((int)CurrentBoard + (int)LBType.kNum - 1) % (int)LBType.kNum));
        BtnNextBoard.OnClicked += () => SetBoard((LBType)(((int)CurrentBoard + 1) % (int)LBType.kNum));
        base.Init();
    }

    protected override void OnDestroy()
    {
        Unsubscribe();
        // Delegate equality compares the target object too, so the statics are cleared only while
        // they still point at this screen; a newer one that has taken over keeps its registration.
        if (Inst == this)
        {
            Inst = null;
            if (AchMgr.OpenRecords == Show) AchMgr.OpenRecords = null;
        }
    }

    /// <summary>Opens on a page, with what the service keeps now.</summary>
    public void Show(RecordsTab tab)
    {
        // The page is filled before the panel is activated, so it does not come up with the
        // previous contents. A screen that is already open and at rest only changes its page; one
        // in mid-animation, which may be closing, is activated again.
        SetTab(tab);
        if (!Obj.ActiveSelf || IsAnimating) Activate();
    }

    public override void Activate()
    {
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        // Show can activate a panel that is still animating and still subscribed. Dropping the old
        // hook first keeps it to one handler per opening.
        Unsubscribe();
        _subscribed = GameMgr.Inst;
        if (_subscribed != null) _subscribed.OnPhaseChanged += OnPhaseChanged;
        base.Activate();
    }

    public override void Deactivate()
    {
        Unsubscribe();
        // Closing a screen that is not up stays silent.
        if (Obj.ActiveSelf) AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Deactivate();
    }

    protected override void Update()
    {
        // Back on the desktop: Escape or the right mouse button close the page, once.
        if (!Obj.ActiveSelf || _isAnimating) return;
        if (InputState.GetKeyDown(Key.Escape) || InputState.SecondaryClicked) Deactivate();
    }

    private void OnPhaseChanged()
    {
        if (Obj.ActiveSelf) Deactivate();
    }

    /// <summary>
    /// Clearing the field makes repeated calls harmless, which Activate, Deactivate and OnDestroy
    /// rely on, as they may follow one another in varying order.
    /// </summary>
    private void Unsubscribe()
    {
        if (_subscribed != null) _subscribed.OnPhaseChanged -= OnPhaseChanged;
        _subscribed = null;
    }

    public void SetTab(RecordsTab tab)
    {
        CurrentTab = tab;
        PageLeaderboards.SetActive(tab == RecordsTab.kLeaderboards);
        PageAchievements.SetActive(tab == RecordsTab.kAchievements);
        ShowTabState(BtnTabLeaderboards, tab == RecordsTab.kLeaderboards);
        ShowTabState(BtnTabAchievements, tab == RecordsTab.kAchievements);
        // Passing CurrentBoard back in reloads its entries and returns the player to the board
        // last viewed.
        if (tab == RecordsTab.kLeaderboards) SetBoard(CurrentBoard);
        else RefreshAchievements();
    }

    private static void ShowTabState(CoolButton b, bool selected)
    {
        b.VizConfig = MenuLook.LookFor(selected ? UILook.kPickupColor : MenuLook.kNeutralColor);
        b.ReevaluateState(true);
    }

    public void SetBoard(LBType board)
    {
        // An out-of-range board falls back to the high score, which also keeps the BoardTerms
        // lookup below within its bounds.
        if (board < 0 || board >= LBType.kNum) board = LBType.kHighScore;
        CurrentBoard = board;
        var inv = CultureInfo.InvariantCulture;
        LocBoardName.SetTerm(BoardTerm(board));
        LocBoardOf.SetParameter("num", ((int)board + 1).ToString(inv));
        LocBoardOf.SetParameter("count", ((int)LBType.kNum).ToString(inv));
        LocBoardOf.SetParameter("order", Loc.Get(AchMgr.IsLowerBetter(board) ? "records_fewest_first" : "records_most_first"));

        var entries = AchMgr.GetTopEntries(board);
        // Compared with each entry's Seq to find the latest report. If that report did not make
        // the top entries, no row matches and none is marked.
        int newest = AchMgr.GetReportCount(board);
        for (int i = 0; i < Rows.Count; i++)
        {
            var row = Rows[i];
            // Rows left over are hidden, not cleared; Set rewrites them when a fuller board needs
            // them.
            if (i >= entries.Count)
            {
                row.Obj.SetActive(false);
                continue;
            }
            row.Obj.SetActive(true);
            var e = entries[i];
            // Ranks start at 1 while the list starts at 0. The newest > 0 test keeps an entry with
            // Seq 0 from being marked when the report count is 0.
            row.Set(i + 1, FormatValue(board, e.Value), FormatDate(e.Date), e.Seq == newest && newest > 0);
        }
        TxtEmpty.Obj.SetActive(entries.Count == 0);
        BoardScroll.ScrollBy(new System.Numerics.Vector2(0, -100_000)); // back to the top
    }

    public void RefreshAchievements()
    {
        int earned = 0;
        for (int i = 0; i < AchCards.Count; i++)
        {
            // A card's position is its achievement's number, so AchCards must stand in AchType
            // order.
            var ach = (AchType)i;
            bool on = AchMgr.IsEarned(ach);
            if (on) earned++;
            var date = AchMgr.GetEarnedDate(ach);
            // The date is formatted only for an earned achievement; if none was kept, FormatDate
            // supplies the "records_no_date" text.
            AchCards[i].Set(on, on ? Loc.Get("records_earned").Replace("{date}", FormatDate(date)) : Loc.Get("records_locked"));
        }
        var inv = CultureInfo.InvariantCulture;
        LocEarnedCount.SetParameter("num", earned.ToString(inv));
        LocEarnedCount.SetParameter("count", ((int)AchType.kNum).ToString(inv));
        AchScroll.ScrollBy(new System.Numerics.Vector2(0, -100_000));
    }

    /// <summary>
    /// Indexed by the number of the LBType, so order and length must follow that enum. A board
    /// without a term here would throw in BoardTerm.
    /// </summary>
    public static readonly string[] BoardTerms =
    [
        "lb_highscore", "lb_highscore_noundo", "lb_enemies_popped", "lb_steps_2048", "lb_steps_1m",
        "lb_steps_1b", "lb_steps_1t", "lb_steps_1q", "lb_steps_win", "lb_steps_postwin",
    ];

    /// <summary>
    /// Pairs with AchBadges by position: index 5 is "ach_win" here and "MAX" there. A new
    /// achievement needs an entry at the same place in both.
    /// </summary>
    public static readonly string[] AchTerms = ["ach_2048", "ach_1m", "ach_1b", "ach_1t", "ach_1q", "ach_win", "ach_secret"];

    /// <summary>The short figure on each achievement's badge.</summary>
    public static readonly string[] AchBadges = ["2048", "1M", "1B", "1T", "1Q", "MAX", "?!"];

    public static string BoardTerm(LBType t) => BoardTerms[(int)t];

    /// <summary>A kept value as the board counts it: turns for the turn boards, a plain amount otherwise.</summary>
    public static string FormatValue(LBType board, long value)
    {
        var n = NumberText.Grouped(value);
        // Relies on the enum's order: every board from kNumSteps2048 on is worded as turns, so a
        // board counting anything else must come before it.
        return board >= LBType.kNumSteps2048 ? Loc.Get("records_turns").Replace("{num}", n) : n;
    }

    /// <summary>A report's day as the current language writes it.</summary>
    public static string FormatDate(DateTime? d) => d is { } v ? new CalendarDate(v).ToDisplayString(Loc.CurrentLanguage) : Loc.Get("records_no_date");

    public static void ResetStatics() => Inst = null;
}

/// <summary>One line of a leaderboard: rank, value, date, and the mark of the newest entry.</summary>
public class RecordsRow : Behaviour
{
    public UiImage Back = null!;
    public UiText TxtRank = null!;
    public UiText TxtValue = null!;
    public UiText TxtDate = null!;
    public UiText TxtNew = null!;

    public void Set(int rank, string value, string date, bool isNewest)
    {
        TxtRank.Text = rank.ToString(CultureInfo.InvariantCulture);
        TxtValue.Text = value;
        TxtDate.Text = date;
        TxtNew.Obj.SetActive(isNewest);
        // The newest mark wins over the striping; otherwise odd ranks get a faint band and even
        // ranks none. Text colour is chosen separately, so a newest entry at rank 2 has the tinted
        // back but ordinary text.
        var tint = isNewest ? UILook.kPickupColor.WithAlpha(0.22f) : (rank % 2 == 1 ? UILook.kPanelEdgeColor.WithAlpha(0.55f) : Colorf.Clear);
        Back.Color = tint;
        var text = rank == 1 ? UILook.kPickupColor : UILook.kTextColor;
        TxtRank.Color = text;
        TxtValue.Color = text;
    }
}

/// <summary>One achievement: badge, name, how to earn it, and whether (and when) it was earned.</summary>
public class RecordsAchCard : Behaviour
{
    public UiImage Back = null!;
    public UiImage Badge = null!;
    public UiText TxtBadge = null!;
    public UiText TxtName = null!;
    public UiText TxtDesc = null!;
    public UiText TxtState = null!;
    /// <summary>
    /// What Set last painted, not a live query; false until the first Set.
    /// </summary>
    public bool IsEarnedShown { get; private set; }

    public void Set(bool earned, string state)
    {
        IsEarnedShown = earned;
        Badge.Color = earned ? UILook.kPickupColor : MenuLook.kNeutralColor.WithAlpha(0.5f);
        TxtBadge.Color = earned ? UILook.GetColorVariant(UILook.kPickupColor, ColorVariant.kShadow) : UILook.kDimTextColor;
        Back.Color = earned ? UILook.kPickupColor.WithAlpha(0.14f) : UILook.kPanelEdgeColor.WithAlpha(0.6f);
        TxtName.Color = earned ? UILook.kTextColor : UILook.kDimTextColor;
        TxtState.Text = state;
        TxtState.Color = earned ? UILook.kPickupColor : UILook.kDimTextColor;
    }
}
