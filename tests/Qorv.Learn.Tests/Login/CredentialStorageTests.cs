/*
 * Checks how a remembered login is kept on disk, from the protector that encrypts the password to
 * the database row that holds it. KeyFileProtector is tested directly for round trips, rejected
 * texts and file permissions. RememberedCredentials is then tested on a temporary SQLite database,
 * where it uses whichever protector SecureStore.Current holds. The constructor swaps in a
 * protector with a key in a fresh folder, and Dispose puts the earlier one back.
 */
using System.Text;
using com.qorv.game;

namespace Qorv.Learn.Tests.Login;

/// <summary>
/// SecureStore.Current is static, so this class shares a collection with the keyring tests that
/// also replace it; the two must not overlap.
/// </summary>
[Collection(SecureStoreCollection.Name)]
public sealed class CredentialStorageTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "qorv-cred-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initialisers run before the constructor body, so this captures the protector that was
    /// in place before the swap.
    /// </summary>
    private readonly ISecretProtector _saved = SecureStore.Current;

    public CredentialStorageTests()
    {
        Directory.CreateDirectory(_dir);
        // The "keys" folder does not exist yet: the protector has to create it along with the key
        // file.
        SecureStore.Current = new KeyFileProtector(Path.Combine(_dir, "keys", "credential.key"));
    }

    public void Dispose()
    {
        SecureStore.Current = _saved;
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Key_file_round_trips_and_is_owner_only()
    {
        var keyPath = Path.Combine(_dir, "keys", "credential.key");
        var p = new KeyFileProtector(keyPath);
        var a = p.Protect("Qorv@2026 密码");
        var b = p.Protect("Qorv@2026 密码");
        Assert.NotEqual(a, b); // fresh nonce each time
        Assert.DoesNotContain("Qorv", a);
        Assert.Equal("Qorv@2026 密码", new KeyFileProtector(keyPath).Unprotect(a)); // a later run reads the same key
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
            // The folder must be closed to others as well (mode 700), and it needs the execute bit
            // so that the owner can enter it.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(Path.GetDirectoryName(keyPath)!));
        }
    }

    [Fact]
    public void Foreign_damaged_or_keyless_texts_give_null()
    {
        var mine = new KeyFileProtector(Path.Combine(_dir, "a.key"));
        var other = new KeyFileProtector(Path.Combine(_dir, "b.key"));
        var text = mine.Protect("secret");
        // A text made with another key is answered with null, not an exception, so a caller can
        // treat it as no saved password.
        Assert.Null(other.Unprotect(text));
        // Keeps the length and the start of the text and changes only its last four characters, so
        // the damage has to be noticed when the text is opened.
        Assert.Null(mine.Unprotect(text[..^4] + "AAAA"));
        Assert.Null(mine.Unprotect("k1:not base64!"));
        Assert.Null(mine.Unprotect("plain"));
        Assert.Null(mine.Unprotect(""));
        Assert.Null(new KeyFileProtector(Path.Combine(_dir, "never.key")).Unprotect(text));
        Assert.False(File.Exists(Path.Combine(_dir, "never.key"))); // reading never creates a key
    }

    [Fact]
    public void A_key_file_readable_by_others_is_tightened_before_use()
    {
        // Unix file modes do not exist on Windows, so there is nothing to check there.
        if (OperatingSystem.IsWindows()) return;
        var keyPath = Path.Combine(_dir, "loose.key");
        var p = new KeyFileProtector(keyPath);
        // Protect creates the key file, which has to exist before its mode can be loosened.
        var text = p.Protect("x");
        File.SetUnixFileMode(keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal("x", new KeyFileProtector(keyPath).Unprotect(text));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(keyPath));
    }

    /// <summary>
    /// The third row shows that remembering an empty password stores none: it reads back as null,
    /// not as an empty text.
    /// </summary>
    [Theory]
    [InlineData(true, "Qorv@2026", "Qorv@2026")]
    [InlineData(false, "Qorv@2026", null)]
    [InlineData(true, "", null)]
    public void Remembered_row_keeps_the_password_only_when_remembered_and_never_in_clear(bool remember, string password, string? expected)
    {
        var dbPath = Path.Combine(_dir, "locald.db");
        // Closed before the second open, so the row is read back from the file and not from the
        // first connection's state.
        using (var db = LocalDatabase.Open(dbPath))
            RememberedCredentials.Save(db, "demo", remember, password);

        using (var db = LocalDatabase.Open(dbPath))
        {
            var row = RememberedCredentials.ReadFirst(db);
            Assert.Equal(new RememberedLogin("demo", remember, expected), row);
        }
        var bytes = File.ReadAllBytes(dbPath);
        // Finding the user name in the raw bytes proves that this search can see stored text;
        // without it, the password check below could pass for the wrong reason.
        Assert.True(Encoding.UTF8.GetString(bytes).IndexOf("demo", StringComparison.Ordinal) >= 0);
        Assert.True(password.Length == 0 || Encoding.UTF8.GetString(bytes).IndexOf(password, StringComparison.Ordinal) < 0);
    }

    [Fact]
    public void Turning_remember_off_forgets_the_earlier_password()
    {
        using var db = LocalDatabase.Open(Path.Combine(_dir, "locald.db"));
        RememberedCredentials.Save(db, "demo", true, "first");
        RememberedCredentials.Save(db, "demo", false, "second");
        Assert.Equal(new RememberedLogin("demo", false, null), RememberedCredentials.ReadFirst(db));
        // Saving the same user again replaces the row, so no older row with the first password
        // remains.
        Assert.Single(db.Table<UserconfigAndroid>().ToList());
    }

    [Fact]
    public void Reading_without_the_table_raises_and_an_empty_table_gives_null()
    {
        using var db = LocalDatabase.Open(Path.Combine(_dir, "locald.db"));
        // Opening the database does not create the table, and ReadFirst does not either; a missing
        // table raises, while a table without rows is an ordinary null.
        Assert.ThrowsAny<Exception>(() => RememberedCredentials.ReadFirst(db));
        db.CreateTable<UserconfigAndroid>();
        Assert.Null(RememberedCredentials.ReadFirst(db));
    }
}
