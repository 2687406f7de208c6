using Quillory.Engine.Sequences;

namespace Quillory;

// Animation timing of the board: every board animation length and delay goes through these, so a
// touch during a turn can speed the whole board up.
public partial class GridMgr
{
    /// <summary>Board animation speed: lengths are divided by it (3 while the player touches during a turn).</summary>
    public float AnimSpeed = 1f;

    /// <summary>While set, board delays last one frame.</summary>
    public bool SkipAnimDelays;

    /// <summary>A board animation length at the current speed.</summary>
    public float ModifyAnimLen(float len) => AnimSpeed > 0 ? len / AnimSpeed : len;

    /// <summary>A board delay: <paramref name="seconds"/>, or one frame while delays are skipped.</summary>
    public object? AnimWaitForSeconds(float seconds) => SkipAnimDelays ? null : new WaitSeconds(seconds);

    /// <summary><see cref="ModifyAnimLen"/> of the live board, or the length itself without one.</summary>
    public static float ModifyAnimLenStatic(float len) => Inst != null ? Inst.ModifyAnimLen(len) : len;
}
