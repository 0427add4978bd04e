using System.Net;
using System.Text.RegularExpressions;

namespace Qorv.Learn.Admin.Tests;

/// <summary>One reply of the console as a browser gets it (redirects are not followed, so they can be checked).</summary>
public sealed record PageReply(HttpStatusCode Status, string Body, string? Redirect, HttpResponseMessage Response)
{
    public bool Refused => (int)Status >= 400 || Redirect is "/admin" || Redirect?.StartsWith("/admin?", StringComparison.Ordinal) == true
                           || Redirect?.StartsWith("/admin/denied", StringComparison.Ordinal) == true;
}

/// <summary>A browser without a window: keeps the console's cookies, reads each form's token from the page it is
/// on and sends it back with the form, as a browser does.</summary>
public sealed partial class ConsoleClient : IDisposable
{
    private readonly HttpClient _http;
    public CookieContainer Cookies { get; } = new();

    public ConsoleClient(Uri baseAddress)
    {
        _http = new HttpClient(new HttpClientHandler { CookieContainer = Cookies, AllowAutoRedirect = false }) { BaseAddress = baseAddress };
    }

    public HttpClient Http => _http;

    public async Task<PageReply> GetAsync(string path) => await ReadAsync(await _http.GetAsync(path));

    /// <summary>Opens <paramref name="formPage"/> (the page the form is on), then posts the form to
    /// <paramref name="action"/> (the page itself when not given) with the page's token.</summary>
    public async Task<PageReply> SubmitAsync(string formPage, Dictionary<string, string> fields, string? action = null,
        string? token = null)
    {
        token ??= await TokenAsync(formPage);
        var all = new Dictionary<string, string>(fields) { ["__form"] = token };
        return await ReadAsync(await _http.PostAsync(action ?? formPage, new FormUrlEncodedContent(all)));
    }

    /// <summary>A form with a file (multipart), as a browser sends an upload.</summary>
    public async Task<PageReply> UploadAsync(string formPage, string fileField, string fileName, byte[] file,
        Dictionary<string, string>? fields = null, string? action = null)
    {
        var token = await TokenAsync(formPage);
        using var content = new MultipartFormDataContent { { new StringContent(token), "__form" } };
        foreach (var (k, v) in fields ?? []) content.Add(new StringContent(v), k);
        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/octet-stream");
        content.Add(part, fileField, fileName);
        return await ReadAsync(await _http.PostAsync(action ?? formPage, content));
    }

    public async Task<string> TokenAsync(string formPage)
    {
        var page = await GetAsync(formPage);
        var m = TokenField().Match(page.Body);
        Assert.True(m.Success, $"no form token on {formPage} ({(int)page.Status} {page.Redirect})");
        return m.Groups[1].Value;
    }

    private static async Task<PageReply> ReadAsync(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync();
        var location = response.Headers.Location;
        var redirect = location is null ? null : location.IsAbsoluteUri ? location.PathAndQuery : location.OriginalString;
        return new PageReply(response.StatusCode, body, redirect, response);
    }

    [GeneratedRegex("name=\"__form\" type=\"hidden\" value=\"([^\"]+)\"")]
    private static partial Regex TokenField();

    public void Dispose() => _http.Dispose();
}
