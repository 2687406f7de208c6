/*
 * Gives board code a tutorial flag, a shared tutorial step and view calls whose empty bodies
 * change nothing, so callers compile and run without any visual effect.
 */
using System.Collections;
using Quillory.Engine.Sequences;

namespace Quillory;

// INTERIM: stand-ins for operations other branches deliver; removed as those branches are merged.
public partial class GridMgr
{
    /// <summary>
    /// Held per board instance and false until something assigns it, unlike the static tutorial
    /// step.
    /// </summary>
    public bool IsTutMode;
}

/// <summary>
/// C# prefers an applicable instance method over an extension, so once a view class declares its
/// own version, recompiled callers bind to that with no edit.
/// </summary>
public static class InterimViewExt
{
    public static void Init(this GridPieceObj o, GridPiece p) { }
    public static void SetSpawnPct(this GridPieceObj o, float p) { }
    public static void SetBlockSpawnPct(this GridPieceObj o, float p) { }
    public static void EmitPulse(this GridPieceObj o, float len) { }
    public static void ResetSwipe(this GridSpaceObj o) { }
    public static void InitShrink(this GridSpaceObj o) { }
    public static void SetSpaceEntryPct(this GridSpaceObj o, float p) { }
    public static void InitSpaceEntry(this GridSpaceObj o) { }
    public static void InitSpaceExit(this GridSpaceObj o) { }
    public static void Init(this GridWallObj o, GridWall w) { }
    public static void SetScalePct(this GridWallObj o, float p) { }
    public static void PlayParts(this GridWallObj o, bool g) { }
    public static void StopParts(this GridWallObj o) { }
}

public partial class TutMgr : Engine.Scene.Behaviour
{
    /// <summary>
    /// Static, so the step reached outlives any one TutMgr and carries across scene loads until
    /// reassigned.
    /// </summary>
    public static TutStep CurrentStep = TutStep.kSwipeToMove;
}
