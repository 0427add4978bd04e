using Qorv.Engine;
using Qorv.Engine.Rendering;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>
    /// For a long list of rows of their own (not the recycling list): rows farther than one
    /// viewport's height from the part in sight are not drawn at all (their canvas group goes to
    /// alpha 0), so a frame costs the rows on the screen, not the whole list. The rows keep their
    /// place in the layout.
    /// </summary>
    public class ListRowCulling : Component
    {
        private ScrollRect? _scroll;

        protected override void LateUpdate()
        {
            _scroll ??= Node.GetComponentInParent<ScrollRect>();
            if (_scroll == null) return;
            var shown = (_scroll.viewport ?? _scroll.Node).WorldRect;
            var low = shown.Y - shown.Height;
            var high = shown.Y + 2 * shown.Height;
            var rows = Node.Children;
            for (int i = 0; i < rows.Count; i++)
            {
                var row = rows[i];
                if (!row.ActiveSelf) continue;
                var rect = row.WorldRect;
                var near = rect.Y + rect.Height >= low && rect.Y <= high;
                var group = row.GetComponent<CanvasGroup>();
                if (group == null)
                {
                    if (near) continue;
                    group = row.AddComponent<CanvasGroup>();
                }
                var alpha = near ? 1f : 0f;
                if (group.Alpha != alpha) group.Alpha = alpha;
            }
        }
    }
}
