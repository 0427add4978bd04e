using System.Collections.Concurrent;
using Qorv.Engine.Text;

namespace com.qorv.game
{
    /// <summary>
    /// The rich page's layout pass: blocks in, boxes out. Measures each block for its column
    /// (text as its label will lay it out, list markers, preformatted insets, pictures at their
    /// asked-for or own size, videos 16:9, tables from what their cells hold) and stacks the
    /// blocks top-down with the gaps between kinds. Touches no node: <see cref="HtmlView"/> builds
    /// nodes for the boxes near the viewport and moves them where the boxes say.
    /// </summary>
    public sealed partial class HtmlLayout
    {
        // List markers are a few short texts repeated down a page: measured once each.
        readonly ConcurrentDictionary<(string Marker, float Size, float Spacing), (float Width, float Height)> _markers = new();

        public HtmlLayout(HtmlLayoutMetrics metrics) => Metrics = metrics;

        public HtmlLayoutMetrics Metrics { get; }

        /// <summary>A page of this many blocks or more is measured in parallel (off the main thread in the view).</summary>
        public const int ParallelBlocks = 64;

        /// <summary>Lays <paramref name="blocks"/> out in a page of <paramref name="width"/>: their boxes, placed, and the page's height.</summary>
        public (List<HtmlBlockBox> Boxes, float Height) Lay(IEnumerable<HtmlBlock> blocks, float width)
        {
            var boxes = blocks.Select(b => new HtmlBlockBox(b)).ToList();
            MeasureAll(boxes, width);
            return (boxes, PlacePage(boxes, width));
        }

        /// <summary>Places a page's top-level boxes (measuring those not measured for their column); returns the page's height.</summary>
        public float PlacePage(IReadOnlyList<HtmlBlockBox> boxes, float width) =>
            Stack(boxes, Metrics.Padding, width - Metrics.Padding, Metrics.Padding) + Metrics.Padding;

        /// <summary>Measures <paramref name="boxes"/> for a page of <paramref name="width"/>, in parallel when there are many.</summary>
        public void MeasureAll(IReadOnlyList<HtmlBlockBox> boxes, float width)
        {
            float left = Metrics.Padding, right = width - Metrics.Padding;
            if (boxes.Count < ParallelBlocks)
            {
                foreach (var b in boxes) MeasureInColumn(b, left, right);
                return;
            }
            var workers = Math.Clamp(Environment.ProcessorCount / 2, 1, 4);
            Parallel.For(0, boxes.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, i => MeasureInColumn(boxes[i], left, right));
        }

        /// <summary>Measures a box for its column between <paramref name="left"/> and <paramref name="right"/> unless it already is.</summary>
        public void MeasureInColumn(HtmlBlockBox box, float left, float right)
        {
            var (_, w) = Column(box.Block, left, right);
            if (box.MeasuredWidth != w) Measure(box, w);
        }

        /// <summary>Where a block's column starts and how wide it is: indented for quotes and list depth.</summary>
        private (float X, float Width) Column(HtmlBlock block, float left, float right)
        {
            var indent = Metrics.IndentStep;
            var x = left + block.Quote * indent;
            x += block.Indent > 0 ? (block.Indent - (block.Marker != null ? 1 : 0)) * indent : 0;
            if (block.Kind == HtmlBlockKind.ListItem && block.Marker == null) x = left + block.Quote * indent + block.Indent * indent;
            return (x, Math.Max(1, right - x));
        }

        /// <summary>Stacks <paramref name="boxes"/> (measured at their columns) from y = top down; returns the bottom.</summary>
        public float Stack(IReadOnlyList<HtmlBlockBox> boxes, float left, float right, float top)
        {
            float y = top;
            HtmlBlock? previous = null;
            foreach (var box in boxes)
            {
                var block = box.Block;
                float gap = previous != null ? Gap(previous, block) : 0;
                y += gap;
                var (x, width) = Column(block, left, right);
                if (box.MeasuredWidth != width) Measure(box, width);
                if (block.Kind == HtmlBlockKind.Rule) y += 8;
                box.X = x + box.AlignX;
                box.Y = y;
                if (block.Quote > 0)
                {
                    // The bar runs through the gap above when the block before is quoted too.
                    box.QuoteBarUp = previous != null && previous.Quote > 0 ? gap : 0;
                    box.QuoteBarX = left + (block.Quote - 1) * Metrics.IndentStep + 6 - box.X;
                }
                y += box.H;
                if (block.Kind == HtmlBlockKind.Rule) y += 8;
                previous = block;
            }
            return y;
        }

        /// <summary>Measures one block for a column of <paramref name="width"/>: its size and what is inside it.</summary>
        public void Measure(HtmlBlockBox box, float width)
        {
            var block = box.Block;
            box.AlignX = 0;
            switch (block.Kind)
            {
                case HtmlBlockKind.Rule:
                    box.W = width;
                    box.H = 2;
                    break;
                case HtmlBlockKind.Image:
                {
                    var (w, h) = PictureSize(box, width);
                    box.W = w;
                    box.H = h;
                    box.AlignX = Aligned(block.Align, width, w);
                    break;
                }
                case HtmlBlockKind.Video:
                    box.W = width;
                    box.H = width * 9f / 16f;
                    break;
                case HtmlBlockKind.Table:
                {
                    box.H = MeasureTable(box.Table!, width, out var tableWidth);
                    box.W = tableWidth;
                    box.AlignX = Aligned(block.Align, width, tableWidth);
                    break;
                }
                default:
                {
                    var inset = block.Kind == HtmlBlockKind.Preformatted ? 16f : 0f;
                    float markerWidth = 0, markerHeight = 0;
                    if (block.Marker != null)
                    {
                        var (mw, mh) = _markers.GetOrAdd((block.Marker, FontSizeOf(block), LineSpacingOf(block)),
                            static (_, a) => a.Layout.MeasureText(a.Block.Marker!, a.Block, float.PositiveInfinity, wrap: false), (Layout: this, Block: block));
                        markerWidth = Math.Max(Metrics.IndentStep, mw + 12);
                        markerHeight = mh;
                    }
                    var bodyWidth = Math.Max(1, width - markerWidth - 2 * inset);
                    // Text already measured unwrapped (a table's cell) that fits keeps those lines.
                    var height = !float.IsNaN(box.NaturalTextWidth) && box.NaturalTextWidth <= bodyWidth
                        ? box.NaturalTextHeight
                        : MeasureBody(block, bodyWidth).Height;
                    box.Inset = inset;
                    box.MarkerWidth = markerWidth;
                    box.MarkerHeight = markerHeight;
                    box.BodyHeight = height;
                    box.W = width;
                    box.H = height + 2 * inset;
                    break;
                }
            }
            box.MeasuredWidth = width;
        }

        /// <summary>
        /// The size of a block's text as its label lays it out at <paramref name="maxWidth"/>, from
        /// the block's runs (the label's markup is only made for blocks that get a label).
        /// </summary>
        public (float Width, float Height) MeasureBody(HtmlBlock block, float maxWidth)
        {
            var baseStyle = new TextStyle(FontSizeOf(block));
            var options = new TextLayoutOptions { MaxWidth = maxWidth, Wrap = true, LineSpacing = LineSpacingOf(block) };
            using var layout = block.ToStyledText(Metrics.PixelScale, Metrics.LinkHex, baseStyle) is { } styled
                ? TextLayout.Create(styled.Text, styled.Runs, baseStyle, options)
                : TextLayout.CreateRich(block.ToMarkup(Metrics.PixelScale, Metrics.LinkHex), baseStyle, options);
            return (layout.Width, layout.Height);
        }

        private static float Aligned(HtmlAlign align, float column, float width) =>
            align switch { HtmlAlign.Center => (column - width) / 2, HtmlAlign.Right => column - width, _ => 0 };

        /// <summary>The size of a block's text laid out the way its label lays it out (same font size, spacing and markup).</summary>
        private (float Width, float Height) MeasureText(string markup, HtmlBlock block, float maxWidth, bool wrap)
        {
            var options = new TextLayoutOptions { MaxWidth = maxWidth, Wrap = wrap, LineSpacing = LineSpacingOf(block) };
            using var layout = TextLayout.CreateRich(markup, new TextStyle(FontSizeOf(block)), options);
            return (layout.Width, layout.Height);
        }

        /// <summary>The font size a block's label is drawn at.</summary>
        public float FontSizeOf(HtmlBlock block) => block.FontSize * Metrics.PixelScale * (block.Kind == HtmlBlockKind.Preformatted ? 0.9f : 1f);

        /// <summary>The line spacing a block's label is drawn with.</summary>
        public float LineSpacingOf(HtmlBlock block) => block.Kind == HtmlBlockKind.Heading ? 1.3f : Metrics.LineSpacing;

        /// <summary>A picture's drawn size: the size the page asks for, else its own, never wider than the column.</summary>
        private (float Width, float Height) PictureSize(HtmlBlockBox box, float column)
        {
            var block = box.Block;
            var scale = Metrics.PixelScale;
            float? aspect = box.PictureSize is { } own && own.X > 0 ? own.Y / own.X
                          : block.WidthPx is float aw && block.HeightPx is float ah ? ah / aw : null;
            float w = block.WidthFraction is float f ? column * f
                    : block.WidthPx is float px ? px * scale
                    : box.PictureSize is { } size ? size.X * scale
                    : column;
            if (block.WidthPx == null && block.WidthFraction == null && box.PictureSize == null && block.HeightPx is float hpx) w = Math.Min(column, hpx * scale * 16f / 9f);
            w = Math.Clamp(w, 1, column);
            float h = aspect is float a ? w * a
                    : block.HeightPx is float hp ? Math.Min(hp * scale, w * 2)
                    : w * 9f / 16f;
            return (w, Math.Max(h, 1));
        }

        private float Gap(HtmlBlock previous, HtmlBlock next)
        {
            if (next.Kind == HtmlBlockKind.Heading) return Metrics.HeadingSpacing;
            if (previous.Kind == HtmlBlockKind.Heading) return Metrics.ParagraphSpacing * 0.6f;
            if (previous.Kind == HtmlBlockKind.ListItem && next.Kind == HtmlBlockKind.ListItem) return Metrics.ListSpacing;
            if (next.Kind == HtmlBlockKind.ListItem && next.Marker == null) return Metrics.ListSpacing;
            return Metrics.ParagraphSpacing;
        }
    }
}
