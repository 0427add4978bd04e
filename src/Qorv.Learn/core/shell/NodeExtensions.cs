using System.Numerics;
using Qorv.Engine;

/// <summary>Scene-node helpers used throughout the client.</summary>
public static class NodeExtensions
{
    public static void SetActive(this Component component, bool value) => component.Node.SetActive(value);

    public static void SetParent(this Component component, Node? parent) => component.Node.SetParent(parent, false);

    public static void SetParent(this Component component, Component parent) => component.Node.SetParent(parent.Node, false);

    /// <summary>Local scale back to (1,1,1).</summary>
    public static void ReSize(this Component component) => component.Node.LocalScale = Vector3.One;

    /// <summary>Local position (1,1,1), local scale (1,1,1), no rotation.</summary>
    public static void Reset(this Node transform)
    {
        transform.LocalPosition = Vector3.One;
        transform.LocalScale = Vector3.One;
        transform.RotationZ = 0;
    }

    /// <summary>A copy of <paramref name="node"/> under <paramref name="parent"/> at world position (0,0,0), not rotated.</summary>
    public static Node Clone(this Node node, Node? parent)
    {
        var copy = EngineObject.Instantiate(node, parent);
        copy.Position = Vector3.Zero;
        copy.RotationZ = 0;
        return copy;
    }

    /// <summary>As <see cref="Clone(Node, Node?)"/> for a component's node; returns the copy's <typeparamref name="T"/>.</summary>
    public static T Clone<T>(this T component, Node? parent) where T : Component
    {
        var copy = component.Node.Clone(parent);
        return copy.GetComponent<T>()!;
    }

    /// <summary>Destroys the component's node (at the end of the frame).</summary>
    public static void Destroy<T>(this T component, Node? parent = null) where T : Component =>
        EngineObject.Destroy(component.Node);

    /// <summary>
    /// Destroys every child for which <paramref name="predicate"/> holds. Destruction waits for
    /// the end of the frame, so the walk by index sees every child.
    /// </summary>
    public static void RemoveChilds(this Node transform, Func<Node, bool> predicate)
    {
        for (int i = 0; i < transform.ChildCount; i++)
        {
            var child = transform.GetChild(i);
            if (child == transform) continue;
            if (predicate(child)) EngineObject.Destroy(child);
        }
    }

    public static void RemoveAllChild(this Node transform) => transform.RemoveChilds(_ => true);

    public static T GetOrAddComponent<T>(this Node node) where T : Component, new() =>
        node.GetComponent<T>() ?? node.AddComponent<T>();

    public static void SetPositionX(this Node n, float x) { var p = n.Position; p.X = x; n.Position = p; }
    public static void SetPositionY(this Node n, float y) { var p = n.Position; p.Y = y; n.Position = p; }
    public static void SetPositionZ(this Node n, float z) { var p = n.Position; p.Z = z; n.Position = p; }
    public static void SetLocalPositionX(this Node n, float x) { var p = n.LocalPosition; p.X = x; n.LocalPosition = p; }
    public static void SetLocalPositionY(this Node n, float y) { var p = n.LocalPosition; p.Y = y; n.LocalPosition = p; }
    public static void SetLocalPositionZ(this Node n, float z) { var p = n.LocalPosition; p.Z = z; n.LocalPosition = p; }
    public static void SetLocalScaleX(this Node n, float x) { var s = n.LocalScale; s.X = x; n.LocalScale = s; }
    public static void SetLocalScaleY(this Node n, float y) { var s = n.LocalScale; s.Y = y; n.LocalScale = s; }
    public static void SetLocalScaleZ(this Node n, float z) { var s = n.LocalScale; s.Z = z; n.LocalScale = s; }

    /// <summary>The node's path from the scene root, names joined by "/" (for trace logs).</summary>
    public static string GetPath(this Component component) => component.Node.GetPath();
}
