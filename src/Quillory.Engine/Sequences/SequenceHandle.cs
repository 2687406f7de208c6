using System.Collections;

namespace Quillory.Engine.Sequences;

/// <summary>
/// A running sequence. Yield it from another sequence to wait until it has ended; stop it to end it
/// at once. A stopped sequence counts as done.
/// </summary>
public sealed class SequenceHandle
{
    internal readonly Stack<IEnumerator> Frames = new();
    internal float WaitUntil = float.NegativeInfinity;
    internal SequenceHandle? WaitingOn;
    internal WaitUntil? Condition;
    /// <summary>The frame in which it last asked for the next frame (instant ticks leave it be).</summary>
    internal long FrameYieldedAt = -1;
    internal readonly Func<bool>? IsOwnerAlive;
    internal long StartFrame;

    internal SequenceHandle(IEnumerator routine, Func<bool>? isOwnerAlive)
    {
        Frames.Push(routine);
        IsOwnerAlive = isOwnerAlive;
    }

    /// <summary>True once the sequence has run to its end or has been stopped.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>True when it was ended by <see cref="Stop"/> rather than by running out.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Ends the sequence; it is never advanced again. Stopping a finished one does nothing.</summary>
    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        IsDone = true;
        Frames.Clear();
    }

    /// <summary>A handle that is already done, for callers that need one where nothing runs.</summary>
    public static SequenceHandle Done { get; } = new(EmptyRoutine(), null) { IsDone = true };

    private static IEnumerator EmptyRoutine() { yield break; }
}
