using Qorv.Engine.Layout;
using Qorv.Engine.Templates;

namespace Qorv.Engine.Widgets;

/// <summary>The page that shows every widget (the desktop app's gallery option, and the engine's screenshots).</summary>
public static class WidgetGallery
{
    /// <summary>The gallery template in the engine's resources.</summary>
    public const string TemplatePath = "Gallery/Gallery";

    /// <summary>
    /// Puts the gallery on screen: a root "GalleryCanvas" scaled from the 750 x 1334 reference
    /// size to the window, with the gallery template inside. Returns the canvas.
    /// </summary>
    public static Node Build(EngineRuntime runtime, TemplateLoader? loader = null)
    {
        var canvas = runtime.Scene.CreateRoot("GalleryCanvas");
        canvas.AddComponent<CanvasScaler>();
        (loader ?? TemplateLoader.Default).Instantiate(TemplatePath, canvas);
        return canvas;
    }
}
