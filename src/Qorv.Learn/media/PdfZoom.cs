using System.Numerics;

namespace com.qorv.game
{
    /// <summary>
    /// Where a page lies in the viewer's area: how far it is zoomed and panned. Sizes are in the
    /// area's units; <see cref="Pan"/> is the offset of the page's centre from the area's centre
    /// (y up). Zoom 1 shows the whole page; a page larger than the area can be moved only as far as
    /// its edges reach the area's, and one smaller than the area stays centred on that axis.
    /// </summary>
    public sealed class PdfZoom
    {
        /// <summary>The factor a key press or a wheel notch zooms by.</summary>
        public const float Step = 1.25f;

        /// <summary>A page at least this many times narrower than the area (at zoom 1) opens fitted to the width (an A4 page in a landscape view is 2.5 times).</summary>
        public const float StripShare = 3f;

        public Vector2 Area { get; private set; } = Vector2.One;
        public Vector2 Page { get; private set; } = Vector2.One;
        public float Zoom { get; private set; } = 1;
        public Vector2 Pan { get; private set; }

        /// <summary>The page at zoom 1: as large as fits the area with its proportions.</summary>
        public Vector2 FitSize => Page * MathF.Min(Area.X / Page.X, Area.Y / Page.Y);

        /// <summary>The page as shown now.</summary>
        public Vector2 Shown => FitSize * Zoom;

        /// <summary>The zoom at which the page fills the area's width.</summary>
        public float FitWidthZoom => MathF.Max(1, Area.X / FitSize.X);

        /// <summary>The largest zoom: eight times the whole page, or four times the width for a narrow page.</summary>
        public float MaxZoom => MathF.Max(8, FitWidthZoom * 4);

        /// <summary>True when the page is larger than the area in some direction, so a drag moves it.</summary>
        public bool CanPan => Shown.X > Area.X + 0.5f || Shown.Y > Area.Y + 0.5f;

        /// <summary>True when at zoom 1 the page is a narrow strip (a long chart, a scroll of text).</summary>
        public bool IsStrip => FitWidthZoom >= StripShare;

        /// <summary>Takes a new area or page size (in any unit: only the page's proportions count), keeping the zoom.</summary>
        public void Measure(Vector2 area, Vector2 page)
        {
            Area = Vector2.Max(area, Vector2.One);
            Page = Vector2.Max(page, new Vector2(0.01f));
            Zoom = Math.Clamp(Zoom, 1, MaxZoom);
            Clamp();
        }

        /// <summary>The whole page, centred.</summary>
        public void FitPage()
        {
            Zoom = 1;
            Pan = Vector2.Zero;
        }

        /// <summary>The page as wide as the area, its top at the area's top.</summary>
        public void FitWidth()
        {
            Zoom = FitWidthZoom;
            Pan = new Vector2(0, -(Shown.Y - Area.Y) / 2);
            Clamp();
        }

        /// <summary>The zoom a page opens at: fitted to the width for a narrow strip, otherwise whole.</summary>
        public void Reset()
        {
            if (IsStrip) FitWidth(); else FitPage();
        }

        /// <summary>
        /// Zooms to <paramref name="zoom"/> (kept within 1 and <see cref="MaxZoom"/>) keeping the
        /// point <paramref name="focus"/> (from the area's centre) where it is on screen.
        /// </summary>
        public void ZoomTo(float zoom, Vector2 focus = default)
        {
            zoom = Math.Clamp(zoom, 1, MaxZoom);
            var k = zoom / Zoom;
            Pan = focus - (focus - Pan) * k;
            Zoom = zoom;
            Clamp();
        }

        public void PanBy(Vector2 delta)
        {
            Pan += delta;
            Clamp();
        }

        private void Clamp()
        {
            var excess = (Shown - Area) / 2;
            Pan = new Vector2(excess.X <= 0 ? 0 : Math.Clamp(Pan.X, -excess.X, excess.X),
                              excess.Y <= 0 ? 0 : Math.Clamp(Pan.Y, -excess.Y, excess.Y));
        }
    }
}
