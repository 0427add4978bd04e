using SQLite;

namespace com.qorv.game
{
    /// <summary>
    /// Remembers where each video was left, in the local database, so it can be resumed: a place in
    /// the first or the last <see cref="MarginSeconds"/> seconds is not worth offering, and the end
    /// of a video forgets it. Keyed by the address's path, so a new server address keeps the places.
    /// Failures of the database are logged, never thrown at the player.
    /// </summary>
    public static class VideoResumeStore
    {
        /// <summary>Seconds at the start and the end of a video where no place is kept.</summary>
        public const double MarginSeconds = 5;

        /// <summary>The database used; null takes the local database of <see cref="SqliteManager"/>.</summary>
        public static SQLiteConnection? Connection { get; set; }

        static SQLiteConnection? Db()
        {
            var db = Connection ?? ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice;
            db?.CreateTable<VideoResumePoint>();
            return db;
        }

        /// <summary>The key of <paramref name="url"/>: its path and query, or the text itself when it is not an address.</summary>
        public static string KeyOf(string url) =>
            Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u.PathAndQuery : url;

        /// <summary>The stored place of <paramref name="url"/> in seconds, or null.</summary>
        public static double? Get(string? url)
        {
            if (string.IsNullOrEmpty(url)) return null;
            try
            {
                var db = Db();
                var row = db?.Find<VideoResumePoint>(KeyOf(url));
                return row is { seconds: > MarginSeconds } ? row.seconds : null;
            }
            catch (Exception e)
            {
                DebugUtil.LogError("resume place of " + url + " could not be read: " + e.Message);
                return null;
            }
        }

        /// <summary>Keeps <paramref name="seconds"/> for <paramref name="url"/>; near the start or the end it forgets the place instead.</summary>
        public static void Save(string? url, double seconds, double length)
        {
            if (string.IsNullOrEmpty(url) || double.IsNaN(seconds)) return;
            if (seconds <= MarginSeconds || (length > 0 && seconds >= length - MarginSeconds))
            {
                Clear(url);
                return;
            }
            try
            {
                Db()?.InsertOrReplace(new VideoResumePoint { video = KeyOf(url), seconds = seconds, savedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds() });
            }
            catch (Exception e)
            {
                DebugUtil.LogError("resume place of " + url + " could not be kept: " + e.Message);
            }
        }

        /// <summary>Forgets the place of <paramref name="url"/>.</summary>
        public static void Clear(string? url)
        {
            if (string.IsNullOrEmpty(url)) return;
            try
            {
                Db()?.Delete<VideoResumePoint>(KeyOf(url));
            }
            catch (Exception e)
            {
                DebugUtil.LogError("resume place of " + url + " could not be forgotten: " + e.Message);
            }
        }
    }
}
