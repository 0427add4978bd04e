/*
 * Creates staff accounts, edits their name, role, state and classes, and replaces their passwords.
 * Each operation validates its input, then rereads and changes the rows in a callback run by the
 * WriteGate, where the audit call comes before the one SaveChangesAsync on the same context. A
 * broken rule leaves as a ConsoleRefusal, thrown before anything is saved. Changes of role, state
 * or password also store a new session stamp, which StaffSession compares with the one in the
 * cookie.
 */
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;
using Qorv.Learn.Admin.Lists;

namespace Qorv.Learn.Admin.Staff;

/// <summary>Why a staff change was refused (a Chinese message for the page or the command line).</summary>
public sealed class ConsoleRefusal(string message) : Exception(message);

/// <summary>Adding and changing staff accounts: the console's pages and the server's "admin add" command both come
/// here, so the rules are the same.</summary>
public sealed class StaffAccounts(WriteGate gate, AuditLog audit, ServerSettings settings, TimeProvider clock)
{
    public async Task<StaffAccount> AddAsync(LearnDbContext db, Actor who, string account, string name, string role, string password,
        CancellationToken ct)
    {
        account = account.Trim();
        // A blank name falls back to the account, which is already trimmed here.
        name = string.IsNullOrWhiteSpace(name) ? account : name.Trim();
        CheckAccount(account);
        CheckName(name);
        if (!StaffRoles.IsKnown(role)) throw new ConsoleRefusal("角色只能是 admin（管理员）或 teacher（教师）");
        // The shared reason text says 新密码 (new password); for an account's first password it is
        // reworded to 密码.
        if (Passwords.WeakPasswordReason(password, account) is { } weak) throw new ConsoleRefusal(weak.Replace("新密码", "密码"));
        // Hashed before entering the gate, so the iterations do not run inside the write callback.
        var (hash, salt) = Passwords.Hash(password, settings.PasswordHashIterations);
        var now = clock.GetLocalNow().DateTime;
        var lower = account.ToLowerInvariant();
        return await gate.RunAsync(db, async (w, wct) =>
        {
            // Both sides are lower-cased: with Li.Wei stored, li.wei is refused.
            if (await w.StaffAccount.AnyAsync(s => s.account.ToLower() == lower, wct))
                throw new ConsoleRefusal($"账号 {account} 已存在");
            var staff = new StaffAccount
            {
                account = account, name = name, role = role, passwordHash = hash, passwordSalt = salt,
                sessionStamp = StaffSession.NewStamp(), createTime = now, modifyTime = now,
            };
            w.StaffAccount.Add(staff);
            audit.Record(w, who, "职员.新增", $"职员 {account} {name}", after: $"角色：{StaffRoles.Label(role)}");
            await w.SaveChangesAsync(wct);
            return staff;
        }, ct);
    }

    /// <summary>
    /// classIds is the complete set of classes the person should have afterwards, not a list of
    /// additions: an empty one removes all their assignments.
    /// </summary>
    public async Task UpdateAsync(LearnDbContext db, Actor who, int id, string name, string role, bool disabled,
        IReadOnlyCollection<int> classIds, CancellationToken ct)
    {
        name = name.Trim();
        CheckName(name);
        if (!StaffRoles.IsKnown(role)) throw new ConsoleRefusal("角色只能是管理员或教师");
        await gate.RunAsync(db, async (w, wct) =>
        {
            var staff = await w.StaffAccount.FirstOrDefaultAsync(s => s.id == id, wct) ?? throw new ConsoleRefusal("该职员不存在");
            // People editing their own account must submit it as an enabled admin; their name and
            // classes can still change.
            if (staff.id == who.Id && (disabled || role != StaffRoles.Admin))
                throw new ConsoleRefusal("不能停用自己或取消自己的管理员角色");
            // Looks for another enabled admin only when this change would take one away. With two
            // enabled, disabling the first passes and disabling the second is then refused; an
            // admin who is already disabled can be demoted freely.
            if (staff.role == StaffRoles.Admin && (role != StaffRoles.Admin || disabled) && !staff.disabled
                && !await w.StaffAccount.AnyAsync(s => s.id != id && s.role == StaffRoles.Admin && !s.disabled, wct))
                throw new ConsoleRefusal("至少要保留一位启用的管理员");
            // Ids without a ClassInfo row drop out here, so no assignment to a missing class is
            // added.
            var known = await w.ClassInfo.Where(c => classIds.Contains(c.id)).Select(c => c.id).ToListAsync(wct);
            var current = await w.StaffClass.Where(c => c.staffId == id).ToListAsync(wct);
            var oldNames = await ClassNamesAsync(w, current.Select(c => c.classId), wct);
            var newNames = await ClassNamesAsync(w, known, wct);
            var (before, after) = AuditLog.Differences(("姓名", staff.name, name), ("角色", StaffRoles.Label(staff.role), StaffRoles.Label(role)),
                ("状态", staff.disabled ? "停用" : "启用", disabled ? "停用" : "启用"), ("班级", oldNames, newNames));
            // A null before means nothing differs: no new stamp, modifyTime, audit entry or save.
            if (before is null) return true;
            // Name and class edits keep the sessions alive; ClassScope reads class assignments
            // from the database, not from the cookie.
            if (staff.role != role || staff.disabled != disabled) staff.sessionStamp = StaffSession.NewStamp();
            staff.name = name;
            staff.role = role;
            staff.disabled = disabled;
            staff.modifyTime = clock.GetLocalNow().DateTime;
            // Only the difference is written: with current classes 1 and 2 and known 2 and 3, row
            // 1 is removed, 3 added and 2 left untouched.
            w.StaffClass.RemoveRange(current.Where(c => !known.Contains(c.classId)));
            foreach (var c in known.Where(k => current.All(x => x.classId != k))) w.StaffClass.Add(new StaffClass { staffId = id, classId = c });
            audit.Record(w, who, "职员.修改", $"职员 {staff.account} {staff.name}", before, after);
            await w.SaveChangesAsync(wct);
            return true;
        }, ct);
    }

    public async Task SetPasswordAsync(LearnDbContext db, Actor who, int id, string password, CancellationToken ct)
    {
        // Read ahead of the gate because the weakness check needs the account name; a missing id
        // is refused here, before any hashing.
        var account = await db.StaffAccount.Where(s => s.id == id).Select(s => s.account).FirstOrDefaultAsync(ct)
                      ?? throw new ConsoleRefusal("该职员不存在");
        if (Passwords.WeakPasswordReason(password, account) is { } weak) throw new ConsoleRefusal(weak);
        var (hash, salt) = Passwords.Hash(password, settings.PasswordHashIterations);
        await gate.RunAsync(db, async (w, wct) =>
        {
            var staff = await w.StaffAccount.FirstAsync(s => s.id == id, wct);
            staff.passwordHash = hash;
            staff.passwordSalt = salt;
            // Cookies issued under the old password stop validating, including the actor's own if
            // they changed their own password.
            staff.sessionStamp = StaffSession.NewStamp();
            staff.modifyTime = clock.GetLocalNow().DateTime;
            audit.Record(w, who, "职员.改密码", $"职员 {staff.account} {staff.name}");
            await w.SaveChangesAsync(wct);
            return true;
        }, ct);
    }

    /// <summary>
    /// Sorted by name, so the same classes give the same text whatever order the ids come in, and
    /// UpdateAsync sees no false change.
    /// </summary>
    private static async Task<string> ClassNamesAsync(LearnDbContext db, IEnumerable<int> ids, CancellationToken ct)
    {
        var list = ids.ToList();
        var names = await db.ClassInfo.Where(c => list.Contains(c.id)).OrderBy(c => c.name).Select(c => c.name).ToListAsync(ct);
        return string.Join("、", names);
    }

    /// <summary>
    /// Expects trimmed input, so an account of spaces only arrives with length 0.
    /// </summary>
    private static void CheckAccount(string account)
    {
        if (account.Length == 0) throw new ConsoleRefusal("请输入账号");
        if (account.Length > Limits.Account) throw new ConsoleRefusal($"账号不能超过{Limits.Account}个字符");
        if (!account.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_' or '-' or '@'))
            throw new ConsoleRefusal("账号只能包含字母、数字和 . _ - @");
    }

    /// <summary>
    /// AddAsync has already replaced a blank name, so the empty case arises from UpdateAsync.
    /// </summary>
    private static void CheckName(string name)
    {
        if (name.Length == 0) throw new ConsoleRefusal("请输入姓名");
        if (name.Length > Limits.Name) throw new ConsoleRefusal($"姓名不能超过{Limits.Name}个字符");
        if (!TextRules.IsPlainName(name)) throw new ConsoleRefusal("姓名不能包含 < > 或控制字符");
    }
}
