using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

/// <summary>
/// Fades and gates a whole branch of the interface: <see cref="Alpha"/> multiplies the alpha of every
/// graphic below it (nested groups multiply), <see cref="Interactable"/> false stops its controls from
/// reacting, and <see cref="BlocksPointer"/> false lets pointers pass through to what lies beneath
/// (as does a group faded out to alpha 0: what cannot be seen cannot be pressed).
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;
    public bool Interactable { get; set; } = true;
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Alpha of everything at <paramref name="obj"/>: the product of the enclosing groups.</summary>
    public static float AlphaAt(SceneObject obj)
    {
        float a = 1f;
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetBehaviour<CanvasGroup>() is { Enabled: true } g) a *= g.Alpha;
        return a;
    }

    /// <summary>False when an enclosing group forbids interaction.</summary>
    public static bool InteractableAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetBehaviour<CanvasGroup>() is { Enabled: true, Interactable: false }) return false;
        return true;
    }

    /// <summary>False when an enclosing group lets pointers through.</summary>
    public static bool BlocksPointerAt(SceneObject obj)
    {
        for (var o = obj; o != null; o = o.Parent)
            if (o.GetBehaviour<CanvasGroup>() is { Enabled: true, BlocksPointer: false }) return false;
        return true;
    }
}
