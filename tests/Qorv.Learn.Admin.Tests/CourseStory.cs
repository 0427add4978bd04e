using com.qorv.game;
using Microsoft.Playwright;
using Qorv.Learn.Drive;
using Qorv.Learn.Server.Tests;

namespace Qorv.Learn.Admin.Tests;

/// <summary>
/// The course half of the console's story, in a real browser and the real client: a course with a chapter, a video
/// lesson uploaded through the page (an H.265 phone clip with a rotation flag, so it is transcoded) and a PDF lesson,
/// published; then a signed-in student finds it, its video reaches its first frame and its PDF page 1/N.
/// </summary>
public static class CourseStory
{
    public const int PdfPages = 3;

    /// <summary>Adds a module (the first level of the client's filters) on the categories page.</summary>
    public static async Task AddModuleAsync(IPage page, string name)
    {
        await page.GotoAsync("/admin/categories");
        await page.FillAsync(".add-chapter input[name=name]", name);
        await MarkPageAsync(page);
        await page.ClickAsync(".add-chapter button[type=submit]");
        await ExpectNoteAsync(page, "已添加");
    }

    /// <summary>Makes the course through the console's pages (signed in on <paramref name="page"/>) and publishes it
    /// once its video is transcoded; returns its id.</summary>
    public static async Task<int> MakeCourseAsync(IPage page, string dir, string name)
    {
        var clip = MediaFiles.Rotated(MediaFiles.Clip(dir, "phone-hevc.mp4", "-c:v", "libx265", "-x265-params", "log-level=error",
            "-pix_fmt", "yuv420p", "-c:a", "aac"), 90);
        var pdf = Path.Combine(dir, "handbook.pdf");
        await File.WriteAllBytesAsync(pdf, MediaFiles.Pdf(PdfPages));

        await page.GotoAsync("/admin/courses");
        await page.FillAsync("#new-course input[name=name]", name);
        await page.FillAsync("#new-course input[name=teacher]", "王老师");
        await page.SelectOptionAsync("#new-course select[name=module]", new SelectOptionValue { Index = 1 });
        await page.FillAsync("#new-course textarea[name=intro]", "消防器材的使用与火场逃生。\n第二段简介。");
        await page.ClickAsync("#new-course button[type=submit]");
        await page.WaitForURLAsync(new System.Text.RegularExpressions.Regex(@"/admin/courses/\d+$"));
        var id = int.Parse(page.Url[(page.Url.LastIndexOf('/') + 1)..]);

        await page.FillAsync(".add-chapter input[name=name]", "第1章 灭火器");
        await MarkPageAsync(page);
        await page.ClickAsync(".add-chapter button[type=submit]");
        await ExpectNoteAsync(page, "章节已添加");

        await AddLessonAsync(page, "1.1 灭火器演示", "Video", clip, "正在转码");
        Assert.Contains("转码中", await page.InnerTextAsync(".lessons"));
        await AddLessonAsync(page, "1.2 操作手册", "Pdf", pdf, $"共{PdfPages}页");

        // The page looks again by itself while the video is transcoded; wait for the job to end.
        var deadline = DateTime.UtcNow.AddSeconds(90);
        while ((await page.InnerTextAsync(".lessons")).Contains("转码中"))
        {
            Assert.True(DateTime.UtcNow < deadline, "the transcode did not finish in 90 s");
            await page.WaitForTimeoutAsync(500);
            if (!(await page.InnerTextAsync(".lessons")).Contains("转码中")) break;
            await page.ReloadAsync();
        }
        Assert.DoesNotContain("转码失败", await page.InnerTextAsync(".lessons"));

        await MarkPageAsync(page);
        await page.ClickAsync(".head-card form[action$='handler=Publish'] button");
        await ExpectNoteAsync(page, "课程已发布，学生现在可以看到");
        return id;
    }

    /// <summary>Opens the chapter's "add a lesson" form, fills it and uploads the file through the page's script
    /// (the progress bar), then waits for the page the server answers with.</summary>
    public static async Task AddLessonAsync(IPage page, string name, string kind, string file, string expectedNote)
    {
        var form = page.Locator("details.add-lesson").First;
        await form.Locator("summary").ClickAsync();
        await form.Locator("input[name=name]").FillAsync(name);
        await form.Locator("select[name=kind]").SelectOptionAsync(kind);
        await form.Locator("input[type=file]").SetInputFilesAsync(file);
        await MarkPageAsync(page);
        await form.Locator("button[type=submit]").ClickAsync();
        await ExpectNoteAsync(page, expectedNote);
    }

    /// <summary>Marks the page shown now, so that the note looked for is the one of the page that replaces it.</summary>
    public static Task MarkPageAsync(IPage page) => page.EvaluateAsync("document.body.dataset.before = '1'");

    /// <summary>Waits for the page's note after a form (the upload's page replaces this one) and checks it.</summary>
    public static async Task ExpectNoteAsync(IPage page, string expected)
    {
        var note = page.Locator("body:not([data-before]) .note.success, body:not([data-before]) .note.danger").First;
        await note.WaitForAsync();
        var text = await note.InnerTextAsync();
        Assert.True(text.Contains(expected, StringComparison.Ordinal), $"the page says \"{text}\", not \"{expected}\"");
    }

    /// <summary>The student's side: signed in, searches the course by name, opens it; its first lesson (the video)
    /// reaches a frame, then the PDF lesson opens full screen at page 1/N.</summary>
    public static void OpenInClient(HeadlessClient c, string name)
    {
        c.Ui.ShowWindow(WinEnum.Search, layer: Qorv.Framework.WindowLayer.Center);
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.Search), HeadlessClient.Timeout, "the search window");
        c.Driver.RunFrames(2);
        var search = c.Window<WindowSearch>(WinEnum.Search);
        c.Type(WinEnum.Search, "Canvas/Top/Image/InputField", name);
        var before = search.LoadCount;
        c.Click(WinEnum.Search, "Canvas/Top/search");
        c.Driver.RunUntil(() => search.LoadCount > before, HeadlessClient.Timeout, "the search result");
        c.Driver.RunFrames(2);
        var row = search.resultRows.Single(r => r.Kind == SearchResultKind.Course && r.Title == name);
        c.Driver.Click(row.Node.GetPath());

        var course = c.Window<WindowCourse>(WinEnum.Course);
        c.Driver.RunUntil(() => course.Loaded && course.title?.text == name, HeadlessClient.Timeout, "the course");
        Assert.Equal(2, course.CourseCatalog.Count(l => l.attachmentAddress != null));
        Assert.True(course.isVideo);
        var player = course.videoPlayerControler!;
        c.Driver.RunUntil(() => player.surfaceCustomRenderTexture is { HasFrame: true }, 15, "the video lesson's first frame");

        var document = course.CourseCatalog.Single(l => l.attachmentAddress?.EndsWith(".pdf") == true);
        course.PlayCourse(document);
        c.Driver.RunFrames(2);
        Assert.True(course.PDFPlayer!.Node.ActiveSelf);
        c.ClickNode(WinEnum.Course, course.PDFPlayer.fullPlay!.Node);
        var viewer = c.Window<WindowFullPDF>(WinEnum.FullPDF).windowFullPDFInternal!.PDFViewer!;
        c.Driver.RunUntil(() => viewer.ShownPage == 0, HeadlessClient.Timeout, "the PDF lesson's first page");
        c.Driver.RunUntil(() => c.Driver.TextOf(c.PathIn(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/Text")) == $"1/{PdfPages}",
            HeadlessClient.Timeout, "the page counter 1/N");
    }
}
