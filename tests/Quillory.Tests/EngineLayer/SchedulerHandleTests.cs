using System.Collections;
using Quillory.Engine.Sequences;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

/// <summary>
/// The handles the scheduler gives back: a sequence that ends within its start leaves no handle of
/// its own behind, and a handle a caller holds always keeps telling the truth about its sequence.
/// </summary>
public class SchedulerHandleTests : EngineTest
{
    private static IEnumerator Empty() { yield break; }
    private static IEnumerator ZeroWaits() { yield return WaitSeconds.Zero; yield return AnimFrame.Instance; }
    private static IEnumerator Frames(int n) { for (int i = 0; i < n; i++) yield return null; }

    public static TheoryData<string, bool, bool> EndedAtStart => new()
    {
        // routine, instant mode, whether the owner is gone
        { "empty", false, false },
        { "zero waits", true, false },
        { "nested zero waits", true, false },
        { "owner gone", false, true },
    };

    [Theory]
    [MemberData(nameof(EndedAtStart))]
    public void A_sequence_that_ends_within_its_start_returns_a_finished_handle(string routine, bool instant, bool ownerGone)
    {
        Scheduler.Instant = instant;
        IEnumerator Nested() { yield return ZeroWaits(); yield return Scheduler.Start(ZeroWaits()); }
        var r = routine switch { "empty" => Empty(), "zero waits" => ZeroWaits(), _ => Nested() };
        var h = ownerGone ? Scheduler.Start(Frames(5), () => false) : Scheduler.Start(r);
        Assert.True(h.IsDone);
        Assert.Equal(ownerGone, h.WasStopped);
        Assert.Equal(0, Scheduler.Count);
        h.Stop(); // harmless on a finished sequence
        Assert.Equal(ownerGone, h.WasStopped);
        // Waiting on it costs nothing: the waiter goes straight on.
        bool after = false;
        IEnumerator Waiter() { yield return h; after = true; }
        Scheduler.Start(Waiter());
        Assert.True(after);
    }

    [Fact]
    public void A_handle_that_was_handed_out_is_never_run_again_for_another_sequence()
    {
        var oneFrame = Scheduler.Start(Frames(1));
        Assert.False(oneFrame.IsDone);
        Host.Step();
        Assert.True(oneFrame.IsDone);
        Assert.False(oneFrame.WasStopped);

        // Many sequences later, some ending at once and one still running, the old handle is unchanged.
        for (int i = 0; i < 10; i++) Scheduler.Start(Empty());
        var running = Scheduler.Start(Frames(3));
        Host.Step();
        Assert.True(oneFrame.IsDone);
        Assert.NotSame(oneFrame, running);
        Assert.False(running.IsDone);
        running.Stop();
        Assert.True(running.WasStopped);
        Assert.False(oneFrame.WasStopped);
    }

    [Fact]
    public void A_sequence_that_ends_at_once_but_leaves_another_running_does_not_disturb_it()
    {
        var log = new List<string>();
        SequenceHandle? child = null;
        IEnumerator Child() { for (int i = 0; ; i++) { log.Add($"c{i}"); yield return null; } }
        IEnumerator Parent() { child = Scheduler.Start(Child()); yield break; }
        IEnumerator Other() { for (int i = 0; ; i++) { log.Add($"o{i}"); yield return null; } }

        Assert.True(Scheduler.Start(Parent()).IsDone);
        var other = Scheduler.Start(Other());
        Host.Step(2);
        // Further sequences that end at once run on the parent's old handle; the child goes on in its place in the order.
        for (int i = 0; i < 3; i++) Scheduler.Start(Empty());
        Host.Step();
        Assert.Equal(["c0", "o0", "c1", "o1", "c2", "o2", "c3", "o3"], log);
        Assert.False(child!.IsDone);
        child.Stop();
        Host.Step();
        Assert.Equal("o4", log[^1]);
        Assert.False(other.IsDone);
        Assert.Equal(1, Scheduler.Count);
    }

    [Fact]
    public void Sequences_stopped_during_a_frame_do_not_make_the_frame_skip_the_ones_after_them()
    {
        var log = new List<string>();
        bool firstAlive = true;
        IEnumerator Loop(string name) { while (true) { yield return null; log.Add(name); } }
        IEnumerator StopFirst() { yield return null; firstAlive = false; Scheduler.StopAllOwnedByDestroyed(); log.Add("stopper"); }

        Scheduler.Start(Loop("first"), () => firstAlive);
        Scheduler.Start(StopFirst());
        Scheduler.Start(Loop("last"));
        Host.Step();
        Assert.Equal(["first", "stopper", "last"], log);
        Host.Step();
        Assert.Equal(["first", "stopper", "last", "last"], log);
        Assert.Equal(1, Scheduler.Count);
    }

    [Fact]
    public void Starting_sequences_that_end_at_once_allocates_nothing_once_warmed_up()
    {
        Scheduler.Instant = true;
        var inner = new IEnumerator[64];
        var nested = new IEnumerator[64];
        var outer = new IEnumerator[64];
        IEnumerator Inner() { yield return WaitSeconds.Zero; }
        // A sequence that waits on one it starts and runs a routine nested in it: every path through a start.
        IEnumerator Outer(int i) { yield return Scheduler.Start(inner[i]); yield return nested[i]; }
        void Make() { for (int i = 0; i < 64; i++) { inner[i] = Inner(); nested[i] = ZeroWaits(); outer[i] = Outer(i); } }
        void StartAll() { for (int i = 0; i < 64; i++) Scheduler.Start(outer[i]); }

        Make();
        StartAll(); // warm-up: the kept handles are made here
        Make();
        long before = GC.GetAllocatedBytesForCurrentThread();
        StartAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(0, Scheduler.Count);
    }

    [Fact]
    public void A_frame_of_the_headless_host_with_keys_and_sequences_allocates_nothing_once_warmed_up()
    {
        int steps = 0;
        IEnumerator Loop() { while (true) { steps++; yield return null; } }
        Scheduler.Start(Loop());
        var paused = new WaitSeconds(1000f);
        IEnumerator Waiting() { while (true) yield return paused; }
        Scheduler.Start(Waiting());
        void Frames()
        {
            // Letters: keys that neither the focus ring nor the game act on here.
            Host.TapKey(Engine.Input.Key.A);
            Host.HoldKey(Engine.Input.Key.B, true);
            Host.Step(2);
            Host.QuickTapKey(Engine.Input.Key.C);
            Host.HoldKey(Engine.Input.Key.B, false);
            Host.Step(2);
        }
        Frames(); // warm-up: the host's and the input's buffers grow here
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(9, steps);
    }
}
