using System.Collections;
using System.Globalization;
using Quillory.Engine.Localization;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The results screen after a game over: the gold collected, the undos used and what they cost, the
/// total score and the best score; buttons to go back to the last save, to start again and to see the
/// statistics. It comes in after a short pause so the last moment of the board can be seen.
/// </summary>
public class GameUIResults : PhaseMenuPanel
{
    public const float kDefaultDelayLen = 0.5f;

    public static GameUIResults? Inst { get; private set; }

    public CoolButton BtnUndo = null!;
    public CoolButton BtnRestart = null!;
    public CoolButton BtnStats = null!;
    public UiText TxtXP = null!;
    public UiText TxtTotalScore = null!;
    public UiText TxtUndoScore = null!;
    public LocalizedText LocBestScore = null!;
    public LocalizedText LocNumUndoes = null!;
    /// <summary>What ended the game, in one short line above the statistics.</summary>
    public UiText? TxtCause;
    public StatsUI? Stats;
    public float _delayLen = kDefaultDelayLen;
    private bool _didInit;

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        BtnRestart.Obj.AddBehaviour<FocusDefault>(); // where the keyboard focus starts
        Inst = this;
        // The buttons act only while the game is over: a second click while the panel leaves does nothing.
        BtnUndo.OnClicked += () =>
        {
            if (IsGameOver(out var game)) game.LoadLastSave();
        };
        BtnRestart.OnClicked += () =>
        {
            if (!IsGameOver(out var game)) return;
            // Saying no brings the results straight back.
            _delayLen = 0;
            game.SetPhase(GamePhase.kConfirmRestart);
        };
        BtnStats.OnClicked += () => Stats?.Activate();
        base.Init();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    public override void Activate()
    {
        var game = GameMgr.Inst;
        var rec = SaveMgr.Inst?.GameSave;
        if (game != null && rec != null)
        {
            var inv = CultureInfo.InvariantCulture;
            TxtXP.Text = NumberText.Grouped(game.GetScore());
            LocNumUndoes.SetParameter("num", NumberText.Grouped(rec.NumUndoes));
            TxtUndoScore.Text = FormatUndoMultiplier(game.GetUndoMultiplier());
            TxtTotalScore.Text = NumberText.Grouped(game.GetTotalScore());
            LocBestScore.SetParameter("best_score", NumberText.Grouped(PlayerPrefsMgr.sBestScore));
            if (TxtCause != null) TxtCause.Text = GridMgr.DescribeDeath(game.GameOverCause, game.GameOverCauseEnemy);
        }
        _curAnim?.Stop();
        Obj.SetActive(true);
        // Hidden above the screen until the delay has passed.
        UIUtl.SetAnchors(Panel, _defaultAnchorMin + EntryOffset, _defaultAnchorMax + EntryOffset);
        if (ImgBackingOverlay != null) ImgBackingOverlay.Color = ImgBackingOverlay.Color.WithAlpha(0);
        _curAnim = StartSequence(_Activate());
    }

    protected override IEnumerator _Activate()
    {
        _isAnimating = true;
        if (_delayLen > 0) yield return new WaitSeconds(_delayLen);
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        yield return base._Activate();
    }

    private static bool IsGameOver(out GameMgr game)
    {
        game = GameMgr.Inst!;
        return game != null && game.CurrentPhase == GamePhase.kGameOver;
    }

    /// <summary>"x " and the multiplier, with more decimals the smaller it gets.</summary>
    public static string FormatUndoMultiplier(float m)
    {
        // Most games end with the multiplier they had last time (no undo: 1): its text is kept.
        var last = _lastMultiplier;
        if (last != null && BitConverter.SingleToInt32Bits(last.Value) == BitConverter.SingleToInt32Bits(m)) return last.Text;
        string fmt = m >= 0.01f ? "F2" : m >= 0.00001f ? "F5" : "F10";
        var text = "x " + m.ToString(fmt, CultureInfo.InvariantCulture);
        _lastMultiplier = new ShownMultiplier(m, text);
        return text;
    }

    private sealed record ShownMultiplier(float Value, string Text);
    private static ShownMultiplier? _lastMultiplier;

    public static void ResetStatics() => Inst = null;
}
