using Qorv.Learn.Grading;
using Qorv.Learn.Server.Data;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Grades a submitted paper: a pure step (no database, no clock) between reading the submission and storing the
/// attempt. Each of the paper's questions is judged against its stored answer; a right answer earns the question's
/// points in this paper. A paper is passed when its score reaches the pass mark: a score equal to the pass mark
/// passes.
/// </summary>
public static class PaperGrading
{
    /// <summary>One question as graded: the student's answer (null when none was sent), the verdict and the points
    /// earned (the question's points when right, else 0).</summary>
    public sealed record GradedQuestion(QuestionBank Question, string? Answer, bool Right, int Points, int Sort);

    public sealed record GradedPaper(IReadOnlyList<GradedQuestion> Questions, int Score, bool Passed)
    {
        /// <summary>The questions answered, and answered wrong: what the wrong-question book takes (an empty answer is
        /// wrong but no mistake to learn from).</summary>
        public IReadOnlyList<GradedQuestion> Mistakes => Questions.Where(g => !g.Right && !string.IsNullOrWhiteSpace(g.Answer)).ToList();
    }

    /// <summary>The pass rule: the score reaches the pass mark.</summary>
    public static bool Passes(int score, int passScore) => score >= passScore;

    /// <param name="questions">The paper's questions in paper order with the points each is worth here.</param>
    /// <param name="answers">Question id to the student's answer.</param>
    public static GradedPaper Grade(IReadOnlyList<(QuestionBank question, int points, int sort)> questions,
        IReadOnlyDictionary<int, string?> answers, int passScore)
    {
        var score = 0;
        var graded = new List<GradedQuestion>(questions.Count);
        foreach (var (q, points, sort) in questions)
        {
            answers.TryGetValue(q.id, out var given);
            var right = AnswerGrading.IsRight(q.questionType, q.answer, given, q.randomOrder, Options(q));
            if (right) score += points;
            graded.Add(new GradedQuestion(q, given, right, right ? points : 0, sort));
        }
        return new GradedPaper(graded, score, Passes(score, passScore));
    }

    public static string?[] Options(QuestionBank q) => [q.optionA, q.optionB, q.optionC, q.optionD, q.optionE];
}
