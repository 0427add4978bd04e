/*
 * Keeps the sample question sheet, the rows in this class and the documented import script in step
 * with each other. One test compares the sheet on disk with Rows cell by cell, after rewriting it
 * when the environment variable asks for that. The other runs the documentation block and compares
 * its printed lines, so a changed row usually means changing the expected output as well.
 */
using Qorv.Learn.Admin.Import;

namespace Qorv.Learn.Admin.Tests;

/// <summary>
/// docs/samples/questions.xlsx is made here from <see cref="Rows"/>, not kept by hand: with QORV_WRITE_SAMPLES=1 the
/// test writes it, otherwise it checks that the committed file still holds exactly these rows (a binary that drifted
/// from them fails). The docs' "Question sheets" block imports it from the command line.
/// </summary>
[Collection(ConsoleDocTests.Scripts)]
public sealed class QuestionSheetSampleTests
{
    /// <summary>
    /// The last two entries are there to be skipped: a question type the importer does not know,
    /// and a single-choice question with two answers. Entry 0 is sheet row 2, so these are rows 12
    /// and 13 in the script's output.
    /// </summary>
    public static readonly string[][] Rows =
    [
        ["单选题", "发现火情后应拨打的火警电话是？", "110", "119", "120", "122", "", "B", "火警电话是 119。", "2"],
        ["单选题", "使用干粉灭火器时，喷嘴应对准？", "火焰顶部", "火焰根部", "烟雾", "周围地面", "", "b", "", "2"],
        ["多选题", "火场逃生时正确的做法有？", "用湿毛巾捂住口鼻", "低姿前行", "乘坐电梯", "沿疏散指示撤离", "", "ABD", "火灾时不能乘坐电梯。", "3"],
        ["多选题", "下列属于个人防护用品的有？", "安全帽", "防护手套", "耳塞", "手机", "护目镜", "A,B,C,E", "", "3"],
        ["判断题", "油锅起火时可以直接用水浇灭。", "", "", "", "", "", "错", "应盖上锅盖或用灭火毯。", "1"],
        ["判断题", "安全出口和疏散通道必须保持畅通。", "", "", "", "", "", "正确", "", ""],
        ["判断题", "发现有人触电，应先切断电源再施救。", "", "", "", "", "", "√", "", ""],
        ["填空题", "我国的火警电话是（），急救电话是（）。", "", "", "", "", "", "119|120", "", "2"],
        ["填空题", "灭火器使用口诀是“提、____、瞄、压”。", "", "", "", "", "", "拔", "先拔掉保险销。", ""],
        ["填空题", "成人胸外按压深度为（ ）厘米至（ ）厘米。", "", "", "", "", "", "5；6", "", "2"],
        ["问答题", "简述触电急救的步骤。", "", "", "", "", "", "先断电，再施救。", "", ""],
        ["单选题", "红色圆环加斜杠的标志属于？", "禁止标志", "警告标志", "指令标志", "提示标志", "", "AB", "", ""],
    ];

    private static string SamplePath => Path.Combine(ConsoleDocTests.RepositoryRoot(), "docs", "samples", "questions.xlsx");

    [Fact]
    public async Task The_sample_sheet_holds_the_rows_it_is_made_from()
    {
        // Writing comes before reading, so a run in write mode also proves that the new file reads
        // back as the same rows.
        if (Environment.GetEnvironmentVariable("QORV_WRITE_SAMPLES") == "1")
            await File.WriteAllBytesAsync(SamplePath, Spreadsheets.Write(QuestionSheetTests.Header, Rows.Select(r => (IReadOnlyList<string>)r)));
        var read = Sheets.Read(await File.ReadAllBytesAsync(SamplePath));
        Assert.Equal([QuestionSheetTests.Header, .. Rows], read);
    }

    [Fact]
    public async Task The_question_sheet_script_imports_the_sample_sheet_and_prints_the_importers_lines()
    {
        var lines = await DocScript.RunAsync("### Question sheets", port: 20382);
        // The stems are printed as the importer normalises them: （）, ____ and （ ） all come out as
        // (). The ten good rows and two skipped ones add up to the last line.
        Assert.Equal(
        [
            "ok 2 单选题 发现火情后应拨打的火警电话是？",
            "ok 3 单选题 使用干粉灭火器时，喷嘴应对准？",
            "ok 4 多选题 火场逃生时正确的做法有？",
            "ok 5 多选题 下列属于个人防护用品的有？",
            "ok 6 判断题 油锅起火时可以直接用水浇灭。",
            "ok 7 判断题 安全出口和疏散通道必须保持畅通。",
            "ok 8 判断题 发现有人触电，应先切断电源再施救。",
            "ok 9 填空题 我国的火警电话是()，急救电话是()。",
            "ok 10 填空题 灭火器使用口诀是“提、()、瞄、压”。",
            "ok 11 填空题 成人胸外按压深度为()厘米至()厘米。",
            "skip 12 不认识的题型「问答题」（可用：单选题、多选题、判断题、连线题、图片匹配题、排序题、识图题、填空题）",
            "skip 13 单选题只能有一个答案（答案写了 AB）",
            "imported 10, skipped 2",
        ], lines);
    }
}
