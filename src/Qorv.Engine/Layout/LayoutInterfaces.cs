namespace Qorv.Engine.Layout;

/// <summary>
/// A component that reports the sizes a layout should give its node. Values below 0 mean "not
/// set" (another element on the node, or the default, decides). The layout rebuild calls the two
/// Calculate methods bottom-up (children before parents), horizontal before vertical, before it
/// reads the values of that axis.
/// </summary>
public interface ILayoutElement
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }

    /// <summary>Among several elements on one node, the values of the highest priority that sets them win.</summary>
    int LayoutPriority { get; }
}

/// <summary>A component that sets rectangles: its own (a self controller) or its children's (a group).</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}

/// <summary>A controller that places its node's children.</summary>
public interface ILayoutGroup : ILayoutController { }

/// <summary>A controller that sizes its own node; self controllers run before groups on the same node.</summary>
public interface ILayoutSelfController : ILayoutController { }

/// <summary>A component that can take its node out of its parent group's layout.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}

/// <summary>Padding of a layout group in whole units: left, right, top, bottom.</summary>
public readonly record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public static readonly RectOffset Zero = default;

    public RectOffset(int all) : this(all, all, all, all) { }

    public int Horizontal => Left + Right;
    public int Vertical => Top + Bottom;

    public override string ToString() => $"(left {Left}, right {Right}, top {Top}, bottom {Bottom})";
}
