/*
 * Converts text and byte arrays with AES, DES and RC2, and hashes text with MD5. The routines
 * differ in how key, IV, padding and output are encoded, so cipher text has to go back through the
 * counterpart of the routine that made it. The DES, RC2 and byte-array AES routines build a
 * transform and run it through Final, whereas the other AES routines call the one-shot CBC and ECB
 * methods. Each call creates its own cipher object. Malformed Base64 and cipher failures reach the
 * caller as exceptions.
 */
#nullable disable
using System.Security.Cryptography;
using System.Text;

/// <summary>Text ciphers. <see cref="AESEncrypt(string,string,string)"/> encrypts the password at sign-in.</summary>
public static class EncryptUtility
{
    /// <summary>A default 16-character key; nothing in the client reads it.</summary>
    public static string key = "qorvlearnkey2026";

    // The fixed IVs of the DES/RC2 and the Base64-key AES routines.
    private static readonly byte[] DesIv = { 0x12, 0x34, 0x56, 0x78, 0x90, 0xAB, 0xCD, 0xEF };
    /// <summary>
    /// Decoded on each call of the byte-array AES pair and must give 16 bytes, the AES block size.
    /// With a different value, the first 16 bytes of data encrypted earlier would decrypt wrongly.
    /// </summary>
    private const string AesIvBase64 = "cW9ydmxlYXJuaXYyMDI2IQ==";

    private const string EmptyText = "密文不得为空";
    private const string EmptyKey = "密钥不得为空";

    /// <summary>
    /// AES-128-CBC with zero padding (none when the text already fills whole blocks), UTF-8
    /// text, key and IV; the cipher text in standard Base64.
    /// </summary>
    public static string AESEncrypt(string EncryptString, string EncryptKey, string EncryptIV)
    {
        if (string.IsNullOrEmpty(EncryptString)) throw new ArgumentException(EmptyText);
        if (string.IsNullOrEmpty(EncryptKey)) throw new ArgumentException(EmptyKey);
        using var aes = Aes.Create();
        try
        {
            // The UTF-8 byte count selects the AES variant: 16 bytes give AES-128, 24 AES-192 and
            // 32 AES-256; other lengths throw. The IV must come to 16 bytes whatever the key size.
            aes.Key = Encoding.UTF8.GetBytes(EncryptKey);
            var ivBytes = Encoding.UTF8.GetBytes(EncryptIV ?? "");
            var plain = Encoding.UTF8.GetBytes(EncryptString);
            // Zeros fill only an incomplete last block: 5 bytes of text become 16 bytes, or 24
            // Base64 characters, 16 bytes stay 16, and 17 become 32.
            return Convert.ToBase64String(aes.EncryptCbc(plain, ivBytes, PaddingMode.Zeros));
        }
        finally
        {
            aes.Clear();
        }
    }

    /// <summary>The inverse of <see cref="AESEncrypt(string,string,string)"/>: trailing zero bytes are removed.</summary>
    public static string AESDecrypt(string DecryptString, string DecryptKey, string DecryptIV)
    {
        if (string.IsNullOrEmpty(DecryptString)) throw new ArgumentException(EmptyText);
        if (string.IsNullOrEmpty(DecryptKey)) throw new ArgumentException(EmptyKey);
        using var aes = Aes.Create();
        try
        {
            aes.Key = Encoding.UTF8.GetBytes(DecryptKey);
            var plain = aes.DecryptCbc(Convert.FromBase64String(DecryptString), Encoding.UTF8.GetBytes(DecryptIV ?? ""), PaddingMode.Zeros);
            // Zero padding records no length, so the text's end is found by walking back over zero
            // bytes; a text that itself ends in U+0000 loses those characters. There is no padding
            // to verify either, so a wrong key normally yields garbled text instead of an
            // exception.
            int n = plain.Length;
            while (n > 0 && plain[n - 1] == 0) n--;
            return Encoding.UTF8.GetString(plain, 0, n);
        }
        finally
        {
            aes.Clear();
        }
    }

    /// <summary>MD5 of the UTF-8 bytes, 32 upper-case hexadecimal digits.</summary>
    public static string MD5Encrypt(string text) =>
        Convert.ToHexString(MD5.HashData(Encoding.UTF8.GetBytes(text ?? "")));

    /// <summary>
    /// Uses the cipher's default CBC mode and PKCS#7 padding, which adds 1 to 8 bytes. DES3Encrypt
    /// feeds the Base64 result back in as text, so it grows with each pass: 5 bytes become 12, then
    /// 24, then 44 characters.
    /// </summary>
    public static string DESEncrypt(string text, string key)
    {
        CheckDes(text, key);
        using var des = DES.Create();
        return Convert.ToBase64String(Final(des.CreateEncryptor(Encoding.UTF8.GetBytes(key), DesIv), Utf8(text)));
    }

    public static string DESDecrypt(string text, string key)
    {
        CheckDes(text, key);
        using var des = DES.Create();
        // Bad Base64 throws FormatException; a length that is not a multiple of 8 or wrong padding
        // throws CryptographicException.
        return Encoding.UTF8.GetString(Final(des.CreateDecryptor(Encoding.UTF8.GetBytes(key), DesIv), Convert.FromBase64String(text)));
    }

    public static string RC2Encrypt(string text, string key)
    {
        CheckRc2(text, key);
        using var rc2 = RC2.Create();
        // Sized from the key's bytes, not its characters: 5 ASCII characters give 40 bits and 16
        // give 128, the limits RC2 accepts.
        rc2.KeySize = Encoding.UTF8.GetByteCount(key) * 8;
        return Convert.ToBase64String(Final(rc2.CreateEncryptor(Encoding.UTF8.GetBytes(key), DesIv), Utf8(text)));
    }

    public static string RC2Decrypt(string text, string key)
    {
        CheckRc2(text, key);
        using var rc2 = RC2.Create();
        rc2.KeySize = Encoding.UTF8.GetByteCount(key) * 8;
        return Encoding.UTF8.GetString(Final(rc2.CreateDecryptor(Encoding.UTF8.GetBytes(key), DesIv), Convert.FromBase64String(text)));
    }

    /// <summary>Three DES passes: with <paramref name="EncryptKey3"/>, then <paramref name="EncryptKey2"/>, then <paramref name="EncryptKey1"/>.</summary>
    public static string DES3Encrypt(string EncryptString, string EncryptKey1, string EncryptKey2, string EncryptKey3) =>
        DESEncrypt(DESEncrypt(DESEncrypt(EncryptString, EncryptKey3), EncryptKey2), EncryptKey1);

    /// <summary>The inverse of <see cref="DES3Encrypt"/>.</summary>
    public static string DES3Decrypt(string DecryptString, string DecryptKey1, string DecryptKey2, string DecryptKey3) =>
        DESDecrypt(DESDecrypt(DESDecrypt(DecryptString, DecryptKey1), DecryptKey2), DecryptKey3);

    /// <summary>AES with a Base64 key and the client's fixed IV; PKCS#7 padding.</summary>
    public static byte[] AESEncrypt(byte[] data, string key)
    {
        using var aes = Aes.Create();
        // The key must decode to 16, 24 or 32 bytes. PKCS#7 always adds padding, so empty data
        // still produces one 16-byte block.
        return Final(aes.CreateEncryptor(Convert.FromBase64String(key), Convert.FromBase64String(AesIvBase64)), data);
    }

    public static byte[] AESDecrypt(byte[] data, string key)
    {
        using var aes = Aes.Create();
        return Final(aes.CreateDecryptor(Convert.FromBase64String(key), Convert.FromBase64String(AesIvBase64)), data);
    }

    /// <summary>
    /// Expects the Base64 form of what the byte-array AESEncrypt returns, made from UTF-8 text.
    /// </summary>
    public static string AESDecrypt(string text, string key) =>
        Encoding.UTF8.GetString(AESDecrypt(Convert.FromBase64String(text), key));

    /// <summary>AES-ECB with PKCS#7 padding over UTF-8 text and key; Base64 output; an empty text gives null.</summary>
    public static string AesEncrypt_Http(string text, string key)
    {
        if (string.IsNullOrEmpty(text)) return null;
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>
    /// Reverses AesEncrypt_Http given the same key, including its null for an empty text; ECB takes
    /// no IV, so the key is the only value both sides must share.
    /// </summary>
    public static string AesDecrypt_Http(string text, string key)
    {
        if (string.IsNullOrEmpty(text)) return null;
        using var aes = Aes.Create();
        aes.Key = Encoding.UTF8.GetBytes(key);
        return Encoding.UTF8.GetString(aes.DecryptEcb(Convert.FromBase64String(text), PaddingMode.PKCS7));
    }

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Handles the whole input as a single final block, which is where the padding is added or
    /// removed, and disposes the transform it was given.
    /// </summary>
    private static byte[] Final(ICryptoTransform transform, byte[] data)
    {
        using (transform) return transform.TransformFinalBlock(data, 0, data.Length);
    }

    private static void CheckDes(string text, string key)
    {
        if (string.IsNullOrEmpty(text)) throw new ArgumentException(EmptyText);
        if (string.IsNullOrEmpty(key)) throw new ArgumentException(EmptyKey);
        // Counts characters, while DES needs 8 key bytes; the two agree for ASCII keys.
        if (key.Length != 8) throw new ArgumentException("密钥必须为8位");
    }

    private static void CheckRc2(string text, string key)
    {
        if (string.IsNullOrEmpty(text)) throw new ArgumentException(EmptyText);
        if (string.IsNullOrEmpty(key)) throw new ArgumentException(EmptyKey);
        if (key.Length < 5 || key.Length > 16) throw new ArgumentException("密钥必须为5-16位");
    }
}

