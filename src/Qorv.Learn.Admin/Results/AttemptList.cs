using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Admin.Lists;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.PaperResults;

/// <summary>One attempt as the lists show it: the student and class as they are now (the names stored with the
/// attempt when the student is no longer on record).</summary>
/// (Init-only members, not a positional record: the database sorts on them after the projection.)
public sealed class AttemptRow
{
    public int Id { get; init; }
    public int PaperId { get; init; }
    public string PaperName { get; init; } = "";
    public int StudentId { get; init; }
    public string Number { get; init; } = "";
    public string Name { get; init; } = "";
    public int ClassId { get; init; }
    public string ClassName { get; init; } = "";
    public int Score { get; init; }
    public bool Practice { get; init; }
    public double Minutes { get; init; }
    public DateTime SubmittedAt { get; init; }
}

/// <summary>The attempts lists of the results pages: a paper's attempts and a student's, sorted and paged in the database.</summary>
public static class AttemptList
{
    public static readonly string[] Columns = ["number", "name", "class", "score", "minutes", "time", "paper"];

    /// <summary>The sort a list starts with: newest first.</summary>
    public static SortOrder Parse(string? sort) => sort is null ? new SortOrder("time", true) : SortOrder.Parse(sort, Columns, "time");

    public static IQueryable<AttemptRow> Rows(LearnDbContext db, IQueryable<Examination> attempts) =>
        from e in attempts
        join s in db.Student on e.studentId equals s.id into students
        from s in students.DefaultIfEmpty()
        join c in db.ClassInfo on s.className equals c.id into classes
        from c in classes.DefaultIfEmpty()
        join p in db.ExaminationPaper on e.paperId equals p.id into papers
        from p in papers.DefaultIfEmpty()
        select new AttemptRow
        {
            Id = e.id, PaperId = e.paperId, PaperName = p != null ? p.examinationName ?? "" : e.examinationName ?? "", StudentId = e.studentId,
            Number = s != null ? s.studentNum ?? "" : e.studentNum ?? "", Name = s != null ? s.name ?? "" : e.studentName ?? "",
            ClassId = c != null ? c.id : 0, ClassName = c != null ? c.name ?? "" : e.className ?? "", Score = e.testScore,
            Practice = e.type == ResultScope.PracticeType, Minutes = e.minuteTime, SubmittedAt = e.createTime,
        };

    public static IQueryable<AttemptRow> Sorted(IQueryable<AttemptRow> rows, SortOrder order) => (order.Column, order.Descending) switch
    {
        ("number", false) => rows.OrderBy(r => r.Number).ThenBy(r => r.Id),
        ("number", true) => rows.OrderByDescending(r => r.Number).ThenBy(r => r.Id),
        ("name", false) => rows.OrderBy(r => r.Name).ThenBy(r => r.Id),
        ("name", true) => rows.OrderByDescending(r => r.Name).ThenBy(r => r.Id),
        ("class", false) => rows.OrderBy(r => r.ClassName).ThenBy(r => r.Number).ThenBy(r => r.Id),
        ("class", true) => rows.OrderByDescending(r => r.ClassName).ThenBy(r => r.Number).ThenBy(r => r.Id),
        ("score", false) => rows.OrderBy(r => r.Score).ThenBy(r => r.Id),
        ("score", true) => rows.OrderByDescending(r => r.Score).ThenBy(r => r.Id),
        ("minutes", false) => rows.OrderBy(r => r.Minutes).ThenBy(r => r.Id),
        ("minutes", true) => rows.OrderByDescending(r => r.Minutes).ThenBy(r => r.Id),
        ("paper", false) => rows.OrderBy(r => r.PaperName).ThenByDescending(r => r.Id),
        ("paper", true) => rows.OrderByDescending(r => r.PaperName).ThenByDescending(r => r.Id),
        (_, false) => rows.OrderBy(r => r.Id),
        _ => rows.OrderByDescending(r => r.Id),
    };

    /// <summary>"4 分 12 秒" of a time taken in minutes.</summary>
    public static string Duration(double minutes)
    {
        var seconds = (long)Math.Round(minutes * 60);
        return seconds >= 3600 ? $"{seconds / 3600} 小时 {seconds % 3600 / 60} 分" : seconds >= 60 ? $"{seconds / 60} 分 {seconds % 60} 秒" : $"{seconds} 秒";
    }
}
