using SQLite;

namespace com.qorv.game
{
    /// <summary>Reads and writes <see cref="ExamDraft"/>s in the local database ("locald.db").</summary>
    public static class ExamDraftStore
    {
        private static SQLiteConnection? Db
        {
            get
            {
                var db = ControllerManagerManager.Instance?.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice;
                db?.CreateTable<ExamDraft>();
                return db;
            }
        }

        /// <summary>The draft of that paper and mode, or null.</summary>
        public static ExamDraft? Find(int studentId, int paperId, ComponentQuestionMode mode)
        {
            try
            {
                return Db?.Find<ExamDraft>(ExamDraft.KeyOf(studentId, paperId, mode));
            }
            catch (SQLiteException e)
            {
                DebugUtil.LogError("exam draft not read: " + e.Message);
                return null;
            }
        }

        /// <summary>Stores <paramref name="draft"/>, replacing the earlier one. False (logged) when the database refused.</summary>
        public static bool Save(ExamDraft draft)
        {
            try
            {
                draft.key = ExamDraft.KeyOf(draft.studentId, draft.paperId, (ComponentQuestionMode)draft.mode);
                draft.savedAt = DateTime.Now;
                Db?.InsertOrReplace(draft);
                return true;
            }
            catch (SQLiteException e)
            {
                DebugUtil.LogError("exam draft not saved: " + e.Message);
                return false;
            }
        }

        /// <summary>Deletes the draft of that paper and mode (after it was submitted).</summary>
        public static void Delete(int studentId, int paperId, ComponentQuestionMode mode)
        {
            try
            {
                Db?.Delete<ExamDraft>(ExamDraft.KeyOf(studentId, paperId, mode));
            }
            catch (SQLiteException e)
            {
                DebugUtil.LogError("exam draft not deleted: " + e.Message);
            }
        }
    }
}
