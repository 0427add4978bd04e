using System.Numerics;
using Qorv.Engine;

namespace com.qorv.game
{
    /// <summary>
    /// A page made of a main column and a side part stacked under it (a player with its
    /// introduction, then the lesson tree) that puts the side part beside the column once the page
    /// is at least <see cref="minWidth"/> units wide. The main column then takes
    /// <see cref="mainShare"/> of the width and <see cref="media"/> is <see cref="aspect"/> times as
    /// high as wide (a video's 16:9); the stacked layout comes back, as the template has it, when
    /// the page narrows.
    /// </summary>
    public class SideBySide : Component
    {
        /// <summary>The top of the main column whose height follows its width (the player).</summary>
        public Node? media;

        /// <summary>Nodes under the media in the main column (the introduction card).</summary>
        public Node? below;

        /// <summary>The part that moves beside the main column (the tabs with the tree).</summary>
        public Node? side;

        /// <summary>The narrowest page, in units, that shows the two side by side.</summary>
        public float minWidth = 1400;

        /// <summary>The main column's share of the width.</summary>
        public float mainShare = 0.6f;

        /// <summary>The media's height over its width beside the side part.</summary>
        public float aspect = 9f / 16f;

        /// <summary>The gap between the main column and the side part, in units.</summary>
        public float gap = 16;

        private Placement? _media, _below, _side;

        /// <summary>True while the side part is beside the main column.</summary>
        public bool IsSideBySide { get; private set; }

        private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
        {
            public static Placement Of(Node n) => new(n.AnchorMin, n.AnchorMax, n.OffsetMin, n.OffsetMax);

            public void ApplyTo(Node n) => Place(n, AnchorMin, AnchorMax, OffsetMin, OffsetMax);
        }

        protected override void LateUpdate() => Apply();

        /// <summary>Lays the parts out for the page's width now (every frame does it).</summary>
        public void Apply()
        {
            if (media == null || side == null) return;
            _media ??= Placement.Of(media);
            _side ??= Placement.Of(side);
            if (below != null) _below ??= Placement.Of(below);
            var width = Node.RectSize.X;
            IsSideBySide = width >= minWidth;
            if (!IsSideBySide)
            {
                _media.Value.ApplyTo(media);
                _side.Value.ApplyTo(side);
                if (below != null) _below!.Value.ApplyTo(below);
                return;
            }
            var mediaHeight = width * mainShare * aspect;
            Place(media, new Vector2(0, 1), new Vector2(mainShare, 1), new Vector2(0, -mediaHeight), Vector2.Zero);
            if (below != null)
            {
                var b = _below!.Value;
                var height = b.OffsetMax.Y - b.OffsetMin.Y;
                Place(below, new Vector2(0, 1), new Vector2(mainShare, 1), new Vector2(0, -mediaHeight - height), new Vector2(0, -mediaHeight));
            }
            Place(side, new Vector2(mainShare, 0), Vector2.One, new Vector2(gap, 0), Vector2.Zero);
        }

        private static void Place(Node n, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
        {
            if (n.AnchorMin != anchorMin) n.AnchorMin = anchorMin;
            if (n.AnchorMax != anchorMax) n.AnchorMax = anchorMax;
            if (n.OffsetMin != offsetMin) n.OffsetMin = offsetMin;
            if (n.OffsetMax != offsetMax) n.OffsetMax = offsetMax;
        }
    }
}
