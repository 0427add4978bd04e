using System.Globalization;
using System.Text.Json;

namespace Qorv.Learn.Server.Media;

/// <summary>What the server does with an uploaded video.</summary>
public enum VideoPlan
{
    /// <summary>Kept as it is: the client's player plays it and can start before the whole file is there.</summary>
    Keep,
    /// <summary>The streams copied into an MP4 with its index at the start (the index was at the end).</summary>
    Remux,
    /// <summary>Encoded to H.264/AAC MP4 with the rotation applied.</summary>
    Transcode,
}

/// <summary>An uploaded video as ffprobe reads it, and what must happen to it before students get it.</summary>
public sealed record VideoFacts(
    string Container, string VideoCodec, string? Profile, string PixelFormat, int Width, int Height, int Rotation,
    bool VariableFrameRate, string? AudioCodec, double DurationSeconds, bool IndexAtEnd)
{
    /// <summary>Why the client's player cannot play it as it is (empty: it can).</summary>
    public IReadOnlyList<string> Obstacles
    {
        get
        {
            var list = new List<string>();
            if (!Container.Split(',').Contains("mp4")) list.Add($"容器 {Container}");
            if (VideoCodec != "h264") list.Add($"视频编码 {VideoCodec}");
            else if (Profile is not ("Baseline" or "Constrained Baseline" or "Main" or "High")) list.Add($"H.264 档次 {Profile}");
            if (PixelFormat is not ("yuv420p" or "yuvj420p")) list.Add($"像素格式 {PixelFormat}");
            if (Rotation != 0) list.Add($"旋转 {Rotation}°");
            if (VariableFrameRate) list.Add("可变帧率");
            if (AudioCodec is not (null or "aac")) list.Add($"音频编码 {AudioCodec}");
            return list;
        }
    }

    public VideoPlan Plan => Obstacles.Count > 0 ? VideoPlan.Transcode : IndexAtEnd ? VideoPlan.Remux : VideoPlan.Keep;
}

/// <summary>Reads a video file with ffprobe; refuses what is not a video (a picture, a document, a broken file).</summary>
public sealed class VideoProbe(ServerSettings settings)
{
    public async Task<VideoFacts> ProbeAsync(string path, CancellationToken ct)
    {
        var run = await ToolRunner.RunAsync(settings.FfprobePath,
            ["-v", "error", "-print_format", "json", "-show_format", "-show_streams", "--", path], null, ct);
        if (run.ExitCode != 0)
            throw new MediaRefusedException("无法识别的视频文件：" + (run.ErrorTail.Length > 0 ? LastLine(run.ErrorTail) : "ffprobe 读不出它"));
        using var doc = JsonDocument.Parse(run.Output);
        var root = doc.RootElement;
        var format = root.TryGetProperty("format", out var f) ? f : default;
        var container = Text(format, "format_name") ?? "";
        if (container.Contains("image2", StringComparison.Ordinal) || container.EndsWith("_pipe", StringComparison.Ordinal)
            || container is "gif" or "png" or "webp" or "svg")
            throw new MediaRefusedException("这是一张图片，不是视频，请上传视频文件（如 MP4）");
        JsonElement? video = null, audio = null;
        if (root.TryGetProperty("streams", out var streams))
            foreach (var s in streams.EnumerateArray())
            {
                var type = Text(s, "codec_type");
                var still = s.TryGetProperty("disposition", out var d) && d.TryGetProperty("attached_pic", out var ap) && ap.GetInt32() == 1;
                if (type == "video" && !still && video is null) video = s;
                if (type == "audio" && audio is null) audio = s;
            }
        if (video is not { } v) throw new MediaRefusedException("文件里没有视频画面，不是视频文件");
        var duration = Number(format, "duration") ?? Number(v, "duration") ?? 0;
        if (duration <= 0) throw new MediaRefusedException("视频没有时长（可能是一张图片或已损坏），请上传完整的视频文件");
        return new VideoFacts(
            container, Text(v, "codec_name") ?? "?", Text(v, "profile"), Text(v, "pix_fmt") ?? "?",
            (int)(Number(v, "width") ?? 0), (int)(Number(v, "height") ?? 0), Rotation(v), Variable(v),
            audio is { } a ? Text(a, "codec_name") : null, duration,
            container.Split(',').Contains("mp4") && Mp4Boxes.IndexAtEnd(path));
    }

    private static string LastLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];

    private static string? Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString() : null;

    private static double? Number(JsonElement e, string name)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var p)) return null;
        if (p.ValueKind == JsonValueKind.Number) return p.GetDouble();
        return p.ValueKind == JsonValueKind.String && double.TryParse(p.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>The display rotation of a phone video: the display matrix's side data, or the older "rotate" tag.</summary>
    private static int Rotation(JsonElement v)
    {
        if (v.TryGetProperty("side_data_list", out var list))
            foreach (var sd in list.EnumerateArray())
                if (Number(sd, "rotation") is { } r && (int)r % 360 != 0) return (int)r;
        if (v.TryGetProperty("tags", out var tags) && Number(tags, "rotate") is { } t && (int)t % 360 != 0) return (int)t;
        return 0;
    }

    /// <summary>A stream whose average frame rate differs from its base rate has frames at irregular times.</summary>
    private static bool Variable(JsonElement v)
    {
        var r = Rate(Text(v, "r_frame_rate"));
        var avg = Rate(Text(v, "avg_frame_rate"));
        return r > 0 && avg > 0 && Math.Abs(r - avg) / r > 0.01;
    }

    private static double Rate(string? text)
    {
        if (text is null) return 0;
        var parts = text.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], CultureInfo.InvariantCulture, out var n)
                              || !double.TryParse(parts[1], CultureInfo.InvariantCulture, out var d) || d == 0) return 0;
        return n / d;
    }
}

/// <summary>The top-level boxes of an MP4 file, read from their headers only.</summary>
internal static class Mp4Boxes
{
    /// <summary>True when the media data comes before the index ("moov"): a player must then fetch the end of the
    /// file before it can start.</summary>
    public static bool IndexAtEnd(string path)
    {
        using var file = File.OpenRead(path);
        Span<byte> header = stackalloc byte[16];
        long position = 0;
        while (position + 8 <= file.Length)
        {
            file.Position = position;
            if (file.Read(header[..8]) < 8) return false;
            long size = System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(header);
            var type = System.Text.Encoding.ASCII.GetString(header[4..8]);
            if (size == 1)
            {
                if (file.Read(header[8..16]) < 8) return false;
                size = (long)System.Buffers.Binary.BinaryPrimitives.ReadUInt64BigEndian(header[8..]);
            }
            else if (size == 0) size = file.Length - position;
            if (type == "moov") return false;
            if (type == "mdat") return true;
            if (size < 8) return false;
            position += size;
        }
        return false;
    }
}
