using Qorv.Framework;
using SQLite;

namespace com.qorv.game
{
    /// <summary>One stored search; the text is unique, so storing it again moves it to the end.</summary>
    [Table("HistorySearch")]
    public class HistorySearch
    {
        [Unique]
        public string historyValue { get; set; } = "";
    }
}

/// <summary>
/// The second local database, which holds only the search history ("search.db" in the
/// persistent data folder). It is opened at launch and stays open for the whole run.
/// </summary>
public static class SearchHistoryDatabase
{
    public const string DatabaseFileName = "search.db";

    private static readonly object s_gate = new();
    private static SQLiteConnection? s_connection;

    /// <summary>The open database; opened on first use when the launch has not opened it yet.</summary>
    public static SQLiteConnection Connection
    {
        get
        {
            lock (s_gate) return s_connection ??= LocalDatabase.Open(Path.Combine(ApplicationPaths.PersistentDataPath, DatabaseFileName));
        }
    }

    /// <summary>Opens the database in <paramref name="folder"/> (the launch calls it with the data folder).</summary>
    public static SQLiteConnection Open(string folder)
    {
        lock (s_gate)
        {
            s_connection?.Dispose();
            s_connection = LocalDatabase.Open(Path.Combine(folder, DatabaseFileName));
            return s_connection;
        }
    }

    /// <summary>Every stored search in storage order (insertion order).</summary>
    public static List<com.qorv.game.HistorySearch> All()
    {
        var db = Connection;
        db.CreateTable<com.qorv.game.HistorySearch>();
        return db.Query<com.qorv.game.HistorySearch>("select historyValue from HistorySearch order by rowid");
    }

    /// <summary>Stores <paramref name="text"/>; an existing equal text is replaced, so it ends up last.</summary>
    public static void Add(string text)
    {
        var db = Connection;
        db.CreateTable<com.qorv.game.HistorySearch>();
        db.InsertOrReplace(new com.qorv.game.HistorySearch { historyValue = text });
    }

    /// <summary>Deletes the stored search equal to <paramref name="text"/> (passed as a bound parameter).</summary>
    public static int Delete(string text)
    {
        var db = Connection;
        db.CreateTable<com.qorv.game.HistorySearch>();
        return db.Execute("delete from HistorySearch where historyValue = ?", text);
    }

    /// <summary>Forgets every stored search.</summary>
    public static void Clear()
    {
        var db = Connection;
        db.CreateTable<com.qorv.game.HistorySearch>();
        db.Execute("delete from HistorySearch");
    }

    /// <summary>Closes the database (tests and shutdown).</summary>
    public static void Close()
    {
        lock (s_gate)
        {
            s_connection?.Dispose();
            s_connection = null;
        }
    }
}
