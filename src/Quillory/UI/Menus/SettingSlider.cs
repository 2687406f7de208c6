using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Ui;

namespace Quillory;

/// <summary>
/// A horizontal slider for a setting: a track, the filled part and a knob. Pressing the track jumps
/// the knob under the pointer and dragging follows it; the value runs from <see cref="MinValue"/> to
/// <see cref="MaxValue"/>, rounded to <see cref="Step"/> when it is above 0.
/// </summary>
public sealed class SettingSlider : Behaviour, IPointerDownHandler, IPointerUpHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IFocusAdjustable
{
    public float MinValue;
    public float MaxValue = 1f;
    public float Step;
    public UiImage? Track;
    public UiImage? Fill;
    public RectXfm? Knob;
    private float _value;

    public event Action<float>? OnValueChanged;

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float Pct => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        v = Math.Clamp(v, MinValue, MaxValue);
        if (Step > 0) v = MathF.Min(MaxValue, MinValue + MathF.Round((v - MinValue) / Step) * Step);
        bool changed = MathF.Abs(v - _value) > 1e-6f;
        _value = v;
        Refresh();
        if (changed && notify) OnValueChanged?.Invoke(v);
    }

    private void Refresh()
    {
        float p = Pct;
        if (Fill != null) Fill.Rect.AnchorMax = new Vector2(p, 1f);
        if (Knob != null)
        {
            Knob.AnchorMin = new Vector2(p, 0.5f);
            Knob.AnchorMax = new Vector2(p, 0.5f);
        }
    }

    /// <summary>The value under a screen point.</summary>
    public float ValueAt(Vector2 screenPos)
    {
        var r = (Track?.Rect ?? Obj.GetBehaviour<RectXfm>()!).ScreenRect;
        float p = r.Width <= 0 ? 0 : Math.Clamp((screenPos.X - r.X) / r.Width, 0f, 1f);
        return MinValue + p * (MaxValue - MinValue);
    }

    private bool CanUse => IsActiveAndEnabled && CanvasGroup.InteractableAt(Obj);

    /// <summary>Left and right while focused: one step, or a tenth of the range on a slider without steps.</summary>
    public bool Adjust(int step)
    {
        if (CanUse) Value = _value + step * (Step > 0 ? Step : (MaxValue - MinValue) / 10f);
        return true;
    }

    public void OnPointerDown(PointerEventData e) { if (CanUse) Value = ValueAt(e.Position); }
    public void OnPointerUp(PointerEventData e) { }
    public void OnBeginDrag(PointerEventData e) { if (CanUse) Value = ValueAt(e.Position); }
    public void OnDrag(PointerEventData e) { if (CanUse) Value = ValueAt(e.Position); }
    public void OnEndDrag(PointerEventData e) { }

    /// <summary>Builds a slider: a rounded track, its fill in <paramref name="fill"/> and a round knob.</summary>
    public static SettingSlider Build(SceneObject parent, string name, Vector2 aMin, Vector2 aMax, Colorf fill)
    {
        var r = UiFactory.Rect(parent, name, aMin, aMax);
        var s = r.Obj.AddBehaviour<SettingSlider>();
        // A transparent hit area taller than the track, so the knob is easy to catch.
        UiFactory.Image(r.Obj, "Hit", Vector2.Zero, Vector2.One, Colorf.Clear);
        var track = UIBuild.Card(r.Obj, "Track", new Vector2(0, 0.5f), new Vector2(1, 0.5f), UILook.kPanelEdgeColor, 8, new Vector2(0, -8), new Vector2(0, 8));
        track.PointerTarget = false;
        var f = UIBuild.Card(track.Obj, "Fill", Vector2.Zero, new Vector2(0, 1), fill, 8);
        f.PointerTarget = false;
        var knob = UiFactory.Image(r.Obj, "Knob", new Vector2(0, 0.5f), new Vector2(0, 0.5f), UILook.kTextColor, UISprites.Circle, new Vector2(-16, -16), new Vector2(16, 16));
        knob.PointerTarget = false;
        s.Track = track;
        s.Fill = f;
        s.Knob = knob.Rect;
        s.Refresh();
        return s;
    }
}
