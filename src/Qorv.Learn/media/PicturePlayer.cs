using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Qorv.Engine.Widgets;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>
    /// Shows a picture: <see cref="currentUrl"/> is a path below the server's upload folder. One
    /// that cannot be shown (missing, not a picture, a format Skia cannot read) says
    /// <see cref="FailedText"/> in its place.
    /// </summary>
    public class PicturePlayer : ViewControllerBase
    {
        public const string FailedText = "图片无法显示";

        public Image? Image;
        /// <summary>The message in the picture's place; hidden unless the picture failed.</summary>
        public Node? error;
        public Text? errorLabel;
        public string currentUrl = "";

        [NotSerialized] int _load;

        /// <summary>True once the last <see cref="Play"/> has ended, shown or failed.</summary>
        [NotSerialized] public bool Settled { get; private set; }

        /// <summary>True when the last picture could not be shown.</summary>
        [NotSerialized] public bool Failed => error is { ActiveSelf: true };

        public void SetURL(string url) => currentUrl = url;

        /// <summary>Loads the picture at <see cref="currentUrl"/> into <see cref="Image"/>; a picture asked for later wins.</summary>
        public void Play() => Load().Forget();

        async Task Load()
        {
            var load = ++_load;
            var url = currentUrl;
            Settled = false;
            PictureViews.Begin(Image, error);
            await ImageUtility.LoadByUrl(Image, url);
            if (load != _load || IsDestroyed) return;
            var shown = ImageUtility.SpritesCache.TryGetValue(url, out var sprite) && Image?.sprite == sprite;
            PictureViews.End(shown, error, errorLabel, FailedText);
            Settled = true;
        }
    }

    /// <summary>What the picture and drawing players share: the image emptied while loading, the message when it failed.</summary>
    internal static class PictureViews
    {
        public static void Begin(Image? image, Node? error)
        {
            if (EngineObject.IsAlive(image))
            {
                image!.sprite = null;
                image.Color = Color.Clear;
            }
            if (EngineObject.IsAlive(error)) error!.SetActive(false);
        }

        public static void End(bool shown, Node? error, Text? label, string text)
        {
            if (!EngineObject.IsAlive(error)) return;
            if (!shown && EngineObject.IsAlive(label)) label!.text = text;
            error!.SetActive(!shown);
        }
    }
}
