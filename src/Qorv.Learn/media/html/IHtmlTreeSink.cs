namespace com.qorv.game
{
    /// <summary>
    /// Takes a page from <see cref="HtmlTreeReader"/> a finished piece at a time, so the tree of a
    /// long page is never held whole: each element at the top of the page (or right inside its
    /// html and body elements) is handed over once it is closed, with everything in it.
    /// </summary>
    public interface IHtmlTreeSink
    {
        /// <summary>An html or body element begins; what follows until <see cref="Leave"/> is inside it. It has no children attached.</summary>
        void Enter(HtmlTreeNode container);

        /// <summary>A finished element (with its subtree) or a run of text, in document order.</summary>
        void Node(HtmlTreeNode node);

        /// <summary>The element given to the matching <see cref="Enter"/> ends.</summary>
        void Leave(HtmlTreeNode container);
    }
}
