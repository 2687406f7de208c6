using System.Collections;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>Helpers over the frame scheduler.</summary>
public static class SequenceUtl
{
    /// <summary>
    /// A per-frame update as a sequence: waits one frame, then every frame ends when the owner is
    /// gone, calls <paramref name="func"/> while the owner is active and enabled, and waits a frame.
    /// </summary>
    public static IEnumerator EmulateUpdate(Action func, Behaviour owner)
    {
        yield return null;
        while (true)
        {
            if (owner.Obj == null || owner.Obj.IsDestroyed) yield break;
            if (owner.IsActiveAndEnabled) func();
            yield return null;
        }
    }

    /// <summary>Starts <paramref name="routine"/> and returns the handle to yield until it has ended.</summary>
    public static SequenceHandle WaitUntilDone(IEnumerator routine) => Scheduler.Start(routine);

    /// <summary>A sequence that waits <paramref name="seconds"/> and then calls <paramref name="then"/>.</summary>
    public static IEnumerator DelayedCall(float seconds, Action then)
    {
        yield return new WaitSeconds(seconds);
        then();
    }
}
