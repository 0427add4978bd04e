using Qorv.Engine.Scheduling;
using SkiaSharp;

namespace com.qorv.game
{
    public partial class HttpRequestManager
    {
        /// <summary>
        /// Pictures by the relative path the caller passed (not the full address). A key with a
        /// null value means a download was started or failed. Main thread only; never evicted.
        /// </summary>
        public readonly Dictionary<string, SKImage?> texturesCache = new();

        /// <summary>
        /// Main-thread picture download with the cache, one step per frame: yields null while the
        /// download runs and the picture as its last value. A cached picture is yielded at once.
        /// The address is <paramref name="newbaseUrl"/> + "/" + <paramref name="url"/> when a base
        /// is given, otherwise the uploaded-file address. A failed download raises its error from
        /// the step that sees it and leaves the empty cache entry, so the next request retries.
        /// </summary>
        public IEnumerator<SKImage?> GetTextureAsyncIEnumerator(string url, string? newbaseUrl = null)
        {
            DebugUtil.Log("[resource] GetTextureAsyncIEnumerator " + url);
            if (texturesCache.TryGetValue(url, out var cached) && cached is not null)
            {
                yield return cached;
                yield break;
            }
            texturesCache.TryAdd(url, null);
            var full = !string.IsNullOrEmpty(newbaseUrl) ? newbaseUrl + "/" + url : baseUrl + ResourceFolder + url;
            var download = PictureDownload.Start(full);
            while (!download.IsCompleted) yield return null;
            var picture = download.GetAwaiter().GetResult(); // raises the download's error
            texturesCache[url] = picture;
            yield return picture;
        }

        /// <summary>
        /// Runs <see cref="GetTextureAsyncIEnumerator"/> on the main thread, one step per frame,
        /// and completes with its last value.
        /// </summary>
        public async Task<SKImage?> GetTextureAsync(string url, string? newbaseUrl = null)
        {
            SKImage? last = null;
            using var routine = GetTextureAsyncIEnumerator(url, newbaseUrl);
            while (routine.MoveNext())
            {
                last = routine.Current;
                if (last is null) await Frames.Next();
            }
            return last;
        }
    }
}

/// <summary>
/// The picture request under the picture cache: the bytes are fetched off the main thread and
/// decoded by <see cref="Decode"/> (the one place that turns downloaded bytes into a picture).
/// </summary>
public static class PictureDownload
{
    /// <summary>Bytes to picture; throws <see cref="InvalidDataException"/> for data it cannot read.</summary>
    public static Func<byte[], string, SKImage> Decode = DecodeWithSkia;

    public static Task<SKImage> Start(string url) => NetWorker.Run(() =>
    {
        var bytes = HttpUtility.DownloadBytes(url);
        return Decode(bytes, url);
    });

    private static SKImage DecodeWithSkia(byte[] bytes, string url)
    {
        using var encoded = SKImage.FromEncodedData(bytes)
                            ?? throw new InvalidDataException("cannot decode the picture at " + url);
        return encoded.ToRasterImage(true) ?? throw new InvalidDataException("cannot decode the picture at " + url);
    }
}
