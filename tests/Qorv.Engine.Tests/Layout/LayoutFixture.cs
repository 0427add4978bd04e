using System.Numerics;
using Qorv.Engine.Layout;

namespace Qorv.Engine.Tests.Layout;

/// <summary>A headless runtime with a container node of a fixed size at the screen's centre.</summary>
internal sealed class LayoutFixture : IDisposable
{
    public LayoutFixture(float width = 300, float height = 200, int screenW = 750, int screenH = 1334)
    {
        Runtime = EngineRuntime.CreateHeadless(screenW, screenH);
        Rebuilder = LayoutRebuilder.For(Runtime);
        Container = Runtime.Scene.CreateRoot("Container");
        Container.SizeDelta = new Vector2(width, height);
    }

    public EngineRuntime Runtime { get; }
    public LayoutRebuilder Rebuilder { get; }
    public Node Container { get; }

    /// <summary>A child with a layout element giving these sizes (-1 leaves a size unset).</summary>
    public Node Child(string name, float prefW = -1, float prefH = -1, float minW = -1, float minH = -1,
        float flexW = -1, float flexH = -1, Node? parent = null, Vector2? size = null)
    {
        var n = new Node(name, parent ?? Container);
        if (size is { } s) n.SizeDelta = s;
        var e = n.AddComponent<LayoutElement>();
        e.PreferredWidth = prefW;
        e.PreferredHeight = prefH;
        e.MinWidth = minW;
        e.MinHeight = minH;
        e.FlexibleWidth = flexW;
        e.FlexibleHeight = flexH;
        return n;
    }

    public void Frame() => Runtime.RunFrame();

    /// <summary>The node's rectangle relative to its parent's top-left corner: (left, top, width, height), y growing down.</summary>
    public static (float Left, float Top, float Width, float Height) Box(Node n)
    {
        var p = n.Parent!.WorldRect;
        var r = n.WorldRect;
        return (r.XMin - p.XMin, p.YMax - r.YMax, r.Width, r.Height);
    }

    public static void AssertBox(Node n, float left, float top, float width, float height)
    {
        var b = Box(n);
        Assert.True(Near(b.Left, left) && Near(b.Top, top) && Near(b.Width, width) && Near(b.Height, height),
            $"{n.Name}: expected (left {left}, top {top}, {width} x {height}) but was (left {b.Left}, top {b.Top}, {b.Width} x {b.Height})");
    }

    static bool Near(float a, float b) => MathF.Abs(a - b) < 0.01f;

    public void Dispose() => Runtime.Dispose();
}
