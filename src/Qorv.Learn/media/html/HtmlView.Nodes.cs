/*
 * Turns measured and placed HTML block boxes into engine nodes. BuildBlock makes a block's own
 * node, lets the builder for its kind fill it, and then has Apply copy the box's geometry onto the
 * nodes, so a box must be laid out before it is built. Tables call BuildBlock again for the blocks
 * in their cells, and Apply descends through the same nesting. Pictures finish later: LoadPicture
 * resumes after the load, checks that the view's generation is unchanged, and queues boxes for
 * measuring instead of moving nodes itself.
 */
using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Assets;
using Qorv.Engine.Rendering;
using Qorv.Engine.Text;
using Qorv.Engine.Widgets;
using Label = Qorv.Engine.Widgets.Text;

namespace com.qorv.game
{
    /// <summary>The node-building pass: the nodes of a block's box, made near the viewport and moved where the layout placed the box.</summary>
    public partial class HtmlView
    {
        /// <summary>The nodes of one built block: its own node and the pieces the placing moves.</summary>
        private sealed class BlockNodes
        {
            public BlockNodes(Node node) => Node = node;

            public Node Node { get; }
            public Label? Body;
            public Label? Marker;
            public Node? QuoteBar;
            public Image? Picture;
            public Label? PictureText;
            /// <summary>A table's cells in the order of its box's rows, each with the nodes of its blocks.</summary>
            public List<List<CellNodes>>? Cells;
        }

        /// <summary>
        /// A cell's node and its blocks, kept in the order of the cell box's own block list because
        /// Apply pairs the two by index.
        /// </summary>
        private sealed class CellNodes
        {
            public CellNodes(Node node) => Node = node;

            public Node Node { get; }
            public readonly List<BlockNodes> Blocks = new();
        }

        /// <summary>
        /// Anchors and pivot all sit at the parent's top left corner, so offsets are plain
        /// distances from that corner with y growing upwards. Anything lower down therefore has a
        /// negative y, which Place and Apply rely on.
        /// </summary>
        private static Node TopNode(string name, Node parent)
        {
            var node = new Node(name, parent);
            node.AnchorMin = new Vector2(0, 1);
            node.AnchorMax = new Vector2(0, 1);
            node.Pivot = new Vector2(0, 1);
            return node;
        }

        /// <summary>Makes the nodes of a measured and placed block and puts them in place.</summary>
        private BlockNodes BuildBlock(Node parent, HtmlBlockBox box, string name)
        {
            var built = new BlockNodes(TopNode(name, parent));
            var block = box.Block;
            if (block.Quote > 0)
            {
                // Only created here; Apply gives the bar its position and size from the box.
                var bar = TopNode("QuoteBar", built.Node);
                var barImage = bar.AddComponent<Image>();
                barImage.Color = quoteBarColor;
                barImage.RaycastTarget = false;
                built.QuoteBar = bar;
            }
            switch (block.Kind)
            {
                case HtmlBlockKind.Rule:
                    AddFill(built.Node, ruleColor);
                    break;
                case HtmlBlockKind.Image:
                    BuildPicture(box, built);
                    break;
                case HtmlBlockKind.Video:
                    BuildVideo(box, built);
                    break;
                case HtmlBlockKind.Table:
                    BuildTable(box, built);
                    break;
                // Every kind without a case of its own is drawn as text, preformatted blocks
                // included.
                default:
                    BuildText(block, built);
                    break;
            }
            // Has to come after the switch, since it places only the pieces the builders have
            // stored in built. Blocks in table cells are applied once by their own BuildBlock and
            // again when the table's Apply reaches them, which is harmless because Apply only sets
            // offsets.
            Apply(box, built);
            return built;
        }

        private void BuildText(HtmlBlock block, BlockNodes built)
        {
            var node = built.Node;
            // The tint goes on the block's own node and the text on a child, so the fill covers
            // the whole box while the body can be inset within it.
            if (block.Kind == HtmlBlockKind.Preformatted) AddFill(node, tintColor);
            var layout = Layouter;
            if (block.Marker != null)
            {
                var markerNode = TopNode("Marker", node);
                var marker = markerNode.AddComponent<Label>();
                Style(marker, block, layout);
                marker.text = block.Marker;
                marker.wrap = false;
                marker.RaycastTarget = false;
                built.Marker = marker;
            }
            var bodyNode = TopNode("Text", node);
            var label = bodyNode.AddComponent<Label>();
            Style(label, block, layout);
            label.text = block.ToMarkup(pixelScale, LinkHex);
            label.alignment = block.Align switch
            {
                HtmlAlign.Center => TextAnchor.UpperCenter,
                HtmlAlign.Right => TextAnchor.UpperRight,
                _ => TextAnchor.UpperLeft,
            };
            // Only a text with links gets a link area and keeps its label's raycast setting; any
            // other label is taken out of pointer hits.
            if (block.Links.Count > 0)
            {
                var area = bodyNode.AddComponent<HtmlLinkArea>();
                area.view = this;
                area.block = block;
            }
            else label.RaycastTarget = false;
            built.Body = label;
        }

        /// <summary>A block's label drawn at the size and spacing its text was measured with.</summary>
        private void Style(Label label, HtmlBlock block, HtmlLayout layout)
        {
            label.richText = true;
            label.fontSize = layout.FontSizeOf(block);
            label.lineSpacing = layout.LineSpacingOf(block);
            label.Color = block.Quote > 0 ? secondaryTextColor : textColor;
            // A colour given by the block wins over the quote and normal text colours; one that
            // does not parse leaves the colour set above.
            if (block.Color != null && ColorText.TryParse(block.Color, out var c)) label.Color = Color.FromSKColor(c);
        }

        private void BuildPicture(HtmlBlockBox box, BlockNodes built)
        {
            var image = built.Node.AddComponent<Image>();
            image.Color = tintColor;
            image.RaycastTarget = false;
            built.Picture = image;
            var textNode = TopNode("Placeholder", built.Node);
            // Stretched over the block with a margin of 8 on each side, so it follows the block's
            // size without help from Apply: a 200 by 100 block leaves 184 by 84 for the text.
            textNode.AnchorMin = Vector2.Zero;
            textNode.AnchorMax = Vector2.One;
            textNode.OffsetMin = new Vector2(8, 8);
            textNode.OffsetMax = new Vector2(-8, -8);
            var text = textNode.AddComponent<Label>();
            text.fontSize = 24;
            text.Color = tertiaryTextColor;
            text.alignment = TextAnchor.MiddleCenter;
            text.maxLines = 2;
            text.RaycastTarget = false;
            text.text = "";
            built.PictureText = text;
            var address = Resolve(box.Block.Src);
            if (address == null)
            {
                ShowBroken(box, built);
                return;
            }
            // Not awaited, so building goes on while the picture loads. The generation is passed
            // by value to let the load recognise later that the view has moved on.
            _ = LoadPicture(box, built, address, _generation);
        }

        private async Task LoadPicture(HtmlBlockBox box, BlockNodes built, string address, int generation)
        {
            PicturesLoading++;
            Sprite? sprite;
            // The count is lowered even when the load throws, but only while the generation it was
            // raised under is still current.
            try { sprite = await HtmlPictures.LoadAsync(address); }
            finally { if (generation == _generation) PicturesLoading--; }
            // The view may have changed or the node been destroyed during the await, so both are
            // checked before any node or box is touched.
            if (generation != _generation || !EngineObject.IsAlive(built.Picture)) return;
            if (sprite == null)
            {
                ShowBroken(box, built);
                return;
            }
            built.Picture!.sprite = sprite;
            built.Picture.Color = Color.White;
            built.PictureText!.Node.SetActive(false);
            box.PictureSize = new Vector2(sprite.Rect.Width, sprite.Rect.Height);
            // The real size is known now: the block that holds the picture is measured again.
            _remeasure.Add(box);
            // The owner's measure depends on the picture's size too, so both are queued; the stale
            // flag then asks for places to be worked out again.
            _remeasure.Add(box.Owner);
            _placesStale = true;
        }

        /// <summary>
        /// Reached both directly from BuildPicture and after a load, when the label may already be
        /// gone. With the alt text "Map" the label shows the broken-picture text and "Map" below
        /// it, which fits its limit of two lines; without alt text only the first line appears.
        /// </summary>
        private static void ShowBroken(HtmlBlockBox box, BlockNodes built)
        {
            if (!EngineObject.IsAlive(built.PictureText)) return;
            var alt = box.Block.Alt;
            built.PictureText!.text = string.IsNullOrEmpty(alt) ? BrokenPictureText : BrokenPictureText + "\n" + alt;
        }

        private void BuildVideo(HtmlBlockBox box, BlockNodes built)
        {
            var node = built.Node;
            var background = node.AddComponent<Image>();
            background.Color = Color.Black;
            var address = Resolve(box.Block.Src);
            var player = Qorv.Engine.Templates.TemplateLoader.Default.Instantiate("Windows/Component/VideoPlayer", node);
            player.Name = "Player";
            player.AnchorMin = Vector2.Zero;
            player.AnchorMax = Vector2.One;
            player.OffsetMin = Vector2.Zero;
            player.OffsetMax = Vector2.Zero;
            // HtmlVideo waits in its Update until the player has its video surface, then hands
            // over the address. A null address is passed on as it is, because HtmlVideo answers it
            // with the player's error message.
            var video = node.AddComponent<HtmlVideo>();
            video.controler = player.GetComponent<VideoPlayerControler>();
            video.url = address;
            video.posterUrl = Resolve(box.Block.Poster);
        }

        private void BuildTable(HtmlBlockBox box, BlockNodes built)
        {
            var tv = box.Table!;
            var table = tv.Table;
            if (table.Bordered)
            {
                // The grid is the table's colour showing between the cells.
                AddFill(built.Node, table.BorderColor != null && ColorText.TryParse(table.BorderColor, out var bc) ? Color.FromSKColor(bc) : ruleColor);
            }
            built.Cells = new List<List<CellNodes>>(tv.Rows.Count);
            for (int r = 0; r < tv.Rows.Count; r++)
            {
                // The layout's rows and the table's rows run in parallel, so one index serves
                // both.
                var row = table.Rows[r];
                var cells = tv.Rows[r];
                var rowNodes = new List<CellNodes>(cells.Count);
                for (int c = 0; c < cells.Count; c++)
                {
                    var cell = cells[c].Cell;
                    var cellNode = TopNode($"Cell{r}_{c}", built.Node);
                    // The cell's own background comes before its row's. With neither, or with a
                    // colour that does not parse, a header cell gets the tint and a plain cell in
                    // a bordered table the page colour, without which the grid colour would fill
                    // the whole cell. Plain cells of a borderless table get no fill.
                    var background = cell.Background ?? row.Background;
                    if (background != null && ColorText.TryParse(background, out var bg)) AddFill(cellNode, Color.FromSKColor(bg));
                    else if (cell.Header) AddFill(cellNode, tintColor);
                    else if (table.Bordered) AddFill(cellNode, pageColor);
                    var cellNodes = new CellNodes(cellNode);
                    var inner = cells[c].Blocks;
                    // Recursion point: a cell's block may be of any kind, including another table.
                    for (int i = 0; i < inner.Count; i++) cellNodes.Blocks.Add(BuildBlock(cellNode, inner[i], "Block" + i));
                    rowNodes.Add(cellNodes);
                }
                built.Cells.Add(rowNodes);
            }
        }

        private static void AddFill(Node node, Color color)
        {
            var fill = node.AddComponent<Image>();
            fill.Color = color;
            fill.RaycastTarget = false;
        }

        /// <summary>Puts a block's nodes where its box was measured and placed.</summary>
        private static void Apply(HtmlBlockBox box, BlockNodes built)
        {
            Place(built.Node, box.X, box.Y, box.W, box.H);
            if (built.QuoteBar != null)
            {
                // The bar is 6 wide, and a positive QuoteBarUp carries it above its block's top
                // edge. With H 40 and QuoteBarUp 12 it runs from y -40 to 12, 52 tall.
                built.QuoteBar.OffsetMin = new Vector2(box.QuoteBarX, -box.H);
                built.QuoteBar.OffsetMax = new Vector2(box.QuoteBarX + 6, box.QuoteBarUp);
            }
            if (built.Marker != null)
            {
                built.Marker.Node.OffsetMin = new Vector2(0, -box.MarkerHeight);
                built.Marker.Node.OffsetMax = new Vector2(box.MarkerWidth, 0);
            }
            if (built.Body != null)
            {
                // BodyBox is relative to the block's node, with top counted downwards.
                var (left, top, width, height) = box.BodyBox;
                built.Body.Node.OffsetMin = new Vector2(left, -top - height);
                built.Body.Node.OffsetMax = new Vector2(left + width, -top);
            }
            if (built.Cells != null)
            {
                // The box must still have the rows, cells and blocks it was built with, as the
                // nodes are looked up by the same indexes. Cell positions are relative to the
                // table's node, and block positions to their cell's.
                var rows = box.Table!.Rows;
                for (int r = 0; r < rows.Count; r++)
                    for (int c = 0; c < rows[r].Count; c++)
                    {
                        var cell = rows[r][c];
                        var nodes = built.Cells[r][c];
                        Place(nodes.Node, cell.X, cell.Y, cell.W, cell.H);
                        for (int i = 0; i < cell.Blocks.Count; i++) Apply(cell.Blocks[i], nodes.Blocks[i]);
                    }
            }
        }

        /// <summary>
        /// Converts a box with top counted downwards into offsets with y upwards: x 10, top 20,
        /// width 100 and height 30 give a minimum of (10, -50) and a maximum of (110, -20). The
        /// node must have the anchors TopNode sets.
        /// </summary>
        private static void Place(Node node, float x, float top, float width, float height)
        {
            node.OffsetMin = new Vector2(x, -top - height);
            node.OffsetMax = new Vector2(x + width, -top);
        }
    }
}
