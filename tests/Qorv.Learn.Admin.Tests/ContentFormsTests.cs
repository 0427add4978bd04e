/*
 * Drives the console's content pages by posting their forms over HTTP, with no browser, and checks
 * the result in the database, on disk and through the student API. Each test starts its own server
 * and signs in as the administrator, so the tests share no state. CourseWithChapterAsync prepares
 * the course and chapter that the upload and lesson tree tests work on. Forms normally go through
 * ConsoleClient's SubmitAsync and UploadAsync; the upload limit test builds its requests by hand
 * on c.Http, because it needs control over the token and the body's length.
 */
using System.Net;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;
using Qorv.Learn.Server.Tests;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The content forms as a browser without script sends them: the upload limit, a forged token, the lesson
/// tree's changes, and the catalogue, banners and messages reaching the student API.</summary>
public class ContentFormsTests
{
    /// <summary>A body of <paramref name="length"/> zero bytes made as it is read, sent without a length (chunked).</summary>
    private sealed class Zeros(long length) : Stream
    {
        private long _left = length;
        public override int Read(byte[] buffer, int offset, int count)
        {
            // The smaller of the two is never above count, so the cast to int can't overflow even
            // with gigabytes left. With 5 bytes left and a count of 8 it returns 5, then 0, which
            // ends the stream.
            var n = (int)Math.Min(count, _left);
            Array.Clear(buffer, offset, n);
            _left -= n;
            return n;
        }
        public override bool CanRead => true;
        /// <summary>
        /// StreamContent can work out a length only from a seekable stream. With false here the
        /// request has no Content-Length and is sent chunked, which the first part of the upload
        /// limit test depends on.
        /// </summary>
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>
    /// Makes a course and one chapter through the pages and returns their ids. It needs a server
    /// that already has a top-level category, because FirstAsync throws when there is none.
    /// </summary>
    private static async Task<(int course, int chapter)> CourseWithChapterAsync(ConsoleServer server, ConsoleClient c)
    {
        var module = await server.QueryAsync(db => db.Category.AsNoTracking().Where(x => x.parentId == 0).Select(x => x.id).FirstAsync());
        var made = await c.SubmitAsync("/admin/courses", new() { ["name"] = "表单课程", ["module"] = module.ToString(), ["category"] = "0" },
            action: "/admin/courses?handler=Add");
        // The new id is read from the redirect: "/admin/courses/12" has its last slash at index
        // 14, so the range from 15 gives "12". A reply without a redirect, such as a refused form,
        // fails here.
        var course = int.Parse(made.Redirect![(made.Redirect!.LastIndexOf('/') + 1)..]);
        await c.SubmitAsync($"/admin/courses/{course}", new() { ["name"] = "第1章" }, action: $"/admin/courses/{course}?handler=Chapter");
        // The chapter form's reply isn't used, so the id comes from the database. SingleAsync also
        // proves that the new course has exactly one catalogue entry at this point.
        var chapter = await server.QueryAsync(db => db.CourseCatalog.Where(x => x.courseId == course).Select(x => x.id).SingleAsync());
        return (course, chapter);
    }

    [Fact]
    public async Task An_upload_past_the_limit_stops_at_the_limit_and_a_forged_token_stores_nothing()
    {
        // Naming the argument leaves seed at its default of true, so the category that
        // CourseWithChapterAsync looks for can be there.
        await using var server = await ConsoleServer.StartAsync(settings: ("Server:UploadLimitMegabytes", "1"));
        using var c = await server.SignInAsync();
        var (course, chapter) = await CourseWithChapterAsync(server, c);
        var back = $"/admin/courses/{course}";
        var action = $"/admin/upload?target=lesson-new&course={course}&chapter={chapter}&kind=Video&back={Uri.EscapeDataString(back)}";
        // Posts made directly on c.Http carry only what is put into them, so the form token is
        // fetched first and added by hand as "__form".
        var token = await c.TokenAsync(back);

        // "5 GB" without a length: the server counts what arrives and stops at 1 MB.
        using (var content = new MultipartFormDataContent { { new StringContent(token), "__form" }, { new StringContent("太大的视频"), "name" } })
        {
            // Parts are written in the order they were added, so the token and the name travel
            // ahead of the file. The L makes the product a long: 5,368,709,120 doesn't fit in an
            // int.
            content.Add(new StreamContent(new Zeros(5L * 1024 * 1024 * 1024)), "file", "huge.mp4");
            HttpResponseMessage? reply = null;
            try { reply = await c.Http.PostAsync(action, content); }
            catch (HttpRequestException) { } // the server may close the connection while the rest is still being sent
            // The reply stays null when the connection was cut during sending. That outcome is
            // accepted too, and the checks at the end of the test then show that nothing was kept.
            if (reply is not null) Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
        }
        // A length past the limit is refused before a byte is read.
        using (var content = new MultipartFormDataContent { { new StringContent(token), "__form" }, { new StringContent("太大的视频"), "name" } })
        {
            // A byte array has a known length, so this request announces about 3 MB up front
            // against the limit of 1 MB.
            content.Add(new ByteArrayContent(new byte[3 * 1024 * 1024]), "file", "big.mp4");
            var reply = await c.Http.PostAsync(action, content);
            Assert.Equal(HttpStatusCode.Redirect, reply.StatusCode);
            // The upload answers with a redirect, not with the message itself, so the refusal is
            // read by loading the course page afterwards.
            Assert.Contains("文件超过上传上限 1 MB，未保存", (await c.GetAsync(back)).Body);
        }
        // A forged token: refused, nothing stored.
        using (var content = new MultipartFormDataContent { { new StringContent("forged-" + token[..20]), "__form" }, { new StringContent("伪造"), "name" } })
        {
            content.Add(new ByteArrayContent(MediaFiles.Pdf(1)), "file", "a.pdf");
            // The file is a PDF and the kind is switched to match it, so the token is what this
            // request is refused for.
            var reply = await c.Http.PostAsync(action.Replace("kind=Video", "kind=Pdf"), content);
            Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
        }
        // Counts for all three uploads together. The chapter is in the same table but isn't a
        // leaf, so the expected count is 0 and not 1.
        Assert.Equal(0, await server.QueryAsync(db => db.CourseCatalog.CountAsync(x => x.courseId == course && x.leaf)));
        // Partly received uploads must be gone as well. EnumerateFiles throws on a missing folder,
        // so "incoming" has to exist even though it is empty.
        Assert.Empty(Directory.EnumerateFiles(Path.Combine(server.DataDirectory, "incoming")));
    }

    [Fact]
    public async Task The_lesson_tree_is_renamed_reordered_moved_and_deleted_with_an_audit_entry_each()
    {
        await using var server = await ConsoleServer.StartAsync();
        using var c = await server.SignInAsync();
        var (course, first) = await CourseWithChapterAsync(server, c);
        var page = $"/admin/courses/{course}";
        await c.SubmitAsync(page, new() { ["name"] = "第2章" }, action: page + "?handler=Chapter");
        foreach (var name in new[] { "课时甲", "课时乙", "课时丙" })
        {
            var up = await c.UploadAsync(page, "file", "doc.pdf", MediaFiles.Pdf(2), new() { ["name"] = name, ["kind"] = "Pdf" },
                action: $"/admin/upload?target=lesson-new&course={course}&chapter={first}&back={Uri.EscapeDataString(page)}");
            Assert.Equal(page, up.Redirect);
        }
        // Two chapters exist by now, so the second is found by its name.
        var second = await server.QueryAsync(db => db.CourseCatalog.Where(x => x.courseId == course && x.name == "第2章").Select(x => x.id).SingleAsync());
        // Ids are looked up in the rows loaded just below, a snapshot from before the edits, so
        // the old names still work after a rename.
        int Id(List<Qorv.Learn.Server.Data.CourseCatalog> rows, string name) => rows.Single(r => r.name == name).id;
        var rows = await server.QueryAsync(db => db.CourseCatalog.AsNoTracking().Where(x => x.courseId == course).ToListAsync());

        async Task Post(string handler, Dictionary<string, string> fields)
        {
            var reply = await c.SubmitAsync(page, fields, action: $"{page}?handler={handler}");
            // A change that succeeds leads back to the course page. Any other answer stops the
            // test at the step that failed, with the handler's name in the message.
            Assert.True(reply.Redirect == page, $"{handler} answered {(int)reply.Status}");
        }
        // The first chapter starts as 课时甲, 课时乙, 课时丙. Renaming 课时甲 to 课时一 and moving 课时乙 to the
        // second chapter leaves 课时一, 课时丙 in the first and 课时乙 in the second.
        await Post("Rename", new() { ["entry"] = Id(rows, "课时甲").ToString(), ["name"] = "课时一" });
        await Post("Move", new() { ["entry"] = Id(rows, "课时丙").ToString(), ["dir"] = "-1" });
        await Post("MoveTo", new() { ["entry"] = Id(rows, "课时乙").ToString(), ["chapter"] = second.ToString() });
        // The entry here is a chapter: chapters and lessons are rows of one table, so the same
        // handlers take either id.
        await Post("PublishEntry", new() { ["entry"] = second.ToString(), ["on"] = "true" });

        var tree = await server.QueryAsync(db => Content.LessonTree.ReadAsync(db, course, default));
        // Each chapter becomes one string, so a wrong name, a wrong order and a lesson in the
        // wrong chapter all show in a single comparison.
        Assert.Equal(["第1章: 课时一, 课时丙", "第2章: 课时乙"],
            tree.Select(ch => $"{ch.Chapter.name}: {string.Join(", ", ch.Lessons.Select(l => l.Lesson.name))}").ToArray());
        Assert.True(tree[1].Chapter.published);

        // An entry of another course is not reachable through this course's page.
        var other = await server.QueryAsync(db => db.CourseCatalog.Where(x => x.courseId != course).Select(x => x.id).FirstAsync());
        var refused = await c.SubmitAsync(page, new() { ["entry"] = other.ToString() }, action: $"{page}?handler=DeleteEntry");
        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains("该章节或课时不在这门课程里", refused.Body);

        // Collected before the delete, because the rows that hold the file names go with the
        // chapter. The keys are the current names, so the renamed lesson is found as 课时一.
        var files = (await server.QueryAsync(db => db.CourseCatalog.Where(x => x.courseId == course && x.leaf).ToListAsync()))
            .ToDictionary(x => x.name!, x => Path.Combine(server.DataDirectory, "upFiles", x.attachmentAddress!));
        // Without this check, a file missing after the delete could be one that was never stored.
        Assert.All(files.Values, f => Assert.True(File.Exists(f)));
        await Post("DeleteEntry", new() { ["entry"] = first.ToString() });
        // The deleted lessons' files go with them; the lesson that stays keeps its file.
        Assert.Equal([false, false, true], new[] { "课时一", "课时丙", "课时乙" }.Select(n => File.Exists(files[n])).ToArray());
        // Sorted by id, which follows creation: the second chapter was made before the lessons, so
        // it precedes 课时乙. The first chapter's own row is gone along with its two lessons.
        Assert.Equal(["第2章", "课时乙"], await server.QueryAsync(db => db.CourseCatalog.Where(x => x.courseId == course).OrderBy(x => x.id).Select(x => x.name!).ToArrayAsync()));
        var actions = await server.QueryAsync(db => db.AuditEntry.AsNoTracking().OrderBy(e => e.id).Select(e => e.action).ToListAsync());
        // The filter drops entries that aren't about courses, chapters or lessons. Eleven remain:
        // one course, two chapters, three lessons and five edits. The refused delete of another
        // course's entry adds none, so a single deletion is listed.
        Assert.Equal(["课程.新增", "章节.新增", "章节.新增", "课时.新增", "课时.新增", "课时.新增", "目录.改名", "目录.排序", "课时.移动", "目录.发布", "章节.删除"],
            actions.Where(a => a.StartsWith("课") || a.StartsWith("章") || a.StartsWith("目录")).ToArray());
    }

    [Fact]
    public async Task Categories_banners_and_messages_made_in_the_console_reach_the_student_api()
    {
        await using var server = await ConsoleServer.StartAsync();
        using var c = await server.SignInAsync();
        using var student = new StudentApi(server.BaseAddress);
        // An answer of 0 means the sign-in worked; the student's id is read only after it.
        Assert.Equal(0, await student.SignInAsync(SeedSettings.DemoAccount, SeedSettings.DemoPassword));
        var me = student.StudentId;
        async Task<string> Get(string pathAndQuery) => await student.Http.GetStringAsync(pathAndQuery);
        async Task<string> Post(string path, string form) =>
            await (await student.Http.PostAsync(path, new StringContent(form, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"))).Content.ReadAsStringAsync();

        // Parent 0 makes a top-level module. Its id then serves as the parent of the second
        // category, so the two land on different levels.
        await c.SubmitAsync("/admin/categories", new() { ["parent"] = "0", ["name"] = "校园安全" }, action: "/admin/categories?handler=Add");
        var module = await server.QueryAsync(db => db.Category.Where(x => x.name == "校园安全").Select(x => x.id).SingleAsync());
        await c.SubmitAsync("/admin/categories", new() { ["parent"] = module.ToString(), ["name"] = "实验室" }, action: "/admin/categories?handler=Add");
        // An id of -1 asks for the top level, and a module's id asks for the categories under it.
        var top = await Get("/frontIndex/getCategoryList?id=-1&type=1");
        Assert.Contains("校园安全", top);
        Assert.Contains("实验室", await Get($"/frontIndex/getCategoryList?id={module}&type=1"));
        // Any top-level category except the new one will do, as long as it still has categories
        // below it, which is the reason the delete must be refused.
        var inUse = await server.QueryAsync(db => db.Category.Where(x => x.parentId == 0 && x.name != "校园安全").Select(x => x.id).FirstAsync());
        var refused = await c.SubmitAsync("/admin/categories", new() { ["id"] = inUse.ToString() }, action: "/admin/categories?handler=Delete");
        Assert.Contains("下还有分类", refused.Body);

        var png = Path.Combine(server.DataDirectory, "banner.png");
        // Draws one frame of ffmpeg's built-in test picture, so the test needs ffmpeg but no image
        // file of its own.
        MediaFiles.Run("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "testsrc=size=320x160", "-frames:v", "1", png]);
        var up = await c.UploadAsync("/admin/banners", "file", "banner.png", await File.ReadAllBytesAsync(png), new() { ["name"] = "开学安全第一课", ["url"] = "https://www.example.cn/a" },
            action: "/admin/upload?target=banner-new&back=%2Fadmin%2Fbanners");
        Assert.Equal("/admin/banners", up.Redirect);
        var banner = await server.QueryAsync(db => db.Banner.AsNoTracking().SingleAsync(b => b.bannerName == "开学安全第一课"));
        // A new banner starts unpublished. The same request is sent before and after publishing,
        // so only the Publish form can explain the difference.
        Assert.DoesNotContain("开学安全第一课", await Post("/banner/getPageList", "current=1&size=30&status=1"));
        await c.SubmitAsync("/admin/banners", new() { ["id"] = banner.id.ToString(), ["on"] = "true" }, action: "/admin/banners?handler=Publish");
        Assert.Contains("开学安全第一课", await Post("/banner/getPageList", "current=1&size=30&status=1"));
        Assert.Equal(HttpStatusCode.OK, (await student.Http.GetAsync("/upFiles/" + banner.imgurl)).StatusCode);

        // The student's className column supplies the value that the message form takes as
        // classId, so the message goes to the class of the student who then reads it.
        var classId = await server.QueryAsync(db => db.Student.Where(s => s.id == me).Select(s => s.className).SingleAsync());
        var sent = await c.SubmitAsync("/admin/messages", new() { ["to"] = "class", ["classId"] = classId.ToString(), ["text"] = "明天上午消防演练，请准时参加。" },
            action: "/admin/messages?handler=Send");
        Assert.Equal("/admin/messages", sent.Redirect);
        var unread = System.Text.Json.Nodes.JsonNode.Parse(await Get("/message/getMessageList?status=0&"))!["data"]!.AsArray();
        // The message must be unread and carry the administrator's account as the sender's name.
        Assert.Contains(unread, m => m!["remark"]!.GetValue<string>() == "明天上午消防演练，请准时参加。" && m["createByName"]!.GetValue<string>() == ConsoleServer.AdminAccount
                                     && m["status"]!.GetValue<int>() == 0);
        var bad = await c.SubmitAsync("/admin/messages", new() { ["to"] = "student", ["studentNum"] = "NOPE-1", ["text"] = "x" }, action: "/admin/messages?handler=Send");
        Assert.Contains("没有这个学号的学生", bad.Body);
    }
}

