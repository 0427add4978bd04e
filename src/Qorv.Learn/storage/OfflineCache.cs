using SQLite;

namespace com.qorv.game
{
    /// <summary>One page the client keeps for when the server cannot be reached: its key, its JSON and when it came.</summary>
    [Table("OfflinePage")]
    public class OfflinePage
    {
        [PrimaryKey] public string key { get; set; } = "";
        public string json { get; set; } = "";
        public DateTime savedAt { get; set; }
    }

    /// <summary>
    /// The last home page, course records and catalogues loaded, kept in the local database so that
    /// with the server out of reach they can still be shown (marked "离线"). Failures to store or
    /// read are logged and treated as nothing kept: the cache never stops a screen.
    /// </summary>
    public static class OfflineCache
    {
        /// <summary>The badge text of a screen showing kept pages.</summary>
        public const string BadgeText = "离线";

        private static SQLiteConnection? Db =>
            ControllerManagerManager.Instance.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice;

        // The database the table was last made in (a new data folder, a new database).
        private static SQLiteConnection? _madeIn;

        private static SQLiteConnection? Table()
        {
            var db = Db;
            if (db == null) return null;
            if (!ReferenceEquals(db, _madeIn))
            {
                db.CreateTable<OfflinePage>();
                _madeIn = db;
            }
            return db;
        }

        /// <summary>Keeps <paramref name="value"/> under <paramref name="key"/>, replacing what was there.</summary>
        public static void Save<T>(string key, T? value) where T : class
        {
            if (value == null) return;
            try
            {
                Table()?.InsertOrReplace(new OfflinePage { key = key, json = JsonUtils.ToJson(value), savedAt = DateTime.Now });
            }
            catch (Exception e) when (e is SQLiteException or InvalidOperationException or NotSupportedException or System.Text.Json.JsonException)
            {
                DebugUtil.LogWarning($"offline copy of {key} not kept: {e.Message}");
            }
        }

        /// <summary>What was kept under <paramref name="key"/>, or null.</summary>
        public static T? Load<T>(string key) where T : class
        {
            try
            {
                var row = Table()?.Find<OfflinePage>(key);
                return row == null ? null : JsonUtils.FromJson<T>(row.json);
            }
            catch (Exception e) when (e is SQLiteException or InvalidOperationException or NotSupportedException or System.Text.Json.JsonException)
            {
                DebugUtil.LogWarning($"offline copy of {key} not read: {e.Message}");
                return null;
            }
        }

        /// <summary>
        /// Runs <paramref name="call"/>; its answer is kept under <paramref name="key"/>. When the
        /// server cannot be reached the kept answer comes back instead, with <c>offline</c> set;
        /// with nothing kept the failure goes on to the caller.
        /// </summary>
        public static async Task<(T? value, bool offline)> Fetch<T>(string key, Func<Task<T?>> call) where T : class
        {
            try
            {
                var value = await call();
                Save(key, value);
                return (value, false);
            }
            catch (Exception e) when (IsUnreachable(e))
            {
                var kept = Load<T>(key);
                if (kept == null) throw;
                DebugUtil.LogWarning($"offline: {key} shown as kept ({e.Message})");
                return (kept, true);
            }
        }

        /// <summary>True for a failure that means no reply came (as opposed to a refusal the server sent).</summary>
        public static bool IsUnreachable(Exception e)
        {
            for (var x = e; x != null; x = x.InnerException)
            {
                // A reply came: the server said no, sent something unreadable, or pointed elsewhere.
                if (x is ServerRefusalException or ReplyUnreadableException or RedirectRefusedException) return false;
                if (x is HttpRequestFailedException f) return ServerMessage.OfBody(f.Body) == null;
                if (x is HttpRequestException or System.Net.Sockets.SocketException or TimeoutException or TaskCanceledException) return true;
            }
            return false;
        }
    }
}
