#nullable disable
using System.Security.Cryptography;
using System.Text;

/// <summary>
/// The key and IV with which the password is encrypted at sign-in. They are settings shared
/// with the backend (its "Server:AesKey" and "Server:AesIv"), which decrypts with the same values;
/// the environment variables QORV_AES_KEY and QORV_AES_IV override the defaults.
/// </summary>
public static class AesConfig
{
    public const string DefaultKey = "2718281828qorvkd";
    public const string DefaultIv = "3141592653learnv";

    public static string key = FromEnvironment("QORV_AES_KEY", DefaultKey);
    public static string iv = FromEnvironment("QORV_AES_IV", DefaultIv);

    private static string FromEnvironment(string name, string fallback)
    {
        var v = Environment.GetEnvironmentVariable(name);
        return string.IsNullOrEmpty(v) ? fallback : v;
    }
}

