using System.Collections;
using System.Numerics;
using Quillory.Engine.Sequences;

namespace Quillory;

// Board sequences shared with the skills.
public partial class GridMgr
{
    public const float kUnriseAnimLen = 0.2f;

    /// <summary>The teleport landing: the piece drops in from far above its (new) space.</summary>
    public IEnumerator _UnrisePiece(GridPiece piece)
    {
        _numRunningAnimFX++;
        AudioMgr.Inst?.PlaySound(SFXType.kTeleportDown);
        float len = ModifyAnimLen(kUnriseAnimLen);
        var end = GetWorldPos(piece);
        var start = new Vector3(end.X, end.Y + 24f, -1f);
        ShakeScreen(0.002f, len * 0.25f);
        float t0 = Clock.Time;
        while (Clock.Time - t0 < len)
        {
            if (piece.Obj != null) piece.Obj.Transform.LocalPosition = Vector3.Lerp(start, end, (Clock.Time - t0) / len);
            yield return null;
        }
        ShakeScreen(0.002f, len * 0.25f);
        if (piece.Obj != null) piece.Obj.Transform.LocalPosition = end;
        piece.Obj?.SetFace(FaceType.kNormal);
        AudioMgr.Inst?.PlaySound(SFXType.kImpact);
        _numRunningAnimFX--;
    }
}
