namespace com.qorv.game
{
    /// <summary>Where one cell of a <see cref="HtmlTable"/> sits: its first row and column and the slots it covers.</summary>
    public readonly record struct HtmlCellSlot(int Row, int Column, int RowSpan, int ColSpan);

    /// <summary>
    /// The cells of a table placed on its grid the way browsers place them: each cell takes the
    /// first column of its row not covered by a cell spanning down from a row above, covers
    /// <see cref="HtmlTableCell.ColSpan"/> columns and <see cref="HtmlTableCell.RowSpan"/> rows;
    /// a span beyond the last row stops there (a row span of 0 reaches the last row).
    /// </summary>
    public sealed class HtmlTableGrid
    {
        /// <summary>The slot of each cell, by row and then by the cell's place in its row.</summary>
        public IReadOnlyList<IReadOnlyList<HtmlCellSlot>> Slots { get; }

        /// <summary>The number of columns: the rightmost slot any cell covers, plus one.</summary>
        public int Columns { get; }

        public int Rows => Slots.Count;

        private HtmlTableGrid(IReadOnlyList<IReadOnlyList<HtmlCellSlot>> slots, int columns)
        {
            Slots = slots;
            Columns = columns;
        }

        public static HtmlTableGrid Of(HtmlTable table)
        {
            int rows = table.Rows.Count;
            // For each column, the first row not yet covered by a cell spanning down into it.
            var coveredUntil = new List<int>();
            var slots = new List<IReadOnlyList<HtmlCellSlot>>(rows);
            int columns = 0;
            for (int r = 0; r < rows; r++)
            {
                var row = new List<HtmlCellSlot>(table.Rows[r].Cells.Count);
                int col = 0;
                foreach (var cell in table.Rows[r].Cells)
                {
                    while (col < coveredUntil.Count && coveredUntil[col] > r) col++;
                    var colSpan = Math.Max(1, cell.ColSpan);
                    var rowSpan = cell.RowSpan <= 0 ? rows - r : Math.Min(cell.RowSpan, rows - r);
                    // A span that runs into a slot covered from above overlaps that cell, as in browsers.
                    for (int c = col; c < col + colSpan; c++)
                    {
                        while (coveredUntil.Count <= c) coveredUntil.Add(0);
                        coveredUntil[c] = Math.Max(coveredUntil[c], r + rowSpan);
                    }
                    row.Add(new HtmlCellSlot(r, col, rowSpan, colSpan));
                    col += colSpan;
                    columns = Math.Max(columns, col);
                }
                slots.Add(row);
            }
            return new HtmlTableGrid(slots, columns);
        }
    }
}
