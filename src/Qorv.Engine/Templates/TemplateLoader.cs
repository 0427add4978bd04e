/*
 * Turns XML templates into live node trees. Each call to Instantiate or InstantiateXml makes one
 * Build, which walks the document recursively: elements become nodes, included templates or
 * components, and attributes and child elements become node settings or component fields. Paths
 * that point at nodes or components cannot be followed while the tree is still growing, so Build
 * queues them and ResolveReferences must run after the walk and before the root is attached to the
 * caller's parent. The loader itself holds what outlives a build: the cached parsed documents, the
 * theme and the sprite loader. Errors in the templates surface as TemplateException, carrying the
 * file and the position of the XML object at fault.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Xml;
using System.Xml.Linq;
using Qorv.Engine.Assets;
using Qorv.Engine.Text;

namespace Qorv.Engine.Templates;

/// <summary>
/// Builds node trees from XML templates found by resource path ("Windows/WindowLogin" is
/// Windows/WindowLogin.xml in one of the resource folders). See docs/templates.md for the format.
/// Every element and attribute must mean something: an unknown component, field or node attribute
/// is a <see cref="TemplateException"/> naming the file and line.
/// </summary>
public sealed class TemplateLoader
{
    /// <summary>
    /// The factory runs on the first read of Default, not at type initialization. It also points
    /// the static rich text colour resolver at this loader, which the public constructor does not
    /// do, so other loaders must call UseThemeForRichText themselves.
    /// </summary>
    static readonly Lazy<TemplateLoader> s_default = new(() =>
    {
        var loader = new TemplateLoader(ResourceLocator.Default, null, SpriteLoader.Default);
        loader.UseThemeForRichText();
        return loader;
    });

    readonly ParsedTemplates _documents = new();
    Theme? _theme;

    /// <summary>
    /// Static initializers run before this body, so Types already exists here although it is
    /// declared further down.
    /// </summary>
    static TemplateLoader()
    {
        Types.RegisterAssembly(typeof(TemplateLoader).Assembly);
    }

    public TemplateLoader(ResourceLocator locator, Theme? theme = null, SpriteLoader? sprites = null)
    {
        Locator = locator;
        _theme = theme;
        Sprites = sprites ?? new SpriteLoader(locator);
        // A theme read from the old folders would be stale once the roots change, so the theme is
        // dropped together with the parsed files and loaded again at the next read.
        locator.RootsChanged += ClearCache;
    }

    /// <summary>The loader over the default resource folders, the merged Theme.xml files and the shared sprite cache.</summary>
    public static TemplateLoader Default => s_default.Value;

    /// <summary>The component types templates can name (the engine's own are registered already).</summary>
    public static TemplateTypeRegistry Types { get; } = new();

    /// <summary>Lets templates name the public component types of <paramref name="assembly"/>.</summary>
    public static void RegisterAssembly(Assembly assembly) => Types.RegisterAssembly(assembly);

    public ResourceLocator Locator { get; }
    public SpriteLoader Sprites { get; }

    /// <summary>The theme; loaded from the resource folders on first use unless one was given.</summary>
    public Theme Theme
    {
        // Null stands for "not loaded": the first read loads from the folders and keeps the
        // result, and ClearCache returns to that state.
        get => _theme ??= Theme.Load(Locator);
        set => _theme = value;
    }

    /// <summary>Makes &lt;color=name&gt; in labels find this loader's theme colours.</summary>
    public void UseThemeForRichText() =>
        RichText.ColorResolver = name => Theme.TryGetColor(name, out var c) ? c : null;

    /// <summary>Forgets parsed files (after templates changed on disk or the folders changed).</summary>
    public void ClearCache()
    {
        _documents.Clear();
        _theme = null;
    }

    /// <summary>True when a template exists at the resource path.</summary>
    public bool Exists(string resourcePath) => Locator.Find(resourcePath, ".xml") != null;

    /// <summary>Builds the template at a resource path; the new root is put under <paramref name="parent"/> when given.</summary>
    public Node Instantiate(string resourcePath, Node? parent = null)
    {
        // A Build carries the include chain and the queued references of a single instantiation,
        // so a new one is made per call and not shared.
        var build = new Build(this);
        var root = build.Template(resourcePath, null, null);
        // The root has no parent yet at this point, so a ".." path that climbs above it finds
        // nothing and is an error instead of reaching into the caller's tree. A failed reference
        // also throws before the caller's parent is touched.
        build.ResolveReferences();
        if (parent != null) root.SetParent(parent, false);
        return root;
    }

    /// <summary>Builds a template from XML text (tests, generated templates); <paramref name="fileName"/> names it in errors.</summary>
    public Node InstantiateXml(string xml, string fileName = "(inline)", Node? parent = null)
    {
        // The text is parsed on each call and is not put in the document cache. Its includes still
        // go through the locator and the cache like those of a file.
        var doc = ParseText(xml, fileName);
        var build = new Build(this);
        var root = build.Document(doc, fileName, null);
        build.ResolveReferences();
        if (parent != null) root.SetParent(parent, false);
        return root;
    }

    /// <summary>Checks a template by building it once and throwing its first error.</summary>
    public void Validate(string resourcePath) => EngineObject.DestroyImmediate(Instantiate(resourcePath));

    /// <summary>
    /// Builds every template under a resource folder ("" for all) and returns the errors, one per
    /// broken template (a test over an application's Resources/ catches template mistakes early).
    /// </summary>
    public IReadOnlyList<TemplateException> ValidateAll(string folder = "")
    {
        var errors = new List<TemplateException>();
        foreach (var path in Locator.List(folder, ".xml"))
        {
            // Theme files are not node templates and would fail the root element check. The test
            // looks at the end of the whole path and is case-sensitive, so "Skins/DarkTheme" is
            // skipped as well as "Theme".
            if (path.EndsWith("Theme", StringComparison.Ordinal)) continue;
            try
            {
                Validate(path);
            }
            catch (TemplateException e)
            {
                // Validate stops at the first error, which is why a broken template adds one
                // entry. Only TemplateException is collected; another exception type ends the
                // whole pass.
                errors.Add(e);
            }
        }
        return errors;
    }

    /// <summary>
    /// Builds of the same cached file walk the same XDocument, so the code in Build must only read
    /// it; a change made there would show up in later instantiations. When reading or parsing
    /// throws, nothing is cached and the next call tries the file again.
    /// </summary>
    internal XDocument Load(string file) => _documents.GetOrAdd(file, f =>
    {
        string text;
        try
        {
            text = File.ReadAllText(f);
        }
        catch (IOException e)
        {
            throw new TemplateException(f, 0, 0, e.Message, e);
        }
        return ParseText(text, f);
    });

    static XDocument ParseText(string xml, string file)
    {
        try
        {
            // SetLineInfo is what lets TemplateException.At report a line and column; without it
            // they would be 0. PreserveWhitespace keeps the indentation between elements as text
            // nodes, so the code that looks at text has to ignore or trim blanks.
            return XDocument.Parse(xml, LoadOptions.SetLineInfo | LoadOptions.PreserveWhitespace);
        }
        catch (XmlException e)
        {
            throw new TemplateException(file, e.LineNumber, e.LinePosition, e.Message, e);
        }
    }

    /// <summary>One instantiation: the include chain and the references waiting for the whole tree.</summary>
    sealed class Build
    {
        readonly TemplateLoader _loader;
        readonly TemplateValues _values;
        /// <summary>
        /// Files being built right now, outermost first. Document adds and removes entries, and
        /// Template reads the list to detect cycles.
        /// </summary>
        readonly List<string> _chain = new();
        /// <summary>
        /// Filled during the walk in document order and emptied by ResolveReferences.
        /// </summary>
        readonly List<PendingReference> _references = new();

        public Build(TemplateLoader loader)
        {
            _loader = loader;
            // Reading Theme may trigger its load, so a theme that fails to load stops the build
            // before any node exists.
            _values = new TemplateValues(loader.Theme, loader.Sprites);
        }

        /// <summary>
        /// Base is the node where a relative path starts, and TemplateRoot is where a path with a
        /// leading slash starts. Assign stores the object found, while File, Where and What serve
        /// the error message, long after the walk has left the element.
        /// </summary>
        sealed record PendingReference(string File, XObject Where, Node Base, Node TemplateRoot, string Path, Type Type, Action<object?> Assign, string What);

        public Node Template(string resourcePath, string? fromFile, XObject? where)
        {
            var file = _loader.Locator.Find(resourcePath, ".xml");
            if (file == null)
            {
                var message = $"template \"{resourcePath}\" not found in: {string.Join(", ", _loader.Locator.Roots)}";
                // Only the outermost template has no including file. There is no XML object to
                // point at then, so the resource path itself is named, at position 0,0.
                if (fromFile == null) throw new TemplateException(resourcePath, 0, 0, message);
                throw TemplateException.At(fromFile, where, message);
            }
            // The found files are compared, not the resource paths, so two spellings that lead to
            // the same file string still count as a cycle. Only files still open are in the chain,
            // so including one template twice side by side is allowed. If A includes B and B
            // includes A, the chain is A, B and the message ends in "A.xml -> B.xml -> A.xml".
            if (_chain.Contains(file))
                throw TemplateException.At(fromFile ?? file, where, $"include cycle: {string.Join(" -> ", _chain.Select(System.IO.Path.GetFileName))} -> {System.IO.Path.GetFileName(file)}");
            return Document(_loader.Load(file), file, where);
        }

        public Node Document(XDocument doc, string file, XObject? where)
        {
            // The finally block takes the entry off again even when the build fails, so the chain
            // lists just the files that are still open.
            _chain.Add(file);
            try
            {
                var root = doc.Root!;
                if (root.Name.LocalName is not ("Node" or "Include"))
                    throw TemplateException.At(file, root, $"a template starts with <Node> or <Include>, not <{root.Name.LocalName}>");
                // Passing null for the template root makes this element the root of its own
                // template. Paths with a leading slash inside an included file therefore stay
                // within that file's tree.
                return Element(root, null, null, file)!;
            }
            finally
            {
                _chain.RemoveAt(_chain.Count - 1);
            }
        }

        /// <summary>Text directly inside a node, include or component element means nothing there: an error.</summary>
        static void NoStrayText(XElement el, string file)
        {
            // Only text directly under the element is checked, since text inside a child may be a
            // field value. Blank text is indentation kept by the parser and passes. CDATA sections
            // are XText too, so they are caught as well.
            foreach (var t in el.Nodes().OfType<XText>())
                if (!string.IsNullOrWhiteSpace(t.Value))
                    throw TemplateException.At(file, t, $"text \"{t.Value.Trim()}\" inside <{el.Name.LocalName}>: put it in a field, e.g. <text>...</text>");
        }

        /// <summary>Builds a Node or Include element under <paramref name="parent"/>; <paramref name="templateRoot"/> is null for a template's own root.</summary>
        Node Element(XElement el, Node? parent, Node? templateRoot, string file)
        {
            NoStrayText(el, file);
            Node node;
            if (el.Name.LocalName == "Include")
            {
                var path = el.Attribute("template")?.Value;
                if (string.IsNullOrWhiteSpace(path)) throw TemplateException.At(file, el, "<Include> needs template=\"resource/path\"");
                // The included template is built completely, with its own attributes applied,
                // before anything written on the Include. That order is what lets the Include's
                // attributes and Set elements override the template.
                node = Template(path, file, el.Attribute("template"));
                if (parent != null) node.SetParent(parent, false);
                // When the Include is itself the root of a template, the included root doubles as
                // the root of the outer one. Otherwise references written inside this Include
                // measure "/" from the including template, not from the included one.
                var root = templateRoot ?? node;
                NodeAttributes(el, node, file, skip: "template");
                // Children run in document order, so a later Set sees what earlier siblings
                // changed. Anything other than Set is added to the included root, as if it had
                // been written inside that template.
                foreach (var child in el.Elements())
                {
                    if (child.Name.LocalName == "Set") Set(child, node, root, file);
                    else Child(child, node, root, file);
                }
                ApplyActive(el, node, file);
                return node;
            }
            // An unnamed node is called "Node", and that is also the name reference paths find it
            // by.
            var name = el.Attribute("name")?.Value ?? "Node";
            node = new Node(name);
            if (parent != null) node.SetParent(parent, false);
            var templateRootNode = templateRoot ?? node;
            NodeAttributes(el, node, file, skip: null);
            foreach (var child in el.Elements()) Child(child, node, templateRootNode, file);
            // Applied last, so the node's active state changes only after its components and
            // children are in place.
            ApplyActive(el, node, file);
            return node;
        }

        void Child(XElement child, Node node, Node templateRoot, string file)
        {
            switch (child.Name.LocalName)
            {
                case "Node":
                case "Include":
                    Element(child, node, templateRoot, file);
                    break;
                case "Set":
                    // Element handles Set itself for the children of an Include, so one that
                    // arrives here stands inside a plain Node.
                    throw TemplateException.At(file, child, "<Set> belongs inside an <Include>");
                default:
                    Component(child, node, templateRoot, file);
                    break;
            }
        }

        Type ComponentType(XElement el, string name, string file)
        {
            var type = Types.Resolve(name, out var error);
            // The registry may give a reason of its own for the failure; the general message is
            // used only when it gives none.
            if (type == null)
                throw TemplateException.At(file, el, error ?? $"unknown element <{name}>: not Node, Include or a registered component type");
            return type;
        }

        void Component(XElement el, Node node, Node templateRoot, string file)
        {
            NoStrayText(el, file);
            var type = ComponentType(el, el.Name.LocalName, file);
            Component component;
            try
            {
                component = node.AddComponent(type);
            }
            catch (Exception e) when (e is ArgumentException or InvalidOperationException or MissingMethodException or TargetInvocationException)
            {
                // Reflection wraps an exception thrown by a constructor, so the inner message is
                // the one that tells the template author something.
                throw TemplateException.At(file, el, $"cannot add {type.Name}: {(e.InnerException ?? e).Message}", e);
            }
            Fields(el, component, type, node, templateRoot, file, skip: null);
        }

        /// <summary>&lt;Set path="A/B" [component="Text"] field="value" .../&gt; inside an include: changes a node or component of the included tree.</summary>
        void Set(XElement el, Node includeRoot, Node templateRoot, string file)
        {
            var path = el.Attribute("path")?.Value ?? "";
            // A missing path, an empty one and "." all mean the root of the included tree.
            var target = path is "" or "." ? includeRoot : includeRoot.Find(path);
            if (target == null)
                throw TemplateException.At(file, el.Attribute("path") ?? (XObject)el, $"<Set>: no node \"{path}\" in the included template");
            var componentName = el.Attribute("component")?.Value;
            // Without component= the Set speaks about the node itself, so its attributes go
            // through the same checks and order as those of a Node. Child elements would be
            // component fields and are refused.
            if (componentName == null)
            {
                if (el.HasElements) throw TemplateException.At(file, el.Elements().First(), "<Set> without component= sets node attributes only");
                NodeAttributes(el, target, file, skip: "path");
                ApplyActive(el, target, file);
                return;
            }
            var type = ComponentType(el, componentName, file);
            // The first component that is an instance of the named type is taken, so naming a base
            // type also matches a derived component. Fields are then looked up on the named type,
            // not on the component's actual one.
            var component = target.Components.FirstOrDefault(type.IsInstanceOfType)
                ?? throw TemplateException.At(file, el, $"<Set>: node \"{target.Name}\" has no {componentName}");
            // References written in a Set start from the target node inside the included tree,
            // while "/" still means the root of the template that contains the Set.
            Fields(el, component, type, target, templateRoot, file, skip: ["path", "component"]);
        }

        // ------------------------------------------------------------------ node attributes

        static readonly string[] s_nodeAttributes =
            ["name", "tag", "active", "anchor", "anchorMin", "anchorMax", "pivot", "pos", "size", "width", "height", "margin", "scale", "rotation", "z"];

        void NodeAttributes(XElement el, Node node, string file, params string[]? skip)
        {
            // Unknown names are rejected in a pass of their own, before the node is changed.
            // "active" is accepted here, but ApplyActive applies it later.
            foreach (var a in el.Attributes())
            {
                var n = a.Name.LocalName;
                if (a.IsNamespaceDeclaration || (skip != null && skip.Contains(n))) continue;
                if (!s_nodeAttributes.Contains(n))
                    throw TemplateException.At(file, a, $"unknown node attribute \"{n}\" (known: {string.Join(", ", s_nodeAttributes)})");
            }
            // Attributes are fetched by name in the fixed order below, so their order in the XML
            // has no effect. The order of the steps does matter: anchors come before size, and
            // size and position before margin.
            string? Attr(string n) => el.Attribute(n)?.Value;
            try
            {
                if (Attr("name") is { } name) node.Name = name;
                if (Attr("tag") is { } tag) node.Tag = tag;
                var anchor = Attr("anchor");
                var stretchX = false;
                var stretchY = false;
                if (anchor != null)
                {
                    var (min, max, pivot) = Anchors.Parse(anchor, _values);
                    node.AnchorMin = min;
                    node.AnchorMax = max;
                    // A preset brings a pivot, but an explicit pivot attribute wins. Anchors given
                    // as numbers bring none, and the node keeps the pivot it had.
                    if (pivot is { } p && Attr("pivot") == null) node.Pivot = p;
                    stretchX = min.X != max.X;
                    stretchY = min.Y != max.Y;
                }
                if (Attr("anchorMin") is { } amin) node.AnchorMin = Vec2(amin);
                if (Attr("anchorMax") is { } amax) node.AnchorMax = Vec2(amax);
                if (Attr("pivot") is { } piv) node.Pivot = Anchors.ParsePoint(piv, _values);
                // Starting from the present size lets an Include or Set change one axis, or none,
                // and keep the rest of what the template gave.
                var size = node.SizeDelta;
                // A newly chosen anchor that stretches an axis resets that axis, so a former fixed
                // size does not linger. With anchor="stretch-top" the X anchors differ (0 and 1)
                // and the Y anchors are equal, so height="40" gives a size of 0,40.
                if (anchor != null)
                {
                    if (stretchX) size.X = 0;
                    if (stretchY) size.Y = 0;
                }
                if (Attr("size") is { } sz) size = Vec2(sz);
                // Width and height are applied after size and replace one axis each: size="100,50"
                // with width="80" gives 80,50.
                if (Attr("width") is { } w) size.X = (float)_values.Convert(w, typeof(float))!;
                if (Attr("height") is { } h) size.Y = (float)_values.Convert(h, typeof(float))!;
                node.SizeDelta = size;
                if (Attr("pos") is { } pos) node.AnchoredPosition = Vec2(pos);
                if (Attr("margin") is { } margin)
                {
                    // Insets apply on the axes the anchors stretch; the other axes keep size and pos.
                    var m = (Thickness)_values.Convert(margin, typeof(Thickness))!;
                    var omin = node.OffsetMin;
                    var omax = node.OffsetMax;
                    // The node's actual anchors are tested, so anchorMin and anchorMax count as
                    // well as presets. The upper offsets are negated because an inset from the
                    // right or top runs against the axis. Under "stretch", left 10, bottom 20,
                    // right 30 and top 40 give OffsetMin 10,20 and OffsetMax -30,-40.
                    if (node.AnchorMin.X != node.AnchorMax.X) { omin.X = m.Left; omax.X = -m.Right; }
                    if (node.AnchorMin.Y != node.AnchorMax.Y) { omin.Y = m.Bottom; omax.Y = -m.Top; }
                    node.OffsetMin = omin;
                    node.OffsetMax = omax;
                }
                if (Attr("scale") is { } scale)
                {
                    var s = (Vector3)_values.Convert(scale, typeof(Vector3))!;
                    // One number scales X and Y alike and leaves depth at 1, so "2" becomes 2,2,1.
                    // Two numbers also get a depth of 1, so "2,3" becomes 2,3,1. Three numbers are
                    // kept as converted.
                    if (!scale.Contains(',')) s = new Vector3(s.X, s.X, 1);
                    else if (scale.Split(',').Length == 2) s.Z = 1;
                    node.LocalScale = s;
                }
                if (Attr("rotation") is { } rot) node.RotationZ = (float)_values.Convert(rot, typeof(float))!;
                if (Attr("z") is { } z) node.LocalZ = (float)_values.Convert(z, typeof(float))!;
            }
            catch (FormatException e)
            {
                throw TemplateException.At(file, FindAttribute(el, e) ?? (XObject)el, e.Message, e);
            }
        }

        void ApplyActive(XElement el, Node node, string file)
        {
            var a = el.Attribute("active");
            // Without the attribute the state is left alone, so an Include or Set that does not
            // mention it keeps what the template chose.
            if (a == null) return;
            try
            {
                node.SetActive((bool)_values.Convert(a.Value, typeof(bool))!);
            }
            catch (FormatException e)
            {
                throw TemplateException.At(file, a, e.Message, e);
            }
        }

        /// <summary>
        /// Finds the attribute to blame by looking for its quoted value in the message, as in "foo"
        /// is not an anchor. If two attributes share that value the first is named, and if none
        /// matches the caller points at the element.
        /// </summary>
        static XAttribute? FindAttribute(XElement el, FormatException e) =>
            el.Attributes().FirstOrDefault(a => e.Message.Contains('"' + a.Value + '"', StringComparison.Ordinal));

        Vector2 Vec2(string text) => (Vector2)_values.Convert(text, typeof(Vector2))!;

        // ------------------------------------------------------------------ fields

        void Fields(XElement el, object target, Type type, Node node, Node templateRoot, string file, string[]? skip)
        {
            // Attributes are handled before child elements, so a member written both ways gets the
            // element's value last.
            foreach (var a in el.Attributes())
            {
                var n = a.Name.LocalName;
                if (a.IsNamespaceDeclaration || (skip != null && skip.Contains(n))) continue;
                var member = Member(type, n, a, file);
                Attribute(a, target, member, node, templateRoot, file);
            }
            foreach (var child in el.Elements())
            {
                var member = Member(type, child.Name.LocalName, child, file);
                FieldElement(child, target, member, node, templateRoot, file);
            }
        }

        static TemplateMember Member(Type type, string name, XObject where, string file)
        {
            return TemplateMember.Find(type, name) ?? throw TemplateException.At(file, where,
                $"{type.Name} has no field \"{name}\" (fields: {string.Join(", ", TemplateMember.Names(type))})");
        }

        void Attribute(XAttribute a, object target, TemplateMember member, Node node, Node templateRoot, string file)
        {
            var type = member.Type;
            try
            {
                // The path may name a node that is not built yet, so only the assignment is queued
                // here.
                if (TemplateValues.IsReference(type))
                {
                    Reference(file, a, node, templateRoot, a.Value, type, v => member.Set(target, v), member.Name, target);
                    return;
                }
                var elementType = TemplateValues.ListElementType(type);
                // The string test keeps plain text out of the list branch, so a text value
                // containing semicolons is not split.
                if (elementType != null && type != typeof(string))
                {
                    if (!TemplateValues.IsSimple(elementType))
                        throw new FormatException($"{member.Name} is a list of {elementType.Name}: write its items as child elements");
                    // An empty attribute means an empty list. Items are trimmed but blank ones are
                    // kept, so "a; b;" yields "a", "b" and an empty item.
                    var items = a.Value.Length == 0 ? [] : a.Value.Split(';', StringSplitOptions.TrimEntries);
                    var list = TemplateValues.NewList(elementType);
                    foreach (var item in items)
                    {
                        if (TemplateValues.IsReference(elementType))
                        {
                            // A null holds the place until the reference is resolved, so the items
                            // keep their written order.
                            var index = list.Add(null);
                            Reference(file, a, node, templateRoot, item, elementType, v => list[index] = v, member.Name, target);
                        }
                        else list.Add(_values.Convert(item, elementType));
                    }
                    member.Set(target, TemplateValues.FinishList(list, type, elementType));
                    return;
                }
                if (!TemplateValues.IsSimple(type))
                    throw new FormatException($"{member.Name} ({type.Name}) is a record: write it as a child element <{member.Name} .../>");
                member.Set(target, _values.Convert(a.Value, type));
                // Receives the raw attribute text along with the member, not the converted value.
                // References and lists return earlier, so only simple values reach this call.
                ThemeBindings.Note(target, member, a.Value);
            }
            catch (Exception e) when (e is FormatException or FileNotFoundException or InvalidDataException or ArgumentException or TargetInvocationException)
            {
                throw TemplateException.At(file, a, $"{target.GetType().Name}.{member.Name}: {(e.InnerException ?? e).Message}", e);
            }
        }

        void FieldElement(XElement fe, object target, TemplateMember member, Node node, Node templateRoot, string file)
        {
            try
            {
                if (TemplateValues.IsReference(member.Type))
                {
                    var (text, where) = SimpleText(fe, file);
                    Reference(file, where, node, templateRoot, text, member.Type, v => member.Set(target, v), member.Name, target);
                    return;
                }
                // The present value is handed in so that a nested record can be filled in place,
                // keeping the members the template does not mention. Setting it back is needed for
                // value types, because Get returns a boxed copy. A member that cannot be read
                // starts from a new record.
                member.Set(target, ElementValue(fe, member.Type, member.CanRead ? member.Get(target) : null, node, templateRoot, file, member.Name, target));
            }
            catch (TemplateException)
            {
                // The exception already names the exact inner element or attribute, so it passes
                // through without a second wrapping.
                throw;
            }
            catch (Exception e) when (e is FormatException or FileNotFoundException or InvalidDataException or ArgumentException or TargetInvocationException or MissingMethodException)
            {
                throw TemplateException.At(file, fe, $"{target.GetType().Name}.{member.Name}: {(e.InnerException ?? e).Message}", e);
            }
        }

        /// <summary>The value an element stands for: a simple value (value=, ref= or text), a list of items, a map of entries, or a record.</summary>
        object? ElementValue(XElement el, Type type, object? existing, Node node, Node templateRoot, string file, string what, object owner)
        {
            // This method must return a finished value at once, which a reference cannot give.
            // Callers therefore queue references themselves before they come here.
            if (TemplateValues.IsSimple(type))
            {
                var (text, where) = SimpleText(el, file);
                if (TemplateValues.IsReference(type))
                    throw TemplateException.At(file, el, $"{what}: a reference cannot stand here");
                return _values.Convert(text, type);
            }
            var elementType = TemplateValues.ListElementType(type);
            if (elementType != null)
            {
                // The new list replaces the member's present one instead of adding to it. The
                // names of the item elements are not checked, so they serve only the reader.
                var list = TemplateValues.NewList(elementType);
                foreach (var item in el.Elements())
                {
                    if (TemplateValues.IsReference(elementType))
                    {
                        var (text, where) = SimpleText(item, file);
                        var index = list.Add(null);
                        Reference(file, where, node, templateRoot, text, elementType, v => list[index] = v, what, owner);
                    }
                    else list.Add(ElementValue(item, elementType, null, node, templateRoot, file, what, owner));
                }
                // The loop throws at the first attribute it meets; an element without attributes
                // falls through.
                foreach (var a in el.Attributes())
                    throw TemplateException.At(file, a, $"a list ({what}) takes child elements only, not \"{a.Name.LocalName}\"");
                return TemplateValues.FinishList(list, type, elementType);
            }
            if (TemplateValues.DictionaryTypes(type) is { } kv)
            {
                var dict = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(kv.key, kv.value))!;
                foreach (var entry in el.Elements())
                {
                    var keyAttr = entry.Attribute("key") ?? throw TemplateException.At(file, entry, $"a map entry ({what}) needs key=\"...\"");
                    var valueAttr = entry.Attribute("value");
                    foreach (var a in entry.Attributes())
                        if (a.Name.LocalName is not ("key" or "value"))
                            throw TemplateException.At(file, a, $"a map entry takes key and value, not \"{a.Name.LocalName}\"");
                    var keyRef = TemplateValues.IsReference(kv.key);
                    var valueRef = TemplateValues.IsReference(kv.value);
                    object? key = keyRef ? null : _values.Convert(keyAttr.Value, kv.key);
                    object? value = null;
                    // The value attribute is preferred over a nested element. An entry with
                    // neither passes null to the dictionary.
                    if (valueAttr != null && !valueRef) value = _values.Convert(valueAttr.Value, kv.value);
                    else if (valueAttr == null && !valueRef && entry.HasElements)
                        value = ElementValue(entry.Elements().Single(), kv.value, null, node, templateRoot, file, what, owner);
                    if (!keyRef && !valueRef)
                    {
                        // The indexer overwrites, so among entries without references the last one
                        // with a given key wins.
                        dict[key!] = value;
                        continue;
                    }
                    // Entries with references are added, in template order, once the tree is complete.
                    object? k = key, v = value;
                    // Counts the parts still unresolved, and both are counted before either is
                    // queued. With a reference on each side it starts at 2, the key brings it to 1
                    // and the value to 0, and only then is the entry added.
                    var pending = 0;
                    void Done() { if (--pending == 0) dict[k!] = v; }
                    if (keyRef) { pending++; }
                    if (valueRef) { pending++; }
                    if (keyRef) Reference(file, keyAttr, node, templateRoot, keyAttr.Value, kv.key, r => { k = r; Done(); }, what, owner);
                    if (valueRef)
                    {
                        if (valueAttr == null) throw TemplateException.At(file, entry, $"a map entry ({what}) needs value=\"path\"");
                        Reference(file, valueAttr, node, templateRoot, valueAttr.Value, kv.value, r => { v = r; Done(); }, what, owner);
                    }
                }
                // Entries that hold references are still missing here; ResolveReferences adds them
                // later to this same instance.
                return dict;
            }
            // A nested record: fill the existing instance (or a new one) from attributes and child elements.
            if (type.IsInterface || type.IsAbstract)
                throw TemplateException.At(file, el, $"{what}: {type.Name} is abstract and cannot be written in a template");
            var record = existing ?? (type.IsValueType ? Activator.CreateInstance(type)! : CreateRecord(type, el, file));
            // Assigning a value type to its member copies it, so a reference resolved later would
            // change only the boxed original. Comparing the queue length before and after also
            // catches references nested deeper in the record.
            var before = _references.Count;
            Fields(el, record, type, node, templateRoot, file, skip: null);
            if (type.IsValueType && _references.Count > before)
                throw TemplateException.At(file, el, $"{what}: references inside the value type {type.Name} are not supported");
            return record;
        }

        static object CreateRecord(Type type, XElement el, string file)
        {
            try
            {
                // The nonPublic flag also allows a private parameterless constructor.
                return Activator.CreateInstance(type, nonPublic: true)!;
            }
            catch (MissingMethodException)
            {
                throw TemplateException.At(file, el, $"{type.Name} has no parameterless constructor");
            }
        }

        static (string text, XObject where) SimpleText(XElement el, string file)
        {
            // The first of value, ref and path that is present is used, and the loop below rejects
            // any other attribute, so value and ref together are an error at ref. The attribute is
            // returned with its text so that later errors point at it rather than at the element.
            var value = el.Attribute("value") ?? el.Attribute("ref") ?? el.Attribute("path");
            foreach (var a in el.Attributes())
                if (a != value) throw TemplateException.At(file, a, $"<{el.Name.LocalName}> takes value=\"...\" or text, not \"{a.Name.LocalName}\"");
            if (value != null) return (value.Value, value);
            if (el.HasElements) throw TemplateException.At(file, el.Elements().First(), $"<{el.Name.LocalName}> holds a single value, not elements");
            // The text of an element is trimmed, so it can sit indented on its own lines.
            return (el.Value.Trim(), el);
        }

        void Reference(string file, XObject where, Node node, Node templateRoot, string path, Type type, Action<object?> assign, string what, object owner)
        {
            _references.Add(new PendingReference(file, where, node, templateRoot, path.Trim(), type, assign, $"{owner.GetType().Name}.{what}"));
        }

        public void ResolveReferences()
        {
            // References are resolved in the order they were queued, across the outer template and
            // its includes alike, since they share one Build.
            foreach (var r in _references)
            {
                // An empty path or the word "null" clears the member on purpose, for instance to
                // undo a reference set by an included template.
                if (r.Path.Length == 0 || r.Path == "null")
                {
                    r.Assign(null);
                    continue;
                }
                var target = ResolvePath(r.Base, r.TemplateRoot, r.Path)
                    ?? throw TemplateException.At(r.File, r.Where, $"{r.What}: no node at \"{r.Path}\" (from \"{r.Base.Name}\")");
                object? value;
                if (r.Type == typeof(Node)) value = target;
                else
                {
                    // The first component assignable to the member's type is taken, so members
                    // typed as a base class or interface work too.
                    value = target.Components.FirstOrDefault(r.Type.IsInstanceOfType)
                        ?? throw TemplateException.At(r.File, r.Where, $"{r.What}: node \"{r.Path}\" has no {r.Type.Name}");
                }
                try
                {
                    r.Assign(value);
                }
                catch (Exception e) when (e is ArgumentException or TargetInvocationException or InvalidOperationException)
                {
                    // Assign may run a property setter, and a setter's exception can arrive
                    // wrapped, so the inner message is preferred.
                    throw TemplateException.At(r.File, r.Where, $"{r.What}: {(e.InnerException ?? e).Message}", e);
                }
            }
            _references.Clear();
        }

        /// <summary>"." the node itself, ".." its parent, "A/B" below it, "/A/B" below the template's root.</summary>
        static Node? ResolvePath(Node from, Node templateRoot, string path)
        {
            var current = from;
            if (path.StartsWith('/'))
            {
                current = templateRoot;
                // All leading slashes are dropped, so "/" alone leaves no parts and gives the
                // template root itself.
                path = path.TrimStart('/');
            }
            foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                if (part == ".") continue;
                if (part == "..")
                {
                    // Included trees are already attached when this runs, so ".." can climb from
                    // an included template into the one that includes it.
                    current = current.Parent;
                    if (current == null) return null;
                    continue;
                }
                Node? next = null;
                // Names are compared exactly and the first match is final. With two children
                // called "Row", the path "Row/Label" searches only the first and fails if the
                // label sits in the second.
                foreach (var child in current.Children)
                    if (child.Name == part) { next = child; break; }
                if (next == null) return null;
                current = next;
            }
            return current;
        }
    }
}
