/*
 * Drives the client against a running server and checks the decoded replies and the state left on
 * both sides. A test first asks the fixture for a client registry, signed in unless it says
 * otherwise, then calls controllers from that registry or the static API classes, which take no
 * registry and rely on the client set up just before. Server data outlives a single call, so steps
 * within a test build on one another: add before query, submit before report. The fixture is
 * shared by the class, and changes such as a new password must be undone for later sign-ins.
 */
using com.qorv.game;
using Qorv.Framework;
using Qorv.Learn.Server;

namespace Qorv.Learn.Tests.Integration;

/// <summary>The client's operations against the real server.</summary>
[Collection(BackendCollection.Name)]
public class LiveServerTests : IClassFixture<LiveServerFixture>
{
    /// <summary>
    /// Created once by xUnit for the whole class, while the test class itself is built anew for
    /// each test; what a test changes on the server is therefore still there for the next one.
    /// </summary>
    private readonly LiveServerFixture _live;

    public LiveServerTests(LiveServerFixture live) => _live = live;

    /// <summary>
    /// Shorthand for a controller lookup. The "!" merely quiets the compiler: a controller missing
    /// from the registry would come back as null and fail where it is first used.
    /// </summary>
    private static T C<T>(ControllerManagerManager r, ControllerManagerEnum id) where T : class => r.GetController<T>(id)!;

    /// <summary>The data of a reply, failing the test when the reply carried none.</summary>
    private static async Task<T> Data<T>(Task<T?> call) where T : class
    {
        // Awaiting first lets a failed call surface as its own exception; the null check then
        // covers a call that succeeded but carried no data.
        var data = await call;
        Assert.NotNull(data);
        return data;
    }

    /// <summary>The student the client signed in as.</summary>
    private static Student SignedIn(ControllerManagerManager r)
    {
        // Needs a completed sign-in on this registry. The chain gives null both when no login
        // result is stored and when the result has no student, and the assertion stops the test in
        // either case.
        var student = C<LoginManager>(r, ControllerManagerEnum.Login).loginResult?.student;
        Assert.NotNull(student);
        return student;
    }

    [Fact]
    public async Task Sign_in_stores_the_token_and_the_student_and_a_wrong_password_is_refused()
    {
        // Asks for a client that is not signed in, so the Login call below is the one that fills
        // the cookies and the login result.
        var registry = await _live.ClientAsync(signIn: false);
        var login = C<LoginManager>(registry, ControllerManagerEnum.Login);
        var cookies = C<CookieManager>(registry, ControllerManagerEnum.Cookie);

        // Captures the log during the successful sign-in; the entries are read before the scope
        // closes. The token and the password must appear there masked as "******".
        using (var log = FrameworkLog.Capture())
        {
            var ok = await login.Login(SeedSettings.DemoAccount, SeedSettings.DemoPassword);
            Assert.Equal(0, ok.code);
            Assert.NotNull(ok.data);
            Assert.Equal("Bearer", ok.data.tokenType);
            // The stored login result is the very object that was returned, not a copy, so both
            // views of the student stay the same.
            Assert.Same(ok.data, login.loginResult);
            Assert.Equal("林小安", login.loginResult?.student?.name);
            // Sign-in also has to put the token and its type into the cookie store, under the
            // names of the request headers.
            Assert.Equal(ok.data.token, cookies.GetValue(RequestHeader.XAccessToken));
            Assert.Equal("Bearer", cookies.GetValue(RequestHeader.TokenType));
            var text = string.Join("\n", log.Entries.Select(e => e.Message));
            Assert.DoesNotContain(ok.data.token!, text);
            Assert.Contains("password=******", text);
            Assert.Contains("\"token\":\"******\"", text);
        }

        // A refusal comes back as a result, not as an exception: non-zero code, no data, and e
        // left null, unlike the empty password that the client rejects itself. It also clears the
        // earlier login result, so a failed attempt does not leave the previous student signed in.
        var refused = await login.Login(SeedSettings.DemoAccount, "wrong+password&x");
        Assert.NotEqual(0, refused.code);
        Assert.Null(refused.data);
        Assert.Null(login.loginResult);
        Assert.Null(refused.e);
    }

    [Fact]
    public async Task A_call_without_a_token_fails_with_an_error_the_caller_can_show()
    {
        // The returned registry is not needed: the static StudentAPI call uses the client just set
        // up, which holds no token. The server's 401 must reach the caller as an exception with
        // its status code, not as an empty list.
        await _live.ClientAsync(signIn: false);
        var e = await Assert.ThrowsAsync<HttpRequestFailedException>(() => StudentAPI.Getintegralrankingtop());
        Assert.Equal(System.Net.HttpStatusCode.Unauthorized, e.StatusCode);
    }

    [Fact]
    public async Task Home_course_and_resource_operations_return_decoded_records()
    {
        var registry = await _live.ClientAsync();
        var me = SignedIn(registry).id;
        var home = C<HomeManagerManager>(registry, ControllerManagerEnum.Home);
        var courses = C<CourseManagerManager>(registry, ControllerManagerEnum.Course);

        // With -1 as id the reply is a list of categories whose ids can be used as parents; the
        // next call passes the first of them and expects records that name it as parentId.
        var modules = await Data(home.getCategoryList(-1, 1));
        Assert.Contains(modules, c => c.name == "安全技术");
        var children = await Data(home.getCategoryList(modules[0].id, 1));
        Assert.All(children, c => Assert.Equal(modules[0].id, c.parentId));
        // Zero and false leave a filter off the wire, whereas null would send it as an empty
        // "name=". This call therefore sends just "type=1&".
        Assert.NotEmpty(await Data(C<CategoryAPI>(registry, ControllerManagerEnum.CategoryAPI)
            .Gettree(category: 0, disabled: false, id: 0, leaf: false, parentId: 0, type: 1)));

        var front = await home.getFrontData();
        Assert.NotNull(front);
        Assert.NotEmpty((await Data(home.BannerGetPageList(1, 5, 1))).records);

        var page = await Data(courses.Getcoursepage(1, 20));
        Assert.NotEmpty(page.records);
        Assert.Equal(1, page.current);
        // Follows the id from the list to the detail call and compares names, so the two replies
        // must describe the same course. The create time must differ from default, which is what
        // an unfilled field would hold.
        var course = await Data(courses.getQueryById(page.records[0].id));
        Assert.Equal(page.records[0].courseName, course.courseName);
        Assert.NotEqual(default, course.createTime);
        var catalog = await Data(courses.CourseCatalogGetCourseCatalogList(course.id));
        // The catalogue is a flat list linked by parentId; an entry with null is a top entry, and
        // at least one must exist.
        Assert.Contains(catalog, c => c.parentId is null);

        var filtered = await Data(courses.Getcoursepage(1, 20, classify: modules[0].id.ToString()));
        Assert.All(filtered.records, c => Assert.NotNull(c.courseName));
        Assert.NotEmpty((await Data(courses.getHomeCoursePage(1, 1, 10))).records);
        Assert.NotNull(await courses.getLearnedCoursePage(1, 10, me));
        Assert.NotNull(await CourseAPI.Getlearnedcoursepage(me));

        // Searches by the first character of a known course name, so that course has to be among
        // the hits. The zeros keep the remaining number filters out of the request.
        var searched = await Data(FrontindexAPI.Getcoursepage(1, 20, browseNumber: 0, catalogCount: 0, courseName: course.courseName![..1],
            id: 0, learningNumber: 0, minuteTime: 0, must: 0, sortType: 0, studentId: 0, studentProfession: 0, time: 0));
        Assert.Contains(searched.records, c => c.id == course.id);

        var resources = await Data(FrontindexAPI.Getresourcepage(1, 20, browseNumber: 0, courseForms: 0, id: 0, learningNumber: 0,
            sortType: 0, studentId: 0, time: 0));
        Assert.NotEmpty(resources.records);
        var resource = await Data(ResourcecenterAPI.Querybyid(resources.records[0].id));
        Assert.Equal(resources.records[0].resourceName, resource.resourceName);
        // Read after the same resource was fetched by id, and expected to contain it. Nothing else
        // in this test marks the resource as learned, so keep this order.
        var learned = await Data(courses.getLearnedResourcePage(1, 10, me));
        Assert.Contains(learned.records, r => r.id == resource.id);
    }

    [Fact]
    public async Task Collections_can_be_added_queried_and_removed()
    {
        var registry = await _live.ClientAsync();
        var me = SignedIn(registry).id;
        var collection = C<MyCollectionManager>(registry, ControllerManagerEnum.MyCollection);
        // A page of size 1 is enough to get the id of an existing course.
        var course = (await Data(C<CourseManagerManager>(registry, ControllerManagerEnum.Course).Getcoursepage(1, 1))).records[0];

        await collection.MyCollectionAdd(QueryType.course, me, course.id);
        Assert.NotEmpty(await Data(collection.GetMyCollectionList(QueryType.course, me, course.id)));
        // With studentId set and the other filters at zero, the front course page must include the
        // course just collected.
        var collected = await Data(FrontindexAPI.Getcoursepage(1, 20, browseNumber: 0, catalogCount: 0, id: 0, learningNumber: 0,
            minuteTime: 0, must: 0, sortType: 0, studentId: me, studentProfession: 0, time: 0));
        Assert.Contains(collected.records, c => c.id == course.id);

        Assert.NotNull(await collection.MyCollectionDeleteCollection(QueryType.course, me, course.id));
        // After removal the reply must still carry a list, an empty one; Data would fail on null.
        Assert.Empty(await Data(collection.GetMyCollectionList(QueryType.course, me, course.id)));

        // Repeats the round through the static API, starting from the emptied state. It sends type
        // 1, the number of QueryType.course, also when listing, where the controller sends the
        // name "course"; the server has to accept both.
        await MycollectionAPI.Add(studentId: me, tagId: course.id, type: 1);
        Assert.NotEmpty(await Data(MycollectionAPI.Getmycollectionlist(studentId: me, tagId: course.id, type: 1)));
        await MycollectionAPI.Deletecollection(me, course.id, 1);
        Assert.Empty(await Data(MycollectionAPI.Getmycollectionlist(studentId: me, tagId: course.id, type: 1)));
    }

    [Fact]
    public async Task An_exam_is_opened_submitted_reported_and_its_wrong_answers_reach_the_wrong_question_book()
    {
        var registry = await _live.ClientAsync();
        var me = SignedIn(registry).id;
        var exams = C<ExaminationManager>(registry, ControllerManagerEnum.Examination);

        var papers = await Data(exams.getStudentPage(1, 1, 10));
        Assert.NotEmpty(papers.records);
        var standard = await Data(ExaminationpaperAPI.Getstudentpage(1, 10, id: 0, passScore: 0, totalNum: 0, totalScore: 0, paperType: 1));
        Assert.NotEmpty(standard.records);

        // Opens the first listed paper; its questions are then filled in and sent back as the
        // student's answers.
        var paper = await Data(exams.getExaminationPaper(papers.records[0].id));
        Assert.NotNull(paper.list);
        Assert.NotNull(paper.examinationPaper);
        Assert.NotEmpty(paper.list);
        Assert.Equal(papers.records[0].id, paper.examinationPaper.id);
        // Answer the first question rightly and the others wrongly ("Z" is no option), one with "&" in it.
        for (int i = 0; i < paper.list.Count; i++)
        {
            // Question numbers start at 1, the loop at 0.
            paper.list[i].Index = i + 1;
            // The first question gets its own answer and the rest get "Z&Y", so the paper needs at
            // least two questions for the wrong-answer check below to find one.
            paper.list[i].studentAnswer = i == 0 ? paper.list[i].answer : "Z&Y";
        }
        var json = JsonUtils.ToJson(paper.list);
        // Time is passed in seconds: 330 is 5 x 60 + 30, which the server must return as 00:05:30.
        // The last three arguments go out as completeFlag 0, type 2 and examinationMode 2.
        var saved = await Data(exams.SavaExamination(json, 330, paper.examinationPaper.id, me, 0, 2, 2));
        Assert.True(saved.id > 0);
        Assert.Equal("00:05:30", saved.testTimeFormat);
        Assert.Equal(paper.examinationPaper.id, saved.paperId);

        var report = await Data(ExaminationAPI.Getreport(saved.id));
        Assert.NotNull(report.list);
        Assert.Equal(paper.list.Count, report.list.Count);
        // The report rows are cast to QuestionBank, the type on which the Right or Wrong state is
        // read.
        var reviewed = report.list.Select(row => (QuestionBank)row).ToList();
        // Looked up by id, not by position; Single also fails if the question is missing or
        // reported twice. The next check needs "Z&Y" back whole, so the "&" must have survived
        // inside the JSON.
        Assert.Equal(QuestionBankState.Right, reviewed.Single(q => q.id == paper.list[0].id).questionState);
        Assert.Contains(reviewed, q => q.studentAnswer == "Z&Y" && q.questionState == QuestionBankState.Wrong);

        // Lists this student's attempts with the other number filters at zero, and a page of 100
        // leaves room for the new attempt beside earlier ones.
        var attempts = await Data(ExaminationAPI.Getexaminationpage(1, 100, createBy: 0, examinationMode: 0, id: 0, integral: 0, minuteTime: 0,
            paperId: 0, passFlag: 0, studentId: me, testScore: 0));
        Assert.Contains(attempts.records, a => a.id == saved.id);

        // Read after the submission, which contained wrong answers. The getPageList of
        // MyCollectionManager below also reads /mistakes/getPageList despite its class name, so it
        // too must have records.
        var wrong = await Data(C<MyWrongQuestionManager>(registry, ControllerManagerEnum.MyWrongQuestion).getPageList(1, 50));
        Assert.NotEmpty(wrong.records);
        Assert.NotEmpty((await Data(C<MyCollectionManager>(registry, ControllerManagerEnum.MyCollection).getPageList(1, 50))).records);
        Assert.NotNull(await MistakesAPI.Getpagelist(1, 50, createBy: 0, delFlag: 0, examinationQuestionId: 0, id: 0, studentId: 0));
    }

    [Fact]
    public async Task Student_message_and_points_operations_return_decoded_records()
    {
        var registry = await _live.ClientAsync();
        var student = SignedIn(registry);

        var me = await Data(StudentAPI.Querybyid(student.id));
        Assert.Equal(student.name, me.name);
        Assert.NotEmpty(await Data(StudentAPI.Getintegralrankingtop()));

        // Status is not passed here and so is not sent, while the page request below passes 0 for
        // it.
        var messages = await MessageAPI.Getmessagelist(createBy: 0, examinationId: 0, id: 0, modifyBy: 0, userId: student.id);
        Assert.NotNull(messages);
        var page = await Data(MessageAPI.Getpagelist(createBy: 0, current: 1, examinationId: 0, id: 0, modifyBy: 0, size: 10, status: 0, total: 0,
            userId: student.id));
        Assert.NotNull(page.records);
        Assert.NotNull(await MessageAPI.Updatemessagestatus(student.id));

        await SigninAPI.Signin(student.id, 10);
        // Fetches the student again, because the object taken from the login result was decoded
        // before Signin ran.
        Assert.Equal(0, (await Data(StudentAPI.Querybyid(student.id))).signIn);

        // The new name holds a space, an "&" and Chinese characters; unescaped, the "&" would end
        // the value early, and the name read back would differ.
        Assert.NotNull(await StudentAPI.Stuedit(id: student.id, name: "林小安 & 同学", className: 0, createBy: 0, integrate: 0, profession: 0, teacherId: 0));
        Assert.Equal("林小安 & 同学", (await Data(StudentAPI.Querybyid(student.id))).name);

        // A password with "+" and "&" survives the trip and signs in again.
        const string changed = "New+Pass&1";
        // Arguments are the repeated new password, the student id, the old password and the new
        // password. Signing in with the changed value shows that it was stored exactly as typed.
        await StudentAPI.Editpassword(changed, student.id, SeedSettings.DemoPassword, changed);
        var login = C<LoginManager>(registry, ControllerManagerEnum.Login);
        Assert.Equal(0, (await login.Login(SeedSettings.DemoAccount, changed)).code);
        // Puts the seeded password back, now with the changed one as the old password, because
        // other tests sign in to the same account with it. The sign-in that follows confirms it.
        await StudentAPI.Editpassword(SeedSettings.DemoPassword, student.id, changed, SeedSettings.DemoPassword);
        Assert.Equal(0, (await login.Login(SeedSettings.DemoAccount, SeedSettings.DemoPassword)).code);

        // An unknown scan code is refused by the backend: the call fails with the server's words, not an empty result.
        var refusal = await Assert.ThrowsAsync<ServerRefusalException>(() => ScannedcodeAPI.Scannedcode(ScannedcodeAPI.ScanState.已扫码, "QORV-LOGIN-none"));
        // ServerMessage.Of takes the text to show from the exception, and it must be the server's
        // own wording.
        Assert.Equal("二维码不存在或已过期", ServerMessage.Of(refusal));
    }

    [Fact]
    public async Task A_web_sign_in_code_is_scanned_and_confirmed()
    {
        await _live.ClientAsync();
        // A separate plain client plays the browser that shows the code, while the signed-in app
        // client set up above does the scanning.
        using var web = new HttpClient();
        var page = await web.GetStringAsync(_live.BaseUrl + "/scan-login");
        // Value is an empty string when nothing matches, so the next assertion is what reports a
        // page without a code.
        var code = System.Text.RegularExpressions.Regex.Match(page, "QORV-LOGIN-[A-Za-z0-9_-]+").Value;
        Assert.NotEmpty(code);
        // Scanned first, confirmed second, with the same code; the server answers each step with
        // the name of the state it was sent.
        Assert.Equal("已扫码", await ScannedcodeAPI.Scannedcode(ScannedcodeAPI.ScanState.已扫码, code));
        Assert.Equal("确认登录", await ScannedcodeAPI.Scannedcode(ScannedcodeAPI.ScanState.确认登录, code));
    }

    [Fact]
    public async Task Pictures_come_from_the_cache_and_downloaded_files_are_reused()
    {
        var registry = await _live.ClientAsync();
        var http = C<HttpRequestManager>(registry, ControllerManagerEnum.HttpRequest);
        // The files are written straight into the server's upload folder, so the test can later
        // delete them behind the client's back.
        Directory.CreateDirectory(Path.Combine(_live.UploadFolder, "client-test"));
        File.WriteAllBytes(Path.Combine(_live.UploadFolder, "client-test", "cover.png"), PictureCacheTests.Png(6, 4));
        File.WriteAllText(Path.Combine(_live.UploadFolder, "client-test", "sign.svg"),
            "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><circle cx=\"5\" cy=\"5\" r=\"4\"/></svg>");

        // Step blocks its thread while it waits, so it runs on the thread pool. The size must
        // match the 6 by 4 picture written above.
        var first = await Task.Run(() => Step(http.GetTextureAsyncIEnumerator("client-test/cover.png")));
        Assert.Equal((6, 4), (first!.Width, first.Height));
        // With the source gone, the second request can succeed only from the cache, and it must
        // return the same object.
        File.Delete(Path.Combine(_live.UploadFolder, "client-test", "cover.png"));
        Assert.Same(first, await Task.Run(() => Step(http.GetTextureAsyncIEnumerator("client-test/cover.png"))));

        // The data path is static and shared by the process. It is pointed at the fixture's folder
        // for the download and restored in the finally block, so a failed assertion does not leave
        // it changed for other tests.
        var saved = ApplicationPaths.PersistentDataPath;
        ApplicationPaths.PersistentDataPath = _live.ClientDataDirectory;
        try
        {
            var path = await http.GetTextAsync("client-test/sign.svg");
            Assert.StartsWith(Path.Combine(_live.ClientDataDirectory, HttpUtility.DownloadCacheFolder), path);
            Assert.Contains("<circle", File.ReadAllText(path));
            // Same idea for the downloaded file: the server can no longer supply it, so getting
            // the same path again means the saved copy was reused.
            File.Delete(Path.Combine(_live.UploadFolder, "client-test", "sign.svg"));
            Assert.Equal(path, await http.GetTextAsync("client-test/sign.svg"));
        }
        finally
        {
            ApplicationPaths.PersistentDataPath = saved;
        }
    }

    /// <summary>
    /// Runs an iterator-style request to its end in a plain loop. A null item means "not ready yet"
    /// and costs a pause of 1 ms; the last item yielded is the result, or null if nothing was
    /// yielded.
    /// </summary>
    private static T? Step<T>(IEnumerator<T> routine) where T : class?
    {
        T? last = null;
        while (routine.MoveNext())
        {
            last = routine.Current;
            if (last is null) Thread.Sleep(1);
        }
        return last;
    }
}
