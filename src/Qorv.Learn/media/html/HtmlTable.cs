namespace com.qorv.game
{
    /// <summary>
    /// A table of a page: rows of cells, each cell holding blocks of its own (text, lists, pictures,
    /// even another table). Borders are drawn when the page asks for them (a border attribute or
    /// a border style on the table or its cells).
    /// </summary>
    public sealed class HtmlTable
    {
        public List<HtmlTableRow> Rows { get; } = new();

        /// <summary>True when the grid lines are drawn.</summary>
        public bool Bordered { get; set; }

        /// <summary>The grid line colour ("#RRGGBB"), null for the divider colour.</summary>
        public string? BorderColor { get; set; }

        /// <summary>The table asks for the column's full width ("width:100%" or width="100%").</summary>
        public bool FullWidth { get; set; }

        /// <summary>The number of columns: the widest row, counting spans and the slots cells from rows above cover.</summary>
        public int ColumnCount => HtmlTableGrid.Of(this).Columns;

        /// <summary>Cells joined by two spaces, rows by line breaks.</summary>
        public string PlainText => string.Join("\n", Rows.Select(r => string.Join("  ", r.Cells.Select(c => string.Join(" ", c.Blocks.Select(b => b.PlainText))))));
    }

    /// <summary>One row of a <see cref="HtmlTable"/>.</summary>
    public sealed class HtmlTableRow
    {
        public List<HtmlTableCell> Cells { get; } = new();

        /// <summary>The row's background ("#RRGGBB"), null for none.</summary>
        public string? Background { get; init; }
    }

    /// <summary>One cell of a <see cref="HtmlTableRow"/>.</summary>
    public sealed class HtmlTableCell
    {
        public List<HtmlBlock> Blocks { get; } = new();

        /// <summary>A header cell (th): bold, on a tinted background.</summary>
        public bool Header { get; init; }

        /// <summary>Columns the cell spans (1 or more).</summary>
        public int ColSpan { get; init; } = 1;

        /// <summary>Rows the cell spans (1 or more; 0 reaches the table's last row); <see cref="HtmlTableGrid"/> stops it at the last row.</summary>
        public int RowSpan { get; init; } = 1;

        /// <summary>The cell's background ("#RRGGBB"), null for the row's.</summary>
        public string? Background { get; init; }

        /// <summary>The share of the table's width the page asks for (0..1), null when it does not say.</summary>
        public float? WidthFraction { get; init; }
    }
}
