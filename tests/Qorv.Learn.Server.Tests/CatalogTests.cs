/*
 * Drives the catalogue, banner, course, resource, exam list and student calls over HTTP and checks
 * the JSON that comes back. Each test opens its own client from ServerFixture, signed in except
 * for the last one, sends a path with a parameter text and reads Code, Data or Records of the
 * reply. xUnit builds the fixture once for the class, so the tests share one server and what one
 * of them writes stays there for the others. Expected names, ids and minimum counts rest on the
 * data that server starts with, so changing that data can break tests here.
 */
namespace Qorv.Learn.Server.Tests;

/// <summary>The catalogue calls with the parameter texts the app builds.</summary>
public class CatalogTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Each row is one request: verb, path and the parameter text handed to the client as it
    /// stands. Empty values (name=), a trailing &amp; and one path under both verbs are part of
    /// what the server has to accept. An empty text stands for a call without parameters.
    /// </summary>
    [Theory]
    [InlineData("GET", "/frontIndex/getCategoryList", "id=-1&type=1")]
    [InlineData("GET", "/category/getTree", "createTime=&delFlag=&id=-1&name=&parentName=&path=&")]
    [InlineData("GET", "/category/getTree", "category=&createTime=&delFlag=&disabled=True&id=-1&leaf=&name=&parentId=&parentName=&path=&type=&")]
    [InlineData("POST", "/banner/getPageList", "current=1&size=30&status=1")]
    [InlineData("GET", "/frontIndex/getFrontData", "")]
    [InlineData("GET", "/frontIndex/getCoursePage", "current=1&size=20")]
    [InlineData("POST", "/frontIndex/getCoursePage", "sortType=1&current=1&size=10")]
    [InlineData("GET", "/frontIndex/getResourcePage", "courseForms=2&current=1&size=100")]
    [InlineData("POST", "/frontIndex/getResourcePage", "sortType=0&current=1&size=10")]
    [InlineData("POST", "/frontIndex/updateBrowseNumber", "id=1&type=2")]
    [InlineData("GET", "/course/getCourseList", "")]
    [InlineData("GET", "/course/getCoursePage", "courseId=1")]
    [InlineData("GET", "/course/queryById", "id=1")]
    [InlineData("GET", "/course/getLearnedCoursePage", "current=1&size=1&studentId=1")]
    [InlineData("GET", "/courseCatalog/getCourseCatalogList", "courseId=1")]
    [InlineData("GET", "/courseCatalog/queryById", "id=1")]
    [InlineData("GET", "/courseCatalog/getList", "")]
    [InlineData("GET", "/resourceCenter/queryById", "id=12")]
    [InlineData("GET", "/resourceCenter/getLearnedResourcePage", "current=1&size=1&studentId=1")]
    [InlineData("POST", "/resourceCenter/getPageList", "current=1&size=10&status=1")]
    [InlineData("GET", "/examinationPaper/getStudentPage", "current=1&size=10&paperType=1")]
    [InlineData("POST", "/examinationPaper/getExaminationPaper", "id=1")]
    [InlineData("GET", "/examination/getExaminationPage", "completeFlag=0&createBy=&current=1&examinationMode=2&size=100&studentId=1&type=2&")]
    [InlineData("GET", "/examination/getCorrect", "questionBankId=1&studentAnswer=B&")]
    [InlineData("GET", "/mistakes/getPageList", "current=1&size=100&studentId=1&")]
    [InlineData("GET", "/myCollection/getMyCollectionList", "type=course&studentId=1&tagId=1")]
    [InlineData("GET", "/myCollection/getMyCollectionList", "studentId=1&type=1")]
    [InlineData("GET", "/myCollection/getPageList", "current=1&size=10&studentId=1&type=3")]
    [InlineData("GET", "/message/getMessageList", "status=0&userId=1&")]
    [InlineData("POST", "/message/getPageList", "current=1&size=100&userId=1&")]
    [InlineData("GET", "/student/getIntegralRankingTop", "")]
    [InlineData("GET", "/student/queryById", "id=1&")]
    public async Task Every_call_answers_code_0_with_data(string method, string path, string text)
    {
        using var c = await fx.SignInAsync();
        // Anything other than exactly "GET" goes out as a POST, so a misspelt verb in a row would
        // not be noticed here.
        var r = method == "GET" ? await c.GetAsync(path, text) : await c.PostAsync(path, text);
        // The path and body go into the failure message because the bare code would not tell what
        // the server objected to.
        Assert.True(r.Code == 0, $"{path}: {r.Body}");
        // A JSON null in Data reads as a C# null and fails; an empty list or object passes.
        Assert.NotNull(r.Data);
    }

    /// <summary>
    /// Only calls whose reply holds at least one of the checked date fields belong in these rows,
    /// since the count at the end rejects a reply without them.
    /// </summary>
    [Theory]
    [InlineData("GET", "/frontIndex/getFrontData", "")]
    [InlineData("GET", "/frontIndex/getCoursePage", "current=1&size=100")]
    [InlineData("GET", "/frontIndex/getResourcePage", "current=1&size=100")]
    [InlineData("GET", "/examinationPaper/getStudentPage", "current=1&size=100")]
    [InlineData("GET", "/examination/getExaminationPage", "current=1&size=100&")]
    [InlineData("GET", "/category/getTree", "id=-1&")]
    [InlineData("POST", "/banner/getPageList", "current=1&size=30&status=1")]
    [InlineData("GET", "/courseCatalog/getCourseCatalogList", "courseId=3")]
    [InlineData("GET", "/student/queryById", "id=1&")]
    public async Task Date_times_are_never_null_and_use_one_notation(string method, string path, string text)
    {
        using var c = await fx.SignInAsync();
        var r = method == "GET" ? await c.GetAsync(path, text) : await c.PostAsync(path, text);
        var seen = 0;
        // Visits the whole reply depth first: an array passes each element on, an object each
        // property value. The local function shares seen with the test body, so dates found at any
        // depth are counted together.
        void Walk(System.Text.Json.Nodes.JsonNode? node)
        {
            if (node is System.Text.Json.Nodes.JsonArray a) foreach (var x in a) Walk(x);
            // Ends the descent for nulls and plain values, and for arrays too, whose elements were
            // visited just above.
            if (node is not System.Text.Json.Nodes.JsonObject o) return;
            foreach (var (key, value) in o)
            {
                if (key is "createTime" or "modifyTime" or "examinationTimeStart" or "examinationTimeEnd")
                {
                    // Must come before the text is read: a field sent as JSON null arrives as a
                    // null node, and GetValue on it would throw instead of failing as an
                    // assertion.
                    Assert.NotNull(value);
                    // 2026-12-23T23:50:00 passes; a fraction of a second, a Z or offset at the
                    // end, or a blank in place of the T fails. GetValue also throws if the date is
                    // sent as a number.
                    Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d$", value!.GetValue<string>());
                    seen++;
                }
                Walk(value);
            }
        }
        Walk(r.Data);
        // Without this the test would pass on a reply with no date in it, because no assertion in
        // Walk would have run.
        Assert.True(seen > 0);
    }

    /// <summary>
    /// Reads the same module by two routes, the list by parent id and the tree, and holds one
    /// result against the other.
    /// </summary>
    [Fact]
    public async Task Categories_have_the_modules_with_their_children()
    {
        using var c = await fx.SignInAsync();
        // An id of -1 asks for the top level. The id of a module in the same parameter gives its
        // children, as the second call does.
        var top = (await c.GetAsync("/frontIndex/getCategoryList", "id=-1&type=1")).Data!.AsArray();
        Assert.True(top.Count >= 3);
        var safety = top.First(x => x!["name"]!.GetValue<string>() == "安全技术")!;
        var kids = (await c.GetAsync("/frontIndex/getCategoryList", $"id={safety["id"]}&type=1")).Data!.AsArray();
        Assert.Contains(kids, k => k!["name"]!.GetValue<string>() == "消防安全");

        var tree = (await c.GetAsync("/category/getTree", "createTime=&delFlag=&id=-1&name=&parentName=&path=&")).Data!.AsArray();
        var node = tree.First(x => x!["name"]!.GetValue<string>() == "安全技术")!;
        // Compares the number of children only, so both routes must agree on how many there are;
        // their names and order are not compared.
        Assert.Equal(kids.Count, node["children"]!.AsArray().Count);
    }

    /// <summary>
    /// Looks up the ids by name first, so the test depends on the two category names but not on the
    /// numbers the server gave them.
    /// </summary>
    [Fact]
    public async Task The_classify_filter_takes_a_module_or_a_sub_category()
    {
        using var c = await fx.SignInAsync();
        var top = (await c.GetAsync("/frontIndex/getCategoryList", "id=-1&type=1")).Data!.AsArray();
        var safety = top.First(x => x!["name"]!.GetValue<string>() == "安全技术")!["id"]!.GetValue<int>();
        var fire = (await c.GetAsync("/frontIndex/getCategoryList", $"id={safety}&type=1")).Data!.AsArray()
            .First(x => x!["name"]!.GetValue<string>() == "消防安全")!["id"]!.GetValue<int>();

        var all = (await c.GetAsync("/frontIndex/getCoursePage", "current=1&size=100")).Data!["total"]!.GetValue<int>();
        // Records holds just the page that was asked for, so the size of 100 must stay above the
        // number of matching courses for the counts below to mean anything.
        var module = (await c.GetAsync("/frontIndex/getCoursePage", $"classify={safety}&current=1&size=100")).Records;
        var sub = (await c.GetAsync("/frontIndex/getCoursePage", $"classify={fire}&current=1&size=100")).Records;
        Assert.True(all >= 12);
        // If the filter were ignored, both calls would return the same number and the strict
        // comparison would fail. The second condition keeps Assert.All from passing on an empty
        // list.
        Assert.True(module.Count > sub.Count && sub.Count > 0);
        // classify is sent as text although category ids are numbers, hence the conversion before
        // comparing.
        Assert.All(sub, x => Assert.Equal(fire.ToString(), x!["classify"]!.GetValue<string>()));

        // Combines two filters: the module must leave some papers over, and paperType must still
        // hold for each of them.
        var papers = (await c.GetAsync("/examinationPaper/getStudentPage", $"classify={safety}&current=1&size=8&paperType=1")).Records;
        Assert.NotEmpty(papers);
        Assert.All(papers, p => Assert.Equal(1, p!["paperType"]!.GetValue<int>()));
    }

    /// <summary>
    /// Both rows search for the same word, once percent-encoded as UTF-8 and once in plain
    /// characters.
    /// </summary>
    [Theory]
    [InlineData("courseName=%E6%B6%88%E9%98%B2&current=1&size=100", "消防")]
    [InlineData("courseName=消防&current=1&size=100", "消防")]
    public async Task Course_names_are_searched_plain_or_percent_encoded(string text, string word)
    {
        using var c = await fx.SignInAsync();
        var records = (await c.GetAsync("/frontIndex/getCoursePage", text)).Records;
        Assert.NotEmpty(records);
        // The word may stand anywhere in the name. NotEmpty comes first because Assert.All accepts
        // an empty list.
        Assert.All(records, x => Assert.Contains(word, x!["courseName"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Resources_filter_by_media_form_and_name()
    {
        using var c = await fx.SignInAsync();
        var videos = (await c.GetAsync("/frontIndex/getResourcePage", "courseForms=2&current=1&size=100")).Records;
        var cases = (await c.GetAsync("/frontIndex/getResourcePage", "courseForms=3&current=1&size=100")).Records;
        Assert.True(videos.Count + cases.Count >= 20);
        // Form 2 is expected to hold video files and form 3, below, resources whose content is
        // rich text.
        Assert.All(videos, v => Assert.EndsWith(".mp4", v!["attachmentAddress"]!.GetValue<string>()));
        // Lists leave the rich content out; the resource itself carries it, with absolute media addresses.
        Assert.All(cases, v => Assert.Null(v!["copyWriterContent"]));
        // One request for each resource is needed, because the list reply leaves out the field
        // under test.
        foreach (var id in cases.Select(v => v!["id"]!.GetValue<int>()))
        {
            var html = (await c.GetAsync("/resourceCenter/queryById", $"id={id}")).Data!["copyWriterContent"]!.GetValue<string>();
            // The base address is joined to upFiles without a separator, so this check relies on
            // it ending in a slash. A relative src in the HTML would fail.
            Assert.Contains($"<img src=\"{fx.Server.BaseAddress}upFiles/pictures/", html);
        }
        // The id parameter narrows the list to one resource; Assert.Single returns that element
        // for the comparison.
        var one = (await c.GetAsync("/frontIndex/getResourcePage", "current=1&id=12&size=1")).Records;
        Assert.Equal(12, Assert.Single(one)!["id"]!.GetValue<int>());
        var named = (await c.GetAsync("/frontIndex/getResourcePage", "current=1&resourceName=灭火器&size=100")).Records;
        Assert.NotEmpty(named);
    }

    [Fact]
    public async Task A_course_catalogue_lists_chapters_then_their_lessons()
    {
        using var c = await fx.SignInAsync();
        // The reply is one flat list in which a chapter is followed by its lessons, tied to it by
        // parentId. The first two entries are checked as such a pair.
        var list = (await c.GetAsync("/courseCatalog/getCourseCatalogList", "courseId=2")).Data!.AsArray();
        Assert.True(list.Count >= 5);
        Assert.Null(list[0]!["parentId"]);
        Assert.False(list[0]!["leaf"]!.GetValue<bool>());
        var chapterId = list[0]!["id"]!.GetValue<int>();
        Assert.Equal(chapterId, list[1]!["parentId"]!.GetValue<int>());
        // Entries without a file have a missing or null address and are dropped here, so the
        // suffix checks below see real addresses only.
        var files = list.Select(x => x!["attachmentAddress"]?.GetValue<string>()).Where(x => x is not null).ToList();
        Assert.Contains(files, f => f!.EndsWith(".mp4"));
        Assert.Contains(files, f => f!.EndsWith(".pdf"));
    }

    [Fact]
    public async Task Opening_a_course_makes_it_a_learned_course_once()
    {
        // Signs in as s03, who must not have opened course 7 on this server before, or the count
        // would not rise. Other courses in the history do no harm, since the total is compared
        // with its earlier value.
        using var c = await fx.SignInAsync("s03");
        var before = (await c.GetAsync("/course/getLearnedCoursePage", $"current=1&size=100&studentId={c.StudentId}")).Data!["total"]!.GetValue<int>();
        var course = await c.GetAsync("/course/queryById", "id=7");
        Assert.Equal(7, course.Data!["id"]!.GetValue<int>());
        Assert.True(course.Data!["catalogCount"]!.GetValue<int>() > 0);
        // Opening the course again must change nothing: a history of 2 has to become 3, not 4.
        await c.GetAsync("/course/queryById", "id=7");
        var after = (await c.GetAsync("/course/getLearnedCoursePage", $"current=1&size=100&studentId={c.StudentId}")).Data!;
        Assert.Equal(before + 1, after["total"]!.GetValue<int>());
        // Progress is text with a percent sign. The first record must still stand at 0%, since the
        // test only opened the course.
        Assert.Equal("0%", after["records"]![0]!["progress"]!.GetValue<string>());
    }

    [Fact]
    public async Task Front_data_holds_courses_resources_and_papers()
    {
        using var c = await fx.SignInAsync();
        var d = (await c.GetAsync("/frontIndex/getFrontData")).Data!;
        Assert.NotEmpty(d["courseList"]!.AsArray());
        Assert.NotEmpty(d["resourceList"]!.AsArray());
        Assert.NotEmpty(d["examinationPaperList"]!.AsArray());
        var banners = (await c.PostAsync("/banner/getPageList", "current=1&size=30&status=1")).Data!;
        Assert.Equal(3, banners["total"]!.GetValue<int>());
        // Three banners at 30 to a page fill one page, so pages is a rounded-up quotient and not
        // the page size or total.
        Assert.Equal(1, banners["pages"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_catalogue_pages_answer_without_headers_but_the_student_filter_needs_them()
    {
        using var anon = fx.Anonymous();
        // Without a sign-in the plain list is open, while naming a studentId in the next call
        // turns the same path into one that answers 401.
        Assert.Equal(0, (await anon.PostAsync("/frontIndex/getCoursePage", "sortType=1&current=1&size=10")).Code);
        Assert.Equal(401, (await anon.GetAsync("/frontIndex/getCoursePage", "current=1&size=10&studentId=1")).Code);
    }
}
