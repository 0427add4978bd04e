/*
 * Checks on a server of its own that unpublished or unfinished content stays hidden from a
 * student, and that publishing shows at the next request. The test writes marked rows straight to
 * the database, asks the listing, opening and collecting calls as a student, then publishes and
 * asks again. The order matters: the first round also fills the reply cache, so the second round
 * proves that the announced change replaced the kept replies. The helpers at the end send a call
 * by its method and sign the student in.
 */
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

/// <summary>Drafts stay away from students in every call that lists, opens or searches content; a published change
/// shows at the next request although the replies are cached.</summary>
public class PublishingTests
{
    /// <summary>
    /// Put into the names or keywords of the hidden course, resources and banner, so that one
    /// search of a reply's body finds any of them leaking. It must not occur in the seeded content.
    /// </summary>
    private const string Marker = "草稿标记";

    /// <summary>
    /// The hidden rows fail for different reasons: some are not published, others are published but
    /// still in transcoding. Both conditions have to hold before a student sees an item.
    /// </summary>
    [Fact]
    public async Task Drafts_and_videos_in_transcoding_reach_no_student_call_until_published_and_ready()
    {
        await using var own = await OwnServer.StartAsync();
        using var student = await SignIn(own);
        int courseId, chapterId, readyLesson, draftLesson, busyLesson, draftResource, busyResource;
        using (var scope = own.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            // The course never sets published and counts as a draft until it is updated below. It
            // is saved before its chapter, and the chapter before its lessons, because each level
            // needs the id the database gives to the one above.
            var course = new Course { courseName = Marker + "课程", keyword = Marker, module = 1, classify = "1", createTime = DateTime.Now };
            db.Course.Add(course);
            // Published already, so only its media state keeps it hidden. It stays that way to the
            // end of the test.
            var video = new ResourceCenter { resourceName = Marker + "视频", courseForms = "2", published = true, mediaState = MediaState.Processing };
            var draft = new ResourceCenter { resourceName = Marker + "案例", courseForms = "3", resourceProfile = Marker };
            db.ResourceCenter.AddRange(video, draft);
            db.Banner.Add(new Banner { bannerName = Marker + "横幅", status = "1", sort = 0 });
            await db.SaveChangesAsync();
            var chapter = new CourseCatalog { courseId = course.id, name = "第1章", published = true };
            db.CourseCatalog.Add(chapter);
            await db.SaveChangesAsync();
            CourseCatalog Lesson(string name, bool published, MediaState state) => new()
            {
                courseId = course.id, parentId = chapter.id, leaf = true, name = name, published = published, mediaState = state,
                attachmentAddress = "videos/clip-1.mp4", courseForms = "2",
            };
            // Only the first lesson meets both conditions; each of the other two fails exactly
            // one, so a filter that drops either condition lets one of them through.
            var ready = Lesson("已发布", true, MediaState.Ready);
            var hidden = Lesson("草稿课时", false, MediaState.Ready);
            var busy = Lesson("转码中课时", true, MediaState.Processing);
            db.CourseCatalog.AddRange(ready, hidden, busy);
            await db.SaveChangesAsync();
            (courseId, chapterId, readyLesson, draftLesson, busyLesson, draftResource, busyResource) =
                (course.id, chapter.id, ready.id, hidden.id, busy.id, draft.id, video.id);
        }

        // Asked once before publishing, so the cached replies are the ones a publish must replace.
        var calls = new (string method, string path, string query)[]
        {
            ("GET", "/frontIndex/getCoursePage", "current=1&size=100"),
            ("GET", "/frontIndex/getCoursePage", $"current=1&size=100&keyword={Marker}"),
            ("GET", "/frontIndex/getResourcePage", "current=1&size=100"),
            ("GET", "/frontIndex/getResourcePage", $"current=1&size=100&searchName={Marker}"),
            ("GET", "/frontIndex/getFrontData", ""),
            ("GET", "/course/getCourseList", ""),
            ("GET", "/course/getCoursePage", $"courseId={courseId}"),
            ("POST", "/banner/getPageList", "current=1&size=30"),
            ("POST", "/resourceCenter/getPageList", "current=1&size=100"),
            ("GET", "/courseCatalog/getList", ""),
            ("GET", "/courseCatalog/getCourseCatalogList", $"courseId={courseId}"),
        };
        // The lists must still answer 0: hidden content is left out of a reply and does not turn
        // it into an error.
        foreach (var (method, path, query) in calls)
        {
            var r = await Call(student, method, path, query);
            Assert.Equal(0, r.Code);
            Assert.DoesNotContain(Marker, r.Body);
        }
        // The ready lesson is refused too, although it is published and ready itself, because its
        // course is still a draft.
        foreach (var (path, id) in new[] { ("/course/queryById", courseId), ("/resourceCenter/queryById", draftResource),
                     ("/resourceCenter/queryById", busyResource), ("/courseCatalog/queryById", draftLesson), ("/courseCatalog/queryById", busyLesson),
                     ("/courseCatalog/queryById", readyLesson) })
            Assert.NotEqual(0, (await student.GetAsync(path, $"id={id}")).Code);
        Assert.NotEqual(0, (await student.PostAsync("/myCollection/add", $"type=1&tagId={courseId}")).Code);

        using (var scope = own.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            // ExecuteUpdateAsync writes to the database at once, with no SaveChanges and no
            // tracked entities.
            await db.Course.Where(x => x.id == courseId).ExecuteUpdateAsync(s => s.SetProperty(x => x.published, true));
            await db.ResourceCenter.Where(x => x.id == draftResource).ExecuteUpdateAsync(s => s.SetProperty(x => x.published, true));
            await db.Banner.ExecuteUpdateAsync(s => s.SetProperty(x => x.published, true));
            // Without this announcement the replies kept from the first round could still be
            // served. One announcement for the course has to refresh the resource and banner lists
            // as well, as the checks below ask for them too.
            scope.ServiceProvider.GetRequiredService<ContentChanges>().Announce(new ContentChange("course", courseId));
        }
        Assert.Contains(Marker + "课程", (await student.GetAsync("/frontIndex/getCoursePage", $"current=1&size=100&keyword={Marker}")).Body);
        Assert.Contains(Marker + "案例", (await student.GetAsync("/frontIndex/getResourcePage", $"current=1&size=100&searchName={Marker}")).Body);
        // Publishing the others must not bring out the video that is still being processed.
        Assert.DoesNotContain(Marker + "视频", (await student.GetAsync("/frontIndex/getResourcePage", "current=1&size=100")).Body);
        Assert.Contains(Marker + "横幅", (await student.PostAsync("/banner/getPageList", "current=1&size=30")).Body);
        var tree = (await student.GetAsync("/courseCatalog/getCourseCatalogList", $"courseId={courseId}")).Data!.AsArray()
            .Select(x => x!["id"]!.GetValue<int>()).ToList();
        // Of the four catalogue rows the chapter and the ready lesson remain, in that order; the
        // draft and the busy lesson are left out. The catalogCount of 2 below counts the same two
        // rows.
        Assert.Equal([chapterId, readyLesson], tree);
        var opened = await student.GetAsync("/course/queryById", $"id={courseId}");
        Assert.Equal(2, opened.Data!["catalogCount"]!.GetValue<int>());
        // The published flag is for the server alone and is not part of the reply.
        Assert.False(opened.Data!.AsObject().ContainsKey("published"));
    }

    private static Task<Reply> Call(ApiClient c, string method, string path, string query) =>
        method == "GET" ? c.GetAsync(path, query) : c.PostAsync(path, query);

    /// <summary>
    /// Signs the demo student in on the given server. The login call takes the password in
    /// encrypted form, and the returned token type and token are set on the client for its later
    /// calls. The caller disposes the client.
    /// </summary>
    private static async Task<ApiClient> SignIn(OwnServer own)
    {
        var client = own.Anonymous();
        var reply = await client.PostAsync("/login", $"username={SeedSettings.DemoAccount}&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        client.SetToken(reply.Data!["tokenType"]!.GetValue<string>(), reply.Data!["token"]!.GetValue<string>());
        return client;
    }
}
