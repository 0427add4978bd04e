/*
 * Builds a static page of shapes that needs nothing from the client, only the runtime's scene.
 * Build creates the root, fills it with the page colour, then hangs each block from the top edge,
 * so a taller window only adds empty space below. Shape attaches the graphics and Stretch makes a
 * node fill its parent.
 */
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Rendering;

namespace Qorv.Learn.Desktop;

/// <summary>A plain page of engine nodes (title bar, card, button shape) for runs with no client scene.</summary>
internal static class PlaceholderScene
{
    public static Node Build(EngineRuntime runtime)
    {
        var root = runtime.Scene.CreateRoot("Placeholder");
        Stretch(root);
        Shape(root, "Background", Color.FromBytes(0xF5, 0xF7, 0xFA), 0);

        var bar = new Node("Top", root);
        bar.AnchorMin = new Vector2(0, 1);
        bar.AnchorMax = new Vector2(1, 1);
        bar.Pivot = new Vector2(0.5f, 1);
        bar.SizeDelta = new Vector2(0, 88);
        Shape(bar, null, Color.White, 0);

        var card = new Node("Card", root);
        card.AnchorMin = new Vector2(0, 1);
        card.AnchorMax = new Vector2(1, 1);
        card.Pivot = new Vector2(0.5f, 1);
        // The width is relative to the root: -64 leaves 32 units free on each side. With the pivot
        // on the top edge, the card covers 120 to 420 units below the top.
        card.SizeDelta = new Vector2(-64, 300);
        card.AnchoredPosition = new Vector2(0, -120);
        var cardShape = Shape(card, null, Color.White, 16);
        cardShape.ShadowBlur = 16;
        cardShape.ShadowOffsetY = 4;
        cardShape.ShadowColor = Color.Black.WithAlpha(0.06f);

        var button = new Node("Button", root);
        button.AnchorMin = new Vector2(0, 1);
        button.AnchorMax = new Vector2(1, 1);
        button.Pivot = new Vector2(0.5f, 1);
        button.SizeDelta = new Vector2(-64, 88);
        button.AnchoredPosition = new Vector2(0, -460);
        // A radius of 44 is half the height of 88, which makes the ends full half circles.
        Shape(button, null, Color.FromBytes(0x2F, 0x6B, 0xFF), 44);
        return root;
    }

    private static void Stretch(Node node)
    {
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.One;
        node.SizeDelta = Vector2.Zero;
    }

    /// <summary>
    /// With no child name the graphic goes on the given node itself; with one, a new child that
    /// fills the node carries it.
    /// </summary>
    private static ShapeGraphic Shape(Node parent, string? child, Color color, float radius)
    {
        var node = parent;
        if (child != null)
        {
            node = new Node(child, parent);
            Stretch(node);
        }
        var shape = node.AddComponent<ShapeGraphic>();
        shape.Color = color;
        shape.CornerRadius = radius;
        return shape;
    }
}
