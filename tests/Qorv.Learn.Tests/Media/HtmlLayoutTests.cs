/*
 * Parses small HTML snippets with HtmlPageParser, lays their blocks out with HtmlLayout at a width
 * of 750 and checks the boxes against HtmlLayoutMetrics.Default. Expected positions are computed
 * from those metrics, so changing a metric's value does not by itself break the equalities. Lay
 * returns the boxes and the page height; PlacePage places existing boxes again after one of them
 * has changed.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Media;

/// <summary>The rich page's layout pass on its own: blocks in, placed boxes out, no scene or node involved.</summary>
public sealed class HtmlLayoutTests
{
    private static readonly HtmlLayout Layout = new(HtmlLayoutMetrics.Default);

    [Fact]
    public void Blocks_are_stacked_in_their_columns_with_the_gaps_between_kinds()
    {
        // By index the blocks are: 0 heading, 1 long paragraph, 2 and 3 list items, 4 quote, 5
        // rule, 6 closing paragraph. The assertions below rely on these positions.
        var page = HtmlPageParser.Parse("<h2>标题</h2><p>" + string.Concat(Enumerable.Repeat("很长的一段文字，", 30)) + "</p>"
            + "<ul><li>一</li><li>二</li></ul><blockquote><p>引用</p></blockquote><hr><p>尾</p>");
        var (boxes, height) = Layout.Lay(page.Blocks, 750);
        var m = HtmlLayoutMetrics.Default;

        Assert.Equal(page.Blocks.Count, boxes.Count);
        Assert.Equal(m.Padding, boxes[0].Y);
        for (int i = 1; i < boxes.Count; i++)
            Assert.True(boxes[i].Y >= boxes[i - 1].Y + boxes[i - 1].H, $"block {i} overlaps the one above");
        // The page ends one padding below its last box. The trailing 2 compares to two decimals,
        // which absorbs float rounding.
        Assert.Equal(boxes[^1].Y + boxes[^1].H + m.Padding, height, 2);

        var paragraph = boxes[1];
        Assert.Equal(750 - 2 * m.Padding, paragraph.W, 2);
        Assert.True(paragraph.H > 3 * Layout.FontSizeOf(paragraph.Block), "the long paragraph wraps at the column");
        Assert.Equal(m.ParagraphSpacing * 0.6f, paragraph.Y - (boxes[0].Y + boxes[0].H), 2); // below a heading
        Assert.Equal(m.ListSpacing, boxes[3].Y - (boxes[2].Y + boxes[2].H), 2);               // between list items
        Assert.True(boxes[2].MarkerWidth >= m.IndentStep && boxes[2].BodyBox.Left == boxes[2].MarkerWidth);

        var quote = boxes[4];
        Assert.Equal(m.Padding + m.IndentStep, quote.X, 2);
        // The bar's X counts from the box's own left edge, so a negative value puts it in the
        // indent.
        Assert.True(quote.QuoteBarX < 0, "the quote's bar stands left of its text");
    }

    [Fact]
    public void A_table_is_as_wide_as_its_cells_need_and_its_rows_as_tall_as_their_tallest_cell()
    {
        var page = HtmlPageParser.Parse("<table border=1><tr><td>短</td><td>" + string.Concat(Enumerable.Repeat("长长的单元格文字", 12))
            + "</td></tr><tr><td>二</td><td>行</td></tr></table>");
        var (boxes, _) = Layout.Lay(page.Blocks, 750);
        var table = Assert.Single(boxes);
        var rows = table.Table!.Rows;
        var column = 750 - 2 * HtmlLayoutMetrics.Default.Padding;

        Assert.True(table.W <= column + 0.01f);
        Assert.True(rows[0][1].W > rows[0][0].W, "the column with more text gets more room");
        // Cells of a row share one height, even where the short text needs less than its wrapped
        // neighbour.
        Assert.Equal(rows[0][0].H, rows[0][1].H, 2);
        Assert.True(rows[0][1].H > rows[1][1].H, "the wrapped cell makes its row taller");
        Assert.True(rows[1][0].Y >= rows[0][0].Y + rows[0][0].H);
        // Cell positions are relative to the table, so they are compared with its W and H without
        // adding its X and Y.
        foreach (var row in rows)
            foreach (var cell in row)
                Assert.True(cell.X + cell.W <= table.W + 0.01f && cell.Y + cell.H <= table.H + 0.01f, "a cell outside its table");
    }

    [Fact]
    public void A_picture_arriving_changes_only_the_boxes_measured_again()
    {
        var page = HtmlPageParser.Parse("<img src='a.png'><p>下面的文字</p>");
        var (boxes, before) = Layout.Lay(page.Blocks, 750);
        var picture = boxes[0];
        var textTop = boxes[1].Y;

        picture.PictureSize = new System.Numerics.Vector2(100, 400); // tall and narrow
        // NaN equals no width, so the picture counts as unmeasured and PlacePage measures it
        // again; the text box keeps its size and only moves.
        picture.MeasuredWidth = float.NaN;
        var after = Layout.PlacePage(boxes, 750);

        Assert.Equal(100 * HtmlLayoutMetrics.Default.PixelScale, picture.W, 2);
        // The picture is 100 by 400, so its height is four times its width. The text below then
        // moves by exactly as much as the page grew.
        Assert.Equal(picture.W * 4, picture.H, 2);
        Assert.Equal(after - before, boxes[1].Y - textTop, 2);
    }
}
