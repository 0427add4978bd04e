using System.Numerics;
using Qorv.Engine;
using Qorv.Engine.Rendering;
using SkiaSharp;

namespace com.qorv.game
{
    /// <summary>
    /// Draws the lines of a line-connection question over its rows: anti-aliased curves that leave one link point
    /// and arrive at the other horizontally, with a dot at each end. End points are read from the nodes at each
    /// drawing, and a moved end point (a scroll, a resize, a row that grew) redraws the layer.
    /// </summary>
    public sealed class WireLines : Graphic
    {
        /// <summary>The lines' width in the layer's units.</summary>
        public float width = 4;

        /// <summary>The radius of the dot at each end.</summary>
        public float dotRadius = 7;

        private readonly List<Line> _lines = new();
        private readonly List<Vector2> _lastEnds = new();
        private readonly SKPathBuilder _builder = new();

        /// <summary>A new line drawn by this layer.</summary>
        public Line NewLine()
        {
            var line = new Line(this);
            _lines.Add(line);
            return line;
        }

        /// <summary>Forgets every line (the rows were rebuilt).</summary>
        public void Clear()
        {
            _lines.Clear();
            SetDirty();
        }

        /// <summary>The lines shown now.</summary>
        public IEnumerable<Line> Shown => _lines.Where(l => l.IsShown);

        public override float PaintMargin => width + dotRadius;

        public override bool IsRaycastLocationValid(Vector2 localPoint) => false;

        // A line whose end moved since it was drawn (the rows reflowed) is drawn again.
        protected override void LateUpdate()
        {
            var i = 0;
            var moved = false;
            foreach (var line in _lines)
            {
                if (!line.IsShown) continue;
                var (a, b) = Ends(line);
                moved |= Remember(i++, a) | Remember(i++, b);
            }
            if (moved) SetDirty();
        }

        private bool Remember(int i, Vector2 p)
        {
            if (i < _lastEnds.Count)
            {
                if (_lastEnds[i] == p) return false;
                _lastEnds[i] = p;
                return true;
            }
            _lastEnds.Add(p);
            return true;
        }

        // The two ends in this layer's local space (y up).
        private (Vector2 From, Vector2 To) Ends(Line line)
        {
            var from = line.From is { IsDestroyed: false } f ? Centre(f) : Vector2.Zero;
            var to = line.To is { IsDestroyed: false } t ? Centre(t) : Node.InverseTransformPoint(line.FreeEnd);
            return (from, to);
        }

        private Vector2 Centre(Node point) => Node.InverseTransformPoint(point.WorldRect.Center);

        protected override void OnPaint(DrawContext ctx)
        {
            foreach (var line in _lines)
            {
                if (!line.IsShown || line.From is null || line.From.IsDestroyed) continue;
                var (a, b) = Ends(line);
                var start = new SKPoint(a.X, -a.Y);
                var end = new SKPoint(b.X, -b.Y);
                // The curve leaves and arrives level, bending half the horizontal distance.
                var bend = Math.Max(24f, Math.Abs(end.X - start.X) * 0.5f);
                var dir = end.X >= start.X ? 1f : -1f;
                _builder.MoveTo(start);
                _builder.CubicTo(start.X + dir * bend, start.Y, end.X - dir * bend, end.Y, end.X, end.Y);
                using var path = _builder.Detach();
                var paint = ctx.StrokePaint(line.Color, width);
                paint.StrokeCap = SKStrokeCap.Round;
                paint.IsAntialias = true;
                ctx.Canvas.DrawPath(path, paint);
                ctx.FillCircle(start, dotRadius, line.Color);
                ctx.FillCircle(end, dotRadius, line.Color);
            }
        }

        protected override void OnDestroy() => _builder.Dispose();
    }
}
