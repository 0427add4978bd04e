/*
 * Runs the whole demo seed in one transaction, copies the embedded media and adds numbered
 * load-test students. RunAsync calls the Add methods in dependency order and saves between them,
 * since later rows store the ids of earlier ones. The saves made inside those methods use the same
 * context and so join the same transaction. EnsureExtraStudentsAsync works in a transaction of its
 * own and relies on the class and profession ids that RunAsync sets.
 */
using System.Reflection;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Seed;

/// <summary>Fills an empty database with the school's demo content and copies the media to "upFiles".</summary>
internal sealed partial class SeedData(LearnDbContext db, SeedOptions options, DataFolders folders)
{
    /// <summary>
    /// A fixed time instead of the clock gives the same timestamps on each seed; day offsets from
    /// it spread the creation dates.
    /// </summary>
    private static readonly DateTime Epoch = new(2026, 9, 1, 8, 0, 0);
    private const int Admin = 1;

    /// <summary>Seeds when the database holds no student yet (checked inside the seed's transaction); false when
    /// there was nothing to do.</summary>
    public async Task<bool> RunAsync(CancellationToken ct)
    {
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        // Leaving here disposes the transaction without a commit. Extra students count too: if
        // they were added first, the demo content would never be seeded.
        if (await db.Student.AnyAsync(ct)) return false;
        // Files are outside the transaction: after a rollback they stay, and the next attempt
        // skips them.
        CopyMedia(folders, overwrite: false);
        db.SysUser.Add(new SysUser
        {
            name = "王老师", username = "teacher", deptName = "安全工程系", teacherNum = "T2026001", createTime = Epoch, modifyTime = Epoch,
            delFlag = "0", className = "安全工程1班", profession = "安全工程",
        });
        db.Profession.AddRange(new Profession { id = 1, name = "安全工程" }, new Profession { id = 2, name = "应急管理" });
        db.professional.AddRange(new professional { id = 1, name = "安全工程" }, new professional { id = 2, name = "应急管理" });
        db.ClassInfo.AddRange(
            new ClassInfo { id = 1, name = "安全工程1班", professionId = 1, professions = "安全工程" },
            new ClassInfo { id = 2, name = "安全工程2班", professionId = 1, professions = "安全工程" },
            new ClassInfo { id = 3, name = "应急管理1班", professionId = 2, professions = "应急管理" });
        // The answer times are stored as a time of day counted from midnight: 00:01, 00:02 and
        // 00:03 stand for one, two and three minutes.
        db.SystemSettings.Add(new SystemSettings
        {
            explain = "答题时间设置", easyAnswerTime = Epoch.Date.AddMinutes(1), commonAnswerTime = Epoch.Date.AddMinutes(2),
            difficultAnswerTime = Epoch.Date.AddMinutes(3), createTime = Epoch, modifyTime = Epoch, createBy = Admin, modifyBy = Admin,
        });
        await db.SaveChangesAsync(ct);
        // The rows above carry their own ids; PostgreSQL's identity would hand out 1 again to the next class the
        // console adds, so it moves past them.
        if (db.Database.IsNpgsql())
            await db.Database.ExecuteSqlRawAsync("""
                SELECT setval(pg_get_serial_sequence('"Profession"', 'id'), (SELECT MAX(id) FROM "Profession"));
                SELECT setval(pg_get_serial_sequence('"professional"', 'id'), (SELECT MAX(id) FROM "professional"));
                SELECT setval(pg_get_serial_sequence('"ClassInfo"', 'id'), (SELECT MAX(id) FROM "ClassInfo"));
                """, ct);

        var categories = AddCategories();
        // Gives the subcategories their ids, which courses, resources and papers copy.
        await db.SaveChangesAsync(ct);
        AddCourses(categories);
        AddResources(categories);
        AddBanners();
        await db.SaveChangesAsync(ct);
        AddResourceCodes();
        await db.SaveChangesAsync(ct);
        AddPapers(categories);
        await db.SaveChangesAsync(ct);
        var students = AddStudents();
        await db.SaveChangesAsync(ct);
        AddStudentActivity(students);
        await db.SaveChangesAsync(ct);
        // An exception before this point rolls back the rows of all the steps, so the database
        // still has no student and the next run starts over.
        await tx.CommitAsync(ct);
        return true;
    }

    /// <summary>Copies the media shipped with the server into the upload folder (existing files are kept
    /// unless <paramref name="overwrite"/>).</summary>
    public static void CopyMedia(DataFolders folders, bool overwrite)
    {
        var asm = Assembly.GetExecutingAssembly();
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.StartsWith("SeedMedia/", StringComparison.Ordinal)))
        {
            // "SeedMedia/covers\course-01.jpg" becomes "covers/course-01.jpg"; outside Windows a
            // backslash would be part of the file name, not a folder separator.
            var relative = name["SeedMedia/".Length..].Replace('\\', '/');
            if (relative.Contains("..")) continue;
            var target = Path.Combine(folders.UploadFolder, relative);
            // Only existence is checked, not content, so a changed media file replaces an older
            // copy only with overwrite.
            if (!overwrite && File.Exists(target)) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            using var source = asm.GetManifestResourceStream(name)!;
            using var file = File.Create(target);
            source.CopyTo(file);
        }
    }

    /// <summary>Students "stu0001" ... for load tests, with the seed password.</summary>
    public static async Task EnsureExtraStudentsAsync(LearnDbContext db, SeedOptions options, CancellationToken ct)
    {
        await using var tx = await db.Database.BeginTransactionAsync(ct);
        // Loaded once into a set, so the loop needs no query per student and a repeated run adds
        // only the missing accounts.
        var existing = (await db.Student.Where(s => s.account.StartsWith("stu")).Select(s => s.account).ToListAsync(ct)).ToHashSet();
        // Hashed once, so the students added in this run share hash and salt.
        var (hash, salt) = Passwords.Hash(options.StudentPassword);
        for (var i = 1; i <= options.ExtraStudents; i++)
        {
            // Padded to at least four digits: 1 gives stu0001 with studentNum 20261001, and 10000
            // gives stu10000.
            var account = $"stu{i:0000}";
            if (existing.Contains(account)) continue;
            db.Student.Add(new Student
            {
                account = account, studentNum = $"2026{i + 1000:0000}", name = $"测试学生{i}", grade = "2026级", className = 2,
                className1 = "安全工程2班", profession = 1, delFlag = "0", passwordHash = hash, passwordSalt = salt,
                createTime = Epoch, modifyTime = Epoch,
            });
        }
        await db.SaveChangesAsync(ct);
        await tx.CommitAsync(ct);
    }

    /// <summary>
    /// For the columns that hold a time as text, such as startCreateTime.
    /// </summary>
    private static string T(DateTime t) => Json.Text(t);
}
