using System.Collections.Concurrent;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// The courses and resources each student opened on this server within the last
/// <see cref="ServerSettings.StudyRecordSeconds"/> (a minute), so that opening one again soon (back and forth between
/// a list and the item) writes nothing. Bounded: past <see cref="MaxEntries"/> the whole memory is dropped at once
/// (the next opens are written again, which is only a little more work).
/// </summary>
public sealed class RecentOpens(TimeProvider clock, ServerSettings settings)
{
    private readonly TimeSpan Window = TimeSpan.FromSeconds(Math.Max(0, settings.StudyRecordSeconds));
    public const int MaxEntries = 200_000;
    private readonly ConcurrentDictionary<(int student, string kind, int id), long> _opened = new();

    /// <summary>True when the student has not opened the item here within the window (the open is then remembered).</summary>
    public bool FirstIn(int studentId, string kind, int id)
    {
        var now = clock.GetUtcNow().UtcTicks;
        var key = (studentId, kind, id);
        if (_opened.TryGetValue(key, out var at) && now - at < Window.Ticks) return false;
        if (_opened.Count >= MaxEntries) _opened.Clear();
        _opened[key] = now;
        return true;
    }

    /// <summary>The open was not recorded after all (the write failed): the next one writes again.</summary>
    public void Forget(int studentId, string kind, int id) => _opened.TryRemove((studentId, kind, id), out _);
}
