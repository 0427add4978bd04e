using SQLite;

namespace com.qorv.game
{
    /// <summary>
    /// Remembers where each video was left, in the local database, so it can be resumed: a place in
    /// the first or the last <see cref="MarginSeconds"/> seconds is not worth offering, and the end
    /// of a video forgets it. Keyed by the address's path, so a new server address keeps the places.
    /// Failures of the database are logged, never thrown at the player.
    /// </summary>
    /// <remarks>
    /// The place kept while a video plays (<see cref="SaveLater"/>) is written on a worker thread: a
    /// write waits for the disk, and on the main thread it held up the video's next picture. Every
    /// other call first waits for such writes, so reads and later writes see them in order.
    /// </remarks>
    public static class VideoResumeStore
    {
        /// <summary>Seconds at the start and the end of a video where no place is kept.</summary>
        public const double MarginSeconds = 5;

        static readonly object WritesGate = new();
        static Task _writes = Task.CompletedTask;
        static SQLiteConnection? _connection;

        /// <summary>The database used; null takes the local database of <see cref="SqliteManager"/>. Changing it finishes the writes under way first.</summary>
        public static SQLiteConnection? Connection
        {
            get => _connection;
            set
            {
                Flush();
                _connection = value;
            }
        }

        static SQLiteConnection? Db()
        {
            var db = Connection ?? ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice;
            db?.CreateTable<VideoResumePoint>();
            return db;
        }

        /// <summary>Waits until the places handed to <see cref="SaveLater"/> are written.</summary>
        public static void Flush()
        {
            Task writes;
            lock (WritesGate) writes = _writes;
            writes.Wait();
        }

        /// <summary>The key of <paramref name="url"/>: its path and query, or the text itself when it is not an address.</summary>
        public static string KeyOf(string url) =>
            Uri.TryCreate(url, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u.PathAndQuery : url;

        /// <summary>The stored place of <paramref name="url"/> in seconds, or null.</summary>
        public static double? Get(string? url)
        {
            if (string.IsNullOrEmpty(url)) return null;
            Flush();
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
            Flush();
            Write(Connection, url, seconds);
        }

        /// <summary>
        /// Like <see cref="Save"/>, but the place is written on a worker thread and the caller does not
        /// wait (while a video plays). A place near the start or the end is forgotten the same way.
        /// </summary>
        public static void SaveLater(string? url, double seconds, double length)
        {
            if (string.IsNullOrEmpty(url) || double.IsNaN(seconds)) return;
            // Which database is looked up here, on the caller's thread, like every other call.
            var db = Connection ?? ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice;
            if (db == null) return;
            var forget = seconds <= MarginSeconds || (length > 0 && seconds >= length - MarginSeconds);
            lock (WritesGate)
            {
                _writes = _writes.ContinueWith(_ =>
                {
                    if (forget) Forget(db, url);
                    else Write(db, url, seconds);
                }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
            }
        }

        /// <summary>Writes the place into <paramref name="db"/> (null: the current database).</summary>
        static void Write(SQLiteConnection? db, string url, double seconds)
        {
            try
            {
                if (db == null) db = Db();
                else db.CreateTable<VideoResumePoint>();
                db?.InsertOrReplace(new VideoResumePoint { video = KeyOf(url), seconds = seconds, savedAt = DateTimeOffset.UtcNow.ToUnixTimeSeconds() });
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
            Flush();
            Forget(null, url);
        }

        /// <summary>Deletes the place from <paramref name="db"/> (null: the current database).</summary>
        static void Forget(SQLiteConnection? db, string url)
        {
            try
            {
                if (db == null) db = Db();
                else db.CreateTable<VideoResumePoint>();
                db?.Delete<VideoResumePoint>(KeyOf(url));
            }
            catch (Exception e)
            {
                DebugUtil.LogError("resume place of " + url + " could not be forgotten: " + e.Message);
            }
        }
    }
}
