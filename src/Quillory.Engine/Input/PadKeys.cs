namespace Quillory.Engine.Input;

/// <summary>
/// Gamepads read as the keys they stand for, so menus, the focus ring and key swipes need nothing
/// of their own: a host reports each connected pad's held buttons (already as keys) and its left
/// stick every frame, and this merges them into the frame's held, pressed and released keys. A stick
/// direction is held until the stick comes back most of the way (no chatter at the edge), each pad
/// keeping its own; a pad unplugged lets go of what it held.
/// </summary>
public sealed class PadKeys
{
    public const int kMaxPads = 4;

    /// <summary>Stick travel that counts as a direction, and the travel below which it is let go again.</summary>
    public const float kStickPress = 0.55f, kStickRelease = 0.3f;

    private readonly Key[] _stick = new Key[kMaxPads];
    private readonly HashSet<Key> _before = new(), _now = new();

    /// <summary>One connected pad this frame: the keys its held buttons stand for and its left stick (y grows downward).</summary>
    public void Pad(int pad, IEnumerable<Key> buttonsDown, float stickX, float stickY)
    {
        _now.UnionWith(buttonsDown);
        float ax = MathF.Abs(stickX), ay = MathF.Abs(stickY), travel = MathF.Max(ax, ay);
        ref var held = ref _stick[pad];
        if (held != Key.None && travel < kStickRelease) held = Key.None;
        if (held == Key.None && travel >= kStickPress)
            held = ax >= ay ? (stickX > 0 ? Key.Right : Key.Left) : (stickY > 0 ? Key.Down : Key.Up);
        if (held != Key.None) _now.Add(held);
    }

    /// <summary>A pad slot with nothing plugged in this frame.</summary>
    public void NoPad(int pad) => _stick[pad] = Key.None;

    /// <summary>
    /// Adds this frame's pad keys to the frame's key lists (a key the keyboard also holds is not
    /// released by the pad letting go) and starts the next frame.
    /// </summary>
    public void Merge(List<Key> held, List<Key> pressed, List<Key> released)
    {
        foreach (var k in _now)
        {
            if (!held.Contains(k)) held.Add(k);
            if (!_before.Contains(k) && !pressed.Contains(k)) pressed.Add(k);
        }
        foreach (var k in _before)
            if (!_now.Contains(k) && !held.Contains(k) && !released.Contains(k)) released.Add(k);
        _before.Clear();
        _before.UnionWith(_now);
        _now.Clear();
    }
}
