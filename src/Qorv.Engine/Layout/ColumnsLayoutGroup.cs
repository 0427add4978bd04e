namespace Qorv.Engine.Layout;

/// <summary>
/// Lays children out as cards in as many equal columns as the node's width holds, each at least
/// <see cref="MinColumnWidth"/> wide (at least one column, at most <see cref="MaxColumns"/>),
/// filling rows from the left. A row is as high as its tallest child's preferred height, and the
/// group's preferred height is all rows with their gaps, so a content-size fitter above it follows.
/// In a narrow node it is a plain vertical list.
/// </summary>
public class ColumnsLayoutGroup : LayoutGroup
{
    float _minColumnWidth = 600;
    int _maxColumns = 4;
    float _spacing;
    float _rowSpacing;
    readonly List<float> _rowHeights = new();

    /// <summary>The narrowest a column may be, in units.</summary>
    public float MinColumnWidth
    {
        get => _minColumnWidth;
        set => SetProperty(ref _minColumnWidth, Math.Max(1f, value));
    }

    /// <summary>The most columns, however wide the node.</summary>
    public int MaxColumns
    {
        get => _maxColumns;
        set => SetProperty(ref _maxColumns, Math.Max(1, value));
    }

    /// <summary>The gap between columns.</summary>
    public float Spacing
    {
        get => _spacing;
        set => SetProperty(ref _spacing, Math.Max(0f, value));
    }

    /// <summary>The gap between rows.</summary>
    public float RowSpacing
    {
        get => _rowSpacing;
        set => SetProperty(ref _rowSpacing, Math.Max(0f, value));
    }

    /// <summary>How many columns a width of <paramref name="innerWidth"/> units (inside the padding) holds.</summary>
    public static int ColumnsFor(float innerWidth, float minColumnWidth, float spacing, int maxColumns) =>
        Math.Clamp((int)MathF.Floor((innerWidth + spacing + 0.001f) / (Math.Max(1f, minColumnWidth) + spacing)), 1, Math.Max(1, maxColumns));

    /// <summary>The columns used at the node's current width.</summary>
    public int Columns => ColumnsFor(InnerWidth, _minColumnWidth, _spacing, _maxColumns);

    float InnerWidth => Node.RectSize.X - Padding.Horizontal;

    float ColumnWidth
    {
        get
        {
            int columns = Columns;
            return Math.Max(0f, (InnerWidth - _spacing * (columns - 1)) / columns);
        }
    }

    public override void CalculateLayoutInputHorizontal()
    {
        base.CalculateLayoutInputHorizontal();
        float least = 0;
        foreach (var child in RectChildren) least = Math.Max(least, LayoutUtility.GetMinSize(child, 0));
        SetLayoutInputForAxis(Padding.Horizontal + least, Padding.Horizontal + Math.Max(least, _minColumnWidth), 1, 0);
    }

    public override void CalculateLayoutInputVertical()
    {
        _rowHeights.Clear();
        var children = RectChildren;
        int columns = Columns;
        for (int i = 0; i < children.Count; i += columns)
        {
            float row = 0;
            for (int j = i; j < Math.Min(children.Count, i + columns); j++)
                row = Math.Max(row, LayoutUtility.GetPreferredSize(children[j], 1));
            _rowHeights.Add(row);
        }
        float total = Padding.Vertical + _rowHeights.Sum() + _rowSpacing * Math.Max(0, _rowHeights.Count - 1);
        SetLayoutInputForAxis(total, total, -1, 1);
    }

    public override void SetLayoutHorizontal()
    {
        var children = RectChildren;
        int columns = Columns;
        float width = ColumnWidth;
        for (int i = 0; i < children.Count; i++)
            SetChildAlongAxis(children[i], 0, Padding.Left + (i % columns) * (width + _spacing), width);
    }

    public override void SetLayoutVertical()
    {
        var children = RectChildren;
        int columns = Columns;
        float y = Padding.Top;
        for (int row = 0; row * columns < children.Count; row++)
        {
            float height = row < _rowHeights.Count ? _rowHeights[row] : 0;
            for (int j = row * columns; j < Math.Min(children.Count, (row + 1) * columns); j++)
                SetChildAlongAxis(children[j], 1, y, height);
            y += height + _rowSpacing;
        }
    }
}
