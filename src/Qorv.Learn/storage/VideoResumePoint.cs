using SQLite;

namespace com.qorv.game
{
    /// <summary>Where the student stopped in one video (the local database's "VideoResumePoint" table).</summary>
    [Table("VideoResumePoint")]
    public class VideoResumePoint
    {
        /// <summary>The video's address without the server's scheme and host ("/upFiles/videos/a.mp4").</summary>
        [PrimaryKey]
        public string video { get; set; } = "";

        /// <summary>The position in seconds.</summary>
        public double seconds { get; set; }

        /// <summary>When it was stored (Unix seconds).</summary>
        public long savedAt { get; set; }
    }
}
