using Quillory.Engine.Hosts.Headless;
using Quillory.Engine.Input;

namespace Quillory;

/// <summary>
/// The simulator's player for the tutorial game: it presses continue (Enter) whenever the panel asks
/// and otherwise follows the lesson of the step, on top of the ordinary scripted player's judgement:
/// merge gold where the step asks for a merge, collect it where it asks for collecting (never merge
/// there), and keep playing safely elsewhere. A lost game is taken back with the results screen's
/// undo key, as a player would.
/// </summary>
public static class TutorialPlayer
{
    /// <summary>Frames the panel may take to show its text.</summary>
    public const int kMaxPanelFrames = 2_000;

    /// <summary>Presses continue while the director waits for it; false when the panel never came to rest.</summary>
    public static bool AnswerPanel(HeadlessHost host)
    {
        for (int guard = 0; guard < 64; guard++)
        {
            if (!host.StepUntil(() => TutMgr.Inst == null || TutMgr.Inst.IsSettled, kMaxPanelFrames)) return false;
            var tut = TutMgr.Inst;
            if (tut == null || !tut.IsAwaitingContinue || GameMgr.Inst?.CurrentPhase != GamePhase.kPlaying) return true;
            host.TapKey(Key.Enter);
            host.Step();
        }
        return false;
    }

    private static bool IsCollectLesson(TutStep s) => s is TutStep.kCollectPickup or TutStep.kPickupSpawn;
    private static bool IsMergeLesson(TutStep s) => s is TutStep.kMergePickups or TutStep.kHalfPickupValue;

    /// <summary>
    /// The four directions, best first for the current step. Where the step asks for a collect or a
    /// merge, the first swipe of the shortest plan that brings it about leads (unless it is plainly
    /// harmful): the player and the gold slide together, so reaching gold takes walls and edges.
    /// </summary>
    public static List<Direction> RankDirs(GridMgr grid, int turn)
    {
        var order = SimPlayer.RankDirs(grid, turn);
        var step = TutMgr.CurrentStep;
        if (!IsCollectLesson(step) && !IsMergeLesson(step)) return order;
        // A lone pickup on a merge step is collected, so that a new pair comes.
        bool collect = IsCollectLesson(step) || grid.Pickups.Count == 1;
        var scored = new List<(Direction Dir, float Score, int Rank)>();
        for (int i = 0; i < order.Count; i++)
            scored.Add((order[i], SimPlayer.Evaluate(grid, order[i]) + Lesson(grid, order[i], collect), i));
        var ranked = scored.OrderByDescending(s => s.Score).ThenBy(s => s.Rank).ToList();
        if (SlidePlanner.FirstMove(grid, collect) is { } planned && scored.First(s => s.Dir == planned).Score > -500)
            return [planned, .. ranked.Where(s => s.Dir != planned).Select(s => s.Dir)];
        return ranked.Select(s => s.Dir).ToList();
    }

    /// <summary>How well a swipe serves the lesson: collecting (or merging), and closing the distance to it.</summary>
    private static float Lesson(GridMgr grid, Direction dir, bool collect)
    {
        if (grid.Players.Count == 0) return 0;
        grid.InitSwipe(dir);
        try
        {
            var player = grid.Players[0];
            bool collects = player.PendingMergeOutcome == MergeOutcome.kDestroyOther && player.PendingMergeTgt is StaticGridPiece;
            bool merges = grid.Pickups.Any(k => k.PendingMergeOutcome == MergeOutcome.kDestroyOther && k.PendingMergeTgt is StaticGridPiece);
            var alive = grid.Pickups.Where(k => k.PendingMergeOutcome != MergeOutcome.kDestroySelf).ToList();
            int Dist(GridPiece a, GridPiece b) => Math.Abs(a.PendingX - b.PendingX) + Math.Abs(a.PendingY - b.PendingY);
            float s = 0;
            if (collect)
            {
                if (collects) s += 500;
                if (merges) s -= 2000;
                if (!collects && alive.Count > 0) s -= 20 * alive.Min(k => Dist(k, player));
            }
            else
            {
                if (merges) s += 500;
                if (collects) s -= 300;
                if (!merges && alive.Count >= 2) s -= 20 * Dist(alive[0], alive[1]);
            }
            return s;
        }
        finally
        {
            grid.ResetSwipe(dir);
        }
    }
}
