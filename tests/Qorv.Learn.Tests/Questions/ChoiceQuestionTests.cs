/*
 * Drives the choice question views through taps and key presses and checks what the student sees
 * against what the record stores. Small factories make a question of each kind, QuestionScene
 * builds its view in a given mode, and the helpers read ticks and colours back from the nodes.
 * Exam mode covers recording answers, practice mode the verdict, and review mode the marks and the
 * refusal of input. Tests that turn on the process-wide see-answer switch set it before building
 * the scene and reset it in a finally block, and the shared collection keeps them from
 * overlapping.
 */
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;

namespace Qorv.Learn.Tests.Questions;

/// <summary>The choice kinds answered the way a student does: taps on the options, through the headless host.</summary>
[Collection(QuestionViewCollection.Name)]
public class ChoiceQuestionTests
{
    /// <summary>
    /// The type can be replaced because type 7 is expected to open in the same view as type 1.
    /// </summary>
    private static QuestionBank Radio(string? given = null, string type = "1") => new()
    {
        id = 11, Index = 1, questionType = type, questionTypeName = "单选题",
        questionStem = "下列哪一项是 C# 的值类型？", optionA = "string", optionB = "int", optionC = "object", optionD = "dynamic",
        answer = "B", studentAnswer = given, knowledgePointNames = "值类型与引用类型", analyticalDescription = "int 是值类型。",
    };

    private static QuestionBank Multiple(string? given = null) => new()
    {
        id = 21, Index = 2, questionType = "2", questionTypeName = "多选题", questionStem = "面向对象的基本特征？",
        optionA = "封装", optionB = "继承", optionC = "编译", optionD = "多态", answer = "A,B", studentAnswer = given,
    };

    private static QuestionBank Judgment(string? given = null) => new()
    {
        id = 31, Index = 3, questionType = "3", questionTypeName = "判断题", questionStem = "HTTP 是无状态协议。",
        optionA = "正确", optionB = "错误", answer = "A", studentAnswer = given,
    };

    /// <summary>
    /// The options in the order they stand in the view. The mark strings in the review test depend
    /// on that order, one mark per option.
    /// </summary>
    private static List<ComponentTextOption> Options(QuestionScene s) =>
        s.View.View.Find("Container")!.GetComponentsInChildren<ComponentTextOption>().ToList();

    /// <summary>
    /// Reads the ticks in option order, not ticking order: a record of "C,A" gives "AC" here. The
    /// order of ticking has to be checked on studentAnswer.
    /// </summary>
    private static string Ticked(QuestionScene s) =>
        string.Concat(Options(s).Where(o => o.check!.isOn).Select(o => o.Data!.AnswerID));

    /// <summary>
    /// Throws on an unknown name, so a misspelt colour fails the test instead of comparing against
    /// a default.
    /// </summary>
    private static SkiaSharp.SKColor Theme(string name) =>
        TemplateLoader.Default.Theme.TryGetColor(name, out var c) ? c : throw new InvalidOperationException(name);

    private static SkiaSharp.SKColor VerdictColor(QuestionScene s) =>
        s.View.View.Find("answerPanel/answerTitle")!.GetComponent<Text>()!.Color.ToSKColor();

    [Theory]
    [InlineData("1")]
    [InlineData("7")]
    public void Single_choice_opens_with_the_stored_tick_and_records_the_tapped_letter(string type)
    {
        using var s = new QuestionScene(Radio("C", type), ComponentQuestionMode.Exam);
        Assert.IsType<ComponentRadioQuestion>(s.View);
        Assert.Equal("C", Ticked(s));
        var heard = new List<string?>();
        // Subscribes after the view is built, so the list holds changes made by taps alone. Three
        // taps, A, A and D, must give two entries: tapping the ticked option neither clears it nor
        // announces a change.
        using var _ = s.Question.Subscribe(System.Reactive.Observer.Create<QuestionBank>(q => heard.Add(s.Question.studentAnswer)));

        s.Tap("A");
        Assert.Equal(("A", "A"), (s.Question.studentAnswer, Ticked(s)));
        s.Tap("A");
        Assert.Equal(("A", "A"), (s.Question.studentAnswer, Ticked(s)));
        s.Tap("D");
        Assert.Equal(("D", "D"), (s.Question.studentAnswer, Ticked(s)));
        Assert.Equal(new[] { "A", "D" }, heard);
        Assert.Equal("1.下列哪一项是 C# 的值类型？", s.TextOf("questionTypeName"));
        Assert.Equal("A.string", s.TextOf("Container/A/description"));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void Building_a_view_does_not_write_the_record()
    {
        foreach (var q in new[] { Radio(), Multiple(), Multiple("B,A"), Judgment() })
        {
            var before = q.studentAnswer;
            var changes = 0;
            // Subscribes before the view exists, so a write made while the stored ticks are being
            // set would be counted.
            using var _ = q.Subscribe(System.Reactive.Observer.Create<QuestionBank>(_ => changes++));
            using var s = new QuestionScene(q, ComponentQuestionMode.Exam);
            Assert.Equal((before, 0), (q.studentAnswer, changes));
            // The stored "B,A" must stay as it is in the record, while the ticks read "AB", hence
            // the sorting.
            Assert.Equal(string.Concat(AnswerForms.Letters(before).Order()), Ticked(s));
        }
    }

    [Fact]
    public void Multiple_choice_records_the_letters_in_ticking_order()
    {
        using var s = new QuestionScene(Multiple("A,C"), ComponentQuestionMode.Exam);
        Assert.Equal("AC", Ticked(s));
        // From "A,C" the taps give C, then C,A, then A, then A,B, and at last an empty string. An
        // answer that has been cleared is thus "" and not null, unlike one never given.
        s.Tap("A");
        Assert.Equal("C", s.Question.studentAnswer);
        s.Tap("A");
        Assert.Equal("C,A", s.Question.studentAnswer);
        s.Tap("C");
        s.Tap("B");
        Assert.Equal(("A,B", "AB"), (s.Question.studentAnswer, Ticked(s)));
        s.Tap("A");
        s.Tap("B");
        Assert.Equal("", s.Question.studentAnswer);
    }

    [Fact]
    public void The_keys_1_to_5_and_A_to_E_tick_the_options()
    {
        using (var radio = new QuestionScene(Radio(), ComponentQuestionMode.Exam))
        {
            // Digits and letters are two ways to the same options: 3 stands for C. Pressing B
            // twice leaves it ticked, as a second tap does.
            radio.Driver.PressKey(KeyCode.Alpha3);
            Assert.Equal(("C", "C"), (radio.Question.studentAnswer, Ticked(radio)));
            radio.Driver.PressKey(KeyCode.B);
            radio.Driver.PressKey(KeyCode.B);
            Assert.Equal(("B", "B"), (radio.Question.studentAnswer, Ticked(radio)));
            radio.Driver.PressKey(KeyCode.Alpha5); // no option E
            Assert.Equal("B", radio.Question.studentAnswer);
        }
        using (var multiple = new QuestionScene(Multiple(), ComponentQuestionMode.Exam))
        {
            // D, 1 and 4 tick D, tick A and untick D again, which leaves A. In multiple choice a
            // key toggles, whichever of its two forms is pressed.
            multiple.Driver.PressKey(KeyCode.D);
            multiple.Driver.PressKey(KeyCode.Alpha1);
            multiple.Driver.PressKey(KeyCode.Alpha4);
            Assert.Equal("A", multiple.Question.studentAnswer);
        }
        // Review mode must ignore the keys just as it ignores taps.
        using var review = new QuestionScene(Radio("C"), ComponentQuestionMode.Mistakes);
        review.Driver.PressKey(KeyCode.A);
        Assert.Equal("C", review.Question.studentAnswer);
    }

    [Theory]
    // kind, taps, the verdict shown in practice mode (the server's grading: multiple choice is a set)
    [InlineData("1", "B", "回答正确", "success")]
    [InlineData("1", "C", "回答错误", "danger")]
    [InlineData("2", "B,A", "回答正确", "success")]
    [InlineData("2", "A", "回答错误", "danger")]
    [InlineData("2", "A,B,C", "回答错误", "danger")]
    [InlineData("3", "A", "回答正确", "success")]
    [InlineData("3", "B", "回答错误", "danger")]
    public void Practice_mode_shows_the_servers_verdict(string type, string taps, string verdict, string colour)
    {
        // Must be on before the scene is built, since the panel is expected to be open from the
        // start.
        AnswerPanelFlag.isShowAnswerPanel = true;
        try
        {
            var q = type switch { "1" => Radio(), "2" => Multiple(), _ => Judgment() };
            using var s = new QuestionScene(q, ComponentQuestionMode.Pacetice);
            // An unanswered question already reads as wrong, so the cases that end in the success
            // verdict also prove that the panel is updated by the taps.
            Assert.Equal("回答错误", s.TextOf("answerPanel/answerTitle"));
            foreach (var letter in taps.Split(',')) s.Tap(letter);
            // The record keeps the order of the taps although grading ignores it: "B,A" is right
            // for the answer "A,B", while a missing or an extra letter makes the whole answer
            // wrong.
            Assert.Equal(taps, q.studentAnswer);
            Assert.True(s.IsShown("answerPanel/answerTitle"));
            Assert.Equal(verdict, s.TextOf("answerPanel/answerTitle"));
            Assert.Equal(Theme(colour), VerdictColor(s));
            Assert.Equal("正确答案:" + q.answer + " 我的答案" + taps, s.TextOf("answerPanel/answer"));
        }
        finally
        {
            AnswerPanelFlag.isShowAnswerPanel = false;
        }
    }

    /// <summary>
    /// For "A,C" against the right answer "A,B" the marks are RRW-: B is ticked and coloured right
    /// though the student left it out, and C is coloured wrong. Judgment questions show the
    /// student's tick without any colour, so a given B reads "-T".
    /// </summary>
    [Theory]
    // kind, stored answer, expected marks per option: R right style and ticked, W wrong style, T ticked, - plain
    [InlineData("1", "C", "-RW-")]
    [InlineData("1", "B", "-R--")]
    [InlineData("1", null, "-R--")]
    [InlineData("2", "A,C", "RRW-")]
    [InlineData("2", "B,A", "RR--")]
    [InlineData("3", "B", "-T")]
    [InlineData("3", null, "--")]
    public void Review_marks_the_options_and_ignores_taps(string type, string? given, string marks)
    {
        var q = type switch { "1" => Radio(given), "2" => Multiple(given), _ => Judgment(given) };
        using var s = new QuestionScene(q, ComponentQuestionMode.Mistakes);
        var right = Theme("success");
        var wrong = Theme("danger");
        string Mark(ComponentTextOption o)
        {
            var colour = o.description!.Color.ToSKColor();
            // An option in the right colour without a tick yields two characters, which can match
            // no expected string, so the failure message points at it.
            if (colour == right) return o.check!.isOn ? "R" : "r?";
            if (colour == wrong) return "W";
            return o.check!.isOn ? "T" : "-";
        }
        Assert.Equal(marks, string.Concat(Options(s).Select(Mark)));

        // Judgment has no option D, so A is tapped there. In each case the letter differs from the
        // stored answer, so an accepted tap would change the record.
        s.Tap(type == "3" ? "A" : "D");
        Assert.Equal(given, q.studentAnswer);
        // In review the panel itself is open, but the verdict title, the collect button and the
        // time are hidden.
        Assert.False(s.IsShown("answerPanel/answerTitle"));
        Assert.True(s.IsShown("answerPanel"));
        Assert.False(s.IsShown("Panel/BAcollection"));
        Assert.False(s.IsShown("Panel/PassTime"));
    }

    [Fact]
    public void The_answer_panel_follows_the_see_answer_switch_only_where_the_mode_shows_answers()
    {
        try
        {
            // The switch is on, yet the exam view must keep the panel closed: the mode outranks
            // the switch.
            AnswerPanelFlag.isShowAnswerPanel = true;
            using (var exam = new QuestionScene(Radio(), ComponentQuestionMode.Exam))
            {
                Assert.False(exam.IsShown("answerPanel"));
                Assert.True(exam.IsShown("Panel/PassTime"));
                Assert.True(exam.IsShown("Panel/BAcollection"));
            }

            AnswerPanelFlag.isShowAnswerPanel = false;
            using var practice = new QuestionScene(Radio(), ComponentQuestionMode.Pacetice);
            Assert.False(practice.IsShown("answerPanel"));
            Assert.False(practice.IsShown("Panel/PassTime"));
            // The view is already built at this point, so the panel has to follow the event
            // itself. The event goes through a process-wide centre and reaches other listening
            // views too.
            NotificationCenter<bool>.Get().DispatchEvent(ComponentRadioQuestion.SeeAnswerEvent, true);
            Assert.True(practice.IsShown("answerPanel"));
            NotificationCenter<bool>.Get().DispatchEvent(ComponentRadioQuestion.SeeAnswerEvent, false);
            Assert.False(practice.IsShown("answerPanel"));
        }
        finally
        {
            AnswerPanelFlag.isShowAnswerPanel = false;
        }
    }

    [Fact]
    public void Bad_content_is_shown_as_text_and_never_breaks_the_view()
    {
        var longText = string.Concat(Enumerable.Repeat("很长的选项文字 long option text ", 30));
        var q = new QuestionBank
        {
            id = 41, Index = 4, questionType = "1", questionTypeName = "单选题",
            questionStem = "<p>哪个是 <b>正确</b> 的？</p><script>alert(1)</script> 😀", optionA = "<i>斜体</i>", optionB = "",
            optionC = longText, optionD = "👍🏽 表情", answer = "D",
        };
        // The extra height makes room for option C, which wraps onto many lines, so that D after
        // it can still be tapped.
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam, height: 2400);
        // Markup comes out character for character, with the question's index in front.
        Assert.Equal("4." + q.questionStem, s.TextOf("questionTypeName"));
        // The empty option B gets no row, and the others keep their letters: D must not move up to
        // C, or the recorded answer would name a different option.
        Assert.Equal("ACD", string.Concat(Options(s).Select(o => o.Data!.AnswerID)));
        Assert.Equal("A.<i>斜体</i>", s.TextOf("Container/A/description"));
        Assert.True(s.Driver.Find(s.Root + "/Container/C").RectSize.Y > 300, "a long option wraps onto more lines");
        s.Tap("C");
        s.Tap("D");
        Assert.Equal("D", q.studentAnswer);
        Assert.Empty(s.Errors);

        // A question without options still gets its normal view with an empty container and logs
        // nothing.
        using var none = new QuestionScene(new QuestionBank { questionType = "2", questionStem = "没有选项" }, ComponentQuestionMode.Pacetice);
        Assert.Empty(Options(none));
        Assert.Empty(none.Errors);
    }

    [Fact]
    public void A_stem_picture_that_cannot_load_keeps_its_placeholder()
    {
        var q = Radio();
        q.questionStemImg = "missing/none.png";
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam);
        // Gives the load time to fail before the placeholder is checked.
        s.Driver.RunFor(0.2);
        Assert.True(s.IsShown("MediaPlayer/MediaPlayer"));
        Assert.Null(s.View.View.Find("MediaPlayer/MediaPlayer")!.GetComponent<Image>()!.sprite);
        Assert.True(s.IsShown("MediaPlayer/MediaPlayer/Placeholder"));
        s.Tap("B");
        Assert.Equal("B", q.studentAnswer);

        // a picture that arrives (here from the picture cache) replaces the placeholder
        var picture = Qorv.Engine.Assets.Sprite.FromImage(SkiaSharp.SKImage.Create(new SkiaSharp.SKImageInfo(4, 3)), name: "stem");
        // The cache key is the same path the question carries, so the picture is found without a
        // server.
        ImageUtility.SpritesCache["cached/stem.png"] = picture;
        q.questionStemImg = "cached/stem.png";
        using (var loaded = new QuestionScene(q, ComponentQuestionMode.Exam))
        {
            loaded.Driver.RunFor(0.1);
            Assert.Same(picture, loaded.View.View.Find("MediaPlayer/MediaPlayer")!.GetComponent<Image>()!.sprite);
            Assert.False(loaded.IsShown("MediaPlayer/MediaPlayer/Placeholder"));
            Assert.Empty(loaded.Errors);
        }
        // The cache is static and outlives the scene, so the entry is taken out again.
        ImageUtility.SpritesCache.Remove("cached/stem.png");

        // An empty path hides the whole media area, whereas a path that fails to load keeps the
        // area and its placeholder.
        q.questionStemImg = "";
        using var empty = new QuestionScene(q, ComponentQuestionMode.Exam);
        Assert.False(empty.IsShown("MediaPlayer"));
    }

    /// <summary>
    /// Two reasons lead to the placeholder: a type with no view, which includes null and text that
    /// is no number, and a known type whose data cannot be used, here type 4 with an empty answer.
    /// Each has its own notice, and the stem and index are shown in both cases.
    /// </summary>
    [Theory]
    [InlineData("9", "暂不支持此题型")]
    [InlineData("10", "暂不支持此题型")]
    [InlineData("abc", "暂不支持此题型")]
    [InlineData(null, "暂不支持此题型")]
    [InlineData("4", "题目数据有误")]
    public void A_question_that_cannot_be_shown_gets_a_placeholder_with_its_stem(string? type, string notice)
    {
        var q = new QuestionBank { id = 51, Index = 5, questionType = type, questionTypeName = "全景题", questionStem = "看图回答", optionA = "a.png", answer = "" };
        using var s = new QuestionScene(q, ComponentQuestionMode.Mistakes);
        Assert.IsType<ComponentQuestionPlaceholder>(s.View);
        Assert.Equal("5.看图回答", s.TextOf("questionTypeName"));
        Assert.Equal(notice, s.TextOf("Notice/Text"));
        Assert.True(s.IsShown("Notice"));
    }
}

/// <summary>The question view tests share the process-wide see-answer switch and event: they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class QuestionViewCollection
{
    /// <summary>
    /// A constant, because the test classes pass it to the Collection attribute. A new test class
    /// that touches the see-answer switch or its event needs the same attribute, or xUnit may run
    /// it in parallel with these.
    /// </summary>
    public const string Name = "question views";
}
