/*
 * Seeds the demo student, the classmates and the activity that fills their pages. AddStudents puts
 * the demo student first in the list it returns, and AddStudentActivity relies on that place to
 * give that student alone course progress, study times, a collected course and a graded attempt.
 * Activity rows copy student, course and resource ids as plain numbers, so those records need
 * their final ids first. Content is read from the context's Local sets, so it must already be
 * tracked by the same context. The last rows are only tracked when AddStudentActivity returns, and
 * a later SaveChanges must store them.
 */
using Qorv.Learn.Grading;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Seed;

internal sealed partial class SeedData
{
    /// <summary>
    /// The position in this table gives each classmate's account, number and avatar, and the class
    /// text gives the class and profession codes, so reordering or renaming entries changes those
    /// too.
    /// </summary>
    private static readonly (string name, string cls, int points)[] Classmates =
    [
        ("张伟", "安全工程1班", 186), ("李娜", "安全工程1班", 172), ("王芳", "安全工程2班", 160), ("刘洋", "安全工程2班", 151),
        ("陈杰", "应急管理1班", 139), ("杨静", "应急管理1班", 128), ("赵磊", "安全工程1班", 117), ("黄敏", "安全工程2班", 105),
        ("周涛", "应急管理1班", 96), ("吴婷", "安全工程1班", 84), ("徐浩", "安全工程2班", 73), ("孙悦", "应急管理1班", 61),
    ];

    private List<Student> AddStudents()
    {
        var (demoHash, demoSalt) = Passwords.Hash(options.DemoPassword);
        var (hash, salt) = Passwords.Hash(options.StudentPassword);
        var list = new List<Student>
        {
            new()
            {
                account = options.DemoAccount, studentNum = "2026000", name = "林小安", grade = "2026级", className = 1,
                className1 = "安全工程1班", profession = 1, avatar = "avatars/avatar-01.png", phone = "13800000000",
                email = "demo@qorv.learn", integrate = 90, teacherId = 1, delFlag = "0", passwordHash = demoHash,
                passwordSalt = demoSalt, createTime = Epoch, modifyTime = Epoch, createBy = Admin, modifyBy = Admin,
            },
        };
        for (var i = 0; i < Classmates.Length; i++)
        {
            var (name, cls, points) = Classmates[i];
            // Numbers start one after the demo student's: i = 0 gives s01, 2026001 and avatar-02.
            // The "应急" prefix is tested before the "2班" ending, so 应急管理1班 gets class 3 and
            // profession 2, while 安全工程2班 gets class 2 and profession 1. Other names fall through
            // to class 1.
            list.Add(new Student
            {
                account = $"s{i + 1:00}", studentNum = $"2026{i + 1:000}", name = name, grade = "2026级",
                className = cls.StartsWith("应急", StringComparison.Ordinal) ? 3 : cls.EndsWith("2班", StringComparison.Ordinal) ? 2 : 1,
                className1 = cls, profession = cls.StartsWith("应急", StringComparison.Ordinal) ? 2 : 1,
                avatar = $"avatars/avatar-{i + 2:00}.png", integrate = points, teacherId = 1, delFlag = "0",
                passwordHash = hash, passwordSalt = salt, createTime = Epoch, modifyTime = Epoch, createBy = Admin, modifyBy = Admin,
            });
        }
        db.Student.AddRange(list);
        return list;
    }

    private void AddStudentActivity(List<Student> students)
    {
        var notices = new (string from, string text, int daysAgo)[]
        {
            ("教务处", "本学期安全教育课程已上线，请在期末前完成全部课程的学习。", 6),
            ("保卫处", "本周五下午三点将进行全校消防疏散演练，请提前熟悉所在楼层的疏散路线。", 4),
            ("王老师", "《安全生产法规考试》已发布，请在规定时间内完成。", 3),
            ("系统通知", "每日签到可获得积分，积分排名前十的同学将获得表彰。", 2),
            ("王老师", "错题本中的题目请认真复习，下周课堂抽查。", 1),
        };
        var now = DateTime.Now;
        foreach (var s in students)
        {
            // Each student gets a separate copy of each notice. Those 6 and 4 days old get status
            // 1, those 3, 2 and 1 days old get 0. The displayed sender goes in createByName, while
            // createBy stays Admin.
            foreach (var (from, text, daysAgo) in notices)
                db.Message.Add(new Message
                {
                    userId = s.id, userName = s.name, createBy = Admin, createByName = from, remark = text, delFlag = "0",
                    status = daysAgo > 3 ? 1 : 0, createTime = T(now.AddDays(-daysAgo)), modifyTime = T(now.AddDays(-daysAgo)),
                });
            // One entry carries the whole starting balance, so the history adds up to the
            // student's integrate; change both together.
            db.Integral.Add(new Integral
            {
                studentId = s.id, studentName = s.name, className = s.className1, integralAmount = s.integrate, integralExplain = "历史积分",
                createTime = Epoch, createTimeStr = T(Epoch), modifyTime = Epoch, createBy = Admin, modifyBy = Admin,
            });
        }

        // The demo student has studied a few courses and resources already.
        var demo = students[0];
        // At most three courses, one for each progress value below: taking more without extending
        // that array would run past its end.
        var courses = db.Course.Local.OrderBy(c => c.id).Take(3).ToList();
        string[] progress = ["40%", "75%", "100%"];
        for (var i = 0; i < courses.Count; i++)
            db.SubscribeCourse.Add(new SubscribeCourse
            {
                studentId = demo.id, courseId = courses[i].id, progress = progress[i], createTime = now.AddDays(-i - 1),
                modifyTime = now.AddDays(-i - 1), createBy = demo.id, modifyBy = demo.id, teacherId = 1,
            });
        // With ids running from 1 this picks resources 1, 5 and 9; fewer matches simply add fewer
        // rows.
        foreach (var r in db.ResourceCenter.Local.OrderBy(r => r.id).Where(r => r.id % 4 == 1).Take(3))
            db.StudentTime.Add(new StudentTime
            {
                type = "resource", typeId = r.id, studentId = demo.id, startDate = now.AddDays(-2), endDate = now.AddDays(-2),
                createTime = now.AddDays(-2), modifyTime = now.AddDays(-2), createBy = demo.id, modifyBy = demo.id,
            });
        // Needs at least one tracked course, as courses[0] throws on an empty list.
        db.MyCollection.Add(new MyCollection
        {
            type = "1", studentId = demo.id, tagId = courses[0].id, createTime = now, modifyTime = now, createBy = demo.id, modifyBy = demo.id,
        });
        // The paper is found by its exact name, so renaming it where it is seeded means renaming
        // it here, or First throws.
        AddFinishedAttempt(demo, "消防安全知识测试", now.AddDays(-1), wrongOnes: 2);
    }

    /// <summary>A graded attempt of the demo student, so that "my exams", the report and the wrong-question
    /// book have something to show: every question right except the last <paramref name="wrongOnes"/>.</summary>
    private void AddFinishedAttempt(Student s, string paperName, DateTime at, int wrongOnes)
    {
        var paper = db.ExaminationPaper.Local.First(p => p.examinationName == paperName);
        // Sorted because the position in this list decides which questions count as the last ones
        // and are answered wrongly.
        var rows = db.TestQuestion.Local.Where(t => t.examinationPaperId == paper.id).OrderBy(t => t.sort).ToList();
        var banks = db.QuestionBank.Local.ToDictionary(q => q.id);
        // The durations are written by hand and must agree: 00:04:12 is 252 seconds, or 4.2
        // minutes.
        var exam = new Examination
        {
            type = "2", testTime = "00:04:12", testTimeFormat = "00:04:12", completeFlag = "0", paperId = paper.id,
            studentId = s.id, examinationName = paper.examinationName, studentName = s.name, studentNum = s.studentNum,
            grade = s.grade, className = s.className1, profession = "安全工程", teacherId = s.teacherId,
            createTime = at, modifyTime = at, createBy = s.id, modifyBy = s.id, startCreateTime = at.AddMinutes(-4),
            endCreateTime = at, minuteTime = 4.2, examinationTimeStart = paper.examinationTimeStart,
            examinationTimeEnd = paper.examinationTimeEnd, examinationMode = 2,
        };
        db.Examination.Add(exam);
        // Saved here so that the database assigns exam.id, which the result rows below copy. This
        // also writes whatever else the context has pending, including the activity added before.
        db.SaveChanges();
        AttemptCounts.Add(db, exam);
        var score = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var q = banks[rows[i].questionBankId];
            // With 10 questions and wrongOnes = 2, the indexes 8 and 9 are chosen.
            var wrong = i >= rows.Count - wrongOnes;
            var answer = !wrong ? q.answer : q.questionType switch { "3" => q.answer == "A" ? "B" : "A", "8" => "拔|110", _ => "A" };
            // The grader decides the verdict, not the wrong flag, so the score, the stored flags
            // and the mistakes all follow from the same judgement of the answer.
            var right = AnswerGrading.IsRight(q.questionType, q.answer, answer, q.randomOrder);
            if (right) score += rows[i].fraction;
            db.ExaminationResult.Add(new ExaminationResult
            {
                examinationId = exam.id, examinationQuestionId = q.id, answer = answer, correctFlag = right ? "1" : "0",
                fraction = right ? rows[i].fraction : 0, sort = rows[i].sort, randomOrder = q.randomOrder,
                createTime = at, modifyTime = at, createBy = s.id, modifyBy = s.id,
            });
            if (!right)
                db.Mistakes.Add(new Mistakes
                {
                    examinationQuestionId = q.id, studentId = s.id, wrongAnswer = answer, delFlag = 0, questionType = q.questionType,
                    difficulty = q.difficulty, createTime = at, modifyTime = at, createBy = s.id, modifyBy = s.id,
                });
        }
        // The attempt was inserted before its score was known; it is still tracked, so the next
        // SaveChanges writes these two values as an update.
        exam.testScore = score;
        exam.passFlag = Services.PaperGrading.Passes(score, paper.passScore) ? 1 : 0;
    }
}
