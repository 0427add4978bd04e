using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Grading;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

public static class ExaminationEndpoints
{
    public static IEndpointRouteBuilder MapExaminationApi(this IEndpointRouteBuilder app)
    {
        var g = app.MapGroup("/examination");
        g.MapGet("/getCorrect", GetCorrect);
        g.MapGet("/getExaminationPage", GetExaminationPage);
        g.MapGet("/getReport", GetReport);
        g.MapPost("/saveExamination", SaveExamination);
        return app;
    }

    public sealed class ExaminationReport
    {
        public Examination? examination { get; init; }
        public List<ExaminationPaperInformation> list { get; init; } = [];
        public Student? student { get; init; }
    }

    /// <summary>One question row of a report (snake_case keys, every value as text).</summary>
    public sealed class ExaminationPaperInformation
    {
        public string? analytical_description { get; init; }
        public string? answer { get; init; }
        public string? bank_answer { get; init; }
        public int bank_id { get; init; }
        public string? correct_flag { get; init; }
        public string? examination_question_id { get; init; }
        public string? fraction { get; init; }
        public string? knowledgePointNames { get; init; }
        public string? option_a { get; init; }
        public string? option_b { get; init; }
        public string? option_c { get; init; }
        public string? option_d { get; init; }
        public string? option_e { get; init; }
        public string? question_stem { get; init; }
        public string? question_stem_img { get; init; }
        public string? question_type { get; init; }
        public string? question_type_name { get; init; }
        public string? random_order { get; init; }
        public string? result_id { get; init; }
        public string? sort { get; init; }
        public string? stroke_rect { get; init; }
    }

    private static async Task<IResult> GetCorrect([AsParameters] ApiContext c)
    {
        var id = c.Form.Required("questionBankId");
        var q = await c.Db.QuestionBank.AsNoTracking().FirstOrDefaultAsync(x => x.id == id, c.Ct);
        if (q is null) return Api.Fail(ResultCode.NotFound, "题目不存在", false);
        return Api.Ok(AnswerGrading.IsRight(q.questionType, q.answer, c.Form.Text("studentAnswer"), q.randomOrder, Options(q)));
    }

    internal static string?[] Options(QuestionBank q) => PaperGrading.Options(q);

    /// <summary>The caller's attempts, newest first, filtered by completeFlag, examinationMode, paperId, type,
    /// passFlag and examinationName.</summary>
    private static async Task<IResult> GetExaminationPage([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var f = c.Form;
        var (current, size) = f.Paging();
        var q = c.Db.Examination.AsNoTracking().Where(e => e.studentId == me);
        var complete = f.NonEmpty("completeFlag")?.Trim();
        var mode = f.Filter("examinationMode");
        var type = f.NonEmpty("type")?.Trim();
        if (complete is not null) q = q.Where(e => e.completeFlag == complete);
        if (mode is not null) q = q.Where(e => e.examinationMode == mode);
        if (type is not null) q = q.Where(e => e.type == type);
        // The app's own filters (type, completeFlag, mode) have their total kept; any other is counted.
        var counted = false;
        if (f.Filter("paperId") is { } paperId)
        {
            // The attempts at every version of the paper (a student sat one paper, whatever staff changed since).
            var versions = (await c.Content.GetAsync(c.Ct)).PaperVersions.VersionsOf(paperId);
            q = q.Where(e => versions.Contains(e.paperId));
            counted = true;
        }
        if (f.Filter("id") is { } id) { q = q.Where(e => e.id == id); counted = true; }
        if (f.Int("passFlag") is { } pass and not 0) { q = q.Where(e => e.passFlag == pass); counted = true; }
        if (f.NonEmpty("examinationName") is { } name) { q = q.Where(e => e.examinationName!.Contains(name.Trim())); counted = true; }
        var total = counted ? await q.CountAsync(c.Ct) : await AttemptCounts.TotalAsync(c.Db, me, type, complete, mode, c.Ct);
        var rows = await q.OrderByDescending(e => e.id).Skip(RequestForm.Offset(current, size)).Take(size).ToListAsync(c.Ct);
        return Api.Ok(Page<Examination>.FromSlice(rows, total, current, size));
    }

    /// <summary>The report of an attempt. The id is an attempt of the caller, or else a paper id, which gives
    /// the caller's latest attempt at that paper, any version of it (the exam list opens reports by paper).</summary>
    private static async Task<IResult> GetReport([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var id = c.Form.Required("id");
        var exam = await c.Db.Examination.AsNoTracking().FirstOrDefaultAsync(e => e.id == id && e.studentId == me, c.Ct);
        if (exam is null)
        {
            var versions = (await c.Content.GetAsync(c.Ct)).PaperVersions.VersionsOf(id);
            exam = await c.Db.Examination.AsNoTracking().Where(e => versions.Contains(e.paperId) && e.studentId == me)
                .OrderByDescending(e => e.id).FirstOrDefaultAsync(c.Ct);
        }
        if (exam is null) return Api.Fail(ResultCode.NotFound, "考试记录不存在");
        var rows = await (from r in c.Db.ExaminationResult.AsNoTracking()
                          join q in c.Db.QuestionBank.AsNoTracking() on r.examinationQuestionId equals q.id
                          where r.examinationId == exam.id
                          orderby r.sort, r.id
                          select new { r, q }).ToListAsync(c.Ct);
        var list = rows.Select(x => new ExaminationPaperInformation
        {
            analytical_description = x.q.analyticalDescription,
            answer = x.r.answer,
            bank_answer = x.q.answer,
            bank_id = x.q.id,
            correct_flag = x.r.correctFlag,
            examination_question_id = x.q.id.ToString(CultureInfo.InvariantCulture),
            fraction = x.r.fraction.ToString(CultureInfo.InvariantCulture),
            knowledgePointNames = x.q.knowledgePointNames,
            option_a = x.q.optionA, option_b = x.q.optionB, option_c = x.q.optionC, option_d = x.q.optionD, option_e = x.q.optionE,
            question_stem = x.q.questionStem,
            question_stem_img = x.q.questionStemImg,
            question_type = x.q.questionType,
            question_type_name = x.q.questionTypeName,
            random_order = x.r.randomOrder ?? x.q.randomOrder,
            result_id = x.r.id.ToString(CultureInfo.InvariantCulture),
            sort = x.r.sort.ToString(CultureInfo.InvariantCulture),
            stroke_rect = x.q.strokeRect,
        }).ToList();
        return Api.Ok(new ExaminationReport { examination = exam, list = list, student = await c.StudentViewAsync() });
    }

    /// <summary>
    /// A submitted paper: read (<see cref="ExamSubmission.Parse"/>), graded with the server's stored answers
    /// (<see cref="PaperGrading.Grade"/>, a pure step), then stored in one transaction (<see cref="WriteAttemptAsync"/>):
    /// the attempt, one result row per paper question (correct_flag 1 or 0), a wrong-question entry per wrong answer,
    /// and the points of a first pass.
    /// </summary>
    private static async Task<IResult> SaveExamination([AsParameters] ApiContext c, ReplyCache replies)
    {
        var me = c.Me.RequireId();
        var sub = ExamSubmission.Parse(c.Form);

        var snap = await c.Content.GetAsync(c.Ct);
        var className = await c.ClassNameAsync(snap, me);
        var paper = snap.PaperFor(sub.PaperId, className)
                    ?? await ReplacedPapers.StillSubmittableAsync(c.Db, snap, sub.PaperId, className, c.Now, c.Ct);
        if (paper is null) return Api.Fail(ResultCode.NotFound, "试卷不存在");
        if (sub.Practice && !paper.practiceAllowed) return Api.Fail(ResultCode.Forbidden, "本试卷不开放练习，请以考试方式作答");
        var questions = await c.Content.PaperQuestionsAsync(snap, sub.PaperId, c.Ct);

        // The same attempt sent again (a retry after a lost reply, a second confirm) answers what was stored.
        if (sub.AttemptKey is { } key && await StoredAttemptAsync(c.Db, me, sub.PaperId, key, c.Ct) is { } stored) return Api.Ok(stored, "交卷成功");
        // An answer to a question the paper no longer holds: a new version of it took its place after the student opened
        // the paper (a staff member edited it). Graded, the answer would silently count for nothing; the app keeps it.
        var held = questions.Select(q => q.question.id).ToHashSet();
        if (sub.Answers.Any(a => !string.IsNullOrWhiteSpace(a.Value) && !held.Contains(a.Key)))
            return Api.Fail(ResultCode.BadRequest, "试卷的题目已更新，请退出后重新打开试卷作答");
        var graded = PaperGrading.Grade(questions, sub.Answers, paper.passScore);
        Examination exam;
        try
        {
            exam = await WriteAttemptAsync(c, me, sub, paper, graded, snap.PaperVersions.VersionsOf(paper.id));
        }
        catch (Exception e) when (sub.AttemptKey is not null && e is DbException or DbUpdateException)
        {
            // Another server on the same database stored this attempt a moment ago (the key is unique per student and paper).
            if (await StoredAttemptAsync(c.Db, me, sub.PaperId, sub.AttemptKey, c.Ct) is { } other) return Api.Ok(other, "交卷成功");
            throw;
        }
        replies.Touch(me);
        return Api.Ok(exam, "交卷成功");
    }

    private static async Task<Examination> WriteAttemptAsync(ApiContext c, int me, ExamSubmission sub, ExaminationPaper paper,
        PaperGrading.GradedPaper graded, IReadOnlyList<int> versions)
    {
        var (paperId, attemptKey, seconds) = (sub.PaperId, sub.AttemptKey, sub.Seconds);
        var now = c.Now;
        var settings = c.Settings;
        // What the attempt copies from the student is read here, in parallel with other requests; the writer does
        // only what must be exact at the moment of the write (points once, one wrong-question entry per question).
        var reads = c.Db;
        var found = await reads.Student.AsNoTracking().Where(s => s.id == me)
            .Select(s => new { s, profession = reads.Profession.Where(p => p.id == s.profession).Select(p => p.name).FirstOrDefault() })
            .FirstOrDefaultAsync(c.Ct) ?? throw CurrentStudent.Unauthorized();
        var (student, profession) = (found.s, found.profession);
        var wrong = graded.Mistakes;
        return await c.Gate.RunAsync(c.Db, async (db, ct) =>
        {
            // Points for the first pass only, and one wrong-question entry per question: the checks and the writes
            // in one transaction, one at a time per student (a row lock on PostgreSQL; on SQLite the writer is alone).
            await ApiContext.LockStudentAsync(db, me, ct);
            // Checked again under the lock: a retry that raced the first copy answers with it.
            if (attemptKey is not null && await StoredAttemptAsync(db, me, paperId, attemptKey, ct) is { } first) return first;
            // Practice earns nothing, and a practice pass does not stand in for an exam pass; a pass of any version
            // of the paper counts as its first.
            var points = graded.Passed && sub.CompleteFlag == "0" && !sub.Practice
                         && !await db.Examination.AnyAsync(e => e.studentId == me && versions.Contains(e.paperId) && e.passFlag == 1 && e.type != PracticeType, ct)
                ? settings.ExamPassPoints : 0;
            var exam = new Examination
            {
                type = sub.Type,
                testTime = ExamSubmission.FormatDuration(seconds),
                testTimeFormat = ExamSubmission.FormatDuration(seconds),
                testScore = graded.Score,
                completeFlag = sub.CompleteFlag,
                paperId = paperId,
                studentId = me,
                integral = points,
                createTime = now, modifyTime = now, createBy = me, modifyBy = me,
                examinationName = paper.examinationName,
                studentName = student.name,
                studentNum = student.studentNum,
                grade = student.grade,
                className = student.className1,
                profession = profession,
                teacherId = student.teacherId,
                passFlag = graded.Passed ? 1 : 0,
                startCreateTime = now.AddSeconds(-seconds),
                endCreateTime = now,
                minuteTime = Math.Round(seconds / 60.0, 2),
                examinationTimeStart = paper.examinationTimeStart,
                examinationTimeEnd = paper.examinationTimeEnd,
                examinationMode = sub.Mode,
                attemptKey = attemptKey,
            };
            await PreparedInsert.InsertAsync(db, exam, ct);
            await AttemptCounts.AddAsync(db, exam, ct);
            foreach (var g in graded.Questions)
                PreparedInsert.Add(db, new ExaminationResult
                {
                    examinationId = exam.id, examinationQuestionId = g.Question.id, answer = g.Answer, correctFlag = g.Right ? "1" : "0",
                    createTime = now, modifyTime = now, createBy = me, modifyBy = me, fraction = g.Points, sort = g.Sort,
                    randomOrder = g.Question.randomOrder,
                });
            if (wrong.Count > 0)
            {
                // A question answered wrong again revives its entry in the wrong-question book; a new one gets one.
                var entries = await WrongQuestionBook.EntriesAsync(db, me, ct);
                foreach (var g in wrong)
                {
                    if (entries.TryGetValue(g.Question.id, out var entryId)) await WrongQuestionBook.ReviveAsync(db, entryId, g.Answer!, now, ct);
                    else
                        PreparedInsert.Add(db, new Mistakes
                        {
                            examinationQuestionId = g.Question.id, studentId = me, wrongAnswer = g.Answer, createTime = now, modifyTime = now,
                            createBy = me, modifyBy = me, delFlag = 0, questionType = g.Question.questionType, difficulty = g.Question.difficulty,
                        });
                }
            }
            if (points > 0)
            {
                await db.Student.Where(s => s.id == me).ExecuteUpdateAsync(u => u.SetProperty(s => s.integrate, s => s.integrate + points), ct);
                PreparedInsert.Add(db, new Integral
                {
                    studentId = me, studentName = student.name, className = student.className1, integralAmount = points,
                    integralExplain = $"通过考试《{paper.examinationName}》", createTime = now, createTimeStr = Json.Text(now),
                    modifyTime = now, createBy = me, modifyBy = me,
                });
            }
            await db.SaveChangesAsync(ct);
            return exam;
        }, c.Ct);
    }

    /// <summary>The <c>type</c> of a practice attempt: stored and graded like an exam, but it earns no points and
    /// does not make the paper started or finished (exams are type "2").</summary>
    public const string PracticeType = "3";

    /// <summary>The student's attempt at the paper stored under the key (a key names one sitting of one paper: the
    /// same key sent with another paper is another attempt).</summary>
    private static Task<Examination?> StoredAttemptAsync(LearnDbContext db, int me, int paperId, string attemptKey, CancellationToken ct) =>
        db.Examination.AsNoTracking().FirstOrDefaultAsync(e => e.studentId == me && e.paperId == paperId && e.attemptKey == attemptKey, ct);
}
