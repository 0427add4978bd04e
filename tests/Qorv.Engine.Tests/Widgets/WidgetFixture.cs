using System.Numerics;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Templates;

namespace Qorv.Engine.Tests.Widgets;

/// <summary>A headless runtime with a template-built tree on screen, and event data to poke widgets with.</summary>
public sealed class WidgetFixture : IDisposable
{
    public WidgetFixture(string xml, int width = 750, int height = 1334)
    {
        Runtime = EngineRuntime.CreateHeadless(width, height);
        Root = TemplateLoader.Default.InstantiateXml(xml, "fixture.xml");
        Runtime.Scene.AddRoot(Root);
        Runtime.RunFrame();
    }

    public EngineRuntime Runtime { get; }
    public Node Root { get; }

    public T Get<T>(string path = "") where T : class =>
        (path.Length == 0 ? Root : Root.Find(path) ?? throw new InvalidOperationException($"no node {path}")).GetComponent<T>()
        ?? throw new InvalidOperationException($"no {typeof(T).Name} on {path}");

    public PointerEventData Pointer(Vector2 screen = default) => new(EventSystem.For(Runtime))
    {
        Button = PointerButton.Left,
        Position = screen,
        PressPosition = screen,
        ClickCount = 1,
    };

    /// <summary>The screen point at the centre of a node.</summary>
    public Vector2 Center(string path) => Root.Find(path)!.TransformPoint(Root.Find(path)!.Rect.Center);

    public void Dispose() => Runtime.Dispose();
}
