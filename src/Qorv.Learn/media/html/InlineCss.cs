namespace com.qorv.game
{
    /// <summary>The declarations of a style attribute, property names in lower case.</summary>
    internal static class InlineCss
    {
        // Most elements have no style: they share one empty table, which nobody writes to.
        private static readonly Dictionary<string, string> None = new(StringComparer.OrdinalIgnoreCase);

        public static Dictionary<string, string> Parse(string style)
        {
            if (string.IsNullOrWhiteSpace(style)) return None;
            var result = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (var decl in style.Split(';'))
            {
                var colon = decl.IndexOf(':');
                if (colon <= 0) continue;
                var name = decl[..colon].Trim().ToLowerInvariant();
                var value = decl[(colon + 1)..].Trim();
                var important = value.IndexOf("!important", StringComparison.OrdinalIgnoreCase);
                if (important >= 0) value = value[..important].Trim();
                if (name.Length > 0 && value.Length > 0) result[name] = value;
            }
            return result;
        }
    }
}
