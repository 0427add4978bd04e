using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.WebUtilities;

namespace Qorv.Learn.Server.Media;

/// <summary>
/// A multipart form read as it arrives: text fields into memory (each small), the one file straight to
/// <see cref="UploadStore"/> (so a large video never sits in memory or in a second temporary copy). The fields
/// before the file are known when it starts — a form puts its antiforgery token and choices first — and
/// <c>beforeFile</c> is called then, to check them before a byte of the file is stored: it throws to stop at once
/// (a forged token), or answers false to have the file read past and not stored (a missing name: the page can
/// still answer with its message).
/// </summary>
public sealed class StreamedForm
{
    private const int MaxFieldChars = RichPageSanitizer.MaxLength + 1024;
    private const long FieldsSlackBytes = 4L * 1024 * 1024;

    public Dictionary<string, string> Fields { get; } = new(StringComparer.Ordinal);
    public string? FileName { get; private set; }
    /// <summary>Full path of the received file in "incoming/" (null: no file chosen); the caller keeps or deletes it.</summary>
    public string? ReceivedPath { get; private set; }

    public string? this[string name] => Fields.TryGetValue(name, out var v) ? v : null;

    public static async Task<StreamedForm> ReadAsync(HttpContext ctx, UploadStore store, Func<StreamedForm, Task<bool>>? beforeFile, CancellationToken ct)
    {
        var form = new StreamedForm();
        var boundary = MultipartParts.Boundary(ctx.Request) ?? throw new MediaRefusedException("上传的表单格式不正确");
        var limit = store.LimitBytes + FieldsSlackBytes;
        if (ctx.Request.ContentLength > limit) throw store.TooLarge();
        if (ctx.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size) size.MaxRequestBodySize = limit;
        var reader = new MultipartReader(boundary, ctx.Request.Body) { BodyLengthLimit = null };
        try
        {
            MultipartSection? section;
            while ((section = await reader.ReadNextSectionAsync(ct)) is not null)
            {
                if (!MultipartParts.TryName(section, out var name, out var fileName)) continue;
                if (fileName is null)
                {
                    form.Fields[name] = await ReadFieldAsync(section.Body, ct);
                    continue;
                }
                if (fileName.Length == 0 || form.ReceivedPath is not null)
                {
                    await section.Body.CopyToAsync(Stream.Null, ct); // no file chosen, or a second one: not taken
                    continue;
                }
                if (beforeFile is not null && !await beforeFile(form))
                {
                    await section.Body.CopyToAsync(Stream.Null, ct);
                    continue;
                }
                form.FileName = Path.GetFileName(fileName.Replace('\\', '/'));
                form.ReceivedPath = await store.ReceiveAsync(section.Body, ct);
            }
            return form;
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            UploadStore.Delete(form.ReceivedPath);
            throw store.TooLarge();
        }
        catch (Exception e) when (e is IOException or InvalidDataException)
        {
            UploadStore.Delete(form.ReceivedPath);
            throw new MediaRefusedException("上传中断或表单不完整，未保存");
        }
        catch
        {
            UploadStore.Delete(form.ReceivedPath);
            throw;
        }
    }

    private static async Task<string> ReadFieldAsync(Stream body, CancellationToken ct)
    {
        using var reader = new StreamReader(body, Encoding.UTF8, detectEncodingFromByteOrderMarks: false, bufferSize: 4096, leaveOpen: true);
        var buffer = new char[4096];
        var sb = new StringBuilder();
        int n;
        while ((n = await reader.ReadAsync(buffer.AsMemory(), ct)) > 0)
        {
            sb.Append(buffer, 0, n);
            if (sb.Length > MaxFieldChars) throw new MediaRefusedException("表单里的文字过长");
        }
        return sb.ToString();
    }
}
