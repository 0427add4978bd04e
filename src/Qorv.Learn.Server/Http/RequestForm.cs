using System.Globalization;
using System.IO.Compression;
using System.Text;
using Microsoft.AspNetCore.Http;

namespace Qorv.Learn.Server.Http;

/// <summary>
/// The parameters of a request: the query of a GET, the query and the body of a POST.
/// Reads what the client really sends: values inserted without percent-encoding (a "+" stays a "+",
/// a JSON document such as questionJson may hold "&amp;" and "="), percent-encoded values, a trailing "&amp;",
/// empty values ("createBy="), booleans "True"/"False".
/// </summary>
public sealed class RequestForm
{
    private const int MaxBodyBytes = 4 * 1024 * 1024;
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    /// <summary>The raw body when it was sent as application/json.</summary>
    public string? JsonBody { get; private set; }

    public IReadOnlyDictionary<string, string> Values => _values;

    public static RequestForm FromText(string? text)
    {
        var f = new RequestForm();
        Parse(text, f._values);
        return f;
    }

    public static async ValueTask<RequestForm?> BindAsync(HttpContext ctx)
    {
        if (ctx.Items.TryGetValue(typeof(RequestForm), out var cached)) return (RequestForm)cached!;
        var form = new RequestForm();
        Parse(ctx.Request.QueryString.Value, form._values);
        if (!HttpMethods.IsGet(ctx.Request.Method) && !HttpMethods.IsHead(ctx.Request.Method))
        {
            var body = await ReadBodyAsync(ctx.Request);
            var type = ctx.Request.ContentType ?? "";
            if (type.Contains("json", StringComparison.OrdinalIgnoreCase)) form.JsonBody = body;
            else Parse(body, form._values);
        }
        ctx.Items[typeof(RequestForm)] = form;
        return form;
    }

    private static async Task<string> ReadBodyAsync(HttpRequest request)
    {
        if (request.ContentLength > MaxBodyBytes)
            throw new ApiException(ResultCode.BadRequest, "请求内容过大", 413);
        using var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = await request.Body.ReadAsync(chunk)) > 0)
        {
            buffer.Write(chunk, 0, n);
            if (buffer.Length > MaxBodyBytes) throw new ApiException(ResultCode.BadRequest, "请求内容过大", 413);
        }
        var bytes = buffer.ToArray();
        // The client labels every request "Content-Encoding: gzip" but sends plain text; only a body that
        // really starts with the gzip magic is inflated, and the size limit holds for what it inflates to,
        // counted while inflating.
        if (bytes.Length > 2 && bytes[0] == 0x1f && bytes[1] == 0x8b)
        {
            try
            {
                using var gz = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
                using var plain = new MemoryStream();
                while ((n = await gz.ReadAsync(chunk)) > 0)
                {
                    if (plain.Length + n > MaxBodyBytes) throw new ApiException(ResultCode.BadRequest, "请求内容过大", 413);
                    plain.Write(chunk, 0, n);
                }
                bytes = plain.ToArray();
            }
            catch (InvalidDataException)
            {
                throw new ApiException(ResultCode.BadRequest, "请求内容无法解压", 400);
            }
        }
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Splits name=value pairs at "&amp;". A value that starts with "[" or "{" is read as one JSON
    /// document up to its closing bracket, so "&amp;" inside it does not split it.</summary>
    public static void Parse(string? text, Dictionary<string, string> into)
    {
        if (string.IsNullOrEmpty(text)) return;
        var i = text[0] == '?' ? 1 : 0;
        var len = text.Length;
        while (i < len)
        {
            if (text[i] == '&') { i++; continue; }
            var nameEnd = i;
            while (nameEnd < len && text[nameEnd] != '=' && text[nameEnd] != '&') nameEnd++;
            if (nameEnd >= len || text[nameEnd] == '&')
            {
                // A piece without "=" carries no value; it is ignored.
                i = nameEnd;
                continue;
            }
            var name = Decode(text.AsSpan(i, nameEnd - i)).Trim();
            var start = nameEnd + 1;
            string value;
            if (start < len && (text[start] == '[' || text[start] == '{') && ScanJson(text, start) is var end and > 0
                && (end == len || text[end] == '&'))
            {
                value = text.Substring(start, end - start);
                i = end;
            }
            else
            {
                var amp = text.IndexOf('&', start);
                if (amp < 0) amp = len;
                value = Decode(text.AsSpan(start, amp - start));
                i = amp;
            }
            if (name.Length > 0) into[name] = value;
        }
    }

    /// <summary>Index just past the JSON value starting at <paramref name="start"/>, or -1.</summary>
    private static int ScanJson(string s, int start)
    {
        var depth = 0;
        var inString = false;
        for (var k = start; k < s.Length; k++)
        {
            var c = s[k];
            if (inString)
            {
                if (c == '\\') k++;
                else if (c == '"') inString = false;
                continue;
            }
            switch (c)
            {
                case '"': inString = true; break;
                case '[' or '{': depth++; break;
                case ']' or '}':
                    depth--;
                    if (depth == 0) return k + 1;
                    break;
            }
        }
        return -1;
    }

    /// <summary>Percent-decoding of valid %XX sequences as UTF-8; "+" and stray "%" are kept.</summary>
    public static string Decode(ReadOnlySpan<char> s)
    {
        if (s.IndexOf('%') < 0) return s.ToString();
        var bytes = new List<byte>(s.Length);
        Span<byte> tmp = stackalloc byte[4];
        for (var k = 0; k < s.Length; k++)
        {
            if (s[k] == '%' && k + 2 < s.Length && IsHex(s[k + 1]) && IsHex(s[k + 2]))
            {
                bytes.Add((byte)(HexVal(s[k + 1]) * 16 + HexVal(s[k + 2])));
                k += 2;
                continue;
            }
            if (char.IsHighSurrogate(s[k]) && k + 1 < s.Length)
            {
                var n = Encoding.UTF8.GetBytes(s.Slice(k, 2), tmp);
                for (var b = 0; b < n; b++) bytes.Add(tmp[b]);
                k++;
                continue;
            }
            var m = Encoding.UTF8.GetBytes(s.Slice(k, 1), tmp);
            for (var b = 0; b < m; b++) bytes.Add(tmp[b]);
        }
        return Encoding.UTF8.GetString(bytes.ToArray());
    }

    private static bool IsHex(char c) => c is >= '0' and <= '9' or >= 'a' and <= 'f' or >= 'A' and <= 'F';
    private static int HexVal(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;

    public bool Has(string name) => _values.ContainsKey(name);

    /// <summary>The text of a parameter; null when absent, "" when sent empty.</summary>
    public string? Text(string name) => _values.TryGetValue(name, out var v) ? v : null;

    /// <summary>The text, or null when absent or empty.</summary>
    public string? NonEmpty(string name) => _values.TryGetValue(name, out var v) && v.Length > 0 ? v : null;

    /// <summary>An optional integer: null when absent or empty; a value that is not a number is refused.</summary>
    public int? Int(string name)
    {
        var v = NonEmpty(name);
        if (v is null) return null;
        if (int.TryParse(v.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        // Numbers written as "3.0" by some clients.
        if (double.TryParse(v.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && d == Math.Floor(d)
            && d is >= int.MinValue and <= int.MaxValue)
            return (int)d;
        throw ApiException.BadParameter(name);
    }

    /// <summary>An integer filter where 0 and -1 ("全部") mean no filter.</summary>
    public int? Filter(string name)
    {
        var n = Int(name);
        return n is null or 0 or -1 ? null : n;
    }

    public int Required(string name) => Int(name) ?? throw ApiException.Missing(name);

    public string RequiredText(string name) => NonEmpty(name) ?? throw ApiException.Missing(name);

    public bool? Bool(string name)
    {
        var v = NonEmpty(name);
        if (v is null) return null;
        return v.Trim().ToLowerInvariant() switch
        {
            "true" or "1" => true,
            "false" or "0" => false,
            _ => throw ApiException.BadParameter(name),
        };
    }

    /// <summary>Rows before the page: a page past the end (even current = int.MaxValue) skips everything.</summary>
    public static int Offset(int current, int size) => (int)Math.Min(int.MaxValue, Math.Max(0L, (long)(current - 1) * size));

    /// <summary>Page number and size: current defaults to 1, size to 10, size capped at 500.</summary>
    public (int current, int size) Paging(int defaultSize = 10)
    {
        var current = Int("current") ?? 1;
        var size = Int("size") ?? defaultSize;
        if (current < 1) current = 1;
        if (size < 1) size = defaultSize;
        if (size > 500) size = 500;
        return (current, size);
    }
}
