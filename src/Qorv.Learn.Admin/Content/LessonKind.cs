namespace Qorv.Learn.Admin.Content;

/// <summary>The kinds of lesson the client shows: a video plays in the course window's player, the others on its
/// document card (a PDF page by page, a picture, an SVG drawing; slides are a PDF of the slide pages).</summary>
public enum LessonKind { Video, Pdf, Slides, Picture, Svg }

public static class LessonKinds
{
    public static readonly IReadOnlyList<LessonKind> All = [LessonKind.Video, LessonKind.Pdf, LessonKind.Slides, LessonKind.Picture, LessonKind.Svg];

    public static string Label(LessonKind kind) => kind switch
    {
        LessonKind.Video => "视频",
        LessonKind.Pdf => "PDF 文档",
        LessonKind.Slides => "幻灯片（PDF）",
        LessonKind.Picture => "图片",
        _ => "SVG 图",
    };

    /// <summary>What the file input of the kind accepts (a hint to the browser; the server checks the content).</summary>
    public static string Accept(LessonKind kind) => kind switch
    {
        LessonKind.Video => "video/*,.mp4,.mov,.m4v,.webm,.mkv,.avi",
        LessonKind.Pdf or LessonKind.Slides => "application/pdf,.pdf",
        LessonKind.Picture => "image/png,image/jpeg,image/gif",
        _ => "image/svg+xml,.svg",
    };

    /// <summary>The lesson's courseForms as the seed writes them: "2" video, "1" document, "4" picture or drawing.</summary>
    public static string Forms(LessonKind kind) => kind switch
    {
        LessonKind.Video => "2",
        LessonKind.Picture or LessonKind.Svg => "4",
        _ => "1",
    };

    public static bool TryParse(string? text, out LessonKind kind) => Enum.TryParse(text, ignoreCase: true, out kind) && Enum.IsDefined(kind);

    /// <summary>The kind of a stored lesson, read from its file's extension.</summary>
    public static LessonKind? Of(string? attachment)
    {
        var ext = Path.GetExtension(attachment ?? "").ToLowerInvariant();
        return ext switch
        {
            ".mp4" or ".avi" => LessonKind.Video,
            ".pdf" => LessonKind.Pdf,
            ".svg" => LessonKind.Svg,
            ".png" or ".jpg" or ".jpeg" or ".gif" => LessonKind.Picture,
            _ => null,
        };
    }
}
