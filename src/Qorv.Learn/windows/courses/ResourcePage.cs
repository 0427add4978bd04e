using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace com.qorv.game
{
    /// <summary>
    /// The HTML the resource page shows: the resource's own rich text, or, when it has none, a
    /// generated page with a video element for its file. Addresses and text put into the generated
    /// page are escaped, so an address with a quote or "&lt;" cannot break out of its attribute.
    /// </summary>
    public static class ResourcePage
    {
        /// <summary>The page head: a phone viewport and a body that cannot be copied from.</summary>
        public const string Head = "<html><head><meta name=\"viewport\" content=\"width=device-width, initial-scale=1.0\"></head>" +
                                   "<body oncontextmenu=\"return false\" oncopy=\"return false\" onselectstart=\"return false\">";

        /// <summary>The page tail.</summary>
        public const string Tail = "</body><html>";

        /// <summary>The resource's rich text inside the page head and tail (the fragment is shown as the server sent it).</summary>
        public static string RichText(string copyWriterContent) => Head + copyWriterContent + Tail;

        /// <summary>The generated page: a video element whose poster and source are the resource addresses given.</summary>
        public static string Video(string posterAddress, string videoAddress)
        {
            var text = new StringBuilder(Head);
            text.Append("<video class=\"edui-upload-video  vjs-default-skin  video-js\" controls=\"\" preload=\"metadata\" width=\"360\" height=\"280\" poster=\"")
                .Append(WebUtility.HtmlEncode(posterAddress))
                .Append("\" src=\"")
                .Append(WebUtility.HtmlEncode(videoAddress))
                .Append("\" data-setup=\"{}\"></video>");
            text.Append(Tail);
            return text.ToString();
        }
    
        // A video element, with whatever it holds (source children, fallback text).
        private static readonly Regex VideoElement = new(@"<video\b[^>]*>.*?</video\s*>|<video\b[^>]*/>", RegexOptions.IgnoreCase | RegexOptions.Singleline | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));
        private static readonly Regex SourceAttribute = new(@"\bsrc\s*=\s*(?:""([^""]*)""|'([^']*)'|([^\s>]+))", RegexOptions.IgnoreCase | RegexOptions.CultureInvariant, TimeSpan.FromSeconds(1));

        /// <summary>
        /// The page without its video elements that play <paramref name="videoAddress"/> (the
        /// resource's own file, which the native player above the page already plays): one video,
        /// one player. Addresses are compared as the page would resolve them against <paramref name="baseAddress"/>.
        /// </summary>
        public static string WithoutVideo(string page, string videoAddress, string baseAddress)
        {
            if (!Uri.TryCreate(videoAddress, UriKind.Absolute, out var target)) return page;
            Uri.TryCreate(baseAddress.TrimEnd('/') + "/", UriKind.Absolute, out var root);
            return VideoElement.Replace(page, m =>
            {
                foreach (Match src in SourceAttribute.Matches(m.Value))
                {
                    var value = WebUtility.HtmlDecode(src.Groups[1].Success ? src.Groups[1].Value : src.Groups[2].Success ? src.Groups[2].Value : src.Groups[3].Value).Trim();
                    // "/upFiles/v.mp4" is a path on the page's server here, not a file of this machine.
                    var absolute = Uri.TryCreate(value, UriKind.Absolute, out var address) && !address.IsFile;
                    if (absolute || (root != null && Uri.TryCreate(root, value, out address)))
                        if (Uri.Compare(address, target, UriComponents.HttpRequestUrl, UriFormat.Unescaped, StringComparison.OrdinalIgnoreCase) == 0) return "";
                }
                return m.Value;
            });
        }
}
}
