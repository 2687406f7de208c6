using Quillory.Engine.Input;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.Input;

/// <summary>What the frame's key questions answer for keys scripted through the headless host.</summary>
public class ScriptedKeysTests : EngineTest
{
    // Each step is what is scripted before a frame ("tap", "quick", "down", "up", "downup" or ""),
    // and each expectation what the key reads in that frame: H held, D pressed, U released.
    [Theory]
    [InlineData("tap,,", "HD-,--U,---")]
    [InlineData("quick,,", "-DU,---,---")]
    [InlineData("down,,up,", "HD-,H--,--U,---")]
    [InlineData("downup,,", "HDU,--U,---")]       // held and let go before one frame: let go again after it
    [InlineData("down,down,", "HD-,H--,H--")]    // holding a held key presses nothing
    [InlineData("up,,", "---,---,---")]          // letting go a key not held does nothing
    [InlineData("tap,quick,", "HD-,-DU,---")]
    public void A_scripted_key_reads_frame_by_frame(string script, string expected)
    {
        foreach (var key in new[] { Key.Up, Key.Alt }) // the first arrow and the last key there is
        {
            var steps = script.Split(',');
            var wants = expected.Split(',');
            for (int f = 0; f < steps.Length; f++)
            {
                switch (steps[f])
                {
                    case "tap": Host.TapKey(key); break;
                    case "quick": Host.QuickTapKey(key); break;
                    case "down": Host.HoldKey(key, true); break;
                    case "up": Host.HoldKey(key, false); break;
                    case "downup": Host.HoldKey(key, true); Host.HoldKey(key, false); break;
                }
                Host.Step();
                string got = (InputState.GetKey(key) ? "H" : "-") + (InputState.GetKeyDown(key) ? "D" : "-") + (InputState.GetKeyUp(key) ? "U" : "-");
                Assert.True(wants[f] == got, $"{key}, frame {f + 1} of '{script}': {got}, expected {wants[f]}");
                Assert.False(InputState.GetKey(key == Key.Up ? Key.Alt : Key.Up) || InputState.GetKeyDown(key == Key.Up ? Key.Alt : Key.Up),
                    "another key reads as held or pressed");
            }
            Host.HoldKey(key, false);
            Host.Step(2);
        }
    }

    [Fact]
    public void Keys_are_read_apart_and_a_consumed_press_is_gone_for_that_key_alone()
    {
        Host.HoldKey(Key.W, true);
        Host.TapKey(Key.Up);
        Host.QuickTapKey(Key.Shift);
        Host.Step();
        Assert.True(InputState.GetKeyDown(Key.W) && InputState.GetKeyDown(Key.Up) && InputState.GetKeyDown(Key.Shift));
        Assert.False(InputState.GetKeyDown(Key.Down) || InputState.GetKey(Key.Shift) || InputState.GetKeyUp(Key.W));
        InputState.ConsumeKeyDown(Key.Up);
        Assert.False(InputState.GetKeyDown(Key.Up));
        Assert.True(InputState.GetKey(Key.Up) && InputState.GetKeyDown(Key.W) && InputState.GetKeyDown(Key.Shift));

        // A frame set from a host's own collections reads the same.
        InputState.SetFrame([], default, new List<Key> { Key.F12, Key.None }, [Key.F12], [Key.Enter]);
        Assert.True(InputState.GetKey(Key.F12) && InputState.GetKey(Key.None) && InputState.GetKeyDown(Key.F12) && InputState.GetKeyUp(Key.Enter));
        Assert.False(InputState.GetKey(Key.W) || InputState.GetKeyDown(Key.Enter) || InputState.GetKeyUp(Key.F12));
    }

    [Fact]
    public void Every_key_has_a_place_of_its_own()
    {
        var keys = Enum.GetValues<Key>();
        Assert.Equal(keys.Length, keys.Select(InputState.Bit).Where(b => b != 0).Distinct().Count());
    }
}
