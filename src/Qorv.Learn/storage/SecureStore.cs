using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

/// <summary>Turns a secret into a text that is safe to keep in a file, and back.</summary>
public interface ISecretProtector
{
    /// <summary>A short name for logs ("dpapi", "keyfile").</summary>
    string Name { get; }

    /// <summary>The protected form of <paramref name="secret"/>; never contains the secret itself.</summary>
    string Protect(string secret);

    /// <summary>The secret back, or null when the text was not made by this protector for this user
    /// (another machine, another user, a lost key, a damaged text).</summary>
    string? Unprotect(string protectedText);

    /// <summary>Drops what <see cref="Protect"/> kept outside the text (a stored item); nothing for most protectors.</summary>
    void Forget(string protectedText) { }
}

/// <summary>
/// The protection used for remembered passwords: the operating system's credential store where
/// there is one — Windows' per-user data protection, the desktop keyring (Secret Service) on Linux
/// when a session has one — otherwise AES-GCM with a random per-user key kept in a file only that
/// user can read (outside the app's data folder, so a copy of the data folder alone does not
/// reveal the password). A text is read back by the protector that wrote it (its prefix says which).
/// </summary>
public static class SecureStore
{
    private static ISecretProtector? s_current;

    /// <summary>The protector new texts are made with; tests and the desktop app may replace it.</summary>
    public static ISecretProtector Current
    {
        get => s_current ??= CreateDefault();
        set => s_current = value;
    }

    public static string Protect(string secret) => Current.Protect(secret);

    public static string? Unprotect(string protectedText) => ForText(protectedText)?.Unprotect(protectedText);

    public static void Forget(string protectedText)
    {
        try { ForText(protectedText)?.Forget(protectedText); }
        catch (Exception e) { DebugUtil.LogWarning("SecureStore: an old remembered password could not be dropped: " + e.Message); }
    }

    public static ISecretProtector CreateDefault()
    {
        if (OperatingSystem.IsWindows()) return new WindowsDataProtector();
        if (SecretServiceProtector.TryCreate(out var keyring, out var reason))
        {
            DebugUtil.Log("SecureStore: remembered passwords go to the desktop keyring");
            return keyring!;
        }
        DebugUtil.Log("SecureStore: no desktop keyring (" + reason + "); using the per-user key file");
        return new KeyFileProtector(KeyFileProtector.DefaultKeyPath());
    }

    // The protector that made a text, by its prefix.
    private static ISecretProtector? ForText(string text)
    {
        if (string.IsNullOrEmpty(text)) return null;
        // Reading needs no probe of the keyring: the prefix names the protector.
        var current = s_current;
        if (text.StartsWith(KeyFileProtector.Prefix, StringComparison.Ordinal))
            return current as KeyFileProtector ?? new KeyFileProtector(KeyFileProtector.DefaultKeyPath());
        if (text.StartsWith(SecretServiceProtector.Prefix, StringComparison.Ordinal))
            return current as SecretServiceProtector ?? new SecretServiceProtector();
        if (text.StartsWith(WindowsDataProtector.Prefix, StringComparison.Ordinal))
            return current as WindowsDataProtector ?? new WindowsDataProtector();
        return current ?? Current;
    }
}

/// <summary>
/// The desktop keyring through the Secret Service (GNOME Keyring, KWallet) with the system's
/// secret-tool: the password is stored as a keyring item under a random id, and the text kept in
/// the app's database is only "s1:" + that id.
/// </summary>
public sealed class SecretServiceProtector : ISecretProtector
{
    public const string Prefix = "s1:";
    private const string Application = "qorv-learn";
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(5);

    private readonly string? _busAddress;

    /// <summary>Uses the session's bus, or <paramref name="busAddress"/> when given.</summary>
    public SecretServiceProtector(string? busAddress = null) => _busAddress = busAddress;

    public string Name => "secret-service";

    /// <summary>A protector when secret-tool is installed and the session's keyring answers (checked with a probe item).</summary>
    public static bool TryCreate(out SecretServiceProtector? protector, out string reason, string? busAddress = null)
    {
        protector = null;
        if (OperatingSystem.IsWindows()) { reason = "not on Windows"; return false; }
        if (string.IsNullOrEmpty(busAddress ?? Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            reason = "no session bus";
            return false;
        }
        if (FindTool() is null) { reason = "secret-tool is not installed"; return false; }
        var candidate = new SecretServiceProtector(busAddress);
        try
        {
            var probe = candidate.Protect("probe");
            var back = candidate.Unprotect(probe);
            candidate.Forget(probe);
            if (back != "probe") { reason = "the keyring did not give the probe back"; return false; }
        }
        catch (Exception e)
        {
            reason = e.Message;
            return false;
        }
        protector = candidate;
        reason = "";
        return true;
    }

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        var id = Convert.ToHexString(RandomNumberGenerator.GetBytes(16)).ToLowerInvariant();
        var (code, _, error) = Run(secret, "store", "--label=Qorv Learn remembered password", "application", Application, "id", id);
        if (code != 0) throw new CryptographicException("the keyring refused the password: " + error.Trim());
        return Prefix + id;
    }

    public string? Unprotect(string protectedText)
    {
        if (!TryId(protectedText, out var id)) return null;
        try
        {
            var (code, output, _) = Run(null, "lookup", "application", Application, "id", id);
            return code == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is IOException or System.ComponentModel.Win32Exception or TimeoutException)
        {
            return null;
        }
    }

    public void Forget(string protectedText)
    {
        if (TryId(protectedText, out var id)) Run(null, "clear", "application", Application, "id", id);
    }

    private static bool TryId(string text, out string id)
    {
        id = "";
        if (string.IsNullOrEmpty(text) || !text.StartsWith(Prefix, StringComparison.Ordinal)) return false;
        id = text[Prefix.Length..];
        return id.Length == 32 && id.All(Uri.IsHexDigit);
    }

    private static string? FindTool()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, "secret-tool");
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private (int code, string output, string error) Run(string? input, params string[] args)
    {
        var tool = FindTool() ?? throw new IOException("secret-tool is not installed");
        var psi = new System.Diagnostics.ProcessStartInfo(tool)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (_busAddress != null) psi.Environment["DBUS_SESSION_BUS_ADDRESS"] = _busAddress;
        using var process = System.Diagnostics.Process.Start(psi) ?? throw new IOException("secret-tool did not start");
        // The secret goes through standard input, never on the command line.
        if (input != null) process.StandardInput.Write(input);
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Timeout))
        {
            try { process.Kill(); } catch (InvalidOperationException) { }
            throw new TimeoutException("the keyring did not answer");
        }
        return (process.ExitCode, output.Result, error.Result);
    }
}

/// <summary>
/// AES-256-GCM with a random key stored in a file readable and writable by its owner only (mode 0600
/// in a 0700 folder). The protected text is "k1:" + Base64(nonce | tag | cipher text).
/// </summary>
public sealed class KeyFileProtector : ISecretProtector
{
    public const string Prefix = "k1:";
    private const int KeySize = 32, NonceSize = 12, TagSize = 16;
    private static readonly byte[] Purpose = Encoding.UTF8.GetBytes("qorv-learn/remembered-password");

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
        var blob = new byte[NonceSize + TagSize + plain.Length];
        var nonce = blob.AsSpan(0, NonceSize);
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
            return null;
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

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
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        try
        {
            using var fs = new FileStream(KeyPath, options);
            fs.Write(key);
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
        if ((mode & others) == 0) return;
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        DebugUtil.LogWarning($"SecureStore: {KeyPath} was readable by others; set it to owner-only");
    }
}

/// <summary>
/// The Windows per-user data protection (the key is held by the operating system and tied to the
/// user's logon). The protected text is "d1:" + Base64 of the protected blob.
/// </summary>
public sealed class WindowsDataProtector : ISecretProtector
{
    public const string Prefix = "d1:";
    private const int CRYPTPROTECT_UI_FORBIDDEN = 0x1;
    private static readonly byte[] Entropy = Encoding.UTF8.GetBytes("qorv-learn/remembered-password");

    public string Name => "dpapi";

    public string Protect(string secret)
    {
        ArgumentNullException.ThrowIfNull(secret);
        if (!OperatingSystem.IsWindows()) throw new PlatformNotSupportedException("Windows data protection");
        var plain = Encoding.UTF8.GetBytes(secret);
        try
        {
            return Prefix + Convert.ToBase64String(Run(plain, protect: true));
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    public string? Unprotect(string protectedText)
    {
        if (!OperatingSystem.IsWindows()) return null;
        if (string.IsNullOrEmpty(protectedText) || !protectedText.StartsWith(Prefix, StringComparison.Ordinal)) return null;
        try
        {
            var plain = Run(Convert.FromBase64String(protectedText[Prefix.Length..]), protect: false);
            try { return Encoding.UTF8.GetString(plain); }
            finally { CryptographicOperations.ZeroMemory(plain); }
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            return null;
        }
    }

    private static byte[] Run(byte[] input, bool protect)
    {
        var inHandle = GCHandle.Alloc(input, GCHandleType.Pinned);
        var entHandle = GCHandle.Alloc(Entropy, GCHandleType.Pinned);
        var output = default(DataBlob);
        try
        {
            var inBlob = new DataBlob { cbData = input.Length, pbData = inHandle.AddrOfPinnedObject() };
            var entBlob = new DataBlob { cbData = Entropy.Length, pbData = entHandle.AddrOfPinnedObject() };
            bool ok = protect
                ? CryptProtectData(ref inBlob, null, ref entBlob, IntPtr.Zero, IntPtr.Zero, CRYPTPROTECT_UI_FORBIDDEN, ref output)
                : CryptUnprotectData(ref inBlob, IntPtr.Zero, ref entBlob, IntPtr.Zero, IntPtr.Zero, CRYPTPROTECT_UI_FORBIDDEN, ref output);
            if (!ok) throw new CryptographicException(Marshal.GetLastWin32Error());
            var result = new byte[output.cbData];
            Marshal.Copy(output.pbData, result, 0, output.cbData);
            return result;
        }
        finally
        {
            inHandle.Free();
            entHandle.Free();
            if (output.pbData != IntPtr.Zero) LocalFree(output.pbData);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DataBlob
    {
        public int cbData;
        public IntPtr pbData;
    }

    [DllImport("crypt32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern bool CryptProtectData(ref DataBlob pDataIn, string? szDataDescr, ref DataBlob pOptionalEntropy,
        IntPtr pvReserved, IntPtr pPromptStruct, int dwFlags, ref DataBlob pDataOut);

    [DllImport("crypt32.dll", SetLastError = true, CharSet = CharSet.Unicode)]
    private static extern bool CryptUnprotectData(ref DataBlob pDataIn, IntPtr ppszDataDescr, ref DataBlob pOptionalEntropy,
        IntPtr pvReserved, IntPtr pPromptStruct, int dwFlags, ref DataBlob pDataOut);

    [DllImport("kernel32.dll")]
    private static extern IntPtr LocalFree(IntPtr hMem);
}
