using Qorv.Engine;
using Qorv.Engine.Widgets;

namespace com.qorv.game
{
    /// <summary>The boxes (one per line) that a stretch of a label's drawn text covers, in the label's local space.</summary>
    public static class TextLinkBoxes
    {
        public static List<Rect> Compute(Text label, int start, int end, List<Rect>? into = null)
        {
            var boxes = into ?? new List<Rect>();
            boxes.Clear();
            var layout = label.GetLayout();
            if (start >= layout.Text.Length || end <= start) return boxes;
            var rect = label.Node.Rect; // y up, the layout's (0,0) is the top-left corner
            var lines = layout.Lines;
            foreach (var (line, x0, x1) in layout.GetRangeRects(start, Math.Min(end, layout.Text.Length)))
            {
                var l = lines[line];
                var top = rect.YMax - l.Top;
                boxes.Add(new Rect(rect.XMin + Math.Min(x0, x1), top - l.Height, Math.Abs(x1 - x0), l.Height));
            }
            return boxes;
        }
    }
}
