using System.Numerics;

namespace Quillory.Engine.Input;

/// <summary>
/// This frame's input: the touches (the mouse is the first touch on the desktop), the pointer
/// position and the keys. A host feeds it once at the start of every frame; the game only reads.
/// </summary>
public static class InputState
{
    private static readonly List<Touch> Touches = new();
    // The keys held, pressed and released this frame, one bit a key (every key's number is below 64):
    // the game asks about a dozen keys a frame, each a test of a bit.
    private static ulong _held, _pressed, _released;

    /// <summary>A key's bit in a mask of keys; none for a number outside the keys.</summary>
    internal static ulong Bit(Key k) => (uint)k < 64 ? 1UL << (int)k : 0;

    internal static ulong MaskOf(IEnumerable<Key> keys)
    {
        ulong m = 0;
        foreach (var k in keys) m |= Bit(k);
        return m;
    }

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

    public static bool GetKey(Key k) => (_held & Bit(k)) != 0;
    public static bool GetKeyDown(Key k) => (_pressed & Bit(k)) != 0;
    public static bool GetKeyUp(Key k) => (_released & Bit(k)) != 0;

    /// <summary>Takes a key press out of this frame: a reader that acted on it keeps later readers from acting again.</summary>
    public static void ConsumeKeyDown(Key k) => _pressed &= ~Bit(k);

    /// <summary>Sets this frame's input. <paramref name="touches"/> is copied.</summary>
    public static void SetFrame(IEnumerable<Touch> touches, Vector2 pointer, IEnumerable<Key> held,
        IEnumerable<Key> pressed, IEnumerable<Key> released, float wheel = 0)
    {
        Touches.Clear();
        Touches.AddRange(touches);
        SetFrame(pointer, MaskOf(held), MaskOf(pressed), MaskOf(released), wheel);
    }

    /// <summary>The same from a host's own reused list and masks of keys (see <see cref="Bit"/>).</summary>
    internal static void SetFrame(List<Touch> touches, Vector2 pointer, ulong held, ulong pressed, ulong released)
    {
        Touches.Clear();
        Touches.AddRange(touches);
        SetFrame(pointer, held, pressed, released, 0);
    }

    private static void SetFrame(Vector2 pointer, ulong held, ulong pressed, ulong released, float wheel)
    {
        PointerPosition = pointer;
        (_held, _pressed, _released) = (held, pressed, released);
        WheelDelta = wheel;
        SecondaryClicked = false;
    }

    internal static void Reset() =>
        SetFrame(Array.Empty<Touch>(), Vector2.Zero, Array.Empty<Key>(), Array.Empty<Key>(), Array.Empty<Key>());
}
