using Qorv.Engine;
using Qorv.Engine.Layout;

/// <summary>
/// Gives <see cref="down"/> the height that <see cref="up"/> leaves of <see cref="parent"/>, every
/// frame and in every vertical layout pass; it places nothing horizontally. Screens switch it on
/// after freezing their other layout components.
/// </summary>
public class SplitterVerticalLayoutGroup : LayoutGroup
{
    public Node? parent;
    public Node? up;
    public Node? down;

    public override void CalculateLayoutInputVertical()
    {
    }

    public override void SetLayoutHorizontal()
    {
    }

    public override void SetLayoutVertical() => Split();

    protected override void Update() => Split();

    private void Split()
    {
        if (parent is null || up is null || down is null) return;
        down.SetSizeWithCurrentAnchors(RectAxis.Vertical, Math.Max(0, parent.RectSize.Y - up.RectSize.Y));
    }
}
