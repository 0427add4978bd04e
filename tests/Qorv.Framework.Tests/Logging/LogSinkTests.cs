/*
 * Checks how colour markup is rendered or stripped for the console, how the log file rolls over,
 * and that one failing sink does not silence another. The markup tests call static functions on
 * plain strings, while the others write real files or go through FrameworkLog, whose sinks are
 * shared by the whole process.
 */
using Qorv.Framework;

namespace Qorv.Framework.Tests.Logging;

public class LogSinkTests
{
    /// <summary>
    /// ANSI codes have no way to return to the previous colour, so closing the inner red writes a
    /// reset and then yellow (33) again. Every result ends in one more reset, even for plain text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain\u001b[0m")]
    [InlineData("<color=green>ok</color>", "\u001b[32mok\u001b[0m\u001b[0m")]
    [InlineData("[net] <color=yellow>a <color=red>b</color> c</color>", "[net] \u001b[33ma \u001b[31mb\u001b[0m\u001b[33m c\u001b[0m\u001b[0m")]
    [InlineData("<color=#2F6BFF>x</color>", "\u001b[38;2;47;107;255mx\u001b[0m\u001b[0m")]
    public void Colour_markup_becomes_ansi_and_nested_tags_restore_the_outer_colour(string text, string expected) =>
        Assert.Equal(expected, ConsoleLogSink.RenderAnsi(text));

    [Fact]
    public void Redirected_output_has_no_markup() =>
        Assert.Equal("[net] a b", ConsoleLogSink.StripMarkup("[net] <color=green>a</color> <color=#FF0000>b</color>"));

    [Fact]
    public void File_keeps_markup_and_rolls_over_keeping_a_bounded_number_of_files()
    {
        var dir = Path.Combine(Path.GetTempPath(), "qorv-log-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var sink = new RollingFileLogSink(dir, "t", maxBytes: 200, maxFiles: 2);
            FrameworkLog.AddSink(sink);
            FrameworkLog.Debug("create ControlerManage:3", "green");
            // Closes the file before it is read. The using declaration disposes the sink again
            // later, so Dispose must stand a second call.
            sink.Dispose();
            Assert.Contains("<color=green>create ControlerManage:3</color>", File.ReadAllText(sink.CurrentPath));

            using var small = new RollingFileLogSink(dir, "r", maxBytes: 200, maxFiles: 2);
            for (int i = 0; i < 40; i++)
                small.Write(new LogEntry(DateTime.Now, LogLevel.Debug, $"line {i:00} ........................", null));
            small.Dispose();

            var files = Directory.GetFiles(dir, "r*.log").Select(Path.GetFileName).OrderBy(f => f).ToArray();
            // maxFiles counts the rolled files beside the current r.log, hence three. Forty lines
            // of over 30 characters exceed their 600 bytes, so the oldest are dropped.
            Assert.Equal(new[] { "r.1.log", "r.2.log", "r.log" }, files);
            Assert.Contains("line 39", File.ReadAllText(Path.Combine(dir, "r.log")));
            Assert.All(Directory.GetFiles(dir, "r*.log"), f => Assert.True(new FileInfo(f).Length <= 200));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_failing_sink_does_not_stop_the_others()
    {
        var broken = new ThrowingSink();
        FrameworkLog.AddSink(broken);
        try
        {
            using var log = FrameworkLog.Capture();
            FrameworkLog.Error("still logged");
            Assert.Equal(new[] { "still logged" }, log.Errors);
        }
        finally
        {
            // The sink list is process-wide, so a sink left here would go on throwing in later
            // tests.
            FrameworkLog.RemoveSink(broken);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public void Write(in LogEntry entry) => throw new IOException("disk full");
    }
}
