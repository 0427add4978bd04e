/*
 * Supplies what the template tests load into and load from. FieldKinds and the small types above
 * it give the loader a target for each sort of value, from plain numbers to node references,
 * lists, dictionaries and nested records. TempResources gives a test its own folder, locator and
 * loader: Write puts a template or theme there, the loader then finds it by resource path, and
 * Dispose deletes the folder.
 */
using System.Numerics;
using Qorv.Engine.Assets;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Tests.Templates;

public enum Mood { Calm, Busy }

[Flags]
public enum Sides { None = 0, Left = 1, Right = 2 }

public sealed class Padding
{
    public float top;
    public float bottom;
    public Padding? inner;
}

public struct Range
{
    public int min;
    public int max;
}

public sealed class Entry
{
    public string title = "";
    public Sprite? icon;
    public Node? target;
}

/// <summary>A component with one member of every kind templates can set.</summary>
public sealed class FieldKinds : Component
{
    public string label = "";
    public bool flag;
    public int count;
    public float ratio;
    public double precise;
    public Mood mood;
    public Sides sides;
    public Color color;
    public SKColor skColor;
    public Vector2 offset;
    public Vector3 scale3;
    public Thickness padding;
    public Shadow shadow;
    public Sprite? icon;
    public Node? target;
    public Qorv.Engine.Widgets.Text? label2;
    public List<int> numbers = new();
    public string[] words = [];
    public List<Node> targets = new();
    public List<Entry> entries = new();
    public Dictionary<string, int> scores = new();
    public Dictionary<Toggle, Node> pages = new();
    public Padding? margins;
    public Range range;
    public int? maybe;
#pragma warning disable CS0649 // set by the template loader
    /// <summary>
    /// Private, yet the attribute hidden="7" reaches it through SerializeField; the Hidden property
    /// lets a test read the result.
    /// </summary>
    [SerializeField] float m_Hidden;
#pragma warning restore CS0649
    public float Hidden => m_Hidden;
    public string Property { get; set; } = "";
    /// <summary>
    /// Not settable from a template: an attribute of this name is expected to fail with "has no
    /// field".
    /// </summary>
    public UiEvent changed = new();
}

/// <summary>A resource folder in a temporary directory, removed when disposed.</summary>
public sealed class TempResources : IDisposable
{
    public TempResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "qorv-templates-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Locator = new ResourceLocator();
        // The tests' fixtures (a small theme, a few sprites), then the temporary folder over them.
        Locator.AddRoot(Path.Combine(AppContext.BaseDirectory, "Resources"));
        // Added last because a later root wins, so a file written by a test hides a fixture of the
        // same path.
        Locator.AddRoot(Root);
        Loader = new TemplateLoader(Locator);
    }

    public string Root { get; }
    public ResourceLocator Locator { get; }
    public TemplateLoader Loader { get; }

    public string Write(string resourcePath, string xml)
    {
        var file = Path.Combine(Root, resourcePath.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, xml);
        // Without this, a test that writes the same path twice, as the theme test does, could
        // still get the earlier content.
        Loader.ClearCache();
        return file;
    }

    public void Dispose()
    {
        // A folder that can't be deleted, for example because a file is still open, is left behind
        // rather than failing the test.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}
