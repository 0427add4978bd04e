using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Layout;

namespace com.qorv.game
{
    /// <summary>
    /// What a full-screen media window changes while it is open and puts back when it closes: the
    /// screen turned to landscape and the UI root scaler's width/height match.
    /// </summary>
    /// <remarks>
    /// A screen that is already wider than high (a desktop window the student widened or maximised)
    /// is left as it is: turning it "back" to portrait on close would swap the sides of a window the
    /// student had shaped.
    /// </remarks>
    public sealed class LandscapeTakeover
    {
        /// <summary>The match factor the scaler uses while a full-screen media window is open.</summary>
        public const float FullScreenMatch = 0.3f;

        bool _turned;
        bool _active;

        /// <summary>The screen orientation before the window opened.</summary>
        public ScreenOrientation LastOrientation { get; private set; } = ScreenOrientation.Portrait;

        /// <summary>The scaler changed, or null when the window has none above it.</summary>
        public CanvasScaler? Scaler { get; private set; }

        /// <summary>Its match factor before the window opened.</summary>
        public float OldMatch { get; private set; }

        /// <summary>Turns the screen to landscape (when it is not wide already) and sets the match of the scaler above <paramref name="node"/>.</summary>
        public void Begin(Node? node)
        {
            if (_active) End();
            _active = true;
            LastOrientation = Screen.orientation;
            _turned = Screen.width <= Screen.height;
            if (_turned) Screen.orientation = ScreenOrientation.LandscapeLeft;
            Scaler = node?.GetComponentInParent<CanvasScaler>();
            if (Scaler != null)
            {
                OldMatch = Scaler.MatchWidthOrHeight;
                Scaler.MatchWidthOrHeight = FullScreenMatch;
            }
        }

        /// <summary>Puts the orientation and the match back as they were at <see cref="Begin"/>.</summary>
        public void End()
        {
            if (!_active) return;
            _active = false;
            if (_turned) Screen.orientation = LastOrientation;
            if (Scaler != null) Scaler.MatchWidthOrHeight = OldMatch;
        }
    }
}
