using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

/// <summary>The line-connection kind answered the way a student does: drawing lines between the columns.</summary>
[Collection(QuestionViewCollection.Name)]
public class WireQuestionTests
{
    // right row R shows the text of key randomOrder[R]: rows A..D show 必须戴安全帽, 禁止吸烟, 安全出口, 当心触电
    private static QuestionBank Wire(string? given = null) => new()
    {
        id = 41, Index = 2, questionType = "4", questionTypeName = "连线题", questionStem = "将左侧的安全标志与右侧的含义连线。",
        optionA = "questions/sign-1.png", optionB = "questions/sign-2.png", optionC = "questions/sign-3.png", optionD = "questions/sign-4.png",
        randomOrder = "CADB", answer = "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", studentAnswer = given,
    };

    private const string Solution = "A:B,B:D,C:A,D:C";

    private static ComponentWireQuestion View(QuestionScene s) => (ComponentWireQuestion)s.View;

    private static string Lines(QuestionScene s) => string.Join(",", View(s).Lines!.Shown.Select(l =>
        l.From!.GetComponentInParent<ComponentWireQuestionOptionItem>()!.AnswerID + ">" +
        (l.To?.GetComponentInParent<ComponentWireQuestionOptionItem>()!.AnswerID ?? "?")));

    // the colours of a right and a wrong line in a review
    private static (Qorv.Engine.Color Right, Qorv.Engine.Color Wrong) ReviewColours() =>
        (Qorv.Engine.Color.FromSKColor(QuestionScene.Theme("success")), Qorv.Engine.Color.FromSKColor(QuestionScene.Theme("danger")));

    [Fact]
    public void Drawing_lines_records_the_pairs_in_row_order_and_a_new_line_moves_an_old_one()
    {
        QuestionPictures.Preload();
        using var s = new QuestionScene(Wire(), ComponentQuestionMode.Exam, height: 1600);
        Assert.Equal("必须戴安全帽", s.TextOf("Container/A/Right/Text"));
        Assert.Equal("当心触电", s.TextOf("Container/D/Right/Text"));

        s.DrawLine("A", "C");
        Assert.Equal(("A:C", "A>C"), (s.Question.studentAnswer, Lines(s)));
        // a second line to the same right item moves it: A is unjoined
        s.DrawLine("B", "C");
        Assert.Equal(("B:C", "B>C"), (s.Question.studentAnswer, Lines(s)));
        // from a right item to a left one: the answer names the left row first
        s.Driver.Drag(s.Root + "/Container/A/Right", s.Root + "/Container/D/Left", steps: 4);
        Assert.Equal("B:C,D:A", s.Question.studentAnswer);
        // dropped on an item of its own column, or on nothing, the line goes and its row drops out
        s.Driver.Drag(s.Root + "/Container/B/Left", s.Root + "/Container/C/Left", steps: 4);
        Assert.Equal("D:A", s.Question.studentAnswer);
        s.Driver.Drag(s.Root + "/Container/D/Left", s.Root + "/questionTypeName", steps: 4);
        Assert.Equal(("", ""), (s.Question.studentAnswer, Lines(s)));
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_line_follows_the_pointer_while_it_is_drawn_and_the_target_lights_up()
    {
        using var s = new QuestionScene(Wire(), ComponentQuestionMode.Exam, height: 1600);
        var primary = QuestionScene.Theme("primary");
        var target = View(s).optionItems[2].right!;
        s.HoldOver(s.Driver.Find(s.Root + "/Container/A/Left"), target.Node);
        var to = s.Driver.ScreenCenter(target.Node);
        var drawing = Assert.Single(View(s).Lines!.Shown);
        Assert.True(drawing.IsDrawing);
        Assert.Equal(to, drawing.FreeEnd);
        Assert.Equal(primary, target.frame!.borderColor.ToSKColor());
        s.Driver.PointerUp();
        Assert.NotEqual(primary, target.frame.borderColor.ToSKColor());
        Assert.Equal("A:C", s.Question.studentAnswer);
    }

    [Fact]
    public void Starting_a_drag_on_a_joined_item_takes_its_line_away_at_once()
    {
        using var s = new QuestionScene(Wire("A:B,C:A"), ComponentQuestionMode.Exam, height: 1600);
        s.Driver.PointerDown(s.Root + "/Container/B/Right");
        s.Driver.Post(Qorv.Engine.HostInputEvent.PointerMove(s.Driver.ScreenCenter(s.Driver.Find(s.Root + "/questionTypeName"))));
        s.Driver.RunFrames(2);
        Assert.Equal("C:A", s.Question.studentAnswer);
        s.Driver.PointerUp();
    }

    [Fact]
    public void A_stored_answer_is_drawn_again_without_being_recorded_and_the_lines_follow_the_rows()
    {
        var q = Wire("A:B,C:A,X:Y,D:C");
        var changes = 0;
        using var _ = q.Subscribe(System.Reactive.Observer.Create<QuestionBank>(_ => changes++));
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam, height: 1600);
        // a pair naming no row stops the drawing there
        Assert.Equal(("A>B,C>A", 0), (Lines(s), changes));
        Assert.Equal("A:B,C:A,X:Y,D:C", q.studentAnswer);

        // the lines are drawn between the link points where the rows are now, also after a resize
        var line = View(s).Lines!.Shown.First();
        var before = line.To!.WorldRect.Center;
        s.Scene.Runtime.Headless!.Resize(600, 1600);
        s.Scene.Runtime.RunFrames(2);
        Assert.NotEqual(before, line.To.WorldRect.Center);
        Assert.Equal(s.Driver.Find(s.Root + "/Container/B/Right/Dot"), line.To);
    }

    [Fact]
    public void A_review_shows_the_rows_and_the_students_lines_marked_and_ignores_drags()
    {
        using var s = new QuestionScene(Wire("A:B,B:C,D:C"), ComponentQuestionMode.Mistakes, height: 1600);
        Assert.Equal(4, View(s).optionItems.Count);
        // the correct answer is shown in the rows' form, as the student's is
        Assert.Equal("正确答案:" + Solution + " 我的答案A:B,B:C,D:C", s.TextOf("answerPanel/answer"));
        var (right, wrong) = ReviewColours();
        // B:C is drawn then taken over by D:C, as when the student drew them
        Assert.Equal("A>B,D>C", Lines(s));
        Assert.Equal(new[] { right, right }, View(s).Lines!.Shown.Select(l => l.Color));
        s.DrawLine("B", "A");
        Assert.Equal("A:B,B:C,D:C", s.Question.studentAnswer);

        using var wrongOne = new QuestionScene(Wire("A:C"), ComponentQuestionMode.Mistakes, height: 1600);
        Assert.Equal(wrong, Assert.Single(View(wrongOne).Lines!.Shown).Color);
    }

    // left texts in the option fields; right row R shows the text of key randomOrder[R]: rows A..D show 电器火灾, 可燃气体火灾,
    // the long text and 固体物质火灾
    private const string LongText = "一段很长的文字，要在卡片里换行显示 with some English words as well";

    private static QuestionBank TextWire(string? given = null, string? optionD = "泡沫灭火器") => new()
    {
        id = 42, Index = 3, questionType = "4", questionTypeName = "连线题", questionStem = "把灭火器与适用的火灾连线。",
        optionA = "水基灭火器", optionB = "二氧化碳灭火器", optionC = "干粉灭火器", optionD = optionD,
        randomOrder = "BCDA", answer = "A:固体物质火灾,B:电器火灾,C:可燃气体火灾,D:" + LongText, studentAnswer = given,
    };

    private const string TextSolution = "A:D,B:A,C:B,D:C";

    [Fact]
    public void A_text_question_shows_texts_on_both_sides_is_answered_by_lines_and_reviewed_like_a_picture_one()
    {
        using var s = new QuestionScene(TextWire(), ComponentQuestionMode.Exam, height: 1600);
        Assert.Equal(("水基灭火器", "电器火灾"), (s.TextOf("Container/A/Left/Text"), s.TextOf("Container/A/Right/Text")));
        Assert.False(s.IsShown("Container/A/Left/Picture"));
        Assert.NotNull(s.Driver.Find(s.Root + "/Container/ComponentWireQuestionText"));

        s.Answer("D:C,A:D,C:B,B:A");
        Assert.Equal(TextSolution, s.Question.studentAnswer);
        Assert.True(Qorv.Learn.Grading.AnswerGrading.IsRight("4", s.Question.answer, s.Question.studentAnswer, s.Question.randomOrder,
            QuestionBankParseBase.Options(s.Question)));

        using var review = new QuestionScene(TextWire("A:D,B:B"), ComponentQuestionMode.Mistakes, height: 1600);
        Assert.Equal("正确答案:" + TextSolution + " 我的答案A:D,B:B", review.TextOf("answerPanel/answer"));
        var (right, wrong) = ReviewColours();
        Assert.Equal("A>D,B>B", Lines(review));
        Assert.Equal(new[] { right, wrong }, View(review).Lines!.Shown.Select(l => l.Color));
        review.DrawLine("C", "C");
        Assert.Equal("A:D,B:B", review.Question.studentAnswer);
        Assert.Empty(s.Errors);
        Assert.Empty(review.Errors);
    }

    // 600 units is the narrowest page (a phone window at the largest text size), 1248 the widest (the page's column)
    [Theory]
    [InlineData(600)]
    [InlineData(750)]
    [InlineData(1248)]
    public void Text_rows_are_two_equal_columns_whose_cards_hold_their_wrapped_text_at_every_width(int width)
    {
        using var s = new QuestionScene(TextWire(optionD: LongText + "，左侧也很长"), ComponentQuestionMode.Exam, height: 2400, width: width);
        var rows = View(s).optionItems;
        Assert.Equal(4, rows.Count);
        for (var i = 0; i < rows.Count; i++)
        {
            var left = rows[i].left!.Node.WorldRect;
            var right = rows[i].right!.Node.WorldRect;
            Assert.Equal(left.Width, right.Width, 1f);
            Assert.Equal((left.YMin, left.YMax), (right.YMin, right.YMax));
            Assert.True(right.XMin - left.XMax >= 88, $"the gap for the lines at row {i}: {right.XMin - left.XMax}");
            foreach (var card in new[] { rows[i].left!, rows[i].right! })
            {
                var text = card.introduceText!;
                var box = text.Node.WorldRect;
                Assert.True(box.XMin >= card.Node.WorldRect.XMin + 16 && box.XMax <= card.Node.WorldRect.XMax - 16 &&
                            box.YMin >= card.Node.WorldRect.YMin && box.YMax <= card.Node.WorldRect.YMax, $"row {i}: {box} in {card.Node.WorldRect}");
                Assert.True(box.Height >= text.preferredHeight - 0.5f, $"row {i}: the text needs {text.preferredHeight}, has {box.Height}");
                var dot = card.linkPoint!.WorldRect.Center.X;
                Assert.Equal(card == rows[i].left ? card.Node.WorldRect.XMax : card.Node.WorldRect.XMin, dot, 1f);
            }
            if (i > 0) Assert.True(rows[i - 1].left!.Node.WorldRect.YMin >= left.YMax + 8, $"rows {i - 1} and {i} overlap");
        }
        // the long texts wrap: their row is higher than a row of short texts
        Assert.True(rows[3].left!.Node.WorldRect.Height > rows[0].left!.Node.WorldRect.Height);
        Assert.Empty(s.Errors);
    }

    [Fact]
    public void A_picture_field_among_texts_shows_its_picture_in_its_left_card()
    {
        QuestionPictures.Preload();
        var q = TextWire();
        q.optionB = "questions/sign-2.png";
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam, height: 1600);
        Assert.True(s.IsShown("Container/B/Left/Picture"));
        Assert.False(s.IsShown("Container/B/Left/Text"));
        Assert.True(s.IsShown("Container/A/Left/Text"));
        s.DrawLine("B", "A");
        Assert.Equal("B:A", s.Question.studentAnswer);
        Assert.Empty(s.Errors);
    }
}
