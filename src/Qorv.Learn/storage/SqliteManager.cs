using Qorv.Framework;
using SQLite;

namespace com.qorv.game
{
    /// <summary>The local database "locald.db" in the persistent data folder (remembered credentials).</summary>
    [ControlerManager(ControllerManagerEnum.Sqlite)]
    public class SqliteManager : IControlerManager
    {
        public const string DatabaseFileName = "locald.db";

        /// <summary>The open database service.</summary>
        public SQLiteConnection dbservice;

        public SqliteManager() : this(ApplicationPaths.PersistentDataPath)
        {
        }

        public SqliteManager(string folder)
        {
            var path = Path.Combine(folder, DatabaseFileName);
            bool existed = File.Exists(path);
            dbservice = LocalDatabase.Open(path);
            if (existed) DebugUtil.Log("DB加载路径:" + path, "red");
            // A fresh data folder (the first start) has no database yet: it was just created.
            else DebugUtil.Log("DB不存在，已新建:" + path);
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
