using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// Scales its node with the display: every frame the scale is the interpolation between
    /// width / reference width and height / reference height by <see cref="matchWidthOrHeight"/>,
    /// applied only when it changed.
    /// </summary>
    public class WidgetScaler : Component
    {
        public const float kLogBase = 2f;

        public System.Numerics.Vector2 ReferenceResolution = new(750, 1334);

        /// <summary>0 follows the width, 1 the height.</summary>
        public float matchWidthOrHeight;

        [NotSerialized] public float m_PrevScaleFactor = 1f;

        protected override void Update() => Apply();

        /// <summary>Applies the scale for the current display size (run every frame).</summary>
        public void Apply()
        {
            var size = DisplaySize();
            if (size.X <= 0 || size.Y <= 0 || ReferenceResolution.X <= 0 || ReferenceResolution.Y <= 0) return;
            var w = size.X / ReferenceResolution.X;
            var h = size.Y / ReferenceResolution.Y;
            var scale = w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f);
            if (scale == m_PrevScaleFactor) return;
            Node.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
            m_PrevScaleFactor = scale;
        }

        private System.Numerics.Vector2 DisplaySize()
        {
            var root = Node.Root;
            if (root != null && root != Node) return root.RectSize;
            var scene = Node.Scene;
            return scene != null ? new System.Numerics.Vector2(scene.ScreenSize.X, scene.ScreenSize.Y) : System.Numerics.Vector2.Zero;
        }
    }
}
