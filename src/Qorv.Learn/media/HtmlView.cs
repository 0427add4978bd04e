using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.EventSystems;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;
using Label = Qorv.Engine.Widgets.Text;

namespace com.qorv.game
{
    /// <summary>
    /// Draws an <see cref="HtmlPage"/> as labels stacked top-down on its node (the content of a
    /// scroll view): headings, paragraphs, list items with their markers, rules. The node's height
    /// follows the page; a change of width lays the page out again. Tapping a link raises
    /// <see cref="onLinkClick"/> with its target.
    /// </summary>
    public class HtmlView : Component
    {
        /// <summary>Units per CSS pixel: body text of 16 px is drawn at 28 units on the 750-wide design.</summary>
        public float pixelScale = 1.75f;
        public float padding = 32f;
        public float indentStep = 40f;
        public float paragraphSpacing = 20f;
        public float headingSpacing = 32f;
        public float listSpacing = 10f;
        public float lineSpacing = 1.5f;
        public Color textColor = new(0x1F / 255f, 0x23 / 255f, 0x29 / 255f);
        public Color linkColor = new(0x2F / 255f, 0x6B / 255f, 1f);
        public Color ruleColor = new(0xE5 / 255f, 0xE6 / 255f, 0xEB / 255f);

        UiEvent<string> _onLinkClick = new();
        HtmlPage? _page;
        float _laidOutWidth = float.NaN;
        readonly List<Node> _blocks = new();

        /// <summary>Raised with a link's target (as written in the page) when it is tapped.</summary>
        public UiEvent<string> onLinkClick
        {
            get => _onLinkClick;
            set => _onLinkClick = value ?? new UiEvent<string>();
        }

        public HtmlPage? Page => _page;

        /// <summary>The block nodes in page order (for tests and screenshots).</summary>
        public IReadOnlyList<Node> Blocks => _blocks;

        /// <summary>Replaces the shown page.</summary>
        public void Show(HtmlPage page)
        {
            _page = page;
            Build();
        }

        public void Clear()
        {
            _page = null;
            Build();
        }

        protected override void LateUpdate()
        {
            if (_page != null && Math.Abs(Node.RectSize.X - _laidOutWidth) > 0.5f) Layout();
        }

        private string LinkHex { get { var c = linkColor.ToSKColor(1f); return $"#{c.Red:X2}{c.Green:X2}{c.Blue:X2}"; } }

        private void Build()
        {
            foreach (var b in _blocks) if (!b.IsDestroyed) DestroyImmediate(b);
            _blocks.Clear();
            if (_page == null)
            {
                SetHeight(0);
                return;
            }
            int i = 0;
            foreach (var block in _page.Blocks)
            {
                var node = new Node("Block" + i++, Node);
                node.AnchorMin = new Vector2(0, 1);
                node.AnchorMax = new Vector2(1, 1);
                node.Pivot = new Vector2(0.5f, 1);
                if (block.Kind == HtmlBlockKind.Rule)
                {
                    var img = node.AddComponent<Image>();
                    img.Color = ruleColor;
                    img.RaycastTarget = false;
                }
                else
                {
                    if (block.Marker != null)
                    {
                        var markerNode = new Node("Marker", node);
                        markerNode.AnchorMin = new Vector2(0, 1);
                        markerNode.AnchorMax = new Vector2(0, 1);
                        markerNode.Pivot = new Vector2(0, 1);
                        var marker = markerNode.AddComponent<Label>();
                        Style(marker, block);
                        marker.text = block.Marker;
                        marker.wrap = false;
                        marker.RaycastTarget = false;
                    }
                    var bodyNode = new Node("Text", node);
                    bodyNode.AnchorMin = new Vector2(0, 1);
                    bodyNode.AnchorMax = new Vector2(1, 1);
                    bodyNode.Pivot = new Vector2(0.5f, 1);
                    var label = bodyNode.AddComponent<Label>();
                    Style(label, block);
                    label.text = block.ToMarkup(pixelScale, LinkHex);
                    label.alignment = block.Align switch
                    {
                        HtmlAlign.Center => TextAnchor.UpperCenter,
                        HtmlAlign.Right => TextAnchor.UpperRight,
                        _ => TextAnchor.UpperLeft,
                    };
                    if (block.Links.Count > 0)
                    {
                        var area = bodyNode.AddComponent<HtmlLinkArea>();
                        area.view = this;
                        area.block = block;
                    }
                    else label.RaycastTarget = false;
                }
                _blocks.Add(node);
            }
            _laidOutWidth = float.NaN;
            Layout();
        }

        private void Style(Label label, HtmlBlock block)
        {
            label.richText = true;
            label.fontSize = block.FontSize * pixelScale;
            label.lineSpacing = block.Kind == HtmlBlockKind.Heading ? 1.3f : lineSpacing;
            label.Color = textColor;
            if (block.Color != null && ColorText.TryParse(block.Color, out var c)) label.Color = Color.FromSKColor(c);
        }

        /// <summary>Places the blocks top-down for the node's current width and sets its height.</summary>
        public void Layout()
        {
            if (_page == null) return;
            var width = Node.RectSize.X;
            _laidOutWidth = width;
            float y = padding;
            HtmlBlock? previous = null;
            for (int i = 0; i < _blocks.Count && i < _page.Blocks.Count; i++)
            {
                var block = _page.Blocks[i];
                var node = _blocks[i];
                if (previous != null) y += Gap(previous, block);
                var left = padding + (block.Indent > 0 ? (block.Indent - (block.Marker != null ? 1 : 0)) * indentStep : 0);
                if (block.Kind == HtmlBlockKind.ListItem && block.Marker == null) left = padding + block.Indent * indentStep;
                float height;
                if (block.Kind == HtmlBlockKind.Rule)
                {
                    height = 2;
                    y += 8;
                    Place(node, left, padding, y, height);
                    y += 8;
                }
                else
                {
                    var body = node.Find("Text")!.GetComponent<Label>()!;
                    float markerWidth = 0;
                    var markerNode = node.Find("Marker");
                    if (markerNode != null)
                    {
                        var marker = markerNode.GetComponent<Label>()!;
                        markerWidth = Math.Max(indentStep, marker.preferredWidth + 12);
                        markerNode.OffsetMin = new Vector2(0, -marker.GetPreferredHeight(markerWidth));
                        markerNode.OffsetMax = new Vector2(markerWidth, 0);
                    }
                    var bodyWidth = Math.Max(1, width - left - padding - markerWidth);
                    height = body.GetPreferredHeight(bodyWidth);
                    body.Node.OffsetMin = new Vector2(markerWidth, -height);
                    body.Node.OffsetMax = new Vector2(0, 0);
                    Place(node, left, padding, y, height);
                }
                y += height;
                previous = block;
            }
            SetHeight(y + padding);
        }

        private float Gap(HtmlBlock previous, HtmlBlock next)
        {
            if (next.Kind == HtmlBlockKind.Heading) return headingSpacing;
            if (previous.Kind == HtmlBlockKind.Heading) return paragraphSpacing * 0.6f;
            if (previous.Kind == HtmlBlockKind.ListItem && next.Kind == HtmlBlockKind.ListItem) return listSpacing;
            if (next.Kind == HtmlBlockKind.ListItem && next.Marker == null) return listSpacing;
            return paragraphSpacing;
        }

        private static void Place(Node node, float left, float right, float top, float height)
        {
            node.OffsetMin = new Vector2(left, -top - height);
            node.OffsetMax = new Vector2(-right, -top);
        }

        private void SetHeight(float height)
        {
            // The content hangs from the top of the viewport; only its height changes.
            var size = Node.SizeDelta;
            if (Math.Abs(size.Y - height) > 0.01f) Node.SizeDelta = new Vector2(size.X, height);
        }

        internal void RaiseLink(string href) => _onLinkClick.Invoke(href);
    }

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
            if (href != null) view?.RaiseLink(href);
        }
    }
}
