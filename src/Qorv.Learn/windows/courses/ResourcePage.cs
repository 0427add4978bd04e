using System.Net;
using System.Text;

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
    }
}
