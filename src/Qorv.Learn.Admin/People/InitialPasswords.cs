using System.Security.Cryptography;
using Qorv.Learn.Server.Services;

namespace Qorv.Learn.Admin.People;

/// <summary>Passwords the console makes for new students and resets: 10 characters from letters and digits that
/// cannot be mistaken for each other on paper (no 0/O, 1/l/I), at least one letter and one digit.</summary>
public static class InitialPasswords
{
    private const string Letters = "abcdefghjkmnpqrstuvwxyzABCDEFGHJKLMNPQRSTUVWXYZ";
    private const string Digits = "23456789";
    private const string All = Letters + Digits;

    public static string New()
    {
        while (true)
        {
            var chars = new char[10];
            for (var i = 0; i < chars.Length; i++) chars[i] = All[RandomNumberGenerator.GetInt32(All.Length)];
            var text = new string(chars);
            if (text.Any(char.IsAsciiDigit) && text.Any(char.IsAsciiLetter) && Passwords.WeakPasswordReason(text, null) is null)
                return text;
        }
    }
}
