using Qorv.Engine;
using Qorv.Engine.Scheduling;

namespace com.qorv.game
{
    /// <summary>
    /// The start page's animation: three labels below "Tween/" drop to their places one after
    /// another with a flashing ease, and three seconds after it was shown the page hides itself.
    /// </summary>
    public class StartPageTest : Component
    {
        /// <summary>Seconds the start page stays.</summary>
        public const double ShowSeconds = 3;

        private static readonly (string path, float y, double seconds, double delay)[] Labels =
        {
            ("Tween/text_simple", -40, 0.5, 0),
            ("Tween/text_easy", -180, 0.5, 1),
            ("Tween/text_powerful", -320, 0.6, 1.5),
        };

        protected override void Start()
        {
            foreach (var (path, y, seconds, delay) in Labels)
                Node.Find(path)?.TweenAnchoredPositionY(y, seconds, Ease.Flash, delay);
            Hide().Forget();
        }

        private async Task Hide()
        {
            await Wait.Seconds(ShowSeconds);
            if (EngineObject.IsAlive(Node)) Node.SetActive(false);
        }
    }
}
