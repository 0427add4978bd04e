using System.Text;

namespace com.qorv.game
{
    /// <summary>
    /// Superscript and subscript text (&lt;sup&gt;, &lt;sub&gt;) drawn with the raised and lowered
    /// characters of Unicode ("m²", "H₂O", "xⁿ"): the labels have one baseline, and these forms are
    /// in the fonts the app carries. A character without such a form is drawn smaller instead.
    /// </summary>
    public static class ScriptText
    {
        private const string Plain = "0123456789+-=()n";
        private const string Raised = "⁰¹²³⁴⁵⁶⁷⁸⁹⁺⁻⁼⁽⁾ⁿ";
        private const string LoweredPlain = "0123456789+-=()aeoxhklmnpst";
        private const string Lowered = "₀₁₂₃₄₅₆₇₈₉₊₋₌₍₎ₐₑₒₓₕₖₗₘₙₚₛₜ";

        /// <summary>The share of the size a character without a raised or lowered form is drawn at.</summary>
        public const float SmallShare = 0.75f;

        /// <summary>
        /// Splits <paramref name="text"/> into pieces: those with raised (<paramref name="superscript"/>)
        /// or lowered forms, converted, and those without, marked to be drawn small.
        /// </summary>
        public static IEnumerable<(string Text, bool Small)> Convert(string text, bool superscript)
        {
            var from = superscript ? Plain : LoweredPlain;
            var to = superscript ? Raised : Lowered;
            var piece = new StringBuilder();
            var small = false;
            foreach (var c in text)
            {
                var k = from.IndexOf(c == '−' ? '-' : c);
                var isSmall = k < 0 && !char.IsWhiteSpace(c);
                if (piece.Length > 0 && isSmall != small)
                {
                    yield return (piece.ToString(), small);
                    piece.Clear();
                }
                small = isSmall;
                piece.Append(k >= 0 ? to[k] : c);
            }
            if (piece.Length > 0) yield return (piece.ToString(), small);
        }
    }
}
