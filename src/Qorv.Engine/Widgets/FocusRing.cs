using System.Numerics;
using Qorv.Engine.EventSystems;

namespace Qorv.Engine.Widgets;

/// <summary>
/// Marks the control that has the keyboard focus after Tab moved it there: a rounded outline in
/// <see cref="color"/> drawn around it, over everything else. Put it on a node that fills the
/// screen and is drawn last (the window root's last child); it draws through an
/// <see cref="Image"/> on its own node. Text fields are left to their own focused border.
/// </summary>
public class FocusRing : Component
{
    /// <summary>The ring's colour (the theme's primary colour by default).</summary>
    public Color color = Color.FromBytes(0x2F, 0x6B, 0xFF);

    /// <summary>Stroke width in units.</summary>
    public float width = 3;

    /// <summary>Space between the control and the ring, in units.</summary>
    public float gap = 4;

    Image? _image;

    /// <summary>The control the ring is drawn around now, or null.</summary>
    public Node? Target { get; private set; }

    protected override void Awake()
    {
        _image = Node.GetOrAddComponent<Image>();
        _image.Color = Color.FromBytes(0, 0, 0, 0);
        _image.RaycastTarget = false;
        _image.borderColor = color;
        _image.borderWidth = width;
        _image.Enabled = false;
    }

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the ring to the focused control now (every frame does it).</summary>
    public void Follow()
    {
        if (_image == null || Runtime is not { } rt || Node.Parent is not { } parent) return;
        var events = EventSystem.For(rt);
        var target = events.CurrentSelected;
        // A text field shows its own focus border; one drawn without it gets the ring like any control.
        if (target != null && (!events.FocusFromKeyboard || target.GetComponent<InputField>() is { focusBorderColor.A: > 0 })) target = null;
        Target = target;
        if (target == null)
        {
            if (_image.Enabled) _image.Enabled = false;
            return;
        }
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        parent.ScreenPointToLocalPoint(new Vector2(corners[0].X, corners[0].Y), out var a);
        parent.ScreenPointToLocalPoint(new Vector2(corners[2].X, corners[2].Y), out var b);
        var pr = parent.Rect;
        var min = Vector2.Min(a, b) - new Vector2(gap) - new Vector2(pr.X, pr.Y);
        var size = Vector2.Abs(b - a) + new Vector2(2 * gap);
        var n = Node;
        if (n.AnchorMin != Vector2.Zero) n.AnchorMin = Vector2.Zero;
        if (n.AnchorMax != Vector2.Zero) n.AnchorMax = Vector2.Zero;
        if (n.Pivot != Vector2.Zero) n.Pivot = Vector2.Zero;
        if (n.AnchoredPosition != min) n.AnchoredPosition = min;
        if (n.SizeDelta != size) n.SizeDelta = size;
        var radius = (target.GetComponent<Image>() is { } img && img.radius > 0 ? img.radius : 12) + gap;
        if (_image.radius != radius) _image.radius = radius;
        _image.borderColor = color;
        _image.borderWidth = width;
        n.SetAsLastSibling();
        if (!_image.Enabled) _image.Enabled = true;
    }
}
