/*
 * Sends bad input through the console's forms in a real browser and checks both what the page says
 * and what the server kept. The first test takes the number of catalogue entries, tries four bad
 * files and one that is too large, then proves that the number, the incoming folder and the audit
 * log show no trace. The second saves a case containing scripts, which is accepted, and compares
 * the stored HTML with what should be left of it.
 */
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Tests;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Bad files on the console's upload forms, in a real browser: each refused with a clear Chinese message on
/// the page, and nothing written (no lesson, no file left in the data folder).</summary>
public class ContentUploadsTests
{
    private static string Picture(string dir, string name)
    {
        // Creating a folder that exists does nothing, so this can be called before or after the
        // test makes the same folder.
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, name);
        MediaFiles.Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x160", "-frames:v", "1", path]);
        return path;
    }

    [SkippableFact]
    public async Task Bad_files_are_refused_on_the_page_and_leave_nothing_behind()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(settings: ("Server:UploadLimitMegabytes", "64"));
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);
        await Browser.SignInAsync(page);
        var dir = Path.Combine(server.DataDirectory, "made");
        var courseId = await server.QueryAsync(db => db.Course.AsNoTracking().OrderBy(c => c.id).Select(c => c.id).FirstAsync());
        // The seeded school may already have entries, so the final check compares with this count
        // instead of zero.
        var lessonsBefore = await server.QueryAsync(db => db.CourseCatalog.CountAsync());
        await page.GotoAsync($"/admin/courses/{courseId}");

        var encrypted = Path.Combine(dir, "secret.pdf");
        var truncated = Path.Combine(dir, "cut.pdf");
        var fake = Path.Combine(dir, "fake.png");
        var huge = Path.Combine(dir, "huge.mp4");
        Directory.CreateDirectory(dir);
        await File.WriteAllBytesAsync(encrypted, MediaFiles.Pdf(2, encrypted: true));
        // Keeps only the first 150 bytes, so the file begins as a PDF but its end is missing.
        await File.WriteAllBytesAsync(truncated, MediaFiles.Pdf(3)[..150]);
        await File.WriteAllTextAsync(fake, "这不是图片");
        // SetLength gives the file its size without writing the data, so the browser sees 5 GB at
        // little cost.
        await using (var f = File.Create(huge)) f.SetLength(5L * 1024 * 1024 * 1024); // a sparse file of 5 GB

        // Each file is wrong in its own way for the chosen kind, and each has its own message, so
        // a general refusal wouldn't pass.
        var cases = new (string kind, string file, string message)[]
        {
            ("Video", Picture(dir, "photo.jpg"), "这是一张图片，不是视频"),
            ("Pdf", encrypted, "PDF 文件有密码"),
            ("Slides", truncated, "PDF 文件已损坏"),
            ("Picture", fake, "只支持完整的 PNG、JPEG 或 GIF 图片"),
        };
        foreach (var (kind, file, message) in cases)
            await CourseStory.AddLessonAsync(page, "坏文件 " + kind, kind, file, message);

        // Past the limit the page's script refuses before sending (the server refuses too: ContentLimitsTests).
        var form = page.Locator("details.add-lesson").First;
        // A locator is resolved again at each use, so it finds the form on the page as it stands
        // after the earlier attempts.
        await form.Locator("summary").ClickAsync();
        await form.Locator("input[name=name]").FillAsync("超大视频");
        await form.Locator("select[name=kind]").SelectOptionAsync("Video");
        await form.Locator("input[type=file]").SetInputFilesAsync(huge);
        await form.Locator("button[type=submit]").ClickAsync();
        var status = form.Locator(".upload-status");
        await status.WaitForAsync();
        // The wording tells who refused: the page's script says 未上传 (not uploaded), while the
        // server's message for a file over the limit says 未保存 (not saved). The 64 comes from the
        // setting given at the start.
        Assert.Equal("文件超过上传上限 64 MB，未上传", await status.InnerTextAsync());

        Assert.Equal(lessonsBefore, await server.QueryAsync(db => db.CourseCatalog.CountAsync()));
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(server.DataDirectory, "incoming")));
        // Adding a lesson writes an audit action that starts with 课时, so an empty result shows
        // that none of the attempts counted as one.
        Assert.Empty(await server.QueryAsync(db => db.AuditEntry.AsNoTracking().Where(e => e.action.StartsWith("课时")).ToListAsync()));
    }

    [SkippableFact]
    public async Task A_case_with_scripts_is_kept_without_them_and_the_editor_is_told_what_went()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync();
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);
        await Browser.SignInAsync(page);
        await page.GotoAsync("/admin/resources");
        var form = page.Locator("#new-case form");
        await form.Locator("input[name=name]").FillAsync("带脚本的案例");
        // Index 1 is the second option in the list; the first is passed over.
        await form.Locator("select[name=module]").SelectOptionAsync(new Microsoft.Playwright.SelectOptionValue { Index = 1 });
        // Mixes three things that must go (a script element, an onerror attribute and a
        // javascript: link) with a style and bold text that must stay.
        await form.Locator("textarea[name=html]").FillAsync(
            "<h3>事故经过</h3><p style=\"color:#c00\">现场<b>照片</b></p><script>alert(1)</script><img src=\"x\" onerror=\"alert(2)\"><a href=\"javascript:alert(3)\">链接</a>");
        await CourseStory.MarkPageAsync(page);
        await form.Locator("button[type=submit]").ClickAsync();
        await CourseStory.ExpectNoteAsync(page, "已去掉不安全的内容：<script>、href=\"javascript:alert(3)\" 链接、onerror 事件属性");
        var stored = await server.QueryAsync(db => db.ResourceCenter.AsNoTracking().Where(r => r.resourceName == "带脚本的案例").Select(r => r.copyWriterContent).SingleAsync());
        // The script goes together with its content, while the image and the link lose only the
        // bad attribute. The link also gains a rel attribute, and the style and bold text are
        // unchanged.
        Assert.Equal("<h3>事故经过</h3><p style=\"color:#c00\">现场<b>照片</b></p><img src=\"x\"><a rel=\"noopener noreferrer\">链接</a>", stored);
        // The preview shows the stored page in a sandboxed frame.
        var frame = page.FrameLocator("iframe.preview");
        Assert.Equal("事故经过", await frame.Locator("h3").InnerTextAsync());
    }
}
