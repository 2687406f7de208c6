namespace Quillory;

/// <summary>
/// The working tables of one path search over the board, kept and reused so that the searches an
/// enemy phase runs allocate nothing but their answers. Spaces are numbered x × rows + y.
/// </summary>
internal sealed class PathScratch
{
    // Per-space marks of one search.
    public const byte kHasG = 1, kClosed = 2, kInOpen = 4, kAcceptKnown = 8, kAccepted = 16;

    /// <summary>The open list: space numbers in entries [Head, Count), kept sorted by F.</summary>
    public int[] Open = [];
    public int Head, Count;
    public float[] G = [];
    public float[] F = [];
    /// <summary>The space each reached space was entered from (valid where kHasG is set).</summary>
    public int[] From = [];
    public byte[] Marks = [];

    /// <summary>Clears the tables for a board of <paramref name="spaces"/> spaces.</summary>
    public void Reset(int spaces)
    {
        Head = Count = 0;
        if (G.Length < spaces)
        {
            Open = new int[spaces];
            G = new float[spaces];
            F = new float[spaces];
            From = new int[spaces];
            Marks = new byte[spaces];
            return;
        }
        Array.Clear(Marks, 0, spaces);
    }

    /// <summary>
    /// Sorts the open list by F, keeping the earlier of equal entries first (as a stable sort does):
    /// an insertion sort, the list being a handful of spaces.
    /// </summary>
    public void SortOpen()
    {
        var open = Open;
        var f = F;
        for (int i = Head + 1; i < Count; i++)
        {
            int s = open[i];
            float key = f[s];
            int j = i - 1;
            while (j >= Head && f[open[j]] > key)
            {
                open[j + 1] = open[j];
                j--;
            }
            open[j + 1] = s;
        }
    }
}
