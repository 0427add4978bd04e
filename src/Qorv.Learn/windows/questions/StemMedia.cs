/// <summary>What a stem medium is, by its address's file type.</summary>
public enum StemMediaKind
{
    Picture,
    Vector,
    Video,
}

/// <summary>Tells the stem media apart by the file type of their address.</summary>
public static class StemMedia
{
    private static readonly string[] VideoTypes = { ".mp4", ".m4v", ".mov", ".avi", ".mkv", ".webm", ".flv", ".m3u8", ".wmv" };

    /// <summary>The kind of the medium at <paramref name="url"/>; anything not a video or an SVG is tried as a picture.</summary>
    public static StemMediaKind KindOf(string url)
    {
        var path = url.Split('?', '#')[0];
        var type = Path.GetExtension(path).ToLowerInvariant();
        if (type == ".svg") return StemMediaKind.Vector;
        return VideoTypes.Contains(type) ? StemMediaKind.Video : StemMediaKind.Picture;
    }
}
