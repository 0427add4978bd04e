using System.Security.Cryptography;
using System.Text;

namespace Qorv.Learn.Server.Services;

/// <summary>Salted password hashes (PBKDF2-SHA256) and the sign-in cipher.</summary>
public static class Passwords
{
    /// <summary>PBKDF2 rounds of a new hash unless the setting <c>Server:PasswordHashIterations</c> says otherwise;
    /// hashes stored without a round count were made with it.</summary>
    public const int DefaultIterations = 20_000;

    /// <summary>A new salted hash. A round count other than the default is stored with it ("rounds$hash"), so that
    /// changing the setting later leaves every stored password valid.</summary>
    public static (string hash, string salt) Hash(string password, int iterations = DefaultIterations)
    {
        iterations = Math.Max(1, iterations);
        var salt = RandomNumberGenerator.GetBytes(16);
        var hash = Convert.ToBase64String(Derive(password, salt, iterations));
        return (iterations == DefaultIterations ? hash : $"{iterations}${hash}", Convert.ToBase64String(salt));
    }

    /// <summary>The PBKDF2 rounds a stored hash was made with.</summary>
    public static int RoundsOf(string hash) =>
        hash.IndexOf('$') is > 0 and var mark && int.TryParse(hash.AsSpan(0, mark), out var n) ? n : DefaultIterations;

    public static bool Verify(string password, string hash, string salt)
    {
        try
        {
            var iterations = DefaultIterations;
            if (hash.IndexOf('$') is > 0 and var mark)
            {
                // A stored round count far beyond any setting is refused rather than spent.
                if (!int.TryParse(hash.AsSpan(0, mark), out iterations) || iterations is < 1 or > 10_000_000) return false;
                hash = hash[(mark + 1)..];
            }
            var expected = Convert.FromBase64String(hash);
            var actual = Derive(password, Convert.FromBase64String(salt), iterations);
            return CryptographicOperations.FixedTimeEquals(expected, actual);
        }
        catch (FormatException)
        {
            return false;
        }
    }

    // Hashes of a random password nobody knows, one per round count: unknown accounts are checked against it, so that
    // a wrong password costs the same time whether or not the account exists.
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, (string hash, string salt)> Dummies = new();

    /// <summary>Spends the time of one <see cref="Verify"/> of a hash with that many rounds; always false.</summary>
    public static bool VerifyDummy(string password, int iterations = DefaultIterations)
    {
        var dummy = Dummies.GetOrAdd(Math.Max(1, iterations), n => Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(24)), n));
        _ = Verify(password, dummy.hash, dummy.salt);
        return false;
    }

    private static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, 32);

    /// <summary>Reverses the client's encryption: Base64 of AES-128-CBC over the UTF-8 password padded with
    /// zero bytes to a multiple of 16. Null when the text is not such a cipher text.</summary>
    public static string? DecryptSignInPassword(string cipherText, string key, string iv)
    {
        byte[] data;
        try { data = Convert.FromBase64String(cipherText.Trim()); }
        catch (FormatException) { return null; }
        if (data.Length == 0 || data.Length % 16 != 0) return null;
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        try
        {
            var plain = aes.DecryptCbc(data, Encoding.UTF8.GetBytes(iv), PaddingMode.None);
            var end = plain.Length;
            while (end > 0 && plain[end - 1] == 0) end--;
            return end == 0 ? null : Encoding.UTF8.GetString(plain, 0, end);
        }
        catch (CryptographicException) { return null; }
    }

    /// <summary>The client's side of the cipher (tests and the load generator use it).</summary>
    public static string EncryptSignInPassword(string password, string key = ServerSettings.DefaultAesKey,
        string iv = ServerSettings.DefaultAesIv)
    {
        var plain = Encoding.UTF8.GetBytes(password);
        var padded = new byte[(plain.Length + 15) / 16 * 16];
        plain.CopyTo(padded, 0);
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptCbc(padded, Encoding.UTF8.GetBytes(iv), PaddingMode.None));
    }

    private static readonly Lazy<HashSet<string>> Common = new(() =>
    {
        using var s = typeof(Passwords).Assembly.GetManifestResourceStream("common-passwords.txt")
                      ?? throw new FileNotFoundException("common-passwords.txt");
        using var r = new StreamReader(s);
        var set = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        while (r.ReadLine() is { } line)
            if (line.Trim() is { Length: > 0 } p && !p.StartsWith('#')) set.Add(p);
        return set;
    });

    /// <summary>Why a new password is refused (a Chinese message), or null when it is acceptable: at least 8 and
    /// at most 64 characters, not digits only, not one of the most common passwords, not the account name.</summary>
    public static string? WeakPasswordReason(string password, string? account)
    {
        if (password.Length < 8 || password.Length > 64) return "新密码长度应为8到64位";
        if (password.All(char.IsAsciiDigit)) return "新密码不能全是数字";
        if (password.Any(char.IsControl) || !Http.Limits.WellFormed(password)) return "新密码包含无效字符";
        if (Common.Value.Contains(password) || string.Equals(password, account, StringComparison.OrdinalIgnoreCase))
            return "新密码过于常见，请换一个";
        return null;
    }

    public static string Sha256Hex(string text) =>
        Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));

    public static string NewToken() => Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
