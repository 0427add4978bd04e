using System.Text;
using Qorv.Learn.Admin.Import;

namespace Qorv.Learn.Admin.Questions;

/// <summary>A question file as a teacher brings it, its reader chosen by the extension: .gift and .txt GIFT, .aiken
/// Aiken, .xlsx and .csv the question sheet (<see cref="QuestionSheet"/>, pictures from a zip beside it). Text is read
/// in UTF-8 with or without a byte-order mark, UTF-16 with one, or GBK/GB18030 (what editors in China often save). A
/// file that cannot be read at all gives an error and no questions. The web page and the command line both come here.</summary>
public static class QuestionSource
{
    public const string Extensions = ".gift、.txt（GIFT）、.aiken（Aiken）或 .xlsx、.csv（题目表格）";

    /// <summary>The file's questions, or why there are none: an unknown extension, a file or pictures zip over the
    /// import size setting (refused before it is read), a file that is not text or not a sheet.</summary>
    public static async Task<(QuestionFile? file, string? error)> ReadAsync(string path, string? picturesPath, ConsoleSettings settings,
        long pictureLimit, CancellationToken ct)
    {
        if (!IsKnown(path)) return (null, UnknownKind(path));
        var (bytes, error) = await LoadAsync(path, settings.ImportFileBytes, ct);
        if (bytes is null) return (null, error);
        byte[]? zip = null;
        if (picturesPath is not null)
        {
            (zip, error) = await LoadAsync(picturesPath, settings.ImportFileBytes, ct);
            if (zip is null) return (null, error);
        }
        return Parse(bytes, Path.GetFileName(path), zip, settings, pictureLimit);
    }

    /// <summary>As <see cref="ReadAsync"/>, for bytes already at hand (an upload) named <paramref name="fileName"/>,
    /// with the pictures zip's bytes or null.</summary>
    public static (QuestionFile? file, string? error) Parse(byte[] bytes, string fileName, byte[]? pictures, ConsoleSettings settings,
        long pictureLimit)
    {
        if (!IsKnown(fileName)) return (null, UnknownKind(fileName));
        if (bytes.LongLength > settings.ImportFileBytes) return (null, TooLarge(bytes.LongLength, settings.ImportFileBytes));
        if (pictures is not null && pictures.LongLength > settings.ImportFileBytes)
            return (null, "图片压缩包" + TooLarge(pictures.LongLength, settings.ImportFileBytes));
        if (SheetTable.IsSheet(fileName))
        {
            var zip = PictureZip.None();
            if (pictures is not null)
            {
                var (opened, zipError) = PictureZip.Open(pictures, settings.ImportFileBytes * Math.Max(1, settings.ImportUnpackedFactor), pictureLimit);
                if (opened is null) return (null, zipError);
                zip = opened;
            }
            using (zip)
                return QuestionSheet.Read(bytes, fileName, settings, zip);
        }
        if (pictures is not null) return (null, "图片压缩包只用于 .xlsx、.csv 题目表格");
        string text;
        try
        {
            text = CsvText.Decode(bytes);
        }
        catch (DecoderFallbackException)
        {
            return (null, "文件的 UTF-8 编码有误（文件开头标明是 UTF-8，内容却不是）");
        }
        if (text.Contains('\0')) return (null, "这不是文本文件（题目文件应是 GIFT 或 Aiken 格式的纯文本）");
        return (Path.GetExtension(fileName).Equals(".aiken", StringComparison.OrdinalIgnoreCase) ? AikenReader.Read(text) : GiftReader.Read(text), null);
    }

    public static bool IsKnown(string fileName) =>
        Path.GetExtension(fileName).ToLowerInvariant() is ".gift" or ".txt" or ".aiken" or ".xlsx" or ".csv";

    private static async Task<(byte[]? bytes, string? error)> LoadAsync(string path, long maxBytes, CancellationToken ct)
    {
        FileInfo info = new(path);
        if (!info.Exists) return (null, $"找不到文件：{path}");
        if (info.Length > maxBytes) return (null, TooLarge(info.Length, maxBytes));
        try
        {
            return (await File.ReadAllBytesAsync(path, ct), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"读不了文件 {path}：{e.Message}");
        }
    }

    private static string UnknownKind(string fileName) =>
        $"不认识的题目文件类型「{Path.GetExtension(fileName)}」：请用 {Extensions}";

    public static string TooLarge(long length, long max) =>
        $"文件太大（{Megabytes(length)}），题目文件最大 {Megabytes(max)}";

    private static string Megabytes(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024):0.#} MB" : $"{bytes / 1024.0:0.#} KB";
}
