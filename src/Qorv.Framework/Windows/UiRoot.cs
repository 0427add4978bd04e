using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Layout;

namespace Qorv.Framework;

/// <summary>
/// Builds the node windows are shown under: "UIRoot", scaled from the 750 × 1334 design size to
/// the screen, with the layers Bottom, Center and Top filling it and the keyboard focus ring over them.
/// </summary>
/// <remarks>
/// A phone-sized window gets the whole design fitted to it, as on a phone. A window is phone-sized
/// while the design fitted to it comes out no larger than in the app's first window, 450 × 800
/// window units (0.6 pixels a unit at display scale 1: the look the design was tuned to on a
/// desktop); on a display that asks for larger content that is 450 × 800 times its scale. A larger
/// window keeps that size and shows more: text stays the same size on screen however large the
/// window, and the pages use the room (see PageFrame).
/// </remarks>
internal static class UiRoot
{
    public static readonly Vector2 ReferenceResolution = new(750, 1334);

    /// <summary>Pixels per design unit, per unit of display scale, in windows larger than a phone.</summary>
    public const float UnitsAtDisplayScale = 0.6f;

    /// <summary>
    /// The least a larger text size may leave of the page, in design units: four fifths of the
    /// design's width, which every page is laid out to hold, and the 640 units of height the
    /// pages are laid out for before they scroll.
    /// </summary>
    public static readonly Vector2 MinimumSize = new(600, 640);

    public static Node Create(Scene scene)
    {
        var root = scene.CreateRoot("UIRoot");
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = ReferenceResolution;
        scaler.MatchWidthOrHeight = 0.5f;
        scaler.UnitsAtDisplayScale = UnitsAtDisplayScale;
        scaler.MinimumSize = MinimumSize;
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
