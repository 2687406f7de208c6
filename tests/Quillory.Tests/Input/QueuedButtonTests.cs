using System.Numerics;
using Quillory.Engine.Input;

namespace Quillory.Tests.Input;

/// <summary>Button events queued between frames become one change a frame, so no click is lost or doubled.</summary>
public class QueuedButtonTests
{
    /// <summary>
    /// Each case: the events arriving before each frame ('d' down, 'u' up, one string a frame), and
    /// the state shown in each frame ('D' down, '.' up).
    /// </summary>
    [Theory]
    [InlineData("du,,,", "D...")]               // a tap inside one frame: one frame down, then up
    [InlineData("dudu,,,,", "D.D..")]           // two quick clicks inside one frame: both count
    [InlineData("d,,u,", "DD..")]               // an ordinary held click
    [InlineData("d,ud,u,", "D.D.")]             // let go and pressed again between two frames: a second press
    [InlineData("dd,uu,", "D..")]               // repeats add nothing
    [InlineData("u,d,", ".D")]                  // a release with nothing held is nothing
    [InlineData("du,du,,,", "D.D.")]            // a tap each frame, the second while the first shows its release
    public void Events_show_one_change_a_frame_in_order(string framesOfEvents, string shown)
    {
        var b = new QueuedButton();
        var frames = framesOfEvents.Split(',');
        var seen = "";
        int presses = 0;
        for (int i = 0; i < shown.Length; i++)
        {
            if (i < frames.Length)
                foreach (var e in frames[i]) b.Push(e == 'd');
            seen += b.Next() ? 'D' : '.';
            if (b.WasPressed) presses++;
        }
        Assert.Equal(shown, seen);
        Assert.Equal(shown.Split('.', StringSplitOptions.RemoveEmptyEntries).Length, presses);
    }

    [Fact]
    public void Each_change_shows_where_it_was_made_and_frames_without_one_show_none()
    {
        var b = new QueuedButton();
        b.Push(true, new Vector2(10, 20));
        b.Push(false, new Vector2(300, 400));
        b.Next();
        Assert.Equal(new Vector2(10, 20), b.ChangeAt);
        b.Next();
        Assert.Equal(new Vector2(300, 400), b.ChangeAt);
        b.Next();
        Assert.Null(b.ChangeAt);
    }

    [Fact]
    public void A_flood_of_events_is_capped_and_ends_in_the_last_reported_state()
    {
        var b = new QueuedButton();
        for (int i = 0; i < 101; i++) b.Push(i % 2 == 0); // ends down
        var states = new List<bool>();
        for (int i = 0; i < QueuedButton.kMaxPending + 3; i++) states.Add(b.Next());
        Assert.True(b.IsDown);
        Assert.True(states.Count(s => s) <= QueuedButton.kMaxPending);
        Assert.Equal(states[^1], states[^2]); // settled, no change left waiting
    }

    [Fact]
    public void Without_events_the_polled_state_is_taken_and_waiting_events_come_first()
    {
        var b = new QueuedButton();
        Assert.True(b.Next(polled: true));
        Assert.True(b.WasPressed);
        Assert.True(b.Next(polled: true));
        Assert.False(b.WasPressed);
        b.Push(false);
        Assert.False(b.Next(polled: true)); // the queued release shows before the poll is believed again
        Assert.True(b.Next(polled: true));
    }
}
