using System.Numerics;
using Quillory.Engine.Drawing;
using Quillory.Engine.Input;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>A control that says whether it takes the keyboard focus now (a disabled button does not).</summary>
public interface IFocusable
{
    bool CanFocus { get; }
}

/// <summary>Marks a pointer handler that is not a control by itself (press feedback beside a button): it does not make its object focusable.</summary>
public interface INotFocusable { }

/// <summary>Marks the control a screen's focus starts on (Resume on the pause screen, No on a confirmation).</summary>
public sealed class FocusDefault : Behaviour { }

/// <summary>A control changed by left and right while focused (a slider); Enter does not press it.</summary>
public interface IFocusAdjustable
{
    /// <summary>Moves the value one step (+1 right, −1 left); false when left and right should move the focus instead.</summary>
    bool Adjust(int step);
}

/// <summary>
/// Keyboard (and pad) navigation over every screen: the controls that a pointer could press right now
/// (the topmost under their own centre, on screen, not in a group that forbids interaction) are the
/// focus candidates, so a panel on top hides what lies beneath it without any screen saying so.
/// Arrows move the focus to the nearest control that way, Tab and Shift+Tab in reading order, Enter
/// or Space press it (down on key down, click on key up, as the pointer does), left and right change
/// a slider or switch a toggle. The ring shows once a navigation key is used and hides when the mouse
/// is pressed; the focus itself stays, so the two can be mixed. Runs after the pointer dispatch and
/// before the game's own updates, and takes the keys it uses out of this frame's input.
/// </summary>
public static class FocusNav
{
    private static readonly PointerEventData Data = new();
    private static SceneObject? _focused;
    private static SceneObject? _keyPressed;
    private static Key _pressKey;
    private static int _repickFrames;
    private static SceneObject? _returnTo;
    /// <summary>The control focused when the screen changed: a closing screen's default is not the new one.</summary>
    private static SceneObject? _repickFrom;

    /// <summary>Frames a new screen has to bring its default control on screen (panels slide in).</summary>
    public const int kRepickFrames = 45;

    /// <summary>The focused control, if any.</summary>
    public static SceneObject? Focused => _focused;

    /// <summary>Whether the focus ring is shown (a navigation key was used since the last mouse press).</summary>
    public static bool IsRingVisible { get; private set; }

    /// <summary>
    /// While true the arrow keys belong to the game (board swipes during play): they neither move the
    /// focus nor change a slider. Tab, Enter and Space still work on a shown ring.
    /// </summary>
    public static Func<bool> ArrowsOwnedByGame { get; set; } = () => false;

    public static Colorf RingColor { get; set; } = new(1f, 0.87f, 0.25f, 1f);

    /// <summary>Reads this frame's navigation keys. The engine calls it once per frame.</summary>
    public static void Process()
    {
        if (InputState.TouchCount > 0 && InputState.GetTouch(0).Phase == TouchPhase.Began) IsRingVisible = false;
        if (_focused != null && !IsCandidate(_focused)) _focused = null;
        if (_keyPressed != null && !IsAlive(_keyPressed)) _keyPressed = null;

        if (_keyPressed != null)
        {
            if (!InputState.GetKey(_pressKey))
            {
                var o = _keyPressed;
                _keyPressed = null;
                Release(o);
            }
            InputState.ConsumeKeyDown(Key.Enter);
            InputState.ConsumeKeyDown(Key.Space);
            return;
        }

        // A run at rules speed (instant mode: headless, nobody looks) has no focus ring to place,
        // and a screen's panels arrive in its first frame there anyway.
        if (_repickFrames > 0 && Sequences.Scheduler.Instant) _repickFrames = 0;
        if (_repickFrames > 0) Repick();
        // A ring with nothing under it moves to the screen's first control (a panel opened or closed).
        if (IsRingVisible && _focused == null) _focused = First();

        bool arrows = !ArrowsOwnedByGame();
        // A swipe key during play puts the ring away: Enter and Space then press nothing by surprise.
        if (!arrows && IsRingVisible && ArrowKeys.Any(a => InputState.GetKeyDown(a.Key))) IsRingVisible = false;
        // A screen without controls leaves the keys to the game (the title's "any key").
        if (InputState.GetKeyDown(Key.Tab) && HasAnyControl())
        {
            InputState.ConsumeKeyDown(Key.Tab);
            Step(InputState.GetKey(Key.Shift) ? -1 : 1);
            return;
        }
        if (arrows)
        {
            foreach (var (key, dir) in ArrowKeys)
            {
                if (!InputState.GetKeyDown(key) || !HasAnyControl()) continue;
                InputState.ConsumeKeyDown(key);
                Arrow(dir);
                return;
            }
        }
        if (IsRingVisible && _focused != null && !InputState.GetKey(Key.Alt))
        {
            foreach (var k in PressKeys)
            {
                if (!InputState.GetKeyDown(k)) continue;
                InputState.ConsumeKeyDown(k);
                if (_focused.Behaviours.Any(b => b is IFocusAdjustable && b.IsActiveAndEnabled)) return;
                _pressKey = k;
                Press(_focused);
                if (!InputState.GetKey(k)) Release(_focused);
                else _keyPressed = _focused;
                return;
            }
        }
    }

    private static readonly (Key Key, Vector2 Dir)[] ArrowKeys =
    {
        (Key.Up, new Vector2(0, 1)), (Key.Down, new Vector2(0, -1)), (Key.Left, new Vector2(-1, 0)), (Key.Right, new Vector2(1, 0)),
    };

    private static readonly Key[] PressKeys = { Key.Enter, Key.Space };

    /// <summary>Gives the focus to <paramref name="o"/> (and shows the ring); null clears it.</summary>
    public static void SetFocus(SceneObject? o, bool showRing = true)
    {
        _focused = o;
        _repickFrames = 0;
        if (o != null && showRing) IsRingVisible = true;
    }

    private static void Arrow(Vector2 dir)
    {
        if (!ShowRingFirst()) return;
        var f = _focused!;
        // Left and right change a slider or switch a toggle before they move the focus.
        if (dir.Y == 0 && Adjust(f, dir.X > 0 ? 1 : -1)) return;
        var next = Nearest(f, dir);
        if (next != null) _focused = next;
    }

    private static void Step(int delta)
    {
        if (!ShowRingFirst()) return;
        var list = Candidates();
        if (list.Count == 0) return;
        int i = list.IndexOf(_focused!);
        _focused = list[((i < 0 ? 0 : i + delta) % list.Count + list.Count) % list.Count];
    }

    /// <summary>The first navigation key only shows the ring (on the control already focused, else the first); true once it is shown.</summary>
    private static bool ShowRingFirst()
    {
        if (IsRingVisible && _focused != null) return true;
        _focused ??= First();
        IsRingVisible = _focused != null;
        return false;
    }

    /// <summary>
    /// The screen changed (a phase, a panel opened or closed): the focus moves to the new screen's
    /// default control once it is on screen, or back to <paramref name="returnTo"/> (the control that
    /// opened a closing panel).
    /// </summary>
    public static void ScreenChanged(SceneObject? returnTo = null)
    {
        _repickFrames = kRepickFrames;
        _returnTo = returnTo;
        _repickFrom = _focused;
    }

    private static void Repick()
    {
        _repickFrames--;
        // Without a ring nobody is looking: the next navigation key starts on the new screen's default.
        if (!IsRingVisible)
        {
            _focused = null;
            _repickFrames = 0;
            return;
        }
        if (_returnTo != null && IsCandidate(_returnTo))
        {
            _focused = _returnTo;
            _returnTo = null;
            _repickFrames = 0;
            return;
        }
        var list = Candidates();
        var d = list.FirstOrDefault(o => o != _repickFrom && o.GetBehaviour<FocusDefault>() is { Enabled: true });
        if (d != null)
        {
            _focused = d;
            _repickFrames = 0;
        }
        else if (_repickFrames == 0 && _focused == null && list.Count > 0) _focused = list[0];
    }

    private static bool HasAnyControl() => _focused != null || First() != null;

    /// <summary>The screen's default control, else its first in reading order.</summary>
    private static SceneObject? First()
    {
        var list = Candidates();
        return list.FirstOrDefault(o => o.GetBehaviour<FocusDefault>() is { Enabled: true }) ?? (list.Count > 0 ? list[0] : null);
    }

    private static bool Adjust(SceneObject o, int step)
    {
        foreach (var b in o.Behaviours)
        {
            if (!b.IsActiveAndEnabled) continue;
            if (b is IFocusAdjustable a) return a.Adjust(step);
            if (b is UiToggle t)
            {
                bool want = step > 0;
                if (t.IsOn == want || (t.IsOn && t.Group is { AllowSwitchOff: false })) return false;
                Press(o);
                Release(o);
                return true;
            }
        }
        return false;
    }

    /// <summary>The candidate nearest along <paramref name="dir"/>: distance ahead plus twice the sideways offset.</summary>
    private static SceneObject? Nearest(SceneObject from, Vector2 dir)
    {
        var fr = RectOf(from);
        SceneObject? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in Candidates())
        {
            if (c == from) continue;
            var r = RectOf(c);
            var v = r.Center - fr.Center;
            float ahead = Vector2.Dot(v, dir);
            if (ahead <= 1f) continue;
            // Controls overlapping across the direction (a row, a column) count as straight ahead.
            bool overlaps = dir.X == 0
                ? r.X < fr.X + fr.Width && fr.X < r.X + r.Width
                : r.Y < fr.Y + fr.Height && fr.Y < r.Y + r.Height;
            float side = overlaps ? 0f : MathF.Abs(dir.X == 0 ? v.X : v.Y);
            float score = ahead + 2f * side;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Every control a pointer could press now, in reading order (rows top to bottom, then left to right).</summary>
    public static List<SceneObject> Candidates()
    {
        var list = new List<SceneObject>();
        // A sub-panel on top keeps the focus inside it, even where controls around it stay uncovered.
        if (UiBack.Top is { } top)
        {
            foreach (var o in top.BackRoot.SelfAndDescendants())
                if (IsControl(o) && IsReachable(o)) list.Add(o);
        }
        else
        {
            foreach (var canvas in World.FindAll<UiCanvas>())
            {
                if (!canvas.IsActiveAndEnabled) continue;
                foreach (var o in canvas.Obj.SelfAndDescendants())
                    if (IsControl(o) && IsReachable(o) && !list.Contains(o)) list.Add(o);
            }
        }
        list.Sort(ReadingOrder);
        return list;
    }

    private static int ReadingOrder(SceneObject a, SceneObject b)
    {
        var ra = RectOf(a);
        var rb = RectOf(b);
        float band = MathF.Min(ra.Height, rb.Height) / 2f;
        if (MathF.Abs(ra.Center.Y - rb.Center.Y) > band) return rb.Center.Y.CompareTo(ra.Center.Y);
        return ra.Center.X.CompareTo(rb.Center.X);
    }

    private static bool IsCandidate(SceneObject o) => IsAlive(o) && IsControl(o) && IsReachable(o) && IsInsideTop(o);

    private static bool IsInsideTop(SceneObject o)
    {
        if (UiBack.Top is not { } top) return true;
        for (var p = o; p != null; p = p.Parent) if (p == top.BackRoot) return true;
        return false;
    }

    private static bool IsAlive(SceneObject o) => !o.IsDestroyed && o.ActiveInHierarchy;

    private static bool IsControl(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return false;
        bool control = false;
        foreach (var b in o.Behaviours)
        {
            if (!b.IsActiveAndEnabled) continue;
            if (b is IFocusable { CanFocus: false }) return false;
            if (b is not INotFocusable && b is IPointerDownHandler or IPointerClickHandler or IFocusAdjustable) control = true;
        }
        return control && CanvasGroup.InteractableAt(o);
    }

    /// <summary>On screen, and a press at its centre would reach it (nothing covers it).</summary>
    private static bool IsReachable(SceneObject o)
    {
        var r = RectOf(o);
        if (r.Width <= 0 || r.Height <= 0) return false;
        var c = r.Center;
        if (c.X < 0 || c.Y < 0 || c.X > Device.DeviceInfo.ScreenWidth || c.Y > Device.DeviceInfo.ScreenHeight) return false;
        var hit = UiTree.Raycast(c);
        for (var h = hit; h != null; h = h.Parent)
        {
            if (h == o) return true;
            if (h.Behaviours.Any(b => b.IsActiveAndEnabled && b is IPointerDownHandler or IPointerClickHandler)) return false;
        }
        return false;
    }

    private static UiRect RectOf(SceneObject o) => o.GetBehaviour<RectXfm>()?.ScreenRect ?? default;

    private static void Fill(SceneObject o)
    {
        var c = RectOf(o).Center;
        Data.Position = c;
        Data.PressPosition = c;
        Data.Delta = Vector2.Zero;
        Data.HitObj = o;
        Data.PressObj = o;
        Data.IsDragging = false;
    }

    /// <summary>What a pointer pressing down on the control sends: enter, then down.</summary>
    private static void Press(SceneObject o)
    {
        Fill(o);
        if (!UiInput.IsHovered(o)) Send<IPointerEnterHandler>(o, h => h.OnPointerEnter(Data));
        Send<IPointerDownHandler>(o, h => h.OnPointerDown(Data));
    }

    /// <summary>What a pointer lifted over the control sends: up, the click, and exit unless the mouse is really there.</summary>
    private static void Release(SceneObject o)
    {
        Fill(o);
        Send<IPointerUpHandler>(o, h => h.OnPointerUp(Data));
        Send<IPointerClickHandler>(o, h => h.OnPointerClick(Data));
        if (!UiInput.IsHovered(o)) Send<IPointerExitHandler>(o, h => h.OnPointerExit(Data));
    }

    private static void Send<T>(SceneObject o, Action<T> call) where T : class
    {
        if (!IsAlive(o)) return;
        foreach (var b in o.Behaviours.ToArray())
            if (b is T h && b.IsActiveAndEnabled) call(h);
    }

    /// <summary>A screen rectangle the game wants ringed as a keyboard cursor (a board space being aimed at), or null.</summary>
    public static Func<UiRect?>? CursorRect { get; set; }

    /// <summary>Draws the ring around the focused control (or the game's cursor), over everything else.</summary>
    public static void DrawRing(IGraphics g)
    {
        if (CursorRect?.Invoke() is { } cursor)
        {
            DrawRingAround(g, cursor);
            return;
        }
        if (!IsRingVisible || _focused == null || !IsAlive(_focused)) return;
        DrawRingAround(g, RectOf(_focused));
    }

    private static void DrawRingAround(IGraphics g, UiRect rect)
    {
        var (tl, size) = rect.ToWindow(g.Height);
        float pad = MathF.Max(3f, MathF.Min(size.X, size.Y) * 0.06f);
        float w = MathF.Max(3f, g.Height / 320f);
        DrawFrame(g, tl - new Vector2(pad + w, pad + w), size + new Vector2(2 * (pad + w), 2 * (pad + w)), w + 2f, new Colorf(0.08f, 0.09f, 0.12f, 0.9f));
        DrawFrame(g, tl - new Vector2(pad + w - 1f, pad + w - 1f), size + new Vector2(2 * (pad + w - 1f), 2 * (pad + w - 1f)), w, RingColor);
    }

    private static void DrawFrame(IGraphics g, Vector2 tl, Vector2 size, float w, Colorf c)
    {
        g.DrawRect(tl, new Vector2(size.X, w), c);
        g.DrawRect(new Vector2(tl.X, tl.Y + size.Y - w), new Vector2(size.X, w), c);
        g.DrawRect(new Vector2(tl.X, tl.Y + w), new Vector2(w, size.Y - 2 * w), c);
        g.DrawRect(new Vector2(tl.X + size.X - w, tl.Y + w), new Vector2(w, size.Y - 2 * w), c);
    }

    /// <summary>Forgets the focus (scene changes, test reset).</summary>
    public static void Reset()
    {
        _focused = null;
        _keyPressed = null;
        _returnTo = null;
        _repickFrom = null;
        _repickFrames = 0;
        IsRingVisible = false;
        ArrowsOwnedByGame = () => false;
        CursorRect = null;
    }
}
