namespace Quillory;

/// <summary>
/// A small search for the simulator's tutorial player: on a board of the player and up to two gold
/// pickups (no enemies, no special spaces, as in the tutorial's gold lessons), which sequence of
/// swipes first makes the player collect gold, or two pickups merge, without the other happening.
/// Pieces slide one space, front first, stopped by walls, edges and pieces that stay; a rough model
/// of the real turn, used only to choose the next swipe (the real turn decides what happens).
/// </summary>
public static class SlidePlanner
{
    private const int kMaxDepth = 16;
    private static readonly Direction[] kDirs = [Direction.kUp, Direction.kRight, Direction.kDown, Direction.kLeft];

    private readonly record struct Pos(int X, int Y);

    private readonly record struct State(Pos Player, Pos A, Pos B, int NumPickups);

    /// <summary>The first swipe of a shortest plan toward a collect (or a merge), or null when none is found.</summary>
    public static Direction? FirstMove(GridMgr grid, bool collect)
    {
        if (grid.Players.Count == 0 || grid.Pickups.Count is 0 or > 2) return null;
        if (!collect && grid.Pickups.Count < 2) return null;
        var p = grid.Players[0];
        var a = grid.Pickups[0];
        var b = grid.Pickups.Count > 1 ? grid.Pickups[1] : a;
        var start = new State(new Pos(p.GetX(), p.GetY()), new Pos(a.GetX(), a.GetY()), new Pos(b.GetX(), b.GetY()), grid.Pickups.Count);

        var seen = new HashSet<State> { start };
        var frontier = new List<(State S, Direction First)>();
        foreach (var d in kDirs)
        {
            var (next, collected, merged) = Slide(grid, start, d);
            if (collect ? collected && !merged : merged && !collected) return d;
            if (collected || merged || !seen.Add(next)) continue;
            frontier.Add((next, d));
        }
        for (int depth = 1; depth < kMaxDepth && frontier.Count > 0; depth++)
        {
            var nextFrontier = new List<(State, Direction)>();
            foreach (var (s, first) in frontier)
                foreach (var d in kDirs)
                {
                    var (next, collected, merged) = Slide(grid, s, d);
                    if (collect ? collected && !merged : merged && !collected) return first;
                    if (collected || merged || !seen.Add(next)) continue;
                    nextFrontier.Add((next, first));
                }
            frontier = nextFrontier;
        }
        return null;
    }

    /// <summary>One swipe of the model: where the pieces end, and whether gold was collected or merged.</summary>
    private static (State Next, bool Collected, bool Merged) Slide(GridMgr grid, State s, Direction d)
    {
        GridUtl.GetDirOffset(d, out int dx, out int dy);
        // Piece 0 is the player, 1 and 2 the pickups.
        var pos = new[] { s.Player, s.A, s.B };
        var alive = new[] { true, true, s.NumPickups > 1 };
        var done = new bool[3];
        bool collected = false, merged = false;
        var order = new[] { 0, 1, 2 }.Where(i => alive[i]).OrderByDescending(i => pos[i].X * dx + pos[i].Y * dy).ToList();
        foreach (int i in order)
        {
            var from = pos[i];
            var to = new Pos(from.X + dx, from.Y + dy);
            done[i] = true;
            if (!grid.IsMoveValid(null, d, from.X, from.Y)) continue;
            int occupant = -1;
            for (int j = 0; j < 3; j++) if (j != i && alive[j] && pos[j] == to) occupant = j;
            if (occupant < 0) { pos[i] = to; continue; }
            if (i == 0) { alive[occupant] = false; collected = true; pos[i] = to; }
            else if (occupant != 0) { alive[i] = false; merged = true; }
        }
        var pickups = new[] { 1, 2 }.Where(i => alive[i]).Select(i => pos[i]).ToList();
        var a = pickups.Count > 0 ? pickups[0] : pos[0];
        var b = pickups.Count > 1 ? pickups[1] : a;
        return (new State(pos[0], a, b, pickups.Count), collected, merged);
    }
}
