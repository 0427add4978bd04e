namespace com.qorv.game
{
    /// <summary>One node of the tree <see cref="HtmlTreeReader"/> builds: an element with its children, or a run of text.</summary>
    public sealed class HtmlTreeNode
    {
        // Children are linked, not listed: a long page has tens of thousands of elements, and a list
        // for each would be as many more objects for the collector to move.
        private HtmlTreeNode? _firstChild, _lastChild, _next;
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

        /// <summary>The children in document order.</summary>
        public Children ChildNodes => new(_firstChild);

        public bool HasChildren => _firstChild != null;

        public HtmlTreeNode? Parent { get; private set; }

        /// <summary>Adds <paramref name="child"/> (not yet in a tree) at the end of the children.</summary>
        public void Append(HtmlTreeNode child)
        {
            child.Parent = this;
            if (_lastChild == null) _firstChild = child;
            else _lastChild._next = child;
            _lastChild = child;
        }

        /// <summary>A node's children, walked along their links.</summary>
        public readonly struct Children(HtmlTreeNode? first) : IEnumerable<HtmlTreeNode>
        {
            public Enumerator GetEnumerator() => new(first);
            IEnumerator<HtmlTreeNode> IEnumerable<HtmlTreeNode>.GetEnumerator() => GetEnumerator();
            System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

            public struct Enumerator(HtmlTreeNode? first) : IEnumerator<HtmlTreeNode>
            {
                private HtmlTreeNode? _next = first;
                private HtmlTreeNode? _current;
                public readonly HtmlTreeNode Current => _current!;
                readonly object System.Collections.IEnumerator.Current => Current;

                public bool MoveNext()
                {
                    _current = _next;
                    _next = _current?._next;
                    return _current != null;
                }

                public void Reset() => throw new NotSupportedException();
                public readonly void Dispose() { }
            }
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
