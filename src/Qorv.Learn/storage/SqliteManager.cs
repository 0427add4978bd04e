using Qorv.Framework;
using SQLite;

namespace com.qorv.game
{
    /// <summary>
    /// The local database "locald.db" in the persistent data folder (remembered credentials, exam
    /// drafts, offline pages). A file that is not a readable database is set aside (renamed
    /// "locald.db.bad-&lt;time&gt;", named in the log) and a new one made, as the state file is.
    /// </summary>
    [ControlerManager(ControllerManagerEnum.Sqlite)]
    public class SqliteManager : IControlerManager
    {
        public const string DatabaseFileName = "locald.db";

        /// <summary>The open database service.</summary>
        public SQLiteConnection dbservice;

        /// <summary>The database file.</summary>
        public string Path { get; }

        public SqliteManager() : this(ApplicationPaths.PersistentDataPath)
        {
        }

        public SqliteManager(string folder)
        {
            Path = System.IO.Path.Combine(folder, DatabaseFileName);
            bool existed = File.Exists(Path);
            dbservice = OpenChecked();
            if (existed) DebugUtil.Log("DB加载路径:" + Path, "red");
            // A fresh data folder (the first start) has no database yet: it was just created.
            else DebugUtil.Log("DB不存在，已新建:" + Path);
        }

        /// <summary>True for the errors of a file that is not (or no longer) a sound database.</summary>
        public static bool IsCorrupt(SQLiteException e) =>
            e.Result is SQLite3.Result.Corrupt or SQLite3.Result.NonDBFile;

        /// <summary>
        /// Sets the damaged file aside and opens a new, empty database in its place; the service
        /// in <see cref="dbservice"/> is replaced. Returns false (logged) when that failed too.
        /// </summary>
        public bool Recover(string reason)
        {
            try { dbservice.Close(); }
            catch (SQLiteException) { }
            try
            {
                SetAside(reason);
                dbservice = LocalDatabase.Open(Path);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or SQLiteException)
            {
                DebugUtil.LogError($"SqliteManager: {Path} could not be made anew: {e.Message}");
                return false;
            }
        }

        private SQLiteConnection OpenChecked()
        {
            var db = LocalDatabase.Open(Path);
            try
            {
                // Opening reads nothing: the first query finds out whether the file is a database.
                db.ExecuteScalar<int>("SELECT count(*) FROM sqlite_master");
                return db;
            }
            catch (SQLiteException e) when (IsCorrupt(e))
            {
                db.Close();
                SetAside(e.Message);
                return LocalDatabase.Open(Path);
            }
        }

        private void SetAside(string reason)
        {
            var aside = $"{Path}.bad-{DateTime.Now:yyyyMMdd-HHmmss}";
            for (int i = 1; File.Exists(aside); i++) aside = $"{Path}.bad-{DateTime.Now:yyyyMMdd-HHmmss}-{i}";
            if (File.Exists(Path)) File.Move(Path, aside);
            foreach (var side in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(Path + side)) File.Move(Path + side, aside + side);
            DebugUtil.LogError($"SqliteManager: {Path} is not a sound database ({reason}); kept it as {aside} and made a new one");
        }
    }
}

/// <summary>Opens the client's SQLite files.</summary>
public static class LocalDatabase
{
    /// <summary>Opens <paramref name="path"/> for reading and writing, creating it (and its folder) when missing.</summary>
    public static SQLiteConnection Open(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        return new SQLiteConnection(path, SQLiteOpenFlags.ReadWrite | SQLiteOpenFlags.Create | SQLiteOpenFlags.FullMutex);
    }
}
