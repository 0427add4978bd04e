using System.Net.Http.Json;
using System.Text.Json.Nodes;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.Tests;

/// <summary>The student API as the app calls it: sign in with the encrypted password, then send the token.</summary>
public sealed class StudentApi(Uri baseAddress) : IDisposable
{
    private readonly HttpClient _http = new() { BaseAddress = baseAddress };

    /// <summary>The envelope's code of a sign-in (0 when signed in; the token is then sent with every call).</summary>
    public async Task<int> SignInAsync(string account, string password)
    {
        var body = new FormUrlEncodedContent(new Dictionary<string, string>
        {
            ["username"] = account, ["password"] = Passwords.EncryptSignInPassword(password),
        });
        var reply = await (await _http.PostAsync("/login", body)).Content.ReadFromJsonAsync<JsonObject>();
        var code = reply!["code"]!.GetValue<int>();
        if (code == 0)
        {
            _http.DefaultRequestHeaders.Remove("Token-Type");
            _http.DefaultRequestHeaders.Remove("X-Access-Token");
            _http.DefaultRequestHeaders.Add("Token-Type", reply["data"]!["tokenType"]!.GetValue<string>());
            _http.DefaultRequestHeaders.Add("X-Access-Token", reply["data"]!["token"]!.GetValue<string>());
            StudentId = reply["data"]!["student"]!["id"]!.GetValue<int>();
        }
        return code;
    }

    public int StudentId { get; private set; }

    /// <summary>True when a call with the token is answered (the session is alive).</summary>
    public async Task<bool> SessionAliveAsync()
    {
        var reply = await _http.GetAsync($"/student/queryById?id={StudentId}");
        var json = await reply.Content.ReadFromJsonAsync<JsonObject>();
        return reply.IsSuccessStatusCode && json!["code"]!.GetValue<int>() == 0;
    }

    public HttpClient Http => _http;

    public void Dispose() => _http.Dispose();
}
