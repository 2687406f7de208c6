/*
 * Fills and shows the statistics panel from the live game and its save record. Init must run
 * first, as it hooks the button to Deactivate and publishes the panel as Inst. Each Activate then
 * rewrites the labels before the base class opens the panel, so the figures are those of that
 * moment.
 */
using System.Globalization;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>The statistics page of a finished game, opened from the results screen.</summary>
public class StatsUI : MenuPanel
{
    public static StatsUI? Inst { get; private set; }

    public CoolButton BtnCool = null!;
    public UiText TxtTotalScore = null!;
    public UiText TxtNumSteps = null!;
    public UiText TxtNumUndoes = null!;
    public UiText TxtNumCollected = null!;
    public UiText TxtHighestVal = null!;
    public UiText TxtEnemiesPopped = null!;
    public UiText TxtPlayTime = null!;
    private bool _didInit;

    public override void Init()
    {
        // A second Init would subscribe Deactivate to the button twice.
        if (_didInit) return;
        _didInit = true;
        Inst = this;
        BtnCool.OnClicked += Deactivate;
        base.Init();
    }

    protected override void OnDestroy()
    {
        // Only the current instance clears the reference, so destroying an older panel leaves a
        // newer one reachable.
        if (Inst == this) Inst = null;
    }

    public override void Activate()
    {
        var game = GameMgr.Inst;
        var rec = SaveMgr.Inst?.GameSave;
        // With no game or no record the labels keep their previous text, yet the panel still opens
        // with its sound.
        if (game != null && rec != null)
        {
            var inv = CultureInfo.InvariantCulture;
            TxtTotalScore.Text = NumberText.Grouped(game.GetTotalScore());
            TxtNumSteps.Text = NumberText.Grouped(rec.NumTurns);
            TxtNumUndoes.Text = NumberText.Grouped(rec.NumUndoes);
            TxtNumCollected.Text = NumberText.Grouped(rec.NumPickupsCollected);
            TxtEnemiesPopped.Text = NumberText.Grouped(rec.NumEnemiesKilled);
            TxtHighestVal.Text = Mathk.GetTruncatedString(Mathk.Pow2(rec.HighestPickupValue), 1);
            TxtPlayTime.Text = FormatPlayTime(rec.PlayTime);
        }
        AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Activate();
    }

    public override void Deactivate()
    {
        // Tested before the base call, so closing an already hidden panel stays silent.
        if (Obj.ActiveSelf) AudioMgr.Inst?.PlaySound(SFXType.kPauseEntry);
        base.Deactivate();
    }

    /// <summary>Hours (within a day), minutes and seconds of a play time, seconds rounded halves to even.</summary>
    public static string FormatPlayTime(float seconds)
    {
        // NaN, infinities and negatives count as 0; 2.5 rounds to 2 and 3.5 to 4.
        double s = double.IsFinite(seconds) && seconds > 0 ? Math.Round((double)seconds, MidpointRounding.ToEven) : 0;
        // The cap stops FromSeconds from throwing on a huge float.
        var t = TimeSpan.FromSeconds(Math.Min(s, TimeSpan.MaxValue.TotalSeconds - 1));
        // Hours drops whole days: 90061 seconds is 1 day, 1:01:01 and reads "01:01:01".
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }

    public static void ResetStatics() => Inst = null;
}
