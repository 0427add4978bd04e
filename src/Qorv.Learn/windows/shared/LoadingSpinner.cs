using Qorv.Engine;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace com.qorv.game
{
    /// <summary>A turning arc drawn in its colour: the loading window's spinner.</summary>
    public class LoadingSpinner : Graphic
    {
        /// <summary>Stroke width in units.</summary>
        public float thickness = 6f;

        /// <summary>Length of the arc in degrees.</summary>
        public float sweep = 270f;

        /// <summary>Turns per second.</summary>
        public float speed = 1.2f;

        protected override void Update()
        {
            Node.RotationZ = (Node.RotationZ - 360f * speed * Time.deltaTime) % 360f;
        }

        protected override void OnPaint(DrawContext ctx)
        {
            var r = ctx.Rect;
            float inset = thickness / 2f;
            var oval = new SKRect(r.Left + inset, r.Top + inset, r.Right - inset, r.Bottom - inset);
            var track = ctx.StrokePaint(Color.WithAlpha(Color.A * 0.15f), thickness);
            ctx.Canvas.DrawOval(oval, track);
            var arc = ctx.StrokePaint(Color, thickness);
            arc.StrokeCap = SKStrokeCap.Round;
            ctx.Canvas.DrawArc(oval, -90f, sweep, false, arc);
        }
    }
}
