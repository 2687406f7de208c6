/*
 * Pins down how sequences advance at normal speed: the first step runs inside Start, and later
 * ones run once a frame in start order. Most tests let Steps or a local routine write to _log and
 * compare the entries after each Host.Step, so the exact order within a frame is part of what is
 * checked. xUnit makes a new instance for each test, so _log starts empty.
 */
using System.Collections;
using Quillory.Engine.Sequences;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

public class SchedulerTests : EngineTest
{
    private readonly List<string> _log = new();

    /// <summary>
    /// Logs one numbered entry a frame and the end entry one frame after the last of them:
    /// Steps("a", 2) logs a0 at the start, a1 in the first frame and aend in the second. With 0
    /// frames it would log the end at once.
    /// </summary>
    private IEnumerator Steps(string name, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            _log.Add($"{name}{i}");
            yield return null;
        }
        _log.Add($"{name}end");
    }

    [Fact]
    public void Sequences_advance_once_per_frame_in_start_order()
    {
        Scheduler.Start(Steps("a", 2));
        Scheduler.Start(Steps("b", 2));
        Assert.Equal(["a0", "b0"], _log); // the first step runs at once
        Host.Step();
        Assert.Equal(["a0", "b0", "a1", "b1"], _log);
        Host.Step();
        Assert.Equal(["a0", "b0", "a1", "b1", "aend", "bend"], _log);
        // A finished sequence leaves the count in the very frame it ends.
        Assert.Equal(0, Scheduler.Count);
    }

    [Theory]
    [InlineData(0.5f, 30)]   // 30 frames of 1/60 s
    [InlineData(0.1f, 6)]
    [InlineData(0f, 1)]      // a zero wait still lasts until the next frame
    public void A_seconds_wait_ends_in_the_first_frame_that_reaches_it(float seconds, int expectedFrames)
    {
        // Stays -1 if the routine does not get past its wait, which matches no expected count.
        int framesWaited = -1;
        IEnumerator Routine()
        {
            long start = Clock.FrameCount;
            yield return new WaitSeconds(seconds);
            framesWaited = (int)(Clock.FrameCount - start);
        }
        Host.Step(); // start from a running clock
        var h = Scheduler.Start(Routine());
        Assert.True(Host.StepUntil(() => h.IsDone, 1000));
        Assert.Equal(expectedFrames, framesWaited);
    }

    [Fact]
    public void A_sequence_can_wait_for_another_to_end()
    {
        var inner = Scheduler.Start(Steps("in", 3));
        IEnumerator Outer()
        {
            yield return inner;
            _log.Add("outer after");
        }
        var outer = Scheduler.Start(Outer());
        // The inner sequence ends in the third frame. The outer one was started later, so its turn
        // in that frame is still to come and it goes on without losing a frame.
        Host.Step(3);
        Assert.Equal("outer after", _log[^1]);
        Assert.Equal(["in0", "in1", "in2", "inend", "outer after"], _log);
        Assert.True(outer.IsDone);
    }

    [Fact]
    public void Stopping_ends_a_sequence_and_releases_its_waiters()
    {
        var forever = Scheduler.Start(Forever());
        bool released = false;
        IEnumerator Waiter() { yield return forever; released = true; }
        Scheduler.Start(Waiter());
        Host.Step(5);
        Assert.False(released);
        forever.Stop();
        Assert.True(forever.IsDone);
        Assert.True(forever.WasStopped);
        // Stop marks the handle at once, but the waiter moves on only when a frame advances it.
        Host.Step();
        Assert.True(released);

        static IEnumerator Forever() { while (true) yield return null; }
    }

    [Fact]
    public void A_sequence_started_inside_another_runs_its_first_step_at_once_and_then_once_per_frame()
    {
        IEnumerator Parent()
        {
            _log.Add("p0");
            yield return null;
            Scheduler.Start(Steps("c", 2));
            _log.Add("p1");
            yield return null;
            _log.Add("p2");
        }
        Scheduler.Start(Parent());
        Host.Step();
        // The child logs c0 inside Start, before the parent reaches p1, and gets no second step in
        // the frame it was started in.
        Assert.Equal(["p0", "c0", "p1"], _log);
        Host.Step();
        // The parent was started first, so p2 comes before c1.
        Assert.Equal(["p0", "c0", "p1", "p2", "c1"], _log);
    }

    [Fact]
    public void A_nested_routine_runs_inline_and_the_outer_continues_after_it()
    {
        IEnumerator Outer()
        {
            // Yields the routine itself, not a handle: n0 is logged within the outer Start, and
            // the outer part resumes in the same frame as nend.
            yield return Steps("n", 1);
            _log.Add("outer");
        }
        Scheduler.Start(Outer());
        Assert.Equal(["n0"], _log);
        Host.Step();
        Assert.Equal(["n0", "nend", "outer"], _log);
    }

    [Fact]
    public void A_sequence_whose_owner_is_gone_is_dropped()
    {
        bool alive = true;
        int steps = 0;
        IEnumerator Count() { while (true) { steps++; yield return null; } }
        Scheduler.Start(Count(), () => alive);
        Host.Step(2);
        alive = false;
        Host.Step(2);
        // One step at the start and one in each of the two frames while the owner lived; none
        // after that.
        Assert.Equal(3, steps);
        Assert.Equal(0, Scheduler.Count);
    }
}
