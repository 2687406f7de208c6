using System.Collections;
using System.Numerics;
using Quillory.Engine.Mathx;
using Quillory.Engine.Scene;
using Quillory.Engine.Sequences;

namespace Quillory;

// Taking back the last move. The undo is a reload of the game scene dressed as a camera slide: the
// old board leaves to the left, the scene reloads from the snapshot, the restored board comes in
// from the right.
public partial class GameMgr
{
    /// <summary>
    /// The undo skill: reloads the game from the snapshot taken before the last turn or skill.
    /// Nothing happens without a snapshot.
    /// </summary>
    public void UndoLastMove()
    {
        if (SaveMgr.UndoSave == null) return;
        // The last moment this game still counts for the board of games played without an undo.
        if (SaveMgr.Inst != null && Record.NumUndoes == 0) AchMgr.ReportScore(LBType.kHighScoreNoUndo, GetTotalScore());
        GridMgr.sLoadMode = GameLoadMode.kUndo;
        SetPhase(GamePhase.kUndo);
    }

    /// <summary>
    /// How far the camera travels in an undo slide: two board widths (four on a wide screen, whose
    /// view shows more of the world sideways). <paramref name="dirX"/> is −1 for left, +1 for right.
    /// </summary>
    public static Vector3 GetUndoSlideOffset(float dirX)
    {
        float x = dirX * GridMgr.kSpaceWidth * (2 * GridMgr.NumCols);
        if (PlayerPrefsMgr.sDeviceAspect == DeviceAspect.kWidescreen) x *= 2f;
        return new Vector3(x, 0, 0);
    }

    private static AnimCurve EntryCurve => AnimMgr.Inst?.PanelEntryCurve ?? UICurves.PanelEntryCurve;
    private static AnimCurve ExitCurve => AnimMgr.Inst?.PanelExitCurve ?? UICurves.PanelExitCurve;

    /// <summary>The slide out of the undone board, then the reload of the game scene.</summary>
    public IEnumerator _DoUndoAnim()
    {
        AudioMgr.Inst?.PlaySound(SFXType.kUndo);
        float t0 = Clock.Time;
        var offset = GetUndoSlideOffset(-1f);
        while (Clock.Time - t0 < kUndoLen)
        {
            CamMgr.Inst?.SetSteadyPos(offset * ExitCurve.Evaluate((Clock.Time - t0) / kUndoLen));
            yield return null;
        }
        CamMgr.Inst?.SetSteadyPos(offset);
        Scenes.Load(GameScenes.kGame);
    }

    /// <summary>After an undo's reload: the restored board slides in from the right.</summary>
    public IEnumerator _EnterUndoneState()
    {
        float t0 = Clock.Time;
        var offset = GetUndoSlideOffset(1f);
        while (Clock.Time - t0 < kUndoLen)
        {
            CamMgr.Inst?.SetSteadyPos(offset * EntryCurve.Evaluate(1f - (Clock.Time - t0) / kUndoLen));
            yield return null;
        }
        CamMgr.Inst?.SetSteadyPos(Vector3.Zero);
    }
}
