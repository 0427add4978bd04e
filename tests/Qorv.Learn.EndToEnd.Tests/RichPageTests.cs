/*
 * Checks how the client's web view turns rich-text HTML into blocks, pictures and tables, and
 * saves screenshots of the result. xUnit builds a new instance per test, so every test gets its
 * own signed-in client and stage, while the server comes from the collection's fixture. A test
 * takes HTML from Fixture, or from the server's resource reply, and passes it to Show, which loads
 * it and runs frames until no picture is loading. It then compares the parsed page with the
 * laid-out nodes and hands over to Shot, which also examines the log.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Server;
using SkiaSharp;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Resource pages as teachers write them in rich-text editors (files in RichPages/, and the seeded
/// case pages of the real server), drawn by the client's own web view with the server's pictures.
/// Each page is also saved as a PNG (QORV_SCREENSHOT_DIR, or a temporary folder).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class RichPageTests : IDisposable
{
    private readonly ServerFixture _server;
    private readonly HeadlessClient _c;
    private readonly Node _stage;
    private readonly string _dir;

    public RichPageTests(ServerFixture server)
    {
        _server = server;
        // A tall phone of density 1.5: the design fills it, a page 500 units wide and long enough to read far.
        _c = new HeadlessClient(HeadlessClient.StateFor(server.Port), size: (450, 1800), displayScale: 1.5f);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        // Anchors at 0 and 1 with a zero size delta stretch the stage over the whole layer, so the
        // web view created on it has the window's width to fill.
        _stage = new Node("Stage", _c.Ui.GetLayer(WindowLayer.Top)) { AnchorMin = new(0, 0), AnchorMax = new(1, 1), SizeDelta = new(0, 0) };
        // The length pattern treats an empty variable like an unset one, so both fall back to the
        // temporary folder. The user name keeps accounts on one machine from sharing that
        // fallback.
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
        Directory.CreateDirectory(_dir);
    }

    public void Dispose() => _c.Dispose();

    private string BaseUrl => $"http://127.0.0.1:{_server.Port}/";

    private static string Fixture(string name)
    {
        var html = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "RichPages", name));
        return html.Replace("{{DATA_PNG}}", "data:image/png;base64," + Convert.ToBase64String(ExitSign()));
    }

    /// <summary>A small green sign, pasted into a page as a data picture.</summary>
    private static byte[] ExitSign()
    {
        using var surface = SKSurface.Create(new SKImageInfo(96, 64));
        surface.Canvas.Clear(new SKColor(0x2E, 0x7D, 0x32));
        using var paint = new SKPaint { Color = SKColors.White, IsAntialias = true };
        surface.Canvas.DrawRect(56, 12, 24, 40, paint);
        surface.Canvas.DrawCircle(30, 22, 8, paint);
        using var image = surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        return data.ToArray();
    }

    private HtmlWebView Show(string html)
    {
        var web = (HtmlWebView)Platform.WebViews.Create(_stage);
        web.LoadHtml(html, BaseUrl);
        // Frames run before the first look at the counter, because a count of zero also holds when
        // no load has started and would end the wait at once. The three frames after the wait give
        // the layout time to take in the pictures' sizes.
        _c.Driver.RunFrames(2);
        _c.Driver.RunUntil(() => web.view!.PicturesLoading == 0, HeadlessClient.Timeout, "the page's pictures");
        _c.Driver.RunFrames(3);
        return web;
    }

    private void Shot(string name, bool errorsExpected = false) => ScreenshotChecks.Take(_c, _dir, "rich-" + name, settleSeconds: 0.3, errorsExpected);

    /// <summary>
    /// Walks depth first, parent before children and children in their own order. Pictures keeps
    /// that order, and the tests rely on it when they index its list.
    /// </summary>
    private static IEnumerable<Node> All(Node root)
    {
        yield return root;
        foreach (var child in root.Children)
            foreach (var n in All(child)) yield return n;
    }

    /// <summary>
    /// A picture is recognised by its Placeholder node, not by its sprite, so one that failed to
    /// load is still listed, with a null sprite. A node with a Placeholder must carry an Image, or
    /// the list would hold a null.
    /// </summary>
    private static List<Image> Pictures(HtmlView view) =>
        All(view.Node).Where(n => n.Find("Placeholder") != null).Select(n => n.GetComponent<Image>()!).ToList();

    [Fact]
    public void A_notice_from_an_editor_shows_its_centred_title_picture_bordered_table_and_list()
    {
        var web = Show(Fixture("lesson-notice.html"));
        var page = web.view!.Page!;

        var title = page.Blocks[0];
        Assert.Equal(HtmlAlign.Center, title.Align);
        Assert.Contains(title.Runs, r => r.Style.Bold && r.Style.Color == "#C00000" && r.Style.Size == 24);
        Assert.StartsWith("\u3000\u3000", page.Blocks.First(b => b.Text.Contains("冬季天干物燥")).Text); // text-indent: 2em

        var picture = Pictures(web.view).Single();
        Assert.NotNull(picture.sprite);
        var column = web.view.Node.RectSize.X - 2 * web.view.padding;
        Assert.InRange(picture.Node.RectSize.X, column - 1, column + 1); // 640 px wide: scaled down to the column
        Assert.InRange(picture.Node.RectSize.Y / picture.Node.RectSize.X, 0.55f, 0.58f); // 640 x 360 kept
        Assert.InRange(picture.Node.WorldRect.Center.X, web.view.Node.WorldRect.Center.X - 2, web.view.Node.WorldRect.Center.X + 2);

        var table = page.Blocks.Single(b => b.Kind == HtmlBlockKind.Table).Table!;
        Assert.True(table.Bordered);
        Assert.Equal(3, table.ColumnCount);
        Assert.Equal(4, table.Rows.Count);
        Assert.Equal("#F2F2F2", table.Rows[0].Cells[0].Background);
        // The two lines of a cell wrap inside it: the row is taller than the one above.
        var tableNode = web.view.Blocks[page.Blocks.FindIndex(b => b.Kind == HtmlBlockKind.Table)];
        // Cell names hold the row and the cell's place in that row, both from zero, so these are
        // the second cells of the two rows below the heading. The factor 1.5 is under 2 because
        // padding does not double with a second line of text.
        var row1 = tableNode.Find("Cell1_1")!;
        var row2 = tableNode.Find("Cell2_1")!;
        Assert.True(row2.RectSize.Y > row1.RectSize.Y * 1.5f);
        Assert.True(tableNode.RectSize.X <= column + 1);

        var items = page.Blocks.Where(b => b.Kind == HtmlBlockKind.ListItem).ToList();
        Assert.Equal(new[] { "1.", "2.", "3." }, items.Select(i => i.Marker));
        Assert.Contains("发现火情立即拨打\u00A0119\u00A0并报告", items[1].Text);
        Assert.Equal(HtmlAlign.Right, page.Blocks[^1].Align);
        Assert.Empty(_c.Log.Errors);
        Shot("notice");
    }

    [Fact]
    public void A_case_page_shows_quotes_code_a_header_table_a_broken_picture_and_a_pasted_one()
    {
        var web = Show(Fixture("case-analysis.html"));
        var page = web.view!.Page!;

        Assert.Equal(HtmlAlign.Center, page.Blocks[0].Align); // aligned by class
        Assert.Equal(1, page.Blocks.Single(b => b.Text.StartsWith("事故发生在夜间")).Quote);
        Assert.Contains(page.Blocks.SelectMany(b => b.Runs), r => r.Style.Code);
        var pre = page.Blocks.Single(b => b.Kind == HtmlBlockKind.Preformatted);
        Assert.Contains("\n        并由专人签字确认。", pre.Text);

        var table = page.Blocks.Single(b => b.Kind == HtmlBlockKind.Table).Table!;
        Assert.False(table.Bordered);
        Assert.True(table.Rows[0].Cells.All(c => c.Header));
        Assert.Equal(3, table.Rows[^1].Cells.Single().ColSpan);

        var pictures = Pictures(web.view);
        Assert.Equal(3, pictures.Count);
        Assert.NotNull(pictures[0].sprite);
        var broken = pictures[1];
        Assert.Null(broken.sprite);
        Assert.Contains(HtmlView.BrokenPictureText, broken.Node.Find("Placeholder")!.GetComponent<Text>()!.text);
        var column = web.view.Node.RectSize.X - 2 * web.view.padding;
        // A broken picture keeps the space it asked for. If 400 * pixelScale were 600 and the
        // column 480, asked would be 480 and the expected height 480 * 225 / 400 = 270.
        var asked = Math.Min(column, 400 * web.view.pixelScale); // the size the page gave, at most the column
        Assert.InRange(broken.Node.RectSize.X, asked - 1, asked + 1);
        Assert.InRange(broken.Node.RectSize.Y, asked * 225 / 400 - 1, asked * 225 / 400 + 1);
        Assert.NotNull(pictures[2].sprite); // the data picture
        Assert.InRange(pictures[2].Node.RectSize.X, 120 * web.view.pixelScale - 1, 120 * web.view.pixelScale + 1);
        Assert.Contains(_c.Log.Errors, e => e.Contains("missing-picture.jpg"));
        Shot("case", errorsExpected: true); // the broken picture is logged
        web.scroll!.verticalNormalizedPosition = 0f; // the end of the page: the broken and the pasted picture
        // This shot needs no errorsExpected: Take remembers for each client how far it has read
        // the log, so the missing picture's error, already passed over by the shot before, is not
        // counted again. Taking the two shots in the other order would fail here.
        Shot("case-end");
    }

    [Fact]
    public void A_timetable_with_merged_cells_draws_each_merged_cell_over_its_rows()
    {
        var web = Show(Fixture("drill-schedule.html"));
        var page = web.view!.Page!;
        var index = page.Blocks.FindIndex(b => b.Kind == HtmlBlockKind.Table);
        Assert.Equal(4, page.Blocks[index].Table!.ColumnCount);
        var table = web.view.BlockNode(index)!;
        // Gives a cell's rectangle in world units, where y grows upwards: YMax is the top edge and
        // YMin the bottom one.
        Rect Cell(string name) => table.Find(name)!.WorldRect;

        // "一号楼" covers rows 1 to 3, "东操场" rows 1 and 2; the rows below start in the second column.
        Assert.Equal(Cell("Cell1_1").YMax, Cell("Cell1_0").YMax, 0.5f);
        // Equal bottoms show how far a span reaches: Cell1_0 ends where row 3 ends, and in the
        // next line Cell1_3 ends where row 2 ends.
        Assert.Equal(Cell("Cell3_0").YMin, Cell("Cell1_0").YMin, 0.5f);
        Assert.Equal(Cell("Cell2_0").YMin, Cell("Cell1_3").YMin, 0.5f);
        // The second number in a name counts the cells written in that row, not the grid's
        // columns. Column 0 of row 2 is taken by the span from row 1, so Cell2_0 stands under
        // Cell1_1; in row 3 the third cell, Cell3_2, likewise stands in column 3.
        Assert.Equal(Cell("Cell1_1").XMin, Cell("Cell2_0").XMin, 0.5f);
        Assert.Equal(Cell("Cell1_3").XMin, Cell("Cell3_2").XMin, 0.5f); // "北门广场" under "东操场"
        // A span past the last row stops at the table's end.
        Assert.Equal(Cell("Cell5_0").YMin, Cell("Cell4_3").YMin, 0.5f);
        Assert.Empty(_c.Log.Errors);
        Shot("rowspan");
    }

    [Fact]
    public void A_page_pasted_from_a_word_processor_drops_its_office_markup_and_script()
    {
        var web = Show(Fixture("word-paste.html"));
        var text = web.view!.Page!.PlainText;

        // PlainText should hold what a reader sees, so script text, a class name or a
        // conditional-comment mark turning up in it means that markup was taken for content.
        Assert.StartsWith("心肺复苏操作要点", text);
        Assert.DoesNotContain("不应出现", text);
        Assert.DoesNotContain("MsoNormal", text);
        Assert.DoesNotContain("supportLists", text);
        Assert.Contains("判断意识", text);
        Assert.True(web.view.Page.Blocks.Single(b => b.Kind == HtmlBlockKind.Table).Table!.Bordered);
        Assert.Empty(_c.Log.Errors);
        Shot("word-paste");
    }

    [Fact]
    public async Task The_seeded_case_pages_show_their_pictures_and_video_player()
    {
        // Case resources with an even id carry a video after their two pictures. The reply resumes
        // on the client's main thread, so frames run until it is there.
        var request = WebUtils.WebRequest<ResourceCenter>("/resourceCenter/queryById", "GET", "id=12");
        _c.Driver.RunUntil(() => request.IsCompleted, HeadlessClient.Timeout, "the resource");
        // The task is complete by now, so this await does not suspend: it gives the result or
        // rethrows a failure. Awaiting without the frames above would hang, since those frames
        // bring the reply to the main thread.
        var resource = await request;
        Assert.NotNull(resource?.copyWriterContent);
        var web = Show(resource!.copyWriterContent!);

        var pictures = Pictures(web.view!);
        Assert.Equal(2, pictures.Count);
        Assert.All(pictures, p => Assert.NotNull(p.sprite));
        var video = All(web.view!.Node).Select(n => n.GetComponent<VideoPlayerControler>()).Single(v => v != null)!;
        _c.Driver.RunUntil(() => video.surfaceVideoPlayer?.Url != null, HeadlessClient.Timeout, "the page's video to get its address");
        Assert.EndsWith("/upFiles/videos/clip-1.mp4", video.surfaceVideoPlayer!.Url);
        video.Play();
        // IsPlaying alone could hold for a clip stuck on its first frame; a position beyond half a
        // second shows that playback advances.
        _c.Driver.RunUntil(() => video.surfaceVideoPlayer.IsPlaying && video.surfaceVideoPlayer.Position > 0.5, HeadlessClient.Timeout, "the page's video to play");
        Assert.Empty(_c.Log.Errors);
        Shot("seeded-case");
    }

    [Fact]
    public void A_page_with_a_style_sheet_hides_its_answer_styles_by_class_and_id_and_draws_its_drawing()
    {
        var web = Show(Fixture("styled-page.html"));
        var page = web.view!.Page!;
        Assert.DoesNotContain("答案：", page.PlainText); // .hidden { display: none }
        var title = page.Blocks[0];
        Assert.Equal(HtmlAlign.Center, title.Align);
        Assert.Contains(title.Runs, r => r.Style.Color == "#1F4E79" && r.Style.Size == 28);
        Assert.Contains(page.Blocks.Single(b => b.Text.StartsWith("注意")).Runs, r => r.Style.Color == "#C00000");
        Assert.True(page.Blocks.Single(b => b.Text.StartsWith("稀释")).Runs[0].Style.Bold); // div.box p
        Assert.Equal(12, page.Blocks.Single(b => b.Text.StartsWith("（摘自")).Runs[0].Style.Size);
        Assert.Contains("H₂O", page.PlainText);
        Assert.Contains("20 m²", page.PlainText);
        Assert.Contains(HtmlPageParser.EmbeddedPlaceholder, page.PlainText);

        var drawing = Pictures(web.view).Single();
        Assert.NotNull(drawing.sprite);
        // 240 / 120 is 2, so the range allows 2.5 percent either way for rounding.
        Assert.InRange(drawing.Node.RectSize.X / drawing.Node.RectSize.Y, 1.95f, 2.05f); // 240 x 120 kept
        Assert.Empty(_c.Log.Errors);
        Shot("stylesheet");
    }
}
