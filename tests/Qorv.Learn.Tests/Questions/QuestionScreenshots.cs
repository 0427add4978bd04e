/*
 * Draws question views through QuestionScene and saves them as PNG files for a person to look at.
 * The asserts do not compare images: they check that a file exceeds 1000 bytes and, for the
 * regular kinds, that no error was logged. The theory fills the picture cache, sets the static
 * answer panel flag, builds the scene, answers through simulated input and then takes the shot, in
 * that order. The two facts cover a kind without a view and texts that are hard to lay out.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

/// <summary>
/// Draws each question kind in exam, practice and review mode into PNG files, answered the way a student answers
/// (QORV_SCREENSHOT_DIR sets the folder; without it they go to a temporary folder).
/// </summary>
[Collection(QuestionViewCollection.Name)]
public sealed class QuestionScreenshots
{
    /// <summary>The screenshots' height: a phone page long enough for the longest kind with its answer panel.</summary>
    public const int Height = 1600;

    /// <summary>
    /// An empty variable counts as unset, because the pattern asks for a length above zero. The
    /// user name in the fallback folder keeps accounts that share a temporary folder apart.
    /// </summary>
    private readonly string _dir = Environment.GetEnvironmentVariable("QORV_SCREENSHOT_DIR") is { Length: > 0 } d
        ? d : Path.Combine(Path.GetTempPath(), "qorv-screenshots-questions-" + Environment.UserName);

    /// <summary>
    /// These must match the cache keys that QuestionPictures.Preload makes, "questions/" plus the
    /// file name. An address outside the cache would have to be fetched, and no server runs here.
    /// </summary>
    private static readonly string[] Signs =
        ["questions/sign-1.png", "questions/sign-2.png", "questions/sign-3.png", "questions/sign-4.png"];

    /// <summary>
    /// Returns a new object on each call, so an answer cleared or recorded in one mode cannot reach
    /// the next. "4t" is a key of this class only: its questionType is "4", with texts instead of
    /// pictures on the left. An unlisted key gives the single-choice question. Outside the two line
    /// kinds, the stored student answer is at least partly wrong, such as 120 where 119 is right.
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
        "4" => new QuestionBank
        {
            id = 41, Index = 4, questionType = "4", questionTypeName = "连线题", questionStem = "将左侧的安全标志与右侧的含义连线。",
            optionA = Signs[0], optionB = Signs[1], optionC = Signs[2], optionD = Signs[3], randomOrder = "CADB",
            answer = "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", studentAnswer = "A:B,B:D,C:C,D:A",
            knowledgePointNames = "安全标志", analyticalDescription = "安全标志按颜色和形状区分禁止、警告、指令和提示。",
        },
        "4t" => new QuestionBank
        {
            id = 42, Index = 4, questionType = "4", questionTypeName = "连线题", questionStem = "把灭火器与适用的火灾类型连线。",
            optionA = "水基灭火器", optionB = "二氧化碳灭火器", optionC = "干粉灭火器", optionD = "灭火毯（适合扑灭厨房油锅起火等初起小火）",
            randomOrder = "BCDA", answer = "A:固体物质火灾,B:电器火灾,C:可燃气体火灾,D:油锅起火", studentAnswer = "A:D,B:B,C:B,D:C",
            knowledgePointNames = "灭火器选用", analyticalDescription = "按燃烧物质选用灭火器；油锅起火用锅盖或灭火毯窒息。",
        },
        "5" => new QuestionBank
        {
            id = 51, Index = 5, questionType = "5", questionTypeName = "图片匹配题", questionStem = "请把与中间图片含义相同的标志拖到目标位置。",
            questionStemImg = "questions/target-electric.png", optionA = Signs[0], optionB = Signs[1], optionC = Signs[2], optionD = Signs[3],
            answer = "B", studentAnswer = "C", knowledgePointNames = "安全标志", analyticalDescription = "黄色三角形闪电图案表示当心触电。",
        },
        "6" => new QuestionBank
        {
            id = 61, Index = 6, questionType = "6", questionTypeName = "排序题", questionStem = "请按正确顺序排列触电急救的步骤。",
            optionA = "questions/aid-3.png", optionB = "questions/aid-1.png", optionC = "questions/aid-4.png", optionD = "questions/aid-2.png",
            answer = "BDAC", studentAnswer = "BDCA", knowledgePointNames = "触电急救", analyticalDescription = "先断电，再判断意识，然后呼救，最后实施心肺复苏。",
        },
        "8" => new QuestionBank
        {
            id = 81, Index = 8, questionType = "8", questionTypeName = "填空题", questionStem = "灭火器使用口诀是“提、()、瞄、压”，发现火情应拨打火警电话()，并说清起火地点。",
            answer = "拔|119", studentAnswer = "拔|120", knowledgePointNames = "灭火器使用", analyticalDescription = "先拔掉保险销再瞄准火焰根部；火警电话是119。",
        },
        _ => new QuestionBank
        {
            id = 11, Index = 1, questionType = "1", questionTypeName = "单选题", questionStem = "下列哪一项是 C# 的值类型？",
            optionA = "string", optionB = "int", optionC = "object", optionD = "dynamic", answer = "B", studentAnswer = "C",
            knowledgePointNames = "值类型与引用类型", analyticalDescription = "int 是 System.Int32 的别名，是值类型；其余都是引用类型。",
        },
    };

    // What the student gives: in exam mode a first or partial answer, in practice mode a whole one.
    private static string Answer(string type, ComponentQuestionMode mode) => (type, mode == ComponentQuestionMode.Exam) switch
    {
        ("2", true) => "A",
        ("2", false) => "A,D",
        ("4", true) => "A:B",
        ("4", false) => "A:B,C:C",
        ("4t", true) => "A:D",
        ("4t", false) => "A:D,B:A,D:C",
        ("5", true) => "C",
        ("5", false) => "B",
        ("6", true) => "BD",
        ("6", false) => "BDA",
        ("8", true) => "拔|",
        ("8", false) => "拔|119",
        (_, true) => "B",
        (_, false) => "A",
    };

    /// <summary>
    /// Eight keys in three modes give 24 pictures. A new key needs a question above and, unless a
    /// tap on B or A suits it, its own answers too.
    /// </summary>
    [Theory]
    [InlineData("1")]
    [InlineData("2")]
    [InlineData("3")]
    [InlineData("4")]
    [InlineData("4t")]
    [InlineData("5")]
    [InlineData("6")]
    [InlineData("8")]
    public void Each_kind_in_each_mode(string type)
    {
        Directory.CreateDirectory(_dir);
        // Has to come before the first scene, so that the views find their pictures in the cache.
        // Repeating it for each key is cheap, as cached pictures are skipped.
        QuestionPictures.Preload();
        foreach (var mode in new[] { ComponentQuestionMode.Exam, ComponentQuestionMode.Pacetice, ComponentQuestionMode.Mistakes })
        {
            // Set before the scene is built, because a record takes the flag's value at that
            // moment; raising it later would not change the record.
            AnswerPanelFlag.isShowAnswerPanel = mode == ComponentQuestionMode.Pacetice;
            try
            {
                var q = Question(type);
                // Exam and practice start unanswered and get their answer through input below.
                // Review keeps the stored answer, which is what it has to show.
                if (mode != ComponentQuestionMode.Mistakes) q.studentAnswer = null;
                using var s = new QuestionScene(q, mode, Height);
                if (mode != ComponentQuestionMode.Mistakes) s.Answer(Answer(type, mode));
                // Gives the view a few more frames after the last input before the picture is
                // taken.
                s.Scene.Runtime.RunFrames(3);
                // The mode's name is used in lower case as the enum spells it, so "4t" in practice
                // gives "question-4t-pacetice.png". The name is the same on each run.
                var path = Path.Combine(_dir, $"question-{type}-{mode.ToString().ToLowerInvariant()}.png");
                s.Driver.Screenshot(path);
                // A missing file fails here as well, since reading Length then throws.
                Assert.True(new FileInfo(path).Length > 1000);
                // The scene has captured the log since it was created, so an error from building,
                // answering or drawing fails the test.
                Assert.Empty(s.Errors);
            }
            finally
            {
                // The flag is static: left raised after a failed assert, it would put the answer
                // panel into records built by later tests.
                AnswerPanelFlag.isShowAnswerPanel = false;
            }
        }
    }

    [Fact]
    public void A_question_that_cannot_be_shown()
    {
        Directory.CreateDirectory(_dir);
        // Type "9" has no view, so the scene shows the placeholder with its notice.
        var q = new QuestionBank { id = 91, Index = 9, questionType = "9", questionTypeName = "全景题", questionStem = "在全景图中找出安全出口的位置。" };
        using var s = new QuestionScene(q, ComponentQuestionMode.Mistakes);
        var path = Path.Combine(_dir, "question-placeholder.png");
        s.Driver.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }

    /// <summary>
    /// The logged errors are not checked here, unlike in the theory, because "missing/stem.png" is
    /// not in the cache and cannot be fetched.
    /// </summary>
    [Fact]
    public void Awkward_content()
    {
        Directory.CreateDirectory(_dir);
        // The empty option B is left out, so C comes directly below A. Options are found by letter
        // and not by position, so the tap on "C" still reaches the long text.
        var q = new QuestionBank
        {
            id = 92, Index = 10, questionType = "1", questionTypeName = "单选题", questionStemImg = "missing/stem.png",
            questionStem = "<p>哪个是 <b>正确</b> 的？</p> 😀", optionA = "<i>斜体</i>", optionB = "",
            optionC = string.Concat(Enumerable.Repeat("很长的选项文字 long option text ", 8)), optionD = "👍🏽 表情", answer = "D",
        };
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam);
        s.Tap("C");
        // Lets the scene run on for a moment after the tap, so that the shot shows the long option
        // in its chosen state.
        s.Driver.RunFor(0.2);
        var path = Path.Combine(_dir, "question-awkward.png");
        s.Driver.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);

        // blanks side by side, in markup, after a long run of text, one holding a long answer; long right-hand texts
        var fill = new QuestionBank
        {
            id = 93, Index = 11, questionType = "8", questionTypeName = "填空题", answer = "a|b|c|d",
            questionStem = "<p>第一空 <b>()</b> 😀</p>" + string.Concat(Enumerable.Repeat("很长的题干 long stem ", 6)) + "()()，末尾()。",
            studentAnswer = "一个相当长的答案 with words|😀||d",
        };
        // Nothing is typed into this scene. The stored answer splits at "|" into four parts for
        // the four blanks: the long text, the emoji, an empty third part and "d".
        using var f = new QuestionScene(fill, ComponentQuestionMode.Exam);
        path = Path.Combine(_dir, "question-awkward-fill.png");
        f.Driver.Screenshot(path);
        Assert.True(new FileInfo(path).Length > 1000);
    }
}
