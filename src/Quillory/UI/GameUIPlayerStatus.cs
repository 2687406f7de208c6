using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Localization;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The experience bar with its numbers, the row of owned passives, and the gold that flies to the bar.
/// Experience is the score: the bar shows the score inside the current level's range, and the end of
/// its fill is what starts a level-up.
/// </summary>
public class GameUIPlayerStatus : Behaviour
{
    public const float kXPTotalLen = 0.5f;
    public const float kXPFlashLen = 0.15f;
    public const float kPulseLen = 0.6f;
    public const float kGlowGrowth = 25f;

    public static GameUIPlayerStatus? Inst { get; private set; }

    public SegmentedSlider XPBar = null!;
    private Vector2Long _xpRange;
    private long _xpBarValue;
    public UiImage XPGlowUnderlay = null!;
    private SequenceHandle? _xpGlowAnim;
    private bool _isGlowing;
    private Vector2 _defaultGlowOffsetMin, _defaultGlowOffsetMax;
    private Colorf _xpBarColor;
    private Colorf _xpGainColor;
    private Colorf _xpFlashColor;
    public UiText TxtXP = null!;

    /// <summary>The player's level beside the bar (optional).</summary>
    public UiText? TxtLevel;
    public FlexibleGridLayoutGroup WrapperPassives = null!;
    public Func<PassiveInventoryButton> PassiveButtonTemplate = null!;
    private ObjectPool<PassiveInventoryButton> _passiveBtnPool = null!;
    private SequenceHandle? _xpAnim;
    public Func<CoolTrail> PickupTrailTemplate = null!;

    /// <summary>Burst where a gold trail lands.</summary>
    public ParticleEmitter? XPParticles;
    private ObjectPool<CoolTrail> _pickupTrailPool = null!;

    /// <summary>The small panel that explains a held passive.</summary>
    public PassiveDetailsPanel? Details;

    public Vector2Long XPRange => _xpRange;
    public long XPBarValue => _xpBarValue;
    public bool IsFilling => _xpAnim is { IsDone: false };
    public IReadOnlyList<PassiveInventoryButton> PassiveButtons => _passiveBtnPool.ActiveObjs;
    public IReadOnlyList<CoolTrail> ActiveTrails => _pickupTrailPool.ActiveObjs;

    /// <summary>Builder-set parts are wired; call once after setting the fields above.</summary>
    public void Init()
    {
        _passiveBtnPool = new ObjectPool<PassiveInventoryButton>(PassiveButtonTemplate);
        _pickupTrailPool = new ObjectPool<CoolTrail>(PickupTrailTemplate);
        XPGlowUnderlay.Color = Colorf.Clear;
        _defaultGlowOffsetMin = XPGlowUnderlay.Rect.OffsetMin;
        _defaultGlowOffsetMax = XPGlowUnderlay.Rect.OffsetMax;
    }

    protected override void Awake() => Inst = this;

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    protected override void Start()
    {
        var pickup = UILook.PickupColor;
        _xpBarColor = pickup;
        _xpGainColor = UILook.GetColorVariant(pickup, ColorVariant.kShadow);
        _xpFlashColor = Colorf.White;
        if (XPParticles != null) XPParticles.StartColor = pickup;
        var m = XPBar.Mat;
        m.SetColor("_Color", _xpBarColor);
        m.SetColor("_DamagesColor", _xpGainColor);
        m.SetColor("_BorderColor", UILook.GetColorVariant(pickup, ColorVariant.kDark));
        m.SetColor("_UnfilledColor", UILook.GetColorVariant(pickup, ColorVariant.kDark));
        if (SkillMgr.Inst != null) SkillMgr.Inst.OnPlayerPassiveAdded += OnPlayerPassiveAdded;
        if (GridMgr.Inst != null) GridMgr.Inst.OnPlayerPickup += OnPlayerPickup;
        if (SaveMgr.Inst != null && SkillMgr.Inst != null)
            foreach (var type in SaveMgr.Inst.GameSave.PlayerPassives)
                if (SkillMgr.Inst.PlayerPassives.TryGetValue(type, out var inst)) AddPassiveButton(inst);
        // The bar shows the record as it stands from the first frame (the game start refreshes it too).
        if (GameMgr.Inst != null && SaveMgr.Inst != null) UpdateXPUI(false);
    }

    // ---- Bar value ----------------------------------------------------------------------------

    private double Width => (double)_xpRange.y - _xpRange.x;

    public void SetXPValue(long v)
    {
        _xpBarValue = v;
        XPBar.SetPct(Width <= 0 ? 1f : (float)((v - (double)_xpRange.x) / Width));
    }

    public void SetXPValFloat(float v)
    {
        _xpBarValue = (long)v;
        XPBar.SetPct(Width <= 0 ? 1f : (float)((v - (double)_xpRange.x) / Width));
    }

    public void SetTgtXPValue(float val, float tgtVal)
    {
        SetXPValFloat(val);
        XPBar.SetDamagePct(Width <= 0 ? 0f : (float)((tgtVal - (double)val) / Width));
    }

    public void SetXPText(long x, long y) =>
        TxtXP.Text = Mathk.GetTruncatedString(x, 1) + " / " + Mathk.GetTruncatedString(y, 1);

    private void RefreshLevelText()
    {
        if (TxtLevel == null || GameMgr.Inst == null) return;
        int level = GameMgr.Inst.GetPlayerLevel();
        // Asked at every landing of gold, the level seldom changes: its label is written again only when its words would.
        if (level == _levelShown && Loc.Version == _levelShownIn && ReferenceEquals(TxtLevel.Text, _levelText)) return;
        TxtLevel.Text = Loc.Get("hud_level", new Dictionary<string, string>
        {
            ["level"] = level.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        (_levelShown, _levelShownIn, _levelText) = (level, Loc.Version, TxtLevel.Text);
    }

    // What the level label was last given: the level, in which table of terms, and the text itself.
    private int _levelShown = int.MinValue;
    private int _levelShownIn;
    private string? _levelText;

    /// <summary>Shows the current score on the bar, filling toward it unless <paramref name="doAnim"/> is false.</summary>
    public void UpdateXPUI(bool doAnim = true)
    {
        _xpAnim?.Stop();
        if (GameMgr.Inst == null) return;
        _xpRange = GameMgr.Inst.GetPlayerXPRange();
        RefreshLevelText();
        if (!doAnim)
        {
            long v = Math.Min(GameMgr.Inst.GetScore(), _xpRange.y);
            SetXPValue(v);
            XPBar.SetDamagePct(0);
            SetXPText(v, _xpRange.y);
            return;
        }
        // At rules speed the fill takes no time: its end at once, with no sequence to run.
        if (Scheduler.Instant)
        {
            long t = Math.Min(_xpRange.y, GameMgr.Inst.GetScore());
            if (t == _xpBarValue) return;
            XPBar.Mat.SetColor("_Color", _xpBarColor);
            XPBar.Mat.SetColor("_DamagesColor", _xpGainColor);
            EndFill(t, _xpRange.y);
            return;
        }
        _xpAnim = StartSequence(_FillXP());
    }

    private IEnumerator _FillXP()
    {
        var gm = GameMgr.Inst!;
        long y = _xpRange.y;
        long s = _xpBarValue;
        long t = Math.Min(y, gm.GetScore());
        if (t == s) yield break;
        SetTgtXPValue(s, t);

        float flashLen = ModifyAnimLen(kXPFlashLen);
        var m = XPBar.Mat;
        float f0 = Clock.Time;
        while (Clock.Time - f0 < flashLen)
        {
            float f = 1f - Math.Clamp((Clock.Time - f0) / flashLen, 0f, 1f);
            m.SetColor("_Color", Colorf.Lerp(_xpBarColor, _xpFlashColor, f));
            m.SetColor("_DamagesColor", Colorf.Lerp(_xpGainColor, _xpFlashColor, f));
            yield return null;
        }
        m.SetColor("_Color", _xpBarColor);
        m.SetColor("_DamagesColor", _xpGainColor);

        // The length scales with the gain over the level's end score (not the range's width).
        float len = (float)(Math.Abs((double)t - s) / Math.Max(1.0, y) * ModifyAnimLen(kXPTotalLen));
        float l0 = Clock.Time;
        int frame = 0;
        while (Clock.Time - l0 < len)
        {
            float u = Math.Clamp((Clock.Time - l0) / len, 0f, 1f);
            SetTgtXPValue((float)(s + ((double)t - s) * u), t);
            SetXPText(_xpBarValue, y);
            if (frame++ % 2 == 0) AudioMgr.Inst?.PlaySound(SFXType.kFillXP, 1f, 0.1f);
            yield return null;
        }
        EndFill(t, y);
    }

    // The fill has reached t of a bar ending at y: the bar and its numbers show it, and a bar filled
    // to its end starts the level-up.
    private void EndFill(long t, long y)
    {
        SetTgtXPValue(t, t);
        _xpBarValue = t;
        SetXPText(t, y);
        var gm = GameMgr.Inst!;
        if (gm.GetScore() >= y && y != Mathk.kMaxLong)
        {
            EmitXPPulse(2f);
            Haptics.Heavy();
            gm.PlayerLevelUp();
        }
    }

    /// <summary>After a level-up pick: the bar starts over from the new level's lower end and fills on.</summary>
    public void CompleteLevelUp()
    {
        _xpAnim?.Stop();
        if (GameMgr.Inst == null) return;
        _xpRange = GameMgr.Inst.GetPlayerXPRange();
        SetXPValue(_xpRange.x);
        XPBar.SetDamagePct(0);
        SetXPText(_xpRange.x, _xpRange.y);
        UpdateXPUI(true);
    }

    private static float ModifyAnimLen(float len) => GridMgr.Inst?.ModifyAnimLen(len) ?? len;

    // ---- Pulse and glow -----------------------------------------------------------------------

    public void EmitXPPulse(float strength)
    {
        _xpGlowAnim?.Stop();
        _isGlowing = false;
        if (Scheduler.Instant)
        {
            // At rules speed a pulse is over as it starts.
            SetGlowGrowth(0);
            XPGlowUnderlay.Color = Colorf.Clear;
            return;
        }
        _xpGlowAnim = StartSequence(_Pulse(strength));
    }

    private IEnumerator _Pulse(float strength)
    {
        var c = UILook.PickupColor;
        float t0 = Clock.Time;
        while (Clock.Time - t0 < kPulseLen)
        {
            float u = Math.Clamp((Clock.Time - t0) / kPulseLen, 0f, 1f);
            XPGlowUnderlay.Color = Colorf.Lerp(c.WithAlpha(Math.Clamp(strength, 0f, 1f)), c.WithAlpha(0), u);
            SetGlowGrowth(kGlowGrowth * u * strength);
            yield return null;
        }
        SetGlowGrowth(0);
        XPGlowUnderlay.Color = Colorf.Clear;
    }

    public bool IsGlowing => _isGlowing;

    public void ToggleXPGlow(bool isOn)
    {
        if (isOn == _isGlowing) return;
        _isGlowing = isOn;
        if (!isOn)
        {
            XPGlowUnderlay.Color = Colorf.Clear;
            return;
        }
        _xpGlowAnim?.Stop();
        _xpGlowAnim = StartSequence(_Glow());
    }

    private IEnumerator _Glow()
    {
        var c = UILook.PickupColor;
        float start = Clock.Time;
        while (_isGlowing)
        {
            float u = ((Clock.Time - start) % kPulseLen) / kPulseLen;
            XPGlowUnderlay.Color = Colorf.Lerp(c, c.WithAlpha(0), u);
            SetGlowGrowth(kGlowGrowth * u);
            yield return null;
        }
        SetGlowGrowth(0);
    }

    private void SetGlowGrowth(float g)
    {
        XPGlowUnderlay.Rect.OffsetMin = _defaultGlowOffsetMin - new Vector2(g, g);
        XPGlowUnderlay.Rect.OffsetMax = _defaultGlowOffsetMax + new Vector2(g, g);
    }

    // ---- Gold trail ---------------------------------------------------------------------------

    /// <summary>Screen point where the bar's fill currently ends.</summary>
    public Vector2 GetFillEndScreenPos()
    {
        var r = XPBar.TargetGraphic!.Rect.ScreenRect;
        float f = Math.Clamp(XPBar.GetPct(), 0f, 1f);
        return new Vector2(r.X + r.Width * f, r.Center.Y);
    }

    /// <summary>The world point (at the trails' depth) under the end of the bar's fill.</summary>
    public Vector3 GetFillEndWorldPos() => ToTrailWorld(GetFillEndScreenPos());

    /// <summary>A screen point on the board's plane, brought forward to the trails' depth.</summary>
    public static Vector3 ToTrailWorld(Vector2 screen)
    {
        var w = Camera.Main?.ScreenToWorld(screen) ?? new Vector3(screen, 0);
        return new Vector3(w.X, w.Y, kTrailDepth);
    }

    public const float kTrailDepth = -9f;

    public void OnPlayerPickup(GridPiece pc)
    {
        if (Scheduler.Instant)
        {
            StartSequence(_LandAtRulesSpeed());
            return;
        }
        var world = pc.Obj != null ? pc.Obj.Transform.Position : GridMgr.GetWorldPos(pc);
        var trail = _pickupTrailPool.Get();
        trail.Transform.Position = new Vector3(world.X, world.Y, kTrailDepth);
        trail.Init(GetFillEndWorldPos(), UILook.PickupColor, _onPickupLanded ??= OnPickupLanded, _returnPickupTrail ??= t => _pickupTrailPool.DisableObj(t));
    }

    // Made once: every pickup's trail calls the same two.
    private Action<CoolTrail>? _onPickupLanded, _returnPickupTrail;

    // At rules speed gold flies in no time and no trail is drawn, but it still lands in a later frame
    // than the step that sent it, as it does in the window (what waits on a landing waits the same way).
    private IEnumerator _LandAtRulesSpeed()
    {
        yield return null;
        OnPickupLanded(null);
    }

    private void OnPickupLanded(CoolTrail? _)
    {
        AudioMgr.Inst?.PlaySound(SFXType.kBeginFillXP, 1f, 0.1f);
        Haptics.Light();
        UpdateXPUI(true);
        if (XPParticles != null && !Scheduler.Instant) // a burst shows nothing at rules speed
        {
            XPParticles.Transform.Position = GetFillEndWorldPos();
            XPParticles.Play();
        }
        EmitXPPulse(0.5f);
    }

    // ---- Passive row --------------------------------------------------------------------------

    public void OnPlayerPassiveAdded(PassiveInstance inst) => AddPassiveButton(inst);

    private void AddPassiveButton(PassiveInstance inst)
    {
        int n = WrapperPassives.FitNumRows * WrapperPassives.FitNumCols;
        if (n > 0 && _passiveBtnPool.ActiveObjs.Count >= n)
        {
            // Tighten the row so one more fits on the same line.
            var grid = WrapperPassives.GetGridLayoutGroup();
            float rowW = WrapperPassives.GetRectSize().X;
            float cell = grid.CellSize.X;
            float shrink = MathF.Ceiling((cell - (rowW - (grid.Spacing.X + cell) * n)) / n);
            grid.Spacing = grid.Spacing with { X = grid.Spacing.X - shrink };
            WrapperPassives.RefreshDimensions();
            WrapperPassives.FitNumCols = n + 1;
        }
        var btn = _passiveBtnPool.Get();
        btn.Obj.SetParent(WrapperPassives.Obj);
        btn.Obj.SetAsLastSibling();
        btn.Rect.LocalScale = Vector2.One;
        btn.Init(inst);
    }

    public void ShowPassiveDetails(PassiveInstance inst) => Details?.Show(inst);

    public void HidePassiveDetails() => Details?.Hide();

    public static void ResetStatics() => Inst = null;
}
