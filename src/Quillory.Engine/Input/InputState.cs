using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>
/// This frame's input: the touches (the mouse is the first touch on the desktop), the pointer
/// position and the keys. A host feeds it once at the start of every frame; the game only reads.
/// </summary>
public static class InputState
{
    private static readonly List<Touch> Touches = new();
    private static readonly HashSet<Key> Held = new();
    private static readonly HashSet<Key> Pressed = new();
    private static readonly HashSet<Key> Released = new();

    public static int TouchCount => Touches.Count;

    public static Touch GetTouch(int index) => Touches[index];

    /// <summary>Where the pointer is, in screen pixels (origin bottom-left), even with no touch.</summary>
    public static Vector2 PointerPosition { get; private set; }

    /// <summary>Mouse wheel movement this frame (positive away from the user).</summary>
    public static float WheelDelta { get; private set; }

    /// <summary>Whether the secondary (right) mouse button was pressed this frame: "back" on the desktop.</summary>
    public static bool SecondaryClicked { get; private set; }

    /// <summary>Sets this frame's secondary click; hosts call it after <see cref="SetFrame"/>, which clears it.</summary>
    public static void SetSecondaryClick(bool clicked) => SecondaryClicked = clicked;

    public static bool GetKey(Key k) => Held.Contains(k);
    public static bool GetKeyDown(Key k) => Pressed.Contains(k);
    public static bool GetKeyUp(Key k) => Released.Contains(k);

    /// <summary>Takes a key press out of this frame: a reader that acted on it keeps later readers from acting again.</summary>
    public static void ConsumeKeyDown(Key k) => Pressed.Remove(k);

    /// <summary>Sets this frame's input. <paramref name="touches"/> is copied.</summary>
    public static void SetFrame(IEnumerable<Touch> touches, Vector2 pointer, IEnumerable<Key> held,
        IEnumerable<Key> pressed, IEnumerable<Key> released, float wheel = 0)
    {
        Touches.Clear();
        Touches.AddRange(touches);
        PointerPosition = pointer;
        Held.Clear(); Held.UnionWith(held);
        Pressed.Clear(); Pressed.UnionWith(pressed);
        Released.Clear(); Released.UnionWith(released);
        WheelDelta = wheel;
        SecondaryClicked = false;
    }

    /// <summary>The same from a host's own reused collections, read without boxing their enumerators.</summary>
    public static void SetFrame(List<Touch> touches, Vector2 pointer, HashSet<Key> held,
        List<Key> pressed, List<Key> released, float wheel = 0)
    {
        Touches.Clear();
        Touches.AddRange(touches);
        PointerPosition = pointer;
        Held.Clear();
        foreach (var k in held) Held.Add(k);
        Pressed.Clear();
        for (int i = 0; i < pressed.Count; i++) Pressed.Add(pressed[i]);
        Released.Clear();
        for (int i = 0; i < released.Count; i++) Released.Add(released[i]);
        WheelDelta = wheel;
        SecondaryClicked = false;
    }

    internal static void Reset() =>
        SetFrame(Array.Empty<Touch>(), Vector2.Zero, Array.Empty<Key>(), Array.Empty<Key>(), Array.Empty<Key>());
}
