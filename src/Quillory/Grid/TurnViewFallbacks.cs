using System.Collections;
using System.Numerics;
using Quillory.Engine.Sequences;

namespace Quillory;

/// <summary>
/// What the turn asks of the piece and space views, for views that do not draw it yet: the timing
/// of the wind-up before an enemy acts, and no motion otherwise. A view class that has these
/// operations itself takes precedence; this class goes once every view has them.
/// </summary>
public static class TurnViewFallbacks
{
    /// <summary>The wind-up before an enemy acts: it lasts its length at the board's speed.</summary>
    public static IEnumerator AnimatePrepAttack(this GridPieceObj view)
    {
        float len = GridMgr.ModifyAnimLenStatic(0.2f);
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len) yield return null;
    }

    public static Vector3 GetFloatyPos(this GridPieceObj view) => Vector3.Zero;
    public static void ResetSwipe(this GridPieceObj view) { }
    public static void ToggleAttackOrderOverlay(this GridPieceObj view, bool isOn, int order) { }
    public static void InitSwipe(this GridSpaceObj view, Direction dir) { }
    public static void SetSwipePct(this GridSpaceObj view, Direction dir, float pct) { }
}
