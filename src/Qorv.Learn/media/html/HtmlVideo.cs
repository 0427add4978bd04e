using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A page's video element: an embedded <see cref="VideoPlayerControler"/> that gets the video's
    /// address once it has made its platform player, and the poster as its cover. Nothing plays
    /// until the student presses play.
    /// </summary>
    public class HtmlVideo : Component
    {
        [NotSerialized] public VideoPlayerControler? controler;
        /// <summary>The video's absolute address; null shows the player's message at once.</summary>
        [NotSerialized] public string? url;
        /// <summary>The poster's absolute address, or null.</summary>
        [NotSerialized] public string? posterUrl;

        bool _given;

        protected override void Update()
        {
            if (_given || !EngineObject.IsAlive(controler) || controler!.surfaceVideoPlayer == null) return;
            _given = true;
            if (url == null)
            {
                controler.ShowError("video element without a source");
                return;
            }
            controler.SetURL(url);
            if (posterUrl != null) _ = ShowPoster(posterUrl);
        }

        async Task ShowPoster(string address)
        {
            var sprite = await HtmlPictures.LoadAsync(address);
            if (sprite == null || !EngineObject.IsAlive(controler) || !EngineObject.IsAlive(controler!.cover)) return;
            controler.cover!.sprite = sprite;
            controler.cover.Color = Color.White;
        }
    }
}
