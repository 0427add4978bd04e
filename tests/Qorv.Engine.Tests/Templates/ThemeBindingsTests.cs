/*
 * Checks that colours given as theme names are updated when the theme changes, while literal
 * colours stay. The test builds a page from two includes of one row, clones one of them, changes
 * two theme colours and then calls ThemeBindings.Reapply on the scene's roots. The link to a theme
 * name therefore has to survive both including and cloning.
 */
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using SkiaSharp;

namespace Qorv.Engine.Tests.Templates;

/// <summary>Members set from theme names follow a change of the theme's values; clones too; literal values stay.</summary>
public sealed class ThemeBindingsTests : IDisposable
{
    readonly TempResources _res = new();

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// Counts its notifications, so the test can tell one call per Reapply from one per changed
    /// colour.
    /// </summary>
    sealed class Painter : Component, IThemeAware
    {
        public int Calls;
        public void OnThemeChanged() => Calls++;
    }

    [Fact]
    public void Theme_named_members_of_built_and_cloned_nodes_take_the_new_values_and_literals_stay()
    {
        _res.Write("Theme.xml", """
            <Theme>
              <Color name="page" value="#FFFFFF"/>
              <Color name="ink" value="#111111"/>
            </Theme>
            """);
        TemplateLoader.RegisterAssembly(typeof(Painter).Assembly);
        _res.Write("Row.xml", """
            <Node name="Row">
              <Image color="@page" shadow="0,4,16,@ink"/>
              <Node name="Label"><Text color="@ink/50"/></Node>
              <Node name="Fixed"><Text color="#FF0000"/></Node>
            </Node>
            """);
        _res.Write("Page.xml", """
            <Node name="Page">
              <Include template="Row" name="Row">
                <Set path="Label" component="Text" color="#00FF00"/>
              </Include>
              <Include template="Row" name="Plain"/>
            </Node>
            """);
        var page = _res.Loader.Instantiate("Page");
        var plain = page.Find("Plain")!;
        // Cloned before the colours change, so the copy can follow the theme only if it carries
        // the bindings along with the values.
        var clone = EngineObject.Instantiate(plain, page);
        clone.AddComponent<Painter>();
        var scene = new Qorv.Engine.Scene();
        // Reapply is handed the scene's roots, so the page has to be one of them to be reached.
        scene.AddRoot(page);

        var theme = _res.Loader.Theme;
        theme.SetColor("page", new SKColor(0x14, 0x15, 0x18));
        theme.SetColor("ink", new SKColor(0xE8, 0xEA, 0xED));
        var set = ThemeBindings.Reapply(scene.Roots, theme);

        // Plain and the clone have three theme-named members apiece: image colour, shadow and
        // label colour.
        Assert.True(set >= 6);
        foreach (var row in new[] { plain, clone })
        {
            Assert.Equal(Color.FromBytes(0x14, 0x15, 0x18), row.GetComponent<Image>()!.Color);
            Assert.Equal(new SKColor(0xE8, 0xEA, 0xED), row.GetComponent<Image>()!.shadow.Color);
            Assert.Equal(Color.FromBytes(0xE8, 0xEA, 0xED, 128), row.Find("Label")!.GetComponent<Qorv.Engine.Widgets.Text>()!.Color);
            Assert.Equal(Color.FromBytes(0xFF, 0x00, 0x00), row.Find("Fixed")!.GetComponent<Qorv.Engine.Widgets.Text>()!.Color);
        }
        // a literal set over a theme name no longer follows the theme
        Assert.Equal(Color.FromBytes(0x00, 0xFF, 0x00), page.Find("Row/Label")!.GetComponent<Qorv.Engine.Widgets.Text>()!.Color);
        // Two colours changed but Reapply ran once, hence a single call.
        Assert.Equal(1, clone.GetComponent<Painter>()!.Calls);
    }
}
