/*
 * Feeds short GIFT and Aiken texts to GiftReader and AikenReader and compares the questions and
 * skipped entries they return with literal expectations. A reader reports what it cannot take as a
 * skip with a line and a reason, so the refusal tests also check that no question came out.
 * QuestionCheck.Problem is mostly tried apart from the readers, on ImportedQuestion values built
 * by hand, and returns null when it finds nothing wrong. Expected line numbers count from 1 at the
 * top of the text, so a line added to a sample shifts those below it.
 */
using Qorv.Learn.Admin.Questions;

namespace Qorv.Learn.Admin.Tests;

/// <summary>Question files from other learning systems, read into the app's kinds; what has no kind is skipped with its line and reason.</summary>
public sealed class QuestionImportTests
{
    private const string Gift = """
        // 安全教育题库，由其他系统导出
        $CATEGORY: $course$/top/消防安全

        ::灭火器::干粉灭火器使用时应先{=拔掉保险销 ~压下压把 ~对准火焰根部####先拔销，再瞄准，后压把。}

        ::逃生::火场逃生的正确做法有？{
          ~%50%用湿毛巾捂住口鼻#对
          ~%50%低姿前行
          ~%-100%乘坐电梯
        }

        电器着火可以直接用水扑灭。{F#错，会触电。#对。}

        火警电话是多少？{=119}

        发现火情要拨打{=119}报警，并说明地点。

        \{特殊\} 字符 \= 与 \~ 和 \# 的题目{=正确 ~错误}

        $CATEGORY: 急救

        ::数值::成人胸外按压每分钟多少次？{#100:20}

        写一段话说明心肺复苏的步骤。{}

        ::配对::把急救方法与伤情配对。{=止血 -> 出血 =固定 -> 骨折}

        ::半对::最合适的做法是？{=立即报警 ~%50%先自救 ~围观}

        ::多解::止血首选？{=压迫止血 =加压包扎}

        缺了括号的题目{=一 ~二

        ::说明::这一段只是说明，不是题目。
        """;

    [Fact]
    public void A_gift_file_maps_each_kind_and_skips_what_the_app_has_no_kind_for_with_its_line()
    {
        // Adds a byte order mark and CRLF line ends; neither may reach a stem or shift a line
        // number.
        var file = GiftReader.Read(Gift.Replace("\n", "\r\n").Insert(0, "\uFEFF"));

        var got = file.Questions.Select(q => (q.Line, q.Kind, q.Stem, q.Answer, q.Category ?? "")).ToArray();
        Assert.Equal(new[]
        {
            (4, "1", "干粉灭火器使用时应先", "A", "消防安全"),
            (6, "2", "火场逃生的正确做法有？", "A,B", "消防安全"),
            (12, "3", "电器着火可以直接用水扑灭。", "B", "消防安全"),
            (14, "8", "火警电话是多少？()", "119", "消防安全"),
            (16, "8", "发现火情要拨打()报警，并说明地点。", "119", "消防安全"),
            (18, "1", "{特殊} 字符 = 与 ~ 和 # 的题目", "A", "消防安全"),
            (26, "4", "把急救方法与伤情配对。", "A:出血,B:骨折", "急救"),
        }, got);
        var first = file.Questions[0];
        Assert.Equal(new string?[] { "拔掉保险销", "压下压把", "对准火焰根部", null, null }, first.Options);
        Assert.Equal("先拔销，再瞄准，后压把。", first.Analysis);
        Assert.Equal("灭火器", first.Title);
        // True/false is held as a choice with two fixed options, so F gives the answer B. Its two
        // feedback texts are joined with "；".
        Assert.Equal(new string?[] { "正确", "错误", null, null, null }, file.Questions[2].Options);
        Assert.Equal("错，会触电。；对。", file.Questions[2].Analysis);

        var skipped = file.Skipped.Select(s => (s.Line, s.Reason)).ToArray();
        Assert.Equal(new[]
        {
            (22, "数值题无对应题型"),
            (24, "问答题无对应题型"),
            (28, "单选题中有部分得分的选项，无对应题型"),
            (30, "填空题只能有一个标准答案（此题有 2 个可接受的答案）"),
            (32, "花括号不成对"),
            (34, "没有答案部分（说明文字，不是题目）"),
        }, skipped);
    }

    [Theory]
    [InlineData("题目{~甲 ~乙}", "没有正确答案")]
    [InlineData("题目{=一 ~二 ~三 ~四 ~五 ~六}", "选项超过五个（6 个）")]
    [InlineData("::甲::题{=a}{=b}", "一题只能有一个答案部分")]
    [InlineData("题目{=%50%半对}", "填空题的答案不能有部分得分")]
    public void A_question_that_cannot_be_answered_right_is_refused_with_the_reason(string gift, string reason)
    {
        var file = GiftReader.Read(gift);
        Assert.Empty(file.Questions);
        Assert.Equal(reason, Assert.Single(file.Skipped).Reason);
    }

    [Fact]
    public void An_aiken_file_gives_single_choice_questions_and_names_the_broken_ones()
    {
        var file = AikenReader.Read("""
            使用灭火器时应站在？
            A. 下风处
            B) 上风处
            C. 火焰中心
            ANSWER: B

            缺少答案的题目
            A. 一
            B. 二

            选项跳了字母
            A. 一
            C. 三
            ANSWER: A

            答案不是选项
            A. 一
            B. 二
            ANSWER: D
            """);

        var q = Assert.Single(file.Questions);
        Assert.Equal(("1", "使用灭火器时应站在？", "B", 1), (q.Kind, q.Stem, q.Answer, q.Line));
        Assert.Equal(new string?[] { "下风处", "上风处", "火焰中心", null, null }, q.Options);
        // The skip carries the line where the question starts, while the reason may point further
        // in: the second broken question starts on 11 and its wrong letter C is on 13.
        Assert.Equal(new[] { (7, "缺少 ANSWER: 行"), (11, "第 13 行：选项应为 B"), (16, "答案 D 不是已有的选项") },
            file.Skipped.Select(s => (s.Line, s.Reason)).ToArray());
    }

    [Theory]
    [InlineData("8", "拔()瞄()", "拔|", "填空题有空着的答案")]
    [InlineData("8", "拔()瞄()", "拔", "题干有 2 个空，答案有 1 个")]
    [InlineData("2", "多选", "A,A", "答案 A,A 有重复的选项")]
    [InlineData("2", "多选", "A,F", "答案 A,F 含有不存在的选项")]
    [InlineData("1", "单选", "C", "答案 C 不是已有的选项")]
    public void The_check_before_storing_names_what_is_wrong_with_an_answer(string kind, string stem, string answer, string reason)
    {
        // Only A and B are filled for the choice kinds, which is why C and F do not exist. "拔|"
        // splits into two answers, as many as the stem has blanks, so the reason is the empty
        // second one and not the count.
        var question = new ImportedQuestion(1, kind, stem, kind == "8" ? new string?[5] : new string?[] { "甲", "乙", null, null, null }, answer, null, null, null);
        Assert.Equal(reason, QuestionCheck.Problem(question));
    }

    [Fact]
    public void A_matching_question_becomes_a_line_connection_whose_right_column_no_student_can_read_off()
    {
        var file = GiftReader.Read("""
            ::灭火器::把灭火器与适用的火灾连线。{
              =水基灭火器 -> 固体物质火灾
              =二氧化碳\=CO2 -> 电器火灾（带电）
              =干粉灭火器 -> 可燃气体火灾
              =灭火毯 -> 油锅起火
              ####按燃烧物质选用灭火器。
            }
            """);

        var q = Assert.Single(file.Questions);
        Assert.Equal(("4", "把灭火器与适用的火灾连线。", "A:固体物质火灾,B:电器火灾（带电）,C:可燃气体火灾,D:油锅起火", "按燃烧物质选用灭火器。"),
            (q.Kind, q.Stem, q.Answer, q.Analysis));
        Assert.Equal(new string?[] { "水基灭火器", "二氧化碳=CO2", "干粉灭火器", "灭火毯", null }, q.Options);
        // shuffled so that no right text stands beside its own left row, and the same in every run (a dry run shows what is stored)
        var order = q.RandomOrder!;
        // Sorting shows that each letter occurs exactly once; the next check shows that none keeps
        // its own place.
        Assert.Equal("ABCD", string.Concat(order.Order()));
        Assert.All(Enumerable.Range(0, 4), i => Assert.NotEqual((char)('A' + i), order[i]));
        Assert.Equal("DCBA", order);
        Assert.Null(QuestionCheck.Problem(q));
        Assert.True(Qorv.Learn.Grading.AnswerGrading.IsRight("4", q.Answer,
            Qorv.Learn.Grading.AnswerGrading.WireSolution(q.Answer, order, q.Options), order, q.Options));
    }

    /// <summary>
    /// Comma and colon separate the pairs in a stored answer such as "A:x,B:y", so a right text
    /// holding either could not be split back.
    /// </summary>
    [Theory]
    [InlineData("连线{=一 -> 1 =二 -> 2 =三 -> 3 =四 -> 4 =五 -> 5 =六 -> 6}", "连线题最多 5 组")]
    [InlineData("连线{=一 -> 1}", "连线题至少 2 组")]
    [InlineData("连线{=一 -> 1 =二 -> 2 = -> 3}", "连线题每个右侧文字都要有左侧对应（不能有多余的右侧答案）")]
    [InlineData("连线{=一 -> 1 =二 -> }", "连线题「二」的右侧为空")]
    [InlineData("连线{=一 -> 1 ~二 -> 2}", "配对题的每个答案都要写成「=左 -> 右」")]
    [InlineData("连线{=一 -> 1 =二}", "配对题的每个答案都要写成「=左 -> 右」")]
    [InlineData("连线{=一 -> 1 =一 -> 2}", "连线题左侧「一」出现了两次")]
    [InlineData("连线{=一 -> 同 =二 -> 同}", "连线题右侧「同」出现了两次")]
    [InlineData("连线{=一 -> 3\\:00 =二 -> 2}", "连线题右侧文字「3:00」不能含英文逗号或冒号（可改用全角「，」「：」）")]
    [InlineData("连线{=一 -> 1,000 =二 -> 2}", "连线题右侧文字「1,000」不能含英文逗号或冒号（可改用全角「，」「：」）")]
    [InlineData("连线{=sign.png -> 1 =二 -> 2}", "连线题左侧文字「sign.png」会被当作图片地址")]
    public void A_matching_question_the_line_connection_cannot_hold_is_skipped_with_the_reason(string gift, string reason)
    {
        var file = GiftReader.Read(gift);
        Assert.Empty(file.Questions);
        var skipped = Assert.Single(file.Skipped);
        Assert.Equal((1, reason), (skipped.Line, skipped.Reason));
    }

    [Theory]
    [InlineData("A:x,B:y", "BA", "一 二 - - -", null)]
    [InlineData("A:x,B:y", null, "一 二 - - -", "连线题的答案与左侧选项不对应")]
    [InlineData("A:x,B:y", "BA", "一 二 三 - -", "连线题的答案与左侧选项不对应")]
    [InlineData("A:x,C:y", "BA", "一 二 - - -", "连线题的答案与左侧选项不对应")]
    [InlineData("A:x", "A", "一 - - - -", "连线题的答案与左侧选项不对应")]
    public void The_check_before_storing_a_line_connection_wants_one_right_text_per_left_row(string answer, string? order, string options, string? reason)
    {
        // "-" marks an empty option: "一 二 - - -" gives two left rows and three nulls, which needs
        // the two letters A and B in the answer.
        var fields = options.Split(' ').Select(o => o == "-" ? null : o).ToArray();
        Assert.Equal(reason, QuestionCheck.Problem(new ImportedQuestion(1, "4", "连线", fields, answer, null, null, null, order)));
    }
}
