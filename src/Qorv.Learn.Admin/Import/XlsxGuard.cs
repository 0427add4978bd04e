using System.IO.Compression;

namespace Qorv.Learn.Admin.Import;

/// <summary>Bounds what an .xlsx (a zip) may unpack to before a spreadsheet reader opens it: each part is inflated
/// once and counted, so a small file that unpacks to gigabytes (a zip bomb) is refused after the limit, whatever
/// sizes its directory claims.</summary>
public static class XlsxGuard
{
    public const int MaxParts = 1000;

    /// <summary>Null when the file is a zip that unpacks within <paramref name="maxUnpackedBytes"/>; otherwise why not.</summary>
    public static string? Problem(Stream file, long maxUnpackedBytes)
    {
        try
        {
            using var zip = new ZipArchive(file, ZipArchiveMode.Read, leaveOpen: true);
            if (zip.Entries.Count > MaxParts) return "文件结构异常（包含的部件过多）";
            long total = 0;
            var buffer = new byte[81920];
            foreach (var entry in zip.Entries)
            {
                using var part = entry.Open();
                int n;
                while ((n = part.Read(buffer, 0, buffer.Length)) > 0)
                {
                    total += n;
                    if (total > maxUnpackedBytes) return $"文件解压后超过 {maxUnpackedBytes / (1024 * 1024)} MB，无法导入";
                }
            }
            return null;
        }
        catch (InvalidDataException)
        {
            return "文件不是有效的 .xlsx 表格（已损坏或不是 Excel 文件）";
        }
        finally
        {
            file.Position = 0;
        }
    }
}
