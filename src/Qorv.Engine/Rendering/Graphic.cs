using System.Numerics;
using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>
/// A component that draws its node. The renderer calls <see cref="OnPaint"/> with the canvas
/// already transformed to the node's local space in y-down orientation: <see cref="DrawContext.Rect"/>
/// is the node's rectangle (top-left at Rect.Left/Top), text draws upright.
/// One graphic per node is drawn (the first enabled one).
/// </summary>
public abstract class Graphic : Component
{
    Color _color = Color.White;
    bool _raycastTarget = true;

    public Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetDirty();
        }
    }

    /// <summary>Whether pointer raycasts can hit this graphic.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => _raycastTarget = value;
    }

    /// <summary>Position in the last drawn frame's drawing order (higher is on top), -1 when it was not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>Marks the scene changed so the next frame redraws. Call it when anything that affects drawing changes.</summary>
    public void SetDirty()
    {
        if (_node != null) _node.Touch();
    }

    /// <summary>Draws the graphic. <paramref name="ctx"/> is reused: do not keep it.</summary>
    protected abstract void OnPaint(DrawContext ctx);

    internal void InvokePaint(DrawContext ctx) => OnPaint(ctx);

    /// <summary>
    /// How far (in local units) this graphic may paint outside its rectangle (shadows, glows).
    /// The renderer keeps such graphics when only the margin reaches into view. What the margin holds
    /// should be soft (a blur paints the same when a partial repaint cuts through it; a hard edge
    /// there may not).
    /// </summary>
    public virtual float PaintMargin => 0f;

    /// <summary>
    /// Everything this graphic may paint, in drawing space (y down, like <see cref="DrawContext.Rect"/>):
    /// the rectangle grown by <see cref="PaintMargin"/> by default. A graphic that paints further
    /// (text overflowing its box, an image's shadow) says so here: when it changes, the renderer
    /// repaints only these bounds. Whether it is drawn at all still depends on its rectangle and
    /// <see cref="PaintMargin"/> reaching into view.
    /// </summary>
    public virtual SKRect GetPaintBounds(SKRect rect)
    {
        float m = PaintMargin;
        return m > 0 ? SKRect.Inflate(rect, m, m) : rect;
    }

    /// <summary>
    /// True when painting the graphic with the canvas clipped to a rectangle that cuts through it
    /// gives, inside that rectangle, the same pixels as painting it whole. Anti-aliased curves do
    /// not (the rasteriser takes another path when a shape is cut), so by default a partial repaint
    /// that touches the graphic grows to cover all of it. Plain rectangles and text say true.
    /// </summary>
    public virtual bool PaintsSameWhenCut => false;

    /// <summary>
    /// The (rounded) rectangle, in drawing space, inside which the graphic's paint has no
    /// anti-aliased edge of its own: a partial repaint that stays inside it paints the graphic as a
    /// full redraw would, without repainting it whole. Null when not known (the default).
    /// </summary>
    public virtual ClipShape? GetSolidShape(SKRect rect) => null;

    /// <summary>
    /// True when the graphic paints every pixel of its solid shape (see <see cref="GetSolidShape"/>)
    /// with an opaque colour: the renderer then skips whatever a repaint inside it would paint beneath.
    /// </summary>
    public virtual bool IsOpaque => false;

    /// <summary>For hit tests finer than the rectangle (a local point, y up as in <see cref="Node.Rect"/>).</summary>
    public virtual bool IsRaycastLocationValid(Vector2 localPoint) => true;

    /// <summary>The shape a <see cref="Mask"/> on this node clips its children to (in drawing space); the rectangle by default.</summary>
    public virtual ClipShape GetClipShape(SKRect rect) => new(rect, 0f);
}

/// <summary>A rectangle with corner radii (a radius of half the side makes a capsule or circle) in drawing space.</summary>
public readonly record struct ClipShape(SKRect Rect, float RadiusX, float RadiusY)
{
    public ClipShape(SKRect rect, float radius) : this(rect, radius, radius) { }
}
