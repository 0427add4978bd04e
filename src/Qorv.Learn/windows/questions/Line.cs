using System.Numerics;
using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// One line of a line-connection question: from an item's link point to another item's, or to the pointer while
    /// the student draws it. It keeps the nodes, not their positions, so the line follows the rows when the view
    /// scrolls, resizes or reflows; <see cref="WireLines"/> draws it.
    /// </summary>
    public sealed class Line
    {
        private readonly WireLines _layer;

        internal Line(WireLines layer)
        {
            _layer = layer;
        }

        /// <summary>Where the line starts.</summary>
        public Node? From { get; private set; }

        /// <summary>The link point the line ends at, or null while it follows the pointer.</summary>
        public Node? To { get; private set; }

        /// <summary>The pointer's position (screen) while the line follows it.</summary>
        public Vector2 FreeEnd { get; private set; }

        /// <summary>True while the line is drawn.</summary>
        public bool IsShown { get; private set; }

        /// <summary>True while the line follows the pointer (it is being drawn).</summary>
        public bool IsDrawing => IsShown && To == null;

        public Color Color { get; private set; } = Color.Black;

        /// <summary>Shows the line between two link points.</summary>
        public void SetLine(Node from, Node to)
        {
            From = from;
            To = to;
            IsShown = true;
            _layer.SetDirty();
        }

        /// <summary>Shows the line from a link point to a screen point (the pointer).</summary>
        public void SetLine(Node from, Vector2 screenEnd)
        {
            From = from;
            To = null;
            FreeEnd = screenEnd;
            IsShown = true;
            _layer.SetDirty();
        }

        public void SetColor(Color color)
        {
            if (Color == color) return;
            Color = color;
            _layer.SetDirty();
        }

        /// <summary>Hides the line.</summary>
        public void ClearLine()
        {
            if (!IsShown) return;
            IsShown = false;
            To = null;
            _layer.SetDirty();
        }
    }
}
