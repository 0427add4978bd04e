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

    internal static string?[] Options(QuestionBank q) => [q.optionA, q.optionB, q.optionC, q.optionD, q.optionE];

    /// <summary>The caller's attempts, newest first, filtered by completeFlag, examinationMode, paperId, type,
    /// passFlag and examinationName.</summary>
    private static async Task<IResult> GetExaminationPage([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var f = c.Form;
        var (current, size) = f.Paging();
        var q = c.Db.Examination.AsNoTracking().Where(e => e.studentId == me);
        if (f.NonEmpty("completeFlag") is { } complete) q = q.Where(e => e.completeFlag == complete.Trim());
        if (f.Filter("examinationMode") is { } mode) q = q.Where(e => e.examinationMode == mode);
        if (f.Filter("paperId") is { } paperId) q = q.Where(e => e.paperId == paperId);
        if (f.Filter("id") is { } id) q = q.Where(e => e.id == id);
        if (f.NonEmpty("type") is { } type) q = q.Where(e => e.type == type.Trim());
        if (f.Int("passFlag") is { } pass and not 0) q = q.Where(e => e.passFlag == pass);
        if (f.NonEmpty("examinationName") is { } name) q = q.Where(e => e.examinationName!.Contains(name.Trim()));
        var total = await q.CountAsync(c.Ct);
        var rows = await q.OrderByDescending(e => e.id).Skip(RequestForm.Offset(current, size)).Take(size).ToListAsync(c.Ct);
        return Api.Ok(Page<Examination>.FromSlice(rows, total, current, size));
    }

    /// <summary>The report of an attempt. The id is an attempt of the caller, or else a paper id, which gives
    /// the caller's latest attempt at that paper (the exam list opens reports by paper).</summary>
    private static async Task<IResult> GetReport([AsParameters] ApiContext c)
    {
        var me = c.Me.RequireId();
        var id = c.Form.Required("id");
        var exam = await c.Db.Examination.AsNoTracking().FirstOrDefaultAsync(e => e.id == id && e.studentId == me, c.Ct)
                   ?? await c.Db.Examination.AsNoTracking().Where(e => e.paperId == id && e.studentId == me)
                       .OrderByDescending(e => e.id).FirstOrDefaultAsync(c.Ct);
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
    /// Stores and grades a submitted paper in one transaction. Only each question's id and studentAnswer are
    /// read from questionJson; the verdict uses the server's stored answers. Writes the attempt, one result row
    /// per paper question (correct_flag 1 or 0), a wrong-question entry per wrong answer, and the points of a
    /// first pass.
    /// </summary>
    private static async Task<IResult> SaveExamination([AsParameters] ApiContext c, ReplyCache replies)
    {
        var me = c.Me.RequireId();
        var f = c.Form;
        var paperId = f.Required("paperId");
        var answers = ParseAnswers(f.Text("questionJson") ?? throw ApiException.Missing("questionJson"));
        var seconds = ParseDuration(f.Text("testTime"));
        var completeFlag = f.NonEmpty("completeFlag")?.Trim() ?? "0";
        if (completeFlag is not ("0" or "1")) throw ApiException.BadParameter("completeFlag");
        var type = f.NonEmpty("type") is { } t ? Limits.PlainName(t, Limits.ExamType, "type") : "2";
        // The app sends type 2 for every attempt and says "practice=1" for practice (a parameter a
        // server that does not know it ignores); the attempt is stored as practice either way.
        var practiceFlag = f.NonEmpty("practice")?.Trim();
        if (practiceFlag is not (null or "0" or "1")) throw ApiException.BadParameter("practice");
        if (practiceFlag == "1") type = PracticeType;
        var mode = f.Int("examinationMode") ?? 2;
        var attemptKey = f.NonEmpty("attemptKey")?.Trim();
        if (attemptKey is { Length: > MaxAttemptKey }) throw ApiException.BadParameter("attemptKey");
        var practice = type == PracticeType;

        var snap = await c.Content.GetAsync(c.Ct);
        var paper = snap.Papers.FirstOrDefault(p => p.id == paperId);
        if (paper is null) return Api.Fail(ResultCode.NotFound, "试卷不存在");
        var questions = await c.Content.PaperQuestionsAsync(snap, paperId, c.Ct);

        // The same attempt sent again (a retry after a lost reply, a second confirm) answers what was stored.
        if (attemptKey is not null && await StoredAttemptAsync(c.Db, me, attemptKey, c.Ct) is { } stored) return Api.Ok(stored, "交卷成功");
        // Graded before the write: only the stored answers and the submission decide it.
        var score = 0;
        var graded = new List<(QuestionBank q, string? answer, bool right, int fraction, int sort)>(questions.Count);
        foreach (var (q, fraction, sort) in questions)
        {
            answers.TryGetValue(q.id, out var given);
            var right = AnswerGrading.IsRight(q.questionType, q.answer, given, q.randomOrder, Options(q));
            if (right) score += fraction;
            graded.Add((q, given, right, right ? fraction : 0, sort));
        }
        var passed = score >= paper.passScore;
        var now = c.Now;
        var settings = c.Settings;
        // What the attempt copies from the student is read here, in parallel with other requests; the writer does
        // only what must be exact at the moment of the write (points once, one wrong-question entry per question).
        var student = await c.Db.Student.AsNoTracking().FirstOrDefaultAsync(s => s.id == me, c.Ct) ?? throw CurrentStudent.Unauthorized();
        var profession = (await c.Db.Profession.AsNoTracking().FirstOrDefaultAsync(p => p.id == student.profession, c.Ct))?.name;
        var wrong = graded.Where(g => !g.right && !string.IsNullOrWhiteSpace(g.answer)).ToList();
        Examination exam;
        try
        {
            exam = await c.Gate.RunAsync(c.Db, async (db, ct) =>
            {
                // Points for the first pass only, and one wrong-question entry per question: the checks and the writes
                // in one transaction, one at a time per student (a row lock on PostgreSQL; on SQLite the writer is alone).
                await ApiContext.LockStudentAsync(db, me, ct);
                // Checked again under the lock: a retry that raced the first copy answers with it.
                if (attemptKey is not null && await StoredAttemptAsync(db, me, attemptKey, ct) is { } first) return first;
                // Practice earns nothing, and a practice pass does not stand in for an exam pass.
                var points = passed && completeFlag == "0" && !practice
                             && !await db.Examination.AnyAsync(e => e.studentId == me && e.paperId == paperId && e.passFlag == 1 && e.type != PracticeType, ct)
                    ? settings.ExamPassPoints : 0;
                var exam = new Examination
                {
                    type = type,
                    testTime = FormatDuration(seconds),
                    testTimeFormat = FormatDuration(seconds),
                    testScore = score,
                    completeFlag = completeFlag,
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
                    passFlag = passed ? 1 : 0,
                    startCreateTime = now.AddSeconds(-seconds),
                    endCreateTime = now,
                    minuteTime = Math.Round(seconds / 60.0, 2),
                    examinationTimeStart = paper.examinationTimeStart,
                    examinationTimeEnd = paper.examinationTimeEnd,
                    examinationMode = mode,
                    attemptKey = attemptKey,
                };
                await PreparedInsert.InsertAsync(db, exam, ct);
                foreach (var g in graded)
                    PreparedInsert.Add(db, new ExaminationResult
                    {
                        examinationId = exam.id, examinationQuestionId = g.q.id, answer = g.answer, correctFlag = g.right ? "1" : "0",
                        createTime = now, modifyTime = now, createBy = me, modifyBy = me, fraction = g.fraction, sort = g.sort,
                        randomOrder = g.q.randomOrder,
                    });
                if (wrong.Count > 0)
                {
                    // A question answered wrong again revives its entry in the wrong-question book; a new one gets one.
                    var entries = await WrongQuestionBook.EntriesAsync(db, me, ct);
                    foreach (var g in wrong)
                    {
                        if (entries.TryGetValue(g.q.id, out var entryId)) await WrongQuestionBook.ReviveAsync(db, entryId, g.answer!, now, ct);
                        else
                            PreparedInsert.Add(db, new Mistakes
                            {
                                examinationQuestionId = g.q.id, studentId = me, wrongAnswer = g.answer, createTime = now, modifyTime = now,
                                createBy = me, modifyBy = me, delFlag = 0, questionType = g.q.questionType, difficulty = g.q.difficulty,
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
        catch (Exception e) when (attemptKey is not null && e is DbException or DbUpdateException)
        {
            // Another server on the same database stored this attempt a moment ago (the key is unique per student).
            if (await StoredAttemptAsync(c.Db, me, attemptKey, c.Ct) is { } other) return Api.Ok(other, "交卷成功");
            throw;
        }
        replies.Touch(me);
        return Api.Ok(exam, "交卷成功");
    }

    /// <summary>The <c>type</c> of a practice attempt: stored and graded like an exam, but it earns no points and
    /// does not make the paper started or finished (exams are type "2").</summary>
    public const string PracticeType = "3";

    private const int MaxAttemptKey = 64;

    private static Task<Examination?> StoredAttemptAsync(LearnDbContext db, int me, string attemptKey, CancellationToken ct) =>
        db.Examination.AsNoTracking().FirstOrDefaultAsync(e => e.studentId == me && e.attemptKey == attemptKey, ct);

    /// <summary>Question id to the student's answer, from the submitted answer document.</summary>
    internal static Dictionary<int, string?> ParseAnswers(string questionJson)
    {
        var result = new Dictionary<int, string?>();
        try
        {
            using var doc = JsonDocument.Parse(questionJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) throw Malformed();
            foreach (var item in doc.RootElement.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object) throw Malformed();
                if (!item.TryGetProperty("id", out var idEl)) continue;
                int id;
                if (idEl.ValueKind == JsonValueKind.Number && idEl.TryGetInt32(out var n)) id = n;
                else if (idEl.ValueKind == JsonValueKind.String && int.TryParse(idEl.GetString(), out var m)) id = m;
                else throw Malformed();
                string? answer = null;
                if (item.TryGetProperty("studentAnswer", out var a))
                    answer = a.ValueKind switch
                    {
                        JsonValueKind.String => a.GetString(),
                        JsonValueKind.Null => null,
                        JsonValueKind.Number or JsonValueKind.True or JsonValueKind.False => a.GetRawText(),
                        _ => throw Malformed(),
                    };
                if (answer is not null && (answer.Length > Limits.Answer || !Limits.WellFormed(answer)))
                    throw new ApiException(ResultCode.BadRequest, $"每题答案不能超过{Limits.Answer}个字符，且须为有效文字", 400);
                result.TryAdd(id, answer);
            }
        }
        catch (JsonException)
        {
            throw Malformed();
        }
        catch (InvalidOperationException)
        {
            // A string the reader cannot turn into text (a lone UTF-16 surrogate escape).
            throw Malformed();
        }
        return result;
    }

    private static ApiException Malformed() => new(ResultCode.BadRequest, "答卷 questionJson 的格式不正确", 400);

    /// <summary>"HH:mm:ss" (or a plain number of seconds) to seconds.</summary>
    internal static int ParseDuration(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        var t = text.Trim();
        long seconds = -1;
        if (int.TryParse(t, NumberStyles.None, CultureInfo.InvariantCulture, out var plain)) seconds = plain;
        else
        {
            var parts = t.Split(':');
            if (parts.Length is 2 or 3 && parts.All(p => int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
            {
                var n = parts.Select(p => (long)int.Parse(p, CultureInfo.InvariantCulture)).ToArray();
                seconds = parts.Length == 3 ? n[0] * 3600 + n[1] * 60 + n[2] : n[0] * 60 + n[1];
            }
        }
        // A paper takes minutes or hours; a week is far beyond any of them.
        if (seconds is < 0 or > MaxTestSeconds) throw ApiException.BadParameter("testTime");
        return (int)seconds;
    }

    private const long MaxTestSeconds = 7 * 24 * 3600;

    internal static string FormatDuration(int seconds) =>
        $"{seconds / 3600:00}:{seconds / 60 % 60:00}:{seconds % 60:00}";
}
