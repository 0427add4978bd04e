using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>Shows the picture of a question: <see cref="currentUrl"/> is a path below the server's upload folder.</summary>
    public class PicturePlayer : ViewControllerBase
    {
        public Image? Image;
        public string currentUrl = "";

        public void SetURL(string url) => currentUrl = url;

        /// <summary>Loads the picture at <see cref="currentUrl"/> into <see cref="Image"/> (a failed download is logged).</summary>
        public void Play() => ImageUtility.LoadByUrl(Image, currentUrl).Forget();
    }
}
