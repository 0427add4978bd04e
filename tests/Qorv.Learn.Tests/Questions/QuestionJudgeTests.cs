/*
 * Runs the client's judges over the grading cases shared with the server, so that both sides reach
 * the same verdict. IsRight gives the plain verdict, and ParseQuestion turns it into a state that
 * it also stores on the question. A second test compares the map of judges with the map of data
 * creators.
 */
using Qorv.Learn.Grading.Tests;

namespace Qorv.Learn.Tests.Questions;

/// <summary>The client's judges against the table of cases the server is tested with.</summary>
public class QuestionJudgeTests
{
    [Theory]
    [MemberData(nameof(GradingCases.All), MemberType = typeof(GradingCases))]
    public void The_judge_of_each_kind_agrees_with_the_servers_grading(string kind, string? stored, string? given, string? order, string? rows, bool right)
    {
        var options = GradingCases.Options(rows);
        var q = new QuestionBank
        {
            questionType = kind, answer = stored, studentAnswer = given, randomOrder = order,
            optionA = options[0], optionB = options[1], optionC = options[2], optionD = options[3], optionE = options[4],
        };
        Assert.Equal(right, new QuestionBankParse().IsRight(q));
        // An empty or missing answer is expected as Pass whatever the verdict; only a given answer
        // becomes Right or Wrong.
        var expectedState = string.IsNullOrEmpty(given) ? QuestionBankState.Pass : right ? QuestionBankState.Right : QuestionBankState.Wrong;
        Assert.Equal(expectedState, QuestionBankParse.ParseQuestion(q));
        Assert.Equal(expectedState, q.questionState);
    }

    [Fact]
    public void Every_kind_with_a_view_has_a_judge_and_drawing_is_judged_as_single_choice()
    {
        var parse = new QuestionBankParse();
        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8"], parse.questionBankParseMap.Keys.Order());
        // A kind added to only one of the two maps fails here.
        Assert.Equal(parse.questionDataCreator.Keys.Order(), parse.questionBankParseMap.Keys.Order());
        Assert.IsType<QuestionBankParseRadio>(parse.questionBankParseMap["7"]);
        // The answers match, yet a kind without a judge is never right.
        Assert.False(parse.IsRight(new QuestionBank { questionType = "9", answer = "A", studentAnswer = "A" }));
    }
}
