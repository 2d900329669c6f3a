using DinoOrbs.Engine;

namespace DinoOrbs.Game.Collection;

/// <summary>Sizes the cells of its grid from the screen, or to fit a number of items.</summary>
public sealed class DynamicGrid : Component
{
    public const float cellWidthRate = 0.1197916641831398f;
    public const float cellHeightRate = 0.29629629850387573f;
    public const float cellSpaceRate = 0.015625f;

    public float originWidth;
    public float originHeight;
    public RectTransform? parent;
    public GridLayoutGroup? grid;

    /// <summary>Rows and columns of the last <see cref="SetDynamicGrid"/>.</summary>
    public int Rows { get; private set; }
    public int Columns { get; private set; }

    protected override void Awake()
    {
        parent = transform as RectTransform;
        grid = GetComponent<GridLayoutGroup>();
        // The canvas is sized by the layout pass; run it so the size is the real one.
        gameObject.World.UI.Layout();
        if (parent != null)
        {
            originWidth = parent.rect.width;
            originHeight = parent.rect.height;
        }
    }

    protected override void Start() => autoResizeCell();

    /// <summary>Cells and spacing as fractions of the screen (in the UI's reference units).</summary>
    public void autoResizeCell()
    {
        if (grid == null) return;
        float scale = MathF.Max(0.01f, gameObject.World.UI.ScaleFactor);
        float w = Screen.width / scale, h = Screen.height / scale;
        grid.cellSize = new Vector2(w * cellWidthRate, h * cellHeightRate);
        grid.spacing = new Vector2(w * cellSpaceRate, 0);
    }

    /// <summary>Fits <paramref name="cnt"/> cells into the rectangle. No items: no columns, cells unchanged.</summary>
    public void SetDynamicGrid(int cnt, int minColsInARow, int maxRow)
    {
        if (grid == null || parent == null) return;
        int perRow = Math.Max(1, minColsInARow);
        int rows = (int)Math.Ceiling(cnt / (double)perRow);
        rows = Math.Clamp(rows, 1, Math.Max(1, maxRow + 1));
        int cols = cnt <= 0 ? 0 : (int)Math.Ceiling(cnt / (double)rows);
        Rows = rows;
        Columns = cols;
        if (cols == 0) return;

        var r = parent.rect;
        float padH = grid.paddingLeft + grid.paddingRight, padV = grid.paddingTop + grid.paddingBottom;
        float roomW = MathF.Min(r.width - padH - grid.spacing.X * (cols - 1), originWidth - (grid.spacing.X * (cols - 1) + padH));
        float roomH = MathF.Min(r.height - padV - grid.spacing.Y * (rows - 1), originHeight - (grid.spacing.Y * (rows - 1) + padV));
        grid.cellSize = new Vector2(roomW / cols, roomH / rows);
    }
}
