namespace Quillory;

/// <summary>
/// The working tables of one path search over the board, kept and reused so that the searches an
/// enemy phase runs allocate nothing but their answers. Spaces are numbered x × rows + y.
/// </summary>
internal sealed class PathScratch
{
    // Per-space marks of one search.
    public const byte kHasG = 1, kClosed = 2, kInOpen = 4, kAcceptKnown = 8, kAccepted = 16;

    /// <summary>The open list: space numbers, kept sorted by F between a search's head and count.</summary>
    public int[] Open = [];
    public float[] G = [];
    public float[] F = [];
    /// <summary>The space each reached space was entered from (valid where kHasG is set).</summary>
    public int[] From = [];
    /// <summary>The cost of a step onto each space (valid where kAcceptKnown is set).</summary>
    public float[] Step = [];
    public byte[] Marks = [];

    /// <summary>Clears the tables for a board of <paramref name="spaces"/> spaces.</summary>
    public void Reset(int spaces)
    {
        if (G.Length < spaces)
        {
            Open = new int[spaces];
            G = new float[spaces];
            F = new float[spaces];
            From = new int[spaces];
            Step = new float[spaces];
            Marks = new byte[spaces];
            return;
        }
        Array.Clear(Marks, 0, spaces);
    }

    /// <summary>
    /// The number of the space one step from (<paramref name="x"/>, <paramref name="y"/>) in
    /// <paramref name="dir"/>, or -1 off a board of <paramref name="cols"/> × <paramref name="rows"/>.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static int Neighbour(int x, int y, Direction dir, int cols, int rows)
    {
        GridUtl.GetDirOffset(dir, out int dx, out int dy);
        int nx = x + dx, ny = y + dy;
        return (uint)nx >= (uint)cols || (uint)ny >= (uint)rows ? -1 : nx * rows + ny;
    }

    /// <summary>
    /// Column and row of every space number on a board of <paramref name="cols"/> × <paramref name="rows"/>,
    /// built once per board size: a division at every step of a search costs more than the step.
    /// </summary>
    public static void Coords(int cols, int rows, out int[] xs, out int[] ys)
    {
        if (_coordRows != rows || _xs.Length != cols * rows) Build(cols, rows);
        xs = _xs;
        ys = _ys;
    }

    /// <summary>
    /// <see cref="Coords"/> and the neighbours of every space number: entry number × 4 + direction
    /// is the number of the space one step that way, or -1 off the board.
    /// </summary>
    public static void Coords(int cols, int rows, out int[] xs, out int[] ys, out int[] neighbours)
    {
        if (_coordRows != rows || _xs.Length != cols * rows) Build(cols, rows);
        xs = _xs;
        ys = _ys;
        neighbours = _neighbours;
    }

    private static void Build(int cols, int rows)
    {
        int n = cols * rows;
        var nx = new int[n];
        var ny = new int[n];
        var nb = new int[n * 4];
        for (int x = 0; x < cols; x++)
            for (int y = 0; y < rows; y++)
            {
                int i = x * rows + y;
                nx[i] = x;
                ny[i] = y;
                for (var d = Direction.kUp; d < Direction.kNum; d++) nb[i * 4 + (int)d] = Neighbour(x, y, d, cols, rows);
            }
        // The neighbour table goes in first: a reader that sees the new size sees its table.
        _neighbours = nb;
        (_xs, _ys, _coordRows) = (nx, ny, rows);
    }

    private static int[] _xs = [], _ys = [], _neighbours = [];
    private static int _coordRows = -1;

    /// <summary>
    /// Sorts entries [head, count) of the open list by F, keeping the earlier of equal entries
    /// first (as a stable sort does): an insertion sort, the list being a handful of spaces.
    /// </summary>
    public static void SortOpen(int[] open, float[] f, int head, int count)
    {
        for (int i = head + 1; i < count; i++)
        {
            int s = open[i];
            float key = f[s];
            int j = i - 1;
            while (j >= head && f[open[j]] > key)
            {
                open[j + 1] = open[j];
                j--;
            }
            open[j + 1] = s;
        }
    }
}
