/*
 * Pins the ciphers of EncryptUtility by round trips, by ciphertext length and, for AES, against
 * the platform's own Aes class. Several AES cases share the Key and Iv constants, each 16
 * characters long to fill a 16-byte key and a 16-byte block. The refusal cases compare exception
 * messages word for word, so rewording a message breaks them. One test also ties the client's
 * AesConfig defaults to the server's settings, encrypting with one and decrypting with the other.
 */
namespace Qorv.Learn.Tests.Storage;

public class EncryptUtilityTests
{
    private const string Key = "2718281828qorvkd";
    private const string Iv = "3141592653learnv";

    [Theory]
    [InlineData("abc", 24)]                 // three bytes fill one block
    [InlineData("0123456789abcdef", 24)]    // a whole block gets no extra block
    [InlineData("0123456789abcdefg", 44)]   // one byte over: two blocks
    [InlineData("演示", 24)]
    public void AESEncrypt_zero_pads_to_whole_blocks(string text, int base64Length)
    {
        // Base64 turns 16 bytes into 24 characters and 32 bytes into 44, so the length tells the
        // number of blocks.
        var cipher = EncryptUtility.AESEncrypt(text, Key, Iv);
        Assert.Equal(base64Length, cipher.Length);
        Assert.Equal(text, EncryptUtility.AESDecrypt(cipher, Key, Iv));
    }

    [Fact]
    public void AESEncrypt_of_abc_matches_the_zero_padded_cbc_block()
    {
        using var aes = System.Security.Cryptography.Aes.Create();
        aes.Key = System.Text.Encoding.UTF8.GetBytes(Key);
        // The new array is zeroed, so after the copy bytes 3 to 15 are already the zero padding.
        var block = new byte[16];
        "abc"u8.CopyTo(block);
        // PaddingMode.None fits because the block is already whole; PKCS7 would append a second
        // block and the two texts would differ.
        var expected = Convert.ToBase64String(aes.EncryptCbc(block, System.Text.Encoding.UTF8.GetBytes(Iv), System.Security.Cryptography.PaddingMode.None));
        Assert.Equal(expected, EncryptUtility.AESEncrypt("abc", Key, Iv));
    }

    [Theory]
    [InlineData("", Key, "密文不得为空")]
    [InlineData(null, Key, "密文不得为空")]
    [InlineData("abc", "", "密钥不得为空")]
    public void AESEncrypt_refuses_empty_input(string? text, string key, string message)
    {
        // Assert.Throws wants exactly ArgumentException, so an ArgumentNullException would fail
        // even the null case. The message must also carry no parameter name, which .NET would
        // append to it.
        var e = Assert.Throws<ArgumentException>(() => EncryptUtility.AESEncrypt(text!, key, Iv));
        Assert.Equal(message, e.Message);
    }

    [Fact]
    public void The_client_and_the_server_share_the_same_key_and_iv_defaults()
    {
        var server = new Qorv.Learn.Server.ServerSettings();
        Assert.Equal((server.AesKey, server.AesIv), (AesConfig.DefaultKey, AesConfig.DefaultIv));
        // what the client sends at sign-in, the server's defaults read back
        var sent = EncryptUtility.AESEncrypt("Qorv@2026", AesConfig.DefaultKey, AesConfig.DefaultIv);
        Assert.Equal("Qorv@2026", Qorv.Learn.Server.Services.Passwords.DecryptSignInPassword(sent, server.AesKey, server.AesIv));
        Assert.Equal(16, AesConfig.key.Length);
        Assert.Equal(16, AesConfig.iv.Length);
    }

    [Fact]
    public void The_other_ciphers_round_trip_and_check_their_keys()
    {
        Assert.Equal("900150983CD24FB0D6963F7D28E17F72", EncryptUtility.MD5Encrypt("abc"));
        Assert.Equal("数学", EncryptUtility.DESDecrypt(EncryptUtility.DESEncrypt("数学", "12345678"), "12345678"));
        Assert.Equal("密钥必须为8位", Assert.Throws<ArgumentException>(() => EncryptUtility.DESEncrypt("x", "1234")).Message);
        Assert.Equal("hello", EncryptUtility.RC2Decrypt(EncryptUtility.RC2Encrypt("hello", "abcdef"), "abcdef"));
        Assert.Equal("密钥必须为5-16位", Assert.Throws<ArgumentException>(() => EncryptUtility.RC2Encrypt("x", "abcd")).Message);
        Assert.Equal("t", EncryptUtility.DES3Decrypt(EncryptUtility.DES3Encrypt("t", "11111111", "22222222", "33333333"), "11111111", "22222222", "33333333"));
        var key = Convert.ToBase64String(new byte[16]);
        // The byte overload returns raw cipher bytes, so they are put into Base64 before the text
        // overload can read them back.
        Assert.Equal("bytes", EncryptUtility.AESDecrypt(Convert.ToBase64String(EncryptUtility.AESEncrypt("bytes"u8.ToArray(), key)), key));
        Assert.Equal("http", EncryptUtility.AesDecrypt_Http(EncryptUtility.AesEncrypt_Http("http", Key), Key));
        // This pair answers empty text with null, where AESEncrypt throws.
        Assert.Null(EncryptUtility.AesEncrypt_Http("", Key));
    }
}
