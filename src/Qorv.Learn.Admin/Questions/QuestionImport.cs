using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Audit;
using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.Questions;

/// <summary>One question of the file in the report: imported (or to be, in a dry run) or skipped with the reason.</summary>
public sealed record ImportLine(int Line, bool Imported, string Kind, string Text, string Bank)
{
    /// <summary>"ok LINE 题型 题干…" or "skip LINE reason".</summary>
    public override string ToString() => Imported ? $"ok {Line} {Kind} {Text}" : $"skip {Line} {Text}";
}

/// <summary>What an import did (or, in a dry run, would do): a line per question in file order, and the banks made.</summary>
public sealed record QuestionImportReport(IReadOnlyList<ImportLine> Lines, IReadOnlyList<string> NewBanks, bool DryRun)
{
    public int Imported => Lines.Count(l => l.Imported);
    public int Skipped => Lines.Count(l => !l.Imported);

    /// <summary>"imported N, skipped M".</summary>
    public string Summary => $"imported {Imported}, skipped {Skipped}";
}

/// <summary>A bank name refused before anything is read or written.</summary>
public sealed class BankNameRefused(string message) : Exception(message);

/// <summary>
/// Puts a file's questions into banks, in one transaction: the bank named by the teacher, or for the questions after a
/// GIFT "$CATEGORY:" line the bank "NAME/category" under it; a bank is made when it does not exist. Besides what the
/// reader skipped, a question is skipped when its title repeats an earlier one of the file, when its bank already holds
/// the same question (so importing a file twice adds nothing), or when its bank's name would be too long. A dry run
/// reports the same lines and writes nothing.
/// </summary>
public sealed class QuestionImport(WriteGate gate, AuditLog audit, TimeProvider clock, SheetPictures pictureStore, ConsoleSettings settings)
{
    /// <summary>The score a question gets until a paper sets its own.</summary>
    public const int DefaultScore = 1;

    /// <summary>Characters of the stem a report line shows.</summary>
    public const int StemShown = 40;

    /// <summary>The reason <paramref name="name"/> cannot name a bank, or null.</summary>
    public static string? BankNameProblem(string name)
    {
        if (name.Trim().Length == 0) return "题库名称不能为空";
        if (name.Trim().Length > Bank.MaxName) return $"题库名称不能超过 {Bank.MaxName} 个字符";
        if (name.Any(char.IsControl)) return "题库名称不能含控制字符";
        return null;
    }

    /// <summary>The bank a question of category <paramref name="category"/> goes to, under <paramref name="bank"/>.</summary>
    public static string BankFor(string bank, string? category) =>
        string.IsNullOrWhiteSpace(category) ? bank.Trim() : $"{bank.Trim()}/{category.Trim()}";

    /// <param name="pictures">The pictures zip of a question sheet (its questions' <see cref="ImportedQuestion.Pictures"/>), or null.</param>
    public async Task<QuestionImportReport> RunAsync(LearnDbContext db, Actor who, QuestionFile file, string bank, string source,
        bool dryRun, CancellationToken ct, byte[]? pictures = null)
    {
        if (BankNameProblem(bank) is { } problem) throw new BankNameRefused(problem);
        if (dryRun) return (await PlanAsync(db, file, bank, ct)).Report(dryRun: true);
        // Pictures are stored before the writer's turn (decoding them is the slow part), for the questions the plan
        // would import; those the plan inside the transaction no longer imports are deleted after it.
        var kept = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        var named = (await PlanAsync(db, file, bank, ct)).ToImport.SelectMany(p => p.q.Pictures).ToList();
        if (named.Count > 0)
        {
            if (pictures is null) throw new InvalidOperationException("questions name pictures but no pictures zip was given");
            kept = await pictureStore.KeepAsync(pictures, named, settings.ImportFileBytes * Math.Max(1, settings.ImportUnpackedFactor), ct);
        }
        try
        {
            var (report, used) = await gate.RunAsync(db, (w, wct) => WriteAsync(w, who, file, bank, source, kept, wct), ct);
            pictureStore.Forget(kept.Where(k => !used.Contains(k.Key)).ToDictionary());
            return report;
        }
        catch
        {
            pictureStore.Forget(kept);
            throw;
        }
    }

    private async Task<(QuestionImportReport report, HashSet<string> usedPictures)> WriteAsync(LearnDbContext w, Actor who, QuestionFile file,
        string bank, string source, Dictionary<string, string> kept, CancellationToken wct)
    {
        var plan = await PlanAsync(w, file, bank, wct);
        var now = clock.GetLocalNow().DateTime;
        var banks = plan.Existing.ToDictionary(b => b.name, StringComparer.Ordinal);
        foreach (var name in plan.NewBanks)
        {
            var made = new Bank { name = name, createTime = now, modifyTime = now, createBy = who.Id };
            w.Bank.Add(made);
            banks[name] = made;
            audit.Record(w, who, "题库.新增", $"题库 {name}", after: $"名称：{name}");
        }
        if (plan.NewBanks.Count > 0) await w.SaveChangesAsync(wct);
        var stamp = now.ToString("yyyy-MM-dd HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var used = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        string? Stored(string? text, ImportedQuestion q)
        {
            if (text is null || !q.Pictures.Contains(text, StringComparer.OrdinalIgnoreCase)) return text;
            if (!kept.TryGetValue(text, out var path)) throw new InvalidOperationException($"picture {text} was not stored");
            used.Add(text);
            return path;
        }
        foreach (var (q, bankName) in plan.ToImport)
        {
            var target = banks[bankName];
            w.QuestionBank.Add(new QuestionBank
            {
                bankId = target.id, questionType = q.Kind, questionTypeName = ImportedQuestion.KindName(q.Kind), difficulty = "1",
                questionStem = q.Stem, questionStemImg = Stored(q.StemPicture, q), optionA = Stored(q.Options[0], q),
                optionB = Stored(q.Options[1], q), optionC = Stored(q.Options[2], q), optionD = Stored(q.Options[3], q),
                optionE = Stored(q.Options[4], q), answer = q.Answer, analyticalDescription = q.Analysis, randomOrder = q.RandomOrder,
                availableFlag = "1", delFlag = "0", createTime = stamp, modifyTime = stamp, createBy = who.Id, modifyBy = who.Id,
                category = target.moduleId ?? 0, score = q.Score ?? DefaultScore,
            });
        }
        foreach (var group in plan.ToImport.GroupBy(p => p.bank))
        {
            banks[group.Key].modifyTime = now;
            audit.Record(w, who, "题库.导入", $"题库 {group.Key}", after: $"导入 {group.Count()} 题（{source}）");
        }
        await w.SaveChangesAsync(wct);
        return (plan.Report(dryRun: false), used);
    }

    private sealed record Plan(List<ImportLine> Lines, List<(ImportedQuestion q, string bank)> ToImport, List<Bank> Existing,
        List<string> NewBanks)
    {
        public QuestionImportReport Report(bool dryRun) => new(Lines, NewBanks, dryRun);
    }

    private static async Task<Plan> PlanAsync(LearnDbContext db, QuestionFile file, string bank, CancellationToken ct)
    {
        var names = file.Questions.Select(q => BankFor(bank, q.Category)).Distinct().ToList();
        var existing = await db.Bank.Where(b => names.Contains(b.name)).ToListAsync(ct);
        var ids = existing.Select(b => b.id).ToList();
        var held = (await db.QuestionBank.AsNoTracking().Listed().Where(q => q.bankId != null && ids.Contains(q.bankId.Value))
                .Select(q => new { q.bankId, q.questionType, q.questionStem, q.answer }).ToListAsync(ct))
            .Select(q => (existing.First(b => b.id == q.bankId).name, q.questionType ?? "", q.questionStem ?? "", q.answer ?? ""))
            .ToHashSet();

        var lines = new List<ImportLine>();
        var toImport = new List<(ImportedQuestion, string)>();
        var titles = new Dictionary<string, int>(StringComparer.Ordinal);
        var newBanks = new List<string>();
        var items = file.Questions.Select(q => (q.Line, q.Title, (ImportedQuestion?)q, (string?)null))
            .Concat(file.Skipped.Select(s => (s.Line, s.Title, (ImportedQuestion?)null, (string?)s.Reason)))
            .OrderBy(i => i.Line);
        foreach (var (line, title, question, reason) in items)
        {
            var skip = reason;
            if (skip is null && !string.IsNullOrEmpty(title) && titles.TryGetValue(title, out var first))
                skip = $"标题「{title}」与第 {first} 行的题目重复";
            if (!string.IsNullOrEmpty(title)) titles.TryAdd(title, line);
            if (skip is not null || question is null)
            {
                lines.Add(new ImportLine(line, false, "", skip ?? "", ""));
                continue;
            }
            var target = BankFor(bank, question.Category);
            if (BankNameProblem(target) is { } problem)
                lines.Add(new ImportLine(line, false, "", $"{problem}（{target[..Math.Min(20, target.Length)]}…）", ""));
            else if (!held.Add((target, question.Kind, question.Stem, question.Answer)))
                lines.Add(new ImportLine(line, false, "", $"题库「{target}」中已有相同的题目", target));
            else
            {
                if (!existing.Any(b => b.name == target) && !newBanks.Contains(target)) newBanks.Add(target);
                toImport.Add((question, target));
                lines.Add(new ImportLine(line, true, ImportedQuestion.KindName(question.Kind), Shown(question.Stem), target));
            }
        }
        return new Plan(lines, toImport, existing, newBanks);
    }

    /// <summary>The stem on one line, cut to <see cref="StemShown"/> characters with "…".</summary>
    private static string Shown(string stem)
    {
        var one = string.Join(" ", stem.Split(['\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return one.Length <= StemShown ? one : one[..StemShown] + "…";
    }
}
