/*
 * Sends requests whose host, headers and query the caller is free to vary, and checks that neither
 * the reply cache nor the addresses in rich content can be steered by them. Each test starts its
 * own server, because the cache bounds, the public address and the proxies are settings given at
 * the start. The cache test reads the count and size straight from the ReplyCache service after
 * each group of requests; its groups build on one another and must keep their order.
 */
using Microsoft.Extensions.DependencyInjection;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

/// <summary>The reply cache under requests an anonymous caller can vary freely, and the addresses rich content is
/// given.</summary>
public class ReplyCacheTests
{
    /// <summary>
    /// Sends a GET with a chosen Host header while the connection still goes to the client's base
    /// address. The other headers are added without validation so that they go out as written. The
    /// body is returned whatever the status.
    /// </summary>
    private static async Task<string> GetWithHost(HttpClient http, string pathAndQuery, string host, params (string, string)[] headers)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, pathAndQuery);
        request.Headers.Host = host;
        foreach (var (k, v) in headers) request.Headers.TryAddWithoutValidation(k, v);
        using var reply = await http.SendAsync(request);
        return await reply.Content.ReadAsStringAsync();
    }

    [Fact]
    public async Task Any_host_header_shares_one_entry_and_varied_queries_stay_within_the_entry_and_byte_bounds()
    {
        // The bounds are small so that a few hundred requests pass them: 40 entries, and 0.25 MB,
        // which is 256 * 1024 = 262144 bytes.
        await using var own = await OwnServer.StartAsync(("Server:ReplyCacheEntries", "40"), ("Server:ReplyCacheMegabytes", "0.25"));
        var replies = own.Server.Services.GetRequiredService<ReplyCache>();
        using var http = new HttpClient { BaseAddress = own.Server.BaseAddress };
        var bodies = new HashSet<string>();
        for (var i = 0; i < 200; i++)
            bodies.Add(await GetWithHost(http, "/frontIndex/getResourcePage?current=1&size=100", $"h{i}.example:{i + 1}"));
        // The reply does not depend on the host sent, so neither does the key.
        Assert.Single(bodies);
        Assert.Equal(1, replies.Count);

        // Pages past the end, each a different reply: the oldest go, the bounds hold.
        for (var i = 0; i < 300; i++)
        {
            // 300 different pages against 40 places. The lower bound of 1 makes sure that replies
            // are still being kept at all.
            await GetWithHost(http, $"/frontIndex/getResourcePage?current={1000 + i}&size=100", "x.example");
            Assert.InRange(replies.Count, 1, 40);
        }
        // Full pages of about 20 KB each: the byte bound, not the entry bound, decides.
        for (var size = 50; size < 100; size++)
        {
            // At about 20 KB each, some 12 replies fill the 256 KB, far fewer than the 40 entries
            // allowed.
            await GetWithHost(http, $"/frontIndex/getResourcePage?current=1&size={size}", "x.example");
            Assert.InRange(replies.Bytes, 1, 256 * 1024);
        }
        Assert.True(replies.Count < 40, $"{replies.Count} entries of {replies.Bytes} bytes");
        // The newest stays.
        var before = replies.Count;
        // The last query of the loop again, with its parameters swapped and another host: neither
        // may lead to a new entry.
        await GetWithHost(http, "/frontIndex/getResourcePage?size=99&current=1", "y.example");
        Assert.Equal(before, replies.Count);
        // A published change of content drops every kept reply at once.
        own.Server.Services.GetRequiredService<ContentChanges>().Announce(new ContentChange("course", 0));
        // Checked without waiting, so Announce must have emptied the cache by the time it returns.
        Assert.Equal(0, replies.Count);
        Assert.Equal(0, replies.Bytes);
    }

    public static TheoryData<string, (string, string)[], (string, string)[], string?> AddressCases => new()
    {
        // setting(s), headers, expected base (null: the server's own address)
        { "a Host header sent straight to the server", [], [("Host", "evil.example")], null },
        { "a forwarded host from an address that is no trusted proxy", [], [("X-Forwarded-Host", "evil.example")], null },
        { "the public address", [("Server:PublicAddress", "https://learn.school.cn/")], [("Host", "evil.example")], "https://learn.school.cn" },
        { "the trusted proxy's forwarded host", [("Server:TrustedProxies", "127.0.0.1")],
            [("X-Forwarded-Host", "learn.school.cn"), ("X-Forwarded-Proto", "https"), ("X-Forwarded-For", "10.1.2.3")], "https://learn.school.cn" },
    };

    /// <summary>
    /// Runs once for each address case; the first value only names the case in the failure message.
    /// </summary>
    [Theory]
    [MemberData(nameof(AddressCases))]
    public async Task Rich_content_addresses_come_from_the_server_s_settings_never_from_the_caller(
        string what, (string, string)[] settings, (string, string)[] headers, string? expected)
    {
        await using var own = await OwnServer.StartAsync(settings);
        using var c = own.Anonymous();
        var signedIn = await c.PostAsync("/login", $"username=demo&password={Passwords.EncryptSignInPassword(SeedSettings.DemoPassword)}");
        using var http = new HttpClient { BaseAddress = own.Server.BaseAddress };
        // The token goes onto a plain HttpClient because GetWithHost needs one to set the Host
        // header itself.
        http.DefaultRequestHeaders.TryAddWithoutValidation("Token-Type", signedIn.Data!["tokenType"]!.GetValue<string>());
        http.DefaultRequestHeaders.TryAddWithoutValidation("X-Access-Token", signedIn.Data!["token"]!.GetValue<string>());
        var cases = (await c.GetAsync("/frontIndex/getResourcePage", "courseForms=3&current=1&size=1")).Records;
        var id = cases[0]!["id"]!.GetValue<int>();
        // With no Host in the case, FirstOrDefault gives a tuple of nulls and the server's own
        // authority is used. Host is then taken out of the other headers, as it is passed
        // separately.
        var host = headers.FirstOrDefault(h => h.Item1 == "Host").Item2 ?? own.Server.BaseAddress.Authority;
        var body = await GetWithHost(http, $"/resourceCenter/queryById?id={id}", host, headers.Where(h => h.Item1 != "Host").ToArray());
        // GetLeftPart gives scheme, host and port without a closing slash. The public address is
        // set with one, so the server must drop it to avoid a double slash before upFiles.
        var want = expected ?? own.Server.BaseAddress.GetLeftPart(UriPartial.Authority);
        var html = System.Text.Json.Nodes.JsonNode.Parse(body)!["data"]!["copyWriterContent"]!.GetValue<string>();
        Assert.True(html.Contains($"src=\"{want}/upFiles/", StringComparison.Ordinal), $"{what}: {html[..Math.Min(html.Length, 300)]}");
        Assert.DoesNotContain("evil.example", html);
    }
}
