/*
 * Checks the values that the record types work out for themselves: a question's state from its
 * type and answers, an exam page's counts from its list, and the question built from a report row.
 * The tests only set properties and read the derived ones, with no request involved.
 */
namespace Qorv.Learn.Tests.Api;

public class RecordTests
{
    [Theory]
    // kind, stored answer, student's answer: the grading rules the server scores with
    [InlineData("1", "A", "A", QuestionBankState.Right, true)]
    [InlineData("1", "A", "a", QuestionBankState.Right, true)]
    [InlineData("2", "A,B", "B,A", QuestionBankState.Right, true)]
    [InlineData("6", "AB", "BA", QuestionBankState.Wrong, true)]
    [InlineData("8", "拔|119", " 拔 |119", QuestionBankState.Right, true)]
    [InlineData(null, "A", "A", QuestionBankState.Wrong, true)]
    [InlineData("1", "A", "", QuestionBankState.Pass, false)]
    [InlineData("1", "A", null, QuestionBankState.Pass, false)]
    public void A_question_judges_the_students_answer_by_the_grading_rules(string? kind, string answer, string? studentAnswer, QuestionBankState state, bool answered)
    {
        // Type 1 ignores case, type 2 ignores the order of comma-separated parts, type 6 keeps
        // order, and type 8 trims each part between bars. A null type is Wrong even when the
        // answers match.
        var q = new QuestionBank { questionType = kind, answer = answer, studentAnswer = studentAnswer };
        Assert.Equal((state, answered), (q.questionState, q.isAnswered));
    }

    [Fact]
    public void An_exam_page_counts_its_answered_questions()
    {
        var page = new ExamPageInformation
        {
            list = new() { new QuestionBank { studentAnswer = "A" }, new QuestionBank(), new QuestionBank { studentAnswer = "" } },
        };
        // Null and empty answers both count as unanswered, so three questions with one "A" give 3,
        // 1 and 2.
        Assert.Equal((3, 1, 2), (page.Total, page.AnswerCount, page.UnAnswerCount));
        // A page whose list was never set must count zero and not throw.
        Assert.Equal((0, 0, 0), (new ExamPageInformation().Total, new ExamPageInformation().AnswerCount, new ExamPageInformation().UnAnswerCount));
    }

    [Fact]
    public void A_report_row_becomes_a_question_with_the_answers_in_their_places()
    {
        var row = new ExaminationPaperInformation
        {
            question_type = "1", option_a = "a", option_b = "b", option_c = "c", option_d = "d", option_e = "e", bank_id = 42,
            question_type_name = "单选题", question_stem = "stem", bank_answer = "B", answer = "C", analytical_description = "why",
            knowledgePointNames = "kp", question_stem_img = "match/target.png", random_order = "CADB", stroke_rect = "0,0,10,10", sort = "3",
        };
        // The assignment itself converts the row, copying bank_answer to answer and the row's
        // answer to studentAnswer.
        QuestionBank q = row;
        // Index stays at -1 although the row has a sort of 3.
        Assert.Equal(-1, q.Index);
        Assert.Equal(("1", 42, "单选题", "stem", "B", "C", "why", "kp"),
            (q.questionType, q.id, q.questionTypeName, q.questionStem, q.answer, q.studentAnswer, q.analyticalDescription, q.knowledgePointNames));
        Assert.Equal(new[] { "a", "b", "c", "d", "e" }, new[] { q.optionA, q.optionB, q.optionC, q.optionD, q.optionE });
        Assert.Equal(("match/target.png", "CADB", "0,0,10,10"), (q.questionStemImg, q.randomOrder, q.strokeRect));
        // The state follows from the copied fields: type 1 with stored B against the student's C.
        Assert.Equal(QuestionBankState.Wrong, q.questionState);
    }
}
