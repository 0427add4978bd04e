using Qorv.Engine.Text;

namespace com.qorv.game
{
    /// <summary>Tables of the rich page: column widths from what the cells hold, rows from their tallest cells.</summary>
    public sealed partial class HtmlLayout
    {
        /// <summary>
        /// Column widths from what the cells hold, then rows as tall as their tallest cell (a cell
        /// spanning rows that needs more height shares it out over its rows); measures and places the
        /// cells and returns the height.
        /// </summary>
        private float MeasureTable(HtmlTableBox tv, float available, out float tableWidth)
        {
            var table = tv.Table;
            // Placed again at each measuring rather than kept: a long page has thousands of tables.
            var grid = HtmlTableGrid.Of(table);
            int columns = Math.Max(1, grid.Columns);
            var line = table.Bordered ? Metrics.BorderWidth : 0f;
            var inner = Math.Max(columns, available - line * (columns + 1));
            var natural = new float[columns];
            var least = new float[columns];
            var asked = new float?[columns];
            for (int r = 0; r < tv.Rows.Count; r++)
            {
                var row = tv.Rows[r];
                for (int i = 0; i < row.Count; i++)
                {
                    var cell = row[i];
                    var slot = grid.Slots[r][i];
                    if (slot.ColSpan != 1) continue;
                    natural[slot.Column] = Math.Max(natural[slot.Column], Math.Min(inner, NaturalWidth(cell.Blocks, inner) + 2 * Metrics.CellPadding));
                    least[slot.Column] = Math.Max(least[slot.Column], Math.Min(inner, LeastWidth(cell.Blocks, inner) + 2 * Metrics.CellPadding));
                    if (cell.Cell.WidthFraction is float f) asked[slot.Column] ??= f;
                }
            }
            for (int c = 0; c < columns; c++)
            {
                least[c] = Math.Max(least[c], 2 * Metrics.CellPadding + 8);
                natural[c] = Math.Max(natural[c], least[c]);
            }
            var widths = ColumnWidths(least, natural, asked, inner, table.FullWidth || asked.Any(a => a != null));
            tableWidth = widths.Sum() + line * (columns + 1);
            var left = new float[columns + 1];
            left[0] = line;
            for (int c = 0; c < columns; c++) left[c + 1] = left[c] + widths[c] + line;

            // Each cell's blocks at its width; rows take the height of their one-row cells first.
            int rows = tv.Rows.Count;
            var rowHeights = new float[rows];
            var needs = new float[rows][];
            for (int r = 0; r < rows; r++)
            {
                var row = tv.Rows[r];
                needs[r] = new float[row.Count];
                for (int i = 0; i < row.Count; i++)
                {
                    var cell = row[i];
                    var slot = grid.Slots[r][i];
                    cell.X = left[slot.Column];
                    cell.W = left[slot.Column + slot.ColSpan] - line - cell.X;
                    var h = Stack(cell.Blocks, Metrics.CellPadding, cell.W - Metrics.CellPadding, Metrics.CellPadding) + Metrics.CellPadding;
                    needs[r][i] = h;
                    if (slot.RowSpan == 1) rowHeights[r] = Math.Max(rowHeights[r], h);
                }
            }
            // A cell over several rows that is taller than they are together shares the rest out over them, shorter spans first.
            var spanning = new List<(int Row, int Index, HtmlCellSlot Slot)>();
            for (int r = 0; r < rows; r++)
                for (int i = 0; i < tv.Rows[r].Count; i++)
                    if (grid.Slots[r][i].RowSpan > 1) spanning.Add((r, i, grid.Slots[r][i]));
            foreach (var (r, i, slot) in spanning.OrderBy(s => s.Slot.RowSpan))
            {
                float together = line * (slot.RowSpan - 1);
                for (int k = r; k < r + slot.RowSpan; k++) together += rowHeights[k];
                var extra = needs[r][i] - together;
                if (extra <= 0) continue;
                for (int k = r; k < r + slot.RowSpan; k++) rowHeights[k] += extra / slot.RowSpan;
            }
            var tops = new float[rows + 1];
            tops[0] = line;
            for (int r = 0; r < rows; r++) tops[r + 1] = tops[r] + rowHeights[r] + line;
            for (int r = 0; r < rows; r++)
            {
                var row = tv.Rows[r];
                for (int i = 0; i < row.Count; i++)
                {
                    var slot = grid.Slots[r][i];
                    row[i].Y = tops[r];
                    // A short row still gets every column's cell background; a spanning cell covers the lines between its rows.
                    row[i].H = tops[r + slot.RowSpan] - line - tops[r];
                }
            }
            return tops[rows];
        }

        /// <summary>The width the blocks would take unwrapped (pictures at their asked-for width), at most <paramref name="limit"/>.</summary>
        private float NaturalWidth(List<HtmlBlockBox> blocks, float limit)
        {
            float widest = 0;
            foreach (var view in blocks)
            {
                float w = view.Block.Kind switch
                {
                    HtmlBlockKind.Image => PictureSize(view, limit).Width,
                    HtmlBlockKind.Video or HtmlBlockKind.Table => limit,
                    HtmlBlockKind.Rule => 0,
                    _ => NaturalTextWidth(view) + (view.Block.Marker != null ? Metrics.IndentStep : 0) + (view.Block.Kind == HtmlBlockKind.Preformatted ? 32 : 0),
                };
                w += (view.Block.Quote + Math.Max(0, view.Block.Indent - 1)) * Metrics.IndentStep;
                widest = Math.Max(widest, w + 1);
                if (widest >= limit) return limit;
            }
            return widest;
        }

        private float NaturalTextWidth(HtmlBlockBox view)
        {
            if (float.IsNaN(view.NaturalTextWidth))
            {
                (view.NaturalTextWidth, view.NaturalTextHeight) = MeasureBody(view.Block, float.PositiveInfinity);
            }
            return view.NaturalTextWidth;
        }

        /// <summary>
        /// The narrowest a column's cells can be without breaking a word (a CJK character breaks
        /// anywhere; a run of Latin letters or digits does not), pictures at their drawn width.
        /// </summary>
        private float LeastWidth(List<HtmlBlockBox> blocks, float limit)
        {
            float least = 0;
            foreach (var view in blocks)
            {
                var block = view.Block;
                float w = block.Kind switch
                {
                    HtmlBlockKind.Image => PictureSize(view, limit).Width,
                    HtmlBlockKind.Video or HtmlBlockKind.Table => limit * 0.5f,
                    HtmlBlockKind.Rule => 0,
                    _ => LongestWord(block.Text) * block.FontSize * Metrics.PixelScale + (block.Marker != null ? Metrics.IndentStep : 0),
                };
                least = Math.Max(least, w);
            }
            return Math.Min(least, limit);
        }

        /// <summary>
        /// The longest unbreakable stretch of <paramref name="text"/> in ems (CJK characters count one,
        /// others a little over half), with the line breaker's own rules: a CJK character breaks on
        /// either side, a run of Latin letters or digits does not, and closing punctuation stays with
        /// what it closes ("（1）" is one stretch).
        /// </summary>
        internal static float LongestWord(string text)
        {
            float longest = 0, run = 0;
            int previous = -1;
            var previousClass = BreakClass.Space;
            foreach (var rune in text.EnumerateRunes())
            {
                int c = rune.Value;
                var kind = c == 0xA0 ? BreakClass.Word : LineBreakRules.Classify(c);
                if (kind is BreakClass.Space or BreakClass.Newline)
                {
                    run = 0;
                    previous = c;
                    previousClass = kind;
                    continue;
                }
                if (previous >= 0 && LineBreakRules.CanBreakBetween(previous, previousClass, c, kind)) run = 0;
                run += kind == BreakClass.Ideographic ? 1f : 0.58f;
                longest = Math.Max(longest, run);
                previous = c;
                previousClass = kind;
            }
            return longest;
        }

        /// <summary>
        /// Shares <paramref name="inner"/> between the columns the way browsers lay out automatic
        /// tables: a column asked for a share gets it; when every column fits unwrapped each gets its
        /// natural width (and a full-width table spreads the rest in proportion); otherwise each gets
        /// its least width plus a part of what is left in proportion to how much more it would like.
        /// </summary>
        internal static float[] ColumnWidths(float[] least, float[] natural, float?[] asked, float inner, bool fill)
        {
            int n = natural.Length;
            var widths = new float[n];
            var free = new List<int>();
            float remaining = inner;
            for (int c = 0; c < n; c++)
            {
                if (asked[c] is float f) { widths[c] = Math.Max(least[c], inner * f); remaining -= widths[c]; }
                else free.Add(c);
            }
            if (free.Count == 0 || remaining <= 0)
            {
                foreach (var c in free) widths[c] = least[c];
                var total = widths.Sum();
                if (total > 0) for (int c = 0; c < n; c++) widths[c] *= inner / total;
                return widths;
            }
            var sumNatural = free.Sum(c => natural[c]);
            if (sumNatural <= remaining)
            {
                var extra = fill ? remaining - sumNatural : 0;
                foreach (var c in free) widths[c] = natural[c] + (sumNatural > 0 ? extra * natural[c] / sumNatural : extra / free.Count);
                return widths;
            }
            var sumLeast = free.Sum(c => least[c]);
            if (sumLeast >= remaining)
            {
                foreach (var c in free) widths[c] = remaining * least[c] / sumLeast;
                return widths;
            }
            var share = (remaining - sumLeast) / (sumNatural - sumLeast);
            foreach (var c in free) widths[c] = least[c] + (natural[c] - least[c]) * share;
            return widths;
        }
    }
}
