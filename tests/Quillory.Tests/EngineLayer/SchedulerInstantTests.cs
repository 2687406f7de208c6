/*
 * Runs sequences with and without Scheduler.Instant and measures them in frames, through
 * Host.FramesRun or Clock.FrameCount, or by the order of their log entries. Turn, Effect and
 * Nested form the chain for the frame-count test. The other tests use local routines that share
 * captured flags and counters, so that one sequence can fulfil what another waits for. Instant has
 * to be set before the sequences start, because their first steps run inside Start.
 */
using System.Collections;
using Quillory.Engine.Sequences;
using Quillory.Tests.TestSupport;

namespace Quillory.Tests.EngineLayer;

/// <summary>
/// Instant mode: a chain of steps that takes no time runs within one frame, while a frame wait
/// still takes its frame; and the waits it relies on behave at normal speed exactly as the loops
/// they replace.
/// </summary>
public class SchedulerInstantTests : EngineTest
{
    /// <summary>A turn in miniature: effects that take no time, waited for in several ways.</summary>
    private static IEnumerator Turn(List<string> log, Func<bool> effectsDone)
    {
        log.Add("begin");
        yield return new WaitSeconds(0f);
        yield return AnimFrame.Instance;
        // Effect runs up to its first real wait inside Start, so in instant mode it has already
        // finished when the next line waits on it.
        var fx = Scheduler.Start(Effect(log));
        yield return fx;
        yield return new WaitUntil(effectsDone);
        yield return Nested(log);
        log.Add("end");
    }

    private static IEnumerator Effect(List<string> log)
    {
        yield return WaitSeconds.Zero;
        yield return AnimFrame.Instance;
        log.Add("effect");
    }

    private static IEnumerator Nested(List<string> log)
    {
        yield return WaitSeconds.Zero;
        log.Add("nested");
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 6)]
    public void A_chain_of_zero_waits_takes_no_frame_only_in_instant_mode(bool instant, int expectedFrames)
    {
        Scheduler.Instant = instant;
        var log = new List<string>();
        Host.Step();
        long start = Host.FramesRun;
        // At normal speed the six frames are two for Turn's own waits, two for Effect's, one
        // because Turn comes before Effect in the order and sees its end a frame late, and one for
        // Nested's zero wait. In instant mode the whole chain ends inside Start.
        var h = Scheduler.Start(Turn(log, () => log.Contains("effect")));
        Assert.True(Host.StepUntil(() => h.IsDone, 100));
        Assert.Equal(expectedFrames, Host.FramesRun - start);
        Assert.Equal(["begin", "effect", "nested", "end"], log);
    }

    [Fact]
    public void In_instant_mode_a_waiter_resumes_in_the_frame_its_sub_sequence_ends_whatever_the_start_order()
    {
        Scheduler.Instant = true;
        var log = new List<string>();
        bool go = false;
        IEnumerator Gate() { while (!go) yield return null; log.Add("gate"); }
        IEnumerator Waiter(SequenceHandle on) { yield return on; log.Add("waiter"); }
        IEnumerator Late(SequenceHandle on) { yield return on; log.Add("late"); }

        var gate = Scheduler.Start(Gate());
        var early = Scheduler.Start(Waiter(gate)); // started after the gate, so advanced after it
        Host.Step();
        go = true;
        // A condition that only a sequence started later satisfies.
        var flagged = false;
        IEnumerator Watch() { yield return new WaitUntil(() => flagged); log.Add("watch"); }
        Scheduler.Start(Watch());
        // The inner Start is evaluated first, so SetFlag stands before Late in the order, and both
        // stand after Watch.
        Scheduler.Start(Late(Scheduler.Start(SetFlag())));
        IEnumerator SetFlag() { yield return null; flagged = true; }
        Host.Step();
        // In the first pass Watch is reached while flagged is still false, then SetFlag raises it
        // and ends, and Late resumes. A further pass in the same frame lets Watch through, which
        // is why it comes last.
        Assert.Equal(["gate", "waiter", "late", "watch"], log);
        Assert.True(early.IsDone);
    }

    [Fact]
    public void A_frame_wait_still_takes_its_frame_in_instant_mode()
    {
        Scheduler.Instant = true;
        int steps = 0;
        IEnumerator PerFrame() { while (true) { steps++; yield return null; } }
        Scheduler.Start(PerFrame());
        // Further passes within a frame must not advance a frame wait, or steps would go past 4.
        Host.Step(3);
        Assert.Equal(4, steps); // the first step at the start, then one a frame
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_condition_wait_takes_the_same_frames_as_a_polling_loop_at_normal_speed(bool beforeTheCountdown)
    {
        // Measures the frames until the waiter sees the counter at 0. With the countdown started
        // first it is already 2 when the waiter first looks, and the wait takes 2 frames; with the
        // waiter first it takes 3.
        long Run(bool polling)
        {
            int counter = 3;
            long endFrame = 0;
            IEnumerator CountDown() { while (counter > 0) { counter--; yield return null; } }
            IEnumerator Loop() { while (counter > 0) yield return null; endFrame = Engine.Sequences.Clock.FrameCount; }
            IEnumerator Until() { yield return new WaitUntil(() => counter <= 0); endFrame = Engine.Sequences.Clock.FrameCount; }
            long start = Engine.Sequences.Clock.FrameCount;
            if (!beforeTheCountdown) Scheduler.Start(CountDown());
            Scheduler.Start(polling ? Loop() : Until());
            if (beforeTheCountdown) Scheduler.Start(CountDown());
            // Six frames are more than the slower order needs, so both sequences have ended before
            // the next run.
            Host.Step(6);
            return endFrame - start;
        }
        long loop = Run(polling: true);
        // A waiter that did not finish would leave endFrame at 0 and give no positive result, and
        // two such runs must not pass as equal.
        Assert.True(loop > 0);
        Assert.Equal(loop, Run(polling: false));
    }

    [Fact]
    public void Two_sequences_that_keep_waking_each_other_end_the_frame_after_a_bounded_number_of_passes()
    {
        Scheduler.Instant = true;
        bool a = false;
        int flips = 0;
        IEnumerator Flip(bool want)
        {
            while (true)
            {
                // Each flip makes this sequence's own condition false and the other's true, so a
                // sequence flips at most once a pass while the pair could go on for ever.
                yield return new WaitUntil(() => a == want);
                a = !want;
                flips++;
            }
        }
        Scheduler.Start(Flip(true));
        Scheduler.Start(Flip(false));
        Host.Step();
        // Two sequences flip at most twice a pass; the 4 leaves room for the flip made at the
        // start and the edges of the frame.
        Assert.InRange(flips, 1, 2 * Scheduler.kMaxInstantPasses + 4); // and the frame ended
    }
}
