using Quillory.Engine.Sequences;

namespace Quillory;

// Animation timing of the board: every board animation length and delay goes through these, so a
// touch during a turn can speed the whole board up.
public partial class GridMgr
{
    /// <summary><see cref="ModifyAnimLen"/> of the live board, or the length itself without one.</summary>
    public static float ModifyAnimLenStatic(float len) => Inst != null ? Inst.ModifyAnimLen(len) : len;
}
