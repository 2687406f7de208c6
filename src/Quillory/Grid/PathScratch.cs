namespace Quillory;

/// <summary>
/// The working tables of one path search over the board, kept and reused so that the searches an
/// enemy phase runs allocate nothing but their answers. Spaces are numbered x × rows + y.
/// </summary>
internal sealed class PathScratch
{
    public readonly List<GridSpace> Open = new();
    public float[] G = [];
    public float[] F = [];
    public GridSpace?[] From = [];
    public bool[] HasG = [];
    public bool[] Closed = [];
    public bool[] InOpen = [];

    /// <summary>Clears the tables for a board of <paramref name="spaces"/> spaces.</summary>
    public void Reset(int spaces)
    {
        Open.Clear();
        if (G.Length < spaces)
        {
            G = new float[spaces];
            F = new float[spaces];
            From = new GridSpace?[spaces];
            HasG = new bool[spaces];
            Closed = new bool[spaces];
            InOpen = new bool[spaces];
            return;
        }
        Array.Clear(From, 0, spaces);
        Array.Clear(HasG, 0, spaces);
        Array.Clear(Closed, 0, spaces);
        Array.Clear(InOpen, 0, spaces);
    }

    /// <summary>
    /// Sorts the open list by F, keeping the earlier of equal entries first (as a stable sort does):
    /// an insertion sort, the list being a handful of spaces.
    /// </summary>
    public void SortOpen()
    {
        var open = Open;
        for (int i = 1; i < open.Count; i++)
        {
            var s = open[i];
            float key = F[GridMgr.SpaceIndex(s)];
            int j = i - 1;
            while (j >= 0 && F[GridMgr.SpaceIndex(open[j])] > key)
            {
                open[j + 1] = open[j];
                j--;
            }
            open[j + 1] = s;
        }
    }
}
