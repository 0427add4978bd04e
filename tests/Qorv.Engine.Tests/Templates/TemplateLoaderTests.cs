/*
 * Checks how TemplateLoader turns XML into node trees: anchors and margins, field conversion,
 * includes, theme values, folder precedence and error positions. Tests of a single template pass
 * the XML straight to Build; those that need files write them through TempResources and load them
 * by resource path. xUnit creates a new instance of the class for every test, so no folder or
 * loader is shared between tests. Failures are expected as TemplateException, whose File and Line
 * must point at the faulty template.
 */
using System.Numerics;
using Qorv.Engine.Templates;
using Qorv.Engine.Widgets;
using Qorv.Engine.Text;
using SkiaSharp;

namespace Qorv.Engine.Tests.Templates;

public class TemplateLoaderTests : IDisposable
{
    readonly TempResources _res = new();

    public TemplateLoaderTests()
    {
        // Lets templates use <FieldKinds> as an element. The call is static and runs again for
        // every test, so registering the same assembly repeatedly has to work.
        TemplateLoader.RegisterAssembly(typeof(FieldKinds).Assembly);
    }

    public void Dispose() => _res.Dispose();

    /// <summary>
    /// "test.xml" is only the name that errors report; no such file is written.
    /// </summary>
    Node Build(string xml) => _res.Loader.InstantiateXml(xml, "test.xml");

    /// <summary>
    /// A stretched axis gets a size delta of 0 and a fixed axis keeps 100 unless size, width or
    /// height sets it: stretch-top with height 88 gives 0,88. Two numbers anchor to a point and
    /// four give min and max, both with a centred pivot. An explicit pivot wins over the one from
    /// the preset.
    /// </summary>
    [Theory]
    // anchor, extra attributes, anchorMin, anchorMax, pivot, sizeDelta
    [InlineData("top-left", "", "0,1", "0,1", "0,1", "100,100")]
    [InlineData("center", "size=\"40,20\"", "0.5,0.5", "0.5,0.5", "0.5,0.5", "40,20")]
    [InlineData("bottom-right", "pivot=\"0.5,0.5\"", "1,0", "1,0", "0.5,0.5", "100,100")]
    [InlineData("stretch", "", "0,0", "1,1", "0.5,0.5", "0,0")]
    [InlineData("stretch-top", "height=\"88\"", "0,1", "1,1", "0.5,1", "0,88")]
    [InlineData("stretch-left", "width=\"6\"", "0,0", "0,1", "0,0.5", "6,0")]
    [InlineData("0.25,0.75", "", "0.25,0.75", "0.25,0.75", "0.5,0.5", "100,100")]
    [InlineData("0,0,0.5,1", "", "0,0", "0.5,1", "0.5,0.5", "0,0")]
    public void Anchor_Presets_Set_Anchors_Pivot_And_Stretched_Sizes(string anchor, string extra, string min, string max, string pivot, string size)
    {
        var node = Build($"<Node name=\"N\" anchor=\"{anchor}\" {extra}/>");
        Assert.Equal(V(min), node.AnchorMin);
        Assert.Equal(V(max), node.AnchorMax);
        Assert.Equal(V(pivot), node.Pivot);
        Assert.Equal(V(size), node.SizeDelta);
    }

    static Vector2 V(string s)
    {
        // Invariant culture keeps "0.5" readable on machines whose decimal separator is a comma.
        var p = s.Split(',').Select(x => float.Parse(x, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        return new Vector2(p[0], p[1]);
    }

    [Fact]
    public void Node_Attributes_And_Margins_Place_Children()
    {
        var root = Build("""
            <Node name="Root" size="750,1334" tag="Screen">
              <Node name="Bar" anchor="stretch-top" margin="32,0,32,0" pos="0,-20" height="40" scale="2" rotation="90" z="3"/>
              <Node name="Fill" anchor="stretch" margin="10,20,30,40" active="false"/>
            </Node>
            """);
        Assert.Equal("Screen", root.Tag);
        var bar = root.Find("Bar")!;
        // The bar spans its parent's width less the left and right margins: 750 - 32 - 32 = 686.
        // The height comes from its own attribute.
        Assert.Equal(new Vector2(686, 40), bar.RectSize);
        Assert.Equal(-20, bar.AnchoredPosition.Y);
        // A single scale number applies to x and y and leaves z at 1; the z attribute moves the
        // node instead.
        Assert.Equal(new Vector3(2, 2, 1), bar.LocalScale);
        Assert.Equal(90, bar.RotationZ);
        Assert.Equal(3, bar.LocalZ);
        var fill = root.Find("Fill")!;
        // Margins run left, top, right, bottom, while offsets pair left with bottom and right with
        // top, the latter negated. So 10,20,30,40 becomes a min of (10, 40) and a max of (-30,
        // -20).
        Assert.Equal(new Vector2(10, 40), fill.OffsetMin);
        Assert.Equal(new Vector2(-30, -20), fill.OffsetMax);
        Assert.False(fill.ActiveSelf);
    }

    [Fact]
    public void Every_Field_Kind_Is_Read()
    {
        // FieldKinds refers to Child and Tab, which are declared after it, so node and component
        // references can be resolved only once the whole tree exists. Simple values and lists fit
        // in attributes; records, dictionaries and lists of records are written as child elements
        // named after the field.
        var root = Build("""
            <Node name="Root">
              <FieldKinds label="你好" flag="true" count="3" ratio="0.5" precise="@body" mood="busy" sides="Left|Right"
                          color="@primary" skColor="#11223380" offset="1,2" scale3="4" padding="1,2" shadow="0,4,16,#0000000F"
                          icon="Sprites/play" target="Child" label2="Child" numbers="1;2;3" words="a;b"
                          targets="Child;.;Child/.." maybe="" hidden="7" property="p">
                <entries>
                  <Item title="一" icon="Sprites/play" target="Child"/>
                  <Item title="二"/>
                </entries>
                <scores><Entry key="math" value="90"/><Entry key="art" value="85"/></scores>
                <pages><Entry key="Tab" value="Child"/></pages>
                <margins top="8" bottom="@m"><inner top="1"/></margins>
                <range min="2" max="9"/>
              </FieldKinds>
              <Node name="Child"><Text text="x"/></Node>
              <Node name="Tab"><Toggle/></Node>
            </Node>
            """);
        var f = root.GetComponent<FieldKinds>()!;
        var child = root.Find("Child")!;
        // The 28 is the theme's value for "body": a number field accepts a theme name as well as a
        // literal.
        Assert.Equal(("你好", true, 3, 0.5f, 28.0), (f.label, f.flag, f.count, f.ratio, f.precise));
        Assert.Equal((Mood.Busy, Sides.Left | Sides.Right), (f.mood, f.sides));
        Assert.Equal(Color.FromBytes(0x2F, 0x6B, 0xFF), f.color);
        Assert.Equal(new SKColor(0x11, 0x22, 0x33, 0x80), f.skColor);
        Assert.Equal((new Vector2(1, 2), new Vector3(4)), (f.offset, f.scale3));
        // Two numbers are horizontal then vertical and repeat for the opposite sides. The single 4
        // given for scale3 likewise filled all three axes.
        Assert.Equal(new Assets.Thickness(1, 2, 1, 2), f.padding);
        Assert.Equal(new Shadow(0, 4, 16, new SKColor(0, 0, 0, 0x0F)), f.shadow);
        Assert.NotNull(f.icon);
        Assert.True(f.icon!.IsVector);
        Assert.Same(child, f.target);
        Assert.Same(child.GetComponent<Qorv.Engine.Widgets.Text>(), f.label2);
        Assert.Equal([1, 2, 3], f.numbers);
        Assert.Equal(["a", "b"], f.words);
        // Paths start at the node that holds the component: "Child" goes down, "." is that node
        // itself, and "Child/.." comes back up to it.
        Assert.Equal([child, root, root], f.targets);
        Assert.Equal(["一", "二"], f.entries.Select(e => e.title));
        Assert.Same(child, f.entries[0].target);
        Assert.Null(f.entries[1].icon);
        Assert.Equal(new Dictionary<string, int> { ["math"] = 90, ["art"] = 85 }, f.scores);
        Assert.Same(child, f.pages[root.Find("Tab")!.GetComponent<Toggle>()!]);
        Assert.Equal((8f, 24f, 1f), (f.margins!.top, f.margins.bottom, f.margins.inner!.top));
        Assert.Equal((2, 9), (f.range.min, f.range.max));
        // An empty attribute gives a nullable number null instead of a parse error.
        Assert.Null(f.maybe);
        Assert.Equal(7, f.Hidden);
        Assert.Equal("p", f.Property);
    }

    [Fact]
    public void Element_Text_Sets_Long_Or_Marked_Up_Strings()
    {
        var root = Build("""
            <Node>
              <Text>
                <text><![CDATA[<b>提示：</b>请先登录]]></text>
              </Text>
            </Node>
            """);
        // A child element named after the field sets it like an attribute would. CDATA keeps the
        // <b> tags as text, so the XML parser doesn't read them as elements.
        Assert.Equal("<b>提示：</b>请先登录", root.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
    }

    [Theory]
    [InlineData("<Node>\n  <Nope/>\n</Node>", 2, "unknown element <Nope>")]
    [InlineData("<Node>\n  <Text\n     colour=\"#fff\"/>\n</Node>", 3, "Text has no field \"colour\"")]
    [InlineData("<Node>\n  <Image color=\"#12\"/>\n</Node>", 2, "is not a colour")]
    [InlineData("<Node>\n  <Image color=\"@nope\"/>\n</Node>", 2, "the theme has no colour \"nope\"")]
    [InlineData("<Node>\n  <Text fontSize=\"big\"/>\n</Node>", 2, "\"big\" is not a number")]
    [InlineData("<Node>\n  <Text alignment=\"Middle\"/>\n</Node>", 2, "\"Middle\" is not a value of TextAnchor")]
    [InlineData("<Node\n  widht=\"3\"/>", 2, "unknown node attribute \"widht\"")]
    [InlineData("<Node anchor=\"upper-left\"/>", 1, "is not an anchor")]
    [InlineData("<Node>\n\n  <Image sprite=\"Sprites/none\"/>\n</Node>", 3, "resource \"Sprites/none\"")]
    [InlineData("<Node>\n  <Include template=\"Nowhere/Thing\"/>\n</Node>", 2, "template \"Nowhere/Thing\" not found")]
    [InlineData("<Node>\n  <Toggle group=\"Missing\"/>\n</Node>", 2, "no node at \"Missing\"")]
    [InlineData("<Node>\n  <Toggle graphic=\"Child\"/>\n  <Node name=\"Child\"/>\n</Node>", 2, "node \"Child\" has no Graphic")]
    [InlineData("<Node>\n  <Node>\n  <Text>\n</Node>", 4, "")]
    [InlineData("<Node>\n  <Set path=\"x\"/>\n</Node>", 2, "<Set> belongs inside an <Include>")]
    [InlineData("<Node>\n  <Text>你好</Text>\n</Node>", 2, "text \"你好\" inside <Text>")]
    [InlineData("<Node>\n  stray\n</Node>", 1, "text \"stray\" inside <Node>")]
    [InlineData("<Node>\n  <FieldKinds changed=\"x\"/>\n</Node>", 2, "has no field \"changed\"")]
    [InlineData("<Node>\n  <FieldKinds margins=\"1\"/>\n</Node>", 2, "is a record")]
    public void Errors_Name_The_File_And_Line(string xml, int line, string message)
    {
        var e = Assert.Throws<TemplateException>(() => Build(xml));
        Assert.Equal("test.xml", e.File);
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"test.xml({line},", e.Message);
    }

    [Fact]
    public void Includes_Apply_Overrides_And_Report_Errors_In_Their_Own_File()
    {
        _res.Write("Common/TitleBar.xml", """
            <Node name="TitleBar" anchor="stretch-top" height="88">
              <Image color="@surface"/>
              <Node name="Back" size="48,48"><Image color="@text"/></Node>
              <Node name="Title" anchor="stretch"><Text text="标题" color="@text"/></Node>
            </Node>
            """);
        // Attributes on the Include replace those of the included root, so TitleBar becomes Top
        // and its height goes from 88 to 100. Set paths start at that root, and a plain Node child
        // is added beneath it.
        _res.Write("Windows/Page.xml", """
            <Node name="Page" anchor="stretch">
              <Include template="Common/TitleBar" name="Top" height="100">
                <Set path="Title" component="Text" text="课程详情" color="@primary"/>
                <Set path="Back" active="false"/>
                <Node name="Extra"/>
              </Include>
              <Toggle graphic="Top/Title"/>
            </Node>
            """);
        var page = _res.Loader.Instantiate("Windows/Page");
        var top = page.Find("Top")!;
        Assert.Equal(new Vector2(0, 100), top.SizeDelta);
        Assert.Equal("课程详情", page.Find("Top/Title")!.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
        Assert.Equal(Color.FromBytes(0x2F, 0x6B, 0xFF), page.Find("Top/Title")!.GetComponent<Qorv.Engine.Widgets.Text>()!.Color);
        Assert.False(page.Find("Top/Back")!.ActiveSelf);
        Assert.NotNull(page.Find("Top/Extra"));
        // The path uses the overriding name "Top", so it resolves only after the include has been
        // expanded and renamed. The Text found there serves as the toggle's graphic.
        Assert.Same(page.Find("Top/Title")!.GetComponent<Qorv.Engine.Widgets.Text>(), page.GetComponent<Toggle>()!.graphic);

        _res.Write("Common/Broken.xml", "<Node>\n  <Image radius=\"round\"/>\n</Node>");
        _res.Write("Windows/UsesBroken.xml", "<Node>\n  <Include template=\"Common/Broken\"/>\n</Node>");
        var e = Assert.Throws<TemplateException>(() => _res.Loader.Instantiate("Windows/UsesBroken"));
        Assert.EndsWith("Broken.xml", e.File);
        Assert.Equal(2, e.Line);
    }

    [Fact]
    public void An_Include_Cycle_Is_An_Error()
    {
        _res.Write("A.xml", "<Node>\n  <Include template=\"B\"/>\n</Node>");
        _res.Write("B.xml", "<Node>\n  <Include template=\"A\"/>\n</Node>");
        var e = Assert.Throws<TemplateException>(() => _res.Loader.Instantiate("A"));
        // The chain runs from the template first asked for to the first one that repeats.
        // Undetected, A and B would include each other without end.
        Assert.Contains("include cycle: A.xml -> B.xml -> A.xml", e.Message);
    }

    [Fact]
    public void Theme_Files_Add_To_And_Replace_The_Built_In_Values()
    {
        // "link" refers to "primary" from this same file, so it must resolve to the replaced
        // value, pure red, rather than the earlier one.
        _res.Write("Theme.xml", """
            <Theme>
              <Color name="primary" value="#FF0000"/>
              <Color name="link" value="@primary"/>
              <FontSize name="huge" value="64"/>
              <String name="app" value="学习"/>
            </Theme>
            """);
        var root = Build("""<Node><Text text="@app" fontSize="@huge" color="@link"/></Node>""");
        var text = root.GetComponent<Qorv.Engine.Widgets.Text>()!;
        Assert.Equal(("学习", 64f, Color.Red), (text.text, text.fontSize, text.Color));
        // The engine's neutral colours and an earlier folder's names stay.
        Assert.True(_res.Loader.Theme.TryGetColor("white", out _));
        Assert.True(_res.Loader.Theme.TryGetColor("surface", out _));

        _res.Write("Theme.xml", "<Theme>\n  <Colour name=\"x\" value=\"#fff\"/>\n</Theme>");
        // Write has cleared the cache, so the theme is read again. A broken theme stops even a
        // template that names no theme value.
        var e = Assert.Throws<TemplateException>(() => Build("<Node/>"));
        Assert.Equal(2, e.Line);
    }

    [Fact]
    public void A_Later_Resource_Folder_Overrides_An_Earlier_One()
    {
        using var other = new TempResources();
        other.Write("Windows/Same.xml", "<Node name=\"FromFirst\"/>");
        _res.Write("Windows/Same.xml", "<Node name=\"FromSecond\"/>");
        var locator = new Assets.ResourceLocator();
        // The order of these two calls is what the test is about: the root added last supplies
        // Windows/Same.
        locator.AddRoot(other.Root);
        locator.AddRoot(_res.Root);
        var loader = new TemplateLoader(locator);
        Assert.Equal("FromSecond", loader.Instantiate("Windows/Same").Name);
        // A path that climbs upwards yields null rather than an exception.
        Assert.Null(locator.Find("../etc/passwd", ".xml"));
    }

    [Fact]
    public void Instantiating_Twice_Gives_Independent_Trees()
    {
        _res.Write("Item.xml", "<Node name=\"Item\"><Text text=\"a\"/></Node>");
        var a = _res.Loader.Instantiate("Item");
        var b = _res.Loader.Instantiate("Item");
        // No Write happens between the two Instantiate calls, so nothing clears the loader's
        // cache; a change to one tree must still not reach the other.
        a.GetComponent<Qorv.Engine.Widgets.Text>()!.text = "changed";
        Assert.Equal("a", b.GetComponent<Qorv.Engine.Widgets.Text>()!.text);
    }

    [Fact]
    public void Validate_All_Reports_Each_Broken_Template()
    {
        _res.Write("Pages/Good.xml", "<Node><Text text=\"好\"/></Node>");
        _res.Write("Pages/Bad.xml", "<Node>\n  <Txt/>\n</Node>");
        _res.Write("Pages/Worse.xml", "<Node anchor=\"nowhere\"/>");
        var errors = _res.Loader.ValidateAll("Pages");
        // ValidateAll collects errors instead of throwing at the first one, and Good.xml adds
        // none. Sorting makes the comparison independent of the order in which files are visited.
        Assert.Equal(["Bad.xml:2", "Worse.xml:1"], errors.Select(e => $"{Path.GetFileName(e.File)}:{e.Line}").Order());
    }
}
