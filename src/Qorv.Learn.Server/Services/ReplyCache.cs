using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Finished replies of the busiest per-student pages (home data, catalogue lists, paper list), kept as UTF-8 bytes.
/// An entry is used only while the catalogue snapshot it was built from is current and the student's own state has
/// not changed (<see cref="Touch"/>), and for a few seconds at most. The cache is bounded by entries and by bytes:
/// past either, the oldest entries go first, so no stream of requests, signed in or not, can make it grow without
/// end. Its key is what changes the reply: the page, the student and the request's parameters in a fixed order
/// (never a header the caller is free to set).
/// <para>Invalidation has two doors and no others: <see cref="Touch"/> when one student's progress, attempts,
/// collections or sessions changed, and a published change of content (<see cref="ContentChanges"/>), which drops
/// every kept reply at once (each also carries the catalogue snapshot's stamp, so none built before the change is
/// served after it).</para>
/// </summary>
public sealed class ReplyCache
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(5);
    private readonly ConcurrentDictionary<int, long> _studentStamps = new();
    private readonly TimeProvider _clock;
    private readonly ServerSettings _settings;
    private readonly int _maxEntries;
    private readonly long _maxBytes;

    // Insertion order is age order: the list's first node is the oldest entry.
    private readonly Lock _lock = new();
    private readonly Dictionary<string, LinkedListNode<Entry>> _entries = new(StringComparer.Ordinal);
    private readonly LinkedList<Entry> _byAge = new();
    private long _bytes;
    private long _generation;

    /// <summary>Raised after <see cref="Touch"/> on this server, so that other servers sharing the database can be
    /// told (the argument is the student's id).</summary>
    public event Action<int>? Touched;

    public ReplyCache(TimeProvider clock, ServerSettings settings, ContentChanges changes)
    {
        changes.Applied += _ => DropAllHere();
        _clock = clock;
        _settings = settings;
        _maxEntries = Math.Max(1, settings.ReplyCacheEntries);
        _maxBytes = Math.Max(1, (long)(settings.ReplyCacheMegabytes * 1024 * 1024));
    }

    private sealed record Entry(string Key, byte[] Body, long ContentStamp, long StudentStamp, DateTimeOffset Expires);

    private static byte[] Serialize(object? data) =>
        JsonSerializer.SerializeToUtf8Bytes(new ApiResult { code = ResultCode.Ok, message = "操作成功", data = data }, Json.Options);

    public int Count { get { lock (_lock) return _entries.Count; } }

    public long Bytes { get { lock (_lock) return _bytes; } }

    /// <summary>The student's progress, attempts, collections or sessions changed: their kept replies are stale.</summary>
    public void Touch(int studentId)
    {
        TouchHere(studentId);
        Touched?.Invoke(studentId);
    }

    /// <summary>The same as <see cref="Touch"/> for a change announced by another server (not announced again).</summary>
    internal void TouchHere(int studentId) => _studentStamps.AddOrUpdate(studentId, 1, (_, v) => v + 1);

    /// <summary>Content every student sees changed, or this server may have missed what another told: every kept
    /// reply is stale.</summary>
    internal void DropAllHere()
    {
        lock (_lock)
        {
            _generation++;
            _entries.Clear();
            _byAge.Clear();
            _bytes = 0;
        }
    }

    /// <summary>The cache key of a page for a request: the page's name and the request's parameters, sorted by
    /// name (the parameter names a call takes are checked before, so only their values vary).</summary>
    public static string KeyOf(string page, RequestForm form, string? extra = null)
    {
        var b = new StringBuilder(page).Append('|');
        if (extra is not null) b.Append(extra).Append('|');
        foreach (var (k, v) in form.Values.OrderBy(p => p.Key, StringComparer.Ordinal)) b.Append(k).Append('=').Append(v).Append('&');
        return b.ToString();
    }

    public async Task<IResult> GetOrAddAsync(string key, int studentId, long contentStamp, Func<Task<object?>> build)
    {
        if (!_settings.ReplyCache) return Results.Bytes(Serialize(await build()), "application/json; charset=utf-8");
        var studentStamp = _studentStamps.GetValueOrDefault(studentId);
        var fullKey = studentId + "|" + key;
        var now = _clock.GetUtcNow();
        long generation;
        lock (_lock)
        {
            generation = _generation;
            if (_entries.TryGetValue(fullKey, out var node))
            {
                var hit = node.Value;
                if (hit.ContentStamp == contentStamp && hit.StudentStamp == studentStamp && hit.Expires > now)
                    return Results.Bytes(hit.Body, "application/json; charset=utf-8");
                Remove(node);
            }
        }
        var body = Serialize(await build());
        lock (_lock)
        {
            // A reply built while everything was dropped may be older than the change: it is not kept.
            if (generation == _generation && body.Length <= _maxBytes)
            {
                if (_entries.TryGetValue(fullKey, out var old)) Remove(old);
                var node = _byAge.AddLast(new Entry(fullKey, body, contentStamp, studentStamp, now + Lifetime));
                _entries[fullKey] = node;
                _bytes += body.Length;
                while (_entries.Count > _maxEntries || _bytes > _maxBytes) Remove(_byAge.First!);
            }
        }
        return Results.Bytes(body, "application/json; charset=utf-8");
    }

    private void Remove(LinkedListNode<Entry> node)
    {
        _byAge.Remove(node);
        _entries.Remove(node.Value.Key);
        _bytes -= node.Value.Body.Length;
    }
}
