using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>
/// A two-state control: a click flips <see cref="IsOn"/> (when interactable) and
/// <see cref="OnValueChanged"/> reports every change. In a <see cref="UiToggleGroup"/> at most one
/// toggle is on, and one that is on stays on when clicked unless the group allows all off.
/// </summary>
public sealed class UiToggle : Behaviour, IPointerClickHandler
{
    private bool _isOn;
    private UiToggleGroup? _group;

    public event Action<bool>? OnValueChanged;

    public bool Interactable { get; set; } = true;

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    public UiToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Unregister(this);
            _group = value;
            if (_group != null)
            {
                _group.Register(this);
                if (_isOn) _group.NotifyOn(this);
            }
        }
    }

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetIsOnWithoutNotify(bool on) => Set(on, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!Interactable || !CanvasGroup.InteractableAt(Obj)) return;
        if (_isOn && _group != null && !_group.AllowSwitchOff) return;
        IsOn = !_isOn;
    }

    private void Set(bool on, bool notify)
    {
        if (_isOn == on) return;
        _isOn = on;
        if (on) _group?.NotifyOn(this);
        if (notify) OnValueChanged?.Invoke(on);
    }

    protected override void OnDestroy() => _group?.Unregister(this);
}

/// <summary>
/// Keeps at most one of its toggles on: switching one on switches the others off. With
/// <see cref="AllowSwitchOff"/> false, a click on the toggle that is on leaves it on, so once
/// something is picked a pick always stays (it can be changed, not withdrawn). Code may still set
/// any value.
/// </summary>
public sealed class UiToggleGroup : Behaviour
{
    private readonly List<UiToggle> _toggles = new();

    public bool AllowSwitchOff { get; set; } = true;

    public IReadOnlyList<UiToggle> Toggles => _toggles;

    internal void Register(UiToggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Unregister(UiToggle t) => _toggles.Remove(t);

    internal void NotifyOn(UiToggle on)
    {
        foreach (var t in _toggles.ToArray())
            if (t != on && t.IsOn) t.IsOn = false;
    }

    public bool AnyTogglesOn() => _toggles.Any(t => t.IsOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in _toggles.ToArray()) t.SetIsOnWithoutNotify(false);
    }
}
