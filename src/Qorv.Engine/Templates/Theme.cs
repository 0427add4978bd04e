using System.Globalization;
using System.Xml;
using System.Xml.Linq;
using Qorv.Engine.Assets;
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Engine.Templates;

/// <summary>
/// Named colours, font sizes and spacings that templates refer to as "@name". The engine knows only a
/// few neutral colours; Theme.xml files in the resource folders add to or replace them.
/// </summary>
public sealed class Theme
{
    readonly Dictionary<string, SKColor> _colors = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, float> _fontSizes = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, float> _spacing = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, float> _numbers = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> _strings = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyDictionary<string, SKColor> Colors => _colors;
    public IReadOnlyDictionary<string, float> FontSizes => _fontSizes;
    public IReadOnlyDictionary<string, float> Spacing => _spacing;
    public IReadOnlyDictionary<string, float> Numbers => _numbers;
    public IReadOnlyDictionary<string, string> Strings => _strings;

    /// <summary>
    /// The built-in values: only the neutral colours <c>white</c>, <c>black</c> and <c>clear</c>.
    /// An application's look (its palette, type scale, spacing) lives in its own Theme.xml.
    /// </summary>
    public static Theme CreateDefault()
    {
        var t = new Theme();
        t._colors["white"] = SKColors.White;
        t._colors["black"] = SKColors.Black;
        t._colors["clear"] = SKColors.Transparent;
        return t;
    }

    /// <summary>The built-in theme with every Theme.xml of the locator's folders applied, the least preferred folder first.</summary>
    public static Theme Load(ResourceLocator locator, string resourcePath = "Theme")
    {
        var theme = CreateDefault();
        foreach (var root in locator.Roots.Reverse())
        {
            var file = Path.Combine(root, resourcePath + ".xml");
            if (File.Exists(file)) theme.ApplyFile(file);
        }
        return theme;
    }

    public bool TryGetColor(string name, out SKColor color) => _colors.TryGetValue(name, out color);

    /// <summary>A number by name: font sizes, then spacing, then other numbers.</summary>
    public bool TryGetNumber(string name, out float value) =>
        _fontSizes.TryGetValue(name, out value) || _spacing.TryGetValue(name, out value) || _numbers.TryGetValue(name, out value);

    public bool TryGetString(string name, out string value) => _strings.TryGetValue(name, out value!);

    public void SetColor(string name, SKColor color) => _colors[name] = color;
    public void SetFontSize(string name, float size) => _fontSizes[name] = size;
    public void SetSpacing(string name, float value) => _spacing[name] = value;

    /// <summary>
    /// Reads a theme file: &lt;Theme&gt; with &lt;Color name value/&gt;, &lt;FontSize name value/&gt;,
    /// &lt;Spacing name value/&gt;, &lt;Number name value/&gt; and &lt;String name value/&gt; entries.
    /// A colour value may name another colour with "@name".
    /// </summary>
    public void ApplyFile(string file)
    {
        XDocument doc;
        try
        {
            doc = XDocument.Load(file, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new TemplateException(file, e.LineNumber, e.LinePosition, e.Message, e);
        }
        Apply(doc, file);
    }

    public void Apply(XDocument doc, string file)
    {
        var root = doc.Root!;
        if (root.Name.LocalName != "Theme") throw TemplateException.At(file, root, $"a theme file starts with <Theme>, not <{root.Name.LocalName}>");
        foreach (var el in root.Elements())
        {
            foreach (var a in el.Attributes())
                if (a.Name.LocalName is not ("name" or "value"))
                    throw TemplateException.At(file, a, $"unknown attribute \"{a.Name.LocalName}\" on <{el.Name.LocalName}>");
            var name = el.Attribute("name")?.Value;
            var value = el.Attribute("value")?.Value;
            if (string.IsNullOrWhiteSpace(name) || value == null)
                throw TemplateException.At(file, el, $"<{el.Name.LocalName}> needs name and value");
            switch (el.Name.LocalName)
            {
                case "Color":
                    if (value.StartsWith('@') && _colors.TryGetValue(value[1..], out var aliased)) _colors[name] = aliased;
                    else if (ColorText.TryParse(value, out var c)) _colors[name] = c;
                    else throw TemplateException.At(file, el, $"\"{value}\" is not a colour (#RRGGBB, #RRGGBBAA or @name)");
                    break;
                case "FontSize":
                    _fontSizes[name] = Number(el, value, file);
                    break;
                case "Spacing":
                    _spacing[name] = Number(el, value, file);
                    break;
                case "Number":
                    _numbers[name] = Number(el, value, file);
                    break;
                case "String":
                    _strings[name] = value;
                    break;
                default:
                    throw TemplateException.At(file, el, $"unknown theme entry <{el.Name.LocalName}> (Color, FontSize, Spacing, Number, String)");
            }
        }
    }

    static float Number(XElement el, string value, string file)
    {
        if (float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f)) return f;
        throw TemplateException.At(file, el, $"\"{value}\" is not a number");
    }
}
