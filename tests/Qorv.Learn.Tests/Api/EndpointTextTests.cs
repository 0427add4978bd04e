/*
 * Pins the exact requests the client's backend operations send, without a server. A recording
 * scope opened through WebUtils.Describe collects the calls an operation makes, and the assertions
 * then compare path, method, parameter text, token flag and content type with literal values. The
 * two theories draw their rows from static tables of lambdas and share one helper, while the login
 * tests open the scope themselves because they also look at the login result. The scope has to be
 * open before the operation starts and stay open until it has finished.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Api;

/// <summary>What each backend operation sends: path, method, exact parameter text, token headers.</summary>
public class EndpointTextTests
{
    /// <summary>
    /// Runs one operation inside a recording scope and returns the single request it made. The
    /// operation comes in as a delegate, so it starts after the scope is open; a Task passed
    /// directly would already have been started by the table row that built it.
    /// </summary>
    private static ApiCall Describe(Func<Task> call)
    {
        // Disposed when the method returns, so the recording does not reach into the next test.
        // The list arrives through the out variable and is filled while the operation runs.
        using var _ = WebUtils.Describe(out var calls);
        // Blocks until the operation has completed, so the list is read after its last request.
        // GetResult rethrows the operation's own exception rather than wrapping it in an
        // AggregateException, which keeps a failing row readable.
        call().GetAwaiter().GetResult();
        // Fails on no request as well as on two or more, so an operation that starts to send an
        // extra call breaks its row here before any text is compared.
        return Assert.Single(calls);
    }

    /// <summary>
    /// Controllers are built directly with new, with no registry, base URL or sign-in set up here.
    /// One instance of each is shared by the table rows, so a row must not depend on state that
    /// another row left in its controller.
    /// </summary>
    private static readonly CategoryAPI Category = new();
    private static readonly HomeManagerManager Home = new();
    private static readonly CourseManagerManager Course = new();
    private static readonly StudyResourceManagerManager StudyResource = new();
    private static readonly ExaminationManager Examination = new();
    private static readonly MyCollectionManager Collection = new();
    private static readonly MyWrongQuestionManager Wrong = new();

    /// <summary>
    /// One row per case: label, operation, method, path, exact text. Absent and zero differ by
    /// parameter: in the exam page an absent createBy writes "createBy=" and 0 leaves it out, while
    /// an absent completeFlag writes nothing and 0 writes "completeFlag=0". Course.Getcoursepage
    /// leaves absent filters out but keeps an empty courseName as "courseName=". SavaExamination
    /// turns seconds into elapsed time: 3725 is 1 x 3600 + 2 x 60 + 5, so 01:02:05, and 90000 gives
    /// 25:00:00 with no wrap at a day. QueryType.course goes out as "course" when listing but as 1
    /// when adding.
    /// </summary>
    public static TheoryData<string, Func<Task>, string, string, string> Authenticated => new()
    {
        // CourseAPI
        { "course list", () => CourseAPI.Getcourselist(), "GET", "/course/getCourseList", "" },
        { "course page", () => CourseAPI.Getcoursepage(2), "GET", "/course/getCoursePage", "courseId=2" },
        { "learned courses", () => CourseAPI.Getlearnedcoursepage(3), "GET", "/course/getLearnedCoursePage", "studentId=3" },
        { "course by id", () => CourseAPI.Querybyid(5), "GET", "/course/queryById", "id=5" },
        // ExaminationAPI
        { "correct: kept", () => ExaminationAPI.Getcorrect(5, "A"), "GET", "/examination/getCorrect", "questionBankId=5&studentAnswer=A&" },
        { "exam page, all absent: N absent writes name=, V and S absent write nothing",
            () => ExaminationAPI.Getexaminationpage(1, 10), "GET", "/examination/getExaminationPage",
            "createBy=&current=1&examinationMode=&id=&integral=&minuteTime=&paperId=&passFlag=&size=10&testScore=&" },
        { "exam page, N given as 0 is left out",
            () => ExaminationAPI.Getexaminationpage(1, 10, createBy: 0, examinationMode: 0, id: 0, integral: 0, minuteTime: 0, paperId: 0, passFlag: 0, testScore: 0),
            "GET", "/examination/getExaminationPage", "current=1&size=10&" },
        { "exam page, filters in wire order",
            () => ExaminationAPI.Getexaminationpage(2, 20, className: "", completeFlag: 0, createBy: 0, examinationName: "期中", id: 0, integral: 0,
                minuteTime: 0, paperId: 0, passFlag: 0, studentId: 7, testScore: 0, examinationMode: 2, type: "2"),
            "GET", "/examination/getExaminationPage",
            "className=&completeFlag=0&current=2&examinationMode=2&examinationName=%E6%9C%9F%E4%B8%AD&size=20&studentId=7&type=2&" },
        { "report", () => ExaminationAPI.Getreport(8), "GET", "/examination/getReport", "id=8" },
        { "save: last has none, JSON value encoded",
            () => ExaminationAPI.Saveexamination("0", 2, "[{\"id\":1,\"studentAnswer\":\"A&B\"}]", 3, "00:05:30", "2"),
            "POST", "/examination/saveExamination",
            "completeFlag=0&paperId=2&questionJson=%5B%7B%22id%22:1,%22studentAnswer%22:%22A%26B%22%7D%5D&studentId=3&testTime=00:05:30&type=2" },
        // ExaminationpaperAPI
        { "paper", () => ExaminationpaperAPI.Getexaminationpaper(7), "POST", "/examinationPaper/getExaminationPaper", "id=7" },
        { "student papers, all absent: cut",
            () => ExaminationpaperAPI.Getstudentpage(1, 10), "GET", "/examinationPaper/getStudentPage",
            "current=1&id=&passScore=&size=10&totalNum=&totalScore=&paperType=" },
        { "student papers as the test list asks",
            () => ExaminationpaperAPI.Getstudentpage(1, 10, id: 0, passScore: 0, totalNum: 0, totalScore: 0, classify: "3", paperType: 1),
            "GET", "/examinationPaper/getStudentPage", "current=1&size=10&classify=3&paperType=1" },
        { "student papers, last entry absent still never ends with &",
            () => ExaminationpaperAPI.Getstudentpage(1, 10, examinationMode: 2, id: 0, passScore: 0, totalNum: 0, totalScore: 0, paperType: 0),
            "GET", "/examinationPaper/getStudentPage", "current=1&examinationMode=2&size=10" },
        // FrontindexAPI
        { "front course page, all absent",
            () => FrontindexAPI.Getcoursepage(1, 20), "GET", "/frontIndex/getCoursePage",
            "browseNumber=&catalogCount=&current=1&id=&learningNumber=&minuteTime=&must=&size=20&sortType=&studentId=&studentProfession=&time=" },
        { "front course page, search text encoded",
            () => FrontindexAPI.Getcoursepage(1, 20, browseNumber: 0, catalogCount: 0, courseName: "C# & 数学", id: 0, learningNumber: 0,
                minuteTime: 0, must: 0, sortType: 0, studentId: 0, studentProfession: 0, time: 0),
            "GET", "/frontIndex/getCoursePage", "courseName=C%23%20%26%20%E6%95%B0%E5%AD%A6&current=1&size=20" },
        { "front resource page",
            () => FrontindexAPI.Getresourcepage(1, 20, searchName: "a&b"), "GET", "/frontIndex/getResourcePage",
            "browseNumber=&courseForms=&current=1&id=&learningNumber=&searchName=a%26b&size=20&sortType=&studentId=&time=" },
        { "browse number", () => FrontindexAPI.Updatebrowsenumber(4, 1), "POST", "/frontIndex/updateBrowseNumber", "id=4&type=1" },
        // MessageAPI
        { "message list, all absent: kept",
            () => MessageAPI.Getmessagelist(), "GET", "/message/getMessageList", "createBy=&examinationId=&id=&modifyBy=&userId=&" },
        { "message list of a user",
            () => MessageAPI.Getmessagelist(createBy: 0, examinationId: 0, id: 0, modifyBy: 0, status: 0, userId: 5),
            "GET", "/message/getMessageList", "status=0&userId=5&" },
        { "message by id absent", () => MessageAPI.Querybyid(null), "POST", "/message/queryById", "id=&" },
        { "message by id", () => MessageAPI.Querybyid(5), "POST", "/message/queryById", "id=5&" },
        { "message status", () => MessageAPI.Updatemessagestatus(3), "POST", "/message/updateMessageStatus", "studentId=3&" },
        { "message page",
            () => MessageAPI.Getpagelist(current: 1, size: 10), "POST", "/message/getPageList",
            "createBy=&current=1&examinationId=&id=&modifyBy=&size=10&status=&total=&userId=&" },
        // MistakesAPI
        { "mistakes batch delete", () => MistakesAPI.Batchdelete("1,2"), "POST", "/mistakes/batchDelete", "ids=1,2" },
        { "mistakes delete", () => MistakesAPI.Delete(4), "POST", "/mistakes/delete", "id=4" },
        { "mistakes page ends with & without wrongAnswer",
            () => MistakesAPI.Getpagelist(1, 10), "GET", "/mistakes/getPageList",
            "createBy=&current=1&delFlag=&examinationQuestionId=&id=&size=10&studentId=&" },
        { "mistakes page with wrongAnswer has no trailing &",
            () => MistakesAPI.Getpagelist(1, 10, wrongAnswer: "B"), "GET", "/mistakes/getPageList",
            "createBy=&current=1&delFlag=&examinationQuestionId=&id=&size=10&studentId=&wrongAnswer=B" },
        // MycollectionAPI
        { "collect", () => MycollectionAPI.Add(studentId: 7, tagId: 12, type: 1), "POST", "/myCollection/add", "studentId=7&tagId=12&type=1" },
        { "collect without type keeps the &", () => MycollectionAPI.Add(studentId: 7, tagId: 12), "POST", "/myCollection/add", "studentId=7&tagId=12&" },
        { "collection list", () => MycollectionAPI.Getmycollectionlist(studentId: 7, tagId: 12, type: 3), "GET",
            "/myCollection/getMyCollectionList", "studentId=7&tagId=12&type=3" },
        { "collection page", () => MycollectionAPI.Getpagelist(1, 10, "3"), "GET", "/myCollection/getPageList", "current=1&size=10&type=3" },
        { "collection delete", () => MycollectionAPI.Delete(9), "POST", "/myCollection/delete", "id=9" },
        { "collection delete by item", () => MycollectionAPI.Deletecollection(7, 12, 1), "POST", "/myCollection/deleteCollection",
            "studentId=7&tagId=12&type=1" },
        // ResourcecenterAPI
        { "learned resources", () => ResourcecenterAPI.Getlearnedresourcepage(1, 10, 3), "GET", "/resourceCenter/getLearnedResourcePage",
            "current=1&size=10&studentId=3" },
        { "resource by id", () => ResourcecenterAPI.Querybyid(4), "GET", "/resourceCenter/queryById", "id=4" },
        // ScannedcodeAPI, SigninAPI
        { "scan: status as its number", () => ScannedcodeAPI.Scannedcode(ScannedcodeAPI.ScanState.确认登录, "abc"), "POST", "/scannedCode", "status=2&txt=abc&" },
        { "sign-in", () => SigninAPI.Signin(3, 10), "POST", "/signIn", "id=3&integrate=10" },
        // StudentAPI
        { "deduct", () => StudentAPI.Deductintegral(9), "POST", "/student/deductIntegral", "examinationPaperId=9&" },
        { "edit password", () => StudentAPI.Editpassword("n+1", 3, "o&1", "n+1"), "POST", "/student/editPassword",
            "contrastPassWord=n%2B1&id=3&oldPassWord=o%261&password=n%2B1&" },
        { "ranking", () => StudentAPI.Getintegralrankingtop(), "GET", "/student/getIntegralRankingTop", "" },
        { "student by id: kept", () => StudentAPI.Querybyid(5), "GET", "/student/queryById", "id=5&" },
        { "student edit",
            () => StudentAPI.Stuedit(id: 3, name: "张三"), "POST", "/student/stuEdit",
            "className=&createBy=&id=3&integrate=&name=%E5%BC%A0%E4%B8%89&profession=&teacherId=" },
        { "upload", () => StudentAPI.uploadBase64(5, "data:image/png;base64,iVBO+/="), "POST", "/sys/common/uploadBase64",
            "id=5&src=data:image/png;base64,iVBO%2B/%3D" },
        // CategoryAPI
        { "tree, all absent", () => Category.Gettree(), "GET", "/category/getTree", "category=&disabled=&id=&leaf=&parentId=&type=&" },
        { "tree, disabled false is left out",
            () => Category.Gettree(category: 0, disabled: false, id: 0, leaf: false, parentId: 0, type: 1), "GET", "/category/getTree", "type=1&" },
        { "tree, disabled true",
            () => Category.Gettree(category: 0, disabled: true, id: 0, leaf: false, parentId: 0, type: 0), "GET", "/category/getTree", "disabled=True&" },
        // controller operations
        { "categories", () => Home.getCategoryList(-1, 1), "GET", "/frontIndex/getCategoryList", "id=-1&type=1" },
        { "banners", () => Home.BannerGetPageList(1, 5, 1), "POST", "/banner/getPageList", "current=1&size=5&status=1" },
        { "front data", () => Home.getFrontData(), "GET", "/frontIndex/getFrontData", "" },
        { "course by id (controller)", () => Course.getQueryById(5), "GET", "/course/queryById", "id=5" },
        { "learned course page", () => Course.getLearnedCoursePage(1, 10, 3), "GET", "/course/getLearnedCoursePage", "current=1&size=10&studentId=3" },
        { "learned resource page", () => Course.getLearnedResourcePage(1, 10, 3), "GET", "/resourceCenter/getLearnedResourcePage",
            "current=1&size=10&studentId=3" },
        { "catalogue", () => Course.CourseCatalogGetCourseCatalogList(2), "GET", "/courseCatalog/getCourseCatalogList", "courseId=2" },
        { "course filter page: Z zero and S null left out", () => Course.Getcoursepage(1, 20), "GET", "/frontIndex/getCoursePage", "current=1&size=20" },
        { "course filter page with filters",
            () => Course.Getcoursepage(1, 20, classify: "3", courseName: "", sortType: 2, studentId: 7, studentProfession: 4),
            "GET", "/frontIndex/getCoursePage", "classify=3&courseName=&current=1&size=20&sortType=2&studentId=7&studentProfession=4" },
        { "student page (controller)", () => Examination.getStudentPage(1, 1, 10), "GET", "/examinationPaper/getStudentPage", "sortType=1&current=1&size=10" },
        { "paper (controller)", () => Examination.getExaminationPaper(7), "POST", "/examinationPaper/getExaminationPaper", "id=7" },
        { "save: 330 s is 00:05:30",
            () => Examination.SavaExamination("[]", 330, 2, 3, 0, 2, 2), "POST", "/examination/saveExamination",
            "questionJson=%5B%5D&testTime=00:05:30&paperId=2&studentId=3&completeFlag=0&type=2&examinationMode=2" },
        { "save: 25 hours are the elapsed 25:00:00",
            () => Examination.SavaExamination("[]", 90000, 2, 3, 0, 2, 2), "POST", "/examination/saveExamination",
            "questionJson=%5B%5D&testTime=25:00:00&paperId=2&studentId=3&completeFlag=0&type=2&examinationMode=2" },
        { "save a practice with the sitting's key",
            () => Examination.SavaExamination("[]", 3725, 2, 3, 0, 3, 2, "k1"), "POST", "/examination/saveExamination",
            "questionJson=%5B%5D&testTime=01:02:05&paperId=2&studentId=3&completeFlag=0&type=3&examinationMode=2&attemptKey=k1" },
        { "wrong questions via collection controller", () => Collection.getPageList(1, 10), "GET", "/mistakes/getPageList", "current=1&size=10" },
        { "collection list: type by name", () => Collection.GetMyCollectionList(QueryType.course, 3, 12), "GET",
            "/myCollection/getMyCollectionList", "type=course&studentId=3&tagId=12" },
        { "collect: type by number", () => Collection.MyCollectionAdd(QueryType.course, 3, 12), "POST", "/myCollection/add", "type=1&studentId=3&tagId=12" },
        { "uncollect: type by number", () => Collection.MyCollectionDeleteCollection(QueryType.Resources, 3, 12), "POST",
            "/myCollection/deleteCollection", "type=2&studentId=3&tagId=12" },
        { "wrong questions", () => Wrong.getPageList(2, 10), "GET", "/mistakes/getPageList", "current=2&size=10" },
    };

    /// <summary>
    /// Checks a row of Authenticated against the recorded request. Enumeration at discovery is
    /// turned off because a row holds a delegate, which xUnit cannot serialize; the rows are
    /// therefore expanded when the test runs.
    /// </summary>
    [Theory]
    [MemberData(nameof(Authenticated), DisableDiscoveryEnumeration = true)]
    public void Operation_sends_its_exact_text_with_the_token_headers(string name, Func<Task> call, string method, string path, string text)
    {
        // The row's lambda is invoked in here, inside the recording scope, and not while the table
        // is being built.
        var sent = Describe(call);
        // Plain string equality, so parameter order, a trailing "&" and the escaping all count.
        // Message Querybyid(5) must give "id=5&" but course Querybyid(5) "id=5". In values "&"
        // becomes %26, "+" %2B, "=" %3D and a space %20, while ":", ",", ";" and "/" stay as they
        // are. Chinese text is escaped as UTF-8 bytes, three per character here: 期中 becomes
        // %E6%9C%9F%E4%B8%AD.
        Assert.Equal((path, method, text), (sent.Path, sent.Method, sent.Text));
        // The row's label is the failure message, since a bare true or false would not tell which
        // operation lost its token headers.
        Assert.True(sent.Authenticated, name);
        // These operations leave the content type unset, the POST ones included; MessageAPI.Add is
        // the contrasting case and has its own test.
        Assert.Null(sent.ContentType);
    }

    /// <summary>
    /// Operations that must go out without token headers. Both post to /frontIndex/getCoursePage,
    /// the same path that Course.Getcoursepage and FrontindexAPI.Getcoursepage read with GET and
    /// token headers, so path alone does not tell the two kinds apart. The first argument becomes
    /// sortType: getCoursePage(2, 1, 10) gives "sortType=2&amp;current=1&amp;size=10".
    /// </summary>
    public static TheoryData<string, Func<Task>, string> CookiesOnly => new()
    {
        { "home course page", () => Course.getHomeCoursePage(1, 1, 10), "sortType=1&current=1&size=10" },
        { "study resource course page", () => StudyResource.getCoursePage(2, 1, 10), "sortType=2&current=1&size=10" },
    };

    /// <summary>
    /// Path and method are the same for the rows here, so they are written into the assertion and
    /// the table carries just the label, the call and the text.
    /// </summary>
    [Theory]
    [MemberData(nameof(CookiesOnly), DisableDiscoveryEnumeration = true)]
    public void Home_course_pages_are_posted_without_token_headers(string name, Func<Task> call, string text)
    {
        var sent = Describe(call);
        // The final false is the point of this theory: moving one of these operations to the
        // authenticated route fails here even if its text is unchanged.
        Assert.Equal(("/frontIndex/getCoursePage", "POST", text, false), (sent.Path, sent.Method, sent.Text, sent.Authenticated));
        Assert.NotNull(name);
    }

    /// <summary>
    /// MessageAPI.Add takes a finished JSON document and sends it as the body, not as name=value
    /// parameters.
    /// </summary>
    [Fact]
    public void Message_add_sends_the_json_document_itself_as_json()
    {
        // The "&" inside the remark would become %26 if the document went through the parameter
        // escaping used by the other operations.
        var sent = Describe(() => MessageAPI.Add("{\"remark\":\"a&b\"}"));
        // Text must equal the argument character for character, and the content type must be set,
        // unlike the null expected in the theory above.
        Assert.Equal(("/message/add", "POST", "{\"remark\":\"a&b\"}", "application/json"), (sent.Path, sent.Method, sent.Text, sent.ContentType));
    }

    /// <summary>
    /// Takes the recorded login request apart and decrypts its password. The ciphertext is checked
    /// by decrypting it instead of by a literal, so the test states what the backend must be able
    /// to recover from the value.
    /// </summary>
    [Fact]
    public async Task Login_posts_the_encrypted_password_without_token_headers()
    {
        var login = new LoginManager();
        // Opened before Login is called; the recorder then holds the request that Assert.Single
        // reads below.
        using var _ = WebUtils.Describe(out var calls);
        await login.Login("demo", "Qorv@2026");
        var sent = Assert.Single(calls);
        Assert.Equal(("/login", "POST", false), (sent.Path, sent.Method, sent.Authenticated));
        // Fixes the order of the two parameters as well, because the next step cuts the password
        // out by the length of this prefix.
        Assert.StartsWith("username=demo&password=", sent.Text);
        // Takes all that follows the prefix and undoes the percent escapes, since Base64 text can
        // contain "+", "/" and "=", which may be escaped on the wire.
        var value = Uri.UnescapeDataString(sent.Text["username=demo&password=".Length..]);
        // The password is 9 ASCII characters, so padding fills it to one 16-byte AES block, and 16
        // bytes are 24 characters in Base64. A password of 16 bytes or more would need a different
        // number here.
        Assert.Equal(24, value.Length);
        // Decrypting with the client's own AesConfig values must give back the typed password, so
        // a change to the encryption has to keep both directions in step.
        Assert.Equal("Qorv@2026", EncryptUtility.AESDecrypt(value, AesConfig.key, AesConfig.iv));
    }

    /// <summary>
    /// An empty password is turned down on the client: Login returns a result with code 500 and the
    /// exception in e, and does not throw. Both the missing request and the untouched earlier
    /// sign-in are part of the rule.
    /// </summary>
    [Fact]
    public async Task Login_with_an_empty_password_fails_at_once_without_a_request()
    {
        // Starts from an existing login result, so that the last assertion can tell "left alone"
        // from "cleared".
        var login = new LoginManager { loginResult = new LoginResult() };
        var before = login.loginResult;
        using var _ = WebUtils.Describe(out var calls);
        var result = await login.Login("demo", "");
        // No request may have been recorded, which shows that the check comes before anything is
        // sent.
        Assert.Empty(calls);
        Assert.Equal(500, result.code);
        Assert.Equal("密文不得为空", result.e?.Message);
        // The same object must still be there. A refusal by the server behaves differently:
        // LiveServerTests expects loginResult to be null after a wrong password.
        Assert.Same(before, login.loginResult);
    }
}
