/*
 * Drives the app through a fixed table of steps, which the tour runs from top to bottom in each
 * round, settling and measuring after each one. A step relies on the screen the step before it
 * left open, so the order of the table is part of how it works. The helpers act through clicks on
 * node paths, direct navigation calls or a page-switch event, and where they need a certain state
 * they run frames until it holds or the timeout passes. The table has to end on home, because the
 * next round starts there and the tour takes the last step's figures as home's.
 */
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Drive;

namespace Qorv.Bench.Desktop;

/// <summary>
/// The screens of the tour, each reached as a student reaches it: the main screens by the bottom
/// bar, a detail from its list and left by the back key, so the back stack stays as a student's
/// does. Every step ends on a screen that has loaded what it shows; the caller measures there.
/// </summary>
internal static class TourSteps
{
    /// <summary>
    /// Repeated names differ only in their trailing spaces, which keeps each name distinct. When
    /// adding a step that opens a screen, add the step that leaves it too, or the ones after it
    /// start from the wrong place.
    /// </summary>
    public static readonly (string Name, Action<HeadlessClient> Go)[] All =
    [
        ("learning centre", c => Tab(c, ScreenViewEnum.Learn)),
        ("course list (a module)", CourseModule),
        ("course: video lesson playing", OpenCourseWithVideo),
        ("course: PDF lesson", PlayDocument),
        ("course: PDF full screen", OpenFullDocument),
        ("course: picture lesson", PlayPicture),
        ("back to the learning centre", Back),
        ("resources (videos)", c => Resources(c, "ShortVideo")),
        ("a resource (video)", c => OpenResource(c, video: true)),
        ("back to resources", Back),
        ("resources (cases)", c => Resources(c, "Case")),
        ("a rich page", c => OpenResource(c, video: false)),
        ("back to resources ", Back),
        ("test list", c => Tab(c, ScreenViewEnum.TestListPage)),
        ("a test, every question kind", OpenEveryKindPaper),
        ("score page", Submit),
        ("back to the test list", Back),
        ("mine", c => Tab(c, ScreenViewEnum.MyListPage)),
        ("wrong-question book", c => Sub(c, ScreenViewEnum.MyWrongQuestion)),
        ("back to mine", Back),
        ("collections", c => Sub(c, ScreenViewEnum.MyCollection)),
        ("back to mine ", Back),
        ("messages", c => Sub(c, ScreenViewEnum.MyMessage)),
        ("back to mine  ", Back),
        ("points", c => Sub(c, ScreenViewEnum.MyIntegral)),
        ("back to mine   ", Back),
        ("settings", c => Sub(c, ScreenViewEnum.SystemSetting)),
        ("back to mine    ", Back),
        ("my settings", c => Sub(c, ScreenViewEnum.MySetting)),
        ("back to mine     ", Back),
        ("home", c => Tab(c, ScreenViewEnum.HomePage)),
        ("search", Search),
        ("home (search closed)", CloseSearch),
    ];

    /// <summary>Frames for two seconds of virtual time and as long as the screen's loading ring shows.</summary>
    public static void Settle(HeadlessClient c)
    {
        // The ring is waited for twice because the 120 frames in between may start further
        // loading. Pictures have their own counter and are waited for separately.
        c.WaitForLoading();
        c.Driver.RunFrames(120);
        c.WaitForLoading();
        c.Driver.RunUntil(() => ImageUtility.PicturesLoading == 0, HeadlessClient.Timeout, "the screen's pictures");
        // Two more frames let the app take in the last pictures. The wait that follows sleeps in
        // real time without running frames, and on timeout it goes on without an error.
        c.Driver.RunFrames(2);
        // What the app gives back after leaving a screen runs off the main thread: measured after it.
        var until = DateTime.UtcNow.AddSeconds(HeadlessClient.Timeout);
        while (ScreenMemory.Releasing && DateTime.UtcNow < until) Thread.Sleep(5);
    }

    /// <summary>Home after the sign-in, with its lists and pictures.</summary>
    public static void SignedIn(HeadlessClient c)
    {
        // The waits go from outside in: first the home screen is current, then its window reports
        // its data loaded, then pictures and loading rings are done. Call it after signing in and
        // before the first measurement, which the later ones are compared with.
        c.Driver.RunUntil(() => c.CurrentScreen is ScreenView_HomePage, HeadlessClient.Timeout, "the home screen");
        var home = c.Window<WindowHome>(WinEnum.HomePage);
        c.Driver.RunUntil(() => home.Loaded, HeadlessClient.Timeout, "the home page");
        Settle(c);
    }

    /// <summary>
    /// Has no wait of its own; the caller's settling covers the loading.
    /// </summary>
    private static void Tab(HeadlessClient c, ScreenViewEnum screen) => WindowQuickEnter.LoadView(screen);

    private static void Sub(HeadlessClient c, ScreenViewEnum screen) => ScreenNavigation.Navigate(screen, true);

    /// <summary>
    /// Where this lands depends on the step before. One call leaves the course page even after
    /// several lesson steps, since those all work within the same course window.
    /// </summary>
    private static void Back(HeadlessClient c) => ScreenNavigation.Back();

    private static WindowLearn Learn(HeadlessClient c)
    {
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        // Idle alone would also hold for a list that is still empty, so at least one row is
        // required as well.
        c.Driver.RunUntil(() => learn.Idle && learn.rows.Count > 0, HeadlessClient.Timeout, "the learning centre's list");
        return learn;
    }

    private static void CourseModule(HeadlessClient c)
    {
        Learn(c);
        // The path ends in a node named after the category, so the filter must contain a category
        // of exactly this name.
        c.Click(WinEnum.Learn, "Canvas/Center/Scroll View/Viewport/Content/Filters/componentCategoryMultiple/firstCategory/Scroll/Viewport/Content/法律法规");
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        // The pattern rejects both null and an empty value, so the wait ends only once a category
        // is set and the list is idle again.
        c.Driver.RunUntil(() => learn.Idle && learn.classify is { Length: > 0 }, HeadlessClient.Timeout, "the module's courses");
    }

    private static WindowCourse Course(HeadlessClient c) => c.Window<WindowCourse>(WinEnum.Course);

    private static void OpenCourseWithVideo(HeadlessClient c)
    {
        ContentNavigation.OpenCourse(new Course { id = 1 });
        var course = Course(c);
        c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "the course");
        // No lesson is chosen here, so course 1 has to start its video by itself. The pattern also
        // covers the time when there is no player yet.
        c.Driver.RunUntil(() => course.videoPlayerControler!.surfaceVideoPlayer is { IsPlaying: true }, HeadlessClient.Timeout, "the lesson's video");
    }

    private static void PlayDocument(HeadlessClient c)
    {
        var course = Course(c);
        // Takes the first document lesson of the course opened by the step before, and throws if
        // there is none. Its loading is left to the caller.
        course.PlayCourse(course.CourseCatalog.First(l => LessonKinds.Of(l.attachmentAddress) == LessonKind.Document));
        c.Driver.RunFrames(2);
    }

    private static void OpenFullDocument(HeadlessClient c)
    {
        c.ClickNode(WinEnum.Course, Course(c).PDFPlayer!.fullPlay!.Node);
        var viewer = c.Window<WindowFullPDF>(WinEnum.FullPDF).windowFullPDFInternal!.PDFViewer!;
        // Page numbers count from 0, so the waits for 0 and then 1 mean the document needs at
        // least two pages.
        c.Driver.RunUntil(() => viewer.ShownPage == 0, HeadlessClient.Timeout, "the document's first page");
        c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/PDFViewer/next");
        c.Driver.RunUntil(() => viewer.ShownPage == 1, HeadlessClient.Timeout, "the document's second page");
        // Settles while the viewer is still open, since the click below closes it and the caller
        // settles only after that.
        Settle(c);
        c.Click(WinEnum.FullPDF, "Canvas/windowFullPDFInternal/Top/return");
    }

    // The first seed course with a picture lesson, shown in the player's place.
    private static void PlayPicture(HeadlessClient c)
    {
        var course = Course(c);
        for (var id = 1; id <= 12; id++)
        {
            // The first pass looks at the course already open. Later ids are loaded into the same
            // window and not opened anew, so a single step back still leaves the course page.
            if (id > 1) course.SetData(new Course { id = id });
            c.Driver.RunUntil(() => course.Loaded, HeadlessClient.Timeout, "course " + id);
            if (course.CourseCatalog.FirstOrDefault(l => LessonKinds.Of(l.attachmentAddress) == LessonKind.Picture) is not { } lesson) continue;
            course.PlayCourse(lesson);
            c.Driver.RunUntil(() => course.picturePlayer!.Settled, HeadlessClient.Timeout, "the picture lesson");
            return;
        }
        // Stops the tour rather than let another lesson be measured as the picture lesson.
        throw new InvalidOperationException("no seed course has a picture lesson");
    }

    private static void Resources(HeadlessClient c, string forms)
    {
        NotificationCenter<Uri>.Get().DispatchEvent(WindowQuickEnter.PageSwitch, new Uri("page://app/Learn/Resource?courseForms=" + forms));
        var learn = c.Window<WindowLearn>(WinEnum.Learn);
        // The same window also shows courses, so being idle with rows is not enough: the category
        // must be resources and the resource part must exist.
        c.Driver.RunUntil(() => learn.Idle && learn.enumCategory == EnumCategory.Resource && learn.resource != null && learn.rows.Count > 0,
            HeadlessClient.Timeout, "the resources");
    }

    // From the list on screen: a video without a page of its own, or a case with its rich page (pictures in it).
    private static void OpenResource(HeadlessClient c, bool video)
    {
        var records = c.Window<WindowLearn>(WinEnum.Learn).resource!.records;
        // A video is recognised by its null or empty page content. For a case the first record is
        // taken as it comes, so the list on screen must already be the case list.
        var resource = video ? records.First(r => string.IsNullOrEmpty(r.copyWriterContent)) : records.First();
        ContentNavigation.OpenResource(resource);
        var window = c.Window<WindowResource>(WinEnum.InfoResource);
        c.Driver.RunUntil(() => window.Loaded, HeadlessClient.Timeout, "the resource page");
        // A loaded page doesn't mean the video has started, so playback is waited for separately.
        if (video) c.Driver.RunUntil(() => window.videoPlayer!.surfaceVideoPlayer is { IsPlaying: true }, HeadlessClient.Timeout, "the resource's video");
    }

    private static void OpenEveryKindPaper(HeadlessClient c)
    {
        var list = c.Window<WindowTestListPage>(WinEnum.TestListPage);
        c.Driver.RunUntil(() => list.Loaded, HeadlessClient.Timeout, "the test list");
        // The paper is picked by id, so the test list must contain paper 7; First throws
        // otherwise.
        ExamPaperOpener.Open(list.papers.First(p => p.id == 7), ComponentQuestionMode.Exam);
        var page = c.Window<WindowTestPage>(WinEnum.TestPage);
        c.Driver.RunUntil(() => page.Loaded, HeadlessClient.Timeout, "the paper");
        // A draft of an earlier round is offered back: start afresh.
        c.Driver.RunFrames(3);
        // The box may not exist or may be closed, and the pattern lets both cases pass without a
        // click.
        if (c.Ui.GetWindow<WindowMesageBox>(WinEnum.MesageBox) is { IsOpen: true }) c.Click(WinEnum.MesageBox, "Canvas/Panel/Image/Cancel");
        var total = page.examinationPaper!.Total;
        // Starts at 1 because the first question is already showing: a paper of 5 needs 4 moves
        // and ends on question 5. Each question settles before the next move, and the last one is
        // left to the caller. No answers are entered.
        for (var i = 1; i < total; i++)
        {
            Settle(c);
            page.OnclickNextQuestion();
        }
    }

    private static void Submit(HeadlessClient c)
    {
        // Handing in asks for confirmation first, so the box must be open before its OK can be
        // clicked.
        c.Click(WinEnum.TestPage, "Canvas/Top/commit");
        c.Driver.RunUntil(() => c.Ui.GetWindow<WindowMesageBox>(WinEnum.MesageBox) is { IsOpen: true }, HeadlessClient.Timeout, "the message box");
        c.Driver.RunFrames(2);
        c.Click(WinEnum.MesageBox, "Canvas/Panel/Image/OK");
        // Requires the score page to be both open and loaded; while the window doesn't exist the
        // pattern simply doesn't match.
        c.Driver.RunUntil(() => c.Ui.GetWindow<MyScorePage>(WinEnum.MyScorePage) is { IsOpen: true, Loaded: true }, HeadlessClient.Timeout, "the score page");
    }

    private static void Search(HeadlessClient c)
    {
        c.Ui.ShowWindow(WinEnum.Search, layer: WindowLayer.Center);
        // The window must be open before text is typed into its field. The results are not waited
        // for here but by the caller's settling.
        c.Driver.RunUntil(() => c.Ui.IsOpen((int)WinEnum.Search), HeadlessClient.Timeout, "the search window");
        c.Type(WinEnum.Search, "Canvas/Top/Image/InputField", "消防");
        c.Click(WinEnum.Search, "Canvas/Top/search");
    }

    /// <summary>
    /// Closing the search uncovers home again, which is what the round's final figures are taken
    /// from.
    /// </summary>
    private static void CloseSearch(HeadlessClient c) => c.Click(WinEnum.Search, "Canvas/Top/return");
}
