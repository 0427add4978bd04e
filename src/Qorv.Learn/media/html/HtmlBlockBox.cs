using System.Numerics;
using System.Runtime.CompilerServices;

namespace com.qorv.game
{
    /// <summary>
    /// One block of a rich page as the layout pass sees it: its measured size and its place (in
    /// its parent's space, y down from the top). It holds no node, so a long page is measured off
    /// the main thread and the layout is tested without a scene.
    /// </summary>
    public sealed class HtmlBlockBox
    {
        public HtmlBlockBox(HtmlBlock block, HtmlBlockBox? owner = null)
        {
            Block = block;
            Owner = owner ?? this;
            if (block.Table is { } table) Table = new HtmlTableBox(table, Owner);
        }

        public HtmlBlock Block { get; }

        /// <summary>The top-level block this one sits in (itself at the top level): it is measured again when a picture inside arrives.</summary>
        public HtmlBlockBox Owner { get; }

        public HtmlTableBox? Table { get; }

        StrongBox<Vector2>? _pictureSize;
        /// <summary>The picture's own size in pixels once it has arrived (set on the main thread, read by measuring).</summary>
        public Vector2? PictureSize { get => _pictureSize?.Value; set => _pictureSize = value is { } v ? new StrongBox<Vector2>(v) : null; }

        // Measured for the width MeasuredWidth (NaN: not yet, or stale).
        public float MeasuredWidth = float.NaN;
        public float W, H;
        /// <summary>Where the block sits across its column (pictures and tables narrower than it are aligned).</summary>
        public float AlignX;
        public float MarkerWidth, MarkerHeight, BodyHeight, Inset;
        /// <summary>The unwrapped text's width (for a table's columns), NaN until asked.</summary>
        public float NaturalTextWidth = float.NaN, NaturalTextHeight;

        // Placed: the top-left corner in the parent's space, y down.
        public float X, Y;
        /// <summary>A quoted block's bar: across from the block's left edge, and how far it reaches up into the gap above.</summary>
        public float QuoteBarX, QuoteBarUp;

        /// <summary>The text body's box inside the block (after the marker, inside a preformatted block's inset).</summary>
        public (float Left, float Top, float Width, float Height) BodyBox =>
            (MarkerWidth + Inset, Inset, Math.Max(1, W - MarkerWidth - 2 * Inset), BodyHeight);
    }

    /// <summary>A table's cells, row by row, each with the boxes of the blocks it holds.</summary>
    public sealed class HtmlTableBox
    {
        public HtmlTableBox(HtmlTable table, HtmlBlockBox owner)
        {
            Table = table;
            foreach (var row in table.Rows)
            {
                var cells = new List<HtmlCellBox>(row.Cells.Count);
                foreach (var cell in row.Cells) cells.Add(new HtmlCellBox(cell, owner));
                Rows.Add(cells);
            }
        }

        public HtmlTable Table { get; }
        public List<List<HtmlCellBox>> Rows { get; } = new();
    }

    /// <summary>One cell: its place in the table and its blocks, placed inside it.</summary>
    public sealed class HtmlCellBox
    {
        public HtmlCellBox(HtmlTableCell cell, HtmlBlockBox owner)
        {
            Cell = cell;
            foreach (var inner in cell.Blocks) Blocks.Add(new HtmlBlockBox(inner, owner));
        }

        public HtmlTableCell Cell { get; }
        public List<HtmlBlockBox> Blocks { get; } = new();
        public float X, Y, W, H;
    }
}
