namespace Qorv.Framework;

public enum LogLevel { Debug, Warning, Error }

/// <summary>One log line as written: the message keeps any colour markup it carries.</summary>
public readonly record struct LogEntry(DateTime Time, LogLevel Level, string Message, string? Color)
{
    /// <summary>The message wrapped in the colour markup of <see cref="Color"/> when one was given.</summary>
    public string MarkedUp => string.IsNullOrEmpty(Color) ? Message : $"<color={Color}>{Message}</color>";

    public override string ToString()
    {
        var level = Level switch { LogLevel.Error => "E", LogLevel.Warning => "W", _ => "D" };
        return $"[{Time:HH:mm:ss.fff}] [{level}] {MarkedUp}";
    }
}

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The process log: a debug line with an optional colour name, warnings and errors. Lines go to
/// every attached sink (the console by default; the client adds a rolling file).
/// </summary>
public static class FrameworkLog
{
    private static readonly object s_gate = new();
    private static ILogSink[] s_sinks = { new ConsoleLogSink() };
    private static readonly AsyncLocal<MemoryLogSink[]?> s_captures = new();

    public static void Debug(string message, string? color = null) => Write(LogLevel.Debug, message, color);

    public static void Warning(string message) => Write(LogLevel.Warning, message, null);

    public static void Error(string message) => Write(LogLevel.Error, message, null);

    public static void Write(LogLevel level, string message, string? color)
    {
        var entry = new LogEntry(DateTime.Now, level, message ?? "", color);
        foreach (var sink in Volatile.Read(ref s_sinks))
        {
            try { sink.Write(entry); }
            catch (Exception) { /* a broken sink must not take the caller down */ }
        }
        var captures = s_captures.Value;
        if (captures is null) return;
        foreach (var capture in captures) capture.Write(entry);
    }

    public static void AddSink(ILogSink sink)
    {
        lock (s_gate) s_sinks = s_sinks.Append(sink).ToArray();
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (s_gate) s_sinks = s_sinks.Where(s => !ReferenceEquals(s, sink)).ToArray();
    }

    /// <summary>Removes every sink of type <typeparamref name="T"/> (for example the console in quiet runs).</summary>
    public static void RemoveSinks<T>() where T : ILogSink
    {
        lock (s_gate) s_sinks = s_sinks.Where(s => s is not T).ToArray();
    }

    public static IReadOnlyList<ILogSink> Sinks => Volatile.Read(ref s_sinks);

    /// <summary>
    /// Collects the lines written by the calling flow (this thread and the tasks and awaits that
    /// flow from it) until the returned handle is disposed. Lines of unrelated threads are not seen,
    /// so tests running side by side do not see each other's lines.
    /// </summary>
    public static MemoryLogSink Capture()
    {
        var sink = new MemoryLogSink(scoped: true);
        s_captures.Value = (s_captures.Value ?? Array.Empty<MemoryLogSink>()).Append(sink).ToArray();
        return sink;
    }

    internal static void EndCapture(MemoryLogSink sink)
    {
        var current = s_captures.Value;
        if (current is null) return;
        var rest = current.Where(s => !ReferenceEquals(s, sink)).ToArray();
        s_captures.Value = rest.Length == 0 ? null : rest;
    }
}

/// <summary>Keeps lines in memory; disposing detaches it from the log.</summary>
public sealed class MemoryLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly bool _scoped;

    public MemoryLogSink() { }

    internal MemoryLogSink(bool scoped) => _scoped = scoped;

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }

    public void Dispose()
    {
        if (_scoped) FrameworkLog.EndCapture(this);
        else FrameworkLog.RemoveSink(this);
    }
}
