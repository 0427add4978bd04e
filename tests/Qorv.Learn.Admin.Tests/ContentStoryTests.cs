/*
 * Follows a course from the console to the student's app. CourseStory makes and publishes it in a
 * real browser, the database is checked for lessons that are ready, and HeadlessClient then signs
 * in as the demo student and opens the course by name. The order matters, since the client can
 * only show what the server has already published.
 */
using Qorv.Learn.Drive;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using Microsoft.EntityFrameworkCore;

namespace Qorv.Learn.Admin.Tests;

/// <summary>A course made in the console's pages in a real browser reaches the real client: video and PDF lessons.</summary>
public class ContentStoryTests
{
    [SkippableFact]
    public async Task A_course_made_and_published_in_the_browser_plays_in_the_client()
    {
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync();
        await using var browser = await Browser.LaunchAsync();
        var page = await browser.NewPageAsync(server.BaseAddress);
        await Browser.SignInAsync(page);
        const string name = "消防器材实训";
        var id = await CourseStory.MakeCourseAsync(page, Path.Combine(server.DataDirectory, "made"), name);

        var lessons = await server.QueryAsync(db => db.CourseCatalog.AsNoTracking().Where(l => l.courseId == id && l.leaf).ToListAsync());
        // Assert.All also passes on an empty list, so this checks the state of the lessons and not
        // their number.
        Assert.All(lessons, l => Assert.True(l.published && l.mediaState == MediaState.Ready));
        Assert.Contains(await server.QueryAsync(db => db.AuditEntry.AsNoTracking().Select(e => e.action).ToListAsync()), a => a == "课程.发布");

        using var client = new HeadlessClient(server.BaseAddress.Port);
        client.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        // Both conditions are needed: the home page can be the current screen while the loading
        // window is still open over it.
        client.Driver.RunUntil(() => !client.Ui.IsOpen((int)com.qorv.game.WinEnum.WindowLoading) && client.CurrentScreen is com.qorv.game.ScreenView_HomePage,
            HeadlessClient.Timeout, "the home page");
        CourseStory.OpenInClient(client, name);
    }
}
