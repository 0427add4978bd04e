using Qorv.Engine;
using Qorv.Engine.Assets;
using SkiaSharp;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>Loads pictures from the backend into image widgets, through the picture cache.</summary>
    public static class ImageUtility
    {
        /// <summary>
        /// Sprites by picture address (main thread only), under the budget of
        /// <see cref="ApplicationState.pictureMemoryMegabytes"/>: over it, the pictures used longest
        /// ago and not on screen go, with their entry in the picture cache of the backend calls.
        /// </summary>
        public static readonly PictureMemoryCache<Sprite> SpritesCache = NewSpritesCache();

        private static PictureMemoryCache<Sprite> NewSpritesCache()
        {
            var cache = new PictureMemoryCache<Sprite>(s => PictureBytes(s.Image)) { IsShown = ScreenPictures.Shown };
            cache.Evicted += (key, _) =>
                ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)?.texturesCache.Remove(key);
            return cache;
        }

        /// <summary>What a decoded picture takes in memory (four bytes a pixel); 0 for none.</summary>
        public static long PictureBytes(SKImage? picture) => picture is null ? 0 : (long)picture.Width * picture.Height * 4;

        /// <summary>Pictures on their way to an image now (what a benchmark or a test waits out).</summary>
        public static int PicturesLoading { get; private set; }

        // Addresses whose failure is in the log already: a list of the same broken cover says it once.
        private static readonly HashSet<string> s_reported = new();

        /// <summary>Forgets which failures were logged (the cache was cleared: a new failure is news).</summary>
        public static void ForgetReportedFailures() => s_reported.Clear();

        /// <summary>
        /// Shows the picture at <paramref name="url"/> (relative to "/upFiles/", or to
        /// <paramref name="overrideUrl"/>) on <paramref name="image"/>. An empty address or a destroyed
        /// image does nothing; a failed download (or a reply that is not a picture) leaves the image
        /// unchanged, so its placeholder stays, and is logged the first time for that address.
        /// </summary>
        public static async Task LoadByUrl(Image? image, string? url, string? overrideUrl = null)
        {
            if (string.IsNullOrEmpty(url) || !EngineObject.IsAlive(image)) return;
            if (!SpritesCache.TryGetValue(url, out var sprite))
            {
                SKImage? picture;
                PicturesLoading++;
                try
                {
                    var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                               ?? SingletonI<HttpRequestManager>.Instance
                               ?? throw new InvalidOperationException("HttpRequestManager is not registered");
                    picture = await http.GetTextureAsync(url, overrideUrl);
                }
                catch (Exception e)
                {
                    if (s_reported.Add(url)) DebugUtil.LogError("picture " + url + " could not be loaded: " + e.Message);
                    return;
                }
                finally
                {
                    PicturesLoading--;
                }
                sprite = CreateSprite(url, picture);
            }
            if (EngineObject.IsAlive(image) && sprite is not null)
            {
                image!.Color = Color.White;
                image.sprite = sprite;
            }
        }

        /// <summary>The cached sprite for <paramref name="url"/>, or a new one made from <paramref name="picture"/> and cached.</summary>
        public static Sprite? CreateSprite(string url, SKImage? picture)
        {
            if (SpritesCache.TryGetValue(url, out var cached)) return cached;
            var sprite = SpriteUtility.Create(picture, url);
            if (sprite is not null) SpritesCache[url] = sprite;
            return sprite;
        }

        /// <summary>
        /// Shows the SVG picture at <paramref name="url"/> on <paramref name="image"/>: the file is
        /// downloaded into the file cache and rendered as a vector sprite. Failures are logged and
        /// leave the image unchanged.
        /// </summary>
        public static async Task LoadSVGByUrl(Image? image, string? url, string? overrideUrl = null)
        {
            if (string.IsNullOrEmpty(url) || !EngineObject.IsAlive(image)) return;
            Sprite? sprite;
            try
            {
                var http = ControllerManagerManager.Instance.GetController<HttpRequestManager>(ControllerManagerEnum.HttpRequest)
                           ?? SingletonI<HttpRequestManager>.Instance
                           ?? throw new InvalidOperationException("HttpRequestManager is not registered");
                var path = await http.GetTextAsync(url, overrideUrl);
                sprite = LoadSVG(await File.ReadAllTextAsync(path), url);
            }
            catch (Exception e)
            {
                DebugUtil.LogError("SVG " + url + " could not be loaded: " + e.Message);
                return;
            }
            if (EngineObject.IsAlive(image) && sprite is not null)
            {
                image!.Color = Color.White;
                image.sprite = sprite;
            }
        }

        /// <summary>A vector sprite from SVG text; null for text that is not SVG.</summary>
        public static Sprite? LoadSVG(string text, string? name = null)
        {
            if (string.IsNullOrWhiteSpace(text)) return null;
            try
            {
                return Sprite.FromSvg(text, name);
            }
            catch (InvalidDataException e)
            {
                DebugUtil.LogError("not an SVG picture" + (name is null ? "" : " (" + name + ")") + ": " + e.Message);
                return null;
            }
        }
    }
}

/// <summary>Sprites made from downloaded pictures.</summary>
public static class SpriteUtility
{
    /// <summary>Null for no picture; otherwise a sprite over the whole picture, named like it.</summary>
    public static Sprite? Create(SKImage? picture, string? name = null) =>
        picture is null ? null : Sprite.FromImage(picture, new SKRect(0, 0, picture.Width, picture.Height), default, name);
}
