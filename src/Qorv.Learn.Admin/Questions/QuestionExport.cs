using System.IO.Compression;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// A bank written as the question sheet <see cref="QuestionSheet"/> reads, so that importing the export gives the same
/// questions: the kind's name, the stem (with its picture's file name in brackets), the options, the answer as a
/// school writes it ("AC", "对"), the analysis and the score. A stored picture ("pictures/ab12.png") is named by its
/// path with "-" for "/" ("pictures-ab12.png"), the name it has in the pictures zip <see cref="PicturesZip"/> makes.
/// A line connection's right-hand order is not a column: the import gives each sheet's question the same order again.
/// </summary>
public static class QuestionExport
{
    /// <summary>The kinds a sheet can hold (the app's "9" and "10" have no view and are left out of an export).</summary>
    public static bool CanExport(QuestionBank q) => QuestionKinds.Known(q.questionType);

    public static byte[] Sheet(IEnumerable<QuestionBank> questions) =>
        Spreadsheets.Write(QuestionSheet.Columns, questions.Where(CanExport).Select(Row));

    /// <summary>The pictures of <paramref name="questions"/> under the names the sheet gives them, read through
    /// <paramref name="fullPath"/> (a picture whose file is gone is left out).</summary>
    public static byte[] PicturesZip(IEnumerable<QuestionBank> questions, Func<string, string> fullPath)
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var added = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            foreach (var path in questions.Where(CanExport).SelectMany(PicturePaths))
            {
                var file = fullPath(path);
                if (!added.Add(PictureName(path)) || !File.Exists(file)) continue;
                zip.CreateEntryFromFile(file, PictureName(path), CompressionLevel.Fastest);
            }
        }
        return output.ToArray();
    }

    public static bool HasPictures(QuestionBank q) => PicturePaths(q).Any();

    /// <summary>The empty sheet with an example row of each kind.</summary>
    public static byte[] Template() => Spreadsheets.Write(QuestionSheet.Columns,
    [
        ["单选题", "发现火情后应拨打的火警电话是？", "110", "119", "120", "122", "", "B", "火警电话是 119。", "2"],
        ["多选题", "下列属于个人防护用品的有？", "安全帽", "防护手套", "手机", "护目镜", "", "ABD", "手机不是防护用品。", "3"],
        ["判断题", "油锅起火可以直接用水浇灭。", "", "", "", "", "", "错", "用水会使油火飞溅。", "1"],
        ["填空题", "灭火器使用口诀是“提、（）、瞄、压”，火警电话是（）。", "", "", "", "", "", "拔|119", "", "2"],
        ["连线题", "将安全标志与它的含义连线。", "禁止吸烟.png", "当心触电.png", "安全出口.png", "", "", "A:禁止吸烟,B:当心触电,C:安全出口", "", "3"],
        ["排序题", "请按正确顺序排列触电急救的步骤。", "断电.png", "呼救.png", "判断意识.png", "", "", "ACB", "先断电，再判断意识，然后呼救。", "3"],
    ]);

    private static IReadOnlyList<string> Row(QuestionBank q)
    {
        var kind = q.questionType!;
        var options = new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE }
            .Select(o => o is null ? "" : IsPicture(kind, o) ? PictureName(o) : o).ToArray();
        var stem = q.questionStem ?? "";
        if (!string.IsNullOrEmpty(q.questionStemImg)) stem = $"{stem} [{PictureName(q.questionStemImg)}]";
        var answer = (q.answer ?? "").Trim();
        answer = kind switch
        {
            "2" => answer.Replace(",", ""),
            "3" => answer.Equals("A", StringComparison.OrdinalIgnoreCase) ? "对" : "错",
            _ => answer,
        };
        return [SheetSpellings.KindName(kind), stem, .. options, answer, q.analyticalDescription ?? "", q.score.ToString(System.Globalization.CultureInfo.InvariantCulture)];
    }

    private static IEnumerable<string> PicturePaths(QuestionBank q)
    {
        if (StoredPicture(q.questionStemImg) is { } stem) yield return stem;
        foreach (var o in new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE })
            if (o is not null && IsPicture(q.questionType!, o)) yield return StoredPicture(o)!;
    }

    /// <summary>The option fields of the picture kinds hold stored pictures' names.</summary>
    private static bool IsPicture(string kind, string option) => kind is "4" or "5" or "6" && StoredPicture(option) is not null;

    /// <summary>A field naming a picture under the server's files ("pictures/ab12.png"), or null. Anything else — an
    /// absolute path, "..", a text that only looks like a file name — is never read as a file.</summary>
    private static string? StoredPicture(string? field) =>
        field?.Trim() is { Length: > 0 } path && QuestionRules.IsPicturePath(path) ? path : null;

    public static string PictureName(string storedPath) => storedPath.Trim().TrimStart('/').Replace('/', '-').Replace('\\', '-');
}
