/*
 * Feeds an image's size to the layout pass: preferred width and height are read live from the
 * override or own sprite, so the calculate steps need no work.
 */
using Qorv.Engine.Layout;

namespace Qorv.Engine.Widgets;

public partial class Image : ILayoutElement
{
    public void CalculateLayoutInputHorizontal() { }
    public void CalculateLayoutInputVertical() { }
    public float MinWidth => 0;
    /// <summary>The sprite's width (0 without a sprite).</summary>
    public float PreferredWidth => overrideSprite?.Width ?? 0;
    public float FlexibleWidth => -1;
    public float MinHeight => 0;
    public float PreferredHeight => overrideSprite?.Height ?? 0;
    public float FlexibleHeight => -1;
    public int LayoutPriority => 0;
}
