/*
 * Carries out the console's changes to students and classes. The methods check the input's form
 * first, then hand a delegate to the write gate, which gives it the context to use for all reads
 * and writes. Inside, the student methods load the row or class through the scope check, change
 * it, record the audit entry and save, so entry and change go out in the same save. The two class
 * methods take no scope and check only the name. Refusals are thrown as ConsoleRefusal, which
 * leaves the delegate before its save.
 */
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Admin.Staff;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.People;

/// <summary>Adding and changing students and classes from the console: every change checked against the staff
/// member's classes, run by the single writer, and written to the audit log with it.</summary>
public sealed class StudentRoster(WriteGate gate, AuditLog audit, ServerSettings settings, IStudentSessions sessions, TimeProvider clock)
{
    /// <summary>Adds a student with a generated password, returned once (only its hash is stored).</summary>
    public async Task<(Student student, string password)> AddAsync(LearnDbContext db, Actor who, ClassScope scope, StudentInput input,
        CancellationToken ct)
    {
        // Only the first problem is reported, in the order Problems lists them: with both number
        // and name missing, the message is about the number.
        if (input.Problems() is [var first, ..]) throw new ConsoleRefusal(first);
        var password = InitialPasswords.New();
        // Hashing is deliberately slow, so it runs before the gate is entered and does not hold up
        // other writes.
        var (hash, salt) = Passwords.Hash(password, settings.PasswordHashIterations);
        var now = clock.GetLocalNow().DateTime;
        var student = await gate.RunAsync(db, async (w, wct) =>
        {
            var cls = await ClassNamedAsync(w, scope, input.ClassName, wct);
            // Both columns are searched because NewStudent writes the number to both. Checking
            // inside the gate keeps another gated add from slipping in between this test and the
            // save.
            if (await w.Student.AnyAsync(s => s.account == input.Number || s.studentNum == input.Number, wct))
                throw new ConsoleRefusal($"学号 {input.Number} 已存在");
            var s = NewStudent(input, cls, hash, salt, now, who.Id);
            w.Student.Add(s);
            audit.Record(w, who, "学生.新增", Target(s), after: $"班级：{cls.name}");
            await w.SaveChangesAsync(wct);
            return s;
        }, ct);
        // Reached only once the gated work has finished, so a refused add hands out no password.
        return (student, password);
    }

    /// <summary>
    /// Changes a student's details except the number: input.Number is ignored, and problems that
    /// mention it are filtered out by their text. The student must be in the staff member's scope,
    /// and so must the class named in the input, so nobody can move a student into a class they do
    /// not hold.
    /// </summary>
    public async Task UpdateAsync(LearnDbContext db, Actor who, ClassScope scope, int id, StudentInput input, CancellationToken ct)
    {
        // The number is the sign-in name: it is not changed here.
        if (input.Problems().FirstOrDefault(p => !p.Contains("学号", StringComparison.Ordinal)) is { } problem) throw new ConsoleRefusal(problem);
        await gate.RunAsync(db, async (w, wct) =>
        {
            var s = await StudentInScopeAsync(w, scope, id, wct);
            var cls = await ClassNamedAsync(w, scope, input.ClassName, wct);
            var (before, after) = AuditLog.Differences(("姓名", s.name, input.Name), ("班级", s.className1, cls.name),
                ("年级", s.grade, input.Grade), ("手机", s.phone, input.Phone), ("邮箱", s.email, input.Email));
            // A null "before" means no field differs, so nothing is saved, audited or stamped with
            // a new modify time.
            if (before is null) return true;
            s.name = input.Name;
            // The class is held on the student as id (className), name (className1) and
            // profession. Set them together: scope checks and RenameClassAsync go by the id, while
            // className1 is only a copy of the name.
            s.className = cls.id;
            s.className1 = cls.name;
            s.profession = cls.professionId;
            s.grade = input.Grade;
            s.phone = Empty(input.Phone);
            s.email = Empty(input.Email);
            s.modifyTime = clock.GetLocalNow().DateTime;
            s.modifyBy = who.Id;
            audit.Record(w, who, "学生.修改", Target(s), before, after);
            await w.SaveChangesAsync(wct);
            return true;
        }, ct);
    }

    /// <summary>Disables (every session of the student ends at once) or enables a student.</summary>
    public async Task SetDisabledAsync(LearnDbContext db, Actor who, ClassScope scope, int id, bool disabled, CancellationToken ct) =>
        await gate.RunAsync(db, async (w, wct) =>
        {
            var s = await StudentInScopeAsync(w, scope, id, wct);
            var flag = disabled ? "1" : "0";
            // Already in the wanted state: no save, no audit entry, and no second ending of
            // sessions.
            if (s.delFlag == flag) return true;
            s.delFlag = flag;
            s.modifyTime = clock.GetLocalNow().DateTime;
            s.modifyBy = who.Id;
            audit.Record(w, who, disabled ? "学生.停用" : "学生.启用", Target(s), disabled ? "状态：启用" : "状态：停用",
                disabled ? "状态：停用" : "状态：启用");
            await w.SaveChangesAsync(wct);
            // Runs after the flag is saved, and only when disabling.
            if (disabled) await sessions.EndAllAsync(w, id, wct);
            return true;
        }, ct);

    /// <summary>A new generated password, returned once; the student's sessions end.</summary>
    public async Task<string> ResetPasswordAsync(LearnDbContext db, Actor who, ClassScope scope, int id, CancellationToken ct)
    {
        var password = InitialPasswords.New();
        var (hash, salt) = Passwords.Hash(password, settings.PasswordHashIterations);
        await gate.RunAsync(db, async (w, wct) =>
        {
            var s = await StudentInScopeAsync(w, scope, id, wct);
            // Hash and salt come from one Passwords.Hash call and must be replaced as a pair, or
            // the new password would not verify.
            s.passwordHash = hash;
            s.passwordSalt = salt;
            s.modifyTime = clock.GetLocalNow().DateTime;
            s.modifyBy = who.Id;
            audit.Record(w, who, "学生.重置密码", Target(s));
            await w.SaveChangesAsync(wct);
            // Anyone signed in with the old password has to sign in again with the new one.
            await sessions.EndAllAsync(w, id, wct);
            return true;
        }, ct);
        return password;
    }

    /// <summary>
    /// Adds a class under a cleaned, unused name. The name arrives raw here, not through
    /// StudentInput, hence the Clean call.
    /// </summary>
    public async Task<ClassInfo> AddClassAsync(LearnDbContext db, Actor who, string name, CancellationToken ct)
    {
        name = PersonRules.Clean(name);
        if (PersonRules.ClassNameProblem(name) is { } problem) throw new ConsoleRefusal(problem);
        return await gate.RunAsync(db, async (w, wct) =>
        {
            // Names must stay unique because ClassNamedAsync finds a class by name alone.
            if (await w.ClassInfo.AnyAsync(c => c.name == name, wct)) throw new ConsoleRefusal($"班级「{name}」已存在");
            var cls = new ClassInfo { name = name };
            w.ClassInfo.Add(cls);
            audit.Record(w, who, "班级.新增", $"班级 {name}");
            await w.SaveChangesAsync(wct);
            return cls;
        }, ct);
    }

    /// <summary>Renames a class; its students' stored class name follows.</summary>
    public async Task RenameClassAsync(LearnDbContext db, Actor who, int id, string name, CancellationToken ct)
    {
        name = PersonRules.Clean(name);
        if (PersonRules.ClassNameProblem(name) is { } problem) throw new ConsoleRefusal(problem);
        await gate.RunAsync(db, async (w, wct) =>
        {
            var cls = await w.ClassInfo.FirstOrDefaultAsync(c => c.id == id, wct) ?? throw new ConsoleRefusal("该班级不存在");
            // Same name after cleaning: leaves without a save or an audit entry.
            if (cls.name == name) return true;
            if (await w.ClassInfo.AnyAsync(c => c.id != id && c.name == name, wct)) throw new ConsoleRefusal($"班级「{name}」已存在");
            // Recorded before the assignment below, since it reads the old name from cls.
            audit.Record(w, who, "班级.改名", $"班级 {cls.name}", $"名称：{cls.name}", $"名称：{name}");
            cls.name = name;
            await w.SaveChangesAsync(wct);
            // Updates the rows directly in the database, matching on the class id held in
            // className. Student entities already loaded in a context would keep the old
            // className1.
            await w.Student.Where(s => s.className == id).ExecuteUpdateAsync(u => u.SetProperty(s => s.className1, name), wct);
            return true;
        }, ct);
    }

    /// <summary>
    /// Builds the row without adding or saving it. The class must already be saved, as its id is
    /// copied; delFlag "0" is the enabled state that SetDisabledAsync also uses.
    /// </summary>
    internal static Student NewStudent(StudentInput input, ClassInfo cls, string hash, string salt, DateTime now, int by) => new()
    {
        account = input.Number, studentNum = input.Number, name = input.Name, grade = input.Grade, className = cls.id,
        className1 = cls.name, profession = cls.professionId, phone = Empty(input.Phone), email = Empty(input.Email), delFlag = "0",
        passwordHash = hash, passwordSalt = salt, createTime = now, modifyTime = now, createBy = by, modifyBy = by,
    };

    /// <summary>
    /// The label audit entries use for a student. It reads the current name, so after an update it
    /// shows the new one.
    /// </summary>
    public static string Target(Student s) => $"学生 {s.studentNum} {s.name}";

    /// <summary>
    /// Stores an optional field left blank as null, not as empty text.
    /// </summary>
    private static string? Empty(string value) => value.Length == 0 ? null : value;

    /// <summary>
    /// Loads the student for changing; callers edit the returned entity and save it through the
    /// same context.
    /// </summary>
    private static async Task<Student> StudentInScopeAsync(LearnDbContext w, ClassScope scope, int id, CancellationToken ct)
    {
        var s = await w.Student.FirstOrDefaultAsync(x => x.id == id, ct);
        // A student outside the staff member's classes is answered as not there at all.
        if (s is null || !scope.Allows(s.className)) throw new ConsoleRefusal("该学生不存在");
        return s;
    }

    private static async Task<ClassInfo> ClassNamedAsync(LearnDbContext w, ClassScope scope, string name, CancellationToken ct)
    {
        var cls = await w.ClassInfo.FirstOrDefaultAsync(c => c.name == name, ct);
        // One message covers both an unknown class and one outside the scope, so the answer does
        // not reveal which it was.
        if (cls is null || !scope.Allows(cls.id)) throw new ConsoleRefusal($"班级「{name}」不存在或不由你负责");
        return cls;
    }
}
