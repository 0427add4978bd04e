using Qorv.Engine;

namespace Qorv.Framework;

/// <summary>Instantiates window and component templates by resource path ("Windows/WindowLogin").</summary>
public static class Templates
{
    /// <summary>
    /// Creates the node tree of a template under <paramref name="parent"/> and returns its root.
    /// A missing or broken template raises an error naming the resource.
    /// </summary>
    public static Node Instantiate(string resourcePath, Node? parent)
    {
        var node = Loader(resourcePath, parent);
        return node;
    }

    /// <summary>The loader in use (the engine's template loader; tests may replace it).</summary>
    public static Func<string, Node?, Node> Loader { get; set; } = EngineTemplateLoader;

    private static Node EngineTemplateLoader(string resourcePath, Node? parent) =>
        Qorv.Engine.Templates.TemplateLoader.Default.Instantiate(resourcePath, parent);
}
