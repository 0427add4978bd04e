using System.Text;

namespace Qorv.Learn.Server.Http;

/// <summary>Longest texts the server stores, by meaning, and the checks that refuse longer ones (HTTP 400 with a
/// Chinese message). Names are kept free of markup and control characters on the way in.</summary>
public static class Limits
{
    public const int Account = 64;
    public const int Name = 32;
    public const int Phone = 20;
    public const int Email = 100;
    public const int ClassName = 32;
    public const int Grade = 16;
    public const int UploadPath = 255;
    public const int Answer = 1000;
    public const int ExamType = 8;
    public const int Remark = 500;
    public const int Tag = 16;

    /// <summary>The trimmed text, refused when longer than <paramref name="max"/> or not well-formed text.</summary>
    public static string Text(string value, int max, string label)
    {
        var v = value.Trim();
        if (v.Length > max) throw new ApiException(ResultCode.BadRequest, $"{label}不能超过{max}个字符", 400);
        if (!WellFormed(v)) throw new ApiException(ResultCode.BadRequest, $"{label}包含无效字符", 400);
        return v;
    }

    /// <summary>A name shown to others: also no angle brackets (no tags) and no control characters. "&amp;" and quotes
    /// stay allowed ("林小安 &amp; 同学"); pages that show names encode them.</summary>
    public static string PlainName(string value, int max, string label)
    {
        var v = Text(value, max, label);
        foreach (var ch in v)
            if (ch is '<' or '>' || char.IsControl(ch))
                throw new ApiException(ResultCode.BadRequest, $"{label}不能包含 < > 或控制字符", 400);
        return v;
    }

    /// <summary>False for text with a lone UTF-16 surrogate (it has no UTF-8 form to store).</summary>
    public static bool WellFormed(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]))
            {
                if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
                i++;
            }
            else if (char.IsLowSurrogate(s[i])) return false;
        }
        return true;
    }

    public static bool PlausiblePhone(string s) => s.All(ch => char.IsAsciiDigit(ch) || ch is '+' or '-' or ' ' or '(' or ')');

    public static bool PlausibleEmail(string s)
    {
        var at = s.IndexOf('@');
        return at > 0 && at == s.LastIndexOf('@') && at < s.Length - 1 && !s.Any(char.IsWhiteSpace)
               && !s.Any(ch => ch is '<' or '>' or '"');
    }
}
