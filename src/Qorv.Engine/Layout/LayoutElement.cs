namespace Qorv.Engine.Layout;

/// <summary>
/// Overrides the layout sizes of its node (values below 0 leave a size to the node's other
/// elements), or takes the node out of its parent group's layout altogether.
/// </summary>
public class LayoutElement : LayoutBehaviour, ILayoutElement, ILayoutIgnorer
{
    bool _ignoreLayout;
    float _minWidth = -1;
    float _minHeight = -1;
    float _preferredWidth = -1;
    float _preferredHeight = -1;
    float _flexibleWidth = -1;
    float _flexibleHeight = -1;
    int _layoutPriority = 1;

    internal override bool WatchesNode => false;

    /// <summary>True leaves the node out of its parent group: the group neither places nor counts it.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => SetProperty(ref _ignoreLayout, value);
    }

    public float MinWidth
    {
        get => _minWidth;
        set => SetProperty(ref _minWidth, value);
    }

    public float MinHeight
    {
        get => _minHeight;
        set => SetProperty(ref _minHeight, value);
    }

    public float PreferredWidth
    {
        get => _preferredWidth;
        set => SetProperty(ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => SetProperty(ref _preferredHeight, value);
    }

    public float FlexibleWidth
    {
        get => _flexibleWidth;
        set => SetProperty(ref _flexibleWidth, value);
    }

    public float FlexibleHeight
    {
        get => _flexibleHeight;
        set => SetProperty(ref _flexibleHeight, value);
    }

    public int LayoutPriority
    {
        get => _layoutPriority;
        set => SetProperty(ref _layoutPriority, value);
    }

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }
}
