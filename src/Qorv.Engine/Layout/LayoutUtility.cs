namespace Qorv.Engine.Layout;

/// <summary>
/// Reads the layout sizes of a node from its <see cref="ILayoutElement"/> components: for each
/// value the elements of the highest priority that set it (value at least 0) win, the largest of
/// them counts. Minimum defaults to 0; preferred is at least the minimum; flexible defaults to 0.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(Node node, int axis) => axis == 0 ? GetMinWidth(node) : GetMinHeight(node);

    public static float GetPreferredSize(Node node, int axis) => axis == 0 ? GetPreferredWidth(node) : GetPreferredHeight(node);

    public static float GetFlexibleSize(Node node, int axis) => axis == 0 ? GetFlexibleWidth(node) : GetFlexibleHeight(node);

    public static float GetMinWidth(Node node) => GetLayoutProperty(node, static e => e.MinWidth, 0f);

    public static float GetPreferredWidth(Node node) =>
        MathF.Max(GetLayoutProperty(node, static e => e.MinWidth, 0f), GetLayoutProperty(node, static e => e.PreferredWidth, 0f));

    public static float GetFlexibleWidth(Node node) => GetLayoutProperty(node, static e => e.FlexibleWidth, 0f);

    public static float GetMinHeight(Node node) => GetLayoutProperty(node, static e => e.MinHeight, 0f);

    public static float GetPreferredHeight(Node node) =>
        MathF.Max(GetLayoutProperty(node, static e => e.MinHeight, 0f), GetLayoutProperty(node, static e => e.PreferredHeight, 0f));

    public static float GetFlexibleHeight(Node node) => GetLayoutProperty(node, static e => e.FlexibleHeight, 0f);

    /// <summary>The value of <paramref name="property"/> over the node's active layout elements, or <paramref name="defaultValue"/>.</summary>
    public static float GetLayoutProperty(Node node, Func<ILayoutElement, float> property, float defaultValue) =>
        GetLayoutProperty(node, property, defaultValue, out _);

    public static float GetLayoutProperty(Node node, Func<ILayoutElement, float> property, float defaultValue, out ILayoutElement? source)
    {
        ArgumentNullException.ThrowIfNull(node);
        source = null;
        float min = defaultValue;
        int maxPriority = int.MinValue;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement e) continue;
            if (!comps[i].IsActiveAndEnabled || comps[i].IsDestroyed) continue;
            int priority = e.LayoutPriority;
            if (priority < maxPriority) continue;
            float value = property(e);
            if (value < 0) continue;
            if (priority > maxPriority)
            {
                min = value;
                maxPriority = priority;
                source = e;
            }
            else if (value > min)
            {
                min = value;
                source = e;
            }
        }
        return min;
    }

    /// <summary>True when an active <see cref="ILayoutIgnorer"/> on the node takes it out of group layout.</summary>
    public static bool IsIgnored(Node node)
    {
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is ILayoutIgnorer ig && comps[i].IsActiveAndEnabled && !comps[i].IsDestroyed && ig.IgnoreLayout) return true;
        }
        return false;
    }
}
