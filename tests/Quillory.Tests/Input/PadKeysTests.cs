using Quillory.Engine.Input;

namespace Quillory.Tests.Input;

/// <summary>Gamepads read as keys: button and stick edges, the stick's hold-until-back rule, several pads, unplugging, and mixing with the keyboard.</summary>
public class PadKeysTests
{
    private sealed record Frame(List<Key> Held, List<Key> Pressed, List<Key> Released);

    private readonly PadKeys _pads = new();

    /// <summary>One frame with the given pads (slot → buttons and stick) and keyboard keys held.</summary>
    private Frame Step(Dictionary<int, (Key[] Buttons, float X, float Y)> pads, params Key[] keyboard)
    {
        var f = new Frame(keyboard.ToList(), new List<Key>(), new List<Key>());
        for (int pad = 0; pad < PadKeys.kMaxPads; pad++)
        {
            if (pads.TryGetValue(pad, out var p)) _pads.Pad(pad, p.Buttons, p.X, p.Y);
            else _pads.NoPad(pad);
        }
        _pads.Merge(f.Held, f.Pressed, f.Released);
        return f;
    }

    private Frame Stick(float x, float y) => Step(new() { [0] = ([], x, y) });

    [Fact]
    public void A_button_is_pressed_once_held_while_down_and_released_once()
    {
        var down = Step(new() { [0] = ([Key.Enter], 0, 0) });
        Assert.Equal([Key.Enter], down.Pressed);
        var still = Step(new() { [0] = ([Key.Enter], 0, 0) });
        Assert.Equal([Key.Enter], still.Held);
        Assert.Empty(still.Pressed);
        var up = Step(new() { [0] = ([], 0, 0) });
        Assert.Equal([Key.Enter], up.Released);
        Assert.Empty(Step(new() { [0] = ([], 0, 0) }).Released);
    }

    /// <summary>Stick positions frame by frame, and the direction held in each ('-' none).</summary>
    [Theory]
    [InlineData("0.6,0 0.4,0 0.2,0", "R R -")]           // held past the release travel, let go below it
    [InlineData("0.5,0 0.56,0", "- R")]                  // not a direction until the press travel
    [InlineData("0.7,0.6 0.6,0.7", "R R")]               // the larger axis picks; the held direction stays while pushed
    [InlineData("-0.1,-0.9 0,0 -0.9,0.2", "U - L")]      // up is negative y
    [InlineData("0,0.8 0.1,0.25 0.8,0", "D - R")]
    public void The_stick_holds_a_direction_until_it_comes_back(string positions, string expected)
    {
        var keyOf = new Dictionary<Key, string> { [Key.Right] = "R", [Key.Left] = "L", [Key.Up] = "U", [Key.Down] = "D" };
        var seen = new List<string>();
        foreach (var p in positions.Split(' '))
        {
            var xy = p.Split(',').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
            var f = Stick(xy[0], xy[1]);
            seen.Add(f.Held.Count == 0 ? "-" : string.Join("", f.Held.Select(k => keyOf[k])));
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void Each_pad_keeps_its_own_stick_and_an_unplugged_pad_lets_go()
    {
        Step(new() { [0] = ([], 0.9f, 0), [1] = ([], 0, 0) });
        // Pad 0 eases back inside the hold band while pad 1 rests: pad 0 still holds right.
        var f = Step(new() { [0] = ([], 0.4f, 0), [1] = ([], 0, 0) });
        Assert.Equal([Key.Right], f.Held);
        Assert.Empty(f.Released);
        var gone = Step(new() { [1] = ([], 0, 0) });
        Assert.Equal([Key.Right], gone.Released);
        // Plugged back in with the stick inside the hold band: no direction until pushed again.
        Assert.Empty(Step(new() { [0] = ([], 0.4f, 0) }).Held);
    }

    [Fact]
    public void Mixed_with_the_keyboard_no_key_is_pressed_or_released_twice()
    {
        // The keyboard already reports Enter pressed this frame; the pad's Enter adds nothing.
        var f = new Frame([Key.Enter], [Key.Enter], []);
        _pads.Pad(0, [Key.Enter], 0, 0);
        _pads.Merge(f.Held, f.Pressed, f.Released);
        Assert.Equal([Key.Enter], f.Held);
        Assert.Equal([Key.Enter], f.Pressed);
        // The pad lets go while the keyboard still holds it: not released.
        var still = Step(new() { [0] = ([], 0, 0) }, Key.Enter);
        Assert.Empty(still.Released);
    }
}
