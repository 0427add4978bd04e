/*
 * Drives the exam endpoints over HTTP as a signed-in student and checks grading, points, reports,
 * the wrong-question book and repeated submissions. Most tests fetch a paper, turn its questions
 * into the submitted JSON with chosen answers, post it, and read the result back through other
 * endpoints. The tests share one server and its data through the class fixture, so attempts and
 * points of one test stay visible to the next. Accounts and papers are therefore paired so that
 * counts and first-time points hold; check those pairs before reusing an account. Two tests also
 * reach into the server's services to compare or prepare database rows.
 */
using System.Text.Json.Nodes;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Tests;

/// <summary>Taking a paper the way the test page does, graded by the server.</summary>
public class ExamTests(ServerFixture fx) : IClassFixture<ServerFixture>
{
    /// <summary>The paper as the app submits it: every QuestionBank field plus questionState and isAnswered,
    /// with the given answers (and a client "answer" that must not be trusted).</summary>
    private static string QuestionJson(JsonArray list, Func<JsonObject, string?> answer)
    {
        var array = new JsonArray();
        var i = 0;
        foreach (var node in list)
        {
            // Cloned because a JSON node can have only one parent, and because the fields set
            // below would otherwise overwrite the stored answers in a list that tests use more
            // than once.
            var q = node!.AsObject().DeepClone().AsObject();
            // Has to run before "answer" is overwritten below, since Correct reads the right
            // answer from that field.
            var a = answer(q);
            // Counts from 1, in the order of the paper.
            q["Index"] = ++i;
            q["studentAnswer"] = a;
            q["answer"] = a; // a client claiming its own answer is right
            // A null or empty answer gives state 2 and isAnswered false; any other text gives 0
            // and true.
            q["questionState"] = string.IsNullOrEmpty(a) ? 2 : 0;
            q["isAnswered"] = !string.IsNullOrEmpty(a);
            array.Add(q);
        }
        return array.ToJsonString();
    }

    /// <summary>
    /// Gives the right answer in the form a student would submit. Kind 4 is converted from the
    /// stored solution together with the question's randomOrder, because what must be sent depends
    /// on the order the question was delivered in. The other kinds send the stored answer as it is.
    /// </summary>
    private static string Correct(JsonObject q) => q["questionType"]!.GetValue<string>() == "4"
        ? Qorv.Learn.Grading.AnswerGrading.WireSolution(q["answer"]!.GetValue<string>(), q["randomOrder"]?.GetValue<string>())
        : q["answer"]!.GetValue<string>();

    /// <summary>
    /// Returns only the question list. A refused request has no list to read and fails the calling
    /// test here.
    /// </summary>
    private static async Task<JsonArray> PaperAsync(ApiClient c, int id) =>
        (await c.PostAsync("/examinationPaper/getExaminationPaper", $"id={id}")).Data!["list"]!.AsArray();

    /// <summary>
    /// Submits as an exam (type=2; the practice test sends 3) and without an attempt key, so
    /// repeated calls are separate attempts. The default time is the one the full-score test
    /// expects back.
    /// </summary>
    private static Task<Reply> SubmitAsync(ApiClient c, int paperId, string json, string time = "00:05:30") =>
        c.PostAsync("/examination/saveExamination",
            $"questionJson={json}&testTime={time}&paperId={paperId}&studentId={c.StudentId}&completeFlag=0&type=2&examinationMode=2");

    [Fact]
    public async Task The_seed_papers_use_every_question_kind_with_pictures_where_needed()
    {
        using var c = await fx.SignInAsync();
        var page = await c.GetAsync("/examinationPaper/getStudentPage", "current=1&size=100");
        Assert.True(page.Records.Count >= 6);
        // Collected over the listed papers together, since no single paper has to contain each
        // kind.
        var kinds = new HashSet<string>();
        foreach (var p in page.Records)
            foreach (var q in await PaperAsync(c, p!["id"]!.GetValue<int>()))
            {
                var kind = q!["questionType"]!.GetValue<string>();
                kinds.Add(kind);
                // Kinds 4, 5 and 6 have pictures as options; the first option stands for the rest
                // here. Kinds 5 and 7 need a picture in the question itself.
                if (kind is "4" or "5" or "6") Assert.EndsWith(".png", q["optionA"]!.GetValue<string>());
                if (kind is "5" or "7") Assert.False(string.IsNullOrEmpty(q["questionStemImg"]?.GetValue<string>()));
            }
        // Sorted as text, which equals number order only while the kinds are single digits.
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8"], kinds.Order());
    }

    [Fact]
    public async Task A_paper_comes_with_its_questions_in_order()
    {
        using var c = await fx.SignInAsync();
        var r = await c.PostAsync("/examinationPaper/getExaminationPaper", "id=1");
        Assert.Equal("消防安全知识测试", r.Data!["examinationPaper"]!["examinationName"]!.GetValue<string>());
        var types = r.Data!["list"]!.AsArray().Select(q => q!["questionType"]!.GetValue<string>()).ToList();
        // Compared as a sequence without sorting, so a change in the order of the questions fails
        // the test.
        Assert.Equal(["1", "1", "2", "3", "8"], types);
        Assert.Equal(c.StudentId, r.Data!["student"]!["id"]!.GetValue<int>());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public async Task All_right_answers_score_100_on_every_paper(int paperId)
    {
        // Paper 1 is taken by s04 and so on up to paper 7 by s10, which gives each case its own
        // student. Other tests use some of these accounts with this in mind.
        using var c = await fx.SignInAsync($"s{paperId + 3:00}");
        var list = await PaperAsync(c, paperId);
        var r = await SubmitAsync(c, paperId, QuestionJson(list, Correct));
        Assert.Equal(0, r.Code);
        Assert.Equal(100, r.Data!["testScore"]!.GetValue<int>());
        Assert.Equal(1, r.Data!["passFlag"]!.GetValue<int>());
        Assert.Equal("00:05:30", r.Data!["testTimeFormat"]!.GetValue<string>());
        // The id here is that of the attempt just stored. The report must mark each question as
        // right, not only add up to 100.
        var report = await c.GetAsync("/examination/getReport", $"id={r.Data!["id"]}");
        Assert.All(report.Data!["list"]!.AsArray(), row => Assert.Equal("1", row!["correct_flag"]!.GetValue<string>()));
    }

    [Fact]
    public async Task Wrong_answers_are_graded_with_the_stored_answers_and_land_in_the_wrong_question_book()
    {
        using var c = await fx.SignInAsync("s12");
        var list = await PaperAsync(c, 2); // single, true/false, line connection, ordering: 25 points each
        // Kind 1 is answered correctly, kind 3 is turned round, kind 4 joins each letter to
        // itself, and ordering gets null. Only the first earns its 25 points, so the score is 25
        // and the flags are 1, 0, 0, 0. QuestionJson also claims each given answer as the right
        // one, so grading by the client's field would score more.
        var json = QuestionJson(list, q => q["questionType"]!.GetValue<string>() switch
        {
            "1" => Correct(q),
            "3" => Correct(q) == "A" ? "B" : "A",
            "4" => "A:A,B:B,C:C,D:D",
            _ => null, // ordering left unanswered
        });
        var r = await SubmitAsync(c, 2, json);
        Assert.Equal(25, r.Data!["testScore"]!.GetValue<int>());
        Assert.Equal(0, r.Data!["passFlag"]!.GetValue<int>());
        Assert.Equal(0, r.Data!["integral"]!.GetValue<int>());

        var report = await c.GetAsync("/examination/getReport", $"id={r.Data!["id"]}");
        var flags = report.Data!["list"]!.AsArray().Select(x => x!["correct_flag"]!.GetValue<string>()).ToList();
        Assert.Equal(["1", "0", "0", "0"], flags);
        // In a report row "answer" holds what the student gave, here the wrong connections.
        Assert.Equal("A:A,B:B,C:C,D:D", report.Data!["list"]![2]!["answer"]!.GetValue<string>());

        var mistakes = await c.GetAsync("/mistakes/getPageList", $"current=1&size=100&studentId={c.StudentId}&");
        // Sorted first, so the test does not depend on the order in which the wrong questions are
        // listed.
        var wrong = mistakes.Records.Select(m => m!["questionType"]!.GetValue<string>()).Order().ToList();
        Assert.Equal(["3", "4"], wrong); // the unanswered ordering question is no mistake
        Assert.All(mistakes.Records, m => Assert.True(m!["mistakesId"]!.GetValue<int>() > 0));
        Assert.Contains(mistakes.Records, m => m!["studentAnswer"]!.GetValue<string>() == "A:A,B:B,C:C,D:D");
    }

    [Fact]
    public async Task Passing_pays_points_once_and_marks_the_paper_finished()
    {
        using var c = await fx.SignInAsync("s03");
        // Asks the server on each call, so before and after are two separate readings of the
        // balance.
        var points = async () => (await c.GetAsync("/student/queryById", $"id={c.StudentId}&")).Data!["integrate"]!.GetValue<int>();
        var before = await points();
        var unfinished = await c.GetAsync("/examinationPaper/getStudentPage", "current=1&size=100");
        // Holds only while no other test lets s03 pass paper 1.
        Assert.Equal(0, unfinished.Records.First(p => p!["id"]!.GetValue<int>() == 1)!["finish"]!.GetValue<int>());
        var list = await PaperAsync(c, 1);
        var first = await SubmitAsync(c, 1, QuestionJson(list, Correct));
        var second = await SubmitAsync(c, 1, QuestionJson(list, Correct));
        // The first pass pays 5 and the second 0, so the balance must rise by 5 and not by 10.
        Assert.Equal(5, first.Data!["integral"]!.GetValue<int>());
        Assert.Equal(0, second.Data!["integral"]!.GetValue<int>());
        Assert.Equal(before + 5, await points());

        var papers = await c.GetAsync("/examinationPaper/getStudentPage", "current=1&size=100");
        var p1 = papers.Records.First(p => p!["id"]!.GetValue<int>() == 1)!;
        Assert.Equal(1, p1["start"]!.GetValue<int>());
        Assert.Equal(1, p1["finish"]!.GetValue<int>());
        // Paper 4 was not taken, which shows that the mark belongs to the one paper and not to the
        // student's whole list.
        Assert.Equal(0, papers.Records.First(p => p!["id"]!.GetValue<int>() == 4)!["finish"]!.GetValue<int>());

        // The exam list opens a report by paper id: the latest attempt.
        var byPaper = await c.GetAsync("/examination/getReport", "id=1");
        // The same endpoint takes an attempt id or a paper id. With paper id 1 it must pick the
        // second attempt, although the first one earned the points.
        Assert.Equal(second.Data!["id"]!.GetValue<int>(), byPaper.Data!["examination"]!["id"]!.GetValue<int>());

        var mine = await c.GetAsync("/examination/getExaminationPage",
            $"completeFlag=0&createBy=&current=1&examinationMode=2&size=100&studentId={c.StudentId}&type=2&");
        // The second pass pays nothing but is still stored and listed.
        Assert.Equal(2, mine.Data!["total"]!.GetValue<int>());
    }

    /// <summary>
    /// Six equal submissions race to be the first pass. Without attempt keys they are six attempts
    /// with different ids, yet their points must add up to 5: one reply with 5 and five with 0. If
    /// two requests both found the paper not yet passed, the sum would be 10. Here s10 takes paper
    /// 3, because the full-score test uses that account for paper 7.
    /// </summary>
    [Fact]
    public async Task Simultaneous_passing_submissions_are_all_stored_and_pay_once()
    {
        using var c = await fx.SignInAsync("s10");
        var list = await PaperAsync(c, 3);
        var json = QuestionJson(list, Correct);
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => SubmitAsync(c, 3, json)));
        Assert.All(replies, r => Assert.Equal(0, r.Code));
        Assert.Equal(6, replies.Select(r => r.Data!["id"]!.GetValue<int>()).Distinct().Count());
        Assert.Equal(5, replies.Sum(r => r.Data!["integral"]!.GetValue<int>()));
    }

    /// <summary>
    /// "Z" is wrong for each question of the paper, so six attempts at once all try to record the
    /// same questions. The book must end with list.Count entries and not six times as many. The
    /// query names no paper, so the count also relies on the other tests that use s11 sending right
    /// answers only.
    /// </summary>
    [Fact]
    public async Task Simultaneous_wrong_submissions_leave_one_wrong_question_entry_per_question()
    {
        using var c = await fx.SignInAsync("s11");
        var list = await PaperAsync(c, 3);
        var json = QuestionJson(list, _ => "Z");
        var replies = await Task.WhenAll(Enumerable.Range(0, 6).Select(_ => SubmitAsync(c, 3, json)));
        Assert.All(replies, r => Assert.Equal(0, r.Code));
        var entries = (await c.GetAsync("/mistakes/getPageList", "current=1&size=100&")).Records;
        Assert.Equal(list.Count, entries.Count);
        Assert.All(entries, e => Assert.Equal("Z", e!["studentAnswer"]!.GetValue<string>()));
    }

    [Fact]
    public async Task A_submission_stores_its_rows_as_the_context_would()
    {
        // The busiest rows are written by plain prepared statements; they must look exactly like rows the context writes.
        using var c = await fx.SignInAsync("s09");
        // Wrong answers on paper 2 give an attempt whose row is then compared with a copy saved
        // through the context.
        var list = await PaperAsync(c, 2);
        var id = (await SubmitAsync(c, 2, QuestionJson(list, _ => "Z"))).Data!["id"]!.GetValue<int>();
        using var scope = fx.Server.Services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        // Read without tracking, so the same object can be added again. With id 0 the context
        // inserts it as a new row and fills in the new id.
        var copy = await db.Examination.AsNoTracking().SingleAsync(e => e.id == id);
        copy.id = 0;
        db.Examination.Add(copy);
        await db.SaveChangesAsync();
        // Taken from the model, so a column added later is compared without changing this test.
        // The id is left out because it must differ.
        var columns = db.Model.FindEntityType(typeof(Examination))!.GetProperties().Where(p => p.Name != "id")
            .Select(p => $"\"{p.GetColumnName()}\"").ToList();
        // SQLite can hold different types in one column, so the type name is put before the value:
        // a number 1 and a text 1 then differ. PostgreSQL columns have fixed types, and the text
        // form is enough.
        var cast = ServerFixture.OnPostgres ? "{0}::text" : "typeof({0}) || ':' || {0}";
        // Joins the columns of a row into one string. A null would turn the whole string into
        // null, so it is replaced by the word null first. The placeholders in the second part are
        // query parameters, not interpolation, and "Value" is the column name EF Core reads single
        // values from.
        var sql = $"SELECT {string.Join(" || '|' || ", columns.Select(x => $"coalesce({string.Format(cast, x)}, 'null')"))} AS \"Value\" " +
                  "FROM \"Examination\" WHERE \"id\" IN ({0}, {1}) ORDER BY \"id\"";
        var rows = await db.Database.SqlQueryRaw<string>(sql, id, copy.id).ToListAsync();
        Assert.Equal(2, rows.Count);
        Assert.Equal(rows[1], rows[0]);
        // One result row per question, so the rows written beside the attempt are counted too.
        Assert.Equal(await db.ExaminationResult.CountAsync(r => r.examinationId == id), list.Count);
    }

    /// <summary>
    /// The values are the minutes since the replacement, whether the new version is published, and
    /// whether the submission must be accepted. With 30 minutes allowed, 5 is inside and 31
    /// outside. The third case is also inside the time and fails only because the new version is
    /// not published.
    /// </summary>
    [Theory]
    [InlineData(5, true, true)]    // replaced while the student sat it: taken, graded against what they saw
    [InlineData(31, true, false)]  // the time allowed (30 minutes) has run out since the change
    [InlineData(5, false, false)]  // staff withdrew the newest version too
    public async Task A_paper_replaced_by_a_new_version_while_a_student_sits_it_still_takes_their_submission_and_the_versions_are_one_paper(
        int minutesSinceReplaced, bool newestPublished, bool taken)
    {
        using var c = await fx.SignInAsync("s11");
        var list = await PaperAsync(c, 2);
        int oldId, nextId;
        using (var scope = fx.Server.Services.CreateScope())
        {
            var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
            var source = await db.ExaminationPaper.AsNoTracking().SingleAsync(p => p.id == 2);
            var questions = await db.TestQuestion.AsNoTracking().Where(t => t.examinationPaperId == 2).ToListAsync();
            // Adds a copy of paper 2 under a new id. The allowed time is set to 30 here because
            // the cases above are chosen around that number.
            ExaminationPaper Copy(bool published)
            {
                var copy = source.Copy();
                copy.id = 0;
                copy.published = published;
                copy.expectTime = "30";
                db.ExaminationPaper.Add(copy);
                return copy;
            }
            var old = Copy(published: true);
            var next = Copy(published: newestPublished);
            // This first save gives both copies their ids, which the question rows and the links
            // between the versions need.
            await db.SaveChangesAsync();
            // Both versions get the questions of paper 2 with the same points and order, so
            // answers prepared from paper 2 fit either of them.
            foreach (var paper in new[] { old, next })
                db.TestQuestion.AddRange(questions.Select(t => new TestQuestion
                    { examinationPaperId = paper.id, questionBankId = t.questionBankId, fraction = t.fraction, sort = t.sort }));
            // Puts the old version in the state a replacement leaves: unpublished, pointing to its
            // successor, and changed the given number of minutes ago. The successor points back,
            // so the chain can be followed both ways.
            old.published = false;
            old.replacedById = next.id;
            old.modifyTime = DateTime.Now.AddMinutes(-minutesSinceReplaced);
            next.previousVersionId = old.id;
            await db.SaveChangesAsync();
            (oldId, nextId) = (old.id, next.id);
        }
        // The rows were written past the server's own endpoints, so the content it keeps in memory
        // must be dropped before it can see them.
        fx.Server.Services.GetRequiredService<Services.ContentCache>().Invalidate();

        var reply = await SubmitAsync(c, oldId, QuestionJson(list, Correct));
        if (taken)
        {
            Assert.Equal(0, reply.Code);
            Assert.Equal(100, reply.Data!["testScore"]!.GetValue<int>());
            // The attempt stays with the version the student sat and is not moved to the new one.
            Assert.Equal(oldId, reply.Data!["paperId"]!.GetValue<int>());
            Assert.Equal(5, reply.Data!["integral"]!.GetValue<int>());
            // To the student the versions are one paper: the newest shows as finished, opens that attempt's report,
            // lists it among its attempts, and a pass of it pays no points again.
            var listed = (await c.GetAsync("/examinationPaper/getStudentPage", $"current=1&size=10&id={nextId}")).Records.Single()!;
            // The student has submitted only the old version, so a finished mark on the new one
            // can come only from following the link between them.
            Assert.Equal(1, listed["finish"]!.GetValue<int>());
            var report = await c.GetAsync("/examination/getReport", $"id={nextId}");
            Assert.Equal(reply.Data!["id"]!.GetValue<int>(), report.Data!["examination"]!["id"]!.GetValue<int>());
            var attempts = await c.GetAsync("/examination/getExaminationPage", $"current=1&size=10&paperId={nextId}");
            Assert.Equal(1, attempts.Data!["total"]!.GetValue<int>());
            var again = await SubmitAsync(c, nextId, QuestionJson(list, Correct));
            Assert.Equal(0, again.Data!["integral"]!.GetValue<int>());
        }
        else
        {
            // A refusal reads like that of a paper that does not exist, not like a server error.
            Assert.NotEqual(0, reply.Code);
            Assert.Equal("试卷不存在", reply.Message);
        }
    }

    /// <summary>
    /// Three copies with one key arrive at once and a fourth arrives later; each must be answered
    /// with the same attempt id. A different key for the same answers makes a new attempt.
    /// </summary>
    [Fact]
    public async Task A_submission_sent_again_with_its_attempt_key_is_stored_once()
    {
        using var c = await fx.SignInAsync("s11");
        var json = QuestionJson(await PaperAsync(c, 2), Correct);
        var form = $"questionJson={json}&testTime=00:01:00&paperId=2&studentId={c.StudentId}&completeFlag=0&type=2&examinationMode=2";
        var replies = await Task.WhenAll(Enumerable.Range(0, 3).Select(_ => c.PostAsync("/examination/saveExamination", form + "&attemptKey=k-1")));
        var later = await c.PostAsync("/examination/saveExamination", form + "&attemptKey=k-1");
        var other = await c.PostAsync("/examination/saveExamination", form + "&attemptKey=k-2");
        var id = later.Data!["id"]!.GetValue<int>();
        Assert.All(replies, r => Assert.Equal(id, r.Data!["id"]!.GetValue<int>()));
        Assert.NotEqual(id, other.Data!["id"]!.GetValue<int>());
        Assert.Equal(5, later.Data!["integral"]!.GetValue<int>()); // the stored attempt, points and all
        var mine = await c.GetAsync("/examination/getExaminationPage", $"current=1&paperId=2&size=100&studentId={c.StudentId}&");
        // Two attempts: one for k-1, sent four times, and one for k-2. The count holds because the
        // other tests with s11 submit paper 3 or copies of paper 2 under their own ids, not paper
        // 2 itself.
        Assert.Equal(2, mine.Data!["total"]!.GetValue<int>());
        // A key of 65 characters is refused with 400 and is not cut to fit, since cutting could
        // make two different keys equal.
        Assert.Equal(400, (await c.PostAsync("/examination/saveExamination", form + "&attemptKey=" + new string('k', 65))).Code);
    }

    /// <summary>
    /// The key counts together with the paper. If it were looked up by student alone, the
    /// submission for paper 1 would be answered with the attempt on paper 2 and its answers would
    /// be lost.
    /// </summary>
    [Fact]
    public async Task An_attempt_key_sent_with_another_paper_stores_that_paper_s_attempt()
    {
        using var c = await fx.SignInAsync("s12");
        var onTwo = $"questionJson={QuestionJson(await PaperAsync(c, 2), Correct)}&testTime=00:01:00&paperId=2&completeFlag=0&type=2&examinationMode=2&attemptKey=same";
        var onOne = $"questionJson={QuestionJson(await PaperAsync(c, 1), Correct)}&testTime=00:01:00&paperId=1&completeFlag=0&type=2&examinationMode=2&attemptKey=same";
        var first = await c.PostAsync("/examination/saveExamination", onTwo);
        var second = await c.PostAsync("/examination/saveExamination", onOne);
        Assert.Equal(0, second.Code);
        Assert.Equal(1, second.Data!["paperId"]!.GetValue<int>());
        Assert.NotEqual(first.Data!["id"]!.GetValue<int>(), second.Data!["id"]!.GetValue<int>());
        // Each paper's copy is still recognised when sent again.
        Assert.Equal(second.Data!["id"]!.GetValue<int>(), (await c.PostAsync("/examination/saveExamination", onOne)).Data!["id"]!.GetValue<int>());
        Assert.Equal(first.Data!["id"]!.GetValue<int>(), (await c.PostAsync("/examination/saveExamination", onTwo)).Data!["id"]!.GetValue<int>());
        // Paper 1 was sent twice with the key, so one stored attempt shows that the repeat added
        // nothing.
        var onPaperOne = await c.GetAsync("/examination/getExaminationPage", "current=1&paperId=1&size=100&");
        Assert.Equal(1, onPaperOne.Data!["total"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_practice_attempt_is_kept_apart_from_exams()
    {
        using var c = await fx.SignInAsync("s01");
        var points = async () => (await c.GetAsync("/student/queryById", $"id={c.StudentId}&")).Data!["integrate"]!.GetValue<int>();
        var before = await points();
        var list = await PaperAsync(c, 5);
        // type=3 marks practice. Questions of kind 3 are all answered "A" and the others
        // correctly, so paper 5 must have a kind 3 question whose answer is not "A" for the
        // wrong-question check below.
        var practice = await c.PostAsync("/examination/saveExamination",
            $"questionJson={QuestionJson(list, q => q["questionType"]!.GetValue<string>() == "3" ? "A" : Correct(q))}&testTime=00:02:00&paperId=5&studentId={c.StudentId}&completeFlag=0&type=3&examinationMode=2");
        Assert.Equal(0, practice.Code);
        Assert.Equal(0, practice.Data!["integral"]!.GetValue<int>());
        Assert.Equal(before, await points());
        var paper = (await c.GetAsync("/examinationPaper/getStudentPage", "current=1&size=100")).Records.First(p => p!["id"]!.GetValue<int>() == 5)!;
        // Practice must leave the paper as not started and not finished, or it would look like a
        // taken exam in the list.
        Assert.Equal(0, paper["start"]!.GetValue<int>());
        Assert.Equal(0, paper["finish"]!.GetValue<int>());
        var exams = await c.GetAsync("/examination/getExaminationPage", $"completeFlag=0&current=1&size=100&studentId={c.StudentId}&type=2&");
        // Counts the exams of s01 on any paper, so no other test in this class may submit an exam
        // with that account.
        Assert.Equal(0, exams.Data!["total"]!.GetValue<int>());
        // Its report and its wrong answers are there as for an exam; the exam afterwards still pays.
        var report = await c.GetAsync("/examination/getReport", $"id={practice.Data!["id"]!.GetValue<int>()}");
        Assert.Equal("3", report.Data!["examination"]!["type"]!.GetValue<string>());
        var mistakes = await c.GetAsync("/mistakes/getPageList", $"current=1&size=100&studentId={c.StudentId}&");
        Assert.Contains(mistakes.Records, m => m!["questionType"]!.GetValue<string>() == "3");
        // Paying 5 here shows that the practice attempt did not use up the points for a first
        // pass.
        var exam = await SubmitAsync(c, 5, QuestionJson(list, Correct));
        Assert.Equal(5, exam.Data!["integral"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_paper_filters_of_the_lists_and_the_search()
    {
        using var c = await fx.SignInAsync();
        var standard = (await c.GetAsync("/examinationPaper/getStudentPage", "current=1&size=20&paperType=1")).Records;
        var mine = (await c.GetAsync("/examinationPaper/getStudentPage", "current=1&examinationMode=1&size=20&paperType=2")).Records;
        var named = (await c.GetAsync("/examinationPaper/getStudentPage", "current=1&examinationName=安全&size=100")).Records;
        Assert.True(standard.Count >= 5);
        // Single also fails when the filter lets a second paper through, so this checks what is
        // left out as well as what is found.
        Assert.Equal("安全生产法规考试", Assert.Single(mine)!["examinationName"]!.GetValue<string>());
        Assert.All(named, p => Assert.Contains("安全", p!["examinationName"]!.GetValue<string>()));
    }

    /// <summary>
    /// One fault per case: text that is not JSON, an object where an array is expected, a time that
    /// is not a time, a paper id that is not a number, and no questionJson at all.
    /// </summary>
    [Theory]
    [InlineData("questionJson=not json&testTime=00:00:10&paperId=1&studentId=1&completeFlag=0&type=2&examinationMode=2")]
    [InlineData("questionJson={\"id\":1}&testTime=00:00:10&paperId=1&studentId=1&completeFlag=0&type=2&examinationMode=2")]
    [InlineData("questionJson=[]&testTime=ten&paperId=1&studentId=1&completeFlag=0&type=2&examinationMode=2")]
    [InlineData("questionJson=[]&testTime=00:00:10&paperId=x&studentId=1&completeFlag=0&type=2&examinationMode=2")]
    [InlineData("testTime=00:00:10&paperId=1&studentId=1&completeFlag=0&type=2&examinationMode=2")]
    public async Task A_malformed_submission_is_refused_and_stores_nothing(string body)
    {
        using var c = await fx.SignInAsync("s08");
        // Compared with the count before and not with zero, because s08 also takes paper 5 in the
        // full-score test. A body refused only after its row was written would raise the count.
        var before = (await c.GetAsync("/examination/getExaminationPage", "current=1&size=100&type=2&")).Data!["total"]!.GetValue<int>();
        var r = await c.PostAsync("/examination/saveExamination", body);
        Assert.Equal(400, r.Code);
        Assert.False(string.IsNullOrEmpty(r.Message));
        Assert.Equal(before, (await c.GetAsync("/examination/getExaminationPage", "current=1&size=100&type=2&")).Data!["total"]!.GetValue<int>());
    }

    [Fact]
    public async Task A_submission_with_ampersands_in_the_question_texts_is_read_whole()
    {
        using var c = await fx.SignInAsync("s07");
        var list = await PaperAsync(c, 4);
        // Changes the fetched questions in place, which is fine as this test uses the list once.
        // If the text were cut at the "&" or split at the "=", the JSON would be broken and the
        // score could not be 100.
        foreach (var q in list) q!["questionStem"] = "A&B=C " + q["questionStem"]!.GetValue<string>();
        var r = await SubmitAsync(c, 4, QuestionJson(list, Correct));
        Assert.Equal(100, r.Data!["testScore"]!.GetValue<int>());
    }

    [Fact]
    public async Task The_demo_student_has_a_graded_attempt_with_wrong_questions_to_look_at()
    {
        using var c = await fx.SignInAsync();
        var mine = await c.GetAsync("/examination/getExaminationPage", $"completeFlag=0&createBy=&current=1&size=100&studentId={c.StudentId}&type=2&");
        // Exactly one attempt is expected, so tests that sign in without naming an account must
        // not submit anything.
        var exam = Assert.Single(mine.Records)!;
        Assert.True(exam["id"]!.GetValue<int>() >= 100001); // attempt ids never meet paper ids
        Assert.Equal(60, exam["testScore"]!.GetValue<int>());
        // Asks by paper id, which has to lead to the same seeded attempt as the list.
        var report = await c.GetAsync("/examination/getReport", $"id={exam["paperId"]}");
        Assert.Equal(exam["id"]!.GetValue<int>(), report.Data!["examination"]!["id"]!.GetValue<int>());
        Assert.Equal(2, report.Data!["list"]!.AsArray().Count(r => r!["correct_flag"]!.GetValue<string>() == "0"));
        // The two wrong rows of the report and the two entries in the book must agree, so the seed
        // has to write both.
        Assert.Equal(2, (await c.GetAsync("/mistakes/getPageList", "current=1&size=100&")).Data!["total"]!.GetValue<int>());
    }

    [Fact]
    public async Task GetCorrect_judges_one_answer()
    {
        using var c = await fx.SignInAsync();
        var list = await PaperAsync(c, 1);
        var id = list[0]!["id"]!.GetValue<int>();
        // Judges a single answer to the first question of paper 1 without a submission: B is right
        // and C is wrong. Both are asked, so an endpoint that gave one fixed reply would fail.
        Assert.True((await c.GetAsync("/examination/getCorrect", $"questionBankId={id}&studentAnswer=B&")).Data!.GetValue<bool>());
        Assert.False((await c.GetAsync("/examination/getCorrect", $"questionBankId={id}&studentAnswer=C&")).Data!.GetValue<bool>());
    }
}
