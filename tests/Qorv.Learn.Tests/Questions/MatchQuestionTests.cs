/*
 * Drags option pictures onto the target of a matching question and checks that the recorded
 * answer, the picture on the target and the ticked option agree. Match makes the question, and
 * QuestionScene builds the view and supplies the drags. Ticked and OnTarget each reduce the view
 * to letters, so a single tuple comparison covers all three places. Exam mode is tested for
 * dropping, keys, highlighting and stored answers, and Mistakes mode for marking and for ignoring
 * drags.
 */
using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

/// <summary>The matching kind answered the way a student does: dragging an option picture onto the target.</summary>
[Collection(QuestionViewCollection.Name)]
public class MatchQuestionTests
{
    private static QuestionBank Match(string? given = null, string? stemImg = "questions/target-electric.png") => new()
    {
        id = 51, Index = 3, questionType = "5", questionTypeName = "图片匹配题", questionStem = "请把与中间图片含义相同的标志拖到目标位置。",
        questionStemImg = stemImg, optionA = "questions/sign-1.png", optionB = "questions/sign-2.png", optionC = "questions/sign-3.png",
        optionD = "questions/sign-4.png", answer = "B", studentAnswer = given,
    };

    private static ComponentMatchQuestion View(QuestionScene s) => (ComponentMatchQuestion)s.View;

    /// <summary>
    /// Joins the letters of all ticked options, so an old tick left behind after a replacement
    /// would give two letters and fail the comparison.
    /// </summary>
    private static string Ticked(QuestionScene s) => string.Concat(View(s).optionItems.Where(o => o.check!.isOn).Select(o => o.Data!.AnswerID));

    /// <summary>
    /// Gives null both when there is no current option and when its node is inactive, so an option
    /// that is kept but hidden does not count as being on the target.
    /// </summary>
    private static string? OnTarget(QuestionScene s) =>
        View(s).CurrentImageOption is { Node.ActiveSelf: true } current ? current.Data?.AnswerID : null;

    [Fact]
    public void Dropping_a_picture_on_the_target_records_its_letter_and_replaces_the_one_there()
    {
        // The pictures must be in the cache before the view is built, because the stem sprite is
        // checked without a server to load it from.
        QuestionPictures.Preload();
        using var s = new QuestionScene(Match(), ComponentQuestionMode.Exam, height: 1600);
        Assert.False(s.IsShown("MediaPlayer"));
        Assert.NotNull(View(s).stemPicture!.sprite);
        Assert.Null(OnTarget(s));
        Assert.True(s.IsShown("Panel_2/introduceImage/Hint"));

        s.DragOntoTarget("C");
        // Recorded answer, picture on the target and ticked option, in that order.
        Assert.Equal(("C", "C", "C"), (s.Question.studentAnswer, OnTarget(s), Ticked(s)));
        s.DragOntoTarget("A");
        Assert.Equal(("A", "A", "A"), (s.Question.studentAnswer, OnTarget(s), Ticked(s)));
        Assert.False(s.IsShown("Panel_2/introduceImage/Hint"));

        // the keys 1-5 and A-E put an option on the target too
        s.Driver.PressKey(Qorv.Engine.KeyCode.Alpha4);
        // The fourth number key stands for the fourth option, D.
        Assert.Equal(("D", "D", "D"), (s.Question.studentAnswer, OnTarget(s), Ticked(s)));
        s.Driver.PressKey(Qorv.Engine.KeyCode.A);
        Assert.Equal(("A", "A", "A"), (s.Question.studentAnswer, OnTarget(s), Ticked(s)));

        // dropped elsewhere nothing changes
        s.Driver.Drag(s.Root + "/Container/D", s.Root + "/questionTypeName", steps: 4);
        // D was dropped on the stem, so A keeps its place and stays recorded.
        Assert.Equal(("A", "A"), (s.Question.studentAnswer, OnTarget(s)));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void The_target_lights_up_while_a_picture_is_held_over_it()
    {
        using var s = new QuestionScene(Match(), ComponentQuestionMode.Exam, height: 1600);
        var primary = QuestionScene.Theme("primary");
        var target = View(s).introduceImage!;
        // HoldOver leaves the button down, so the border is read in mid-drag. The PointerUp below
        // is what drops the picture.
        s.HoldOver(s.Driver.Find(s.Root + "/Container/B"), target.Node);
        Assert.Equal(primary, target.borderColor.ToSKColor());
        s.Driver.PointerUp();
        s.Driver.RunFrames(1);
        Assert.NotEqual(primary, target.borderColor.ToSKColor());
        // Letting go over the target is a full drop: the highlight goes and B is recorded.
        Assert.Equal("B", s.Question.studentAnswer);
    }

    [Theory]
    [InlineData("questions/target-electric.png")]
    [InlineData(null)]
    [InlineData("missing/none.png")]
    public void A_stored_answer_is_shown_on_the_target_with_or_without_a_stem_picture(string? stemImg)
    {
        var q = Match("D", stemImg);
        var changes = 0;
        // Subscribed before the view exists, so a write to the question while the view is being
        // built would be counted. The test expects 0 changes.
        using var _ = q.Subscribe(System.Reactive.Observer.Create<QuestionBank>(_ => changes++));
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam, height: 1600);
        // The view runs on before the check, so a change made some frames after building is caught
        // too.
        s.Driver.RunFor(0.2);
        Assert.Equal(("D", "D", "D", 0), (OnTarget(s), Ticked(s), q.studentAnswer, changes));
    }

    [Theory]
    // stored answer, marks per option (R right, W wrong, - plain)
    [InlineData("C", "-RW-")]
    [InlineData("B", "-R--")]
    [InlineData(null, "-R--")]
    public void A_review_marks_the_choice_and_ignores_drags(string? given, string marks)
    {
        using var s = new QuestionScene(Match(given), ComponentQuestionMode.Mistakes, height: 1600);
        var right = QuestionScene.Theme("success");
        var wrong = QuestionScene.Theme("danger");
        string Mark(ComponentImageOption o) =>
            o.text!.Color.ToSKColor() == right ? "R" : o.text.Color.ToSKColor() == wrong ? "W" : "-";
        // The right answer is B. A stored "C" gives "-RW-": B is marked right, C wrong, and A and
        // D stay plain. With nothing stored, B is still marked right.
        Assert.Equal(marks, string.Concat(View(s).optionItems.Select(Mark)));
        // With no stored answer the target stays empty: the review marks the right option but does
        // not place it there.
        Assert.Equal(given, OnTarget(s));
        s.DragOntoTarget("A");
        Assert.Equal((given, given), (s.Question.studentAnswer, OnTarget(s)));
    }
}
