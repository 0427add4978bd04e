using Qorv.Engine.Assets;
using Qorv.Engine.Layout;
using Qorv.Engine.Templates;

namespace Qorv.Engine.Gallery;

/// <summary>
/// The sample page that shows every engine widget (the desktop app's gallery option, and the
/// engine's screenshots). It brings its own templates, pictures, icons and theme, so it looks the
/// same whatever program it runs in.
/// </summary>
public static class WidgetGallery
{
    static readonly Lazy<TemplateLoader> s_loader = new(() => new TemplateLoader(CreateLocator()));

    /// <summary>The gallery template in the gallery's resources.</summary>
    public const string TemplatePath = "Gallery/Gallery";

    /// <summary>Where the gallery's Resources/ folder is copied in a program's output.</summary>
    public const string ResourceFolder = "QorvGallery/Resources";

    /// <summary>The gallery's loader: the engine's resources, then the gallery's own (searched first).</summary>
    public static TemplateLoader Loader => s_loader.Value;

    /// <summary>A locator over the engine's resource folder (when it exists) and the gallery's.</summary>
    public static ResourceLocator CreateLocator()
    {
        var locator = new ResourceLocator();
        var engine = Path.Combine(AppContext.BaseDirectory, ResourceLocator.EngineResourceFolder);
        if (Directory.Exists(engine)) locator.AddRoot(engine);
        locator.AddRoot(Path.Combine(AppContext.BaseDirectory, ResourceFolder));
        return locator;
    }

    /// <summary>Builds the gallery page (its root is named "Gallery"), put under <paramref name="parent"/> when given.</summary>
    public static Node Instantiate(Node? parent = null) => Loader.Instantiate(TemplatePath, parent);

    /// <summary>
    /// Puts the gallery on screen: a root "GalleryCanvas" scaled from the 750 x 1334 reference
    /// size to the window, with the gallery template inside. Returns the canvas. Rich-text colour
    /// names in labels resolve against the loader's theme from then on.
    /// </summary>
    public static Node Build(EngineRuntime runtime, TemplateLoader? loader = null)
    {
        loader ??= Loader;
        loader.UseThemeForRichText();
        var canvas = runtime.Scene.CreateRoot("GalleryCanvas");
        canvas.AddComponent<CanvasScaler>();
        loader.Instantiate(TemplatePath, canvas);
        return canvas;
    }
}
