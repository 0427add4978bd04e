using com.qorv.game;

namespace Qorv.Learn.Tests.Media;

public class HtmlTableGridTests
{
    /// <summary>Each cell's text at its slot: "text@row,column" plus "xR" / "+C" for the rows and columns it spans.</summary>
    private static string Placed(string html)
    {
        var table = HtmlPageParser.Parse(html).Blocks.Single(b => b.Kind == HtmlBlockKind.Table).Table!;
        var grid = HtmlTableGrid.Of(table);
        var cells = new List<string>();
        for (int r = 0; r < table.Rows.Count; r++)
            for (int i = 0; i < table.Rows[r].Cells.Count; i++)
            {
                var s = grid.Slots[r][i];
                cells.Add($"{table.Rows[r].Cells[i].Blocks.Single().Text}@{s.Row},{s.Column}" + (s.RowSpan > 1 ? $"x{s.RowSpan}" : "") + (s.ColSpan > 1 ? $"+{s.ColSpan}" : ""));
            }
        return string.Join(" ", cells) + $" | {grid.Columns} columns";
    }

    [Theory]
    // a cell spanning down pushes the next rows' cells past its column
    [InlineData("<table><tr><td rowspan=2>a</td><td>b</td><td>c</td></tr><tr><td>d</td><td>e</td></tr></table>", "a@0,0x2 b@0,1 c@0,2 d@1,1 e@1,2 | 3 columns")]
    // covered slots in the middle are skipped, and a cell beside them can add a column
    [InlineData("<table><tr><td>a</td><td rowspan=3>b</td></tr><tr><td>c</td><td>d</td></tr><tr><td>e</td></tr></table>", "a@0,0 b@0,1x3 c@1,0 d@1,2 e@2,0 | 3 columns")]
    // row and column spans together
    [InlineData("<table><tr><td rowspan=2 colspan=2>a</td><td>b</td></tr><tr><td>c</td></tr><tr><td>d</td><td>e</td><td>f</td></tr></table>", "a@0,0x2+2 b@0,2 c@1,2 d@2,0 e@2,1 f@2,2 | 3 columns")]
    // a span beyond the table's end stops at the last row; 0 reaches it; nonsense is one row
    [InlineData("<table><tr><td rowspan=9>a</td><td>b</td></tr><tr><td>c</td></tr></table>", "a@0,0x2 b@0,1 c@1,1 | 2 columns")]
    [InlineData("<table><tr><td rowspan=0>a</td><td>b</td></tr><tr><td>c</td></tr><tr><td>d</td></tr></table>", "a@0,0x3 b@0,1 c@1,1 d@2,1 | 2 columns")]
    [InlineData("<table><tr><td rowspan=x>a</td><td rowspan=-2>b</td></tr><tr><td>c</td></tr></table>", "a@0,0 b@0,1 c@1,0 | 2 columns")]
    public void Cells_spanning_rows_take_their_slots_like_a_browser(string html, string expected)
    {
        Assert.Equal(expected, Placed(html));
    }
}
