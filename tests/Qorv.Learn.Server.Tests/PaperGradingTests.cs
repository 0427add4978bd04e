using Qorv.Learn.Server.Data;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

/// <summary>The grading step of a submitted paper on its own: score and pass from the stored answers.</summary>
public class PaperGradingTests
{
    // Each question is a single choice whose stored answer is "A"; "A" is answered right, "B" wrong, null not at all.
    public static TheoryData<int[], string?[], int, int, bool> Cases => new()
    {
        // points of each question, answers, pass mark, score, passed
        { [60, 40], ["A", "B"], 60, 60, true },          // exactly at the pass mark: passed
        { [59, 41], ["A", "B"], 60, 59, false },         // one point short
        { [30, 30, 40], ["A", "A", "A"], 60, 100, true },
        { [50, 50], [null, "A"], 60, 50, false },        // an unanswered question earns nothing
        { [50, 50], ["a ", "B"], 50, 50, true },         // case and blanks of a letter do not matter
        { [10], ["B"], 0, 0, true },                     // a pass mark of 0 passes anything
        { [], [], 60, 0, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_paper_is_scored_from_the_stored_answers_and_passed_at_or_above_its_pass_mark(
        int[] points, string?[] answers, int passScore, int score, bool passed)
    {
        var questions = points.Select((p, i) => (new QuestionBank { id = i + 1, questionType = "1", answer = "A" }, p, i + 1)).ToList();
        var given = answers.Select((a, i) => (id: i + 1, a)).Where(x => x.a is not null).ToDictionary(x => x.id, x => x.a);
        var graded = PaperGrading.Grade(questions, given, passScore);
        Assert.Equal(score, graded.Score);
        Assert.Equal(passed, graded.Passed);
        Assert.Equal(score, graded.Questions.Sum(q => q.Points));
        // Only answered wrong questions go to the wrong-question book.
        Assert.Equal(answers.Count(a => a is "B"), graded.Mistakes.Count);
    }
}
