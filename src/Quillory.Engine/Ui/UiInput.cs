using System.Numerics;
using Quillory.Engine.Input;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>
/// Dispatches the first touch (the mouse on the desktop) to the interface once per frame, before
/// behaviours update, so the game can ask <see cref="IsPressingUi"/> when it reads the same touch.
/// The topmost pointer-hit graphic decides the target; each kind of event goes to the first object,
/// from the hit object up through its parents, that handles it:
/// enter and exit follow the pointer (to every handler along the chain); down goes to the press target
/// (the first down handler, else the first click handler); up goes to the press target and a click
/// follows when the pointer is released over it; a move of <see cref="DragThreshold"/> pixels from the
/// press begins a drag on the first drag handler, which then gets every move and the end. When the drag
/// target is not the press target, the press target gets its up at once and no click follows.
/// </summary>
public static class UiInput
{
    /// <summary>Pixels a press must move before it counts as a drag.</summary>
    public static float DragThreshold { get; set; } = 10f;

    private static readonly List<SceneObject> Hovered = new();
    private static readonly PointerEventData Data = new();
    private static SceneObject? _press;
    private static SceneObject? _dragTarget;
    private static bool _dragging;
    private static bool _down;
    private static Vector2 _lastPos;
    private static readonly List<SceneObject> Chain = new();
    private static readonly List<SceneObject> Left = new();
    // The pointer as the last hit test saw it: while it stays so, the hit stands and nothing is walked.
    private static Vector2 _rayPos = new(float.NaN, float.NaN);
    private static bool _rayHadTouch;

    /// <summary>True from a press on the interface until its release (or while it drags an interface element).</summary>
    public static bool IsPressingUi => _down && (_press != null || _dragTarget != null);

    /// <summary>True while the pointer is over a graphic that pointers hit.</summary>
    public static bool IsPointerOverUi => Data.HitObj != null;

    /// <summary>Whether the real pointer is over <paramref name="o"/> (it had its enter and not yet its exit).</summary>
    public static bool IsHovered(SceneObject o) => Hovered.Contains(o);

    /// <summary>
    /// Whether the pointer hovers without pressing (a mouse, not a touch screen): set by the window
    /// host, so controls show a hover look only where one can hover.
    /// </summary>
    public static bool PointerCanHover { get; set; }

    /// <summary>The object under the pointer that pointers hit, if any.</summary>
    public static SceneObject? HitObj => Data.HitObj;

    /// <summary>Reads this frame's input and sends the events. The engine calls it once per frame.</summary>
    public static void Process()
    {
        Touch? touch = InputState.TouchCount > 0 ? InputState.GetTouch(0) : null;
        var pos = touch?.Position ?? InputState.PointerPosition;
        UiTree.ApplyAllLayouts();
        // The hit test and hover walk run only when the pointer moved, pressed or let go, or what it
        // was over went away: a still pointer over a still screen costs nothing.
        bool still = pos == _rayPos && (touch != null) == _rayHadTouch
            && touch is not { Phase: TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled }
            && InputState.WheelDelta == 0 && (Data.HitObj == null || Alive(Data.HitObj));
        var hit = still ? Data.HitObj : UiTree.Raycast(pos);
        _rayPos = pos;
        _rayHadTouch = touch != null;
        Data.Position = pos;
        Data.Delta = pos - _lastPos;
        Data.HitObj = hit;
        Data.ScrollDelta = InputState.WheelDelta;
        _lastPos = pos;

        if (!still) UpdateHover(hit);

        if (touch is { } t)
        {
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    Begin(pos, hit);
                    break;
                case TouchPhase.Moved:
                case TouchPhase.Stationary:
                    if (!_down) Begin(pos, hit);
                    else Move(pos);
                    break;
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                    if (_down) End(hit, t.Phase == TouchPhase.Canceled);
                    break;
            }
        }
        else if (_down)
        {
            End(hit, true);
        }

        if (Data.ScrollDelta != 0 && hit != null)
            Send<IScrollHandler>(FindHandler<IScrollHandler>(hit), h => h.OnScroll(Data));
    }

    private static void Begin(Vector2 pos, SceneObject? hit)
    {
        _down = true;
        _dragging = false;
        Data.PressPosition = pos;
        Data.IsDragging = false;
        _press = hit == null ? null : FindHandler<IPointerDownHandler>(hit) ?? FindHandler<IPointerClickHandler>(hit);
        _dragTarget = hit == null ? null : FindHandler<IDragHandler>(hit) ?? FindHandler<IBeginDragHandler>(hit);
        Data.PressObj = _press;
        Send<IPointerDownHandler>(_press, h => h.OnPointerDown(Data));
    }

    private static void Move(Vector2 pos)
    {
        if (_dragTarget != null && !Alive(_dragTarget)) _dragTarget = null;
        if (!_dragging && _dragTarget != null && Vector2.Distance(pos, Data.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            Data.IsDragging = true;
            if (_press != null && _press != _dragTarget)
            {
                Send<IPointerUpHandler>(_press, h => h.OnPointerUp(Data));
                _press = null;
                Data.PressObj = null;
            }
            Send<IBeginDragHandler>(_dragTarget, h => h.OnBeginDrag(Data));
        }
        if (_dragging && _dragTarget != null && Data.Delta != Vector2.Zero)
            Send<IDragHandler>(_dragTarget, h => h.OnDrag(Data));
    }

    private static void End(SceneObject? hit, bool canceled)
    {
        var press = _press;
        if (press != null)
        {
            Send<IPointerUpHandler>(press, h => h.OnPointerUp(Data));
            bool over = false;
            for (var o = hit; o != null; o = o.Parent) if (o == press) over = true;
            if (over && !canceled) Send<IPointerClickHandler>(press, h => h.OnPointerClick(Data));
        }
        if (_dragging && _dragTarget != null) Send<IEndDragHandler>(_dragTarget, h => h.OnEndDrag(Data));
        _press = null;
        _dragTarget = null;
        _dragging = false;
        _down = false;
        Data.IsDragging = false;
        Data.PressObj = null;
    }

    private static void UpdateHover(SceneObject? hit)
    {
        var chain = Chain;
        chain.Clear();
        for (var o = hit; o != null; o = o.Parent) chain.Add(o);
        Left.Clear();
        foreach (var o in Hovered) if (!chain.Contains(o)) Left.Add(o);
        foreach (var o in Left)
        {
            Hovered.Remove(o);
            if (Alive(o)) SendAll<IPointerExitHandler>(o, h => h.OnPointerExit(Data));
        }
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            var o = chain[i];
            if (Hovered.Contains(o)) continue;
            Hovered.Add(o);
            SendAll<IPointerEnterHandler>(o, h => h.OnPointerEnter(Data));
        }
    }

    private static bool Alive(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;

    private static SceneObject? FindHandler<T>(SceneObject from) where T : class
    {
        for (var o = from; o != null; o = o.Parent)
            foreach (var b in o.Behaviours)
                if (b is T && b.IsActiveAndEnabled) return o;
        return null;
    }

    private static void Send<T>(SceneObject? target, Action<T> call) where T : class
    {
        if (target == null || !Alive(target)) return;
        SendAll(target, call);
    }

    private static void SendAll<T>(SceneObject target, Action<T> call) where T : class
    {
        foreach (var b in target.Behaviours.ToArray())
            if (b is T h && b.IsActiveAndEnabled) call(h);
    }

    /// <summary>Forgets every press and hover (test reset).</summary>
    public static void Reset()
    {
        Hovered.Clear();
        PointerCanHover = false;
        _press = null;
        _dragTarget = null;
        _dragging = false;
        _down = false;
        _lastPos = Vector2.Zero;
        _rayPos = new Vector2(float.NaN, float.NaN);
        _rayHadTouch = false;
        Data.HitObj = null;
        Data.PressObj = null;
        Data.IsDragging = false;
    }
}
