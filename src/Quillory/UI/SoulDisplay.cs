using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// The soul gauge: the count, an icon that swells as a soul arrives (and shrinks when one is spent or
/// does not fit), and a gauge filled to souls ÷ 10. Each dying enemy sends a soul flying to it.
/// </summary>
public class SoulDisplay : Behaviour
{
    public const float kSoulIncreaseAnimLen = 0.15f;
    public const float kSoulIncreaseScale = 0.25f;
    public const float kSoulDecreaseAnimLen = 0.15f;
    public const float kSoulDecreaseScale = 0.2f;

    public static SoulDisplay? Inst { get; private set; }

    public UiText TxtNumSouls = null!;
    public UiImage ImgSoulIcon = null!;
    private int _displayedSoulCount;
    private SequenceHandle? _curAnim;
    public Func<CoolTrail> SoulTrailTemplate = null!;
    private ObjectPool<CoolTrail> _soulTrailPool = null!;
    public RectXfm FillXfm = null!;
    public ParticleEmitter? IncreaseParticles;
    public ParticleEmitter? DecreaseParticles;

    public int DisplayedSoulCount => _displayedSoulCount;
    public IReadOnlyList<CoolTrail> ActiveTrails => _soulTrailPool.ActiveObjs;

    protected override void Awake() => Inst = this;

    public void Init() => _soulTrailPool = new ObjectPool<CoolTrail>(SoulTrailTemplate);

    protected override void OnDestroy()
    {
        if (Inst == this) Inst = null;
    }

    protected override void Start()
    {
        if (SkillMgr.Inst != null) SkillMgr.Inst.OnNumSoulsChanged += OnNumSoulsChanged;
        int souls = NumSouls;
        UpdateSoulCount(souls);
        FillXfm.AnchorMin = FillXfm.AnchorMin with { Y = souls / SkillMgr.kMaxSouls };
        if (GridMgr.Inst != null) GridMgr.Inst.OnEnemyDied += OnEnemyDied;
        ImgSoulIcon.Color = UILook.SoulColor;
        if (IncreaseParticles != null) IncreaseParticles.StartColor = UILook.SoulColor;
        if (DecreaseParticles != null) DecreaseParticles.StartColor = UILook.SoulColor;
    }

    private static int NumSouls => SkillMgr.Inst?.GetNumSouls() ?? 0;

    public void UpdateSoulCount(int n)
    {
        TxtNumSouls.Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _displayedSoulCount = n;
    }

    public void OnEnemyDied(LivingGridPiece enemy)
    {
        if (Scheduler.Instant)
        {
            StartSequence(_LandAtRulesSpeed(SkillMgr.Inst?.CanAddSouls() ?? false));
            return;
        }
        var world = enemy.Obj != null ? enemy.Obj.Transform.Position : GridMgr.GetWorldPos(enemy);
        var icon = GameUIPlayerStatus.ToTrailWorld(ImgSoulIcon.Rect.ScreenRect.Center);
        bool fits = SkillMgr.Inst?.CanAddSouls() ?? false;
        var trail = _soulTrailPool.Get();
        trail.Transform.Position = new Vector3(world.X, world.Y, GameUIPlayerStatus.kTrailDepth);
        // Whether the soul fits is settled as it leaves, whatever happens while it flies.
        var landed = fits ? (_onSoulLanded ??= _ => OnSoulLanded(true)) : (_onSoulLandedFull ??= _ => OnSoulLanded(false));
        trail.Init(icon, UILook.SoulColor, landed, _returnTrail ??= t => _soulTrailPool.DisableObj(t));
    }

    // Made once: every soul's trail calls one of these.
    private Action<CoolTrail>? _onSoulLanded, _onSoulLandedFull, _returnTrail;

    // At rules speed a soul flies in no time and no trail is drawn, but it still lands in a later
    // frame than the death that sent it, as it does in the window.
    private IEnumerator _LandAtRulesSpeed(bool fits)
    {
        yield return null;
        OnSoulLanded(fits);
    }

    private void OnSoulLanded(bool fits)
    {
        _curAnim?.Stop();
        if (fits)
        {
            AudioMgr.Inst?.PlaySound(SFXType.kAddSoul, 1f, 0.1f);
            PlayAtIcon(IncreaseParticles);
            _curAnim = Animate(kSoulIncreaseAnimLen, kSoulIncreaseScale);
        }
        else
        {
            AudioMgr.Inst?.PlaySound(SFXType.kAddSoulFull, 1f, 0.1f);
            _curAnim = Animate(kSoulDecreaseAnimLen, -kSoulDecreaseScale);
        }
    }

    public void OnNumSoulsChanged()
    {
        int souls = NumSouls;
        if (souls == _displayedSoulCount) return;
        _curAnim?.Stop();
        // A rise waits for its trail to land; a fall shows at once.
        if (souls < _displayedSoulCount)
        {
            PlayAtIcon(DecreaseParticles);
            _curAnim = Animate(kSoulDecreaseAnimLen, -kSoulDecreaseScale);
        }
    }

    private void PlayAtIcon(ParticleEmitter? burst)
    {
        if (burst == null || Scheduler.Instant) return; // a burst shows nothing at rules speed
        burst.Transform.Position = GameUIPlayerStatus.ToTrailWorld(ImgSoulIcon.Rect.ScreenRect.Center);
        burst.Play();
    }

    // The icon's swell or shrink and the count running to the souls held; at rules speed its end at
    // once, with no sequence to run.
    private SequenceHandle Animate(float len, float scale)
    {
        if (!Scheduler.Instant) return StartSequence(_Animate(len, scale));
        int souls = NumSouls;
        ImgSoulIcon.Rect.LocalScale = Vector2.One;
        UpdateSoulCount(souls);
        FillXfm.AnchorMin = FillXfm.AnchorMin with { Y = souls / SkillMgr.kMaxSouls };
        return SequenceHandle.Done;
    }

    private IEnumerator _Animate(float len, float scale)
    {
        int s0 = _displayedSoulCount;
        float a0 = FillXfm.AnchorMin.Y;
        int souls = NumSouls;
        float a1 = souls / SkillMgr.kMaxSouls;
        var icon = ImgSoulIcon.Rect;
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            float u = (Clock.Time - t0) / len;
            float k = 1f + scale * MathF.Sin(MathF.PI * u);
            icon.LocalScale = new Vector2(k, k);
            float cu = Math.Clamp(u, 0f, 1f);
            UpdateSoulCount((int)Math.Round(s0 + (souls - s0) * cu, MidpointRounding.ToEven));
            FillXfm.AnchorMin = FillXfm.AnchorMin with { Y = a0 + (a1 - a0) * cu };
            yield return null;
        }
        icon.LocalScale = Vector2.One;
        UpdateSoulCount(souls);
        FillXfm.AnchorMin = FillXfm.AnchorMin with { Y = a1 };
    }

    public static void ResetStatics() => Inst = null;
}
