using Qorv.Engine;
using Qorv.Engine.Scheduling;
using Image = Qorv.Engine.Widgets.Image;

namespace com.qorv.game
{
    /// <summary>Shows the vector drawing (SVG) of a question: <see cref="currentUrl"/> is a path below the server's upload folder.</summary>
    public class SVGPlayer : ViewControllerBase
    {
        public Image? Image;
        public string currentUrl = "";

        public void SetURL(string url) => currentUrl = url;

        /// <summary>Loads the drawing at <see cref="currentUrl"/> into <see cref="Image"/> as a vector sprite (a failure is logged).</summary>
        public void Play() => ImageUtility.LoadSVGByUrl(Image, currentUrl).Forget();
    }
}
