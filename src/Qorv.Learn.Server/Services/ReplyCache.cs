using System.Collections.Concurrent;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Caching.Memory;
using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Server.Services;

/// <summary>
/// Finished replies of the busiest per-student pages (home data, paper list), kept as UTF-8 bytes. An entry is
/// used only while the catalogue snapshot it was built from is current and the student's own state has not
/// changed on this server (<see cref="Touch"/>), and for a few seconds at most, so other servers sharing the
/// database are seen soon.
/// </summary>
public sealed class ReplyCache(IMemoryCache cache, TimeProvider clock, ServerSettings settings)
{
    private static readonly TimeSpan Lifetime = TimeSpan.FromSeconds(5);
    private readonly ConcurrentDictionary<int, long> _studentStamps = new();

    private sealed record Entry(byte[] Body, long ContentStamp, long StudentStamp);

    private static byte[] Serialize(object? data) =>
        JsonSerializer.SerializeToUtf8Bytes(new ApiResult { code = ResultCode.Ok, message = "操作成功", data = data }, Json.Options);

    /// <summary>The student's progress, attempts or collections changed.</summary>
    public void Touch(int studentId) => _studentStamps.AddOrUpdate(studentId, 1, (_, v) => v + 1);

    public async Task<IResult> GetOrAddAsync(string key, int studentId, long contentStamp, Func<Task<object?>> build)
    {
        if (!settings.ReplyCache) return Results.Bytes(Serialize(await build()), "application/json; charset=utf-8");
        var studentStamp = _studentStamps.GetValueOrDefault(studentId);
        var cacheKey = (key, studentId);
        if (cache.TryGetValue(cacheKey, out Entry? hit) && hit!.ContentStamp == contentStamp && hit.StudentStamp == studentStamp)
            return Results.Bytes(hit.Body, "application/json; charset=utf-8");
        var body = Serialize(await build());
        cache.Set(cacheKey, new Entry(body, contentStamp, studentStamp),
            new MemoryCacheEntryOptions { AbsoluteExpiration = clock.GetUtcNow() + Lifetime, Size = null });
        return Results.Bytes(body, "application/json; charset=utf-8");
    }
}
