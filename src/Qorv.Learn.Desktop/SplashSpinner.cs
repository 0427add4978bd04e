using Qorv.Engine;
using Qorv.Engine.Rendering;

namespace Qorv.Learn.Desktop;

/// <summary>The splash's loading indicator: a three-quarter ring in the node's colour, turning once a second.</summary>
internal sealed class SplashSpinner : Graphic
{
    /// <summary>Ring thickness in the node's units.</summary>
    public float Thickness = 5;

    /// <summary>Degrees per second.</summary>
    public float Speed = 360;

    protected override void Update()
    {
        Node.RotationZ = (Node.RotationZ - Speed * (float)Runtime!.DeltaTime) % 360f;
    }

    protected override void OnPaint(DrawContext ctx)
    {
        var r = ctx.Rect;
        var inset = Thickness / 2;
        var oval = new SkiaSharp.SKRect(r.Left + inset, r.Top + inset, r.Right - inset, r.Bottom - inset);
        var paint = ctx.StrokePaint(Color, Thickness);
        paint.StrokeCap = SkiaSharp.SKStrokeCap.Round;
        ctx.Canvas.DrawArc(oval, -90, 270, false, paint);
    }
}
