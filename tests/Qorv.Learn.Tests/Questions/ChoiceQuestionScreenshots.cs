/*
 * Renders choice questions in a headless scene and saves each as a PNG for people to look at. The
 * main test builds a fresh question per mode, taps answers where the mode accepts them, runs a few
 * frames and takes the screenshot; two more tests draw the placeholder and a question with awkward
 * content. The pictures are not compared with a reference, only checked to be larger than a
 * trivial file. The see-answer switch is process-wide, so it is set before the view is built and
 * reset afterwards.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

/// <summary>
/// Draws each choice kind in exam, practice and review mode into PNG files (QORV_SCREENSHOT_DIR sets the folder;
/// without it they go to a temporary folder).
/// </summary>
[Collection(QuestionViewCollection.Name)]
public sealed class ChoiceQuestionScreenshots
{
    /// <summary>
    /// An empty variable counts as unset. The user name in the fallback keeps users who share a
    /// temporary folder apart.
    /// </summary>
    private readonly string _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-questions-" + Environment.UserName);

    /// <summary>
    /// Makes a new record on each call, because tapping writes into it. The stored answers are
    /// wrong or incomplete, such as A,C where A,B,D is right, so the review picture shows wrong
    /// marks as well as right ones.
    /// </summary>
    private static QuestionBank Question(string type) => type switch
    {
        "2" => new QuestionBank
        {
            id = 21, Index = 2, questionType = "2", questionTypeName = "多选题", questionStem = "以下哪些是面向对象的基本特征？",
            optionA = "封装", optionB = "继承", optionC = "编译", optionD = "多态", answer = "A,B,D", studentAnswer = "A,C",
            knowledgePointNames = "面向对象", analyticalDescription = "封装、继承、多态是面向对象的三大特征；编译不是。",
        },
        "3" => new QuestionBank
        {
            id = 31, Index = 3, questionType = "3", questionTypeName = "判断题", questionStem = "HTTP 是无状态协议。",
            optionA = "正确", optionB = "错误", answer = "A", studentAnswer = "B",
            knowledgePointNames = "网络协议", analyticalDescription = "HTTP 本身不保存请求之间的状态。",
        },
        _ => new QuestionBank
        {
            id = 11, Index = 1, questionType = "1", questionTypeName = "单选题", questionStem = "下列哪一项是 C# 的值类型？",
            optionA = "string", optionB = "int", optionC = "object", optionD = "dynamic", answer = "B", studentAnswer = "C",
            knowledgePointNames = "值类型与引用类型", analyticalDescription = "int 是 System.Int32 的别名，是值类型；其余都是引用类型。",
        },
    };

    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    public void Each_kind_in_each_mode(string type)
    {
        Directory.CreateDirectory(_dir);
        foreach (var mode in new[] { ComponentQuestionMode.Exam, ComponentQuestionMode.Pacetice, ComponentQuestionMode.Mistakes })
        {
            // Only practice mode gets the switch, and it must be on before the scene below builds
            // its view.
            AnswerPanelFlag.isShowAnswerPanel = mode == ComponentQuestionMode.Pacetice;
            try
            {
                var q = Question(type);
                // Review shows the stored answer, while exam and practice start unanswered and are
                // answered by the taps below.
                if (mode != ComponentQuestionMode.Mistakes) q.studentAnswer = null;
                using var s = new ChoiceQuestionScene(q, mode);
                if (mode == ComponentQuestionMode.Exam) s.Tap("B");
                if (mode == ComponentQuestionMode.Pacetice)
                {
                    // Gives a mix of verdicts: A is wrong for single choice and right for
                    // judgment, and A,D is an incomplete multiple choice.
                    s.Tap("A");
                    if (type == "2") s.Tap("D");
                }
                s.Scene.Runtime.RunFrames(3);
                var path = Path.Combine(_dir, $"question-{type}-{mode.ToString().ToLowerInvariant()}.png");
                s.Driver.Screenshot(path);
                Assert.True(new FileInfo(path).Length > 1000);
                Assert.Empty(s.Errors);
            }
            finally
            {
                // The scene is already disposed here, since its using scope ends with the try
                // block. Without the reset, later tests in the process would open with the panel
                // on.
                AnswerPanelFlag.isShowAnswerPanel = false;
            }
        }
    }

    [Fact]
    public void A_question_that_cannot_be_shown()
    {
        Directory.CreateDirectory(_dir);
        // Type 9 has no view of its own, so the placeholder is drawn.
        var q = new QuestionBank { id = 91, Index = 9, questionType = "9", questionTypeName = "全景题", questionStem = "在全景图中找出安全出口的位置。" };
        using var s = new ChoiceQuestionScene(q, ComponentQuestionMode.Mistakes);
        var path = Path.Combine(_dir, "question-placeholder.png");
        s.Driver.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }

    [Fact]
    public void Awkward_content()
    {
        Directory.CreateDirectory(_dir);
        var q = new QuestionBank
        {
            id = 92, Index = 10, questionType = "1", questionTypeName = "单选题", questionStemImg = "missing/stem.png",
            questionStem = "<p>哪个是 <b>正确</b> 的？</p> 😀", optionA = "<i>斜体</i>", optionB = "",
            optionC = string.Concat(Enumerable.Repeat("很长的选项文字 long option text ", 8)), optionD = "👍🏽 表情", answer = "D",
        };
        using var s = new ChoiceQuestionScene(q, ComponentQuestionMode.Exam);
        s.Tap("C");
        // Gives the missing stem picture time to fail, so the screenshot shows the settled view.
        s.Driver.RunFor(0.2);
        var path = Path.Combine(_dir, "question-awkward.png");
        s.Driver.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }
}
