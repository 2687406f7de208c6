using System.Collections;

namespace Quillory.Engine.Sequences;

/// <summary>
/// The frame scheduler. Every running sequence is advanced once per frame, in the order in which it
/// was started. A sequence yields null or <see cref="WaitFrame"/> (one frame), a
/// <see cref="WaitSeconds"/>, a <see cref="SequenceHandle"/> (until that sequence has ended) or an
/// <see cref="IEnumerator"/> (runs it inline as a nested step and continues when it ends).
/// </summary>
/// <remarks>
/// A sequence started while the scheduler is advancing runs its first step at once (in the
/// starting call) and is advanced again from the next frame on, like the coroutines of the common
/// 2D engines. Sequences whose owner has gone away are dropped.
/// </remarks>
public static class Scheduler
{
    private static readonly List<SequenceHandle> Running = new();
    private static readonly List<SequenceHandle> Snapshot = new();

    /// <summary>Number of sequences that have not ended yet.</summary>
    public static int Count => Running.Count;

    /// <summary>
    /// Starts a sequence and runs it up to its first yield. <paramref name="isOwnerAlive"/>, when
    /// given, is asked before every step: once it answers false the sequence is stopped.
    /// </summary>
    public static SequenceHandle Start(IEnumerator routine, Func<bool>? isOwnerAlive = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var handle = new SequenceHandle(routine, isOwnerAlive);
        Running.Add(handle);
        handle.StartFrame = Clock.FrameCount;
        Step(handle);
        return handle;
    }

    /// <summary>Advances every sequence once; the host calls it once per frame.</summary>
    public static void Tick()
    {
        Snapshot.Clear();
        Snapshot.AddRange(Running);
        foreach (var h in Snapshot)
        {
            if (h.StartFrame == Clock.FrameCount) continue; // already took its first step this frame
            if (h.IsDone) continue;
            if (h.WaitingOn is { IsDone: false }) continue;
            h.WaitingOn = null;
            if (Clock.Time < h.WaitUntil) continue;
            Step(h);
        }
        Running.RemoveAll(h => h.IsDone);
    }

    /// <summary>Stops the sequences whose owner has gone away (after a scene load).</summary>
    public static void StopAllOwnedByDestroyed()
    {
        foreach (var h in Running)
            if (h.IsOwnerAlive != null && !h.IsOwnerAlive()) h.Stop();
        Running.RemoveAll(h => h.IsDone);
    }

    /// <summary>Stops every sequence (a test reset or shutdown).</summary>
    public static void StopAll()
    {
        foreach (var h in Running.ToArray()) h.Stop();
        Running.Clear();
    }

    private static void Step(SequenceHandle h)
    {
        while (!h.IsDone)
        {
            if (h.IsOwnerAlive != null && !h.IsOwnerAlive()) { h.Stop(); return; }
            if (h.Frames.Count == 0) { h.IsDone = true; return; }
            var top = h.Frames.Peek();
            bool moved;
            moved = top.MoveNext();
            if (h.IsDone) return; // stopped from inside its own step
            if (!moved)
            {
                h.Frames.Pop();
                if (h.Frames.Count == 0) { h.IsDone = true; return; }
                continue; // the enclosing routine resumes in the same frame
            }
            switch (top.Current)
            {
                case null:
                case WaitFrame:
                    h.WaitUntil = float.NegativeInfinity;
                    return;
                case WaitSeconds w:
                    // A wait ends in the first frame whose time reaches its end.
                    h.WaitUntil = Clock.Time + w.Seconds - 1e-6f;
                    return;
                case SequenceHandle other:
                    if (other.IsDone) continue;
                    h.WaitingOn = other;
                    h.WaitUntil = float.NegativeInfinity;
                    return;
                case IEnumerator nested:
                    h.Frames.Push(nested);
                    continue;
                default:
                    h.WaitUntil = float.NegativeInfinity;
                    return;
            }
        }
    }
}
