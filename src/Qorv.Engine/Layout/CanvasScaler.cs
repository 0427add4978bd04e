using System.Numerics;

namespace Qorv.Engine.Layout;

/// <summary>
/// Scales a canvas (a root node, or a node filling its parent) so that a layout made for
/// <see cref="ReferenceResolution"/> fits the screen: the scale follows the screen's width
/// (<see cref="MatchWidthOrHeight"/> 0), its height (1) or a blend of the two (a logarithmic
/// average, so 0.5 between a twice-as-wide and a half-as-high screen gives 1). The node is
/// anchored at its parent's bottom-left corner, scaled by <see cref="ScaleFactor"/> and sized
/// to the parent divided by it, so its children lay out in reference units. Applied at the start
/// of every layout phase; changing the screen size, the display scale or any setting takes effect
/// there.
/// <para>
/// With <see cref="UnitsAtDisplayScale"/> set, the scale stops growing with the screen once the
/// reference size shows at its physical size: it is at most that many pixels per reference unit
/// times the host's display scale, so a large window shows more, not larger. A smaller screen
/// still gets the reference size fitted to it. <see cref="Zoom"/> then multiplies the scale (a
/// reader's size choice) as far as it leaves the canvas at least <see cref="MinimumSize"/>.
/// </para>
/// </summary>
public class CanvasScaler : LayoutBehaviour, IScreenFitter
{
    Vector2 _referenceResolution = new(750, 1334);
    float _matchWidthOrHeight;
    float _scaleFactor = 1f;
    float _unitsAtDisplayScale;
    float _zoom = 1f;
    Vector2 _minimumSize;

    internal override bool WatchesNode => false;

    /// <summary>The screen size the layout was made for (750 x 1334 by default).</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (value.X <= 0 || value.Y <= 0) throw new ArgumentOutOfRangeException(nameof(value), "The reference resolution needs a positive width and height.");
            SetProperty(ref _referenceResolution, value);
        }
    }

    /// <summary>0 follows the width, 1 the height; values between blend (clamped to 0..1).</summary>
    public float MatchWidthOrHeight
    {
        get => _matchWidthOrHeight;
        set => SetProperty(ref _matchWidthOrHeight, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>
    /// Pixels per reference unit, per unit of the host's display scale, beyond which the scale does
    /// not grow with the screen (0, the default: it always follows the screen).
    /// </summary>
    public float UnitsAtDisplayScale
    {
        get => _unitsAtDisplayScale;
        set => SetProperty(ref _unitsAtDisplayScale, Math.Max(0f, value));
    }

    /// <summary>A factor on the scale (1 by default), limited so that the canvas keeps <see cref="MinimumSize"/>.</summary>
    public float Zoom
    {
        get => _zoom;
        set
        {
            if (!(value > 0) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), "The zoom must be a positive number.");
            SetProperty(ref _zoom, value);
        }
    }

    /// <summary>The least size in reference units a zoom above 1 may leave the canvas (zero: no limit). It never shrinks the unzoomed scale.</summary>
    public Vector2 MinimumSize
    {
        get => _minimumSize;
        set => SetProperty(ref _minimumSize, Vector2.Max(value, Vector2.Zero));
    }

    /// <summary>Pixels per reference unit applied at the last layout phase (the UI scale).</summary>
    public float ScaleFactor => _scaleFactor;

    /// <summary>The scale for a screen (or parent) of the given pixel size.</summary>
    public static float ComputeScale(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight)
    {
        if (screenSize.X <= 0 || screenSize.Y <= 0 || referenceResolution.X <= 0 || referenceResolution.Y <= 0) return 1f;
        float logWidth = MathF.Log2(screenSize.X / referenceResolution.X);
        float logHeight = MathF.Log2(screenSize.Y / referenceResolution.Y);
        float match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }

    /// <summary>
    /// The scale for a screen of <paramref name="screenSize"/> pixels at <paramref name="displayScale"/>:
    /// the reference fitted to the screen, at most <paramref name="unitsAtDisplayScale"/> ×
    /// <paramref name="displayScale"/> (when positive), times <paramref name="zoom"/> as far as the
    /// canvas stays at least <paramref name="minimumSize"/> reference units.
    /// </summary>
    public static float ComputeScale(Vector2 screenSize, Vector2 referenceResolution, float matchWidthOrHeight,
        float displayScale, float unitsAtDisplayScale, float zoom = 1f, Vector2 minimumSize = default)
    {
        float fitted = ComputeScale(screenSize, referenceResolution, matchWidthOrHeight);
        if (screenSize.X <= 0 || screenSize.Y <= 0) return fitted;
        if (unitsAtDisplayScale > 0 && displayScale > 0) fitted = Math.Min(fitted, unitsAtDisplayScale * displayScale);
        if (!(zoom > 0)) return fitted;
        float zoomed = fitted * zoom;
        if (zoom <= 1f) return zoomed;
        if (minimumSize.X > 0) zoomed = Math.Min(zoomed, screenSize.X / minimumSize.X);
        if (minimumSize.Y > 0) zoomed = Math.Min(zoomed, screenSize.Y / minimumSize.Y);
        return Math.Max(fitted, zoomed);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (Runtime is { } rt) LayoutRebuilder.For(rt).AddFitter(this);
        FitToScreen();
    }

    protected override void OnDisable()
    {
        if (Runtime is { } rt) LayoutRebuilder.For(rt).RemoveFitter(this);
        base.OnDisable();
    }

    /// <summary>Applies the scale for the current screen now (the layout phase does it every frame).</summary>
    public void FitToScreen()
    {
        if (_node is null || !IsActiveAndEnabled) return;
        var node = Node;
        var parentSize = node.Parent?.RectSize ?? node.Scene?.ScreenSize ?? Vector2.Zero;
        if (parentSize.X <= 0 || parentSize.Y <= 0) return;
        float displayScale = Runtime?.Host.DisplayScale ?? 1f;
        float s = ComputeScale(parentSize, _referenceResolution, _matchWidthOrHeight, displayScale, _unitsAtDisplayScale, _zoom, _minimumSize);
        _scaleFactor = s;
        node.AnchorMin = Vector2.Zero;
        node.AnchorMax = Vector2.Zero;
        node.Pivot = Vector2.Zero;
        node.AnchoredPosition = Vector2.Zero;
        node.LocalScale = new Vector3(s, s, 1f);
        node.SizeDelta = parentSize / s;
    }
}
