namespace Quillory.Engine.Ui;

/// <summary>Something on screen that the back key (Escape, a pad's back button) closes.</summary>
public interface IBackTarget
{
    /// <summary>Still shown, so a back press would close it.</summary>
    bool IsBackOpen { get; }

    /// <summary>The panel's object: while it is on top, the keyboard focus stays inside it.</summary>
    Scene.SceneObject BackRoot { get; }

    void OnBack();
}

/// <summary>
/// The sub-panels open over the current screen, most recent last, so a back press closes the one
/// on top before the game's own rules for the key are asked.
/// </summary>
public static class UiBack
{
    private static readonly List<IBackTarget> Open = new();
    private static readonly Dictionary<IBackTarget, Scene.SceneObject?> OpenedFrom = new();

    /// <summary>A panel opened: it is now on top, and the keyboard focus moves into it.</summary>
    public static void Opened(IBackTarget t)
    {
        if (!Open.Contains(t)) OpenedFrom[t] = FocusNav.Focused;
        Open.Remove(t);
        Open.Add(t);
        FocusNav.ScreenChanged();
    }

    /// <summary>A panel closed: the focus goes back to the control that opened it.</summary>
    public static void Closed(IBackTarget t)
    {
        if (!Open.Remove(t)) return;
        OpenedFrom.Remove(t, out var from);
        FocusNav.ScreenChanged(from);
    }

    /// <summary>The panel on top, if any is still shown.</summary>
    public static IBackTarget? Top
    {
        get
        {
            Open.RemoveAll(t => !t.IsBackOpen);
            return Open.Count > 0 ? Open[^1] : null;
        }
    }

    /// <summary>Closes the panel on top; false when none is open.</summary>
    public static bool TryBack()
    {
        var top = Top;
        if (top == null) return false;
        top.OnBack();
        Closed(top);
        return true;
    }

    public static void Reset()
    {
        Open.Clear();
        OpenedFrom.Clear();
    }
}
