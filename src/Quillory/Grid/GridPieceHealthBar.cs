using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// A living piece's health bar: one segment per point of maximum health, filled up to the health,
/// with a band after the fill that shows health being lost (in the damage colour, shrinking) or
/// gained (in the heal colour, filling). Follows its piece through the piece's health event and
/// can preview a coming loss with a pulsing band. Each band also has its own pattern, so it reads
/// without its colour: a loss is hatched, a previewed loss is hatched with stripes that march, and
/// a gain carries plus signs.
/// </summary>
public sealed class GridPieceHealthBar : Behaviour, IWorldDrawable
{
    public const float kHealthTotalLen = 0.5f;
    public const float kFlashLen = 0.2f;

    public TextLabel? TxtHealth;
    private SequenceHandle? _healthAnim;
    private LivingGridPiece? _targetPiece;
    private Colorf _healColor;
    private SequenceHandle? _previewAnim;
    private bool _isPreviewingHealthChange;
    private SequenceHandle? _flashAnim;
    private float _previewPhase;

    /// <summary>How fast a previewed loss's stripes march, in stripe periods per second.</summary>
    public const float kPreviewMarch = 1.5f;

    /// <summary>The bar rectangle's edges (left-bottom, right-top) relative to its holder, as laid out.</summary>
    public Vector2 _defaultOffsetMin = new(-0.6f, -0.085f);
    public Vector2 _defaultOffsetMax = new(0.6f, 0.085f);
    public Vector2 OffsetMin;
    public Vector2 OffsetMax;

    // The bar material's properties.
    public float Steps = 1;
    /// <summary>The bar's value in health points (0 … <see cref="Steps"/>).</summary>
    public float Value;
    public float DamagesPercent;
    public Colorf Color = new(1, 0, 0, 1);
    public Colorf BorderColor = new(1, 0, 0, 1);
    public Colorf UnfilledColor = new(1, 0, 0, 1);
    public Colorf DamagesColor = new(1, 0, 0, 1);
    public Colorf OverlayColor = Colorf.White;
    public float OverlayVisibility;

    public LivingGridPiece? TargetPiece => _targetPiece;

    /// <summary>What the band after the fill shows, and so which pattern it carries.</summary>
    public enum BandKind { None, Loss, Gain, Preview }

    /// <summary>The band's meaning while <see cref="DamagesPercent"/> is above 0.</summary>
    public BandKind Band { get; private set; }

    public void Init(LivingGridPiece? piece)
    {
        // One handler object for the bar's life: a view rebound to piece after piece makes none.
        var handler = _onTargetHealthChanged ??= OnTargetHealthChanged;
        if (_targetPiece != null) _targetPiece.OnHealthChanged -= handler;
        _targetPiece = piece;
        if (piece == null) return;
        piece.OnHealthChanged += handler;
        var viz = SpriteMgr.Inst?.GetVizForPiece(piece);
        if (viz != null)
        {
            Color = viz.HealthBarColor;
            BorderColor = viz.HealthBarBackingColor;
            UnfilledColor = viz.HealthBarBackingColor;
            _healColor = SpriteMgr.GetColorVariant(viz.HealthBarColor, ColorVariant.kHighlight);
        }
        _isPreviewingHealthChange = false;
        _previewAnim?.Stop();
        UpdateHealthUI(false);
        var s = piece.SaveState;
        OffsetMin = _defaultOffsetMin;
        OffsetMax = _defaultOffsetMax;
        if (s.IsSideShieldedInDir(Direction.kLeft)) OffsetMin.X += 0.12f;
        if (s.IsSideShieldedInDir(Direction.kRight)) OffsetMax.X -= 0.12f;
        if (s.IsSideShieldedInDir(Direction.kUp)) { OffsetMin.Y -= 0.16f; OffsetMax.Y -= 0.16f; }
    }

    protected override void OnDestroy()
    {
        if (_targetPiece != null && _onTargetHealthChanged != null) _targetPiece.OnHealthChanged -= _onTargetHealthChanged;
    }

    private NoArgsEvent? _onTargetHealthChanged;

    private void OnTargetHealthChanged() => UpdateHealthUI(true);

    public int GetTargetHealth() => _targetPiece?.GetHealth() ?? 0;
    public int GetTargetHealthMax() => _targetPiece?.GetHealthMax() ?? 0;

    /// <summary>The fraction of the bar filled.</summary>
    public float Percent => Steps > 0 ? Math.Clamp(Value / Steps, 0f, 1f) : 0f;

    public void UpdateHealthUI(bool doAnim = true)
    {
        _healthAnim?.Stop();
        if (!doAnim)
        {
            Value = GetTargetHealth();
            Steps = GetTargetHealthMax();
            DamagesPercent = 0;
            Band = BandKind.None;
            UpdateText();
            return;
        }
        if (Scheduler.Instant) ShowHealthChangeEnd();
        else _healthAnim = StartSequence(_AnimateHealth());
    }

    // At rules speed every length is zero: the bar shows at once where its animation would end.
    private void ShowHealthChangeEnd()
    {
        float m = GetTargetHealthMax(), h = GetTargetHealth();
        if (MathF.Abs(m - Steps) > 1e-6f * MathF.Max(MathF.Abs(m), MathF.Abs(Steps)))
        {
            Steps = m;
            _flashAnim?.Stop();
            OverlayVisibility = 0;
        }
        bool loss = Value > h;
        DamagesColor = loss ? SpriteMgr.Inst?.ColorDamage ?? new Colorf(1, 0, 0, 1) : _healColor;
        Band = loss ? BandKind.Loss : BandKind.Gain;
        Value = h;
        DamagesPercent = 0;
        UpdateText();
    }

    private void UpdateText()
    {
        if (TxtHealth != null) TxtHealth.Text = $"{GetTargetHealth()} / {GetTargetHealthMax()}";
    }

    private IEnumerator _AnimateHealth()
    {
        float m = GetTargetHealthMax(), h = GetTargetHealth();
        if (MathF.Abs(m - Steps) > 1e-6f * MathF.Max(MathF.Abs(m), MathF.Abs(Steps)))
        {
            Steps = m;
            UpdateText();
            _flashAnim?.Stop();
            _flashAnim = StartSequence(_AnimateFlash());
        }
        float s = Value;
        float len = Steps > 0 ? MathF.Abs(h - s) / Steps * kHealthTotalLen : 0;
        if (s > h)
        {
            float d = m > 0 ? (s - h) / m : 0;
            DamagesColor = SpriteMgr.Inst?.ColorDamage ?? new Colorf(1, 0, 0, 1);
            Band = BandKind.Loss;
            Value = h;
            DamagesPercent = d;
            yield return new WaitSeconds(0.1f);
            float t = 0;
            while (t < len)
            {
                DamagesPercent = d * (1f - t / len);
                yield return null;
                t += Clock.DeltaTime;
            }
        }
        else
        {
            DamagesColor = _healColor;
            Band = BandKind.Gain;
            DamagesPercent = m > 0 ? (h - s) / m : 0;
            float t = 0;
            while (t < len)
            {
                Value = s + (h - s) * (t / len);
                DamagesPercent = m > 0 ? (h - Value) / m : 0;
                yield return null;
                t += Clock.DeltaTime;
            }
        }
        Value = h;
        DamagesPercent = 0;
        UpdateText();
    }

    /// <summary>The bar's short white flash when its segment count changes: it rises and falls along a half sine.</summary>
    public IEnumerator _AnimateFlash()
    {
        float t = 0;
        while (t < kFlashLen)
        {
            OverlayVisibility = MathF.Sin(MathF.PI * t / kFlashLen);
            yield return null;
            t += Clock.DeltaTime;
        }
        OverlayVisibility = 0;
    }

    public bool IsFlashing => _flashAnim is { IsDone: false };

    public bool IsPreviewingHealthChange() => _isPreviewingHealthChange;

    public void ActivateHealthChangePreview(int changeAmt)
    {
        _isPreviewingHealthChange = true;
        if (changeAmt >= 0) return;
        _previewAnim?.Stop();
        _healthAnim?.Stop();
        Band = BandKind.Preview;
        Value = GetTargetHealth() + changeAmt;
        DamagesPercent = GetTargetHealthMax() > 0 ? -changeAmt / (float)GetTargetHealthMax() : 0;
        // At rules speed the preview ends within the turn that shows it: its pulse is shown once, with no sequence.
        if (Scheduler.Instant) PulsePreview();
        else _previewAnim = StartSequence(_PreviewLoss());
    }

    private IEnumerator _PreviewLoss()
    {
        while (_isPreviewingHealthChange)
        {
            PulsePreview();
            yield return null;
        }
    }

    private void PulsePreview()
    {
        DamagesColor = Colorf.Lerp(Color, BorderColor, MathF.Min(MathF.Abs(MathF.Sin(3f * Clock.Time)), 1f));
        _previewPhase = Clock.Time * kPreviewMarch;
    }

    public void DeactivateHealthChangePreview()
    {
        _isPreviewingHealthChange = false;
        _previewAnim?.Stop();
        UpdateHealthUI(false);
    }

    // Drawing: a rounded frame in the border colour, the fill, the band, unfilled segments, and
    // dividers between segments; a white overlay at OverlayVisibility on top.
    public bool IsVisible => IsActiveAndEnabled && Steps > 0 && Transform.Scale.Y > 0.001f;

    public float DrawDepth => Transform.Position.Z;

    public void Draw(IGraphics g, Camera cam)
    {
        var sc = Transform.Scale;
        var pos = Transform.Position;
        var min = OffsetMin * sc;
        var max = OffsetMax * sc;
        float ppu = cam.PixelsPerUnit;
        var tl = cam.WorldToPixel(new Vector3(pos.X + min.X, pos.Y + max.Y, pos.Z));
        var size = new Vector2(max.X - min.X, max.Y - min.Y) * ppu;
        if (size.X < 2 || size.Y < 1) return;
        float border = MathF.Max(1f, MathF.Min(size.Y * 0.18f, 2.5f));
        g.DrawRect(tl - new Vector2(border, border), size + new Vector2(2 * border, 2 * border), BorderColor);
        float fill = Percent;
        float band = Math.Clamp(DamagesPercent, 0f, 1f - fill);
        g.DrawRect(tl, size, UnfilledColor);
        if (fill > 0) g.DrawRect(tl, new Vector2(size.X * fill, size.Y), Color);
        if (band > 0)
        {
            var bandTl = tl + new Vector2(size.X * fill, 0);
            var bandSize = new Vector2(size.X * band, size.Y);
            g.DrawRect(bandTl, bandSize, DamagesColor);
            DrawBandPattern(g, bandTl, bandSize, Steps >= 1 ? size.X / Steps : size.X);
        }
        int steps = (int)MathF.Round(Steps);
        if (steps > 1 && steps <= 60)
        {
            float w = MathF.Max(1f, border * 0.8f);
            for (int i = 1; i < steps; i++)
            {
                float x = tl.X + size.X * i / steps;
                g.DrawRect(new Vector2(x - w / 2, tl.Y), new Vector2(w, size.Y), BorderColor);
            }
        }
        if (OverlayVisibility > 0) g.DrawRect(tl, size, OverlayColor.WithAlpha(OverlayColor.A * OverlayVisibility));
    }

    /// <summary>
    /// The band's own mark: dark hatching for a loss; for a previewed loss, light and dark stripes
    /// that march along (the band itself pulses between dark and bright); a dark plus sign in each segment being gained.
    /// </summary>
    private void DrawBandPattern(IGraphics g, Vector2 tl, Vector2 size, float segment)
    {
        float period = MathF.Max(4f, size.Y * 0.6f);
        var dark = BorderColor.WithAlpha(0.75f);
        switch (Band)
        {
            case BandKind.Loss:
                CuePatterns.Hatch(g, tl, size, period, period * 0.45f, 0, dark);
                break;
            case BandKind.Preview:
                float phase = _previewPhase * period;
                // Light stripes wide enough to show at the pulse's dark end, where the band is the unfilled colour.
                CuePatterns.Hatch(g, tl, size, period, period * 0.25f, phase, dark);
                CuePatterns.Hatch(g, tl, size, period, period * 0.4f, phase + period * 0.45f, new Colorf(1, 1, 1, 0.85f));
                break;
            case BandKind.Gain:
                CuePatterns.Pluses(g, tl, size, segment, dark);
                break;
        }
    }
}
