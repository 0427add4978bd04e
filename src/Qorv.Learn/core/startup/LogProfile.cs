/*
 * The watch starts in a field initialiser, before the constructor body, so the logged time runs
 * from construction to disposal and Elapsed can be read meanwhile.
 */
using System.Diagnostics;

/// <summary>A scoped stopwatch: on disposal logs "[LP] label  elapsed".</summary>
public sealed class LogProfile : IDisposable
{
    private readonly string _label;
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public LogProfile(string v)
    {
        _label = v;
    }

    public TimeSpan Elapsed => _watch.Elapsed;

    public void Dispose()
    {
        _watch.Stop();
        DebugUtil.Log(string.Format("[LP] {0}  {1}", _label, _watch.Elapsed));
    }
}
