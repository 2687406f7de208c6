using System.Collections;

namespace Quillory.Engine.Sequences;

/// <summary>
/// The frame scheduler. Every running sequence is advanced once per frame, in the order in which it
/// was started. A sequence yields null or <see cref="WaitFrame"/> (one frame), a
/// <see cref="AnimFrame"/> (one frame of an animation), a <see cref="WaitSeconds"/>, a <see cref="WaitUntil"/> (until its condition holds), a
/// <see cref="SequenceHandle"/> (until that sequence has ended) or an <see cref="IEnumerator"/>
/// (runs it inline as a nested step and continues when it ends).
/// </summary>
/// <remarks>
/// A sequence started while the scheduler is advancing runs its first step at once (in the
/// starting call) and is advanced again from the next frame on, like the coroutines of the common
/// 2D engines. Sequences whose owner has gone away are dropped.
/// <para>
/// In <see cref="Instant"/> mode (every animation length is zero: headless runs at rules speed) a
/// sequence runs on in the same tick through zero-length waits, animation frames, finished
/// sub-sequences and conditions that have come true, so a chain of steps that takes no time takes no frames. Only a
/// yield of one frame (null, <see cref="WaitFrame"/>) or a wait of real time still ends the
/// sequence's tick. At normal speed none of this applies and every wait behaves as above.
/// </para>
/// </remarks>
public static class Scheduler
{
    /// <summary>Bound on the extra passes of one instant tick, in case two sequences keep waking each other.</summary>
    public const int kMaxInstantPasses = 10_000;

    // The running sequences in the order they were started (a plain array: the handle type is sealed,
    // so storing one needs no check of its type).
    private static SequenceHandle[] _running = new SequenceHandle[64];
    private static int _runningCount;
    // Handles of sequences that ended within their start, never seen by a caller, kept to run the
    // next ones on: at rules speed most sequences end there, and each would otherwise leave a handle.
    private static readonly SequenceHandle[] Spare = new SequenceHandle[kMaxSpare];
    private static int _spareCount;
    private const int kMaxSpare = 256;
    // While a tick walks the running list by position, entries below the walk are never taken out
    // (stopped ones stay until the tick's end), so a position means the same sequence throughout.
    private static bool _ticking;

    /// <summary>Number of sequences that have not ended yet.</summary>
    public static int Count => _runningCount;

    /// <summary>
    /// Every animation length is zero: zero waits, finished sub-sequences and met conditions do not
    /// cost a frame. The headless host sets it for runs at rules speed; the window never does.
    /// </summary>
    public static bool Instant { get; set; }

    /// <summary>
    /// Starts a sequence and runs it up to its first yield. <paramref name="isOwnerAlive"/>, when
    /// given, is asked before every step: once it answers false the sequence is stopped.
    /// A sequence that ends within this call gets back a shared handle that is already done
    /// (<see cref="SequenceHandle.Done"/>, or one that says it was stopped).
    /// </summary>
    public static SequenceHandle Start(IEnumerator routine, Func<bool>? isOwnerAlive = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Run(Take(routine, isOwnerAlive, null));
    }

    /// <summary>Starts a sequence that is stopped once <paramref name="owner"/>'s object is destroyed.</summary>
    internal static SequenceHandle Start(IEnumerator routine, Scene.Behaviour owner)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Run(Take(routine, null, owner));
    }

    private static SequenceHandle Take(IEnumerator routine, Func<bool>? isOwnerAlive, Scene.Behaviour? owner)
    {
        if (_spareCount == 0) return new SequenceHandle(routine, isOwnerAlive, owner);
        var h = Spare[--_spareCount];
        Spare[_spareCount] = null!;
        h.Begin(routine, isOwnerAlive, owner);
        return h;
    }

    private static SequenceHandle Run(SequenceHandle handle)
    {
        if (_runningCount == _running.Length) Array.Resize(ref _running, 2 * _running.Length);
        _running[_runningCount++] = handle;
        handle.StartFrame = Clock.FrameCount;
        Step(handle);
        if (!handle.IsDone) return handle;
        // Ended at once: no one holds this handle, so the caller gets a shared one in its place
        // and this one is kept for a later start (at once when it is last in the list, as it is
        // unless it left sequences running, else when a tick clears the finished ones).
        var result = handle.WasStopped ? SequenceHandle.Stopped : SequenceHandle.Done;
        if (_runningCount > 0 && _running[_runningCount - 1] == handle)
        {
            _running[--_runningCount] = null!;
            EndedSinceSweep--;
            Recycle(handle);
        }
        else handle.Recyclable = true;
        return result;
    }

    private static void Recycle(SequenceHandle h)
    {
        if (_spareCount >= kMaxSpare) return;
        h.Clear();
        Spare[_spareCount++] = h;
    }

    /// <summary>Advances every sequence once; the host calls it once per frame.</summary>
    public static void Tick()
    {
        _ticking = true;
        try
        {
            // Those started during the walk took their first step already; the walk stops where the list ended.
            int n = _runningCount;
            for (int i = 0; i < n && i < _runningCount; i++)
            {
                var h = _running[i];
                if (h.StartFrame == Clock.FrameCount) continue; // already took its first step this frame
                if (IsReady(h)) Step(h);
            }
            if (Instant) RunOnInstantly();
        }
        finally
        {
            _ticking = false;
            RemoveFinished();
        }
    }

    /// <summary>
    /// Passes over the running sequences again while one of them can go on in this frame: its
    /// sub-sequence ended, its condition came true, or it was started this frame and its first wait
    /// is already over. A sequence that asked for the next frame is left for it.
    /// </summary>
    private static void RunOnInstantly()
    {
        for (int pass = 0; pass < kMaxInstantPasses; pass++)
        {
            bool progressed = false;
            int n = _runningCount;
            for (int i = 0; i < n && i < _runningCount; i++)
            {
                var h = _running[i];
                if (h.FrameYieldedAt == Clock.FrameCount) continue;
                if (!IsReady(h)) continue;
                Step(h);
                progressed = true;
            }
            if (!progressed) return;
        }
    }

    /// <summary>Sequences that have ended since the running list was last cleared of finished ones (at most: some may have left it).</summary>
    internal static int EndedSinceSweep;

    /// <summary>Takes the finished sequences out of the running list, keeping its order.</summary>
    private static void RemoveFinished()
    {
        if (EndedSinceSweep == 0) return;
        EndedSinceSweep = 0;
        var running = _running.AsSpan(0, _runningCount);
        int kept = 0;
        for (int i = 0; i < running.Length; i++)
        {
            var h = running[i];
            if (!h.IsDone)
            {
                if (kept != i) running[kept] = h;
                kept++;
                continue;
            }
            if (h.Recyclable) Recycle(h);
        }
        running[kept..].Clear();
        _runningCount = kept;
    }

    /// <summary>Whether a sequence's wait is over; clears the wait when it is.</summary>
    private static bool IsReady(SequenceHandle h)
    {
        if (h.IsDone) return false;
        if (h.WaitingOn is { IsDone: false }) return false;
        h.WaitingOn = null;
        if (h.Condition != null)
        {
            if (!h.Condition.IsMet) return false;
            h.Condition = null;
        }
        return Clock.Time >= h.WaitUntil;
    }

    /// <summary>Stops the sequences whose owner has gone away (after a scene load).</summary>
    public static void StopAllOwnedByDestroyed()
    {
        for (int i = 0; i < _runningCount; i++)
        {
            var h = _running[i];
            if (h.HasOwner && h.IsOwnerGone) h.Stop();
        }
        if (!_ticking) RemoveFinished();
    }

    /// <summary>Stops every sequence (a test reset or shutdown).</summary>
    public static void StopAll()
    {
        for (int i = 0; i < _runningCount; i++) _running[i].Stop();
        if (!_ticking)
        {
            Array.Clear(_running, 0, _runningCount);
            _runningCount = 0;
            EndedSinceSweep = 0;
        }
    }

    private static void Step(SequenceHandle h)
    {
        while (!h.IsDone)
        {
            if (h.IsOwnerGone) { h.Stop(); return; }
            var top = h.Top;
            if (top == null) { h.IsDone = true; return; }
            bool moved = top.MoveNext();
            if (h.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                if (h.Pop() == null) { h.IsDone = true; return; }
                continue; // the enclosing routine resumes in the same frame
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    WaitOneFrame(h);
                    return;
                case AnimFrame:
                    if (Instant) continue;
                    WaitOneFrame(h);
                    return;
                case WaitSeconds w:
                    if (Instant && w.Seconds <= 0) continue;
                    // A wait ends in the first frame whose time reaches its end.
                    h.WaitUntil = Clock.Time + w.Seconds - 1e-6f;
                    return;
                case WaitUntil until:
                    if (until.IsMet) continue;
                    h.Condition = until;
                    h.WaitUntil = float.NegativeInfinity;
                    return;
                case SequenceHandle other:
                    if (other.IsDone) continue;
                    h.WaitingOn = other;
                    h.WaitUntil = float.NegativeInfinity;
                    return;
                case IEnumerator nested:
                    h.Push(nested);
                    continue;
                default:
                    WaitOneFrame(h);
                    return;
            }
        }
    }

    private static void WaitOneFrame(SequenceHandle h)
    {
        h.WaitUntil = float.NegativeInfinity;
        h.FrameYieldedAt = Clock.FrameCount;
    }

    internal static void Reset()
    {
        StopAll();
        Instant = false;
    }
}
