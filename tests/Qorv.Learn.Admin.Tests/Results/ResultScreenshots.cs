/*
 * Photographs five results pages at two window sizes and checks that none of them scrolls
 * sideways. The test starts a server, has WriteSchoolAsync fill its database, then signs in with a
 * browser at each size and visits the pages by the ids it got back. The school is generated from
 * the Questions table and a seeded random sequence, so its scores, blanks and mistakes come out
 * the same on each run. Rows are saved in stages, because later ones copy the ids the database
 * gives to earlier ones.
 */
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Data;
using Db = Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests.Results;

/// <summary>A paper's results, its item analysis and one attempt in review, photographed at a desk (1280×800, the whole
/// page) and on a tablet (768 wide) on a class-sized school of 90 attempts; on each, nothing reaches past the window.</summary>
public sealed class ResultScreenshots
{
    [SkippableFact]
    public async Task The_results_pages_are_photographed()
    {
        // Without a browser on the machine the test is reported as skipped, with the reason, and
        // not as failed.
        Skip.If(Browser.Program is null, Browser.Missing);
        await using var server = await ConsoleServer.StartAsync(seed: false);
        var (paperId, attemptId, classId) = await WriteSchoolAsync(server.Server.Services);
        await using var browser = await Browser.LaunchAsync();
        var folder = Browser.ScreenshotFolder();
        foreach (var (width, height) in new[] { (1280, 800), (768, 1024) })
        {
            // Each size gets a page of its own, which has to sign in before it can open the
            // results.
            var page = await browser.NewPageAsync(server.BaseAddress, width, height);
            await Browser.SignInAsync(page);
            foreach (var (name, path) in new[]
                     {
                         ("results", $"/admin/results/papers/{paperId}"), ("results-items", $"/admin/results/papers/{paperId}/items"),
                         ("results-attempt", $"/admin/results/attempts/{attemptId}"), ("results-index", "/admin/results"),
                         ("results-class", $"/admin/results/classes/{classId}"),
                     })
            {
                await page.GotoAsync(path);
                // The picture is taken before the width is checked, so a page that fails the check
                // leaves its picture to look at.
                await page.ScreenshotAsync(new() { Path = Path.Combine(folder, $"{name}-{width}x{height}.png"), FullPage = true });
                // Zero when the content fits; a table reaching to 800 px in a 768 px window would
                // give 32.
                var overflow = await page.EvaluateAsync<int>("document.documentElement.scrollWidth - document.documentElement.clientWidth");
                Assert.True(overflow <= 0, $"{path} at {width} px is {overflow} px wider than the window");
            }
        }
    }

    /// <summary>
    /// Answers are compared as whole strings, so the right one must be written exactly as here and
    /// must not appear among the wrong ones, of which each question needs at least one. The ten
    /// entries are tied by position to the difficulty list below, and by number to the paper's
    /// totals of 10 questions and 100 marks.
    /// </summary>
    private static readonly (string kind, string stem, string answer, string?[] options, string[] wrong)[] Questions =
    [
        ("1", "发现火情后应拨打的火警电话是？", "B", ["110", "119", "120", "122"], ["A", "C"]),
        ("3", "电器着火时可以直接用水扑灭。", "B", ["正确", "错误"], ["A"]),
        ("2", "火场逃生的正确做法有？", "A,C", ["用湿毛巾捂住口鼻", "乘坐电梯", "低姿前行", "返回取贵重物品"], ["A", "A,B,C", "C"]),
        ("1", "干粉灭火器使用时首先应？", "A", ["拔掉保险销", "压下压把", "对准火焰顶部", "倒置摇晃"], ["B", "C"]),
        ("8", "安全色中表示禁止的是()色，表示警告的是()色。", "红|黄", [], ["红|蓝", "黄|红", "红|"]),
        ("3", "安全出口和疏散通道应保持畅通。", "A", ["正确", "错误"], ["B"]),
        ("1", "灭火器压力表指针在红区表示？", "C", ["压力正常", "压力过高", "压力不足", "已过期"], ["A", "B"]),
        ("6", "请按正确顺序排列心肺复苏的步骤。", "BACD", ["开放气道", "判断意识", "人工呼吸", "胸外按压"], ["ABCD", "BADC"]),
        ("1", "高层建筑发生火灾时，不应该？", "D", ["关闭门窗防止烟雾", "用湿毛巾捂鼻", "向楼下疏散", "乘电梯逃生"], ["A", "C"]),
        ("3", "燃气泄漏时应立即打开排气扇。", "B", ["正确", "错误"], ["A"]),
    ];

    /// <summary>Three classes of 30 students, one attempt each; a student's chance of a right answer follows their
    /// ability and the question's difficulty (fixed seed). Returns the paper, an attempt with a question left blank and a class.</summary>
    private static async Task<(int paper, int attempt, int cls)> WriteSchoolAsync(IServiceProvider services)
    {
        using var scope = services.CreateScope();
        var db = scope.ServiceProvider.GetRequiredService<LearnDbContext>();
        // A fixed time keeps the dates in the pictures the same from run to run.
        var now = new DateTime(2027, 1, 4, 9, 0, 0);
        var classes = new[] { "安全工程1班", "安全工程2班", "应急管理1班" }.Select(n => new Db.ClassInfo { name = n }).ToList();
        db.ClassInfo.AddRange(classes);
        // Saved now because the students below copy the class ids.
        await db.SaveChangesAsync();
        var names = "王李张刘陈杨赵黄周吴徐孙胡朱高林何郭马罗".ToCharArray();
        var given = "伟芳娜敏静丽强磊军洋勇艳杰娟涛明超秀霞平";
        // Dividing by 30 puts students 0–29 in the first class, 30–59 in the second and the rest
        // in the third. Names can repeat (students 1 and 41 come out alike), but the numbers
        // 2027001 to 2027090 are unique.
        var students = Enumerable.Range(0, 90).Select(i => new Db.Student
        {
            account = $"s{i}", studentNum = $"2027{i + 1:000}", name = $"{names[i % 20]}{given[(i * 7) % 20]}{(i % 3 == 0 ? given[(i * 3) % 20].ToString() : "")}",
            className = classes[i / 30].id, className1 = classes[i / 30].name, grade = "2027级", delFlag = "0", createTime = now, modifyTime = now,
        }).ToList();
        db.Student.AddRange(students);
        // Kept in the order of Questions, so that one index serves both lists. A question with
        // fewer than four options leaves the remaining columns null.
        var bank = Questions.Select(q => new Db.QuestionBank
        {
            questionType = q.kind, questionStem = q.stem, answer = q.answer, score = 10, delFlag = "0", availableFlag = "1",
            optionA = q.options.ElementAtOrDefault(0), optionB = q.options.ElementAtOrDefault(1), optionC = q.options.ElementAtOrDefault(2),
            optionD = q.options.ElementAtOrDefault(3), analyticalDescription = "见《消防安全知识读本》第二章。",
        }).ToList();
        db.QuestionBank.AddRange(bank);
        var paper = new Db.ExaminationPaper
        {
            examinationName = "消防安全期末考试", passScore = 60, totalScore = 100, totalNum = 10, delFlag = 0, createTime = now, modifyTime = now,
            examinationTimeStart = now, examinationTimeEnd = now.AddDays(7), type = "2",
        };
        db.ExaminationPaper.Add(paper);
        // Gives the students, questions and paper their ids, which the paper's question list and
        // the attempts copy.
        await db.SaveChangesAsync();
        db.TestQuestion.AddRange(bank.Select((q, i) => new Db.TestQuestion { examinationPaperId = paper.id, questionBankId = q.id, fraction = 10, sort = i + 1 }));
        // Every draw comes from this one sequence, so adding, removing or reordering a draw
        // changes all the results after it.
        var random = new Random(2027);
        // Question 7 is the badly worded one: strong students read too much into it.
        double[] difficulty = [-1.5, -1.2, 0.3, -0.4, 0.8, -2.5, 0.2, 1.0, -0.2, 1.8];
        // Holds each attempt with its answers until the attempt has an id for the answer rows to
        // point to.
        var attempts = new List<(Db.Examination exam, string?[] answers)>();
        for (var s = 0; s < students.Count; s++)
        {
            // Runs from -1 up to 2; the third class is shifted down by 0.4 and so scores lower on
            // the whole.
            var ability = random.NextDouble() * 3 - 1 + (s / 30 == 2 ? -0.4 : 0);
            var answers = new string?[Questions.Length];
            var score = 0;
            for (var q = 0; q < Questions.Length; q++)
            {
                // For the question at index 6 the sign is turned, so a stronger student is less
                // likely to be right: with ability 1 the chance below is about 0.10, with ability
                // -1 about 0.81.
                var edge = q == 6 ? -ability : ability;
                // A logistic curve: one half where ability equals difficulty, rising with ability.
                // With ability 1 the first question (-1.5) gives about 0.99 and the last (1.8)
                // about 0.19.
                var p = 1 / (1 + Math.Exp(-(edge - difficulty[q]) * 1.8));
                var roll = random.NextDouble();
                // One roll settles all three cases. With p = 0.6, a roll under 0.03 leaves the
                // question blank, one from there to 0.6 is right, and the rest pick a wrong answer
                // at random.
                answers[q] = roll < 0.03 ? null : roll < p ? Questions[q].answer : Questions[q].wrong[random.Next(Questions[q].wrong.Length)];
                if (answers[q] == Questions[q].answer) score += 10;
            }
            // Spreads the attempts over 50 minutes, out of student order: student 20 gets
            // 09:10:40, student 17 09:01:49.
            var at = now.AddMinutes(s * 3 % 50).AddSeconds(s * 17 % 60);
            var st = students[s];
            // The score and pass flag are stored with the attempt, so the 60 here has to agree
            // with the paper's passScore. The time taken falls between 8 and 23 minutes.
            var exam = new Db.Examination
            {
                type = "2", completeFlag = "0", paperId = paper.id, studentId = st.id, studentName = st.name, studentNum = st.studentNum,
                className = st.className1, examinationName = paper.examinationName, testScore = score, passFlag = score >= 60 ? 1 : 0,
                minuteTime = 8 + random.Next(0, 1500) / 100.0, createTime = at, modifyTime = at, startCreateTime = at, endCreateTime = at,
            };
            db.Examination.Add(exam);
            attempts.Add((exam, answers));
        }
        // The attempts get their ids here, which the answer rows below need.
        await db.SaveChangesAsync();
        foreach (var (exam, answers) in attempts)
            for (var q = 0; q < Questions.Length; q++)
            {
                var right = answers[q] == Questions[q].answer;
                // A blank question gets a row too, with a null answer and no points, so each
                // attempt has all ten and their points add up to its testScore.
                db.ExaminationResult.Add(new Db.ExaminationResult
                {
                    examinationId = exam.id, examinationQuestionId = bank[q].id, answer = answers[q], correctFlag = right ? "1" : "0",
                    fraction = right ? 10 : 0, sort = q + 1, createTime = exam.createTime, modifyTime = exam.createTime,
                });
                // Only a wrong answer goes into the student's mistakes; a blank one does not.
                if (!right && answers[q] is not null)
                    db.Mistakes.Add(new Db.Mistakes
                    {
                        examinationQuestionId = bank[q].id, studentId = exam.studentId, wrongAnswer = answers[q], questionType = Questions[q].kind,
                        createTime = exam.createTime, modifyTime = exam.createTime,
                    });
            }
        await db.SaveChangesAsync();
        // Looks for a pass below 90 with at least one blank, to show every kind of verdict. If
        // there is none, the default tuple has a null exam and the first attempt is used, which
        // may have no blank.
        var shown = (attempts.FirstOrDefault(a => a.exam.testScore is >= 60 and < 90 && a.answers.Contains(null)).exam ?? attempts[0].exam).id;
        return (paper.id, shown, classes[2].id);
    }
}
