namespace Qorv.Engine.Text;

/// <summary>What a cluster is for line breaking.</summary>
public enum BreakClass : byte
{
    /// <summary>Letters, digits and other word characters: no break between two of them.</summary>
    Word,
    /// <summary>Spaces: a line may end after them; they hang past the right edge.</summary>
    Space,
    /// <summary>Ideographs, kana, hangul, full-width forms, emoji: a break may fall on either side.</summary>
    Ideographic,
    /// <summary>A forced line end ("\n", "\r\n", U+2028).</summary>
    Newline,
}

/// <summary>
/// Line breaking between grapheme clusters, with the Chinese/Japanese rules that keep closing
/// punctuation off the start of a line and opening brackets off the end of one.
/// </summary>
public static class LineBreakRules
{
    /// <summary>Characters that must not begin a line.</summary>
    public const string NoLineStart =
        "，。！？、；：）」』】》〉〕］｝〗〙〛’”…‥—～·・％‰℃°′″" +
        "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶー々〻ゝゞヽヾ" +
        "︰︱︲︳︶︸︺︼︾﹀﹂﹄﹏﹐﹑﹒﹔﹕﹖﹗﹚﹜﹞！％），．：；？］｝｡｣､･ｧｨｩｪｫｬｭｮｯｰﾞﾟ" +
        ",.!?;:)]}%";

    /// <summary>Characters that must not end a line.</summary>
    public const string NoLineEnd = "（「『【《〈〔［｛〖〘〚‘“（［｛｢＄￥￡([{$¥£€";

    public static bool IsNoLineStart(int codepoint) => codepoint <= 0xFFFF && NoLineStart.Contains((char)codepoint);
    public static bool IsNoLineEnd(int codepoint) => codepoint <= 0xFFFF && NoLineEnd.Contains((char)codepoint);

    public static BreakClass Classify(int codepoint)
    {
        if (codepoint == '\n' || codepoint == '\r' || codepoint == 0x2028 || codepoint == 0x2029) return BreakClass.Newline;
        if (codepoint == ' ' || codepoint == '\t' || codepoint == 0x200B) return BreakClass.Space;
        if (IsIdeographic(codepoint)) return BreakClass.Ideographic;
        return BreakClass.Word;
    }

    public static bool IsIdeographic(int cp) =>
        (cp >= 0x1100 && cp <= 0x11FF) ||     // Hangul Jamo
        (cp >= 0x2E80 && cp <= 0x2FFF) ||     // CJK radicals, Kangxi
        (cp >= 0x3000 && cp <= 0x303F) ||     // CJK symbols and punctuation (incl. ideographic space)
        (cp >= 0x3040 && cp <= 0x30FF) ||     // Hiragana, Katakana
        (cp >= 0x3100 && cp <= 0x31FF) ||     // Bopomofo, Katakana ext
        (cp >= 0x3200 && cp <= 0x4DBF) ||     // enclosed, compatibility, Ext A
        (cp >= 0x4E00 && cp <= 0x9FFF) ||     // Unified ideographs
        (cp >= 0xA960 && cp <= 0xA97F) ||
        (cp >= 0xAC00 && cp <= 0xD7AF) ||     // Hangul syllables
        (cp >= 0xF900 && cp <= 0xFAFF) ||     // compatibility ideographs
        (cp >= 0xFE30 && cp <= 0xFE4F) ||     // CJK compatibility forms
        (cp >= 0xFF00 && cp <= 0xFF60) ||     // full-width forms
        (cp >= 0xFFE0 && cp <= 0xFFE6) ||
        (cp >= 0x1F000 && cp <= 0x1FAFF) ||   // emoji and pictographs
        (cp >= 0x2600 && cp <= 0x27BF) ||     // misc symbols, dingbats
        (cp >= 0x20000 && cp <= 0x3FFFF);     // supplementary ideographs

    /// <summary>Whether a line may break between a cluster ending with <paramref name="prevLast"/> and one starting with <paramref name="next"/>.</summary>
    public static bool CanBreakBetween(int prevLast, BreakClass prevClass, int next, BreakClass nextClass)
    {
        if (prevClass == BreakClass.Newline) return true;
        if (nextClass == BreakClass.Space || nextClass == BreakClass.Newline) return false;
        if (IsNoLineStart(next)) return false;
        if (IsNoLineEnd(prevLast)) return false;
        if (prevClass == BreakClass.Space) return true;
        if (prevClass == BreakClass.Ideographic || nextClass == BreakClass.Ideographic) return true;
        // Inside a run of word characters only a hyphen or slash offers a break.
        return prevLast == '-' || prevLast == '/' || prevLast == 0x2010 || prevLast == 0x2013;
    }
}
