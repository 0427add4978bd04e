/*
 * Walks one signed-in client from the home page through a course, its slides, two resources, the
 * learning centre, the collection and my learning, saving a picture at each stop. The test runs
 * once per window size and is a single path: each part starts on the screen the previous one
 * returned to, so its steps cannot be reordered freely. The course collected on the way is what
 * fills the collection picture. The server is shut down last, because the offline home page shows
 * what was kept from the earlier visits.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// Draws the home page, the learning centre, a course with its catalogue, a resource page and the
/// collection into PNG files at each of <see cref="HeadlessClient.WindowSizes"/> (the same folders
/// as <see cref="Screenshots"/>).
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed class CoursesScreenshots
{
    private readonly string _dir;

    public CoursesScreenshots()
    {
        // The pattern rejects both an unset and an empty variable, so either one falls back to a
        // per-user folder under the temp path.
        _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
            ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-" + Environment.UserName);
    }

    private static void Shot(HeadlessClient c, string folder, string name, bool errorsExpected = false) =>
        ScreenshotChecks.Take(c, folder, name, settleSeconds: 1.0, errorsExpected);

    [Theory]
    [MemberData(nameof(Screenshots.Sizes), MemberType = typeof(Screenshots))]
    public void Course_screens(int width, int height)
    {
        // A 360 by 640 run writes to the subfolder 360x640, so the sizes do not overwrite each
        // other's pictures.
        var folder = Path.Combine(_dir, $"{width}x{height}");
        Directory.CreateDirectory(folder);
        // a server of its own: collecting changes what the collection shows
        using var server = new FreshServer();
        using var c = new HeadlessClient(HeadlessClient.StateFor(server.Port), size: (width, height));
        c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        Shot(c, folder, "30-home");
        c.Driver.Scroll(c.PathIn(WinEnum.HomePage, "Canvas/Content/Scroll View"), -10);
        Shot(c, folder, "30-home-scrolled");
        c.Driver.Scroll(c.PathIn(WinEnum.HomePage, "Canvas/Content/Scroll View"), -40);
        Shot(c, folder, "30-home-tests");
        // The two scrolls above add up to 50 steps one way, so 60 the other way more than undoes
        // them before the first course card is clicked.
        c.Driver.Scroll(c.PathIn(WinEnum.HomePage, "Canvas/Content/Scroll View"), 60);

        c.Click(WinEnum.HomePage, "Canvas/Content/Scroll View/Viewport/Content/componentCourse/content/course0/Card");
        var course = c.Window<WindowCourse>(WinEnum.Course);
        c.Driver.RunUntil(() => course.Loaded && course.currentPlayCourse != null, HeadlessClient.Timeout, "the course");
        var player = course.videoPlayerControler!;
        // The picture needs a decoded frame, so the test waits for one, lets the lesson play for a
        // second and then pauses it. Paused, the image holds still while Shot settles.
        c.Driver.RunUntil(() => player.surfaceCustomRenderTexture is { HasFrame: true }, 10, "the lesson's first frame");
        c.Driver.RunFor(1.0);
        player.Pause();
        Shot(c, folder, "31-course");
        // Lessons without an address are skipped, and First throws when no lesson is a PDF, so the
        // first course on the home page must have one.
        var pdf = course.CourseCatalog.First(l => l.attachmentAddress?.EndsWith(".pdf") == true);
        course.PlayCourse(pdf);
        Shot(c, folder, "31-course-document");
        c.Click(WinEnum.Course, "Canvas/Center/TabControl/Tabs/Intro");
        Shot(c, folder, "31-course-intro");
        // Opens the slides by handing over the lesson found above instead of clicking through to
        // it. Pages count from 0, so ShownPage == 0 is the first slide.
        WindowHandOff.NavigateWith(ScreenViewEnum.LessonPPT, WinEnum.LessonPPT, pdf);
        var slides = c.Window<LessonPPT>(WinEnum.LessonPPT);
        c.Driver.RunUntil(() => slides.pdfView!.IsLoaded && slides.pdfView.ShownPage == 0, HeadlessClient.Timeout, "the first slide");
        Shot(c, folder, "31-lesson-slides");
        c.Click(WinEnum.LessonPPT, "Canvas/Top/return");
        c.Click(WinEnum.Course, "Canvas/Top/return");

        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page again");
        // The home list mixes courses and resources, told apart by how the node name starts. The
        // name found here also builds the click path, so the resource may stand anywhere in the
        // list.
        var resourceItem = home.componentCourse!.Items.First(n => n.Name.StartsWith("resource"));
        c.Click(WinEnum.HomePage, "Canvas/Content/Scroll View/Viewport/Content/componentCourse/content/" + resourceItem.Name + "/Card");
        var resource = c.Window<WindowResource>(WinEnum.InfoResource);
        c.Driver.RunUntil(() => resource.Loaded, HeadlessClient.Timeout, "the resource");
        Shot(c, folder, "32-resource");
        // Swaps the content of the page already open by giving it only an id. Resource 1 must be a
        // video, since the next wait is for its first frame.
        WindowHandOff.Give(WinEnum.InfoResource, new WindowResourceData { data = new ResourceCenter { id = 1 } });
        c.Driver.RunUntil(() => resource.Loaded, HeadlessClient.Timeout, "a video resource");
        c.Driver.RunUntil(() => resource.videoPlayer!.surfaceCustomRenderTexture is { HasFrame: true }, 10, "its first frame");
        c.Driver.RunFor(1.0);
        resource.videoPlayer!.Pause();
        Shot(c, folder, "32-resource-video");
        c.Click(WinEnum.InfoResource, "Canvas/Top/return");

        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page again");
        c.Click(WinEnum.HomePage, "Canvas/Content/Scroll View/Viewport/Content/QuickEnter/Card/case");
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        c.Driver.RunUntil(() => learn.IsOpen && learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the cases");
        Shot(c, folder, "33-learn-resources");
        c.Click(WinEnum.Learn, "Canvas/Center/categorySelect/course");
        // The row name is part of the condition because the case rows from the previous view would
        // satisfy the other two checks on their own.
        c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0 && learn.rows[0].Name.StartsWith("course"), HeadlessClient.Timeout, "the courses");
        Shot(c, folder, "33-learn-courses");
        c.Click(WinEnum.Learn, "Canvas/Center/Scroll View/Viewport/Content/Filters/componentCategoryMultiple/firstCategory/Scroll/Viewport/Content/安全技术");
        // Waits on the chosen module and not on rows, so a module without courses would still be
        // drawn.
        c.Driver.RunUntil(() => learn.Idle && learn.classify is { Length: > 0 }, HeadlessClient.Timeout, "a module's courses");
        Shot(c, folder, "33-learn-module");

        // something collected, then the collection and my learning
        c.Click(WinEnum.Learn, "Canvas/Center/Scroll View/Viewport/Content/List/course1/Card");
        c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "the course");
        // Clicked only when off: a click on a lit star would take the course out and spoil the
        // collection picture.
        if (!course.BAcollection!.isOn) c.Click(WinEnum.Course, "Canvas/Center/Intro/BAcollection");
        c.Click(WinEnum.Course, "Canvas/Top/return");
        ScreenNavigation.Navigate(ScreenViewEnum.MyCollection, true);
        var collection = c.Window<com.qorv.game.MyCollection>(WinEnum.MyCollection);
        c.Driver.RunUntil(() => collection.IsOpen && collection.Loaded && !collection.Loading, HeadlessClient.Timeout, "the collection");
        Shot(c, folder, "34-collection");
        c.Click(WinEnum.MyCollection, "Canvas/Center/Content/BAVerticalContent/ComponentCategory/Scroll/Viewport/Content/测试");
        c.Driver.RunUntil(() => collection.Loaded && !collection.Loading, HeadlessClient.Timeout, "the questions");
        Shot(c, folder, "34-collection-empty");
        c.Click(WinEnum.MyCollection, "Canvas/Top/return");
        ScreenNavigation.Navigate(ScreenViewEnum.MyLearn, true);
        var learned = c.Window<WindowMyLearn>(WinEnum.WindowMyLearn);
        c.Driver.RunUntil(() => learned.IsOpen && learned.Loaded && !learned.Loading, HeadlessClient.Timeout, "my learning");
        Shot(c, folder, "35-my-learning");
        c.Click(WinEnum.WindowMyLearn, "Canvas/Top/return");

        // the server gone: the kept home page, marked offline
        server.Dispose();
        // Both pages opened since were closed with their return buttons, which leads back to the
        // learning centre.
        c.Driver.RunUntil(() => learn.IsOpen, HeadlessClient.Timeout, "the learning centre");
        c.Click(WinEnum.Learn, "Canvas/BottomBar/homePage");
        // Loaded may still hold from the earlier visit, so IsOffline is what tells that the page
        // has noticed the missing server.
        c.Driver.RunUntil(() => home.Loaded && home.IsOffline, HeadlessClient.Timeout, "the kept home page");
        Shot(c, folder, "36-home-offline", errorsExpected: true); // the refused connection is what it shows
    }
}
