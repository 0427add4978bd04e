using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
// The client has records of the same names (in Qorv.Learn and the global namespace): the server's are named in full.
using Db = Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests.Results;

/// <summary>
/// A small school written straight into a server's database for the results tests: two classes, a paper of six
/// questions (four of 25 points, two of 0 points) with a pass mark of 50, and seven graded attempts whose figures the
/// tests work out by hand. Attempts are stored in the order listed (their ids rise in that order).
/// </summary>
public sealed class ResultsSchool
{
    public const int PassScore = 50;

    /// <summary>Question number (1-6) to the stored right answer; points 25, 25, 25, 25, 0, 0.</summary>
    public static readonly (string kind, string stem, string answer, int points, string?[] options)[] Questions =
    [
        ("1", "发生火灾时首先应该？", "A", 25, ["报警", "收拾东西", "乘电梯"]),
        ("2", "干粉灭火器可以扑灭哪些火？", "A,C", 25, ["固体火", "金属火", "电气火"]),
        ("3", "电器着火可以直接用水扑灭。", "B", 25, ["正确", "错误"]),
        ("8", "火警电话是()，急救电话是()。", "119|120", 25, []),
        ("3", "安全出口应保持畅通。", "A", 0, ["正确", "错误"]),
        ("1", "灭火器压力表指针在红区表示？", "C", 0, ["正常", "过高", "不足"]),
    ];

    /// <summary>The attempts: student (1-6), class (1 or 2) and the answer given to each question (null: nothing sent);
    /// a question is right when its answer equals the stored one.</summary>
    public static readonly (int student, int cls, string?[] answers)[] Attempts =
    [
        (1, 1, ["B", "A", "B", null, "A", "B"]),              // a1: 25 (Q3)
        (2, 1, ["A", "A,C", "B", "119|110", "A", "B"]),       // a2: 75
        (3, 2, ["A", "A,C", "A", "119|120", "A", "B"]),       // a3: 75
        (4, 1, ["A", "A", "B", "", "A", "B"]),                // a4: 50, exactly the pass mark
        (5, 2, ["B", "A", "A", "119|120", "A", "B"]),         // a5: 25 (Q4)
        (6, 2, ["C", "A", "A", "119|120", "A", "B"]),         // a6: 25 (Q4)
        (1, 1, ["A", "A,C", "B", "119|120", "A", "B"]),       // a7: 100, student 1's second attempt
    ];

    public int PaperId { get; private set; }
    public int EmptyPaperId { get; private set; }
    public int[] ClassIds { get; } = new int[3];
    public int[] StudentIds { get; } = new int[7];
    public int[] QuestionIds { get; } = new int[7];
    public List<int> AttemptIds { get; } = [];

    public static async Task<ResultsSchool> WriteAsync(IServiceProvider services)
    {
        var school = new ResultsSchool();
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var now = new DateTime(2027, 1, 4, 8, 0, 0);
        var classes = new[] { new Db.ClassInfo { name = "消防1班" }, new Db.ClassInfo { name = "消防2班" } };
        db.ClassInfo.AddRange(classes);
        await db.SaveChangesAsync();
        (school.ClassIds[1], school.ClassIds[2]) = (classes[0].id, classes[1].id);
        var students = Enumerable.Range(1, 6).Select(i => new Db.Student
        {
            account = $"r{i}", studentNum = $"R00{i}", name = $"学生{i}", className = school.ClassIds[i is 3 or 5 or 6 ? 2 : 1],
            className1 = i is 3 or 5 or 6 ? "消防2班" : "消防1班", grade = "2027级", delFlag = "0", createTime = now, modifyTime = now,
        }).ToList();
        db.Student.AddRange(students);
        var bank = Questions.Select(q => new Db.QuestionBank
        {
            questionType = q.kind, questionStem = q.stem, answer = q.answer, score = q.points, delFlag = "0", availableFlag = "1",
            optionA = q.options.ElementAtOrDefault(0), optionB = q.options.ElementAtOrDefault(1), optionC = q.options.ElementAtOrDefault(2),
            createTime = "2027-01-04 08:00:00", modifyTime = "2027-01-04 08:00:00",
        }).ToList();
        db.QuestionBank.AddRange(bank);
        var paper = Paper("消防安全结业考试", now);
        var empty = Paper("还没有人考的试卷", now);
        db.ExaminationPaper.AddRange(paper, empty);
        await db.SaveChangesAsync();
        school.PaperId = paper.id;
        school.EmptyPaperId = empty.id;
        for (var i = 0; i < 6; i++)
        {
            school.StudentIds[i + 1] = students[i].id;
            school.QuestionIds[i + 1] = bank[i].id;
            db.TestQuestion.Add(new Db.TestQuestion { examinationPaperId = paper.id, questionBankId = bank[i].id, fraction = Questions[i].points, sort = i + 1 });
            db.TestQuestion.Add(new Db.TestQuestion { examinationPaperId = empty.id, questionBankId = bank[i].id, fraction = Questions[i].points, sort = i + 1 });
        }
        await db.SaveChangesAsync();
        var at = now;
        // The wrong-question book as grading keeps it: one entry per student and question, for a wrong answer given.
        var book = new Dictionary<(int student, int question), Db.Mistakes>();
        foreach (var (student, cls, answers) in Attempts)
        {
            at = at.AddMinutes(10);
            var score = answers.Select((a, i) => a == Questions[i].answer ? Questions[i].points : 0).Sum();
            var s = students[student - 1];
            var exam = new Db.Examination
            {
                type = "2", completeFlag = "0", paperId = paper.id, studentId = s.id, studentName = s.name, studentNum = s.studentNum,
                className = s.className1, examinationName = paper.examinationName, testScore = score, passFlag = score >= PassScore ? 1 : 0,
                minuteTime = 12.5, createTime = at, modifyTime = at, startCreateTime = at.AddMinutes(-12.5), endCreateTime = at, examinationMode = 2,
            };
            db.Examination.Add(exam);
            await db.SaveChangesAsync();
            school.AttemptIds.Add(exam.id);
            for (var i = 0; i < answers.Length; i++)
            {
                var right = answers[i] == Questions[i].answer;
                db.ExaminationResult.Add(new Db.ExaminationResult
                {
                    examinationId = exam.id, examinationQuestionId = bank[i].id, answer = answers[i], correctFlag = right ? "1" : "0",
                    fraction = right ? Questions[i].points : 0, sort = i + 1, createTime = at, modifyTime = at,
                });
                if (!right && !string.IsNullOrEmpty(answers[i]) && !book.ContainsKey((s.id, bank[i].id)))
                {
                    book[(s.id, bank[i].id)] = new Db.Mistakes
                    {
                        examinationQuestionId = bank[i].id, studentId = s.id, wrongAnswer = answers[i], questionType = Questions[i].kind,
                        createTime = at, modifyTime = at,
                    };
                    db.Mistakes.Add(book[(s.id, bank[i].id)]);
                }
            }
            await db.SaveChangesAsync();
        }
        // Student 3 has learnt question 6: its entry is out of the book.
        book[(school.StudentIds[3], school.QuestionIds[6])].delFlag = 1;
        await db.SaveChangesAsync();
        return school;
    }

    /// <summary>A practice attempt of student 3 (scored 0): stored like an exam, but no result.</summary>
    public async Task<int> AddPracticeAsync(IServiceProvider services)
    {
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        var at = new DateTime(2027, 1, 4, 12, 0, 0);
        var exam = new Db.Examination
        {
            type = "3", completeFlag = "0", paperId = PaperId, studentId = StudentIds[3], testScore = 0, minuteTime = 1, createTime = at,
            modifyTime = at, startCreateTime = at, endCreateTime = at,
        };
        db.Examination.Add(exam);
        await db.SaveChangesAsync();
        for (var i = 0; i < Questions.Length; i++)
            db.ExaminationResult.Add(new Db.ExaminationResult
            {
                examinationId = exam.id, examinationQuestionId = QuestionIds[i + 1], answer = "X", correctFlag = "0", sort = i + 1, createTime = at, modifyTime = at,
            });
        await db.SaveChangesAsync();
        return exam.id;
    }

    private static Db.ExaminationPaper Paper(string name, DateTime now) => new()
    {
        examinationName = name, passScore = PassScore, totalScore = 100, totalNum = 6, delFlag = 0, createTime = now, modifyTime = now,
        examinationTimeStart = now, examinationTimeEnd = now.AddDays(30), type = "2",
    };
}
