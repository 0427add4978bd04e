/*
 * Runs the documented import script through DocScript and compares its whole output, so a change
 * to the sample file, the importer's wording or the documentation shows up here. The number in
 * each line is the question's line in the sample file, and the last line must agree with the 11 ok
 * and 3 skip lines above it.
 */
namespace Qorv.Learn.Admin.Tests;

/// <summary>The first code block of docs/console.md's "Question banks" runs as it stands and imports the sample file.</summary>
[Collection(ConsoleDocTests.Scripts)]
public sealed class QuestionBankDocTests
{
    [Fact]
    public async Task The_question_bank_script_imports_the_sample_file_and_prints_the_importers_lines()
    {
        var lines = await DocScript.RunAsync("## Question banks", port: 20381);
        Assert.Equal(
        [
            "ok 6 单选题 发现火情后应拨打的火警电话是？",
            "ok 13 单选题 使用干粉灭火器时，喷嘴应对准？",
            "ok 15 多选题 火场逃生时正确的做法有？",
            "ok 23 判断题 油锅起火时可以直接用水浇灭。",
            "ok 25 判断题 安全出口和疏散通道必须保持畅通。",
            "ok 27 填空题 我国的消防宣传日是每年的哪一天？()",
            "ok 29 填空题 灭火器压力表指针在()区域时表示压力正常。",
            "ok 33 填空题 发现有人触电，首先应该()，再进行施救。",
            "ok 35 单选题 下列用电行为中，正确的是？",
            "ok 37 判断题 电器铭牌上的 {220V} 字样表示额定电压为 220 伏。",
            "skip 41 数值题无对应题型",
            "skip 43 问答题无对应题型",
            "ok 45 连线题 把灭火器与适用的火灾配对。",
            "skip 51 单选题中有部分得分的选项，无对应题型",
            "imported 11, skipped 3",
        ], lines);
    }
}
