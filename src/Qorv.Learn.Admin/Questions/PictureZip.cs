using System.IO.Compression;
using System.Text.RegularExpressions;
using Qorv.Learn.Server.Http;
using Qorv.Learn.Server.Media;

namespace Qorv.Learn.Admin.Questions;

/// <summary>
/// The pictures a question sheet names, from a zip beside it: looked up by file name (folders inside the zip do not
/// count, letter case neither). Each picture is checked once when a row first names it — in the zip, within the
/// picture size setting, decoding in full — so a dry run already reports a missing or broken picture on its row.
/// </summary>
public sealed class PictureZip : IDisposable
{
    public const int MaxEntries = 5000;

    /// <summary>A picture's file name: letters (Chinese too), digits, "-", "_" and ".", ending .png, .jpg, .jpeg, .gif or .svg.</summary>
    public const string NamePattern = @"[\w\-\.]+\.(?:png|jpe?g|gif|svg)";

    private static readonly Regex WholeName = new($"^{NamePattern}$", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant);

    /// <summary>True when the whole cell is a picture's file name (an option that is a picture).</summary>
    public static bool IsPictureName(string cell) => WholeName.IsMatch(cell.Trim());

    private readonly ZipArchive? _zip;
    private readonly Dictionary<string, ZipArchiveEntry> _byName = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, string?> _checked = new(StringComparer.OrdinalIgnoreCase);
    private readonly long _pictureLimit;

    private PictureZip(ZipArchive? zip, long pictureLimit)
    {
        _zip = zip;
        _pictureLimit = pictureLimit;
        if (zip is null) return;
        foreach (var entry in zip.Entries)
            if (entry.Name.Length > 0) _byName.TryAdd(entry.Name, entry);
    }

    /// <summary>No zip given: every picture a row names is missing. (Each read gets its own: the checks are cached.)</summary>
    public static PictureZip None() => new(null, 0);

    /// <summary>The zip, or why it cannot be used (not a zip, too many entries, unpacking past <paramref name="maxUnpackedBytes"/>).</summary>
    public static (PictureZip? zip, string? error) Open(byte[] bytes, long maxUnpackedBytes, long pictureLimit)
    {
        try
        {
            var zip = new ZipArchive(new MemoryStream(bytes, writable: false), ZipArchiveMode.Read);
            if (zip.Entries.Count > MaxEntries) { zip.Dispose(); return (null, $"图片压缩包里的文件超过 {MaxEntries} 个"); }
            // The sizes the directory claims are checked again as each picture is read (ReadEntry).
            if (zip.Entries.Sum(e => e.Length) > maxUnpackedBytes)
            {
                zip.Dispose();
                return (null, $"图片压缩包解压后超过 {maxUnpackedBytes / (1024 * 1024)} MB");
            }
            return (new PictureZip(zip, pictureLimit), null);
        }
        catch (InvalidDataException)
        {
            return (null, "图片压缩包不是有效的 .zip 文件");
        }
    }

    /// <summary>Why the picture <paramref name="name"/> cannot be used, or null when it can.</summary>
    public string? Problem(string name)
    {
        if (_checked.TryGetValue(name, out var known)) return known;
        string? problem;
        if (_zip is null) problem = $"图片 {name} 需要随表格上传图片压缩包（.zip）";
        else if (!_byName.ContainsKey(name)) problem = $"图片压缩包中没有 {name}";
        else
        {
            try
            {
                var bytes = Read(name);
                if (Path.GetExtension(name).Equals(".svg", StringComparison.OrdinalIgnoreCase))
                    problem = bytes.AsSpan().IndexOf("<svg"u8) < 0 ? $"图片 {name} 不是 SVG 图" : null;
                else
                {
                    PictureCheck.Reencode(bytes);
                    problem = null;
                }
            }
            catch (Exception e) when (e is ApiException or MediaRefusedException or InvalidDataException)
            {
                problem = $"图片 {name}：{e.Message}";
            }
        }
        _checked[name] = problem;
        return problem;
    }

    /// <summary>The picture's bytes, at most the picture size setting.</summary>
    public byte[] Read(string name)
    {
        var entry = _byName[name];
        using var source = entry.Open();
        using var copy = new MemoryStream();
        var buffer = new byte[81920];
        int n;
        while ((n = source.Read(buffer, 0, buffer.Length)) > 0)
        {
            copy.Write(buffer, 0, n);
            if (copy.Length > _pictureLimit) throw new MediaRefusedException($"超过 {_pictureLimit / (1024 * 1024)} MB");
        }
        return copy.ToArray();
    }

    public void Dispose() => _zip?.Dispose();
}
