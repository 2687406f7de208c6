using Quillory.Engine.Sequences;

namespace Quillory;

// The speed of board animations: every animation length and every delay of the board sequences
// goes through here, so holding a finger on the screen (or the game-speed setting) speeds them up.
public partial class GridMgr
{
    /// <summary>Divisor of every board animation length and delay.</summary>
    public float AnimSpeed = 1f;
    /// <summary>When set, board delays last a single frame.</summary>
    public bool SkipAnimDelays;

    private WaitUntil? _animFxIdle;

    /// <summary>Yield this to wait until every running effect sequence has ended.</summary>
    public WaitUntil AnimFxIdle => _animFxIdle ??= new WaitUntil(() => _numRunningAnimFX <= 0);

    /// <summary>An animation length at the current speed; zero when the scheduler runs instantly.</summary>
    public float ModifyAnimLen(float len) => Scheduler.Instant ? 0f : len / AnimSpeed;

    /// <summary>A board delay to yield from a sequence: one frame while delays are skipped, nothing in instant mode.</summary>
    public object AnimWaitForSeconds(float waitTime) =>
        Scheduler.Instant ? WaitSeconds.Zero : SkipAnimDelays ? WaitFrame.Instance : new WaitSeconds(waitTime / AnimSpeed);

    /// <summary>
    /// A fixed board pause that the game speed does not change (the beat between spawn
    /// indicators): nothing in instant mode.
    /// </summary>
    public static object BoardPause(float seconds) => Scheduler.Instant ? WaitSeconds.Zero : new WaitSeconds(seconds);
}
