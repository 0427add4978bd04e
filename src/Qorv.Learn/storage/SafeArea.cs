using System.Numerics;
using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// Keeps a rectangle clear of the screen's notch and home bar: when it starts, the top edge
    /// moves down by the top inset (at most 88, and only when it exceeds 10) and the bottom edge
    /// up by the bottom inset (at most 68).
    /// </summary>
    public class SafeArea : Component
    {
        public const float MaxTopInset = 88f;
        public const float MinTopInset = 10f;
        public const float MaxBottomInset = 68f;

        /// <summary>The rectangle to adjust; its own node when unset.</summary>
        public Node? safeAreaRect;
        public bool isSetTop = true;
        public bool isSetBottom = true;

        protected override void Start()
        {
            safeAreaRect ??= Node;
            Apply(safeAreaRect, Screen.safeArea, Screen.height, isSetTop, isSetBottom);
        }

        /// <summary>Applies the insets of <paramref name="safe"/> (y up, pixels) on a screen <paramref name="screenHeight"/> high.</summary>
        public static void Apply(Node rect, Rect safe, float screenHeight, bool setTop, bool setBottom)
        {
            if (setTop)
            {
                var top = Math.Min(screenHeight - safe.Y - safe.Height, MaxTopInset);
                if (top > MinTopInset) rect.OffsetMax = new Vector2(0, -top);
            }
            if (setBottom)
                rect.OffsetMin = new Vector2(0, Math.Min(safe.Y, MaxBottomInset));
        }
    }
}
