using System.Text;
using Microsoft.AspNetCore.Antiforgery;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;

namespace Qorv.Learn.Admin.Import;

/// <summary>
/// An import page's upload (students, questions) read by hand instead of by the framework's form binding, so that a
/// file over the size setting is answered by the page: each file is kept in memory up to <c>maxFileBytes</c>; past that the rest of it is
/// read and dropped (the browser is still sending it, and a reply before the body is read would reach it as a reset
/// connection), and <see cref="TooLarge"/> names the file. A body longer than <see cref="DrainBytes"/> is not read to
/// its end.
/// </summary>
public sealed class ImportUpload
{
    /// <summary>The most of an upload read (and dropped) so the page can still answer.</summary>
    public const long DrainBytes = 1024L * 1024 * 1024;

    private const int MaxFieldChars = 4096;

    public Dictionary<string, string> Fields { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, (string fileName, byte[] bytes)> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>The name of the form's file that was over the size setting, or null.</summary>
    public string? TooLarge { get; private set; }

    /// <summary>Why the form could not be read (not a file upload, cut off), or null.</summary>
    public string? Broken { get; private set; }

    public string? this[string name] => Fields.TryGetValue(name, out var v) ? v : null;

    /// <summary>Checks the form's token (a field of the form read by hand) as if it came in the header; throws as the
    /// framework's check does. A body too long to be read at all brought no fields and nothing of it is used: not checked.</summary>
    public async Task CheckTokenAsync(HttpContext ctx, IAntiforgery antiforgery, AntiforgeryOptions options)
    {
        if (Fields.Count == 0 && TooLarge is not null) return;
        ctx.Request.Headers[options.HeaderName ?? "X-Form-Token"] = this[options.FormFieldName] ?? "-";
        await antiforgery.ValidateRequestAsync(ctx);
    }

    public static async Task<ImportUpload> ReadAsync(HttpContext ctx, long maxFileBytes, CancellationToken ct)
    {
        var form = new ImportUpload();
        if (Server.Media.MultipartParts.Boundary(ctx.Request) is not { } boundary)
        {
            form.Broken = "上传的表单格式不正确，请选择文件后再提交";
            return form;
        }
        if (ctx.Request.ContentLength > DrainBytes)
        {
            form.TooLarge = "file";
            return form;
        }
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = DrainBytes;
        var reader = new MultipartReader(boundary, ctx.Request.Body) { BodyLengthLimit = null };
        try
        {
            MultipartSection? section;
            while ((section = await reader.ReadNextSectionAsync(ct)) is not null)
            {
                if (!Server.Media.MultipartParts.TryName(section, out var name, out var fileName)) continue;
                if (fileName is null)
                {
                    form.Fields[name] = await ReadFieldAsync(section.Body, ct);
                    continue;
                }
                var bytes = await ReadFileAsync(section.Body, maxFileBytes, ct);
                if (bytes is null) form.TooLarge ??= name;
                else if (fileName.Length > 0 && bytes.Length > 0) form.Files.TryAdd(name, (Path.GetFileName(fileName.Replace('\\', '/')), bytes));
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or BadHttpRequestException)
        {
            form.Broken = "上传中断或表单不完整，请重新上传";
        }
        return form;
    }

    /// <summary>The file's bytes, or null when it is longer than <paramref name="max"/> (the rest read and dropped).</summary>
    private static async Task<byte[]?> ReadFileAsync(Stream body, long max, CancellationToken ct)
    {
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = await body.ReadAsync(buffer, ct)) > 0)
        {
            if (copy.Length + n > max)
            {
                await body.CopyToAsync(Stream.Null, ct);
                return null;
            }
            copy.Write(buffer, 0, n);
        }
        return copy.ToArray();
    }

    private static async Task<string> ReadFieldAsync(Stream body, CancellationToken ct)
    {
        using var reader = new StreamReader(body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, bufferSize: 4096, leaveOpen: true);
        var buffer = new char[1024];
        var sb = new StringBuilder();
        int n;
        while ((n = await reader.ReadAsync(buffer.AsMemory(), ct)) > 0)
            if (sb.Length < MaxFieldChars) sb.Append(buffer, 0, Math.Min(n, MaxFieldChars - sb.Length));
        return sb.ToString();
    }
}
