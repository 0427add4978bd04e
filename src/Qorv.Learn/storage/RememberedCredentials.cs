using SQLite;

namespace com.qorv.game
{
    /// <summary>Reads and writes the remembered-credentials table of the local database.</summary>
    public static class RememberedCredentials
    {
        /// <summary>
        /// Replaces the remembered sign-in with this one. One row is kept: the window only reads the
        /// first row, so appending would bring back a password the user later chose not to remember.
        /// </summary>
        public static void Save(SQLiteConnection db, string username, bool isRemeber, string? password)
        {
            var row = new UserconfigAndroid
            {
                username = username ?? "",
                isRemeber = isRemeber,
                password = isRemeber && !string.IsNullOrEmpty(password) ? SecureStore.Protect(password) : "",
            };
            db.CreateTable<UserconfigAndroid>();
            var earlier = db.Table<UserconfigAndroid>().ToList();
            db.RunInTransaction(() =>
            {
                db.DeleteAll<UserconfigAndroid>();
                db.Insert(row);
            });
            // A password kept in the keyring is dropped there too once its row is gone.
            foreach (var old in earlier)
                if (!string.IsNullOrEmpty(old.password) && old.password != row.password) SecureStore.Forget(old.password);
        }

        /// <summary>
        /// The first stored row with its password recovered (null when not remembered or when it
        /// cannot be recovered on this machine), or null when nothing is stored. A missing table
        /// raises the database's error; the caller ignores it.
        /// </summary>
        public static RememberedLogin? ReadFirst(SQLiteConnection db)
        {
            var row = db.Table<UserconfigAndroid>().FirstOrDefault();
            if (row is null) return null;
            string? password = null;
            if (row.isRemeber && !string.IsNullOrEmpty(row.password))
            {
                password = SecureStore.Unprotect(row.password);
                if (password is null) DebugUtil.LogWarning("remembered password could not be recovered on this machine; it is left empty");
            }
            return new RememberedLogin(row.username ?? "", row.isRemeber, password);
        }

        /// <summary>The local database the registry's SQLite controller opened, or null before it is.</summary>
        private static SQLiteConnection? LocalDatabase =>
            ControllerManagerManager.Instance?.GetController<SqliteManager>(ControllerManagerEnum.Sqlite)?.dbservice;

        /// <summary>The remembered sign-in of the local database, or null when nothing is stored (or no table yet).</summary>
        public static RememberedLogin? ReadFirst()
        {
            if (LocalDatabase is not { } db) return null;
            try { return ReadFirst(db); }
            catch (SQLiteException) { return null; } // nothing was ever remembered
        }

        /// <summary>Replaces the remembered sign-in in the local database.</summary>
        /// <exception cref="InvalidOperationException">The local database is not open.</exception>
        public static void Save(string username, bool isRemeber, string? password) =>
            Save(LocalDatabase ?? throw new InvalidOperationException("the local database is not open"), username, isRemeber, password);

        /// <summary>A remembered password would no longer sign in after a change: the new one replaces it (nothing when none is remembered).</summary>
        public static void ReplacePassword(string password)
        {
            if (LocalDatabase is not { } db) return;
            if (ReadFirst() is { isRemeber: true } row) Save(db, row.username, true, password);
        }
    }
}
