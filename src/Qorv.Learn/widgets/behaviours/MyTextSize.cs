using Qorv.Engine.Layout;

namespace Qorv.Engine.Widgets
{
    /// <summary>Sizes a rectangle to the preferred size of its content (a label) when enabled.</summary>
    public class MyTextSize : Component
    {
        public bool size_y;
        public bool size_x;
        public Node? rect;

        protected override void OnEnable() => Refresh();

        public void Refresh()
        {
            rect ??= Node;
            if (size_y) rect.SetSizeWithCurrentAnchors(RectAxis.Vertical, LayoutUtility.GetPreferredHeight(rect));
            if (size_x) rect.SetSizeWithCurrentAnchors(RectAxis.Horizontal, LayoutUtility.GetPreferredWidth(rect));
        }
    }
}
