using System.Numerics;

namespace Qorv.Engine.Layout;

/// <summary>
/// Shrinks its node evenly (never enlarges it) so that the whole node, plus <see cref="margin"/>
/// on every side, fits inside its parent: a dialog card designed for a tall screen stays whole in
/// a short, wide window. Applied every frame.
/// </summary>
public class ScaleToFit : Component
{
    /// <summary>Room kept free between the node and each edge of its parent, in units.</summary>
    public float margin = 24;

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    /// <summary>Applies the scale for the parent's current size now.</summary>
    public void Fit()
    {
        if (_node is null || Node.Parent is not { } parent) return;
        var room = parent.RectSize - new Vector2(2 * margin);
        var size = Node.RectSize;
        if (size.X <= 0 || size.Y <= 0 || room.X <= 0 || room.Y <= 0) return;
        var s = Math.Min(1f, Math.Min(room.X / size.X, room.Y / size.Y));
        var scale = new Vector3(s, s, 1f);
        if (Node.LocalScale != scale) Node.LocalScale = scale;
    }
}
