using SkiaSharp;

namespace Qorv.Engine.Rendering;

internal enum DisplayItemKind : byte
{
    /// <summary>Paints a graphic.</summary>
    Paint,
    /// <summary>Starts clipping to a mask (children follow up to the matching <see cref="PopClip"/>).</summary>
    PushClip,
    PopClip,
}

/// <summary>
/// One step of a recorded frame: paint a graphic, or start / end a clip. A frame is recorded once
/// and painted once per dirty rectangle (or once for the whole screen).
/// </summary>
internal struct DisplayItem
{
    public DisplayItemKind Kind;
    public Graphic? Graphic;
    public Node Node;
    public SKMatrix Matrix;
    public SKRect LocalRect;
    public float Alpha;
    public float PixelScale;

    /// <summary>Device pixels the item touches (its paint or clip bounds, cut to the enclosing clip).</summary>
    public SKRectI Bounds;

    /// <summary>Device pixels of the item's own shape (its rectangle without the paint margin), cut to the enclosing clip.</summary>
    public SKRectI ShapeBounds;

    /// <summary>The shape in device pixels inside which a cut paints as the whole does (see <see cref="SolidShape"/>).</summary>
    public SolidShape Solid;

    /// <summary>True when the item paints its solid shape opaquely outside any clip.</summary>
    public bool Opaque;

    /// <summary>False when painting only part of the item could give other pixels than painting it whole (a partial repaint then covers all of it).</summary>
    public bool Exact;

    /// <summary>For <see cref="DisplayItemKind.PushClip"/>: the index of its <see cref="DisplayItemKind.PopClip"/>.</summary>
    public int End;

    // Clip shape of a push: a rect mask (with its corner radius) and/or a graphic-shaped mask.
    public bool HasRectMask;
    public float RectMaskRadius;
    public bool HasMask;
    public ClipShape MaskShape;
}
