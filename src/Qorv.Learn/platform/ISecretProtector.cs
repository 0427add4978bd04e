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
