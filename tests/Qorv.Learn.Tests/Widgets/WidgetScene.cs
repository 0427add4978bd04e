using System.Numerics;
using com.qorv.game;
using Qorv.Engine;
using Qorv.Engine.Hosting;
using Qorv.Engine.Templates;

namespace Qorv.Learn.Tests.Widgets;

/// <summary>A phone-sized headless scene with a full-screen "Canvas" root and the client's templates known.</summary>
public sealed class WidgetScene : IDisposable
{
    public WidgetScene(int width = 750, int height = 1334)
    {
        ClientResources.Register();
        Driver = Driver.CreateHeadless(width, height);
        Canvas = Runtime.Scene.CreateRoot("Canvas");
        Canvas.AnchorMin = Vector2.Zero;
        Canvas.AnchorMax = Vector2.One;
        Canvas.SizeDelta = Vector2.Zero;
    }

    public Driver Driver { get; }
    public EngineRuntime Runtime => Driver.Runtime;
    public Node Canvas { get; }

    /// <summary>Builds a client template under the canvas and lays it out.</summary>
    public Node Load(string template)
    {
        var root = TemplateLoader.Default.Instantiate(template, Canvas);
        // Callers can read sizes and positions straight away, because the frames have run before
        // the root is returned.
        Runtime.RunFrames(2);
        return root;
    }

    public void Screenshot(string name)
    {
        var dir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(dir);
        // Asked for before the frame, so the picture saved afterwards has just been drawn.
        Runtime.RequestRedraw();
        Runtime.RunFrame();
        Runtime.Headless!.SaveScreenshot(Path.Combine(dir, name + ".png"));
    }

    // The nodes go first: their components let go of what they hold (a video player keeps the
    // process's libvlc instance until it is disposed).
    public void Dispose()
    {
        foreach (var root in Runtime.Scene.Roots.ToList()) EngineObject.DestroyImmediate(root);
        Runtime.Dispose();
    }
}
