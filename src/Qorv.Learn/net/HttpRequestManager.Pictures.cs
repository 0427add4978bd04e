using Qorv.Engine.Scheduling;
using SkiaSharp;

namespace com.qorv.game
{
    public partial class HttpRequestManager
    {
        /// <summary>
        /// Pictures by the relative path the caller passed (not the full address). A key with a
        /// null value means a download was started or failed. Main thread only. Every picture here
        /// is also under a sprite of the same key in <see cref="ImageUtility.SpritesCache"/>, whose
        /// budget lets both go together.
        /// </summary>
        public readonly PictureMemoryCache<SKImage?> texturesCache = new(ImageUtility.PictureBytes);

        /// <summary>
        /// Where downloaded pictures are kept between runs, looked at before the network; null keeps
        /// pictures in memory only. Set at start-up for the chosen data folder.
        /// </summary>
        public PictureDiskCache? pictureDisk;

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
            // Uploaded files are kept by their path under the folder, so that they are found again
            // after the server's address changed (as in memory); others by their whole address.
            var diskKey = string.IsNullOrEmpty(newbaseUrl) ? url : full;
            var download = PictureDownload.Start(full, pictureDisk, diskKey);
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
/// The picture request under the picture cache: off the main thread, the kept file on disk is read
/// or the bytes are fetched, and decoded by <see cref="Decode"/> (the one place that turns
/// downloaded bytes into a picture). Only bytes that decode are kept on disk; a kept file that no
/// longer decodes is deleted and fetched again.
/// </summary>
public static class PictureDownload
{
    /// <summary>Bytes to picture; throws <see cref="InvalidDataException"/> for data it cannot read.</summary>
    public static Func<byte[], string, SKImage> Decode = com.qorv.game.PictureDecoder.DecodeWhole;

    /// <summary>
    /// The picture at <paramref name="url"/>: from <paramref name="disk"/> under
    /// <paramref name="diskKey"/> when kept there, otherwise downloaded (and then kept).
    /// </summary>
    public static Task<SKImage> Start(string url, com.qorv.game.PictureDiskCache? disk = null, string? diskKey = null) => NetWorker.Run(() =>
    {
        var key = diskKey ?? url;
        if (disk?.Read(key) is { } kept)
        {
            try
            {
                return Decode(kept, url);
            }
            catch (InvalidDataException e)
            {
                DebugUtil.LogWarning("kept picture " + key + " is damaged, fetched again: " + e.Message);
                disk.Delete(key);
            }
        }
        var bytes = HttpUtility.DownloadBytes(url);
        var picture = Decode(bytes, url);
        disk?.Write(key, bytes);
        return picture;
    });
}
