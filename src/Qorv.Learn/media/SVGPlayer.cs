using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// Shows a vector drawing (SVG): <see cref="currentUrl"/> is a path below the server's upload
    /// folder. One that cannot be shown (missing, not SVG) says <see cref="FailedText"/> in its place.
    /// </summary>
    public class SVGPlayer : ViewControllerBase
    {
        public const string FailedText = "图形无法显示";

        public Image? Image;
        /// <summary>The message in the drawing's place; hidden unless the drawing failed.</summary>
        public Node? error;
        public Text? errorLabel;
        public string currentUrl = "";

        [NotSerialized] int _load;

        /// <summary>True once the last <see cref="Play"/> has ended, shown or failed.</summary>
        [NotSerialized] public bool Settled { get; private set; }

        /// <summary>True when the last drawing could not be shown.</summary>
        [NotSerialized] public bool Failed => error is { ActiveSelf: true };

        public void SetURL(string url) => currentUrl = url;

        /// <summary>Loads the drawing at <see cref="currentUrl"/> into <see cref="Image"/> as a vector sprite; a drawing asked for later wins.</summary>
        public void Play() => Load().Forget();

        async Task Load()
        {
            var load = ++_load;
            Settled = false;
            PictureViews.Begin(Image, error);
            await ImageUtility.LoadSVGByUrl(Image, currentUrl);
            if (load != _load || IsDestroyed) return;
            PictureViews.End(Image?.sprite != null, error, errorLabel, FailedText);
            Settled = true;
        }
    }
}
