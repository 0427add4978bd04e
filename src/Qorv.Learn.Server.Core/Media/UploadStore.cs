using System.Buffers;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Server.Media;

/// <summary>
/// Receives staff uploads: the bytes go from the request straight to a file in the data folder's "incoming/"
/// (outside "upFiles/", so nothing half received is ever served), a buffer at a time, and stop at the size
/// setting; a checked file is then moved under "upFiles/" with a name the server makes.
/// </summary>
public sealed class UploadStore(DataFolders folders, ServerSettings settings)
{
    private const int BufferBytes = 81920;

    public long LimitBytes => Math.Max(1, settings.UploadLimitMegabytes) * 1024L * 1024L;

    public string LimitText => $"{Math.Max(1, settings.UploadLimitMegabytes)} MB";

    public string IncomingFolder => Path.Combine(folders.Root, "incoming");

    public MediaRefusedException TooLarge() => new($"文件超过上传上限 {LimitText}，未保存");

    /// <summary>Copies the stream to a new file in "incoming/" and returns its full path; past the limit the
    /// partial file is deleted and the upload refused. The caller deletes the file when it is not kept.</summary>
    public async Task<string> ReceiveAsync(Stream source, CancellationToken ct)
    {
        Directory.CreateDirectory(IncomingFolder);
        var path = Path.Combine(IncomingFolder, Passwords.NewToken()[..20] + ".part");
        var buffer = ArrayPool<byte>.Shared.Rent(BufferBytes);
        try
        {
            await using var file = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.Asynchronous);
            long total = 0;
            int n;
            while ((n = await source.ReadAsync(buffer.AsMemory(0, BufferBytes), ct)) > 0)
            {
                total += n;
                if (total > LimitBytes) throw TooLarge();
                await file.WriteAsync(buffer.AsMemory(0, n), ct);
            }
            if (total == 0) throw new MediaRefusedException("文件是空的，未保存");
            return path;
        }
        catch
        {
            Delete(path);
            throw;
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>A new name under "upFiles/FOLDER/" for a file of this extension (".mp4"), relative to "upFiles/".</summary>
    public string NewName(string folder, string extension) => $"{folder}/{Passwords.NewToken()[..16]}{extension}";

    /// <summary>The full path of a name relative to "upFiles/".</summary>
    public string FullPath(string relative) => Path.Combine(folders.UploadFolder, relative);

    /// <summary>Moves a received (or made) file to its place under "upFiles/" and answers its name there.</summary>
    public string Keep(string fullPath, string folder, string extension)
    {
        var name = NewName(folder, extension);
        var target = FullPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(fullPath, target);
        return name;
    }

    /// <summary>Writes bytes (a picture written anew) under "upFiles/" and answers the name.</summary>
    public async Task<string> KeepBytesAsync(byte[] bytes, string folder, string extension, CancellationToken ct)
    {
        var name = NewName(folder, extension);
        var target = FullPath(name);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        await File.WriteAllBytesAsync(target, bytes, ct);
        return name;
    }

    public static void Delete(string? path)
    {
        if (path is null) return;
        try { File.Delete(path); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>Removes what an interrupted upload or job left in "incoming/" (at start, before any upload).</summary>
    public void ClearIncoming()
    {
        if (!Directory.Exists(IncomingFolder)) return;
        foreach (var f in Directory.EnumerateFiles(IncomingFolder)) Delete(f);
    }
}
