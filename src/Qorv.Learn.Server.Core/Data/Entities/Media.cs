namespace Qorv.Learn.Server.Data;

/// <summary>Whether a lesson's or resource's file can be shown to students.</summary>
public enum MediaState
{
    /// <summary>The file is as students get it (or there is no file).</summary>
    Ready = 0,
    /// <summary>A video is being remuxed or transcoded in the background.</summary>
    Processing = 1,
    /// <summary>The transcoding failed; the job keeps ffmpeg's reason.</summary>
    Failed = 2,
}

/// <summary>What a background video job does to the uploaded file.</summary>
public enum MediaJobKind
{
    /// <summary>Copy the streams into a new MP4 with its index first (the client plays the codecs as they are).</summary>
    Remux = 0,
    /// <summary>Encode to H.264/AAC MP4, the rotation applied.</summary>
    Transcode = 1,
}

public enum MediaJobState { Waiting = 0, Running = 1, Done = 2, Failed = 3 }

/// <summary>One background video job of the console: an uploaded file becomes the MP4 a lesson or resource plays.
/// The server's own table (the client never reads it).</summary>
public sealed class MediaJob
{
    public const string LessonOwner = "lesson";
    public const string ResourceOwner = "resource";

    public int id { get; set; }
    /// <summary><see cref="LessonOwner"/> or <see cref="ResourceOwner"/>.</summary>
    public string ownerKind { get; set; } = "";
    public int ownerId { get; set; }
    public MediaJobKind kind { get; set; }
    public MediaJobState state { get; set; }
    /// <summary>The uploaded file and the file made from it, relative to the upload folder.</summary>
    public string sourcePath { get; set; } = "";
    public string targetPath { get; set; } = "";
    /// <summary>Length of the video in seconds (from ffprobe), to turn ffmpeg's position into a percentage.</summary>
    public double durationSeconds { get; set; }
    public int percent { get; set; }
    /// <summary>Why it failed, in ffmpeg's words (its last lines of output), shown in the console.</summary>
    public string? error { get; set; }
    public DateTime createTime { get; set; }
    public DateTime modifyTime { get; set; }
}
