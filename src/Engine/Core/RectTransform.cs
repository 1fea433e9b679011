using System.Numerics;

namespace BingoHall.Engine.Core;

/// <summary>
/// Placement of a UI object inside its parent's rectangle: anchors (fractions of the parent rect),
/// a pivot (fraction of the own rect), the anchored position of the pivot relative to the anchor
/// reference point, the size delta, scale and rotation about Z (degrees). Units are canvas units,
/// x to the right and y up.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _localScale = Vector2.One;
    private float _rotation;

    private Vector2? _fixedRootSize;
    private float _visualScale = 1f;

    /// <summary>When set (root canvases), the object's rect is this size regardless of its parent.</summary>
    internal Vector2? FixedRootSize { get => _fixedRootSize; set => SetDrawn(ref _fixedRootSize, value); }

    public Vector2 AnchorMin { get => _anchorMin; set => SetDrawn(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => SetDrawn(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => SetDrawn(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => SetDrawn(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => SetDrawn(ref _sizeDelta, value); }
    public Vector2 LocalScale { get => _localScale; set => SetDrawn(ref _localScale, value); }

    /// <summary>Rotation about Z in degrees, counter-clockwise.</summary>
    public float LocalRotation { get => _rotation; set => SetDrawn(ref _rotation, value); }

    public GameObject? ParentObject => GameObject.Parent;

    public RectTransform? Parent => GameObject.Parent?.Transform;

    public int ChildCount => GameObject.ChildCount;

    public RectTransform GetChild(int i) => GameObject.GetChild(i).Transform;

    public RectTransform? Find(string path) => GameObject.Find(path)?.Transform;

    public void SetParent(RectTransform? parent, int index = -1) => GameObject.SetParent(parent?.GameObject, index);

    /// <summary>Anchors, pivot and offsets in one call; a common set-up for built templates.</summary>
    public RectTransform Set(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        AnchorMin = anchorMin; AnchorMax = anchorMax; Pivot = pivot;
        AnchoredPosition = anchoredPosition; SizeDelta = sizeDelta;
        return this;
    }

    /// <summary>Stretches to fill the parent with the given insets (left, bottom, right, top).</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero; AnchorMax = Vector2.One; Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>The parent's rect in the parent's local space (origin at the parent's pivot).</summary>
    public Rect ParentRect => Parent?.LocalRect ?? new Rect(0, 0, 0, 0);

    /// <summary>The size of this rect.</summary>
    public Vector2 Size
    {
        get
        {
            if (FixedRootSize is { } fixedSize) return fixedSize;
            var parent = Parent;
            if (parent is null) return _sizeDelta;
            var ps = parent.Size;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>Sets the size along the anchors (keeps stretch anchors working).</summary>
    public void SetSize(Vector2 size)
    {
        var parent = Parent;
        var ps = parent?.Size ?? Vector2.Zero;
        SizeDelta = size - ps * (_anchorMax - _anchorMin);
    }

    /// <summary>The own rect in local space: origin at the pivot.</summary>
    public Rect LocalRect
    {
        get
        {
            var s = Size;
            return new Rect(-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>Where the pivot sits in the parent's local space.</summary>
    public Vector2 LocalPivotPosition
    {
        get
        {
            if (FixedRootSize is not null || Parent is null) return _anchoredPosition;
            var pr = Parent.LocalRect;
            var aMin = pr.Min + pr.Size * _anchorMin;
            var aMax = pr.Min + pr.Size * _anchorMax;
            var refPoint = aMin + (aMax - aMin) * _pivot;
            return refPoint + _anchoredPosition;
        }
    }

    /// <summary>A draw-time scale on top of the local scale (pressed buttons); not part of the layout.</summary>
    internal float VisualScale { get => _visualScale; set => SetDrawn(ref _visualScale, value); }

    /// <summary>Local to parent: scale, then rotate, then move to the pivot position.</summary>
    public Matrix3x2 LocalMatrix => Compose(LocalPivotPosition);

    private Matrix3x2 Compose(Vector2 pivotPosition)
    {
        var m = Matrix3x2.CreateScale(_localScale * VisualScale);
        if (_rotation != 0) m *= Matrix3x2.CreateRotation(_rotation * (MathF.PI / 180f));
        m.M31 += pivotPosition.X;
        m.M32 += pivotPosition.Y;
        return m;
    }

    /// <summary>Layout in one step from the parent's local rect (used by the draw walk).</summary>
    internal Matrix3x2 ComputeLocal(in Rect parentRect, bool hasParent, out Rect localRect)
    {
        Vector2 size;
        Vector2 pivotPos;
        if (FixedRootSize is { } fixedSize) { size = fixedSize; pivotPos = _anchoredPosition; }
        else if (!hasParent) { size = _sizeDelta; pivotPos = _anchoredPosition; }
        else
        {
            var ps = parentRect.Size;
            size = ps * (_anchorMax - _anchorMin) + _sizeDelta;
            var aMin = parentRect.Min + ps * _anchorMin;
            var aMax = parentRect.Min + ps * _anchorMax;
            pivotPos = aMin + (aMax - aMin) * _pivot + _anchoredPosition;
        }
        localRect = new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        return Compose(pivotPos);
    }

    /// <summary>Local to world (canvas units of the root).</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p is not null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>The world position of the pivot.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, LocalToWorld);
        set
        {
            var parent = Parent;
            if (parent is null) { AnchoredPosition = value; return; }
            Matrix3x2.Invert(parent.LocalToWorld, out var inv);
            var local = Vector2.Transform(value, inv);
            AnchoredPosition = _anchoredPosition + (local - LocalPivotPosition);
        }
    }

    /// <summary>The axis-aligned bounds of this rect in world space.</summary>
    public Rect WorldRect
    {
        get
        {
            var m = LocalToWorld;
            var r = LocalRect;
            var a = Vector2.Transform(r.Min, m);
            var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var c = Vector2.Transform(r.Max, m);
            var d = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            return Rect.FromMinMax(Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d)), Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d)));
        }
    }

    /// <summary>The world scale along each axis (product of local scales).</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>Maps a world point into this rect's local space.</summary>
    public bool WorldToLocal(Vector2 world, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToWorld, out var inv)) { local = default; return false; }
        local = Vector2.Transform(world, inv);
        return true;
    }

    public Vector2 LocalToWorldPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    /// <summary>True when the world point lies inside this rect (rotation and scale respected).</summary>
    public bool ContainsWorldPoint(Vector2 world) => WorldToLocal(world, out var l) && LocalRect.Contains(l);

    internal void CopyFrom(RectTransform o)
    {
        AnchorMin = o._anchorMin; AnchorMax = o._anchorMax; Pivot = o._pivot;
        AnchoredPosition = o._anchoredPosition; SizeDelta = o._sizeDelta;
        LocalScale = o._localScale; LocalRotation = o._rotation;
    }
}
