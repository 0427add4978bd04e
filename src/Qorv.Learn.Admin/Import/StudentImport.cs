using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Admin.People;
using Qorv.Learn.Admin.Security;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.Import;

/// <summary>A row of the dry run with everything wrong with it (empty when it can be imported).</summary>
public sealed record RowCheck(SheetRow Row, IReadOnlyList<string> Problems);

/// <summary>What an import would do: each row's problems, and the classes it would make.</summary>
public sealed record ImportCheck(IReadOnlyList<RowCheck> Rows, IReadOnlyList<string> NewClasses)
{
    public IEnumerable<RowCheck> Refused => Rows.Where(r => r.Problems.Count > 0);
    public bool CanImport => Rows.Count > 0 && Rows.All(r => r.Problems.Count == 0);
}

/// <summary>A student made by an import, with the initial password handed out once.</summary>
public sealed record ImportedStudent(string Number, string Name, string ClassName, string Password);

/// <summary>The import was refused: nothing was written.</summary>
public sealed class ImportRefused(ImportCheck check) : Exception("导入被拒绝：有的行有问题")
{
    public ImportCheck Check { get; } = check;
}

/// <summary>Student imports: the dry run that names every row's problem, and the import that writes all the rows in
/// one transaction or none of them. The console's page and the server's command both come here.</summary>
public sealed class StudentImport(WriteGate gate, AuditLog audit, ServerSettings settings, TimeProvider clock)
{
    /// <summary>The dry run: reads the database, writes nothing. <paramref name="createClasses"/> lets an
    /// administrator's import make the classes the file names and the school has not got yet.</summary>
    public async Task<ImportCheck> CheckAsync(LearnDbContext db, ClassScope scope, IReadOnlyList<SheetRow> rows, bool createClasses,
        CancellationToken ct)
    {
        var numbers = rows.Select(r => r.Input.Number).Where(n => n.Length > 0).Distinct().ToList();
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var chunk in numbers.Chunk(2000))
        {
            var list = chunk.ToList();
            taken.UnionWith(await db.Student.AsNoTracking().Where(s => list.Contains(s.account)).Select(s => s.account).ToListAsync(ct));
            taken.UnionWith(await db.Student.AsNoTracking().Where(s => list.Contains(s.studentNum!)).Select(s => s.studentNum!).ToListAsync(ct));
        }
        var classes = await db.ClassInfo.AsNoTracking().Select(c => new { c.id, c.name }).ToListAsync(ct);
        var classIds = classes.Where(c => c.name is not null).GroupBy(c => c.name!).ToDictionary(g => g.Key, g => g.First().id);
        var lines = rows.Where(r => r.Input.Number.Length > 0).GroupBy(r => r.Input.Number, StringComparer.OrdinalIgnoreCase)
            .Where(g => g.Count() > 1).ToDictionary(g => g.Key, g => g.Select(r => r.Line).ToList(), StringComparer.OrdinalIgnoreCase);
        var newClasses = new SortedSet<string>(StringComparer.Ordinal);
        var checks = new List<RowCheck>(rows.Count);
        foreach (var row in rows)
        {
            var input = row.Input;
            var problems = input.Problems();
            if (input.Number.Length > 0)
            {
                if (lines.TryGetValue(input.Number, out var same))
                    problems.Add("学号在文件中重复（第 " + string.Join("、", same.Where(l => l != row.Line)) + " 行）");
                if (taken.Contains(input.Number)) problems.Add($"学号 {input.Number} 已存在");
            }
            if (input.ClassName.Length > 0 && PersonRules.ClassNameProblem(input.ClassName) is null)
            {
                if (classIds.TryGetValue(input.ClassName, out var id))
                {
                    if (!scope.Allows(id)) problems.Add($"班级「{input.ClassName}」不由你负责");
                }
                else if (createClasses && scope.IsEverything) newClasses.Add(input.ClassName);
                else problems.Add(scope.IsEverything
                    ? $"班级「{input.ClassName}」不存在（勾选「新建不存在的班级」可一并新建）"
                    : $"班级「{input.ClassName}」不存在");
            }
            checks.Add(new RowCheck(row, problems));
        }
        return new ImportCheck(checks, newClasses.ToList());
    }

    /// <summary>Imports every row in one transaction, or refuses (<see cref="ImportRefused"/>) and writes nothing when
    /// any row has a problem — checked again inside the transaction, so a student added meanwhile is not lost.</summary>
    public async Task<IReadOnlyList<ImportedStudent>> RunAsync(LearnDbContext db, Actor who, ClassScope scope, IReadOnlyList<SheetRow> rows,
        bool createClasses, string source, CancellationToken ct)
    {
        var check = await CheckAsync(db, scope, rows, createClasses, ct);
        if (!check.CanImport) throw new ImportRefused(check);
        // The hashes are the slow part (PBKDF2): made before the write, outside the writer's turn, on half the
        // cores, so the students and staff signed in meanwhile still get their answers.
        var passwords = rows.Select(_ => InitialPasswords.New()).ToArray();
        var hashes = new (string hash, string salt)[rows.Count];
        var workers = Math.Max(1, Environment.ProcessorCount / 2);
        Parallel.For(0, rows.Count, new ParallelOptions { CancellationToken = ct, MaxDegreeOfParallelism = workers },
            i => hashes[i] = Passwords.Hash(passwords[i], settings.PasswordHashIterations));
        var now = clock.GetLocalNow().DateTime;
        return await gate.RunAsync(db, async (w, wct) =>
        {
            var again = await CheckAsync(w, scope, rows, createClasses, wct);
            if (!again.CanImport) throw new ImportRefused(again);
            var classes = await w.ClassInfo.Where(c => c.name != null).ToListAsync(wct);
            var byName = classes.GroupBy(c => c.name!).ToDictionary(g => g.Key, g => g.First());
            foreach (var name in again.NewClasses)
            {
                var cls = new ClassInfo { name = name };
                w.ClassInfo.Add(cls);
                byName[name] = cls;
            }
            if (again.NewClasses.Count > 0) await w.SaveChangesAsync(wct);
            var made = new List<ImportedStudent>(rows.Count);
            for (var i = 0; i < rows.Count; i++)
            {
                var input = rows[i].Input;
                var cls = byName[input.ClassName];
                w.Student.Add(StudentRoster.NewStudent(input, cls, hashes[i].hash, hashes[i].salt, now, who.Id));
                made.Add(new ImportedStudent(input.Number, input.Name, cls.name!, passwords[i]));
            }
            var classList = string.Join("、", rows.Select(r => r.Input.ClassName).Distinct().Order(StringComparer.Ordinal));
            audit.Record(w, who, "学生.导入", $"{rows.Count} 名学生（{source}）",
                after: $"班级：{classList}" + (again.NewClasses.Count > 0 ? "；新建班级：" + string.Join("、", again.NewClasses) : ""));
            await w.SaveChangesAsync(wct);
            return (IReadOnlyList<ImportedStudent>)made;
        }, ct);
    }
}
