using System.Globalization;

/// <summary>Kinds of file the media viewers tell apart.</summary>
public enum FileType
{
    Image = 0,
    Doc = 1,
    Video = 2,
    Music = 3,
    Other = 4,
    SVG = 5,
}

/// <summary>File-type lists (lower case, no dot) and the lookup by extension.</summary>
public static class FileUtility
{
    public static readonly List<string> image = new()
    {
        "bmp", "jpg", "jpeg", "png", "tiff", "gif", "pcx", "tga", "exif", "fpx", "psd", "cdr", "pcd", "dxf", "ufo",
        "eps", "ai", "raw", "wmf",
    };

    public static readonly List<string> doc = new() { "txt", "doc", "docx", "xls", "htm", "html", "jsp", "rtf", "wpd", "pdf", "ppt" };

    public static readonly List<string> video = new() { "mp4", "avi", "mov", "wmv", "asf", "navi", "3gp", "mkv", "f4v", "rmvb", "webm" };

    public static readonly List<string> music = new()
    {
        "mp3", "wma", "wav", "mod", "ra", "cd", "md", "asf", "aac", "vqf", "ape", "mid", "ogg", "m4a", "vqf",
    };

    public static readonly List<string> SVG = new() { "svg" };

    /// <summary>
    /// The first list (image, doc, video, music, SVG) holding the extension, compared without regard
    /// to case (lessons arrive as ".MP4" as often as ".mp4"), otherwise Other.
    /// </summary>
    public static FileType GetFileType(string fileName)
    {
        var ext = Extension(fileName);
        if (image.Contains(ext)) return FileType.Image;
        if (doc.Contains(ext)) return FileType.Doc;
        if (video.Contains(ext)) return FileType.Video;
        if (music.Contains(ext)) return FileType.Music;
        if (SVG.Contains(ext)) return FileType.SVG;
        return FileType.Other;
    }

    /// <summary>The extension of <paramref name="fileName"/> in lower case, without the dot; empty when there is none.</summary>
    public static string Extension(string? fileName)
    {
        var ext = Path.GetExtension(fileName ?? "");
        if (ext.StartsWith('.')) ext = ext[1..];
        return ext.ToLowerInvariant();
    }
}

public static class FileUtils
{
    /// <summary>True when the extension is one of the video types of <see cref="FileUtility.video"/>, in any case.</summary>
    public static bool IsVideo(string path) => FileUtility.video.Contains(FileUtility.Extension(path));
}

/// <summary>Folder sizes for the settings window.</summary>
public static class DirectoryUtil
{
    /// <summary>The total length in bytes of every file in <paramref name="folder"/> and its sub-folders; 0 for a missing folder.</summary>
    public static long DirSize(string folder)
    {
        var dir = new DirectoryInfo(folder);
        if (!dir.Exists) return 0;
        long sum = 0;
        foreach (var f in dir.EnumerateFiles("*", new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = 0 }))
            sum += f.Length;
        return sum;
    }

    /// <summary>"0" below zero; otherwise bytes, KB, MB or GB (powers of 1024) with two decimals.</summary>
    public static string GetFileSize(long size)
    {
        var c = CultureInfo.InvariantCulture;
        if (size < 0) return "0";
        if (size >= 1L << 30) return (size / (double)(1L << 30)).ToString("0.00", c) + " GB";
        if (size >= 1L << 20) return (size / (double)(1L << 20)).ToString("0.00", c) + " MB";
        if (size < 1024) return size.ToString("0.00", c) + " bytes";
        return (size / 1024.0).ToString("0.00", c) + " KB";
    }

    public static string DirectorySize(string path) => GetFileSize(DirSize(path));
}
