using System.Globalization;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The score during play, with thousands separators. It shows the score each time it is enabled and
/// follows every change of it while the game runs.
/// </summary>
public class GameUIScore : Behaviour
{
    private UiText? _txt;
    private GameMgr? _game;

    /// <summary>The term the score is shown through ("{score}" is the number).</summary>
    public string Term = "hud_score";

    public UiText? Label => _txt;

    protected override void Awake() => _txt = Obj.GetBehaviour<UiText>();

    protected override void OnEnable()
    {
        if (GameMgr.Inst is { } g)
        {
            _game = g;
            g.OnScoreChanged += OnScoreChanged;
            OnScoreChanged(g.GetScore());
        }
    }

    protected override void OnDisable()
    {
        if (_game != null) _game.OnScoreChanged -= OnScoreChanged;
        _game = null;
    }

    public void OnScoreChanged(long score)
    {
        if (_txt == null) return;
        var value = NumberText.Grouped(score);
        if (!ReferenceEquals(Term, _splitTerm) || Loc.Version != _splitIn) SplitTerm();
        // The score changes with most gold collected: a term split once makes each new score one string.
        _txt.Text = _head != null ? string.Concat(_head, value, _tail) : Loc.Get(Term, new Dictionary<string, string> { ["score"] = value });
    }

    // The term's text before and after its one "{score}", as the filling would leave them, for the term
    // and table version it was split in; null when the text is not of that simple shape (no
    // placeholder, or more than one brace to fill), which is filled the general way.
    private string? _head, _tail, _splitTerm;
    private int _splitIn;

    private void SplitTerm()
    {
        (_splitTerm, _splitIn) = (Term, Loc.Version);
        var text = Loc.Get(Term);
        const string kPlaceholder = "{score}";
        int open = text.IndexOf('{');
        bool simple = open >= 0 && text.IndexOf('{', open + 1) < 0 && text.AsSpan(open).StartsWith(kPlaceholder, StringComparison.Ordinal);
        (_head, _tail) = simple ? (text[..open], text[(open + kPlaceholder.Length)..]) : (null, null);
    }
}

/// <summary>
/// The best score beside it. While the running game's total is above the stored best, the label shows
/// that total in gold: the player is setting a new best.
/// </summary>
public class GameUIBestScore : Behaviour
{
    private UiText? _txt;
    private GameMgr? _game;
    public Colorf NormalColor = UILook.kDimTextColor;

    public UiText? Label => _txt;

    protected override void Awake() => _txt = Obj.GetBehaviour<UiText>();

    protected override void OnEnable()
    {
        if (GameMgr.Inst is { } g)
        {
            _game = g;
            g.OnScoreChanged += OnScoreChanged;
        }
        Refresh();
    }

    protected override void OnDisable()
    {
        if (_game != null) _game.OnScoreChanged -= OnScoreChanged;
        _game = null;
    }

    private void OnScoreChanged(long _) => Refresh();

    public void Refresh()
    {
        if (_txt == null) return;
        long best = PlayerPrefsMgr.sBestScore;
        long total = _game != null && SaveMgr.Inst != null ? _game.GetTotalScore() : 0;
        bool isNewBest = total > best && best > 0;
        long shown = Math.Max(best, total);
        // Most gold leaves the best where it was: the label is written again only when its words would change.
        if (shown != _shown || Loc.Version != _shownIn || !ReferenceEquals(_txt.Text, _shownText))
        {
            _txt.Text = Loc.Get("hud_best", new Dictionary<string, string>
            {
                ["best_score"] = NumberText.Grouped(shown),
            });
            (_shown, _shownIn, _shownText) = (shown, Loc.Version, _txt.Text);
        }
        _txt.Color = isNewBest ? UILook.PickupColor : NormalColor;
    }

    // What the label was last given: the number, in which table of terms, and the text itself.
    private long _shown = -1;
    private int _shownIn;
    private string? _shownText;
}
