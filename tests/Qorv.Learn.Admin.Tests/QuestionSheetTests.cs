/*
 * Tests how a question sheet and its optional pictures zip are parsed, entirely in memory, without
 * a server or browser. Read is the common way into the parser, and One narrows it to a single row
 * that must succeed. The theories split by outcome: rows read, rows skipped while their neighbours
 * are kept, equal results from different file formats, and files refused as a whole. The sheets
 * and zips are built on the fly by the Sheets helpers and by Zip, Png and WithBroken. Header and
 * Zip also serve the browser test, and Header the sample sheet test.
 */
using System.IO.Compression;
using System.Text;
using Qorv.Learn.Admin.Questions;
using SkiaSharp;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The question sheet schools keep: each kind in the spellings teachers write, rows that cannot be read
/// (skipped with their row number and the reason), the encodings of CSV files, and pictures named from a zip.</summary>
public sealed class QuestionSheetTests
{
    /// <summary>
    /// Every ten-cell row in these tests follows this column order, with the answer at index 7. The
    /// downloaded template and the committed sample are compared with it too, so a changed column
    /// has to change in those places as well.
    /// </summary>
    public static readonly string[] Header = ["题型", "题干", "选项A", "选项B", "选项C", "选项D", "选项E", "答案", "解析", "分值"];

    private static readonly ConsoleSettings Settings = new();

    /// <summary>
    /// The result has two halves: a refused file gives a null file and an error, while a readable
    /// one gives a null error and lists its bad rows in Skipped.
    /// </summary>
    public static (QuestionFile? file, string? error) Read(byte[] sheet, string name = "题目.xlsx", byte[]? zip = null, ConsoleSettings? settings = null) =>
        QuestionSource.Parse(sheet, name, zip, settings ?? Settings, 10 * 1024 * 1024);

    private static ImportedQuestion One(params string[] row)
    {
        // The same five pictures go along with each row, so a row of any kind can name them
        // without a zip of its own.
        var (file, error) = Read(Sheets.Xlsx([row], Header), zip: Zip("a.png", "b.png", "c.png", "target.png", "sign.png"));
        Assert.Null(error);
        // Checked before the single question is taken, so that a failing case shows the parser's
        // reason and not just an empty list.
        Assert.True(file!.Skipped.Count == 0, string.Join("; ", file.Skipped.Select(s => s.Reason)));
        return Assert.Single(file.Questions);
    }

    /// <summary>
    /// Options fill five places, so two options end in three bars. Answers are stored differently
    /// by kind: multiple choice keeps the written order with commas (c、a becomes C,A), ordering
    /// drops the separators (B→C→A becomes BCA), and matching is sorted by letter, so B-当心触电；A-禁止吸烟
    /// becomes A:禁止吸烟,B:当心触电. A true/false row with empty options gets 正确 and 错误, but keeps its
    /// own, such as 是 and 否.
    /// </summary>
    public static TheoryData<string[], string, string, string, string> Spellings => new()
    {
        // row (题型, 题干, 选项A…E, 答案, 解析, 分值) → kind, stem, "A|B|C|D|E" options, stored answer
        { ["单选题", "火警电话是？", "110", "119", "120", "", "", "B", "", ""], "1", "火警电话是？", "110|119|120||", "B" },
        { ["单选", "火警电话是？", "110", "119", "", "", "", "（b）", "", ""], "1", "火警电话是？", "110|119|||", "B" },
        { ["单项选择题", "火警电话是？", "110", "119", "", "", "", "Ｂ", "", ""], "1", "火警电话是？", "110|119|||", "B" },
        { ["多选题", "防护用品有？", "安全帽", "手套", "手机", "", "", "AB", "", ""], "2", "防护用品有？", "安全帽|手套|手机||", "A,B" },
        { ["多选", "防护用品有？", "安全帽", "手套", "手机", "", "", "A,C", "", ""], "2", "防护用品有？", "安全帽|手套|手机||", "A,C" },
        { ["不定项选择题", "防护用品有？", "安全帽", "手套", "手机", "", "", "c、a", "", ""], "2", "防护用品有？", "安全帽|手套|手机||", "C,A" },
        { ["多项选择", "防护用品有？", "安全帽", "手套", "手机", "", "", "A，B，C", "", ""], "2", "防护用品有？", "安全帽|手套|手机||", "A,B,C" },
        { ["判断题", "可以用水灭油火。", "", "", "", "", "", "错", "", ""], "3", "可以用水灭油火。", "正确|错误|||", "B" },
        { ["判断", "应先断电。", "", "", "", "", "", "对", "", ""], "3", "应先断电。", "正确|错误|||", "A" },
        { ["判断题", "应先断电。", "", "", "", "", "", "正确", "", ""], "3", "应先断电。", "正确|错误|||", "A" },
        { ["判断题", "可以用水灭油火。", "", "", "", "", "", "错误", "", ""], "3", "可以用水灭油火。", "正确|错误|||", "B" },
        { ["判断题", "应先断电。", "", "", "", "", "", "√", "", ""], "3", "应先断电。", "正确|错误|||", "A" },
        { ["判断题", "可以用水灭油火。", "", "", "", "", "", "×", "", ""], "3", "可以用水灭油火。", "正确|错误|||", "B" },
        { ["判断题", "应先断电。", "是", "否", "", "", "", "TRUE", "", ""], "3", "应先断电。", "是|否|||", "A" },
        { ["填空题", "火警电话是（），急救电话是（ ）。", "", "", "", "", "", "119|120", "", ""], "8", "火警电话是()，急救电话是()。", "||||", "119|120" },
        { ["填空", "口诀是提、____、瞄、压，火警电话(  )。", "", "", "", "", "", "拔；119", "", ""], "8", "口诀是提、()、瞄、压，火警电话()。", "||||", "拔|119" },
        { ["填空题", "火警电话是()。", "", "", "", "", "", "119", "", ""], "8", "火警电话是()。", "||||", "119" },
        { ["排序题", "排列急救步骤。", "a.png", "b.png", "c.png", "", "", "B→C→A", "", ""], "6", "排列急救步骤。", "a.png|b.png|c.png||", "BCA" },
        { ["排序", "排列急救步骤。", "a.png", "b.png", "c.png", "", "", "C,A,B", "", ""], "6", "排列急救步骤。", "a.png|b.png|c.png||", "CAB" },
        { ["连线题", "标志与含义连线。", "a.png", "b.png", "c.png", "", "", "A:禁止吸烟,B:当心触电,C:安全出口", "", ""], "4", "标志与含义连线。", "a.png|b.png|c.png||", "A:禁止吸烟,B:当心触电,C:安全出口" },
        { ["连线", "标志与含义连线。", "a.png", "b.png", "", "", "", "B-当心触电；A-禁止吸烟", "", ""], "4", "标志与含义连线。", "a.png|b.png|||", "A:禁止吸烟,B:当心触电" },
        { ["连线题", "标志与含义连线。", "a.png", "b.png", "", "", "", "禁止吸烟|当心触电", "", ""], "4", "标志与含义连线。", "a.png|b.png|||", "A:禁止吸烟,B:当心触电" },
        { ["连线题", "火灾与灭火器连线。", "电器火灾", "油类火灾", "", "", "", "A:二氧化碳灭火器,B:泡沫灭火器", "", ""], "4", "火灾与灭火器连线。", "电器火灾|油类火灾|||", "A:二氧化碳灭火器,B:泡沫灭火器" },
        { ["图片匹配题", "选出当心触电的标志。 [target.png]", "a.png", "b.png", "", "", "", "B", "", ""], "5", "选出当心触电的标志。", "a.png|b.png|||", "B" },
        { ["识图题", "【sign.png】图中标志的含义是？", "禁止通行", "必须戴安全帽", "", "", "", "B", "", ""], "7", "图中标志的含义是？", "禁止通行|必须戴安全帽|||", "B" },
    };

    [Theory]
    [MemberData(nameof(Spellings))]
    public void Each_kind_is_read_in_the_spellings_schools_write(string[] row, string kind, string stem, string options, string answer)
    {
        var q = One(row);
        // The line is 2 in each case because rows are numbered as in the sheet, where the header
        // is row 1.
        Assert.Equal((2, kind, stem, options, answer), (q.Line, q.Kind, q.Stem, string.Join("|", q.Options), q.Answer));
    }

    [Fact]
    public void The_score_analysis_pictures_and_line_order_are_kept()
    {
        var wires = One("连线题", "连线。", "a.png", "b.png", "c.png", "", "", "A:甲,B:乙,C:丙", "按颜色辨认。", "5");
        // The line order has to be repeatable for a given question: three lines are expected to
        // give CAB on each run.
        Assert.Equal((5, "按颜色辨认。", "CAB"), (wires.Score, wires.Analysis, wires.RandomOrder));
        Assert.Equal(["a.png", "b.png", "c.png"], wires.Pictures);
        var plain = One("单选题", "火警电话是？", "110", "119", "", "", "", "B", "", "");
        // An empty score cell counts as 1, and an empty analysis becomes null, not an empty
        // string.
        Assert.Equal((1, null, null), (plain.Score, plain.Analysis, plain.StemPicture));
        Assert.Empty(plain.Pictures);
        // A picture name may stand in the stem without brackets; it is taken out together with the
        // space before it. The score 2.0 is accepted as 2, whereas 1.5 is among the bad rows.
        var picture = One("识图题", "含义是？ sign.png", "甲", "乙", "", "", "", "A", "", "2.0");
        Assert.Equal(("sign.png", "含义是？", 2), (picture.StemPicture, picture.Stem, picture.Score));
    }

    /// <summary>
    /// Each case pairs a row with a fragment of the expected reason, so the rest of the message may
    /// change freely. Close neighbours test different rules: with three pictures, BCD leaves out A
    /// and names a missing D, while BAB repeats a letter. Likewise missing.png is absent from the
    /// zip, but broken.png is present and cannot be read as a picture.
    /// </summary>
    public static TheoryData<string[], string> BadRows => new()
    {
        { ["问答题", "说明步骤。", "", "", "", "", "", "略", "", ""], "不认识的题型「问答题」" },
        { ["", "火警电话是？", "110", "119", "", "", "", "B", "", ""], "题型为空" },
        { ["单选题", "", "110", "119", "", "", "", "B", "", ""], "题干为空" },
        { ["单选题", "火警电话是？", "110", "119", "", "", "", "", "", ""], "答案为空" },
        { ["单选题", "火警电话是？", "110", "119", "", "", "", "AB", "", ""], "单选题只能有一个答案" },
        { ["单选题", "火警电话是？", "110", "119", "", "", "", "D", "", ""], "答案 D 不是已有的选项" },
        { ["单选题", "火警电话是？", "110", "119", "", "", "", "第二个", "", ""], "应为选项字母" },
        { ["多选题", "防护用品有？", "安全帽", "手套", "", "", "", "AA", "", ""], "A 重复" },
        { ["多选题", "防护用品有？", "安全帽", "手套", "", "", "", "AC", "", ""], "含有不存在的选项" },
        { ["单选题", "火警电话是？", "110", "", "", "", "", "A", "", ""], "至少要有两个选项" },
        { ["判断题", "应先断电。", "", "", "", "", "", "大概", "", ""], "应为 对/错、正确/错误 或 √/×" },
        { ["填空题", "火警电话是（），急救电话是（）。", "", "", "", "", "", "119", "", ""], "题干有 2 个空，答案有 1 个" },
        { ["填空题", "火警电话是多少？", "", "", "", "", "", "119", "", ""], "题干没有空" },
        { ["填空题", "火警（）急救（）", "", "", "", "", "", "119||", "", ""], "空着的一空" },
        { ["排序题", "排列步骤。", "a.png", "b.png", "c.png", "", "", "BCD", "", ""], "各排一次" },
        { ["排序题", "排列步骤。", "a.png", "b.png", "", "", "", "BAB", "", ""], "B 重复" },
        { ["排序题", "排列步骤。", "断电", "呼救", "", "", "", "AB", "", ""], "排序题的选项应为图片文件名" },
        { ["连线题", "连线。", "a.png", "b.png", "", "", "", "A:甲,A:乙", "", ""], "有一行连了两次" },
        { ["连线题", "连线。", "a.png", "b.png", "", "", "", "A:甲", "", ""], "各连一项" },
        { ["连线题", "连线。", "a.png", "b.png", "", "", "", "A:甲,乙", "", ""], "应全部写成 A:文字" },
        { ["图片匹配题", "选出标志。", "a.png", "b.png", "", "", "", "A", "", ""], "题干需要一张图片" },
        { ["单选题", "选出标志。", "a.png", "b.png", "", "", "", "A", "", ""], "单选题的选项是文字（选项A写的是图片文件名" },
        { ["单选题", "看图 a.png 和 b.png", "甲", "乙", "", "", "", "A", "", ""], "题干只能有一张图片" },
        { ["单选题", "火警电话是？", "110", "119", "", "", "", "B", "", "两分"], "分值「两分」应为 1 到 1000 的整数" },
        { ["单选题", "火警电话是？", "110", "119", "", "", "", "B", "", "0"], "分值「0」" },
        { ["单选题", "火警电话是？", "110", "119", "", "", "", "B", "", "1.5"], "分值「1.5」" },
        { ["排序题", "排列步骤。", "a.png", "missing.png", "", "", "", "AB", "", ""], "图片压缩包中没有 missing.png" },
        { ["识图题", "含义是？ [broken.png]", "甲", "乙", "", "", "", "A", "", ""], "图片 broken.png：" },
    };

    [Theory]
    [MemberData(nameof(BadRows))]
    public void A_row_that_cannot_be_read_is_skipped_with_its_row_and_the_reason_and_the_others_are_read(string[] bad, string reason)
    {
        string[] good = ["单选题", "火警电话是？", "110", "119", "", "", "", "B", "", ""];
        // The bad row sits between two good ones, to show that reading goes on after it. The
        // broken picture is in the zip for every case, and only the row that names it may fail
        // because of it.
        var (file, error) = Read(Sheets.Xlsx([good, bad, good], Header), zip: Zip("a.png", "b.png", "c.png") is var z ? WithBroken(z) : null);
        Assert.Null(error);
        var skipped = Assert.Single(file!.Skipped);
        Assert.Equal(3, skipped.Line);
        Assert.Contains(reason, skipped.Reason);
        // Rows 2 and 4 keep their own numbers; the skipped row 3 does not move the later one up.
        Assert.Equal([2, 4], file.Questions.Select(q => q.Line));
    }

    [Fact]
    public void Pictures_need_the_zip_and_a_blank_row_keeps_its_number()
    {
        // The sheet has an ordering question in row 2, a blank row 3 and a plain question in row
        // 4. It is read twice, first without pictures and then with them.
        var sheet = Sheets.Xlsx([["排序题", "排列步骤。", "a.png", "b.png", "", "", "", "BA", "", ""], ["", "", "", "", "", "", "", "", "", ""],
            ["单选题", "火警电话是？", "110", "119", "", "", "", "B", "", ""]], Header);
        var (file, _) = Read(sheet);
        // Without a zip only the question that needs pictures is skipped, and the reason names the
        // first picture it asks for.
        Assert.Equal((2, "图片 a.png 需要随表格上传图片压缩包（.zip）"), (file!.Skipped[0].Line, file.Skipped[0].Reason));
        Assert.Equal(4, Assert.Single(file.Questions).Line);
        // Picture names match regardless of letter case and of the folder inside the zip: A.PNG
        // serves a.png, and folder/b.png serves b.png.
        var (withZip, _) = Read(sheet, zip: Zip("A.PNG", "folder/b.png"));
        Assert.Equal([2, 4], withZip!.Questions.Select(q => q.Line));
    }

    // Each case named apart: the test runner tells cases by their shown arguments, and it shows byte arrays cut short.
    public static TheoryData<string, byte[]> Files => new()
    {
        { "题目.xlsx", Sheets.Xlsx(SampleRows, Header) },
        { "题目-带BOM.csv", Sheets.Csv(SampleRows, new UTF8Encoding(false), bom: true, header: Header) },
        { "题目-无BOM.csv", Sheets.Csv(SampleRows, new UTF8Encoding(false), bom: false, header: Header) },
        { "题目-GBK.csv", Sheets.Csv(SampleRows, Sheets.Gbk, header: Header) },
        { "题目-制表符.csv", Encoding.UTF8.GetBytes(string.Join("\n", new[] { Header }.Concat(SampleRows).Select(r => string.Join("\t", r)))) },
        // Columns in another order, aliases, and the columns the template has not got that are read past.
        { "题目-列序.xlsx", Sheets.Xlsx(SampleRows.Select(r => (string[])["7", .. r[7..8], .. r[..7], "易", .. r[8..]]),
            ["序号", "正确答案", "试题类型", "题目", "A", "B", "C", "D", "E", "难度", "答案解析", "分数"]) },
    };

    /// <summary>
    /// The second row is the hard one for text formats: its stem holds quotation marks and its
    /// answer a comma. The tab-separated case joins the cells without quoting, so no cell here may
    /// contain a tab or a line break.
    /// </summary>
    private static readonly string[][] SampleRows =
    [
        ["单选题", "火警电话是？", "110", "119", "120", "", "", "B", "火警 119，急救 120。", "2"],
        ["多选题", "防护用品有\"哪些\"，选全：", "安全帽", "手套", "手机", "", "", "A,B", "", "3"],
        ["判断题", "可以用水灭油火。", "", "", "", "", "", "错", "", ""],
        ["填空题", "火警电话是（），急救电话是（）。", "", "", "", "", "", "119；120", "", "2"],
    ];

    /// <summary>
    /// In the reordered sheet each row becomes twelve cells: a number, the answer, the type through
    /// option E, a difficulty, then analysis and score. The first row thus starts 7, B, 单选题, and
    /// must still give the same question, so columns are found by heading and not by position.
    /// </summary>
    [Theory]
    [MemberData(nameof(Files))]
    public void The_same_questions_come_from_xlsx_and_csv_in_UTF8_with_or_without_a_BOM_GBK_tabs_and_any_column_order(string name, byte[] bytes)
    {
        var (file, error) = Read(bytes, name);
        Assert.Null(error);
        Assert.Empty(file!.Skipped);
        // A missing score is compared as 1, which covers the true/false row with its empty score
        // cell.
        Assert.Equal(
        [
            (2, "1", "火警电话是？", "B", 2),
            (3, "2", "防护用品有\"哪些\"，选全：", "A,B", 3),
            (4, "3", "可以用水灭油火。", "B", 1),
            (5, "8", "火警电话是()，急救电话是()。", "119|120", 2),
        ], file.Questions.Select(q => (q.Line, q.Kind, q.Stem, q.Answer, q.Score ?? 1)));
    }

    /// <summary>
    /// The third value is a code for the pictures: null sends none, the word zip sends a real
    /// archive, and any other text is sent as the raw bytes of a damaged one. The last case repeats
    /// one row 11 times to pass the limit of 10 that the test sets.
    /// </summary>
    public static TheoryData<string, byte[], string?, string> Refusals => new()
    {
        { "题目.xlsx", Sheets.Xlsx([["火警电话是？", "B"]], ["题目", "答案"]), null, "缺少列：题型" },
        { "题目.xlsx", Sheets.Xlsx([["单选题", "火警电话是？", "B", "x"]], ["题型", "题干", "答案", "选项F"]), null, "不认识的列：选项F" },
        { "题目.xlsx", Sheets.Xlsx([["单选题", "火警电话是？", "B", "C"]], ["题型", "题干", "答案", "正确答案"]), null, "列重复：答案" },
        { "题目.xlsx", Qorv.Learn.Admin.Import.Spreadsheets.Write(Header, []), null, "只有表头" },
        { "题目.xlsx", Encoding.UTF8.GetBytes("not a zip"), null, "不是有效的 .xlsx" },
        { "题目.xlsx", Sheets.Xlsx(SampleRows, Header), "not a zip", "图片压缩包不是有效的 .zip 文件" },
        { "题目.gift", Encoding.UTF8.GetBytes("火警电话是{=119}"), "zip", "图片压缩包只用于" },
        { "题目.csv", Sheets.Csv(Enumerable.Repeat(SampleRows[0], 11), Encoding.UTF8, header: Header), null, "文件超过 10 行题目" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_file_that_is_not_a_question_sheet_is_refused_as_a_whole(string name, byte[] bytes, string? zip, string reason)
    {
        var pictures = zip switch { null => null, "zip" => Zip("a.png"), _ => Encoding.UTF8.GetBytes(zip) };
        // The low row limit keeps the oversized case small; the other sheets have at most four
        // rows, so it does not affect them.
        var (file, error) = Read(bytes, name, pictures, new ConsoleSettings { ImportRowLimit = 10 });
        // A problem with the file itself gives no partial result, unlike a bad row, which is only
        // listed as skipped.
        Assert.Null(file);
        Assert.Contains(reason, error);
    }

    /// <summary>A small real PNG (a coloured square), different for each name.</summary>
    public static byte[] Png(string name, int size = 24)
    {
        using var bitmap = new SKBitmap(size, size);
        // Only the red channel depends on the name, through the low byte of its hash. .NET seeds
        // string hashes anew for each process, so the colour changes between runs and no test
        // should expect fixed pixels or bytes.
        bitmap.Erase(new SKColor((byte)(name.GetHashCode() & 0xff), 120, 200));
        using var image = SKImage.FromBitmap(bitmap);
        return image.Encode(SKEncodedImageFormat.Png, 100).ToArray();
    }

    /// <summary>
    /// Gives each name its own generated picture; use the overload below when an entry needs
    /// particular bytes.
    /// </summary>
    public static byte[] Zip(params string[] names) => Zip(names.Select(n => (n, Png(n))).ToArray());

    public static byte[] Zip(params (string name, byte[] bytes)[] entries)
    {
        using var output = new MemoryStream();
        // The archive writes its directory when it is disposed, so this block must end before the
        // bytes are taken. leaveOpen keeps the stream usable afterwards.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
            foreach (var (name, bytes) in entries)
            {
                // The entry is closed at the end of each pass, because an archive in Create mode
                // allows only one open entry at a time.
                using var entry = zip.CreateEntry(name).Open();
                entry.Write(bytes);
            }
        return output.ToArray();
    }

    /// <summary>The zip with a "broken.png" that is not a picture added.</summary>
    private static byte[] WithBroken(byte[] zip)
    {
        // The bytes are written into an empty stream because that one can grow; a MemoryStream
        // built over the array has a fixed size and could not take another entry.
        using var stream = new MemoryStream();
        stream.Write(zip);
        // Update mode keeps the existing entries and saves the changed archive on disposal, so the
        // result is read only after this block.
        using (var archive = new ZipArchive(stream, ZipArchiveMode.Update, leaveOpen: true))
        {
            using var entry = archive.CreateEntry("broken.png").Open();
            // Plain text under a .png name: the file is found in the zip, so the failure comes
            // from its content and not from a missing entry.
            entry.Write("not a picture"u8);
        }
        return stream.ToArray();
    }
}
