using System.Numerics;
using Quillory.Engine.Scene;

namespace Quillory.Engine.Ui;

public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>
/// Places the active children of its object in a grid of <see cref="CellSize"/> cells separated by
/// <see cref="Spacing"/>, inside <see cref="Padding"/>, filling rows left to right from the top.
/// The number of columns is what fits the width, or fixed by <see cref="Constraint"/>.
/// The block of cells is centred in the rectangle when <see cref="CenterCells"/> is set.
/// Applied before every draw and every pointer hit test, and on demand with <see cref="Apply"/>.
/// </summary>
public sealed class UiGridLayout : Behaviour
{
    public Vector2 CellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 Spacing { get => _spacing; set => Set(ref _spacing, value); }

    /// <summary>Left, right, top, bottom padding in pixels.</summary>
    public (float Left, float Right, float Top, float Bottom) Padding { get => _padding; set => Set(ref _padding, value); }

    public GridConstraint Constraint { get => _constraint; set => Set(ref _constraint, value); }
    public int ConstraintCount { get => _constraintCount; set => Set(ref _constraintCount, value); }
    public bool CenterCells { get => _centerCells; set => Set(ref _centerCells, value); }

    private Vector2 _cellSize = new(100, 100), _spacing;
    private (float Left, float Right, float Top, float Bottom) _padding;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 1;
    private bool _centerCells = true;

    private static void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        RectXfm.LayoutChanged();
    }

    // The layout stamp just after this grid was last laid out by ApplyIfChanged: while it holds,
    // laying it out again would put every cell where it is.
    private long _laidOutAt = -1;

    /// <summary>Lays the grid out unless nothing it depends on has changed since it last was.</summary>
    internal void ApplyIfChanged()
    {
        if (_laidOutAt == RectXfm.LayoutStamp) return;
        Apply();
        _laidOutAt = RectXfm.LayoutStamp;
    }

    /// <summary>Columns used at the last <see cref="Apply"/>.</summary>
    public int Columns { get; private set; }

    /// <summary>Every grid not destroyed, in the order they were made.</summary>
    internal static readonly List<UiGridLayout> Live = new();
    private readonly List<RectXfm> _kids = new();

    protected override void Awake() => Live.Add(this);

    protected override void OnDestroy() => Live.Remove(this);

    public void Apply()
    {
        var rect = Obj.GetBehaviour<RectXfm>();
        if (rect == null) return;
        var kids = _kids;
        kids.Clear();
        foreach (var c in Obj.Children)
            if (c.ActiveSelf && c.GetBehaviour<RectXfm>() is { } r) kids.Add(r);
        var size = rect.Size;
        float w = size.X - Padding.Left - Padding.Right;
        int cols = Constraint switch
        {
            GridConstraint.FixedColumnCount => Math.Max(1, ConstraintCount),
            GridConstraint.FixedRowCount => Math.Max(1, (kids.Count + Math.Max(1, ConstraintCount) - 1) / Math.Max(1, ConstraintCount)),
            _ => Math.Max(1, (int)MathF.Floor((w + Spacing.X + 0.001f) / (CellSize.X + Spacing.X))),
        };
        Columns = cols;
        int rows = kids.Count == 0 ? 0 : (kids.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, kids.Count);
        float blockW = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * Spacing.X;
        float blockH = rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y;
        float h = size.Y - Padding.Top - Padding.Bottom;
        float x0 = Padding.Left + (CenterCells ? (w - blockW) / 2f : 0);
        float yTop = size.Y - Padding.Top - (CenterCells ? (h - blockH) / 2f : 0);
        for (int i = 0; i < kids.Count; i++)
        {
            int cx = i % cols, cy = i / cols;
            var min = new Vector2(x0 + cx * (CellSize.X + Spacing.X), yTop - (cy + 1) * CellSize.Y - cy * Spacing.Y);
            // Anchored at the parent's bottom-left corner, so offsets are positions in the parent.
            kids[i].Set(Vector2.Zero, Vector2.Zero, min, min + CellSize);
        }
    }
}
