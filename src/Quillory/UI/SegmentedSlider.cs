using System.Collections;
using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// Named drawing properties of a bar, as a material holds them: "_Percent", "_Steps", "_Color", … .
/// Each bar owns its own copy so one bar's settings never leak into another.
/// </summary>
public sealed class BarMaterial
{
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Vector4> _vectors = new();
    private readonly Dictionary<string, Colorf> _colors = new();

    public void SetFloat(string name, float v) => _floats[name] = v;
    public float GetFloat(string name, float fallback = 0) => _floats.TryGetValue(name, out var v) ? v : fallback;
    public void SetVector(string name, Vector4 v) => _vectors[name] = v;
    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;
    public void SetColor(string name, Colorf c) => _colors[name] = c;
    public Colorf GetColor(string name, Colorf fallback) => _colors.TryGetValue(name, out var c) ? c : fallback;

    public BarMaterial Clone()
    {
        var m = new BarMaterial();
        foreach (var (k, v) in _floats) m._floats[k] = v;
        foreach (var (k, v) in _vectors) m._vectors[k] = v;
        foreach (var (k, v) in _colors) m._colors[k] = v;
        return m;
    }
}

/// <summary>
/// Draws a segmented bar from its material: the unfilled track, the fill up to "_Percent", a band of
/// "_DamagesPercent" after the fill, thin gaps between "_Steps" segments, a border, and an overlay colour
/// shown by "_OverlayVisibility".
/// </summary>
public sealed class SegmentedBarGraphic : UiGraphic
{
    public BarMaterial Material = new();

    public SegmentedBarGraphic() => PointerTarget = false;

    public override void Draw(IGraphics g, UiRect r, float alpha)
    {
        var (tl, size) = r.ToWindow(g.Height);
        if (size.X <= 0 || size.Y <= 0) return;
        Colorf A(Colorf c) => c.WithAlpha(c.A * alpha * Color.A);
        var m = Material;
        float border = MathF.Max(1f, MathF.Round(size.Y * 0.12f));
        g.DrawRect(tl, size, A(m.GetColor("_BorderColor", Colorf.Black)));
        var inTl = tl + new Vector2(border, border);
        var inSize = size - new Vector2(2 * border, 2 * border);
        if (inSize.X <= 0 || inSize.Y <= 0) return;
        g.DrawRect(inTl, inSize, A(m.GetColor("_UnfilledColor", new Colorf(0.2f, 0.2f, 0.2f))));
        float pct = Math.Clamp(m.GetFloat("_Percent", 1f), 0f, 1f);
        float dmg = Math.Clamp(m.GetFloat("_DamagesPercent"), 0f, 1f - pct);
        if (pct > 0) g.DrawRect(inTl, new Vector2(inSize.X * pct, inSize.Y), A(m.GetColor("_Color", Colorf.White)));
        if (dmg > 0) g.DrawRect(inTl + new Vector2(inSize.X * pct, 0), new Vector2(inSize.X * dmg, inSize.Y), A(m.GetColor("_DamagesColor", Colorf.White)));
        int steps = (int)MathF.Round(m.GetFloat("_Steps", 1f));
        if (steps > 1 && steps <= 64)
        {
            var gap = A(m.GetColor("_BorderColor", Colorf.Black));
            for (int i = 1; i < steps; i++)
            {
                float x = inTl.X + inSize.X * i / steps;
                g.DrawRect(new Vector2(x - border / 2f, inTl.Y), new Vector2(border, inSize.Y), gap);
            }
        }
        float ov = Math.Clamp(m.GetFloat("_OverlayVisibility"), 0f, 1f);
        if (ov > 0)
        {
            var oc = m.GetColor("_OverlayColor", Colorf.White);
            g.DrawRect(inTl, inSize, A(oc.WithAlpha(oc.A * ov)));
        }
    }
}

/// <summary>
/// A bar of N segments (health, experience, cool-down): the value is a number of segments, the fill
/// the value over the segment count.
/// </summary>
public class SegmentedSlider : Behaviour
{
    public SegmentedBarGraphic? TargetGraphic;
    public bool IsWorldSpace;
    protected float _value = 1f;
    protected float _numSegments = 1f;
    private SequenceHandle? _flash;

    public BarMaterial Mat => TargetGraphic!.Material;

    protected override void Awake()
    {
        TargetGraphic ??= Obj.GetBehaviour<SegmentedBarGraphic>();
        PlayerPrefsMgr.OnResolutionChanged += OnResolutionChanged;
    }

    /// <summary>Takes a private copy of the bar's material and sizes it; call after wiring the graphic.</summary>
    public void Bind(SegmentedBarGraphic graphic)
    {
        TargetGraphic = graphic;
        graphic.Material = graphic.Material.Clone();
        OnResolutionChanged();
        Mat.SetFloat("_Steps", _numSegments);
        SetValue(_value);
    }

    protected override void OnDestroy() => PlayerPrefsMgr.OnResolutionChanged -= OnResolutionChanged;

    public void OnResolutionChanged()
    {
        if (TargetGraphic == null) return;
        var s = TargetGraphic.Rect.Size * (IsWorldSpace ? 50f : 1f);
        Mat.SetVector("_ImageSize", new Vector4(s.X, s.Y, 0, 0));
    }

    public void SetNumSegments(float n)
    {
        _numSegments = n;
        if (TargetGraphic != null) Mat.SetFloat("_Steps", n);
        SetValue(_value);
    }

    public float GetNumSegments() => _numSegments;

    public void SetValue(float v)
    {
        _value = v;
        if (TargetGraphic != null) Mat.SetFloat("_Percent", _numSegments == 0 ? 0 : v / _numSegments);
    }

    public float GetValue() => _value;

    public float GetPct() => TargetGraphic != null ? Mat.GetFloat("_Percent") : (_numSegments == 0 ? 0 : _value / _numSegments);

    public void SetPct(float p)
    {
        if (TargetGraphic != null) Mat.SetFloat("_Percent", p);
        _value = _numSegments * p;
    }

    public void SetDamagePct(float d) { if (TargetGraphic != null) Mat.SetFloat("_DamagesPercent", d); }

    public void SetOverlayColor(Colorf c) { if (TargetGraphic != null) Mat.SetColor("_OverlayColor", c); }

    /// <summary>Starts a flash of the overlay colour (stopping a running one).</summary>
    public SequenceHandle Flash(float len)
    {
        _flash?.Stop();
        _flash = StartSequence(_AnimateFlash(len));
        return _flash;
    }

    public IEnumerator _AnimateFlash(float len)
    {
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            Mat.SetFloat("_OverlayVisibility", MathF.Sin(MathF.PI * (Clock.Time - t0) / len));
            yield return null;
        }
        Mat.SetFloat("_OverlayVisibility", 0f);
    }
}
