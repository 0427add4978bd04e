using System.Numerics;
using Qorv.Engine;

namespace Qorv.Framework;

/// <summary>Builds the node windows are shown under: "UIRoot" with the layers Bottom, Center and Top.</summary>
internal static class UiRoot
{
    public static Node Create(Scene scene)
    {
        var root = scene.CreateRoot("UIRoot");
        Stretch(root);
        UiRootSetup.Configure?.Invoke(root);
        foreach (var name in new[] { "Bottom", "Center", "Top" })
            Stretch(new Node(name, root));
        return root;
    }

    public static void Stretch(Node n)
    {
        n.AnchorMin = Vector2.Zero;
        n.AnchorMax = Vector2.One;
        n.Pivot = new Vector2(0.5f, 0.5f);
        n.OffsetMin = Vector2.Zero;
        n.OffsetMax = Vector2.Zero;
    }
}

/// <summary>Lets the host add its canvas components (scaler, raycaster) to the window root when it is created.</summary>
public static class UiRootSetup
{
    public static Action<Node>? Configure { get; set; }
}
