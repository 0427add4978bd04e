using SkiaSharp;

namespace Qorv.Engine.Rendering;

/// <summary>
/// What one frame drew for a graphic or a clipping mask: enough to tell, next frame, whether its
/// pixels may have changed and which pixels it covered.
/// </summary>
internal struct DrawRecord
{
    /// <summary>The renderer's frame number this record belongs to (0: never drawn).</summary>
    public int Frame;

    /// <summary>Position among the frame's graphics (or clips), bottom to top.</summary>
    public int Order;

    /// <summary>Device pixels it may have painted (or clipped), already cut to its clip.</summary>
    public SKRectI Bounds;

    public int NodeVersion;
    public SKMatrix Matrix;
    public SKRect LocalRect;
    public SKRect PaintRect;
    public float Alpha;
    public SKRect Clip;
    public bool Painted;

    public readonly bool SameAs(in DrawRecord o) =>
        NodeVersion == o.NodeVersion && Painted == o.Painted && Alpha == o.Alpha &&
        LocalRect == o.LocalRect && PaintRect == o.PaintRect && Clip == o.Clip && SameMatrix(Matrix, o.Matrix);

    static bool SameMatrix(in SKMatrix a, in SKMatrix b) =>
        a.ScaleX == b.ScaleX && a.SkewX == b.SkewX && a.TransX == b.TransX &&
        a.SkewY == b.SkewY && a.ScaleY == b.ScaleY && a.TransY == b.TransY;
}
