using System.Text;

namespace Qorv.Learn.Admin.Questions;

/// <summary>The escapes of the GIFT format: a backslash keeps the next of ~ = # { } : as text; "\n" is a line break.</summary>
internal static class GiftText
{
    /// <summary>Where <paramref name="token"/> first stands unescaped at or after <paramref name="start"/>, or -1.</summary>
    public static int IndexOfUnescaped(string text, string token, int start = 0)
    {
        for (int i = start; i < text.Length; i++)
        {
            if (text[i] == '\\') { i++; continue; }
            if (string.CompareOrdinal(text, i, token, 0, token.Length) == 0) return i;
        }
        return -1;
    }

    /// <summary>Unescaped occurrences of <paramref name="c"/>.</summary>
    public static int CountUnescaped(string text, char c)
    {
        int n = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\\') { i++; continue; }
            if (text[i] == c) n++;
        }
        return n;
    }

    /// <summary>The text as written: escapes resolved, runs of blanks and line breaks made one space, trimmed.</summary>
    public static string Plain(string text)
    {
        var sb = new StringBuilder(text.Length);
        bool space = false;
        for (int i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\\' && i + 1 < text.Length)
            {
                var next = text[++i];
                if (next == 'n') { sb.Append('\n'); space = false; continue; }
                c = next;
            }
            else if (char.IsWhiteSpace(c))
            {
                space = sb.Length > 0;
                continue;
            }
            if (space) sb.Append(' ');
            space = false;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
