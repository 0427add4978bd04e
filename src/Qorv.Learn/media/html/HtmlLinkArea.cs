/*
 * Turns a click into the link under it: the screen point becomes a node-local one, is tested
 * against the boxes of the block's links, and the first hit's href goes to the view.
 */
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Label = Qorv.Engine.Widgets.Text;

namespace com.qorv.game
{
    /// <summary>Finds the link under a tap on one block's label.</summary>
    public class HtmlLinkArea : Component, IPointerClickHandler
    {
        [NotSerialized] public HtmlView? view;
        [NotSerialized] public HtmlBlock? block;

        /// <summary>The link target under <paramref name="localPoint"/>, or null.</summary>
        public string? LinkAt(Vector2 localPoint)
        {
            var label = Node.GetComponent<Label>();
            if (label == null || block == null) return null;
            foreach (var link in block.Links)
            {
                // Link offsets count the block's text, but the label also draws a zero-width space
                // after each "<": in "a<b" a link on "b" moves from 2..3 to 3..4.
                var boxes = TextLinkBoxes.Compute(label, block.MarkupIndex(link.Start), block.MarkupIndex(link.End));
                foreach (var box in boxes)
                    if (box.Contains(localPoint)) return link.Href;
            }
            return null;
        }

        public void OnPointerClick(PointerEventData eventData)
        {
            if (!Node.ScreenPointToLocalPoint(eventData.Position, out var local)) return;
            var href = LinkAt(local);
            // Only null means no link was hit; an empty href is still raised.
            if (href != null) view?.RaiseLink(href);
        }
    }
}
