using System.Collections;
using Quillory.Engine.Sequences;

namespace Quillory;

// INTERIM: stand-ins for operations other branches deliver; removed as those branches are merged.
public partial class GridMgr
{
    public static GameLoadMode sLoadMode = GameLoadMode.kFirstLoad;
    public bool IsTutMode;
    private bool _didSpawnBossWaveThisTurn = false;
    private ObjectPool<GridWallObj>? _wallPool = null;

    public void EnterSkillMode() => SetInputAllowedInterim(false);
    public void ExitSkillMode() => SetInputAllowedInterim(true);
    private void SetInputAllowedInterim(bool _) { }

    public bool IsSpaceNavDesirable(GridPiece? navPiece, GridSpace space) =>
        space.IsNavable(navPiece) && space.IsSafeOrAbleToWalkOn(navPiece);

    public List<GridSpace> GetPickupPath(GridSpace startSpace, GridSpace tgtSpace, int maxSteps)
    {
        var traveller = new StaticGridPiece(GridPieceType.kPickup, 0, startSpace);
        traveller.IsFloaty = SkillMgr.PlayerHasPassive(PassiveType.kFloatingGold);
        if (maxSteps < GridUtl.GetNavDistance(startSpace, tgtSpace)) return new();
        var open = new List<GridSpace> { startSpace };
        var closed = new HashSet<GridSpace>();
        var g = new Dictionary<GridSpace, float> { [startSpace] = 0 };
        var f = new Dictionary<GridSpace, float> { [startSpace] = GridUtl.GetNavCost(startSpace, tgtSpace) };
        var pred = new Dictionary<GridSpace, GridSpace>();
        while (open.Count > 0)
        {
            var c = open[0];
            if (c == tgtSpace)
            {
                var path = new List<GridSpace>();
                for (var s = tgtSpace; s != startSpace; s = pred[s]) path.Add(s);
                if (path.Count > maxSteps) return new();
                path.Reverse();
                return path;
            }
            open.RemoveAt(0);
            closed.Add(c);
            for (var dir = Direction.kUp; dir < Direction.kNum; dir++)
            {
                var n = GetSpaceInDir(c, dir);
                if (n == null || closed.Contains(n)) continue;
                traveller.Space = c;
                if (!IsMoveValid(traveller, dir, c.GetX(), c.GetY())) continue;
                if (n != tgtSpace && !n.IsSafeOrAbleToWalkOn(traveller)) continue;
                if (!open.Contains(n)) open.Add(n);
                float tentative = g[c] + GridUtl.GetNavCost(c, n);
                if (g.TryGetValue(n, out var cur) && cur <= tentative) continue;
                pred[n] = c;
                g[n] = tentative;
                f[n] = tentative + GridUtl.GetNavDistance(n, tgtSpace);
            }
            open = open.OrderBy(s => f.TryGetValue(s, out var v) ? v : float.MaxValue).ToList();
        }
        return new();
    }
}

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
    public static TutStep CurrentStep = TutStep.kSwipeToMove;
}
