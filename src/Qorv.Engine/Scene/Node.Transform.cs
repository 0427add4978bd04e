using System.Numerics;

namespace Qorv.Engine;

public sealed partial class Node
{
    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _anchoredPosition;
    Vector2 _sizeDelta = new(100f, 100f);
    Vector3 _localScale = Vector3.One;
    float _rotationZ;
    float _localZ;

    // Cached results, valid while _transformDirty is false. Invariant: a dirty node's
    // descendants are dirty too, so marking stops at the first already-dirty node.
    bool _transformDirty = true;
    Vector2 _size;
    Vector2 _localPosition2;
    Matrix3x2 _world = Matrix3x2.Identity;
    float _worldZ;
    long _ownTransformVersion;

    /// <summary>
    /// Grows with every change that can move or resize this node: its own transform values, an
    /// ancestor's, the screen size for roots, and re-parenting. Compare with a value read earlier.
    /// </summary>
    public long TransformVersion
    {
        get
        {
            long v = _ownTransformVersion;
            for (var p = _parent; p != null; p = p._parent) v += p._ownTransformVersion;
            return v + (_scene?.ScreenVersion ?? 0);
        }
    }

    /// <summary>After a move to another parent or scene: keep <see cref="TransformVersion"/> growing.</summary>
    internal void BumpTransformVersionAbove(long previous)
    {
        long now = TransformVersion;
        _ownTransformVersion += now <= previous ? previous - now + 1 : 1;
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin != value) { _anchorMin = value; TransformChanged(); } }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax != value) { _anchorMax = value; TransformChanged(); } }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot != value) { _pivot = value; TransformChanged(); } }
    }

    /// <summary>The pivot's offset from the anchor reference point (the anchors' rectangle interpolated at the pivot).</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { if (_anchoredPosition != value) { _anchoredPosition = value; TransformChanged(); } }
    }

    /// <summary>The size minus the size of the anchors' rectangle.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta != value) { _sizeDelta = value; TransformChanged(); } }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (_localScale != value) { _localScale = value; TransformChanged(); } }
    }

    /// <summary>Rotation about z in degrees, counter-clockwise.</summary>
    public float RotationZ
    {
        get => _rotationZ;
        set { if (_rotationZ != value) { _rotationZ = value; TransformChanged(); } }
    }

    /// <summary>Local z ("depth"). Kept as a coordinate; drawing order follows sibling order.</summary>
    public float LocalZ
    {
        get => _localZ;
        set { if (_localZ != value) { _localZ = value; TransformChanged(); } }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (_anchoredPosition - _sizeDelta * _pivot);
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (_anchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>The node's rectangle in its own space (the pivot at the origin).</summary>
    public Rect Rect
    {
        get
        {
            EnsureTransform();
            return new Rect(-_pivot.X * _size.X, -_pivot.Y * _size.Y, _size.X, _size.Y);
        }
    }

    /// <summary>The node's computed width and height.</summary>
    public Vector2 RectSize
    {
        get
        {
            EnsureTransform();
            return _size;
        }
    }

    /// <summary>The pivot's position in the parent's space (x, y) and the local z.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            EnsureTransform();
            return new Vector3(_localPosition2, _localZ);
        }
        set
        {
            var refPoint = AnchorReferencePoint();
            AnchoredPosition = new Vector2(value.X, value.Y) - refPoint;
            LocalZ = value.Z;
        }
    }

    /// <summary>The pivot's world position; z is the sum of local z values up the chain.</summary>
    public Vector3 Position
    {
        get
        {
            EnsureTransform();
            return new Vector3(_world.M31, _world.M32, _worldZ);
        }
        set
        {
            var pWorld = ParentWorld(out float pZ);
            Matrix3x2.Invert(pWorld, out var inv);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inv);
            AnchoredPosition = local - AnchorReferencePoint();
            LocalZ = value.Z - pZ;
        }
    }

    /// <summary>Local-to-world matrix (row vectors: world = local * matrix).</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            EnsureTransform();
            return _world;
        }
    }

    public float WorldRotationZ
    {
        get
        {
            float r = 0;
            for (var n = this; n != null; n = n._parent) r += n._rotationZ;
            return r;
        }
    }

    /// <summary>The product of the x/y scales up the chain.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = Vector2.One;
            for (var n = this; n != null; n = n._parent) s *= new Vector2(n._localScale.X, n._localScale.Y);
            return s;
        }
    }

    public void SetSizeWithCurrentAnchors(RectAxis axis, float size)
    {
        var parentSize = ParentRectSize();
        int a = (int)axis;
        var sd = _sizeDelta;
        float anchorSpan = a == 0 ? _anchorMax.X - _anchorMin.X : _anchorMax.Y - _anchorMin.Y;
        float ps = a == 0 ? parentSize.X : parentSize.Y;
        if (a == 0) sd.X = size - ps * anchorSpan; else sd.Y = size - ps * anchorSpan;
        SizeDelta = sd;
    }

    /// <summary>Anchors the node to one edge of its parent, <paramref name="inset"/> away from it, with the given size along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        int axis = edge is RectEdge.Top or RectEdge.Bottom ? 1 : 0;
        bool end = edge is RectEdge.Top or RectEdge.Right;
        float anchor = end ? 1f : 0f;
        var amin = _anchorMin; var amax = _anchorMax; var sd = _sizeDelta; var ap = _anchoredPosition;
        float pivot = axis == 0 ? _pivot.X : _pivot.Y;
        float pos = end ? -inset - size * (1f - pivot) : inset + size * pivot;
        if (axis == 0) { amin.X = anchor; amax.X = anchor; sd.X = size; ap.X = pos; }
        else { amin.Y = anchor; amax.Y = anchor; sd.Y = size; ap.Y = pos; }
        AnchorMin = amin; AnchorMax = amax; SizeDelta = sd; AnchoredPosition = ap;
    }

    /// <summary>Fills in the four world corners: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        var r = Rect;
        var m = _world;
        float z = _worldZ;
        corners[0] = new Vector3(Vector2.Transform(new Vector2(r.XMin, r.YMin), m), z);
        corners[1] = new Vector3(Vector2.Transform(new Vector2(r.XMin, r.YMax), m), z);
        corners[2] = new Vector3(Vector2.Transform(new Vector2(r.XMax, r.YMax), m), z);
        corners[3] = new Vector3(Vector2.Transform(new Vector2(r.XMax, r.YMin), m), z);
    }

    public void GetWorldCorners(Vector3[] corners) => GetWorldCorners(corners.AsSpan());

    /// <summary>The axis-aligned bounds of the node's rectangle in world (screen) space.</summary>
    public Rect WorldRect
    {
        get
        {
            Span<Vector3> c = stackalloc Vector3[4];
            GetWorldCorners(c);
            float x0 = MathF.Min(MathF.Min(c[0].X, c[1].X), MathF.Min(c[2].X, c[3].X));
            float x1 = MathF.Max(MathF.Max(c[0].X, c[1].X), MathF.Max(c[2].X, c[3].X));
            float y0 = MathF.Min(MathF.Min(c[0].Y, c[1].Y), MathF.Min(c[2].Y, c[3].Y));
            float y1 = MathF.Max(MathF.Max(c[0].Y, c[1].Y), MathF.Max(c[2].Y, c[3].Y));
            return Rect.MinMax(x0, y0, x1, y1);
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, WorldMatrix);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        return Matrix3x2.Invert(WorldMatrix, out var inv) ? Vector2.Transform(world, inv) : new Vector2(float.NaN);
    }

    /// <summary>
    /// Converts a screen point (pixels, origin bottom-left, y up — the same as world space at the
    /// root) to this node's local space. False when the node is scaled to nothing.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screenPoint, out Vector2 localPoint)
    {
        if (Matrix3x2.Invert(WorldMatrix, out var inv))
        {
            localPoint = Vector2.Transform(screenPoint, inv);
            return true;
        }
        localPoint = default;
        return false;
    }

    /// <summary>The world point on this node's plane under a screen point (z is the node's world z).</summary>
    public bool ScreenPointToWorldPoint(Vector2 screenPoint, out Vector3 worldPoint)
    {
        worldPoint = new Vector3(screenPoint, Position.Z);
        return true;
    }

    /// <summary>True when the screen point lies inside this node's rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        return ScreenPointToLocalPoint(screenPoint, out var p) && Rect.Contains(p);
    }

    // ---------------------------------------------------------------- internals

    void TransformChanged()
    {
        _ownTransformVersion++;
        MarkTransformDirty();
        Touch();
    }

    internal void MarkTransformDirty()
    {
        if (_transformDirty) return;
        _transformDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkTransformDirty();
    }

    internal void EnsureTransform()
    {
        if (!_transformDirty) return;
        Vector2 pSize, pMin;
        Matrix3x2 pWorld;
        float pZ;
        if (_parent != null)
        {
            _parent.EnsureTransform();
            pSize = _parent._size;
            pMin = -_parent._pivot * pSize;
            pWorld = _parent._world;
            pZ = _parent._worldZ;
        }
        else
        {
            pSize = _scene?.ScreenSize ?? Vector2.Zero;
            pMin = Vector2.Zero;
            pWorld = Matrix3x2.Identity;
            pZ = 0;
        }
        _size = (_anchorMax - _anchorMin) * pSize + _sizeDelta;
        var aMin = pMin + _anchorMin * pSize;
        var aMax = pMin + _anchorMax * pSize;
        var refPoint = aMin + (aMax - aMin) * _pivot;
        _localPosition2 = refPoint + _anchoredPosition;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y);
        if (_rotationZ != 0) local *= Matrix3x2.CreateRotation(_rotationZ * (MathF.PI / 180f));
        local.M31 = _localPosition2.X;
        local.M32 = _localPosition2.Y;
        _world = local * pWorld;
        _worldZ = pZ + _localZ;
        _transformDirty = false;
    }

    Vector2 ParentRectSize()
    {
        if (_parent != null) return _parent.RectSize;
        return _scene?.ScreenSize ?? Vector2.Zero;
    }

    Vector2 AnchorReferencePoint()
    {
        Vector2 pSize, pMin;
        if (_parent != null)
        {
            pSize = _parent.RectSize;
            pMin = -_parent._pivot * pSize;
        }
        else
        {
            pSize = _scene?.ScreenSize ?? Vector2.Zero;
            pMin = Vector2.Zero;
        }
        var aMin = pMin + _anchorMin * pSize;
        var aMax = pMin + _anchorMax * pSize;
        return aMin + (aMax - aMin) * _pivot;
    }

    Matrix3x2 ParentWorld(out float parentZ)
    {
        if (_parent == null)
        {
            parentZ = 0;
            return Matrix3x2.Identity;
        }
        _parent.EnsureTransform();
        parentZ = _parent._worldZ;
        return _parent._world;
    }

    internal void ApplyWorld(Vector3 worldPos, float worldRot, Vector2 worldScale)
    {
        float parentRot = _parent?.WorldRotationZ ?? 0f;
        var parentScale = _parent?.LossyScale ?? Vector2.One;
        var ls = _localScale;
        if (parentScale.X != 0) ls.X = worldScale.X / parentScale.X;
        if (parentScale.Y != 0) ls.Y = worldScale.Y / parentScale.Y;
        LocalScale = ls;
        RotationZ = worldRot - parentRot;
        Position = worldPos;
    }

    /// <summary>Copies the raw transform values (not the hierarchy) from another node.</summary>
    internal void CopyTransformFrom(Node src)
    {
        _anchorMin = src._anchorMin;
        _anchorMax = src._anchorMax;
        _pivot = src._pivot;
        _anchoredPosition = src._anchoredPosition;
        _sizeDelta = src._sizeDelta;
        _localScale = src._localScale;
        _rotationZ = src._rotationZ;
        _localZ = src._localZ;
        _ownTransformVersion++;
        MarkTransformDirtyForce();
    }

    internal void MarkTransformDirtyForce()
    {
        _transformDirty = false;
        MarkTransformDirty();
    }

    internal void SetActiveSelfRaw(bool value)
    {
        _activeSelf = value;
        PropagateActiveFromParent();
    }
}
