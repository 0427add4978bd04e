/*
 * Loads client templates into a headless scene, hands them records made here and compares the
 * items, labels and indicators that result. Frame tests call SetData, run a frame or two so that
 * the tree settles, then read the nodes; several call SetData twice, because a rebuild has to
 * replace the earlier items and not add to them. The lesson-kind and resource-page tests call
 * static helpers and compare plain values or markup. Theory rows carry the edge cases: limits, odd
 * progress texts, file extensions and ways of writing a video tag.
 */
using com.qorv.game;
using Qorv.Engine;

namespace Qorv.Learn.Tests.Widgets;

/// <summary>The home page's frames and banner and the list items, built from their templates with records of the test's own.</summary>
public sealed class HomeFramesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every theory row starts with
    /// an empty canvas, and Dispose takes its nodes down afterwards.
    /// </summary>
    private readonly WidgetScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Numbers start at 1 and go into both id and name, so a title such as "课程1" tells which record
    /// an item came from. A count of 0 gives an empty list, not null.
    /// </summary>
    private static List<Course> Courses(int n) => Enumerable.Range(1, n).Select(i => new Course { id = i, courseName = "课程" + i }).ToList();
    private static List<ResourceCenter> Resources(int n) => Enumerable.Range(1, n).Select(i => new ResourceCenter { id = i, resourceName = "资源" + i }).ToList();
    private static List<ExaminationPaper> Papers(int n) => Enumerable.Range(1, n).Select(i => new ExaminationPaper { id = i, examinationName = "试卷" + i, totalNum = 10 }).ToList();

    /// <summary>
    /// A limit of 8 with 5 courses and 6 resources leaves room for 3 resources; 10 courses use it
    /// up alone, so no resource appears. -1 means no limit, as the 11 papers show. The Resource
    /// kind lists nothing even when all three lists are filled.
    /// </summary>
    public static TheoryData<EnumCategory, int, int, int, int, string> CentreCases => new()
    {
        // what the frame lists, courses, resources, papers, limit -> the items in order
        { EnumCategory.Course, 5, 6, 0, 8, "ccccc rrr" },
        { EnumCategory.Course, 10, 2, 0, 8, "cccccccc" },
        { EnumCategory.Course, 2, 1, 0, -1, "cc r" },
        { EnumCategory.Examination, 0, 0, 11, -1, "ppppppppppp" },
        { EnumCategory.Resource, 3, 3, 3, 8, "" },
    };

    [Theory]
    [MemberData(nameof(CentreCases))]
    public void A_centre_frame_lists_courses_then_resources_under_one_shared_limit(EnumCategory kind, int courses, int resources, int papers, int limit, string expected)
    {
        var frame = _scene.Load("Windows/Component/ComponentCenterFrame").GetComponent<ComponentCenterFrame>()!;
        var front = new FrontData { enumCategory = kind, courseList = Courses(courses), resourceList = Resources(resources), examinationPaperList = Papers(papers) };

        frame.SetData(new ComponentCenterData(front, "学习中心", limit));
        frame.SetData(new ComponentCenterData(front, "学习中心", limit)); // a second build replaces the first
        _scene.Runtime.RunFrames(1);

        // Reads each item's kind from the first letter of its node name, so renaming the item
        // templates breaks this check. Any letter but c or r counts as a paper. The spaces in the
        // expected strings are only for reading and are removed before comparing.
        var kinds = string.Concat(frame.Items.Select(n => n.Name[0] switch { 'c' => "c", 'r' => "r", _ => "p" }));
        Assert.Equal(expected.Replace(" ", ""), kinds);
        Assert.Equal("学习中心", frame.title!.text);
    }

    /// <summary>
    /// Here 0 is the value for no limit, where the centre frame's cases use -1. With a limit of 2,
    /// the one course leaves a single place, which goes to the first resource, and the questions
    /// get none.
    /// </summary>
    [Theory]
    [InlineData(2, "课程1,资源1")]
    [InlineData(0, "课程1,资源1,资源2,资源3,Q1,Q2,Q3,Q4")]
    public void A_my_frame_takes_courses_resources_and_questions_up_to_its_limit(int limit, string expected)
    {
        var frame = _scene.Load("Windows/Component/ComponentMyFrame").GetComponent<ComponentMyFrame>()!;
        var data = new ComponentMyCenterData
        {
            title = "我的收藏", Limit = limit, CourseRecords = Courses(1), ResourceCenterRecords = Resources(3),
            collectionExamination = Enumerable.Range(1, 4).Select(i => new QuestionBank { id = i, questionTypeName = "Q" + i }).ToList(),
        };
        frame.SetData(data);
        frame.SetData(data);
        _scene.Runtime.RunFrames(1);
        Assert.Equal(expected, string.Join(",", frame.Tiles.Select(t => t.title!.text)));
    }

    [Fact]
    public void The_vertical_frame_replaces_its_entries_at_every_data_set()
    {
        var frame = _scene.Load("Windows/Component/VerticalCenterFrame").GetComponent<VerticalCenterFrame>()!;
        frame.SetData(new Page<ExaminationPaper> { records = Papers(3) });
        frame.SetData(new Page<ExaminationPaper> { records = Papers(2) });
        _scene.Runtime.RunFrames(1);
        // Counts live, active children only: a replaced entry may still hang in the tree while its
        // destruction is pending.
        Assert.Equal(2, frame.Node.Children.Count(c => c.ActiveSelf && !c.IsDestroyPending));
        Assert.Equal(new[] { "试卷1", "试卷2" }, frame.entries.Select(e => e.title!.text));
    }

    [Fact]
    public void The_banner_shows_one_picture_at_a_time_and_keeps_counting_across_data()
    {
        var banner = _scene.Load("Windows/Component/ComponentBanner").GetComponent<ComponentBanner>()!;
        // An empty page comes first: stepping with no pictures must neither throw nor create a
        // pair.
        banner.SetData(new Page<Banner>());
        banner.RotationStep();
        Assert.Empty(banner.pairs);

        var page = new Page<Banner> { records = Enumerable.Range(1, 3).Select(i => new Banner { id = i }).ToList() };
        banner.SetData(page);
        // Collects every indicator that is on, so comparing with a one-element array also proves
        // that no second one is lit.
        int[] Shown() => Enumerable.Range(0, banner.pairs.Count).Where(i => banner.pairs[i].indicator.isOn).ToArray();
        Assert.Equal(new[] { 0 }, Shown());
        banner.RotationStep();
        banner.RotationStep();
        Assert.Equal(new[] { 2 }, Shown());
        banner.SetData(page); // counting goes on; one set of pictures
        Assert.Equal(new[] { 0 }, Shown());
        Assert.Equal(3, banner.pairs.Count);
        _scene.Runtime.RunFrames(2);
        Assert.Equal(3, banner.content!.Children.Count(c => c.Name.StartsWith("item") && !c.IsDestroyPending));
    }

    /// <summary>
    /// Columns are the progress text, whether the bar is active, and the label. A bare "12.5" gains
    /// its percent sign, while "40%" does not get a second one. "NaN" has its own row because .NET
    /// parses it as a valid double, yet it must read as 0.
    /// </summary>
    public static TheoryData<string?, bool, string> Progress => new()
    {
        { null, false, "0%" },
        { "40%", true, "40%" },
        { "12.5", true, "12.5%" },
        { "未开始", false, "0%" },
        { "NaN", false, "0%" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void A_course_item_shows_its_progress_and_reads_text_that_is_no_number_as_0(string? progress, bool bar, string label)
    {
        var item = _scene.Load("Windows/Component/FrameItemCourse").GetComponent<FrameItemCourse>()!;
        item.SetData(new Course { id = 1, courseName = "课程", browseNumber = 30, progress = progress });
        Assert.Equal(bar, item.studyProgress!.Node.ActiveSelf);
        // The node name is spelled this way in the template, and Find needs the same spelling.
        Assert.Equal(label, item.studyProgress.Node.Find("progerssNum")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
        // the number alone; its unit is a label of its own
        Assert.Equal("30", item.stutyPersonNum!.text);
        // A missing progress is also filled in on the record the item holds, not just in the
        // label.
        if (progress == null) Assert.Equal("0%", item._data!.progress);
    }

    [Theory]
    [InlineData("a.pdf", LessonKind.Document)]
    [InlineData("docs/A.PDF", LessonKind.Document)]
    [InlineData("videos/b.mp4", LessonKind.Video)]
    [InlineData("c.MP4", LessonKind.Video)]
    [InlineData("d.avi", LessonKind.Video)]
    [InlineData("e.AVI", LessonKind.Video)]
    [InlineData("f.webm", LessonKind.Video)]
    [InlineData("pictures/pic-01.jpg", LessonKind.Picture)]
    [InlineData("g.PNG", LessonKind.Picture)]
    [InlineData("svg/fire-triangle.svg", LessonKind.Drawing)]
    [InlineData("h.SVG", LessonKind.Drawing)]
    [InlineData("slides/week-1.pptx", LessonKind.Slides)]
    [InlineData("slides/week-1.ppt", LessonKind.Slides)]
    [InlineData("notes.docx", LessonKind.Unsupported)]
    [InlineData("song.mp3", LessonKind.Unsupported)]
    [InlineData("README", LessonKind.Unsupported)]
    [InlineData(null, LessonKind.Unsupported)]
    public void A_lesson_gets_the_viewer_of_its_file_type_in_any_case(string? file, LessonKind kind)
    {
        // Only the extension decides, whatever its case or folder; a name without one, or null,
        // gives Unsupported and does not throw.
        Assert.Equal(kind, LessonKinds.Of(file));
        // IsVideo has to agree with the kind for every row, so a new video extension must be known
        // to both.
        Assert.Equal(kind == LessonKind.Video, WindowCourse.IsVideo(new CourseCatalog { attachmentAddress = file }));
    }

    /// <summary>
    /// The address to drop may be written in full, from the root or without a leading slash, quoted
    /// or not, on the tag itself or on a source child; the last argument is the host that short
    /// forms belong to. The whole element goes, fallback text included. A video with another
    /// address stays.
    /// </summary>
    [Theory]
    [InlineData("<p>a</p><video src=\"http://h/upFiles/v.mp4\" controls></video><p>b</p>", "<p>a</p><p>b</p>")]
    [InlineData("<video controls><source src='/upFiles/v.mp4' type='video/mp4'>旧浏览器</video>", "")]
    [InlineData("<VIDEO SRC=upFiles/v.mp4 />x", "x")]
    [InlineData("<video src=\"http://h/upFiles/other.mp4\"></video>", "<video src=\"http://h/upFiles/other.mp4\"></video>")]
    [InlineData("<p>no video</p>", "<p>no video</p>")]
    public void A_page_leaves_out_the_video_the_native_player_plays(string page, string expected) =>
        Assert.Equal(expected, ResourcePage.WithoutVideo(page, "http://h/upFiles/v.mp4", "http://h"));

    [Fact]
    public void The_generated_resource_page_escapes_its_addresses()
    {
        // The first address holds quotes that would end the poster attribute and start an onerror
        // one if written as they are; the second holds the characters <, > and &, which must come
        // out as entities.
        var page = ResourcePage.Video("http://h/upFiles/a\"onerror=\"x.jpg", "http://h/upFiles/v<1>&.mp4");
        Assert.Contains("poster=\"http://h/upFiles/a&quot;onerror=&quot;x.jpg\"", page);
        Assert.Contains("src=\"http://h/upFiles/v&lt;1&gt;&amp;.mp4\"", page);
        Assert.StartsWith(ResourcePage.Head + "<video class=\"edui-upload-video  vjs-default-skin  video-js\"", page);
        Assert.EndsWith("</video></body><html>", page);
    }

    [Fact]
    public void A_question_item_shows_its_type_and_its_stem_as_plain_text()
    {
        var item = _scene.Load("Windows/Component/FrameItemQuestionBank").GetComponent<FrameItemQuestionBank>()!;
        // Tags vanish without leaving gaps, "&amp;" becomes "&", and the line break between the
        // two paragraphs ends up as one space.
        item.SetData(new FrameItemQuestionBankData(new QuestionBank { questionTypeName = "单选题", questionStem = "<p>灭火器&amp;<b>消火栓</b></p>\n<p>哪个</p>" }));
        Assert.Equal("单选题", item.title!.text);
        Assert.Equal("灭火器&消火栓 哪个", item.introduce!.text);
    }
}
