using System.Text;
using Qorv.Learn.Admin.Import;

namespace Qorv.Learn.Admin.Questions;

/// <summary>A question file as a teacher brings it: the format by its extension (.gift and .txt GIFT, .aiken Aiken),
/// the text in UTF-8 with or without a byte-order mark, UTF-16 with one, or GBK/GB18030 (what editors in China often
/// save). A file that cannot be read at all gives an error and no questions.</summary>
public static class QuestionSource
{
    public const string Extensions = ".gift、.txt（GIFT）或 .aiken（Aiken）";

    /// <summary>The file's questions, or why there are none: an unknown extension, a file over <paramref name="maxBytes"/>
    /// (refused before it is read), a file that is not text.</summary>
    public static async Task<(QuestionFile? file, string? error)> ReadAsync(string path, long maxBytes, CancellationToken ct)
    {
        if (ReaderFor(path) is null) return (null, UnknownKind(path));
        FileInfo info = new(path);
        if (!info.Exists) return (null, $"找不到文件：{path}");
        if (info.Length > maxBytes) return (null, TooLarge(info.Length, maxBytes));
        byte[] bytes;
        try
        {
            bytes = await File.ReadAllBytesAsync(path, ct);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"读不了文件 {path}：{e.Message}");
        }
        return Parse(bytes, path, maxBytes);
    }

    /// <summary>As <see cref="ReadAsync"/>, for bytes already at hand (an upload) named <paramref name="fileName"/>.</summary>
    public static (QuestionFile? file, string? error) Parse(byte[] bytes, string fileName, long maxBytes)
    {
        var read = ReaderFor(fileName);
        if (read is null) return (null, UnknownKind(fileName));
        if (bytes.LongLength > maxBytes) return (null, TooLarge(bytes.LongLength, maxBytes));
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
        return (read(text), null);
    }

    private static Func<string, QuestionFile>? ReaderFor(string fileName) =>
        Path.GetExtension(fileName).ToLowerInvariant() switch
        {
            ".gift" or ".txt" => GiftReader.Read,
            ".aiken" => AikenReader.Read,
            _ => null,
        };

    private static string UnknownKind(string fileName) =>
        $"不认识的题目文件类型「{Path.GetExtension(fileName)}」：请用 {Extensions}";

    private static string TooLarge(long length, long max) =>
        $"文件太大（{Megabytes(length)}），题目文件最大 {Megabytes(max)}";

    private static string Megabytes(long bytes) => bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024):0.#} MB" : $"{bytes / 1024.0:0.#} KB";
}
