/*
 * Runs the local database code against real files, each test in a temporary folder of its own. The
 * database is released before the folder is deleted, because an open file can block the delete on
 * some platforms. SearchHistoryDatabase is reached through static calls, so whatever Open sets up
 * is shared until Close.
 */
using com.qorv.game;
using Qorv.Framework;

namespace Qorv.Learn.Tests.Storage;

public class LocalDatabaseTests
{
    [Fact]
    public void SqliteManager_creates_locald_db_and_logs_whether_it_existed()
    {
        var folder = Directory.CreateTempSubdirectory("qorv-sqlite-").FullName;
        try
        {
            var path = Path.Combine(folder, "locald.db");
            // Each opening has its own capture, so the entries of the first start cannot satisfy
            // the checks on the second.
            using (var log = FrameworkLog.Capture())
            {
                var first = new SqliteManager(folder);
                first.dbservice.Dispose();
                // A fresh data folder is the normal first start: noted, not an error.
                Assert.Contains(log.Entries, e => e.Message.StartsWith("DB不存在") && e.Message.EndsWith(path) && e.Level == LogLevel.Debug);
                Assert.Empty(log.Errors);
            }
            Assert.True(File.Exists(path));
            using (var log = FrameworkLog.Capture())
            {
                var second = new SqliteManager(folder);
                second.dbservice.Dispose();
                Assert.Contains(log.Entries, e => e.Message == "DB加载路径:" + path && e.Color == "red");
            }
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Search_history_keeps_each_text_once_at_its_latest_place_and_deletes_by_bound_text()
    {
        var folder = Directory.CreateTempSubdirectory("qorv-history-").FullName;
        try
        {
            SearchHistoryDatabase.Open(folder);
            SearchHistoryDatabase.Add("数学");
            SearchHistoryDatabase.Add("it's \"quoted\"");
            SearchHistoryDatabase.Add("物理");
            SearchHistoryDatabase.Add("数学");
            // The text added first and again last appears once, at the end, so the list runs from
            // oldest to latest use.
            Assert.Equal(new[] { "it's \"quoted\"", "物理", "数学" }, SearchHistoryDatabase.All().Select(h => h.historyValue));
            // Delete returns the number of rows removed. The text holds both kinds of quote, so it
            // would break a statement built by joining strings.
            Assert.Equal(1, SearchHistoryDatabase.Delete("it's \"quoted\""));
            Assert.Equal(new[] { "物理", "数学" }, SearchHistoryDatabase.All().Select(h => h.historyValue));
        }
        finally
        {
            // Close stands in the finally block so that a failed check does not leave the database
            // open for later tests.
            SearchHistoryDatabase.Close();
            Directory.Delete(folder, true);
        }
    }
}
