using System.Globalization;
using Quillory.Engine.Localization;
using Quillory.Engine.Scene;

namespace Quillory;

/// <summary>
/// What the current danger means, opened by a tap on the danger gauge: how often enemies come and how
/// many, and what makes the danger grow. Its sentences are filled from the board anew on every opening,
/// the numbers in the danger colour.
/// </summary>
public class DangerInfoPanel : PhaseMenuPanel
{
    public static DangerInfoPanel? Inst { get; private set; }

    /// <summary>Title, with the parameter "danger_level".</summary>
    public LocalizedText LocDangerTitle = null!;
    /// <summary>The spawn sentence: its term is chosen on each opening, its parameters "num_steps", "min_enemies", "max_enemies".</summary>
    public LocalizedText LocTurnsBetweenSpawns = null!;
    /// <summary>What raises the danger: "player_level", "gold_value", "current_steps", "level_steps".</summary>
    public LocalizedText LocDangerExplain = null!;
    public CoolButton BtnCool = null!;
    private bool _didInit;

    /// <summary>The same label as <see cref="LocTurnsBetweenSpawns"/>: the one whose term changes.</summary>
    public LocalizedText LocComTurnsBetweenSpawns => LocTurnsBetweenSpawns;

    public override void Init()
    {
        if (_didInit) return;
        _didInit = true;
        Inst = this;
        BtnCool.OnClicked += OnCoolClicked;
        base.Init();
    }

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    /// <summary>The spawn sentence for a wave of <paramref name="min"/> to <paramref name="max"/> enemies.</summary>
    public static string SpawnTermFor(int min, int max) =>
        min != max ? "danger_level_details" : min == 1 ? "danger_level_details_one" : "danger_level_details_norange";

    public override void Activate()
    {
        Fill();
        Haptics.Light();
        base.Activate();
    }

    /// <summary>Fills every sentence from the board as it stands.</summary>
    public void Fill()
    {
        var grid = GridMgr.Inst;
        var rec = SaveMgr.Inst?.GameSave;
        if (grid == null || rec == null) return;
        var inv = CultureInfo.InvariantCulture;
        string open = "<color=#" + Mathk.RGBToHex(DangerDisplay.DangerColor) + ">";
        string C(string v) => open + v + "</color>";
        string I(int v) => C(v.ToString(inv));

        LocDangerTitle.SetParameter("danger_level", C(Mathk.ToRoman(grid.GetPublicDifficultyIdxForVal(grid.TotalDifficultyValue))));
        var range = grid.NumEnemiesToSpawnRange;
        LocTurnsBetweenSpawns.SetTerm(SpawnTermFor(range.x, range.y));
        LocTurnsBetweenSpawns.SetParameter("num_steps", I(grid.TurnsBetweenEnemySpawns));
        LocTurnsBetweenSpawns.SetParameter("min_enemies", I(range.x));
        LocTurnsBetweenSpawns.SetParameter("max_enemies", I(range.y));
        LocDangerExplain.SetParameter("player_level", I(rec.PlayerLevel));
        LocDangerExplain.SetParameter("gold_value", C(Mathk.GetTruncatedString(Mathk.Pow2(grid.PickupValue), 1)));
        LocDangerExplain.SetParameter("current_steps", I(rec.TurnsOnCurrentMap));
        LocDangerExplain.SetParameter("level_steps", I(rec.TurnsOnCurrentLevel));
    }

    public void OnCoolClicked() => SetPhase(GamePhase.kPlaying);

    public static void ResetStatics() => Inst = null;
}
