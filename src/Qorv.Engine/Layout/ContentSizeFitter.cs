/*
 * Writes the node's own size along an axis from the minimum or preferred size that LayoutUtility
 * reports for that same node. The horizontal and vertical setters share one helper and differ only
 * in the axis index they pass, 0 or 1.
 */
namespace Qorv.Engine.Layout;

/// <summary>Sizes its own node to the minimum or preferred size its layout elements report, per axis.</summary>
public class ContentSizeFitter : LayoutBehaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    FitMode _horizontalFit = FitMode.Unconstrained;
    FitMode _verticalFit = FitMode.Unconstrained;

    public FitMode HorizontalFit
    {
        get => _horizontalFit;
        set => SetProperty(ref _horizontalFit, value);
    }

    public FitMode VerticalFit
    {
        get => _verticalFit;
        set => SetProperty(ref _verticalFit, value);
    }

    public virtual void SetLayoutHorizontal() => HandleSelfFittingAlongAxis(0);

    public virtual void SetLayoutVertical() => HandleSelfFittingAlongAxis(1);

    void HandleSelfFittingAlongAxis(int axis)
    {
        var fit = axis == 0 ? _horizontalFit : _verticalFit;
        // An unconstrained axis keeps the size the node already has, so this returns before
        // anything is written.
        if (fit == FitMode.Unconstrained) return;
        var node = Node;
        float size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(node, axis) : LayoutUtility.GetPreferredSize(node, axis);
        node.SetSizeWithCurrentAnchors(axis == 0 ? RectAxis.Horizontal : RectAxis.Vertical, size);
    }
}
