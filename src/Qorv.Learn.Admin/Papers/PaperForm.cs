using System.Globalization;
using Qorv.Learn.Admin.Content;
using Qorv.Learn.Admin.Staff;

namespace Qorv.Learn.Admin.Papers;

/// <summary>What a paper's details form carries (the questions are changed by their own forms).</summary>
public sealed record PaperForm(string? Name, string? Explain, int PaperType, int Module, int Category, string? Minutes, string? PassScore,
    bool Practice, string? Start, string? End, IReadOnlyList<string> Classes);

/// <summary>The paper's kinds as the app's test list shows them: 标准测试 (practice and self-tests) and 考试 (the app's
/// "我的考试" list, a paper a student takes once).</summary>
public static class PaperKinds
{
    public const int Standard = 1;
    public const int Exam = 2;

    public static string Label(int paperType) => paperType == Exam ? "考试" : "标准测试";
}

/// <summary>The checks of the details form: what students see is a name without tags, times that make sense, a pass
/// mark that is a whole number of points.</summary>
public static class PaperRules
{
    public const int MaxName = 100;
    public const int MaxExplain = 500;
    public const int MaxMinutes = 24 * 60;
    public const int MaxPoints = 1000;
    public const string TimeFormat = "yyyy-MM-ddTHH:mm";

    public static int Minutes(string? text)
    {
        if (!int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var m) || m < 1 || m > MaxMinutes)
            throw new ConsoleRefusal($"考试时长须是 1 到 {MaxMinutes} 之间的分钟数");
        return m;
    }

    public static int PassScore(string? text)
    {
        if (!int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p > 100_000)
            throw new ConsoleRefusal("及格分须是不小于 0 的整数");
        return p;
    }

    /// <summary>Points of one question in a paper: 1 to <see cref="MaxPoints"/>.</summary>
    public static int Points(string? text, string label)
    {
        if (!int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var p) || p < 1 || p > MaxPoints)
            throw new ConsoleRefusal($"{label}须是 1 到 {MaxPoints} 之间的整数");
        return p;
    }

    /// <summary>A count of questions to draw: 0 to 500.</summary>
    public static int Count(string? text, string label)
    {
        if (!int.TryParse(text?.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n > 500)
            throw new ConsoleRefusal($"{label}须是 0 到 500 之间的整数");
        return n;
    }

    public static (DateTime start, DateTime end) Window(string? start, string? end)
    {
        var s = Time(start, "开始时间");
        var e = Time(end, "结束时间");
        if (e <= s) throw new ConsoleRefusal("结束时间须晚于开始时间");
        return (s, e);
    }

    private static DateTime Time(string? text, string label)
    {
        var t = (text ?? "").Trim();
        string[] formats = [TimeFormat, "yyyy-MM-ddTHH:mm:ss", "yyyy-MM-dd HH:mm", "yyyy-MM-dd HH:mm:ss"];
        if (!DateTime.TryParseExact(t, formats, CultureInfo.InvariantCulture, DateTimeStyles.None, out var v) || v.Year is < 2000 or > 2100)
            throw new ConsoleRefusal($"请填写{label}（年-月-日 时:分）");
        return v;
    }

    public static string Name(string? name) => ContentWriter.Name(name, MaxName, "试卷名称");

    public static string Explain(string? explain) => ContentWriter.Text(explain, MaxExplain, "试卷说明");
}

/// <summary>The details form as posted.</summary>
public static class PaperFormReader
{
    public static PaperForm Read(Microsoft.AspNetCore.Http.IFormCollection f) => new(
        f["name"], f["explain"], Int(f["paperType"]), Int(f["module"]), Int(f["category"]), f["minutes"], f["passScore"],
        f["practice"] == "true", f["start"], f["end"], f["classes"].Where(c => c is not null).Select(c => c!).ToList());

    private static int Int(string? text) => int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : 0;
}
