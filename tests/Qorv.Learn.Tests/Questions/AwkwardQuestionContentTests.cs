using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

/// <summary>Awkward content in the typed, dragged and drawn kinds: markup and emoji shown as stored, very long texts,
/// empty and missing pictures. The view is drawn, stays answerable, and only the failed pictures are logged.</summary>
[Collection(QuestionViewCollection.Name)]
public class AwkwardQuestionContentTests
{
    private static readonly string Long = string.Concat(Enumerable.Repeat("很长的文字 long text ", 20));

    public static TheoryData<QuestionBank, string> Cases => new()
    {
        {
            new QuestionBank
            {
                id = 1, Index = 1, questionType = "8", questionTypeName = "填空题", answer = "a|b|c",
                questionStem = "<p>第一空 <b>()</b> 😀👍🏽</p>" + Long + "()()，末尾()",
            },
            "x|😀|y|"
        },
        {
            new QuestionBank
            {
                id = 2, Index = 2, questionType = "6", questionTypeName = "排序题", questionStem = "<i>排序</i> " + Long,
                optionA = "missing/a.png", optionB = "", optionC = "missing/c.png", optionD = "missing/d.png", answer = "DCA",
            },
            "DC"
        },
        {
            new QuestionBank
            {
                id = 3, Index = 3, questionType = "5", questionTypeName = "图片匹配题", questionStem = "匹配 😀",
                questionStemImg = "missing/target.png", optionA = "missing/a.png", optionC = "missing/c.png", answer = "C",
            },
            "C"
        },
        {
            new QuestionBank
            {
                id = 4, Index = 4, questionType = "4", questionTypeName = "连线题", questionStem = "连线 <script>x</script>",
                optionA = "missing/a.png", optionB = "missing/b.png", optionC = "", randomOrder = "BA",
                answer = "A:" + Long + ",B:👍🏽 <b>表情</b>",
            },
            "B:A"
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_view_is_drawn_and_answerable(QuestionBank q, string answer)
    {
        using var s = new QuestionScene(q, ComponentQuestionMode.Exam, height: 2400);
        Assert.IsNotType<ComponentQuestionPlaceholder>(s.View);
        s.Answer(answer);
        Assert.Equal(answer, q.studentAnswer);
        // without a server the pictures cannot be fetched; nothing else goes wrong
        Assert.All(s.Errors, e => Assert.Matches("picture|HttpRequest|Connection refused", e));
        using var review = new QuestionScene(q, ComponentQuestionMode.Mistakes, height: 2400);
        Assert.IsNotType<ComponentQuestionPlaceholder>(review.View);
    }
}
