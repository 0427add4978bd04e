/*
 * Reports the label's measured text size to layout groups; the calculate steps are empty because
 * preferred sizes are measured when read.
 */
using Qorv.Engine.Layout;

namespace Qorv.Engine.Widgets;

public partial class Text : ILayoutElement
{
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    public float PreferredWidth => preferredWidth;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => preferredHeight;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;

    partial void OnLayoutChanged()
    {
        // Without a node there is nothing to rebuild.
        if (_node != null) LayoutRebuilder.MarkLayoutForRebuild(_node);
    }
}
