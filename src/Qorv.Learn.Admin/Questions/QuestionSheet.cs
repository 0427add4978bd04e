using System.Text.RegularExpressions;
using Qorv.Learn.Admin.Import;
using Qorv.Learn.Grading;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// Reads the question sheet schools keep (.xlsx, or CSV in UTF-8 or GBK): a header row naming the columns 题型, 题干,
/// 选项A … 选项E, 答案, 解析, 分值 in any order (题型, 题干 and 答案 required), then one question a row. A row that
/// cannot be read is skipped with its row number and the reason; the others are imported. Pictures are named by file
/// name: in 题干 (one, on its own or in brackets: "这是什么标志？[sign.png]") it becomes the stem picture, an option
/// cell that is a file name a picture option; each must be in the pictures zip.
/// </summary>
public static class QuestionSheet
{
    public static readonly string[] Columns = ["题型", "题干", "选项A", "选项B", "选项C", "选项D", "选项E", "答案", "解析", "分值"];
    private static readonly string[] Required = ["题型", "题干", "答案"];

    /// <summary>Columns school sheets often have beside the template's, read past.</summary>
    public static readonly string[] Ignored = ["序号", "题号", "难度", "知识点", "章节", "备注"];

    private static readonly Dictionary<string, string> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["题目类型"] = "题型", ["试题类型"] = "题型", ["类型"] = "题型",
        ["题目"] = "题干", ["试题"] = "题干", ["题目内容"] = "题干", ["试题内容"] = "题干",
        ["正确答案"] = "答案", ["标准答案"] = "答案", ["参考答案"] = "答案",
        ["答案解析"] = "解析", ["试题解析"] = "解析", ["分数"] = "分值",
        ["A"] = "选项A", ["B"] = "选项B", ["C"] = "选项C", ["D"] = "选项D", ["E"] = "选项E",
    };

    private static readonly Regex StemPicture = new($@"[\[【]\s*({PictureZip.NamePattern})\s*[\]】]|(?<![\w\-\.])({PictureZip.NamePattern})(?![\w\-\.])",
        RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>The sheet's questions, or why the file as a whole cannot be read (not a sheet, a header without the
    /// required columns, more rows than <see cref="ConsoleSettings.ImportRowLimit"/>).</summary>
    public static (QuestionFile? file, string? error) Read(byte[] bytes, string fileName, ConsoleSettings settings, PictureZip pictures)
    {
        var (rows, error) = SheetTable.Read(bytes, fileName, settings.ImportFileBytes * Math.Max(1, settings.ImportUnpackedFactor),
            settings.ImportRowLimit + 1);
        if (error is not null) return (null, error);
        if (rows.Count == 0) return (null, "文件是空的");
        if (rows.Count - 1 > settings.ImportRowLimit)
            return (null, $"文件超过 {settings.ImportRowLimit} 行题目，一次最多导入 {settings.ImportRowLimit} 行");

        var header = rows[0].Cells.Select(h => Normalize(h)).ToList();
        var template = "（模板的列是：" + string.Join("、", Columns) + "）";
        var missing = Required.Where(r => !header.Contains(r)).ToList();
        if (missing.Count > 0) return (null, "第 1 行应为表头，缺少列：" + string.Join("、", missing) + template);
        var unknown = header.Where(h => h.Length > 0 && !Columns.Contains(h) && !Ignored.Contains(h)).Distinct().ToList();
        if (unknown.Count > 0) return (null, "不认识的列：" + string.Join("、", unknown.Take(5)) + template);
        var twice = header.Where(h => h.Length > 0).GroupBy(h => h).Where(g => g.Count() > 1).Select(g => g.Key).ToList();
        if (twice.Count > 0) return (null, "列重复：" + string.Join("、", twice));

        var at = Columns.ToDictionary(c => c, c => header.IndexOf(c));
        var file = new QuestionFile();
        foreach (var row in rows.Skip(1))
        {
            try
            {
                file.Add(ReadRow(row, c => row[at[c]].Trim(), pictures));
            }
            catch (SheetCellProblem problem)
            {
                file.Skip(row.Number, problem.Message);
            }
        }
        if (file.Questions.Count == 0 && file.Skipped.Count == 0) return (null, "文件里没有题目（只有表头）");
        return (file, null);
    }

    /// <summary>A header cell as its column's name: blanks, a byte-order mark and an alias taken away ("选项 a" is 选项A).</summary>
    private static string Normalize(string cell)
    {
        var name = new string(cell.TrimStart('\uFEFF').Where(c => !char.IsWhiteSpace(c)).ToArray());
        if (name.StartsWith("选项", StringComparison.Ordinal) && name.Length == 3) name = "选项" + char.ToUpperInvariant(name[2]);
        return Aliases.GetValueOrDefault(name, name);
    }

    private static ImportedQuestion ReadRow(NumberedRow row, Func<string, string> cell, PictureZip zip)
    {
        var kind = SheetSpellings.Kind(cell("题型"));
        var pictures = new List<string>();

        var stem = cell("题干");
        string? stemPicture = null;
        var found = StemPicture.Matches(stem);
        if (found.Count > 1) throw new SheetCellProblem("题干只能有一张图片");
        if (found.Count == 1)
        {
            var match = found[0];
            stemPicture = match.Groups[1].Success ? match.Groups[1].Value : match.Groups[2].Value;
            stem = (stem[..match.Index] + stem[(match.Index + match.Length)..]).Trim();
            pictures.Add(stemPicture);
        }
        if (stem.Length == 0) throw new SheetCellProblem("题干为空");
        if (kind == "8") stem = SheetSpellings.BlankStem(stem);

        var options = new string?[5];
        for (var i = 0; i < 5; i++)
        {
            var text = cell("选项" + (char)('A' + i));
            if (text.Length == 0) continue;
            options[i] = text;
            if (PictureZip.IsPictureName(text)) pictures.Add(text);
        }
        var rows = Enumerable.Range(0, 5).Where(i => options[i] is not null).Select(i => (char)('A' + i)).ToList();
        if (kind is "5" or "6" && rows.Any(r => !PictureZip.IsPictureName(options[r - 'A']!)))
            throw new SheetCellProblem($"{SheetSpellings.KindName(kind)}的选项应为图片文件名");
        if (kind is "1" or "2" or "3" or "7" or "8" && rows.FirstOrDefault(r => PictureZip.IsPictureName(options[r - 'A']!)) is var p and not '\0')
            throw new SheetCellProblem($"{SheetSpellings.KindName(kind)}的选项是文字（选项{p}写的是图片文件名；图片选项用于连线、图片匹配和排序题）");
        // A left row's text that the app would take for a picture's address (a path) would show as a broken picture.
        if (kind == "4" && rows.FirstOrDefault(r => !PictureZip.IsPictureName(options[r - 'A']!) && OptionField.IsPictureAddress(options[r - 'A']))
                is var address and not '\0')
            throw new SheetCellProblem($"左侧 {address} 的文字“{options[address - 'A']}”会被当作图片地址");
        if (kind is "5" or "7" && stemPicture is null)
            throw new SheetCellProblem($"{SheetSpellings.KindName(kind)}的题干需要一张图片（写上图片文件名）");

        var written = cell("答案");
        if (written.Length == 0) throw new SheetCellProblem("答案为空");
        string answer;
        string? randomOrder = null;
        switch (kind)
        {
            case "1" or "5" or "7":
                var one = SheetSpellings.Letters(written);
                if (one.Count != 1) throw new SheetCellProblem($"{SheetSpellings.KindName(kind)}只能有一个答案（答案写了 {string.Join("", one)}）");
                answer = one[0].ToString();
                break;
            case "2":
                answer = string.Join(",", SheetSpellings.Letters(written));
                break;
            case "3":
                answer = SheetSpellings.TrueFalse(written);
                if (rows.Count == 0) { options[0] = "正确"; options[1] = "错误"; }
                break;
            case "4":
                answer = SheetSpellings.Wires(written, rows);
                randomOrder = SheetSpellings.WireOrder(rows);
                break;
            case "6":
                answer = SheetSpellings.Order(written, rows);
                break;
            default:
                answer = SheetSpellings.Blanks(written);
                break;
        }
        var score = SheetSpellings.Score(cell("分值"), QuestionImport.DefaultScore);
        foreach (var name in pictures.Distinct(StringComparer.OrdinalIgnoreCase))
            if (zip.Problem(name) is { } problem) throw new SheetCellProblem(problem);
        var analysis = cell("解析");
        return new ImportedQuestion(row.Number, kind, stem, options, answer, analysis.Length == 0 ? null : analysis, null, null)
        {
            Score = score, StemPicture = stemPicture, RandomOrder = randomOrder, Pictures = pictures,
        };
    }
}
