/*
 * Runs the headless client against a fresh server for each test and checks what the student's
 * lists, reports and empty states show. TakeEveryKindPaper hands in an attempt with one known
 * right and one known wrong answer, which the exam list and the wrong-question book are then
 * searched for. OpenList and Search act on a window and keep running frames until it reports its
 * data as loaded, so the asserts after them read finished lists. Where a test needs special data
 * it writes to the database through server.Db, and expected counts and ids are read back from
 * there too.
 */
using com.qorv.game;
using Qorv.Learn.Drive;
using static Qorv.Learn.EndToEnd.Tests.Exams.ExamClient;

namespace Qorv.Learn.EndToEnd.Tests.Exams;

/// <summary>My exams with their reports, the wrong-question book, and papers or reports that cannot be shown.</summary>
[Collection(EndToEndCollection.Name)]
public sealed class ListsAndReportsTests
{
    /// <summary>Takes the every-kind paper in exam mode with the first question right and the true/false wrong.</summary>
    private static int TakeEveryKindPaper(HeadlessClient c, FreshServer server)
    {
        // Just two questions are answered; the rest are handed in without an answer from here.
        var page = StartFromList(c, EveryKindPaper, ComponentQuestionMode.Exam);
        Answer(c, page, right: true);
        // The answer sheet jumps straight to entry 3. The assert on the question type holds the
        // choice in place: if another kind stood there, the wrong answer would go to a different
        // stem than the one the wrong-question test looks for.
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/TitleJumpView");
        c.Click(WinEnum.TestPage, "ComponentTitleJumpView/Panel/Scroll View/Viewport/Content/3");
        Assert.Equal("3", page.currentQuestionBank!.questionType);
        Answer(c, page, right: false);
        SubmitAndConfirm(c);
        c.Click(WinEnum.MyScorePage, "Canvas/Top/return");
        c.Driver.RunFrames(3);
        // The attempt just handed in has the highest id for this paper, as nothing else adds
        // attempts meanwhile.
        return server.Db(db => db.Examination.Where(e => e.paperId == EveryKindPaper).Max(e => e.id));
    }

    /// <summary>
    /// The constraint to WindowMyBase&lt;MyExamPageData&gt; is what gives the method Loaded to wait
    /// on, so it fits windows built on that base with that data type.
    /// </summary>
    private static T OpenList<T>(HeadlessClient c, ScreenViewEnum screen, WinEnum id) where T : WindowMyBase<MyExamPageData>
    {
        ScreenNavigation.Navigate(screen, true);
        var w = c.Window<T>(id);
        c.Driver.RunUntil(() => w.Loaded, HeadlessClient.Timeout, id.ToString());
        c.Driver.RunFrames(3);
        return w;
    }

    /// <summary>
    /// The caller says when the search is done because the windows differ: the exam list is ready
    /// on Loaded, while the book must also have stopped Loading and, for a search without a match,
    /// have no further page.
    /// </summary>
    private static void Search(HeadlessClient c, WinEnum id, string text, Func<bool> loaded)
    {
        c.Type(id, "Canvas/Center/Content/componentSearch/Field", text);
        c.Click(id, "Canvas/Center/Content/componentSearch/Search");
        c.Driver.RunUntil(loaded, HeadlessClient.Timeout, "the search");
        c.Driver.RunFrames(3);
    }

    [Fact]
    public void My_exams_lists_each_paper_with_an_attempt_once_by_name_and_opens_its_latest_report()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        var attempt = TakeEveryKindPaper(c, server);

        var exams = OpenList<MyExamPage>(c, ScreenViewEnum.MyExamPage, WinEnum.MyExamPage);
        Assert.Contains(exams.currentExamination, e => e.id == attempt);
        // The empty-list background stays off because the list holds at least the attempt made
        // above.
        Assert.False(exams.noItemBG!.ActiveSelf);
        // one row per paper, in the papers' order, each paper having an attempt of its own
        Assert.Equal(exams.shownRows.Select(r => r.Paper.id).Distinct(), exams.shownRows.Select(r => r.Paper.id));
        // Comparing ids with Distinct only rules out double rows; this ties each row's attempt to
        // the row's own paper.
        Assert.All(exams.shownRows, r => Assert.Equal(r.Paper.id, r.examination.paperId));
        // The row is taken from the elements on display, not from shownRows, because the click
        // below needs its node.
        var row = exams.InfiniteList!.DisplayElements.Values.OfType<componentExamItem>().Single(r => r._data!.id == EveryKindPaper);
        Assert.Equal(attempt, row.examination!.id);
        Assert.True(row.Finish!.ActiveSelf);
        c.Driver.Click(row.seereport!.Node);
        var score = WaitForScorePage(c);
        Assert.Equal(attempt, score.reportData!.examination!.id);
        // One step back is recorded, and the return click below uses it to land on the exam list
        // again.
        Assert.Equal(1, score.NavBackNum);
        c.Click(WinEnum.MyScorePage, "Canvas/Top/return");
        c.Driver.RunFrames(3);
        Assert.IsType<MyExamPageView>(c.CurrentScreen);

        // search by part of the paper's name; a name no paper has shows no rows (the list itself is not empty)
        Search(c, WinEnum.MyExamPage, "综合", () => exams.Loaded);
        // Assert.All passes on an empty collection, so the rows must be shown to exist first.
        Assert.NotEmpty(exams.shownRows);
        Assert.All(exams.shownRows, r => Assert.Contains("综合", r.Paper.examinationName));
        Search(c, WinEnum.MyExamPage, "没有这张试卷", () => exams.Loaded);
        Assert.Empty(exams.shownRows);
        Assert.False(exams.noItemBG!.ActiveSelf);

        // more attempts at the same paper: still one row, opening the newest
        var demo = server.Demo().id;
        // The three attempts are created 1, 2 and 3 minutes after the first one and added in that
        // order, so the last has both the latest createTime and the highest id. Its id is read
        // after SaveChanges because the database assigns it there.
        var newest = server.Db(db =>
        {
            var template = db.Examination.Single(e => e.id == attempt);
            Qorv.Learn.Server.Data.Examination? last = null;
            for (var i = 1; i <= 3; i++)
                db.Examination.Add(last = new Qorv.Learn.Server.Data.Examination
                {
                    type = "2", completeFlag = "0", paperId = EveryKindPaper, studentId = demo, examinationName = template.examinationName,
                    testTime = "00:01:00", testTimeFormat = "00:01:00", createTime = template.createTime.AddMinutes(i), modifyTime = template.modifyTime,
                    examinationMode = 2,
                });
            db.SaveChanges();
            return last!.id;
        });
        // The search before this one left no rows; an empty term brings the paper back, now with
        // four attempts behind its one row.
        Search(c, WinEnum.MyExamPage, "", () => exams.Loaded);
        var rows = exams.shownRows.Where(r => r.Paper.id == EveryKindPaper).ToList();
        Assert.Equal(newest, Assert.Single(rows).examination.id);
        Assert.Empty(c.Log.Errors);
    }


    [Fact]
    public void The_wrong_question_book_finds_the_question_just_answered_wrongly_by_its_stem()
    {
        using var server = new FreshServer();
        using var c = SignedIn(server.Port);
        // The true/false question answered wrongly in here is the one whose stem is searched for
        // below.
        TakeEveryKindPaper(c, server);
        const string stem = "安全出口可以临时堆放货物";

        ScreenNavigation.Navigate(ScreenViewEnum.MyWrongQuestion, true);
        var book = c.Window<MyWrongQuestion>(WinEnum.MyWrongQuestion);
        c.Driver.RunUntil(() => book.Loaded, HeadlessClient.Timeout, "the wrong-question book");
        // Contains, not Single: the book may hold other mistakes until the search narrows it to
        // one.
        Assert.Contains(book.mistakes, q => q.questionStem!.Contains(stem));

        Search(c, WinEnum.MyWrongQuestion, "临时堆放", () => book.Loaded && !book.Loading);
        var view = Assert.Single(book.questionViews);
        Assert.Contains(stem, view.View.Find("questionTypeName")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
        // a review: the answer given and the right one, the explanation, nothing to answer
        Assert.True(view.View.Find("answerPanel")!.ActiveSelf);
        Assert.Contains("我的答案A", view.View.Find("answerPanel/answer")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
        Assert.False(book.noItemBG!.ActiveSelf);

        // HasMore has to be false as well, so that the empty result is final and not just a page
        // without a match. Unlike the exam list, the book then turns its empty background on.
        Search(c, WinEnum.MyWrongQuestion, "没有这个题干", () => book.Loaded && !book.Loading && !book.HasMore);
        Assert.Empty(book.questionViews);
        Assert.True(book.noItemBG!.ActiveSelf);
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void The_wrong_question_book_loads_its_next_page_on_scroll()
    {
        using var server = new FreshServer();
        var demo = server.Demo().id;
        server.Db(db =>
        {
            // The student's old mistakes are removed so that the new ones alone set the count.
            // With at least 26 questions in the bank there are 26 mistakes: 20 on the first page
            // and 6 on the second.
            var ids = db.QuestionBank.OrderBy(q => q.id).Select(q => q.id).ToList();
            db.Mistakes.RemoveRange(db.Mistakes.Where(m => m.studentId == demo));
            foreach (var id in ids.Take(26))
                db.Mistakes.Add(new Qorv.Learn.Server.Data.Mistakes
                {
                    examinationQuestionId = id, studentId = demo, wrongAnswer = "E", createTime = DateTime.Now, modifyTime = DateTime.Now,
                });
            return ids.Count;
        });
        var expected = server.Db(db => db.Mistakes.Count(m => m.studentId == demo));
        // More than one page of 20 is needed, or the scrolling below would have nothing left to
        // load.
        Assert.True(expected > 20);
        using var c = SignedIn(server.Port);
        ScreenNavigation.Navigate(ScreenViewEnum.MyWrongQuestion, true);
        var book = c.Window<MyWrongQuestion>(WinEnum.MyWrongQuestion);
        c.Driver.RunUntil(() => book.Loaded, HeadlessClient.Timeout, "the wrong-question book");
        Assert.Equal(20, book.mistakes.Count);
        var scroll = c.PathIn(WinEnum.MyWrongQuestion, "Canvas/Center/Scroll View");
        // The limit of 80 scrolls makes a page that does not load end in the failed count below
        // instead of an endless loop.
        for (var i = 0; i < 80 && book.mistakes.Count < expected; i++)
        {
            c.Driver.Scroll(scroll, -5);
            c.Driver.RunFrames(4);
        }
        Assert.Equal(expected, book.mistakes.Count);
        Assert.Equal(expected, book.questionViews.Count);
        // The numbering must run on across pages without a gap or a repeat: with 26 mistakes the
        // second page carries 21 to 26.
        Assert.Equal(Enumerable.Range(1, expected), book.mistakes.Select(q => q.Index));
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void The_test_list_shows_20_papers_then_the_next_page_as_it_is_scrolled()
    {
        using var server = new FreshServer();
        var count = server.Db(db =>
        {
            // Copies of paper 1 get id 0 so that the database assigns a new key to each. Just the
            // paper row is copied, which is enough for a list that is scrolled but not opened.
            var first = db.ExaminationPaper.Single(p => p.id == 1);
            for (var i = 1; i <= 30; i++)
            {
                var extra = first.Copy();
                extra.id = 0;
                extra.examinationName = $"加练试卷{i:00}";
                db.ExaminationPaper.Add(extra);
            }
            db.SaveChanges();
            return db.ExaminationPaper.Count(p => p.paperType == 1);
        });
        // The papers were written straight to the database, so the server's content cache is
        // dropped; otherwise it could go on serving a list from before the copies.
        Microsoft.Extensions.DependencyInjection.ServiceProviderServiceExtensions
            .GetRequiredService<Qorv.Learn.Server.Services.ContentCache>(server.Server.Services).Invalidate();
        using var c = SignedIn(server.Port);
        var list = OpenTestList(c);
        Assert.Equal(WindowTestListPage.PageSize, list.papers.Count);
        // The paper with the highest id must be missing from the first page, which proves that
        // RowOf has to load more to reach it.
        var last = server.Db(db => db.ExaminationPaper.Where(p => p.paperType == 1).Max(p => p.id));
        Assert.DoesNotContain(list.papers, p => p.id == last);
        RowOf(c, list, last); // scrolls down to the last paper, which is on a later page
        Assert.Equal(count, list.papers.Count);
        // Equal total and distinct counts show that no paper came twice where two pages meet.
        Assert.Equal(count, list.papers.Select(p => p.id).Distinct().Count());
        Assert.Empty(c.Log.Errors);
    }

    [Fact]
    public void A_paper_or_report_that_cannot_be_shown_says_so_instead_of_a_blank_page()
    {
        using var server = new FreshServer();
        // The paper row itself stays, so the list still offers paper 6 to open. The 0 is there
        // because Db expects a result.
        server.Db(db => { db.TestQuestion.RemoveRange(db.TestQuestion.Where(t => t.examinationPaperId == 6)); return 0; });
        // paper 3 opens with a question of a kind the client does not know
        server.Db(db =>
        {
            // The lowest sort decides which question opens the paper. Its kind is changed in the
            // bank, so it changes for any paper that uses the question.
            var first = db.TestQuestion.Where(t => t.examinationPaperId == 3).OrderBy(t => t.sort).First().questionBankId;
            db.QuestionBank.Single(q => q.id == first).questionType = "9";
            return 0;
        });
        using var c = SignedIn(server.Port);

        // an unknown kind: its stem with a notice, and the student steps past it
        var odd = StartFromList(c, 3, ComponentQuestionMode.Exam);
        Assert.IsType<ComponentQuestionPlaceholder>(odd.CurrentView);
        c.Click(WinEnum.TestPage, "Canvas/ComponentTitleJump/Panel/NextQuestion");
        Assert.Equal(2, odd.testPageData!.current);
        Assert.IsNotType<ComponentQuestionPlaceholder>(odd.CurrentView);
        c.Click(WinEnum.TestPage, "Canvas/Top/return");
        c.Driver.RunFrames(3);

        // a paper without questions: its name and an empty state, nothing to submit
        var page = StartFromList(c, 6, ComponentQuestionMode.Exam);
        Assert.True(page.emptyState!.ActiveSelf);
        Assert.Equal("应急疏散演练测试", page.emptyName!.text);
        Assert.Equal(WindowTestPage.NoQuestionsText, page.emptyText!.text);
        Assert.False(page.commit!.ActiveSelf);
        Assert.False(page.loadingRing!.ActiveSelf);
        c.Click(WinEnum.TestPage, "Canvas/Top/return");
        c.Driver.RunFrames(3);

        // a paper the server does not have
        ExamPaperOpener.Open(new ExaminationPaper { id = 999, examinationName = "旧试卷" }, ComponentQuestionMode.Exam);
        page = c.Window<WindowTestPage>(WinEnum.TestPage);
        // Loaded also turns true when the paper is not found, so the wait ends and the empty state
        // can be checked.
        c.Driver.RunUntil(() => page.Loaded, HeadlessClient.Timeout, "the paper");
        Assert.True(page.emptyState!.ActiveSelf);
        Assert.Equal(WindowTestPage.NoPaperText, page.emptyText!.text);
        Assert.False(page.commit!.ActiveSelf);
        c.Click(WinEnum.TestPage, "Canvas/Top/return");
        c.Driver.RunFrames(3);

        // a report of an attempt that is not the student's: the server refuses it, the tip says why
        ScreenNavigation.Navigate(ScreenViewEnum.MyScorePage, true);
        // The score page learns from this hand-over which attempt to ask for; the id alone is
        // enough for a request that is refused.
        WindowHandOff.Give(WinEnum.MyScorePage, new Examination { id = 999999 });
        var score = c.Window<MyScorePage>(WinEnum.MyScorePage);
        c.Driver.RunUntil(() => score.Loaded, HeadlessClient.Timeout, "the report");
        // The tip joins the client's fixed text with the server's own reason.
        c.WaitForTip(MyScorePage.ReportFailedText + "考试记录不存在");
        Assert.True(score.emptyState!.ActiveSelf);
        Assert.False(score.loadingRing!.ActiveSelf);
        Assert.Empty(score.questionViews);
        // Refused and empty content is a handled state here and must not leave an error in the
        // client's log.
        Assert.Empty(c.Log.Errors);
    }
}
