using System.Text.RegularExpressions;
using Docnet.Core;
using Docnet.Core.Exceptions;
using Docnet.Core.Models;

namespace Qorv.Learn.Server.Media;

/// <summary>Opens an uploaded PDF with pdfium, as the client will: a file that opens is kept with its page count;
/// an encrypted or damaged one is refused with the reason.</summary>
public static partial class PdfCheck
{
    // pdfium's own lock is not shared across readers opened by several threads; one at a time here.
    private static readonly Lock Gate = new();

    /// <summary>The number of pages, or a refusal.</summary>
    public static int PageCount(string path)
    {
        using (var head = File.OpenRead(path))
        {
            Span<byte> magic = stackalloc byte[5];
            if (head.Read(magic) < 5 || !magic.SequenceEqual("%PDF-"u8)) throw new MediaRefusedException("这不是 PDF 文件（文件开头没有 PDF 标记）");
        }
        lock (Gate)
        {
            try
            {
                using var reader = DocLib.Instance.GetDocReader(path, new PageDimensions(1.0));
                var pages = reader.GetPageCount();
                if (pages <= 0) throw new MediaRefusedException("PDF 文件没有页面");
                // Every page must open too (a file cut short often has a page tree but broken pages).
                for (var i = 0; i < pages; i++)
                {
                    using var page = reader.GetPageReader(i);
                    if (page.GetPageWidth() <= 0 || page.GetPageHeight() <= 0) throw new MediaRefusedException($"PDF 第{i + 1}页已损坏");
                }
                return pages;
            }
            catch (DocnetException e)
            {
                throw new MediaRefusedException(Reason(e.Message));
            }
        }
    }

    /// <summary>pdfium's error code (in Docnet's message "…: ErrorCode=N, …") in the editor's words.</summary>
    internal static string Reason(string message)
    {
        var m = ErrorCode().Match(message);
        return (m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : 0) switch
        {
            4 => "PDF 文件有密码（已加密），请去掉密码后再上传",
            5 => "PDF 文件的安全设置不允许打开，请去掉保护后再上传",
            3 => "PDF 文件已损坏或格式不正确，无法打开",
            6 => "PDF 文件的页面已损坏，无法打开",
            _ => "PDF 文件无法打开（已损坏或格式不正确）",
        };
    }

    [GeneratedRegex(@"ErrorCode=(\d+)")]
    private static partial Regex ErrorCode();
}
