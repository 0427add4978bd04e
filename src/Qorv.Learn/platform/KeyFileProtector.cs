/*
 * Encrypts a secret into a self-contained text and turns it back, using one key kept in a file at
 * KeyPath. Protect and Unprotect both get the key from Key, which reads the file on first use and
 * then holds it in _key for the life of the instance. Only Protect may create a key; Unprotect
 * works with an existing one and returns null otherwise. A text can be read back only while the
 * key it was made with is in use, so replacing the key file ends the use of earlier texts.
 */
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// AES-256-GCM with a random key stored in a file readable and writable by its owner only (mode 0600
/// in a 0700 folder). The protected text is "k1:" + Base64(nonce | tag | cipher text).
/// </summary>
public sealed class KeyFileProtector : ISecretProtector
{
    public const string Prefix = "k1:";
    private const int KeySize = 32, NonceSize = 12, TagSize = 16;
    /// <summary>
    /// Authenticated with each text but not stored in it: Decrypt must be given the same bytes as
    /// Encrypt, so changing this string makes existing texts unreadable.
    /// </summary>
    private static readonly byte[] Purpose = Encoding.UTF8.GetBytes("qorv-learn/remembered-password");

    /// <summary>
    /// Guards _key and the reading or creating of the file, so that threads sharing this instance
    /// end up with one key.
    /// </summary>
    private readonly object _gate = new();
    private byte[]? _key;

    public KeyFileProtector(string keyPath) => KeyPath = keyPath;

    public string KeyPath { get; }

    public string Name => "keyfile";

    /// <summary>"$XDG_CONFIG_HOME/qorv-learn/credential.key" (or under ~/.config), the user's
    /// application-data folder on other systems.</summary>
    public static string DefaultKeyPath()
    {
        string root;
        if (OperatingSystem.IsWindows())
            root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        else
        {
            root = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME") ?? "";
            // A relative XDG_CONFIG_HOME is ignored like an unset one; otherwise the key's place
            // would depend on the working directory.
            if (root.Length == 0 || !Path.IsPathRooted(root))
                root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
        }
        return Path.Combine(root, "qorv-learn", "credential.key");
    }

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var key = Key(create: true)!;
        var plain = Encoding.UTF8.GetBytes(secret);
        // One buffer holds nonce, tag and cipher text in that order. A 5-byte secret gives 12 + 16
        // + 5 = 33 bytes, 44 Base64 characters, and a text of 47 with the prefix.
        var blob = new byte[NonceSize + TagSize + plain.Length];
        var nonce = blob.AsSpan(0, NonceSize);
        // GCM must not reuse a nonce under the same key, so each call draws a new one; protecting
        // the same secret twice gives different texts.
        RandomNumberGenerator.Fill(nonce);
        using (var gcm = new AesGcm(key, TagSize))
            gcm.Encrypt(nonce, plain, blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), Purpose);
        CryptographicOperations.ZeroMemory(plain);
        return Prefix + Convert.ToBase64String(blob);
    }

    public string? Unprotect(string protectedText)
    {
        if (string.IsNullOrEmpty(protectedText) || !protectedText.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        byte[] blob;
        try { blob = Convert.FromBase64String(protectedText[Prefix.Length..]); }
        catch (FormatException) { return null; }
        // Exactly 28 bytes is valid and stands for an empty secret; anything shorter cannot hold
        // the nonce and tag.
        if (blob.Length < NonceSize + TagSize) return null;
        var key = Key(create: false);
        if (key is null) return null;
        var plain = new byte[blob.Length - NonceSize - TagSize];
        try
        {
            using var gcm = new AesGcm(key, TagSize);
            gcm.Decrypt(blob.AsSpan(0, NonceSize), blob.AsSpan(NonceSize + TagSize), blob.AsSpan(NonceSize, TagSize), plain, Purpose);
            return Encoding.UTF8.GetString(plain);
        }
        catch (CryptographicException)
        {
            // Reached when the tag does not match: another key, another purpose or altered bytes.
            return null;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    /// <summary>
    /// Returns null only when create is false and there is no file of exactly 32 bytes, which is
    /// why Protect can rule null out.
    /// </summary>
    private byte[]? Key(bool create)
    {
        lock (_gate)
        {
            if (_key != null) return _key;
            if (File.Exists(KeyPath))
            {
                TightenMode();
                var bytes = File.ReadAllBytes(KeyPath);
                if (bytes.Length == KeySize) return _key = bytes;
                DebugUtil.LogError($"SecureStore: the key file {KeyPath} is damaged ({bytes.Length} bytes)" +
                                   (create ? "; a new key replaces it and earlier remembered passwords are forgotten" : ""));
                if (!create) return null;
                // The damaged file is moved aside, not deleted, and has to be gone because
                // CreateKeyFile opens with CreateNew, which fails on an existing file.
                File.Move(KeyPath, KeyPath + ".bad-" + DateTime.Now.ToString("yyyyMMdd-HHmmss"), overwrite: true);
            }
            if (!create) return null;
            return _key = CreateKeyFile();
        }
    }

    private byte[] CreateKeyFile()
    {
        var folder = Path.GetDirectoryName(KeyPath)!;
        if (OperatingSystem.IsWindows()) Directory.CreateDirectory(folder);
        else Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var key = RandomNumberGenerator.GetBytes(KeySize);
        // CreateNew lets just one of several processes create the file; the losers land in the
        // catch below and take the winner's key.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var fs = new FileStream(KeyPath, options);
            fs.Write(key);
            // Forces the key to disk before any text is encrypted with it, since such a text would
            // be lost along with the key.
            fs.Flush(true);
            return key;
        }
        catch (IOException) when (File.Exists(KeyPath))
        {
            // Another instance created it first: use that one.
            var bytes = File.ReadAllBytes(KeyPath);
            if (bytes.Length == KeySize) return bytes;
            throw;
        }
    }

    /// <summary>A key file that others can read is set back to owner-only before it is used.</summary>
    private void TightenMode()
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(KeyPath);
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute |
                                    UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        // For example, mode 0640 leaves the group-read bit here and is reset to 0600, while 0600
        // or 0400 leaves nothing and stays as it is.
        if ((mode & others) == 0) return;
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        DebugUtil.LogWarning($"SecureStore: {KeyPath} was readable by others; set it to owner-only");
    }
}
