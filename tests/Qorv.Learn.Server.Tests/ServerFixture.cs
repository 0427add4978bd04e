/*
 * Gives the tests a running server and an HTTP client that speaks the app's protocol. xUnit calls
 * InitializeAsync before the tests of a class and DisposeAsync after them, so Server may be used
 * only in between. Tests get an ApiClient from Anonymous or SignInAsync, and its calls return a
 * Reply holding the parsed envelope. Options is static so that tests which start their own servers
 * or processes use the same choice of database.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Qorv.Learn.Server;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Tests;

/// <summary>A real server on 127.0.0.1 (free port) with a fresh database: a new SQLite file, or, with
/// QORV_TEST_DB=postgres, a new PostgreSQL database on the server named by QORV_TEST_PG.</summary>
public sealed class ServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has finished.
    /// </summary>
    public RunningServer Server { get; private set; } = null!;
    public string DataDirectory { get; } = Path.Combine(Path.GetTempPath(), "qorv-server-tests-" + Environment.UserName, Guid.NewGuid().ToString("N"));

    public static bool OnPostgres =>
        string.Equals(Environment.GetEnvironmentVariable("QORV_TEST_DB"), "postgres", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers can run side by side. On PostgreSQL each
    /// call makes up a new database name, so two servers that are to share a database must also
    /// share one ConnectionString.
    /// </summary>
    public static ServerStartOptions Options(string dataDir, int extraStudents = 0)
    {
        var o = new ServerStartOptions { DataDirectory = dataDir, Urls = "http://127.0.0.1:0", ExtraStudents = extraStudents };
        if (OnPostgres)
        {
            var baseCs = Environment.GetEnvironmentVariable("QORV_TEST_PG")
                         ?? "Host=127.0.0.1;Port=5432;Username=postgres;Password=postgres";
            o.DatabaseProvider = "Postgres";
            // Trimming the semicolon keeps the join clean whether or not the variable ends in one:
            // "Host=h;" and "Host=h" both give "Host=h;Database=qorv_test_...".
            o.ConnectionString = $"{baseCs.TrimEnd(';')};Database=qorv_test_{Guid.NewGuid():N}";
        }
        return o;
    }

    public async Task InitializeAsync() => Server = await ServerHost.StartAsync(Options(DataDirectory));

    public async Task DisposeAsync()
    {
        // The server has to stop first, since it may still hold files in the directory; a
        // directory that cannot be deleted does not fail the tests.
        await Server.DisposeAsync();
        try { Directory.Delete(DataDirectory, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    public ApiClient Anonymous() => new(Server.BaseAddress);

    /// <summary>
    /// Fails the calling test at once if the login is refused, so a returned client carries a token
    /// and its StudentId. The caller disposes it.
    /// </summary>
    public async Task<ApiClient> SignInAsync(string account = SeedSettings.DemoAccount, string password = SeedSettings.DemoPassword)
    {
        var client = new ApiClient(Server.BaseAddress);
        var reply = await client.PostAsync("/login", $"username={account}&password={Passwords.EncryptSignInPassword(password)}");
        Assert.Equal(0, reply.Code);
        client.SetToken(reply.Data!["tokenType"]!.GetValue<string>(), reply.Data!["token"]!.GetValue<string>());
        client.StudentId = reply.Data!["student"]!["id"]!.GetValue<int>();
        return client;
    }
}

/// <summary>One envelope as received.</summary>
public sealed record Reply(HttpStatusCode Status, int Code, string? Message, JsonNode? Data, string Body)
{
    /// <summary>
    /// Only for paged replies: it throws when Data is null or has no "records" array.
    /// </summary>
    public JsonArray Records => Data!["records"]!.AsArray();
}

/// <summary>Sends parameter text the way the app does: as it stands (no percent-encoding), in the query of a
/// GET or the form body of a POST, with the two token headers once signed in.</summary>
public sealed class ApiClient(Uri baseAddress) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = baseAddress };
    public int StudentId { get; set; }

    /// <summary>
    /// The old headers are removed first, because adding to an existing header would send both
    /// values. Skipping validation lets tests send empty or made-up values.
    /// </summary>
    public void SetToken(string type, string token)
    {
        _http.DefaultRequestHeaders.Remove("Token-Type");
        _http.DefaultRequestHeaders.Remove("X-Access-Token");
        _http.DefaultRequestHeaders.TryAddWithoutValidation("Token-Type", type);
        _http.DefaultRequestHeaders.TryAddWithoutValidation("X-Access-Token", token);
    }

    public Task<Reply> GetAsync(string path, string query = "") =>
        SendAsync(new HttpRequestMessage(HttpMethod.Get, query.Length == 0 ? path : path + "?" + query));

    public Task<Reply> PostAsync(string path, string body = "", string contentType = "application/x-www-form-urlencoded")
    {
        // Raw bytes keep the body exactly as given; FormUrlEncodedContent would percent-encode it.
        var content = new ByteArrayContent(Encoding.UTF8.GetBytes(body));
        content.Headers.ContentType = MediaTypeHeaderValue.Parse(contentType);
        // The app labels its bodies gzip without compressing them.
        content.Headers.ContentEncoding.Add("gzip");
        return SendAsync(new HttpRequestMessage(HttpMethod.Post, path) { Content = content });
    }

    /// <summary>
    /// Returns the response unparsed, for replies that are not envelopes; the caller disposes it.
    /// </summary>
    public async Task<HttpResponseMessage> RawAsync(HttpRequestMessage request) => await _http.SendAsync(request);

    private async Task<Reply> SendAsync(HttpRequestMessage request)
    {
        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsStringAsync();
        JsonNode? root;
        // An empty or non-JSON body fails the test with its status and text, which tells more than
        // a bare parse error.
        try { root = JsonNode.Parse(body); }
        catch (JsonException) { throw new Xunit.Sdk.XunitException($"Not JSON ({(int)response.StatusCode}): {body}"); }
        // "code" must be present, while "message" and "data" may be missing or null.
        return new Reply(response.StatusCode, root!["code"]!.GetValue<int>(), root["message"]?.GetValue<string>(), root["data"], body);
    }

    public void Dispose() => _http.Dispose();
}
