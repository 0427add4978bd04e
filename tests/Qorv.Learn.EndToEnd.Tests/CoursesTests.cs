/*
 * Drives the learning side of the client from the outside: each test signs a headless client in,
 * clicks nodes by path or hands data straight to a window, then reads the window's own state.
 * SignIn must run before anything touches the client, and it leaves the home page loaded;
 * OpenFirstCourseFromHome carries on from there. Waiting is done with RunUntil, which takes a
 * condition, a time limit and a label. Tests that edit the seed data or stop the server work on a
 * server of their own, and edits made through Db come before SignIn so that the first load already
 * sees them.
 */
using com.qorv.game;
using Qorv.Engine.Widgets;
using Qorv.Framework;
using Qorv.Learn.Drive;
using Qorv.Learn.Server;

namespace Qorv.Learn.EndToEnd.Tests;

/// <summary>
/// The home page, the learning centre, the course and resource windows, the collection and my
/// learning, driven by node paths in the signed-in client against the real server.
/// </summary>
[Collection(EndToEndCollection.Name)]
public sealed partial class CoursesTests : IDisposable
{
    /// <summary>
    /// Relative to the home window, so it goes together with WinEnum.HomePage through Click or
    /// PathIn. The tests append a section and an item name to it.
    /// </summary>
    private const string HomeContent = "Canvas/Content/Scroll View/Viewport/Content";
    /// <summary>
    /// Borrowed from the collection fixture and left running by Dispose, so a test must not change
    /// its data or stop it.
    /// </summary>
    private readonly ServerFixture _server;
    /// <summary>
    /// Null until a test needs a private server. A test that stops it midway also sets the field
    /// back to null, so that Dispose does not stop it a second time.
    /// </summary>
    private FreshServer? _own;
    /// <summary>
    /// Null until SignIn assigns it; the helpers use it unchecked, so calling one of them before
    /// SignIn throws.
    /// </summary>
    private HeadlessClient _c = null!;

    public CoursesTests(ServerFixture server) => _server = server;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, so the client and
    /// the private server never carry over to the next case. The null checks cover a test that
    /// ended before it created them.
    /// </summary>
    public void Dispose()
    {
        // The client goes first, while the server it talks to is still there.
        _c?.Dispose();
        _own?.Dispose();
    }

    // A client on the shared server, or on a server of the test's own when it changes the demo student.
    private WindowHome SignIn(bool ownServer = false)
    {
        // Keeps a server that the test has already created and filled. The flag still matters in
        // that case: without it the client would connect to the shared server and miss the
        // prepared data.
        if (ownServer) _own ??= new FreshServer();
        _c = new HeadlessClient(ownServer ? _own!.Port : _server.Port);
        _c.SignIn(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
        // Two waits in this order: the home screen must be current before its window is fetched,
        // and the window must report Loaded before a test reads its items.
        _c.Driver.RunUntil(() => _c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = _c.Window<WindowHome>(WinEnum.HomePage);
        _c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        return home;
    }

    /// <summary>
    /// Both buttons of the same paper are tried: "test" must open it as Exam and "pacetice" as
    /// Pacetice.
    /// </summary>
    [Theory]
    [InlineData("Card/test", ComponentQuestionMode.Exam)]
    [InlineData("Card/pacetice", ComponentQuestionMode.Pacetice)]
    public void A_paper_of_the_home_page_starts_in_the_mode_of_its_button(string button, ComponentQuestionMode mode)
    {
        var home = SignIn();
        // Takes the first paper whose test button is active, since a click needs a visible button.
        // First throws when there is none, which ends the test before the click.
        var entry = home.componentExamiton!.Items.Select(n => n.GetComponent<HomePaperItem>()!).First(p => p.test!.Node.ActiveSelf);
        Assert.True(entry.pacetice!.Node.ActiveSelf);
        _c.Click(WinEnum.HomePage, HomeContent + "/componentExamiton/content/" + entry.Node.Name + "/" + button);
        var page = _c.Window<WindowTestPage>(WinEnum.TestPage);
        _c.Driver.RunUntil(() => page.Loaded, HeadlessClient.Timeout, "the paper");
        // The id is checked beside the mode, so opening the wrong paper in the right mode fails
        // too.
        Assert.Equal(entry._data!.id, page.testPageData!.Page.id);
        Assert.Equal(mode, page.testPageData.IsPacetice);
        Assert.Empty(_c.Log.Errors);
    }

    /// <summary>
    /// Needs the home page to be the current, loaded screen. It clicks the node named course0 and
    /// returns once the course window has loaded, so callers can read the catalog at once. The
    /// offline test uses it a second time with the server stopped.
    /// </summary>
    private WindowCourse OpenFirstCourseFromHome()
    {
        _c.Click(WinEnum.HomePage, HomeContent + "/componentCourse/content/course0/Card");
        var course = _c.Window<WindowCourse>(WinEnum.Course);
        _c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "the course");
        return course;
    }

    [Fact]
    public void The_home_page_shows_the_seeded_banners_featured_items_and_papers()
    {
        var home = SignIn();

        var banner = home.componentBanner!;
        Assert.Equal(3, banner.pairs.Count);
        // Collects the indexes of the active banners and compares the whole list, so a second
        // visible banner, giving 0 and 1, fails as surely as none at all.
        Assert.Equal(new[] { 0 }, Enumerable.Range(0, 3).Where(i => banner.pairs[i].item.Node.ActiveSelf));
        Assert.True(banner.pairs[0].indicator.isOn);
        // One period plus 0.6 seconds of slack: long enough for one change of banner, and short
        // enough that the next is not due, as long as the period stays above 0.6 seconds.
        _c.Driver.RunFor(ComponentBanner.PeriodSeconds + 0.6);
        Assert.Equal(1, banner.Shown);
        Assert.True(banner.pairs[1].indicator.isOn && !banner.pairs[0].indicator.isOn);

        var featured = home.componentCourse!;
        Assert.Equal("学习中心", featured.title!.text);
        var names = featured.Items.Select(n => n.Name).ToList();
        Assert.Equal(8, names.Count);
        Assert.Equal(4, names.Count(n => n.StartsWith("course")));
        // Every course must stand before every resource. With four courses in places 0 to 3 the
        // last course is at 3, so the first resource must be at 4 or later; with no resource at
        // all FindIndex gives -1 and the check fails.
        Assert.True(names.FindIndex(n => n.StartsWith("resource")) > names.FindLastIndex(n => n.StartsWith("course")));

        var tests = home.componentExamiton!;
        Assert.Equal("在线测试", tests.title!.text);
        // Needed before the check of the titles, because Assert.All passes on an empty list.
        Assert.NotEmpty(tests.Items);
        Assert.All(tests.Items, n => Assert.False(string.IsNullOrEmpty(n.GetComponent<HomePaperItem>()!.title!.text)));

        Assert.True(home.sigin!.ActiveSelf);
        Assert.Empty(_c.Log.Errors);
    }

    [Fact]
    public void A_second_visit_rebuilds_the_frames_once_and_a_failed_banner_call_leaves_the_rest()
    {
        var home = SignIn();
        // Leaving by the bottom bar and coming back by it makes the home page go through a second
        // visit in the same window.
        _c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        _c.Click(WinEnum.Learn, "Canvas/BottomBar/homePage");
        _c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page again");
        _c.Driver.RunFrames(2);
        var content = _c.Driver.Find(_c.PathIn(WinEnum.HomePage, HomeContent));
        // Nodes waiting to be destroyed and inactive ones are left out, so the count covers what
        // the student can see. Two frames built again without removing the old ones would give
        // four.
        Assert.Equal(2, content.Children.Count(n => n.Name.StartsWith("component") && !n.IsDestroyPending && n.ActiveSelf));
        Assert.Equal(3, home.componentBanner!.pairs.Count);
    }

    /// <summary>
    /// Columns: the name of the entry's node, the screen it must open, the list that screen must
    /// show and the course form it must filter by. For example "case" must give the Learn screen
    /// with resources of form 3. The last two values of the "test" row are not read, because the
    /// test returns before it reaches them.
    /// </summary>
    public static TheoryData<string, ScreenViewEnum, EnumCategory, int> QuickEntries => new()
    {
        { "microLesson", ScreenViewEnum.Learn, EnumCategory.Course, 1 },
        { "shortVideo", ScreenViewEnum.Learn, EnumCategory.Resource, 2 },
        { "case", ScreenViewEnum.Learn, EnumCategory.Resource, 3 },
        { "test", ScreenViewEnum.TestListPage, EnumCategory.Course, 0 },
    };

    [Theory]
    [MemberData(nameof(QuickEntries))]
    public void A_quick_entry_lands_on_its_screen_with_its_filter(string entry, ScreenViewEnum screen, EnumCategory list, int forms)
    {
        SignIn();
        _c.Click(WinEnum.HomePage, HomeContent + "/QuickEnter/Card/" + entry);
        _c.Driver.RunFrames(2);
        Assert.Equal((int)screen, _c.CurrentScreen!.Name);
        // The test list has no learning window to inspect, so that row is finished once the screen
        // is right.
        if (screen != ScreenViewEnum.Learn) return;

        var learn = _c.Window<WindowLearn>(WinEnum.Learn);
        // Idle alone would also accept an empty list, on which the Assert.All checks below pass
        // without testing anything.
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the list");
        Assert.Equal(list, learn.enumCategory);
        Assert.Equal(forms, learn.courseForms);
        if (list == EnumCategory.Resource)
        {
            Assert.True(learn.Media!.Node.ActiveInHierarchy);
            // Compares the names of all checked filters with a list of one, so a second checked
            // filter fails. Form 2 expects 视频 and form 3 expects 案例.
            Assert.Equal(new[] { forms == 2 ? "视频" : "案例" }, learn.Media.componentCategoryItems.Where(i => i.check!.isOn).Select(i => i.Data!.data.name));
            // The records keep the form as text, hence the conversion: 2 is compared with "2".
            Assert.All(learn.resource!.records, r => Assert.Equal(forms.ToString(), r.courseForms));
            Assert.All(learn.rows, r => Assert.StartsWith("resource", r.Name));
        }
        else
        {
            Assert.False(learn.Media!.Node.ActiveInHierarchy);
            Assert.All(learn.rows, r => Assert.StartsWith("course", r.Name));
        }
        Assert.Empty(_c.Log.Errors);
    }

    [Fact]
    public void Choosing_a_module_filters_the_list_and_all_brings_every_course_back()
    {
        SignIn();
        _c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = _c.Window<WindowLearn>(WinEnum.Learn);
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the courses");
        // The unfiltered total is the yardstick for both later checks, so it is read before any
        // module is chosen.
        var every = learn.course!.total;
        // The filter nodes are named after the text they show, so appending a module's name, or 全部
        // for all, gives a path that can be clicked.
        const string row = "Canvas/Center/Scroll View/Viewport/Content/Filters/componentCategoryMultiple/firstCategory/Scroll/Viewport/Content/";
        _c.Click(WinEnum.Learn, row + "法律法规");
        // Both halves are needed: classify shows that the choice was taken up, and Idle that the
        // load it caused has ended.
        _c.Driver.RunUntil(() => learn.Idle && learn.classify is { Length: > 0 }, HeadlessClient.Timeout, "the module's courses");
        // The bounds are inclusive, so the filter must leave at least one course and drop at least
        // one. With 12 courses in all, 1 to 11 are accepted.
        Assert.InRange(learn.course!.total, 1, every - 1);
        Assert.Equal(learn.course.records.Count, learn.rows.Count);
        Assert.Contains(learn.course.records, c => c.courseName == "安全生产法解读");
        _c.Click(WinEnum.Learn, row + "全部");
        // Choosing all is expected to clear classify to null, not to set it to an empty list.
        _c.Driver.RunUntil(() => learn.Idle && learn.classify == null, HeadlessClient.Timeout, "every course");
        Assert.Equal(every, learn.course!.total);
    }

    [Fact]
    public void A_course_from_the_home_page_plays_its_first_video_and_a_lesson_chosen_in_the_tree_replaces_it()
    {
        SignIn();
        var course = OpenFirstCourseFromHome();

        // Catalog entries without an attachment address have nothing to play, so the first one
        // with an address is the one expected to start.
        var first = course.CourseCatalog.First(l => l.attachmentAddress != null);
        // Same compares references: the window must hold the entry of its own catalog, not an
        // equal copy.
        Assert.Same(first, course.currentPlayCourse);
        Assert.True(course.isVideo);
        // The trailing slash is trimmed so that exactly one slash stands before upFiles, whether
        // or not the base address ends in one.
        Assert.Equal(_c.BaseUrl.TrimEnd('/') + "/upFiles/" + first.attachmentAddress, course.targetVideoUrl);
        // The label holds the number of lessons and of learners, such as "5节课|12学习". The pattern
        // fixes its form, and the next check ties the first number to the catalog.
        Assert.Matches(@"^\d+节课\|\d+学习$", course.componentCourseIntroduce!.browseNumberAndcatalogCount!.text);
        Assert.StartsWith(course.CourseCatalog.Count + "节课", course.componentCourseIntroduce.browseNumberAndcatalogCount.text);
        var player = course.videoPlayerControler!;
        _c.Driver.RunUntil(() => player.surfaceVideoPlayer is { IsPlaying: true }, 10, "the lesson's video");

        // the playing lesson is marked in the tree
        var rows = _c.Driver.Find(_c.PathIn(WinEnum.Course, "Canvas/Center/TabControl/Pages/Catalog/pullDownList/Viewport/Content"))
            .GetComponentsInChildren<ItemPanel>().Where(p => p._data?.courseCatalog != null).ToList();
        // Single also fails when the lesson is missing from the tree or appears in it twice.
        Assert.True(rows.Single(p => p._data!.courseCatalog!.id == first.id).check!.isOn);

        // a video lesson of the second chapter, then a document lesson
        var video = course.CourseCatalog.Last(l => WindowCourse.IsVideo(l));
        // Sets the toggle directly instead of clicking it, so the choice must follow from the
        // toggle's change of value. The document lesson below goes through a real click.
        rows.Single(p => p._data!.courseCatalog!.id == video.id).check!.isOn = true;
        _c.Driver.RunFrames(2);
        Assert.Same(video, course.currentPlayCourse);
        Assert.EndsWith(video.attachmentAddress!, course.targetVideoUrl);

        // The comparison with true is needed because the address may be null, in which case the
        // whole expression is null and the entry is skipped.
        var document = course.CourseCatalog.First(l => l.attachmentAddress?.EndsWith(".pdf") == true);
        var documentRow = rows.Single(p => p._data!.courseCatalog!.id == document.id);
        _c.ClickNode(WinEnum.Course, documentRow.check!.Node);
        _c.Driver.RunFrames(2);
        Assert.Same(document, course.currentPlayCourse);
        Assert.False(course.isVideo);
        Assert.True(course.PDFPlayer!.Node.ActiveSelf);
        Assert.False(player.Node.ActiveSelf);
        // Hiding the player is not enough: a video left running behind the document would still
        // pass the check above.
        Assert.False(player.surfaceVideoPlayer!.IsPlaying);
        Assert.EndsWith(document.attachmentAddress!, course.PDFPlayer.atttachmentAddress);

        // the document full screen lies over the course window (taps reach it), and returns to it
        _c.ClickNode(WinEnum.Course, course.PDFPlayer.fullPlay!.Node);
        var viewer = _c.Window<WindowFullPDF>(WinEnum.FullPDF).windowFullPDFInternal!.PDFViewer!;
        // ShownPage counts from zero, so 0 is the first page and 1 the second.
        _c.Driver.RunUntil(() => viewer.ShownPage == 0, HeadlessClient.Timeout, "the document's first page");
        _c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/next");
        _c.Driver.RunUntil(() => viewer.ShownPage == 1, HeadlessClient.Timeout, "the document's second page");
        _c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/return");
        _c.Driver.RunFrames(2);
        Assert.False(_c.Ui.IsOpen((int)WinEnum.FullPDF));
        Assert.True(course.IsOpen);

        // leaving by the back key stops the video as the return button does
        var last = course.CourseCatalog.First(l => WindowCourse.IsVideo(l));
        // The document lesson has already stopped the video. It must be playing again before the
        // back key is pressed, or the last check would pass without proving that leaving the
        // window stops it.
        course.PlayCourse(last);
        _c.Driver.RunUntil(() => player.surfaceVideoPlayer is { IsPlaying: true }, 10, "the video again");
        _c.Driver.Back();
        _c.Driver.RunFrames(3);
        Assert.False(course.IsOpen);
        Assert.False(player.surfaceVideoPlayer!.IsPlaying);
        Assert.Empty(_c.Log.Errors);
    }

    // The first seed course with a lesson of that kind (some courses have a picture, some a drawing).
    private (WindowCourse Course, CourseCatalog Lesson) OpenCourseWith(LessonKind kind)
    {
        // Opens the window with course 1 already handed over, which is why the loop below sets no
        // data in its first round.
        WindowHandOff.NavigateWith(ScreenViewEnum.CourseIntroduction, WinEnum.Course, new Course { id = 1 });
        var course = _c.Window<WindowCourse>(WinEnum.Course);
        // Tries the seed courses with ids 1 to 12 in turn and stops at the first that has a lesson
        // of the wanted kind.
        for (var id = 1; id <= 12; id++)
        {
            // Later courses are put into the window that is already open, so the whole search uses
            // one window and the caller gets it showing the course of the returned lesson.
            if (id > 1) course.SetData(new Course { id = id });
            _c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "course " + id);
            if (course.CourseCatalog.FirstOrDefault(l => LessonKinds.Of(l.attachmentAddress) == kind) is { } lesson) return (course, lesson);
        }
        // Reached when no course tried has such a lesson, so a change of the seed data fails here
        // with the kind named.
        throw new InvalidOperationException("no seed course has a lesson of kind " + kind);
    }

    [Theory]
    [InlineData(LessonKind.Picture)]
    [InlineData(LessonKind.Drawing)]
    public void A_picture_or_drawing_lesson_shows_in_the_players_place_and_one_that_cannot_says_so(LessonKind kind)
    {
        SignIn();
        var (course, lesson) = OpenCourseWith(kind);
        var video = course.videoPlayerControler!;
        // Rows without a catalog entry give null here, which never equals an id, so they drop out
        // and exactly one row must remain.
        var row = _c.Driver.Find(_c.PathIn(WinEnum.Course, "Canvas/Center/TabControl/Pages/Catalog/pullDownList/Viewport/Content"))
            .GetComponentsInChildren<ItemPanel>().Single(p => p._data?.courseCatalog?.id == lesson.id);
        _c.ClickNode(WinEnum.Course, row.check!.Node);
        Assert.Same(lesson, course.currentPlayCourse);
        Assert.Equal(kind, course.currentKind);
        Assert.False(video.Node.ActiveSelf);
        Assert.False(course.PDFPlayer!.Node.ActiveSelf);
        Assert.False(course.fullscreenButton!.ActiveSelf);

        // Picture and drawing have separate players with the same kind of state, so the image and
        // the two checks are picked once by kind and the rest of the test is shared.
        var image = kind == LessonKind.Picture ? course.picturePlayer!.Image! : course.svgPlayer!.Image!;
        // Kept as functions, not values, because RunUntil must read the player afresh on every
        // poll and the same checks are used again for the missing file.
        Func<bool> settled = kind == LessonKind.Picture ? () => course.picturePlayer!.Settled : () => course.svgPlayer!.Settled;
        Func<bool> failed = kind == LessonKind.Picture ? () => course.picturePlayer!.Failed : () => course.svgPlayer!.Failed;
        Assert.True(image.Node.ActiveInHierarchy);
        _c.Driver.RunUntil(settled, HeadlessClient.Timeout, "the lesson's picture");
        Assert.NotNull(image.sprite);
        // Settled becomes true on success and on failure alike, so the outcome has to be checked
        // separately.
        Assert.False(failed());
        if (kind == LessonKind.Picture)
        {
            _c.Driver.RunFrames(3);
            // An unset or empty variable falls back to a folder under the temp path, named after
            // the user so that accounts sharing that path do not collide.
            var dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-media-" + Environment.UserName);
            Directory.CreateDirectory(dir);
            _c.Driver.Screenshot(Path.Combine(dir, "course-picture-lesson.png"));
        }
        Assert.Empty(_c.Log.Errors);

        // A file that is missing from the server: the message in the picture's place.
        course.PlayCourse(new CourseCatalog { id = 9001, name = "坏图片", attachmentAddress = kind == LessonKind.Picture ? "pictures/missing.jpg" : "svg/missing.svg" });
        // Waits on the same condition as before, this time for the load of the missing file to
        // end.
        _c.Driver.RunUntil(settled, HeadlessClient.Timeout, "the failed picture");
        Assert.True(failed());
        var message = _c.PathIn(WinEnum.Course, "Canvas/Center/Player/" + (kind == LessonKind.Picture ? "PicturePlayer" : "SVGPlayer") + "/error/Label");
        Assert.True(_c.Driver.IsShown(message));
        Assert.Equal(kind == LessonKind.Picture ? PicturePlayer.FailedText : SVGPlayer.FailedText, _c.Driver.TextOf(message));
        // The picture of the lesson before must be gone, or it would stay in place together with
        // the message.
        Assert.Null(image.sprite);
    }

    [Fact]
    public void A_lesson_file_no_viewer_opens_says_so_on_the_card_without_a_button()
    {
        SignIn();
        var course = OpenFirstCourseFromHome();
        // This lesson is not in the course's catalog; PlayCourse takes it directly, so the seed
        // data needs no file of an unsupported type.
        course.PlayCourse(new CourseCatalog { id = 9002, name = "讲义", attachmentAddress = "docs/notes.docx" });
        _c.Driver.RunFrames(2);
        Assert.True(course.PDFPlayer!.Node.ActiveSelf);
        Assert.False(course.videoPlayerControler!.Node.ActiveSelf);
        var card = "Canvas/Center/Player/PDFPlayer/";
        Assert.False(_c.Driver.IsShown(_c.PathIn(WinEnum.Course, card + "fullPlay")));
        // The text is filled with the extension including its dot, here ".docx".
        Assert.Equal(string.Format(PDFPlayer.UnsupportedText, ".docx"), _c.Driver.TextOf(_c.PathIn(WinEnum.Course, card + "notice/Label")));

        // a PDF lesson after it has the button again and no note
        course.PlayCourse(course.CourseCatalog.First(l => LessonKinds.Of(l.attachmentAddress) == LessonKind.Document));
        // Going from the unsupported file to a PDF in the same window shows that the notice and
        // the hidden button are reset, not left over.
        _c.Driver.RunFrames(2);
        Assert.True(_c.Driver.IsShown(_c.PathIn(WinEnum.Course, card + "fullPlay")));
        Assert.False(_c.Driver.IsShown(_c.PathIn(WinEnum.Course, card + "notice")));
    }

    [Fact]
    public void A_lesson_chosen_in_the_full_screen_players_tree_plays_on_the_course_window()
    {
        SignIn();
        var course = OpenFirstCourseFromHome();
        _c.Click(WinEnum.Course, "Canvas/Center/Player/fullscreen");
        var full = _c.Window<WindowFullVideoPlayer>(WinEnum.FullVideoPlayer);
        Assert.True(full.IsOpen);
        _c.Click(WinEnum.FullVideoPlayer, "Canvas/ControlExtra/list");
        // The last video, so that the choice differs from the lesson that started by itself,
        // provided the course has more than one video.
        var target = course.CourseCatalog.Last(l => WindowCourse.IsVideo(l));
        // Searches the full-screen player's own tree, not the tree on the course window.
        var row = full.pullDownList!.Node.GetComponentsInChildren<ItemPanel>().Single(p => p._data?.courseCatalog?.id == target.id);
        row.check!.isOn = true;
        _c.Driver.RunFrames(2);
        // The entry chosen in one window must be the very object in the other's catalog, so both
        // windows have to work on the same lessons.
        Assert.Same(target, course.currentPlayCourse);
        // Choosing a lesson must leave the list open.
        Assert.True(_c.Driver.IsShown(_c.PathIn(WinEnum.FullVideoPlayer, "Canvas/lessonList")));
    }

    [Fact]
    public void A_slide_lesson_opens_its_pages_in_the_slide_window()
    {
        SignIn();
        var course = OpenFirstCourseFromHome();
        var document = course.CourseCatalog.First(l => l.attachmentAddress?.EndsWith(".pdf") == true);
        // Hands a PDF lesson of the course straight to the slide window, with the course window
        // open beneath it for the return at the end.
        WindowHandOff.NavigateWith(ScreenViewEnum.LessonPPT, WinEnum.LessonPPT, document);
        var slides = _c.Window<LessonPPT>(WinEnum.LessonPPT);
        _c.Driver.RunUntil(() => slides.pdfView!.IsLoaded, HeadlessClient.Timeout, "the slides");
        Assert.Equal(document.name, slides.title!.text);
        // The counter starts from one, unlike a page index: a document of 5 pages starts at "1/5".
        Assert.Equal("1/" + slides.pdfView!.PageCount, slides.counter!.text);
        _c.Click(WinEnum.LessonPPT, "Canvas/Center/PDFViewer/next");
        _c.Driver.RunUntil(() => slides.counter.text.StartsWith("2/"), HeadlessClient.Timeout, "the second page");
        _c.Click(WinEnum.LessonPPT, "Canvas/Top/return");
        Assert.True(course.IsOpen);
    }

    [Fact]
    public void A_course_without_lessons_says_so_and_the_window_stays_usable()
    {
        _own = new FreshServer();
        // Takes the course with the most views, and the lowest id on a tie. It has to be among the
        // courses featured on the home page, since the test opens it from there.
        var name = _own.Db(db => db.Course.OrderByDescending(c => c.browseNumber).ThenBy(c => c.id).First()).courseName;
        _own.Db(db =>
        {
            var id = db.Course.Single(c => c.courseName == name).id;
            // Removes the lessons but keeps the course, so it is still listed and opens with an
            // empty catalog.
            db.CourseCatalog.RemoveRange(db.CourseCatalog.Where(l => l.courseId == id));
            return 0;
        });
        var home = SignIn(ownServer: true);
        // Looked up by name instead of by place, so the test does not depend on which position the
        // home page gives it.
        var item = home.componentCourse!.Items.First(n => n.GetComponent<FrameItemCourse>()?._data?.courseName == name);
        _c.Click(WinEnum.HomePage, HomeContent + "/componentCourse/content/" + item.Name + "/Card");
        var course = _c.Window<WindowCourse>(WinEnum.Course);
        _c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "the course");
        // The missing lessons must be reported in a tip while the title, the count of zero and the
        // empty-catalog note are still filled in.
        Assert.True(_c.TipShows(WindowCourse.NoLessonsText));
        Assert.Null(course.currentPlayCourse);
        Assert.Equal(name, course.title!.text);
        Assert.StartsWith("0节课", course.componentCourseIntroduce!.browseNumberAndcatalogCount!.text);
        Assert.True(course.emptyCatalog!.ActiveSelf);
        _c.Click(WinEnum.Course, "Canvas/Top/return");
        Assert.IsType<ScreenView_HomePage>(_c.CurrentScreen);
    }

    [Fact]
    public void A_resource_that_no_longer_exists_shows_a_clear_text_and_returns()
    {
        SignIn();
        // The handed-over record has a name but an id the server does not know, as when a list
        // still shows a resource that has since been deleted.
        WindowHandOff.NavigateWith(ScreenViewEnum.InfoResource, WinEnum.InfoResource, new WindowResourceData { data = new ResourceCenter { id = 99999, resourceName = "已删除的资源" } });
        var resource = _c.Window<WindowResource>(WinEnum.InfoResource);
        _c.Driver.RunUntil(() => resource.Loaded, HeadlessClient.Timeout, "the resource");
        Assert.True(resource.emptyText!.Node.ActiveInHierarchy);
        Assert.Equal(WindowResource.GoneText, resource.emptyText.text);
        // No web view may be created for a resource that has no page to show.
        Assert.Null(resource.currentWebView);
        _c.Click(WinEnum.InfoResource, "Canvas/Top/return");
        Assert.IsType<ScreenView_HomePage>(_c.CurrentScreen);
    }

    [Fact]
    public void A_case_shows_its_rich_text_and_a_video_without_text_its_generated_page()
    {
        SignIn();
        // Just the id is handed over. The title is read back from the window's Props after loading
        // and must appear as the heading of the page.
        var withText = new ResourceCenter { id = 11 };
        WindowHandOff.NavigateWith(ScreenViewEnum.InfoResource, WinEnum.InfoResource, new WindowResourceData { data = withText });
        var resource = _c.Window<WindowResource>(WinEnum.InfoResource);
        _c.Driver.RunUntil(() => resource.Loaded, HeadlessClient.Timeout, "the case");
        Assert.Contains("<h3>" + resource.Props.data!.resourceName + "</h3>", resource.currentPage);
        Assert.Matches(@"^\d+人浏览$", resource.numberViews!.text);
        Assert.False(resource.playerArea!.ActiveSelf);

        // Gives new data to the window that is already open, without navigating, so the change
        // from a case to a video happens in one window.
        WindowHandOff.Give(WinEnum.InfoResource, new WindowResourceData { data = new ResourceCenter { id = 1 } });
        _c.Driver.RunUntil(() => resource.Loaded, HeadlessClient.Timeout, "the video");
        var r = resource.Props.data!;
        // A precondition of the checks that follow: without a text of its own, the resource must
        // get the generated page.
        Assert.Null(r.copyWriterContent);
        // The native player plays the video; the generated page does not play it a second time.
        Assert.DoesNotContain("<video", resource.currentPage);
        Assert.True(resource.playerArea.ActiveSelf);
        _c.Driver.RunFrames(3);
        // Exactly one player may exist in the window after the switch.
        Assert.Single(_c.Driver.Find(_c.PathIn(WinEnum.InfoResource, "Canvas")).GetComponentsInChildren<VideoPlayerControler>());
        // The player, shown only now, plays the resource's video once it has set itself up.
        _c.Driver.RunUntil(() => resource.videoPlayer!.surfaceCustomRenderTexture is { HasFrame: true }, HeadlessClient.Timeout, "the resource's video");
        Assert.Equal(_c.Http.GetResTargetUrl(r.attachmentAddress!), resource.videoPlayer!.surfaceVideoPlayer!.Url);
        Assert.True(resource.videoPlayer.surfaceVideoPlayer.IsPlaying);
        _c.Click(WinEnum.InfoResource, "Canvas/Top/return");
        Assert.Empty(_c.Log.Errors);
    }

    [Fact]
    public void Arrow_keys_move_through_the_lesson_tree_and_a_list_and_enter_opens_the_choice()
    {
        SignIn();
        var course = OpenFirstCourseFromHome();
        var d = _c.Driver;
        // The leaf pattern drops chapter rows and rows without a catalog entry, so the indexes
        // below count lessons alone.
        var lessons = d.Find(_c.PathIn(WinEnum.Course, "Canvas/Center/TabControl/Pages/Catalog/pullDownList/Viewport/Content"))
            .GetComponentsInChildren<ItemPanel>().Where(p => p._data?.courseCatalog is { leaf: true }).ToList();
        // the first chapter's two lessons, then the second chapter's fold arrow and its first lesson
        d.Focus(lessons[0].check!.Node.GetPath());
        d.PressKey(Qorv.Engine.KeyCode.DownArrow);
        Assert.Same(lessons[1].check!.Node, d.Events.CurrentSelected);
        d.PressKey(Qorv.Engine.KeyCode.DownArrow);
        Assert.EndsWith("第2章 实践操作/ContentPanel/ArrowButton", d.Events.CurrentSelected!.GetPath());
        d.PressKey(Qorv.Engine.KeyCode.DownArrow);
        Assert.Same(lessons[2].check!.Node, d.Events.CurrentSelected);
        Assert.True(d.Events.FocusFromKeyboard);
        // The focus is on lessons[2]. Two steps up pass the fold arrow of the second chapter and
        // land on lessons[1], which Return then plays.
        d.PressKey(Qorv.Engine.KeyCode.UpArrow);
        d.PressKey(Qorv.Engine.KeyCode.UpArrow);
        d.PressKey(Qorv.Engine.KeyCode.Return);
        d.RunFrames(2);
        Assert.Same(lessons[1]._data!.courseCatalog, course.currentPlayCourse);
        _c.Click(WinEnum.Course, "Canvas/Top/return");

        _c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = _c.Window<WindowLearn>(WinEnum.Learn);
        // More than three rows are needed because the steps below go from course0 to course3.
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 3, HeadlessClient.Timeout, "the courses");
        // the focus on the first row as Tab leaves it (a click would open the course)
        d.Events.SelectFromKeyboard(d.Find(_c.PathIn(WinEnum.Learn, "Canvas/Center/Scroll View/Viewport/Content/List/course0/Card")));
        for (int i = 0; i < 3; i++) d.PressKey(Qorv.Engine.KeyCode.DownArrow);
        Assert.Equal(_c.PathIn(WinEnum.Learn, "Canvas/Center/Scroll View/Viewport/Content/List/course3/Card"), d.Events.CurrentSelected!.GetPath());
        d.PressKey(Qorv.Engine.KeyCode.Return);
        // the course window left by its return button was unloaded: this is a new one
        _c.Driver.RunUntil(() => _c.Ui.GetWindow<WindowCourse>((int)WinEnum.Course) is { IsOpen: true, Loaded: true }, HeadlessClient.Timeout, "the fourth course");
        course = _c.Window<WindowCourse>(WinEnum.Course);
        // Three steps down from index 0 end at index 3, so the course opened must be the fourth
        // record of the list.
        Assert.Equal(learn.course!.records[3].id, course._data!.id);
    }

    [Fact]
    public void Without_the_server_the_last_home_page_and_course_are_shown_marked_offline()
    {
        var home = SignIn(ownServer: true);
        Assert.False(home.IsOffline);
        // The course is opened while the server still runs, and its name and number of lessons are
        // noted, so the offline visit can be compared with them.
        var course = OpenFirstCourseFromHome();
        var name = course._data!.courseName;
        var lessons = course.CourseCatalog.Count;
        _c.Click(WinEnum.Course, "Canvas/Top/return");
        _c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");

        // From here on nothing answers the client, so what the windows show must come from what it
        // kept.
        _own!.Dispose();
        _own = null;
        // Going away and back makes the home page load again; without it the page would still show
        // the online state.
        _c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        _c.Click(WinEnum.Learn, "Canvas/BottomBar/homePage");
        _c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the kept home page");
        Assert.True(home.IsOffline);
        Assert.True(home.offlineBadge!.ActiveSelf);
        // The same counts as on the online home page, so the kept page must be complete and not
        // just its frame.
        Assert.Equal(8, home.componentCourse!.Items.Count());
        Assert.Equal(3, home.componentBanner!.pairs.Count);

        var again = OpenFirstCourseFromHome();
        Assert.True(again.IsOffline);
        Assert.True(again.offlineBadge!.ActiveSelf);
        Assert.Equal(name, again.title!.text);
        Assert.Equal(lessons, again.CourseCatalog.Count);
        Assert.NotNull(again.currentPlayCourse);
    }

    [Fact]
    public void The_learning_centre_loads_the_next_page_near_the_end_and_a_failed_load_keeps_the_rows()
    {
        // The 15 courses added below join the 12 of the seed, which gives the 27 expected later.
        // They copy module and classify from an existing course and are published.
        _own = new FreshServer();
        _own.Db(db =>
        {
            var template = db.Course.OrderBy(c => c.id).First();
            for (int i = 1; i <= 15; i++)
                db.Course.Add(new Qorv.Learn.Server.Data.Course
                {
                    courseName = "补充课程" + i, module = template.module, classify = template.classify, coverUrl = template.coverUrl,
                    courseIntro = template.courseIntro, createTime = template.createTime, modifyTime = template.modifyTime, published = true,
                });
            return 0;
        });
        SignIn(ownServer: true);
        _c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = _c.Window<WindowLearn>(WinEnum.Learn);
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the first page");
        Assert.Equal(WindowLearn.CoursePageSize, learn.rows.Count);
        Assert.Equal(27, learn.course!.total);

        // Scrolls in small steps until all rows are there. The limit of 40 keeps the loop from
        // running on when the next page does not come, and the wait below then reports it.
        for (int i = 0; i < 40 && learn.rows.Count < 27; i++) _c.Driver.Scroll(_c.PathIn(WinEnum.Learn, "Canvas/Center/Scroll View"), -5);
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count == 27, HeadlessClient.Timeout, "the second page");
        // Compares distinct ids with rows: 27 rows holding 26 different courses would mean that a
        // course was loaded twice.
        Assert.Equal(learn.course!.records.Select(c => c.id).Distinct().Count(), learn.rows.Count);

        _own.Dispose();
        _own = null;
        // Asks for the other list with the server gone, so the load fails while the course rows
        // are still on screen.
        _c.Click(WinEnum.Learn, "Canvas/Center/categorySelect/resource");
        _c.WaitForTip(WindowLearn.LoadFailedText + ServerMessage.CannotConnectText);
        _c.WaitForLoading();
        Assert.Equal(27, learn.rows.Count);
        // The count alone could hide a swap of content; the names show that the rows are still the
        // courses.
        Assert.All(learn.rows, r => Assert.StartsWith("course", r.Name));
    }

    [Fact]
    public void Without_the_module_of_the_online_tests_the_frame_lists_every_paper()
    {
        _own = new FreshServer();
        // Renaming the category makes the search for the tests' module find nothing. It happens
        // before sign-in, so the first home load already meets it.
        _own.Db(db => { db.Category.Single(c => c.name == WindowHome.TestModuleName).name = "安全技术与管理"; return 0; });
        var home = SignIn(ownServer: true);
        Assert.NotEmpty(home.componentExamiton!.Items);
        Assert.Equal(8, home.componentCourse!.Items.Count());
        // A missing module must count as a normal case with every paper listed, not as a load that
        // partly failed.
        Assert.False(_c.TipShows(WindowHome.PartlyLoadedText));
    }

    [Fact]
    public void A_home_load_that_fails_after_the_student_has_left_shows_no_tip()
    {
        var home = SignIn(ownServer: true);
        _own!.Dispose();
        _own = null;
        // Without kept pages to fall back on, every step of the next load fails.
        ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)!.dbservice!.DeleteAll<OfflinePage>();
        var load = home.LoadHome(); // in flight when the student taps another tab
        ScreenNavigation.Navigate(ScreenViewEnum.Learn, true);
        // Confirms that the student has left before the load's end is awaited; otherwise a missing
        // tip would prove nothing about leaving.
        Assert.False(home.IsOpen);
        var tipped = false;
        // The tip is checked on every poll and the result kept, because one that appears and
        // closes again before the load ends would escape a single check afterwards.
        _c.Driver.RunUntil(() => { tipped |= _c.TipShows(WindowHome.PartlyLoadedText); return load.IsCompleted; }, HeadlessClient.Timeout, "the home load to end");
        // Five more frames catch a tip that opens just after the task has completed.
        for (int i = 0; i < 5; i++) { _c.Driver.RunFrames(1); tipped |= _c.TipShows(WindowHome.PartlyLoadedText); }
        Assert.False(tipped);
    }

    [Fact]
    public void A_learning_centre_load_that_fails_after_the_student_has_left_shows_no_tip()
    {
        SignIn(ownServer: true);
        _c.Click(WinEnum.HomePage, "Canvas/BottomBar/learn");
        var learn = _c.Window<WindowLearn>(WinEnum.Learn);
        _c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre");
        _own!.Dispose();
        _own = null;
        var load = learn.Refresh(); // in flight when the student taps another tab
        ScreenNavigation.Navigate(ScreenViewEnum.HomePage, true);
        Assert.False(learn.IsOpen);
        var tipped = false;
        // Compares the start of the message, since the reason for the failure follows the fixed
        // text. A closed or missing tip window and a null message count as no tip.
        bool LearnTip() => _c.Ui.GetWindow<WindowTip>(WinEnum.WindowTip) is { IsOpen: true } tip && tip.messageStr?.StartsWith(WindowLearn.LoadFailedText) == true;
        // Waits for the task and for the window's own Idle, so any other load of this window has
        // ended as well.
        _c.Driver.RunUntil(() => { tipped |= LearnTip(); return load.IsCompleted && learn.Idle; }, HeadlessClient.Timeout, "the load to end");
        for (int i = 0; i < 5; i++) { _c.Driver.RunFrames(1); tipped |= LearnTip(); }
        Assert.False(tipped);
    }
}
