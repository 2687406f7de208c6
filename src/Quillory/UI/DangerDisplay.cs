using System.Collections;
using System.Numerics;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The danger gauge of the heads-up display: the public difficulty tier as a Roman numeral and a bar
/// from the current tier towards the next. A change of difficulty counts from the old value to the new
/// one and pulses the gauge at every tier crossed (outward on a rise, inward on a fall). A tap opens
/// the danger panel. The sentences behind it exist only in English, so in any other language the
/// gauge is hidden for the whole game.
/// </summary>
public class DangerDisplay : Behaviour
{
    /// <summary>Difficulty points counted per second.</summary>
    public const float kDiffSpeed = 500f;
    /// <summary>Shortest count, in seconds.</summary>
    public const float kMinLen = 0.05f;
    public const float kDiffPulseAnimLen = 0.15f;
    public const float kDiffPulseScale = 0.25f;

    public static DangerDisplay? Inst { get; private set; }

    /// <summary>The gauge's background: what pulses.</summary>
    public UiImage ImgProgressBacking = null!;
    /// <summary>The fill (fill amount 0–1).</summary>
    public UiImage ImgProgress = null!;
    /// <summary>The tier numeral.</summary>
    public UiText TxtDanger = null!;
    /// <summary>The tap target.</summary>
    public CoolButton BtnDanger = null!;
    private SequenceHandle? _curAnim;
    private SequenceHandle? _pulseAnim;
    private bool _isShown;

    /// <summary>Tiers crossed by pulses so far (+1 outward, −1 inward), newest last; for tests and the gallery.</summary>
    public readonly List<int> PulseLog = new();

    public bool IsShown => _isShown;
    public bool IsCounting => _curAnim is { IsDone: false };
    public float Fill => ImgProgress.FillAmount;

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
        if (GridMgr.Inst != null) GridMgr.Inst.OnDifficultyChanged -= OnDifficultyChanged;
    }

    protected override void Start()
    {
        // The sentences of the danger panel are English only: elsewhere the gauge stays away all game.
        if (Loc.CurrentLanguage != "English" || GridMgr.Inst == null)
        {
            _isShown = false;
            Obj.SetActive(false);
            return;
        }
        _isShown = true;
        var danger = DangerColor;
        ImgProgressBacking.Color = UILook.GetColorVariant(danger, ColorVariant.kDark);
        ImgProgress.Color = danger;
        AddTierMarks(danger);
        var grid = GridMgr.Inst;
        grid.OnDifficultyChanged += OnDifficultyChanged;
        SetDangerPct(grid.TotalDifficultyValue, grid.GetPublicDifficultyIdxForVal(grid.TotalDifficultyValue));
        BtnDanger.OnClicked += OnBtnClicked;
    }

    /// <summary>The hazard stripes over the fill, under the numeral.</summary>
    public DangerTierMarks? TierMarks { get; private set; }

    private void AddTierMarks(Colorf danger)
    {
        if (TierMarks != null) return;
        var o = new SceneObject("TierMarks", ImgProgress.Obj);
        var rect = o.AddBehaviour<RectXfm>();
        rect.Set(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        TierMarks = o.AddBehaviour<DangerTierMarks>();
        TierMarks.Fill = ImgProgress;
        TierMarks.Color = UILook.GetColorVariant(danger, ColorVariant.kDark).WithAlpha(0.6f);
        TierMarks.UnfilledColor = danger.WithAlpha(0.3f);
    }

    public static Colorf DangerColor => SpriteMgr.Inst?.ColorDanger ?? Colorf.FromHex("FF4D4D");

    /// <summary>Shows <paramref name="diffVal"/> as the fill within public tier <paramref name="lvl"/>.</summary>
    public void SetDangerPct(int diffVal, int lvl)
    {
        var tiers = GridMgr.Inst!.PublicDifficultyTiers;
        ImgProgress.FillAmount = FillFor(tiers, diffVal, lvl);
        TxtDanger.Text = Numeral(lvl);
        if (TierMarks != null) TierMarks.Tier = lvl;
    }

    // A tier's numeral, written out once (the gauge shows one every turn).
    private static readonly string?[] sNumerals = new string?[64];
    private static string Numeral(int lvl) => (uint)lvl < (uint)sNumerals.Length ? sNumerals[lvl] ??= Mathk.ToRoman(lvl) : Mathk.ToRoman(lvl);

    /// <summary>The fill of the gauge: how far the value has come from its tier towards the next; full on the last.</summary>
    public static float FillFor(IReadOnlyList<DifficultyConfig> tiers, int diffVal, int lvl)
    {
        if (lvl >= tiers.Count - 1) return 1f;
        lvl = Math.Max(lvl, 0);
        double lo = tiers[lvl].MinDifficulty, hi = tiers[lvl + 1].MinDifficulty;
        return hi - lo <= 0 ? 1f : (float)((diffVal - lo) / (hi - lo));
    }

    public void OnDifficultyChanged(int prevDiff, int newDiff)
    {
        if (prevDiff == newDiff || !_isShown) return;
        _curAnim?.Stop();
        if (Scheduler.Instant)
        {
            // At rules speed the count takes no time: its end, with no sequence to run.
            var grid = GridMgr.Inst!;
            int shown = grid.GetPublicDifficultyIdxForVal(prevDiff), last = grid.GetPublicDifficultyIdxForVal(newDiff);
            if (last != shown) Pulse(shown, last);
            SetDangerPct(newDiff, last);
            return;
        }
        _curAnim = StartSequence(_AnimateDifficultyChanged(prevDiff, newDiff));
    }

    /// <summary>How long a count from <paramref name="prev"/> to <paramref name="next"/> lasts at board speed 1.</summary>
    public static float CountLen(int prev, int next) => Math.Max(Math.Abs(next - prev) / kDiffSpeed, kMinLen);

    public IEnumerator _AnimateDifficultyChanged(int prevDiff, int newDiff)
    {
        var grid = GridMgr.Inst!;
        float len = grid.ModifyAnimLen(CountLen(prevDiff, newDiff));
        int shown = grid.GetPublicDifficultyIdxForVal(prevDiff);
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            float u = Math.Clamp((Clock.Time - t0) / len, 0f, 1f);
            int value = (int)(prevDiff + (newDiff - (double)prevDiff) * u);
            int tier = grid.GetPublicDifficultyIdxForVal(value);
            SetDangerPct(value, tier);
            if (tier != shown)
            {
                Pulse(shown, tier);
                shown = tier;
            }
            yield return null;
        }
        int last = grid.GetPublicDifficultyIdxForVal(newDiff);
        if (last != shown) Pulse(shown, last);
        SetDangerPct(newDiff, last);
    }

    private void Pulse(int prevLvl, int newLvl)
    {
        PulseLog.Add(newLvl < prevLvl ? -1 : 1);
        _pulseAnim?.Stop();
        _pulseAnim = StartSequence(_PulseDifficultyChange(prevLvl, newLvl));
    }

    public IEnumerator _PulseDifficultyChange(int prevLvl, int newLvl)
    {
        float dir = newLvl < prevLvl ? -1f : 1f;
        var r = ImgProgressBacking.Rect;
        float t0 = Clock.Time;
        float len = Scheduler.Instant ? 0f : kDiffPulseAnimLen; // at rules speed it shows its end at once
        while (Clock.Time - t0 < len)
        {
            float s = 1f + kDiffPulseScale * dir * MathF.Sin(MathF.PI * (Clock.Time - t0) / len);
            r.LocalScale = new Vector2(s, s);
            yield return null;
        }
        r.LocalScale = Vector2.One;
    }

    /// <summary>The backing's current scale (1 at rest).</summary>
    public float BackingScale => ImgProgressBacking.Rect.LocalScale.X;

    public void OnBtnClicked()
    {
        var game = GameMgr.Inst;
        if (game == null || !_isShown) return;
        if (game.CurrentPhase == GamePhase.kDangerInfo) game.SetPhase(GamePhase.kPlaying);
        else if (game.CurrentPhase == GamePhase.kPlaying) game.SetPhase(GamePhase.kDangerInfo);
    }

    public static void ResetStatics() => Inst = null;
}
