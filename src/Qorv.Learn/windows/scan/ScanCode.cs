using System.Globalization;

namespace com.qorv.game
{
    /// <summary>
    /// A scanned text read for what it leads to. A text starting with "http" (in any case) is a
    /// link: one carrying a resource or a course id opens it, any other leads nowhere. A server
    /// code ("app://confignet…") is the server window's. Any other text is a web sign-in code.
    /// </summary>
    public sealed record ScanCode(ScanCodeKind Kind, string Text, int Id = 0)
    {
        /// <summary>The start of the sign-in codes our server's web page shows (other servers' codes need not have it).</summary>
        public const string SignInPrefix = "QORV-LOGIN-";

        /// <summary>Reads <paramref name="text"/>.</summary>
        public static ScanCode Read(string? text)
        {
            var t = (text ?? "").Trim();
            if (t.Length == 0) return new ScanCode(ScanCodeKind.Unknown, t);
            if (t.StartsWith(WindowNetConfig.ScanPrefix, StringComparison.OrdinalIgnoreCase)) return new ScanCode(ScanCodeKind.ConfigNet, t);
            if (!t.StartsWith("http", StringComparison.OrdinalIgnoreCase)) return new ScanCode(ScanCodeKind.SignIn, t);
            if (Uri.TryCreate(t, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                var query = HttpUtility.ParseQueryString(uri.Query);
                // A resource id wins over a course id; an id that is not a plain positive number leads nowhere.
                if (!string.IsNullOrEmpty(query["rid"]))
                    return NumberOf(query["rid"]) is int rid ? new ScanCode(ScanCodeKind.Resource, t, rid) : new ScanCode(ScanCodeKind.Unknown, t);
                if (!string.IsNullOrEmpty(query["txt"]))
                    return NumberOf(query["txt"]) is int cid ? new ScanCode(ScanCodeKind.Course, t, cid) : new ScanCode(ScanCodeKind.Unknown, t);
            }
            return new ScanCode(ScanCodeKind.Unknown, t);
        }

        private static int? NumberOf(string? value) =>
            int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var id) && id > 0 ? id : null;
    }
}
