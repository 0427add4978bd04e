using Qorv.Learn.Server.Http;

namespace Qorv.Learn.Admin.Lists;

/// <summary>What the console accepts as a name others will see: well-formed text without tags or control characters
/// (the pages encode what they show; this keeps the stored text clean for the client too).</summary>
public static class TextRules
{
    public static bool IsPlainName(string text) =>
        Limits.WellFormed(text) && !text.Any(ch => ch is '<' or '>' || char.IsControl(ch));
}
