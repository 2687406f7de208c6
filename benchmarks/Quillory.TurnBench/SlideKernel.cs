// The bare rules kernel the whole turn is compared with: a five-by-five board of gold values, a
// one-step slide of every piece in the swiped direction with merges of equal values, and a refill
// to two pieces on a random empty space. No views, no scheduler, no save.

using Quillory.Engine.Mathx;

internal sealed class SlideKernel
{
    private const int kSize = 5;
    private readonly int[] _cells = new int[kSize * kSize];
    private readonly int[] _next = new int[kSize * kSize];
    private readonly bool[] _merged = new bool[kSize * kSize];
    private readonly RandomGen _rng;

    public SlideKernel(int seed)
    {
        _rng = new RandomGen(seed);
        Refill();
        Refill();
    }

    /// <summary>Sum of the board, so the work cannot be optimised away.</summary>
    public int Checksum
    {
        get
        {
            int s = 0;
            foreach (var c in _cells) s += c;
            return s;
        }
    }

    /// <summary>One swipe: 0 up, 1 right, 2 down, 3 left (y up).</summary>
    public void Swipe(int dir)
    {
        int dx = dir == 1 ? 1 : dir == 3 ? -1 : 0;
        int dy = dir == 0 ? 1 : dir == 2 ? -1 : 0;
        Array.Clear(_next);
        Array.Clear(_merged);
        // Leading pieces first, so a piece behind one that moves can follow it.
        for (int i = 0; i < kSize; i++)
            for (int j = 0; j < kSize; j++)
            {
                int x = dx == 0 ? j : dx > 0 ? kSize - 1 - i : i;
                int y = dy == 0 ? j : dy > 0 ? kSize - 1 - i : i;
                int v = _cells[y * kSize + x];
                if (v == 0) continue;
                int tx = x + dx, ty = y + dy;
                int from = y * kSize + x;
                // Pieces ahead are already placed: the space ahead is free, holds an equal piece
                // not merged yet, or blocks. Nothing has moved onto this piece's own space yet.
                if (tx < 0 || ty < 0 || tx >= kSize || ty >= kSize) { _next[from] = v; continue; }
                int to = ty * kSize + tx;
                if (_next[to] == 0) _next[to] = v;
                else if (_next[to] == v && !_merged[to]) { _next[to] = v + 1; _merged[to] = true; }
                else _next[from] = v;
            }
        Array.Copy(_next, _cells, _cells.Length);
        int pieces = 0;
        foreach (var c in _cells) if (c != 0) pieces++;
        while (pieces++ < 2) Refill();
    }

    private void Refill()
    {
        int empty = 0;
        foreach (var c in _cells) if (c == 0) empty++;
        if (empty == 0) return;
        int k = _rng.Range(0, empty);
        for (int i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] != 0) continue;
            if (k-- == 0) { _cells[i] = 1 + _rng.Range(0, 2); return; }
        }
    }
}
