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

    public float ModifyAnimLen(float len) => len / AnimSpeed;

    /// <summary>A board delay to yield from a sequence: one frame while delays are skipped.</summary>
    public object AnimWaitForSeconds(float waitTime) =>
        SkipAnimDelays ? WaitFrame.Instance : new WaitSeconds(waitTime / AnimSpeed);
}
