using System.Collections;

namespace Quillory.Engine.Sequences;

/// <summary>
/// A running sequence. Yield it from another sequence to wait until it has ended; stop it to end it
/// at once. A stopped sequence counts as done.
/// </summary>
public sealed class SequenceHandle
{
    // The routine being stepped, and the routines it was nested in, innermost last (made only when
    // one nests, and kept with the handle). Held in a struct so a store needs no check of its type.
    private IEnumerator? _top;
    private Outer[]? _outer;
    private int _depth;
    private struct Outer { public IEnumerator? Routine; }
    internal float WaitUntil = float.NegativeInfinity;
    internal SequenceHandle? WaitingOn;
    internal WaitUntil? Condition;
    /// <summary>The frame in which it last asked for the next frame (instant ticks leave it be).</summary>
    internal long FrameYieldedAt = -1;
    private Func<bool>? _isOwnerAlive;
    private Scene.Behaviour? _owner;
    internal long StartFrame;
    /// <summary>Ended within its start, so no caller ever saw it: the scheduler may run another sequence on it.</summary>
    internal bool Recyclable;

    internal SequenceHandle(IEnumerator routine, Func<bool>? isOwnerAlive, Scene.Behaviour? owner = null)
    {
        _top = routine;
        _isOwnerAlive = isOwnerAlive;
        _owner = owner;
    }

    /// <summary>Makes a kept handle run a new sequence, as a new one would.</summary>
    internal void Begin(IEnumerator routine, Func<bool>? isOwnerAlive, Scene.Behaviour? owner)
    {
        _top = routine;
        _isOwnerAlive = isOwnerAlive;
        _owner = owner;
    }

    /// <summary>Forgets the ended sequence (its routines, owner and waits) so the handle can be kept.</summary>
    internal void Clear()
    {
        _top = null;
        ClearOuter();
        WaitUntil = float.NegativeInfinity;
        WaitingOn = null;
        Condition = null;
        FrameYieldedAt = -1;
        _isOwnerAlive = null;
        _owner = null;
        StartFrame = 0;
        Recyclable = false;
        IsDone = false;
        WasStopped = false;
    }

    /// <summary>Whether what it belongs to has gone away (its behaviour's object destroyed, or its own test says so).</summary>
    internal bool IsOwnerGone => _owner != null ? _owner.Obj.IsDestroyed : _isOwnerAlive != null && !_isOwnerAlive();

    /// <summary>Whether it has a sequence owner that can go away (else it runs until it ends).</summary>
    internal bool HasOwner => _owner != null || _isOwnerAlive != null;

    /// <summary>The routine to step, or null when nothing is left.</summary>
    internal IEnumerator? Top => _top;

    /// <summary>Runs a nested routine from here until it ends, then the current one goes on.</summary>
    internal void Push(IEnumerator nested)
    {
        if (_top != null)
        {
            if (_outer == null) _outer = new Outer[4];
            else if (_depth == _outer.Length) Array.Resize(ref _outer, 2 * _depth);
            _outer[_depth++].Routine = _top;
        }
        _top = nested;
    }

    /// <summary>The current routine has ended: the one it was nested in goes on (null when none).</summary>
    internal IEnumerator? Pop()
    {
        if (_depth == 0) return _top = null;
        ref var slot = ref _outer![--_depth];
        _top = slot.Routine;
        slot.Routine = null;
        return _top;
    }

    private void ClearOuter()
    {
        if (_depth == 0) return;
        Array.Clear(_outer!, 0, _depth);
        _depth = 0;
    }

    /// <summary>True once the sequence has run to its end or has been stopped.</summary>
    public bool IsDone
    {
        get => _isDone;
        internal set
        {
            _isDone = value;
            if (value) Scheduler.EndedSinceSweep++;
        }
    }
    private bool _isDone;

    /// <summary>True when it was ended by <see cref="Stop"/> rather than by running out.</summary>
    public bool WasStopped { get; private set; }

    /// <summary>Ends the sequence; it is never advanced again. Stopping a finished one does nothing.</summary>
    public void Stop()
    {
        if (IsDone) return;
        WasStopped = true;
        IsDone = true;
        _top = null;
        ClearOuter();
    }

    /// <summary>A handle that is already done, for callers that need one where nothing runs.</summary>
    public static SequenceHandle Done { get; } = new(EmptyRoutine(), null) { IsDone = true };

    /// <summary>A handle that is already done and was stopped: what a sequence stopped within its start gets back.</summary>
    internal static SequenceHandle Stopped { get; } = new(EmptyRoutine(), null) { IsDone = true, WasStopped = true };

    private static IEnumerator EmptyRoutine() { yield break; }
}
