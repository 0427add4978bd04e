namespace com.qorv.game
{
    /// <summary>One node of the tree <see cref="HtmlTreeReader"/> builds: an element with its children, or a run of text.</summary>
    public sealed class HtmlTreeNode
    {
        private static readonly List<HtmlTreeNode> NoChildren = new();
        private List<HtmlTreeNode>? _children;
        private readonly (string Name, string Value)[] _attributes;

        private HtmlTreeNode(string name, string? text, (string Name, string Value)[] attributes)
        {
            Name = name;
            Text = text;
            _attributes = attributes;
        }

        /// <summary>An element; <paramref name="name"/> in lower case, attribute values with their entities decoded.</summary>
        public static HtmlTreeNode Element(string name, (string Name, string Value)[] attributes) => new(name, null, attributes);

        /// <summary>A run of text, entities decoded.</summary>
        public static HtmlTreeNode TextNode(string text) => new("#text", text, Array.Empty<(string, string)>());

        /// <summary>The element's name in lower case ("#text" for text, "#document" for the root).</summary>
        public string Name { get; }

        /// <summary>The text of a text node; null for an element.</summary>
        public string? Text { get; }

        public bool IsText => Text != null;

        public IReadOnlyList<HtmlTreeNode> ChildNodes => _children ?? NoChildren;

        public HtmlTreeNode? Parent { get; private set; }

        /// <summary>Adds <paramref name="child"/> at the end of the children.</summary>
        public void Append(HtmlTreeNode child)
        {
            child.Parent = this;
            (_children ??= new List<HtmlTreeNode>()).Add(child);
        }

        /// <summary>The first value given for the attribute <paramref name="name"/> (lower case), or <paramref name="fallback"/>.</summary>
        public string GetAttributeValue(string name, string fallback)
        {
            foreach (var (n, v) in _attributes)
                if (n == name) return v;
            return fallback;
        }

        public bool HasAttribute(string name)
        {
            foreach (var (n, _) in _attributes)
                if (n == name) return true;
            return false;
        }
    }
}
