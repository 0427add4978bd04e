using System.Numerics;

namespace Qorv.Engine.Layout;

/// <summary>
/// Fits its node to the part of the screen not covered by system bars or cut-outs (the host's
/// safe area), on the chosen edges. The node should fill a canvas that fills the screen; its
/// anchors are set to the safe area's share of the screen and its offsets to zero.
/// </summary>
public class SafeAreaFitter : LayoutBehaviour, IScreenFitter
{
    bool _fitTop = true;
    bool _fitBottom = true;
    bool _fitLeft = true;
    bool _fitRight = true;

    internal override bool WatchesNode => false;

    public bool FitTop { get => _fitTop; set => SetProperty(ref _fitTop, value); }
    public bool FitBottom { get => _fitBottom; set => SetProperty(ref _fitBottom, value); }
    public bool FitLeft { get => _fitLeft; set => SetProperty(ref _fitLeft, value); }
    public bool FitRight { get => _fitRight; set => SetProperty(ref _fitRight, value); }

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

    public void FitToScreen()
    {
        if (_node is null || !IsActiveAndEnabled || Runtime is not { } rt) return;
        var screen = rt.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var safe = rt.Host.SafeArea;
        var min = new Vector2(_fitLeft ? safe.XMin / screen.X : 0f, _fitBottom ? safe.YMin / screen.Y : 0f);
        var max = new Vector2(_fitRight ? safe.XMax / screen.X : 1f, _fitTop ? safe.YMax / screen.Y : 1f);
        var node = Node;
        node.AnchorMin = Vector2.Clamp(min, Vector2.Zero, Vector2.One);
        node.AnchorMax = Vector2.Clamp(max, Vector2.Zero, Vector2.One);
        node.OffsetMin = Vector2.Zero;
        node.OffsetMax = Vector2.Zero;
    }
}
