/*
 * Places active children in equal cells, filling each row before the next. Setters report real
 * changes through the base class, and the UI system's layout pass then calls Apply. Apply takes
 * its columns from ColumnCount, derives the rows, fits the group's height if asked, and writes
 * each child's anchors, size and position.
 */
namespace DinoOrbs.Engine;

/// <summary>Lays children out in cells, left to right and top to bottom.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100), _spacing;
    private GridConstraint _constraint = GridConstraint.Flexible;
    private int _constraintCount = 1;
    private bool _centerHorizontally;

    public Vector2 cellSize { get => _cellSize; set => Set(ref _cellSize, value); }
    public Vector2 spacing { get => _spacing; set => Set(ref _spacing, value); }
    /// <summary>
    /// Compared here because an enum does not implement IEquatable, which Set requires.
    /// </summary>
    public GridConstraint constraint { get => _constraint; set { if (_constraint != value) { _constraint = value; Changed(); } } }
    public int constraintCount { get => _constraintCount; set => Set(ref _constraintCount, value); }
    /// <summary>Centres the block of cells horizontally in the group's rectangle.</summary>
    public bool centerHorizontally { get => _centerHorizontally; set => Set(ref _centerHorizontally, value); }

    public int ColumnCount(int childCount)
    {
        var own = ((RectTransform)transform).rect;
        switch (constraint)
        {
            case GridConstraint.FixedColumnCount: return Math.Max(1, constraintCount);
            case GridConstraint.FixedRowCount:
                return Math.Max(1, (int)Math.Ceiling(childCount / (double)Math.Max(1, constraintCount)));
            default:
                // One extra spacing is added since n cells have n - 1 gaps: 430 wide, cells of 100
                // and spacing 10 give 440 / 110 = 4 columns.
                float avail = own.width - paddingLeft - paddingRight + spacing.X;
                return Math.Max(1, (int)MathF.Floor(avail / MathF.Max(1, cellSize.X + spacing.X)));
        }
    }

    internal override void Apply()
    {
        var self = (RectTransform)transform;
        var children = ActiveChildren();
        int cols = ColumnCount(children.Count);
        // Rounds up in integers: 7 children in 3 columns make (7 + 2) / 3 = 3 rows.
        int rows = children.Count == 0 ? 0 : (children.Count + cols - 1) / cols;
        if (fitContent)
            self.SetSizeWithCurrentAnchors(false, paddingTop + paddingBottom + rows * cellSize.Y + Math.Max(0, rows - 1) * spacing.Y);
        float offsetX = 0;
        if (centerHorizontally)
        {
            // A single short row is centred by the cells it holds; with several rows, the last one
            // keeps the block's left edge.
            int used = Math.Min(cols, children.Count);
            float blockW = used * cellSize.X + Math.Max(0, used - 1) * spacing.X;
            offsetX = MathF.Max(0, (self.rect.width - paddingLeft - paddingRight - blockW) / 2);
        }
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            int col = i % cols, row = i / cols;
            c.anchorMin = c.anchorMax = new Vector2(0, 1);
            c.sizeDelta = cellSize;
            // Anchored at the parent's top-left with y pointing up, so rows go negative; the pivot
            // terms make placement independent of each child's pivot.
            c.anchoredPosition = new Vector2(
                paddingLeft + offsetX + col * (cellSize.X + spacing.X) + c.pivot.X * cellSize.X,
                -(paddingTop + row * (cellSize.Y + spacing.Y) + (1 - c.pivot.Y) * cellSize.Y));
        }
    }
}
