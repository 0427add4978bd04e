/*
 * Write is the way in: under the lock it opens the file on first use, rolls it when the next line
 * would pass the limit, then appends and flushes. Open and Roll rely on the caller holding that
 * lock. A null _writer means no file is open, which is how Write knows to open one.
 */
namespace Qorv.Framework;

/// <summary>
/// Appends log lines (colour markup kept) to "&lt;name&gt;.log" in a folder; when the file passes
/// <see cref="MaxBytes"/> it is moved to "&lt;name&gt;.1.log" (older ones shift up) and a new one starts.
/// At most <see cref="MaxFiles"/> old files are kept.
/// </summary>
public sealed class RollingFileLogSink : ILogSink, IDisposable
{
    private readonly object _gate = new();
    private readonly string _directory;
    private readonly string _name;
    private StreamWriter? _writer;
    /// <summary>
    /// Taken from the file on opening, then advanced by each line's UTF-8 size.
    /// </summary>
    private long _length;

    public RollingFileLogSink(string directory, string name = "qorv", long maxBytes = 1 << 20, int maxFiles = 5)
    {
        _directory = directory;
        _name = name;
        MaxBytes = maxBytes;
        MaxFiles = maxFiles;
        Directory.CreateDirectory(directory);
    }

    public long MaxBytes { get; }
    public int MaxFiles { get; }
    public string CurrentPath => Path.Combine(_directory, _name + ".log");

    public void Write(in LogEntry entry)
    {
        var line = entry + Environment.NewLine;
        lock (_gate)
        {
            if (_writer is null) Open();
            // An empty file is not rolled, so a single line longer than MaxBytes is still written
            // whole.
            if (_length > 0 && _length + line.Length > MaxBytes)
            {
                Roll();
                Open();
            }
            _writer!.Write(line);
            _writer.Flush();
            _length += System.Text.Encoding.UTF8.GetByteCount(line);
        }
    }

    private void Open()
    {
        // Append mode continues a file left by an earlier run, and the sharing flags let others
        // read or move it meanwhile.
        var stream = new FileStream(CurrentPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _length = stream.Length;
        _writer = new StreamWriter(stream, new System.Text.UTF8Encoding(false));
    }

    private void Roll()
    {
        _writer?.Dispose();
        _writer = null;
        string Old(int i) => Path.Combine(_directory, $"{_name}.{i}.log");
        if (File.Exists(Old(MaxFiles))) File.Delete(Old(MaxFiles));
        // Highest number first, so each move finds its target name free: with MaxFiles 5, 5 is
        // deleted, 4 becomes 5, down to 1 becoming 2.
        for (int i = MaxFiles - 1; i >= 1; i--)
            if (File.Exists(Old(i))) File.Move(Old(i), Old(i + 1));
        if (File.Exists(CurrentPath)) File.Move(CurrentPath, Old(1));
    }

    public void Dispose()
    {
        FrameworkLog.RemoveSink(this);
        lock (_gate)
        {
            _writer?.Dispose();
            _writer = null;
        }
    }
}
