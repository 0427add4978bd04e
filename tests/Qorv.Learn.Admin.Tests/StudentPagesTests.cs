/*
 * Drives the admin console's class, student and staff pages over HTTP and checks each result from
 * a second side: a student's sign-in, the database or an exported sheet. Each test starts its own
 * ConsoleServer and signs in as an administrator, then posts forms with SubmitAsync and reads rows
 * with QueryAsync. The seeded tests rely on the demo account in class 1 and on class 2; the
 * unseeded one creates what it needs. Passwords that the console reveals are taken from the reply
 * with Secret.
 */
using System.Net;
using System.Text.RegularExpressions;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Classes and students through the console's forms, checked against the student API and the database.</summary>
public sealed partial class StudentPagesTests
{
    [Fact]
    public async Task A_student_added_in_the_console_signs_in_with_the_password_shown_once()
    {
        await using var server = await ConsoleServer.StartAsync(seed: false);
        using var admin = await server.SignInAsync();
        // The class comes first because the student form below refers to it by name and the
        // database starts without seed data.
        Assert.Equal(HttpStatusCode.Redirect, (await admin.SubmitAsync("/admin/classes", new() { ["name"] = "安全工程3班" })).Status);
        var added = await admin.SubmitAsync("/admin/students", new()
        {
            ["number"] = "2027001", ["name"] = "陈一鸣", ["className"] = "安全工程3班", ["grade"] = "2027级", ["phone"] = "", ["email"] = "",
        });
        // Success here is a page, not a redirect as for the class: the new password stands in the
        // body of this very reply.
        Assert.Equal(HttpStatusCode.OK, added.Status);
        // Without a match the group's value is empty, so a missing password fails at the length
        // check and not later as a puzzling refused sign-in.
        var password = Secret().Match(added.Body).Groups[1].Value;
        Assert.Equal(10, password.Length);

        using var student = new StudentApi(server.BaseAddress);
        Assert.Equal(0, await student.SignInAsync("2027001", password));
        // The password is not on any later page, nor in the database in the clear.
        var list = await admin.GetAsync("/admin/students");
        Assert.Contains("陈一鸣", list.Body);
        Assert.DoesNotContain(password, list.Body);
        var stored = await server.QueryAsync(db => db.Student.SingleAsync(s => s.studentNum == "2027001"));
        // Hash and salt are joined so that one check covers both columns.
        Assert.DoesNotContain(password, stored.passwordHash + stored.passwordSalt);
        Assert.Equal(("安全工程3班", "2027级"), (stored.className1, stored.grade));
    }

    /// <summary>
    /// The steps depend on their order: a session is proved alive before each action that should
    /// end it, since a dead session afterwards would otherwise prove nothing.
    /// </summary>
    [Fact]
    public async Task Disabling_ends_the_students_sessions_at_once_and_a_reset_password_replaces_the_old_one()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        using var admin = await server.SignInAsync();
        using var student = new StudentApi(server.BaseAddress);
        Assert.Equal(0, await student.SignInAsync("demo", "Qorv@2026"));
        Assert.True(await student.SessionAliveAsync());
        var id = student.StudentId;

        // No fields are posted; the student comes from the address and the handler in the query
        // string picks the action.
        var disabled = await admin.SubmitAsync($"/admin/students/{id}", [], action: $"/admin/students/{id}?handler=Disable");
        Assert.Equal(HttpStatusCode.Redirect, disabled.Status);
        // Asked before any new sign-in, so the answer concerns the session opened before the
        // account was disabled.
        Assert.False(await student.SessionAliveAsync());
        Assert.NotEqual(0, await student.SignInAsync("demo", "Qorv@2026"));

        await admin.SubmitAsync($"/admin/students/{id}", [], action: $"/admin/students/{id}?handler=Enable");
        Assert.Equal(0, await student.SignInAsync("demo", "Qorv@2026"));
        var reset = await admin.SubmitAsync($"/admin/students/{id}", [], action: $"/admin/students/{id}?handler=Reset");
        var password = Secret().Match(reset.Body).Groups[1].Value;
        // This is the session opened after enabling; the reset must end it too.
        Assert.False(await student.SessionAliveAsync());
        Assert.NotEqual(0, await student.SignInAsync("demo", "Qorv@2026"));
        Assert.Equal(0, await student.SignInAsync("demo", password));

        // Ordering by id gives the order of writing. The exact list also shows that the sign-ins,
        // refused or not, add no entry with this prefix.
        var actions = await server.QueryAsync(db => db.AuditEntry.Where(e => e.action.StartsWith("学生.")).OrderBy(e => e.id)
            .Select(e => e.action).ToListAsync());
        Assert.Equal(["学生.停用", "学生.启用", "学生.重置密码"], actions);
    }

    [Fact]
    public async Task An_edit_is_checked_and_audited_with_before_and_after()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        using var admin = await server.SignInAsync();
        var demo = await server.QueryAsync(db => db.Student.SingleAsync(s => s.account == "demo"));
        var form = $"/admin/students/{demo.id}";
        // The class keeps its present value, so the markup in the name is what the reply must
        // complain about.
        var bad = await admin.SubmitAsync(form, new() { ["name"] = "<b>x</b>", ["className"] = demo.className1!, ["grade"] = "", ["phone"] = "", ["email"] = "" },
            action: form + "?handler=Save");
        Assert.Equal(HttpStatusCode.BadRequest, bad.Status);
        // The page encodes the message, so the angle brackets are looked for as entities.
        Assert.Contains("姓名不能包含 &lt; &gt; 或控制字符", bad.Body);
        var good = await admin.SubmitAsync(form, new() { ["name"] = "林小安", ["className"] = "安全工程2班", ["grade"] = "2026级", ["phone"] = "13800000000", ["email"] = "" },
            action: form + "?handler=Save");
        Assert.Equal(HttpStatusCode.Redirect, good.Status);
        // SingleAsync throws on none and on more than one, so this also proves that the rejected
        // edit left no such entry.
        var entry = await server.QueryAsync(db => db.AuditEntry.SingleAsync(e => e.action == "学生.修改"));
        // Only fields whose value changed are listed. Name, grade and phone were posted as well
        // but are absent, because they match what was stored.
        Assert.Equal("班级：安全工程1班；邮箱：demo@qorv.learn", entry.before);
        Assert.Equal("班级：安全工程2班；邮箱：", entry.after);
        var moved = await server.QueryAsync(db => db.Student.SingleAsync(s => s.account == "demo"));
        // The class is stored twice, its number in className and its name in className1, and a
        // move must change both.
        Assert.Equal((2, "安全工程2班"), (moved.className, moved.className1));
    }

    [Fact]
    public async Task A_teacher_sees_and_changes_only_the_classes_assigned_to_them()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        var teacher = await server.AddStaffAsync("wang", "Teach@Console1", StaffRoles.Teacher);
        using var admin = await server.SignInAsync();
        // Class 2 is assigned before the teacher signs in, so the test says nothing about a
        // session already open at that time.
        await admin.SubmitAsync($"/admin/staff/{teacher.id}", new() { ["name"] = "王老师", ["role"] = "teacher", ["classIds"] = "2" },
            action: $"/admin/staff/{teacher.id}?handler=Save");
        using var wang = await server.SignInAsync("wang", "Teach@Console1");

        var classes = await wang.GetAsync("/admin/classes");
        Assert.Contains("安全工程2班", classes.Body);
        Assert.DoesNotContain("安全工程1班", classes.Body);
        var students = await wang.GetAsync("/admin/students?sort=-number");
        var inClass2 = await server.QueryAsync(db => db.Student.Where(s => s.className == 2).Select(s => s.name!).ToListAsync());
        var elsewhere = await server.QueryAsync(db => db.Student.Where(s => s.className != 2).Select(s => s.name!).ToListAsync());
        // Five names are enough, so the check does not need the page to show the whole class.
        Assert.All(inClass2.Take(5), n => Assert.Contains(n, students.Body));
        // The brackets match a name only as the full text of an element, so a short name inside a
        // longer one raises no false alarm.
        Assert.All(elsewhere, n => Assert.DoesNotContain(">" + n + "<", students.Body));

        var demo = await server.QueryAsync(db => db.Student.SingleAsync(s => s.account == "demo")); // class 1
        Assert.Equal(HttpStatusCode.NotFound, (await wang.GetAsync($"/admin/students/{demo.id}")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await wang.GetAsync("/admin/classes/1/export")).Status);
        // The counterpart of the line above: the same export works for the teacher's own class, so
        // the 404 is due to the class and not to the address.
        Assert.Equal(HttpStatusCode.OK, (await wang.GetAsync("/admin/classes/2/export")).Status);
        Assert.True((await wang.GetAsync("/admin/staff")).Refused);
        Assert.True((await wang.GetAsync("/admin/audit")).Refused);
    }

    [Fact]
    public async Task A_class_list_exports_its_students_in_the_template_columns()
    {
        await using var server = await ConsoleServer.StartAsync(seed: true);
        using var admin = await server.SignInAsync();
        // Uses the plain HTTP client because the test needs the content type and the raw bytes of
        // the workbook.
        var reply = await admin.Http.GetAsync("/admin/classes/1/export");
        Assert.Equal("application/vnd.openxmlformats-officedocument.spreadsheetml.sheet", reply.Content.Headers.ContentType?.MediaType);
        var rows = Sheets.Read(await reply.Content.ReadAsByteArrayAsync());
        Assert.Equal(["学号", "姓名", "班级", "年级", "手机", "邮箱", "状态"], rows[0]);
        var expected = await server.QueryAsync(db => db.Student.Where(s => s.className == 1).OrderBy(s => s.studentNum)
            .Select(s => s.studentNum!).ToListAsync());
        // Compares whole sequences after the heading row, so a missing, extra or misplaced student
        // fails.
        Assert.Equal(expected, rows.Skip(1).Select(r => r[0]));
        Assert.All(rows.Skip(1), r => Assert.Equal("安全工程1班", r[2]));
    }

    /// <summary>
    /// Group 1 is the text up to the next tag, exactly as it stands in the HTML.
    /// </summary>
    [GeneratedRegex("<span class=\"secret\">([^<]+)</span>")]
    private static partial Regex Secret();
}
