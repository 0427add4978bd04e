using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

public static class SysCommonEndpoints
{
    private const int MaxUploadBytes = 2 * 1024 * 1024;

    public static IEndpointRouteBuilder MapSysCommonApi(this IEndpointRouteBuilder app)
    {
        app.MapGroup("/sys/common").MapPost("/uploadBase64", UploadBase64);
        return app;
    }

    /// <summary>Stores a picture sent as a data URL ("data:image/png;base64,...") or bare Base64 under
    /// "avatars/" of the upload folder and answers its path relative to "/upFiles/". The server names the file.</summary>
    private static async Task<IResult> UploadBase64([AsParameters] ApiContext c, DataFolders folders)
    {
        var me = c.Me.RequireId();
        var src = c.Form.RequiredText("src").Trim();
        var comma = src.IndexOf(',');
        var payload = src.StartsWith("data:", StringComparison.OrdinalIgnoreCase) && comma > 0 ? src[(comma + 1)..] : src;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(payload.Replace(' ', '+')); }
        catch (FormatException) { throw ApiException.BadParameter("src"); }
        if (bytes.Length == 0 || bytes.Length > MaxUploadBytes) return Api.Fail(ResultCode.BadRequest, "图片为空或超过2MB");
        var ext = Sniff(bytes) ?? throw new ApiException(ResultCode.BadRequest, "只支持 PNG、JPEG 或 GIF 图片", 400);
        var name = $"avatars/{me}-{Passwords.NewToken()[..12]}{ext}";
        var path = Path.Combine(folders.UploadFolder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        await File.WriteAllBytesAsync(path, bytes, c.Ct);
        return Api.Ok(name, "上传成功");
    }

    private static string? Sniff(byte[] b) =>
        b.Length > 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47 ? ".png"
        : b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF ? ".jpg"
        : b.Length > 6 && b[0] == 'G' && b[1] == 'I' && b[2] == 'F' ? ".gif"
        : null;
}
