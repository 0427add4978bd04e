using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Routing;
using Microsoft.EntityFrameworkCore;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Endpoints;

public static class SysCommonEndpoints
{
    private const int MaxUploadBytes = 2 * 1024 * 1024;
    private const string AvatarFolder = "avatars/";
    public const string UploadPolicy = "uploads";

    public static IEndpointRouteBuilder MapSysCommonApi(this IEndpointRouteBuilder app)
    {
        app.MapGroup("/sys/common").MapPost("/uploadBase64", UploadBase64).RequireRateLimiting(UploadPolicy);
        return app;
    }

    /// <summary>Stores a picture sent as a data URL ("data:image/png;base64,...") or bare Base64 under
    /// "avatars/" of the upload folder and answers its path relative to "/upFiles/". The server names the file.
    /// The picture is decoded in full (at most 4096 pixels a side) and written anew, PNG or JPEG, so nothing but
    /// pixels is kept; a student keeps their current avatar and this newest upload, earlier uploads are removed.</summary>
    private static async Task<IResult> UploadBase64([AsParameters] ApiContext c, DataFolders folders)
    {
        var me = c.Me.RequireId();
        var src = c.Form.RequiredText("src").Trim();
        var comma = src.IndexOf(',');
        var payload = src.StartsWith("data:", StringComparison.OrdinalIgnoreCase) && comma > 0 ? src[(comma + 1)..] : src;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(payload.Replace(' ', '+')); }
        catch (FormatException) { throw ApiException.BadParameter("src"); }
        if (bytes.Length == 0 || bytes.Length > MaxUploadBytes) throw new ApiException(ResultCode.BadRequest, "图片为空或超过2MB", 400);
        if (Sniff(bytes) is null) throw NotAPicture();
        var (encoded, ext) = Reencode(bytes);

        var current = await c.Db.Student.AsNoTracking().Where(s => s.id == me).Select(s => s.avatar).FirstOrDefaultAsync(c.Ct);
        var dir = Path.Combine(folders.UploadFolder, "avatars");
        Directory.CreateDirectory(dir);
        foreach (var file in Directory.EnumerateFiles(dir, $"{me}-*"))
            if (AvatarFolder + Path.GetFileName(file) != current) TryDelete(file);
        var name = $"{AvatarFolder}{me}-{Passwords.NewToken()[..12]}{ext}";
        await File.WriteAllBytesAsync(Path.Combine(folders.UploadFolder, name), encoded, c.Ct);
        return Api.Ok(name, "上传成功");
    }

    private static ApiException NotAPicture() => Media.PictureCheck.NotAPicture();

    private static (byte[] bytes, string ext) Reencode(byte[] bytes) => Media.PictureCheck.Reencode(bytes);

    /// <summary>Removes a file the student uploaded earlier (their own "avatars/{id}-…" files only).</summary>
    internal static void DeleteOwnUpload(DataFolders folders, int studentId, string path)
    {
        if (!path.StartsWith($"{AvatarFolder}{studentId}-", StringComparison.Ordinal) || !StudentEndpoints.SafeUploadPath(path)) return;
        TryDelete(Path.Combine(folders.UploadFolder, path));
    }

    /// <summary>Whether the student may take the file as their avatar: an upload of their own, or a picture the server
    /// ships (none of the "avatars/{id}-…" uploads of another student); either must exist.</summary>
    internal static bool MayUseAsAvatar(DataFolders folders, int studentId, string path)
    {
        if (!File.Exists(Path.Combine(folders.UploadFolder, path))) return false;
        if (path.StartsWith($"{AvatarFolder}{studentId}-", StringComparison.Ordinal)) return true;
        var name = path.StartsWith(AvatarFolder, StringComparison.Ordinal) ? path[AvatarFolder.Length..] : null;
        var dash = name?.IndexOf('-') ?? -1;
        return !(dash > 0 && name![..dash].All(char.IsAsciiDigit));
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string? Sniff(byte[] b) =>
        b.Length > 8 && b[0] == 0x89 && b[1] == 0x50 && b[2] == 0x4E && b[3] == 0x47 ? ".png"
        : b.Length > 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF ? ".jpg"
        : b.Length > 6 && b[0] == 'G' && b[1] == 'I' && b[2] == 'F' ? ".gif"
        : null;
}
