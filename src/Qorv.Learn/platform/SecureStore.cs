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
