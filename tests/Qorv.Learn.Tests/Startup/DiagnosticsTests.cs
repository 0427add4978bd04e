/*
 * Checks two debugging helpers by their exact text: a property dump of an object, and a timer that
 * writes one log line when disposed. The Sample class supplies a normal, a get-only, a throwing
 * and a null property, so one expected string covers every case.
 */
using System.Text.RegularExpressions;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Startup;

[Collection(StartupCollection.Name)]
public class DiagnosticsTests
{
    private sealed class Sample
    {
        public string Name { get; set; } = "课程";
        public int Count => 3;
        public string Broken => throw new InvalidOperationException("unreadable");
        public object? Nothing => null;
    }

    [Fact]
    public void ObjectToString_lists_readable_properties_and_skips_failing_ones() =>
        Assert.Equal("Name:  课程\r\nCount:  3\r\nNothing:  \r\n", DebugUtil.ObjectToString(new Sample()));

    [Fact]
    public void LogProfile_logs_its_label_and_the_elapsed_time_when_disposed()
    {
        using var log = FrameworkLog.Capture();
        // The inner using must end before the log is read, because the line is written on
        // disposal.
        using (new LogProfile("加载试卷"))
        {
            Thread.Sleep(2);
        }
        var line = Assert.Single(log.Entries).Message;
        // The fraction of a second is optional in the pattern, with at most seven digits.
        Assert.Matches(new Regex(@"^\[LP\] 加载试卷  \d\d:\d\d:\d\d(\.\d{1,7})?$"), line);
    }
}
