using System.Numerics;
using System.Text;
using System.Text.RegularExpressions;
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Widgets;
using TextRich = Qorv.Engine.Text.RichText;

namespace com.qorv.game
{
    /// <summary>One link of a <see cref="HyperlinkText"/>: the drawn characters it covers, its target and its boxes (one per line).</summary>
    public class HyperlinkInfo
    {
        /// <summary>Index of the link's first drawn character.</summary>
        public int startIndex;

        /// <summary>Index one past the link's last drawn character.</summary>
        public int endIndex;

        /// <summary>The link target (the href value).</summary>
        public string name = "";

        /// <summary>The link's boxes in the label's local space, one per line it spans.</summary>
        public List<Rect> boxes = new();
    }
}
