/*
 * Runs AnswerGrading.IsRight over the shared table in GradingCases and checks WireSolution against
 * solutions written out in full.
 */
namespace Qorv.Learn.Grading.Tests;

public class AnswerGradingTests
{
    [Theory]
    [MemberData(nameof(GradingCases.All), MemberType = typeof(GradingCases))]
    public void Each_kind_is_judged_by_its_own_rule(string kind, string? stored, string? given, string? order, string? rows, bool right) =>
        Assert.Equal(right, AnswerGrading.IsRight(kind, stored, given, order, GradingCases.Options(rows)));

    /// <summary>
    /// With order BCA the right rows show the texts of B, C and A in turn, so A joins row C, B row
    /// A and C row B. Rows "AC" leaves out left row B.
    /// </summary>
    [Theory]
    [InlineData("A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", "CADB", null, "A:B,B:D,C:A,D:C")]
    [InlineData("A:x,B:y,C:z", "BCA", null, "A:C,B:A,C:B")]
    [InlineData("A:x,B:y,C:z", "BCA", "AC", "A:C,C:B")]
    [InlineData("A:x,B:y", null, null, "A:A,B:B")]
    public void The_correct_line_connection_names_the_right_row_of_each_left_row(string stored, string? order, string? rows, string solution) =>
        Assert.Equal(solution, AnswerGrading.WireSolution(stored, order, rows is null ? null : GradingCases.Options(rows)));
}
