using Qorv.Engine.Assets;
using SkiaSharp;

namespace com.qorv.game
{
    /// <summary>
    /// Pictures of web pages, through the picture cache: a picture of the backend's upload folder
    /// shares the cache entry of the same picture shown elsewhere (a cover, a question); any other
    /// address (another server, a "data:" picture pasted into the page) is cached by its full
    /// address. Bytes are fetched and decoded off the main thread, and a picture larger than
    /// <see cref="MaxSide"/> pixels on a side is scaled down while it is decoded, so a huge picture
    /// neither stalls the page nor fills the memory. Main thread only.
    /// </summary>
    public static class HtmlPictures
    {
        /// <summary>The longest side a page's picture is kept at, in pixels.</summary>
        public const int MaxSide = 2048;

        /// <summary>Pictures that have more pixels than this are refused as damaged (a decompression bomb).</summary>
        public const long MaxSourcePixels = 200_000_000;

        static readonly Dictionary<string, Task<Sprite?>> Pending = new();

        /// <summary>
        /// The sprite of the picture at <paramref name="address"/> (an absolute http(s) or data
        /// address), or null when it cannot be fetched or read (the log says why). Two requests for
        /// one address share one download.
        /// </summary>
        public static Task<Sprite?> LoadAsync(string address)
        {
            if (ImageUtility.SpritesCache.TryGetValue(address, out var cached)) return Task.FromResult<Sprite?>(cached);
            if (Pending.TryGetValue(address, out var running)) return running;
            var task = Load(address);
            if (!task.IsCompleted) Pending[address] = task;
            return task;
        }

        static async Task<Sprite?> Load(string address)
        {
            try
            {
                var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                           ?? SingletonI<HttpRequestManager>.Instance;
                var upload = http != null && !string.IsNullOrEmpty(http.baseUrl) ? http.baseUrl + HttpRequestManager.ResourceFolder : null;
                if (http != null && upload != null && address.StartsWith(upload, StringComparison.Ordinal))
                {
                    // The same key the rest of the client uses for this picture.
                    var relative = address[upload.Length..];
                    var shared = await http.GetTextureAsync(relative);
                    return ImageUtility.CreateSprite(relative, shared);
                }
                SKImage picture;
                if (http != null && http.texturesCache.TryGetValue(address, out var known) && known != null) picture = known;
                else
                {
                    picture = await NetWorker.Run(() => Decode(Fetch(address), address));
                    if (http != null) http.texturesCache[address] = picture;
                }
                return ImageUtility.CreateSprite(address, picture);
            }
            catch (Exception e)
            {
                DebugUtil.LogError("picture of the page " + Shorten(address) + " could not be shown: " + e.Message);
                return null;
            }
            finally
            {
                Pending.Remove(address);
            }
        }

        static byte[] Fetch(string address)
        {
            if (!address.StartsWith("data:", StringComparison.OrdinalIgnoreCase)) return HttpUtility.DownloadBytes(address);
            var comma = address.IndexOf(',');
            if (comma < 0 || !address.AsSpan(0, comma).Contains(";base64", StringComparison.OrdinalIgnoreCase))
                throw new InvalidDataException("a data picture that is not base64");
            return Convert.FromBase64String(address[(comma + 1)..].Trim());
        }

        /// <summary>Decodes picture bytes, scaled down to <see cref="MaxSide"/> on the longest side.</summary>
        public static SKImage Decode(byte[] bytes, string address) => PictureDecoder.DecodeScaled(bytes, MaxSide, MaxSourcePixels);

        static string Shorten(string address) => address.StartsWith("data:", StringComparison.OrdinalIgnoreCase) ? address[..Math.Min(40, address.Length)] + "…" : address;
    }
}
