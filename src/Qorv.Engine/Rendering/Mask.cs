using System.Numerics;

namespace Qorv.Engine.Rendering;

/// <summary>
/// Clips the node's children to the shape of the node's graphic (its rectangle, or a rounded
/// rectangle when the graphic says so). With <see cref="ShowMaskGraphic"/> false the graphic
/// itself is not drawn but still shapes the clip and takes raycasts.
/// </summary>
public sealed class Mask : Component
{
    bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set { if (_showMaskGraphic != value) { _showMaskGraphic = value; _node?.Touch(); } }
    }

    /// <summary>
    /// True when a screen point is inside every enabled <see cref="Mask"/> and <see cref="RectMask"/>
    /// on the node's ancestors (the node's own mask does not clip the node itself).
    /// </summary>
    public static bool IsVisibleAt(Node node, Vector2 screenPoint)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            if (HasEnabledClipper(n) && !n.ContainsScreenPoint(screenPoint)) return false;
        }
        return true;
    }

    static bool HasEnabledClipper(Node n)
    {
        var comps = n.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if ((comps[i] is Mask || comps[i] is RectMask) && comps[i].Enabled && !comps[i].IsDestroyed) return true;
        }
        return false;
    }
}

/// <summary>Clips the node's children to the node's rectangle, with rounded corners when <see cref="CornerRadius"/> is above 0.</summary>
public sealed class RectMask : Component
{
    float _cornerRadius;

    public float CornerRadius
    {
        get => _cornerRadius;
        set { if (_cornerRadius != value) { _cornerRadius = value; _node?.Touch(); } }
    }
}
