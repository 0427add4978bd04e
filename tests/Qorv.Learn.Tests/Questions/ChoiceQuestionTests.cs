using com.qorv.game;

namespace Qorv.Learn.Tests.Questions;

public class ChoiceQuestionTests
{
    private static QuestionBank Radio(string? given = null, string type = "1") => new()
    {
        id = 11, Index = 1, questionType = type, questionTypeName = "单选题",
        questionStem = "下列哪一项是 C# 的值类型？", optionA = "string", optionB = "int", optionC = "object", optionD = "dynamic",
        answer = "B", studentAnswer = given, knowledgePointNames = "值类型与引用类型", analyticalDescription = "int 是 System.Int32 的别名，是值类型。",
    };

    [Fact]
    public void Ticking_an_option_records_its_letter()
    {
        using var s = new ChoiceQuestionScene(Radio("C"), ComponentQuestionMode.Pacetice);
        s.Tap("A");
        Assert.Equal("A", s.Question.studentAnswer);
        Assert.Empty(s.Errors);
    }
}
