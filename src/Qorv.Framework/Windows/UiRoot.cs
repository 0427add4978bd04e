using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Layout;

namespace Qorv.Framework;

/// <summary>
/// Builds the node windows are shown under: "UIRoot", scaled from the 750 × 1334 design size to
/// the screen, with the layers Bottom, Center and Top filling it and the keyboard focus ring over them.
/// </summary>
internal static class UiRoot
{
    public static readonly Vector2 ReferenceResolution = new(750, 1334);

    public static Node Create(Scene scene)
    {
        var root = scene.CreateRoot("UIRoot");
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        foreach (var name in new[] { "Bottom", "Center", "Top" })
            Stretch(new Node(name, root));
        // Over every layer: the mark around the control Tab moved the focus to.
        new Node("FocusRing", root).AddComponent<Qorv.Engine.Widgets.FocusRing>();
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
