using SQLite;

namespace com.qorv.game
{
    /// <summary>
    /// Reads and writes <see cref="ExamDraft"/>s in the local database ("locald.db"). A draft the
    /// database refuses (disk full, read-only folder, damaged file) stays in memory for the run and
    /// is written again with the next save; the student is told once per run of failures
    /// (<see cref="NotSavedText"/>). A damaged database is set aside and made anew first.
    /// </summary>
    public static class ExamDraftStore
    {
        /// <summary>The start of the tip when a draft could not be written; the reason follows.</summary>
        public const string NotSavedText = "答题进度无法保存到本机：";

        // Drafts the database has not taken yet, by key; they win over what the database holds.
        private static readonly Dictionary<string, ExamDraft> s_unsavedOfRun = new();
        private static bool s_told;
        private static SqliteManager? s_runOf;

        private static SqliteManager? Manager => ControllerManagerManager.Instance?.GetController<SqliteManager>(ControllerManagerEnum.Sqlite);

        // The drafts in memory belong to one run of the client (its database controller).
        private static Dictionary<string, ExamDraft> s_unsaved
        {
            get
            {
                var manager = Manager;
                if (!ReferenceEquals(manager, s_runOf))
                {
                    s_unsavedOfRun.Clear();
                    s_told = false;
                    s_runOf = manager;
                }
                return s_unsavedOfRun;
            }
        }

        private static SQLiteConnection? Db
        {
            get
            {
                var db = Manager?.dbservice;
                db?.CreateTable<ExamDraft>();
                return db;
            }
        }

        /// <summary>Drafts kept in memory only, because the database refused them.</summary>
        public static int UnsavedCount => s_unsaved.Count;

        /// <summary>The draft of that paper and mode, or null.</summary>
        public static ExamDraft? Find(int studentId, int paperId, ComponentQuestionMode mode)
        {
            var key = ExamDraft.KeyOf(studentId, paperId, mode);
            if (s_unsaved.TryGetValue(key, out var kept)) return kept;
            try
            {
                return Db?.Find<ExamDraft>(key);
            }
            catch (SQLiteException e)
            {
                DebugUtil.LogError("exam draft not read: " + e.Message);
                return null;
            }
        }

        /// <summary>Stores <paramref name="draft"/>, replacing the earlier one. False (logged, kept in memory) when the database refused.</summary>
        public static bool Save(ExamDraft draft)
        {
            draft.key = ExamDraft.KeyOf(draft.studentId, draft.paperId, (ComponentQuestionMode)draft.mode);
            draft.savedAt = DateTime.Now;
            s_unsaved[draft.key] = draft;
            if (!Write(out var reason))
            {
                if (!s_told)
                {
                    s_told = true;
                    TipUtility.OpenTip(NotSavedText + reason, true, false);
                }
                return false;
            }
            return true;
        }

        // Writes every draft kept in memory; a damaged database is set aside and made anew once.
        private static bool Write(out string reason)
        {
            reason = "";
            for (int attempt = 0; attempt < 2; attempt++)
            {
                try
                {
                    var db = Db ?? throw new InvalidOperationException("the local database is not open");
                    foreach (var d in s_unsaved.Values.ToList())
                    {
                        db.InsertOrReplace(d);
                        s_unsaved.Remove(d.key);
                    }
                    s_told = false;
                    return true;
                }
                catch (SQLiteException e) when (attempt == 0 && SqliteManager.IsCorrupt(e) && Manager is { } m && m.Recover(e.Message))
                {
                    continue;
                }
                catch (Exception e) when (e is SQLiteException or IOException or UnauthorizedAccessException or InvalidOperationException)
                {
                    DebugUtil.LogError("exam draft not saved (kept in memory): " + e.Message);
                    reason = ReasonOf(e);
                    return false;
                }
            }
            return false;
        }

        /// <summary>The student's words for why the database refused a write.</summary>
        public static string ReasonOf(Exception e) => e switch
        {
            SQLiteException { Result: SQLite3.Result.Full } => "磁盘空间不足",
            SQLiteException { Result: SQLite3.Result.ReadOnly or SQLite3.Result.CannotOpen or SQLite3.Result.Perm } => "数据文件夹不可写",
            SQLiteException s when SqliteManager.IsCorrupt(s) => "本机数据库已损坏",
            UnauthorizedAccessException => "数据文件夹不可写",
            _ => e.Message,
        };

        /// <summary>Deletes the draft of that paper and mode (after it was submitted).</summary>
        public static void Delete(int studentId, int paperId, ComponentQuestionMode mode)
        {
            var key = ExamDraft.KeyOf(studentId, paperId, mode);
            s_unsaved.Remove(key);
            try
            {
                Db?.Delete<ExamDraft>(key);
            }
            catch (SQLiteException e)
            {
                DebugUtil.LogError("exam draft not deleted: " + e.Message);
            }
        }
    }
}
