using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

public class GradingTests
{
    [Theory]
    // kind, stored answer, student answer, randomOrder, right?
    [InlineData("1", "B", "B", null, true)]
    [InlineData("1", "B", "b", null, true)]
    [InlineData("1", "B", "C", null, false)]
    [InlineData("7", "A", "A", null, true)]
    [InlineData("3", "A", "B", null, false)]
    [InlineData("5", "D", "D", null, true)]
    [InlineData("2", "A,C", "C,A", null, true)]
    [InlineData("2", "A,C", "A", null, false)]
    [InlineData("2", "A,C", "A,C,D", null, false)]
    [InlineData("6", "CABD", "CABD", null, true)]
    [InlineData("6", "CABD", "ABCD", null, false)]
    [InlineData("6", "CABD", "CAB", null, false)]
    [InlineData("8", "拔|119", "拔|119", null, true)]
    [InlineData("8", "拔|119", " 拔 |119 ", null, true)]
    [InlineData("8", "4|red|", "4|RED|", null, true)]
    [InlineData("8", "拔|119", "拔", null, false)]
    [InlineData("8", "拔|119", "拔|120", null, false)]
    [InlineData("4", "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", "A:B,B:D,C:A,D:C", "CADB", true)]
    [InlineData("4", "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", "D:C,C:A,B:D,A:B", "CADB", true)]
    [InlineData("4", "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", "A:B,B:D,C:A", "CADB", false)]
    [InlineData("4", "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", "A:A,B:B,C:C,D:D", "CADB", false)]
    [InlineData("4", "A:禁止吸烟,B:当心触电,C:必须戴安全帽,D:安全出口", "A:B,B:D,C:A,D:C,D:C", "CADB", false)]
    [InlineData("4", "A:加油站,B:配电室,C:楼梯口", "A:C,B:A,C:B", "BCA", true)]
    [InlineData("1", "B", "", null, false)]
    [InlineData("1", "B", null, null, false)]
    [InlineData("9", "A", "A", null, false)]
    public void Each_kind_is_judged_by_its_own_rule(string kind, string stored, string? given, string? order, bool right) =>
        Assert.Equal(right, Grading.IsRight(kind, stored, given, order));
}
