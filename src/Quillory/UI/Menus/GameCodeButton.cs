using System.Numerics;
using Quillory.Engine.Device;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// The game's code on the pause and results screens ("Game KM4-T7X", or the daily game's date): a
/// click puts the code on the clipboard and the button says so for a moment. A game from before
/// game codes shows nothing.
/// </summary>
public sealed class GameCodeButton : Behaviour
{
    public const float kCopiedShowTime = 1.6f;

    public CoolButton Btn = null!;
    public LocalizedText Caption = null!;
    private float _copiedUntil = -1;
    // Null until the first refresh, so a game without a code clears the caption it was built with.
    private string? _shown;

    /// <summary>Shows the caption on one line ("Game KM4-T7X") rather than the label above the code.</summary>
    public bool OneLine;

    public static GameCodeButton Build(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, float textSize, bool oneLine = false)
    {
        var btn = MenuLook.Button(parent, name, aMin, aMax, oneLine ? "seed_game_line" : "seed_game", MenuLook.kNeutralColor, textSize);
        var b = btn.Obj.AddBehaviour<GameCodeButton>();
        b.Btn = btn;
        b.OneLine = oneLine;
        b.Caption = btn.Obj.GetBehaviourInChildren<LocalizedText>()!;
        btn.OnClicked += b.Copy;
        return b;
    }

    /// <summary>The code of the game being played, or null.</summary>
    public static string? CurrentCode() => SaveMgr.Inst?.GetGameSeed() is { } s ? GameSeed.ToCode(s) : null;

    public void Copy()
    {
        if (CurrentCode() is not { } code) return;
        Clipboard.SetText(code);
        _copiedUntil = Clock.Time + kCopiedShowTime;
        Refresh();
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        var code = CurrentCode();
        string term;
        string date = "";
        if (code == null) term = "";
        else if (Clock.Time < _copiedUntil) term = "seed_copied";
        else if (ReplayRecorder.Current is { IsDaily: true } d)
        {
            term = DailyRecords.IsPractice(d) ? "seed_practice" : "seed_daily";
            date = DailyRecords.DateText(d.DailyDate);
        }
        else term = "seed_game";
        if (OneLine && term.Length > 0) term += "_line";
        string key = term + code + date;
        if (key == _shown) return;
        _shown = key;
        Btn.SetInteractable(code != null);
        if (term.Length == 0)
        {
            if (Caption.Label is { } l) l.Text = "";
            return;
        }
        Caption.SetParameter("code", code!);
        Caption.SetParameter("date", date);
        Caption.SetTerm(term);
    }
}
