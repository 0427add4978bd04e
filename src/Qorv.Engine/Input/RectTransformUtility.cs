using System.Numerics;

namespace Qorv.Engine;

/// <summary>Conversions between screen points (pixels, y up, origin bottom-left) and node rectangles.</summary>
public static class RectTransformUtility
{
    /// <summary>The world point on the plane of <paramref name="node"/>'s rectangle under a screen point.</summary>
    public static bool ScreenPointToWorldPointInRectangle(Node node, Vector2 screenPoint, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.ScreenPointToWorldPoint(screenPoint, out worldPoint);
    }

    /// <summary>The point in <paramref name="node"/>'s local space (pivot at the origin) under a screen point.</summary>
    public static bool ScreenPointToLocalPointInRectangle(Node node, Vector2 screenPoint, out Vector2 localPoint)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.ScreenPointToLocalPoint(screenPoint, out localPoint);
    }

    /// <summary>True when the screen point lies inside <paramref name="node"/>'s rectangle.</summary>
    public static bool RectangleContainsScreenPoint(Node node, Vector2 screenPoint)
    {
        ArgumentNullException.ThrowIfNull(node);
        return node.ContainsScreenPoint(screenPoint);
    }

    /// <summary>The screen point of a world position (world space is screen space at the root).</summary>
    public static Vector2 WorldToScreenPoint(Vector3 world) => new(world.X, world.Y);
}
